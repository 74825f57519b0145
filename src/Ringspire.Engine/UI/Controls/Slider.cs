/*
 * Keeps a number within a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Pointer input goes through DragTo, which turns a screen position into a fraction, and from there
 * through NormalizedValue and Value into Set. Set is where the value is clamped, stored, drawn and
 * announced, and changes to the limits or to rounding pass through it as well. Hover, press and
 * selection come from Selectable.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;

namespace Ringspire.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle
/// (its anchors span 0 … value) and a handle (anchored at the value). Pressing or dragging inside
/// the handle's (or fill's) parent sets the value from the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [StoredField] private RectTransform? fillRect;
    [StoredField] private RectTransform? handleRect;
    [StoredField] private SliderDirection direction;
    [StoredField] private float minValue;
    [StoredField] private float maxValue = 1f;
    [StoredField] private bool wholeNumbers;
    [StoredField] private float value;

    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed; zero when the press was
    /// elsewhere.
    /// </summary>
    private Vector2 m_grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Runs the present value through the new limits, and notifies only if that changes it.
            // The field needs "this", because plain "value" is the setter's argument.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        // Here "value" is the field, clamped on reading too, since a stored value may never have
        // passed through Set.
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range works: from 10 to
        // 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <summary>
    /// Index into a Vector2: 0 for X, 1 for Y.
    /// </summary>
    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first and records the press and selection even where the slider
        // itself then ignores the event.
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        m_grabOffset = Vector2.Zero;
        var ui = UISystem.Of(this);
        if (handleRect is not null && ui is not null && ui.ScreenToLocal(handleRect, eventData.Position, out var inHandle) && handleRect.LastRect.Contains(inHandle))
        {
            // Grabbing the handle off-centre keeps it under the same point of the pointer.
            m_grabOffset = inHandle - handleRect.LastRect.Center;
        }
        else
        {
            // A press outside the handle moves the value to the pointer at once.
            DragTo(eventData.Position);
        }
    }

    /// <summary>
    /// Lets a drag start without first covering the threshold distance.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on each move, because the slider may be disabled in the middle of a drag.
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        DragTo(eventData.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Sets the anchors from the fields, so the value shows even if no setter has been called.
        UpdateVisuals();
    }

    private void DragTo(Vector2 screen)
    {
        // The handle's parent is preferred as the track; the fill's parent serves when there is
        // none.
        var area = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform;
        var ui = UISystem.Of(this);
        if (area is null || ui is null || !ui.ScreenToLocal(area, screen, out var local)) return;
        var r = area.LastRect;
        var axis = Axis;
        var length = r.Size[axis];
        if (length <= 0f) return;
        // On a track from -100 to 100 a pointer at 50 gives 150 / 200 = 0.75, or 0.7 if the handle
        // was grabbed 10 units past its centre. Positions beyond the ends are held at 0 or 1.
        var t = Math.Clamp(((local - m_grabOffset)[axis] - r.Min[axis]) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float input, bool notify)
    {
        var newValue = Clamp(input);
        if (value == newValue)
        {
            // Still redraws, because the limits may have changed and moved the fraction while the
            // value stayed the same.
            UpdateVisuals();
            return;
        }
        value = newValue;
        // Drawn before the event, so listeners find the anchors up to date.
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(newValue);
    }

    private float Clamp(float v)
    {
        // Sorted because Math.Clamp throws when the lower limit exceeds the upper.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        // NaN would pass through the clamp and, never being equal to itself, count as a change in
        // each Set.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        var reversed = Reversed;
        if (fillRect is not null)
        {
            var min = fillRect.AnchorMin;
            var max = fillRect.AnchorMax;
            // At 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed. The anchors on the other
            // axis are left as they are.
            min[axis] = reversed ? 1f - n : 0f;
            max[axis] = reversed ? 1f : n;
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            // Equal anchors pin the handle to a single point on this axis.
            min[axis] = max[axis] = reversed ? 1f - n : n;
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }
}
