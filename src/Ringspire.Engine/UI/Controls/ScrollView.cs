/*
 * Moves a content rectangle within a view rectangle in response to left-button drags and the
 * wheel, then lets it coast or spring back. The pointer handlers change the content position or
 * the drag flags, and OnLateUpdate carries on the motion, samples the drag speed and raises
 * OnValueChanged. Both rectangles are kept in the view's own space by UpdateBounds, and
 * CalculateOffset reads those stored bounds, so they must be measured before it is called.
 * SetContentPosition is the way drag, wheel and coasting write the position; the normalised
 * setters write it directly and also move axes that are switched off for the user.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// Lets the user move <see cref="Content"/> inside <see cref="Viewport"/> (this object when none
/// is set) by dragging or with the wheel, with inertia after a flick and an elastic pull back
/// past the edges. The viewport clips (a <see cref="RectMask"/> is added when it has none).
/// Normalised positions run 0 … 1: horizontally from the left edge, vertically from the bottom.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [StoredField] private RectTransform? content;
    [StoredField] private RectTransform? viewport;
    [StoredField] private bool horizontal = true;
    [StoredField] private bool vertical = true;
    [StoredField] private ScrollMovement movementType = ScrollMovement.Elastic;
    [StoredField] private float elasticity = 0.1f;
    [StoredField] private bool inertia = true;
    [StoredField] private float decelerationRate = 0.135f;
    [StoredField] private float scrollSensitivity = 50f;

    private Vector2 m_velocity;
    private bool m_dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of OnLateUpdate, so that Coast uses a softer spring
    /// in a frame with wheel input.
    /// </summary>
    private bool m_scrolling;
    /// <summary>
    /// Pointer and content positions taken when the drag begins. OnDrag works from these two rather
    /// than adding up steps, so rounding and edge corrections do not build up during a drag.
    /// </summary>
    private Vector2 m_pointerStartLocal;
    private Vector2 m_contentStartPosition;
    /// <summary>
    /// State at the last OnLateUpdate that saw a change. It serves both to detect changes and,
    /// while dragging, to measure the content's speed.
    /// </summary>
    private Vector2 m_prevPosition;
    private UIRect m_viewBounds;
    /// <summary>
    /// Not always the real content rectangle: UpdateBounds widens it to the view's size on an axis
    /// where the content is smaller.
    /// </summary>
    private UIRect m_contentBounds;
    private UIRect m_prevViewBounds;
    private UIRect m_prevContentBounds;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovement MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>The fraction of velocity kept per second of coasting.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get => m_velocity; set => m_velocity = value; }

    public bool IsDragging => m_dragging;

    /// <summary>
    /// Null when no viewport is set and this object's transform is not a RectTransform; dragging
    /// and measuring then do nothing.
    /// </summary>
    private RectTransform? ViewRect => viewport ?? Transform as RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public void StopMovement() => m_velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press stops the coasting at once, even if no drag follows. Elastic content past an
        // edge still springs back, since Coast also runs on a non-zero offset.
        if (eventData.Button == PointerButton.Left) m_velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || content is null || ViewRect is not { } view) return;
        // The pointer is converted to the view's space, not the content's, because the content
        // moves during the drag and would shift its own reference.
        if (UISystem.Of(this) is not { } ui || !ui.ScreenToLocal(view, eventData.Position, out m_pointerStartLocal)) return;
        UpdateBounds();
        m_contentStartPosition = content.AnchoredPosition;
        // Set last, so a drag whose start could not be measured is ignored by OnDrag.
        m_dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_dragging || eventData.Button != PointerButton.Left || content is null || ViewRect is not { } view) return;
        if (UISystem.Of(this) is not { } ui || !ui.ScreenToLocal(view, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = m_contentStartPosition + (local - m_pointerStartLocal);
        // The stored bounds belong to the current position, so the offset is asked for the step
        // from there to the wanted position. Adding it puts the content exactly at the edge.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            // Gives back part of the overshoot that the offset removed. Pulling 100 units too far
            // in a view 100 wide leaves the content about 35 units past the edge.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, m_viewBounds.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, m_viewBounds.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is kept, so the next OnLateUpdate can go on with the flick.
        if (eventData.Button == PointerButton.Left) m_dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        UpdateBounds();
        // Wheel away from the user shows what is above: the content moves down.
        var delta = new Vector2(eventData.ScrollDelta.X, -eventData.ScrollDelta.Y);
        // With a single active axis the stronger wheel component drives it, so an ordinary
        // vertical wheel also moves a horizontal-only view. With both axes on, each component
        // keeps its own axis.
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Only Clamped stops at the edge here. Elastic content may overshoot and is brought back
        // by Coast.
        if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        m_scrolling = true;
        SetContentPosition(position);
        UpdateBounds();
    }

    protected override void OnEnable()
    {
        if (ViewRect is { } view && view.SceneObject.GetComponent<RectMask>() is null) view.SceneObject.AddComponent<RectMask>();
        // Starts from the present position, so a move made while disabled is not later taken for
        // drag speed.
        m_prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnDisable()
    {
        m_dragging = false;
        m_scrolling = false;
        m_velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        // Unscaled time is used, so the motion does not follow the game's time scale.
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Guards the division by dt below; change detection still runs in a frame of zero length.
        if (dt > 0f)
        {
            if (!m_dragging && (offset != Vector2.Zero || m_velocity != Vector2.Zero)) Coast(offset, dt);
            if (m_dragging && inertia)
            {
                var newVelocity = (content.AnchoredPosition - m_prevPosition) / dt;
                // Blends towards the newest speed instead of taking it whole, which evens out
                // jerky pointer input. A frame of 0.02 s gives the new sample a weight of 0.2;
                // from 0.1 s upwards it replaces the old one.
                m_velocity = Vector2.Lerp(m_velocity, newVelocity, Math.Min(1f, dt * 10f));
            }
        }
        if (m_viewBounds != m_prevViewBounds || m_contentBounds != m_prevContentBounds || content.AnchoredPosition != m_prevPosition)
        {
            // The previous values are stored after the listeners run, so a move made by a listener
            // does not raise the event again in the next frame.
            OnValueChanged.Invoke(NormalizedPosition);
            m_prevViewBounds = m_viewBounds;
            m_prevContentBounds = m_contentBounds;
            m_prevPosition = content.AnchoredPosition;
        }
        m_scrolling = false;
    }

    /// <summary>
    /// Advances each axis by one frame on its own, so one can spring back while the other still
    /// coasts. The caller must have measured the bounds and passed a dt above zero.
    /// </summary>
    private void Coast(Vector2 offset, float dt)
    {
        var position = content!.AnchoredPosition;
        for (var axis = 0; axis < 2; axis++)
        {
            if (movementType == ScrollMovement.Elastic && offset[axis] != 0f)
            {
                var speed = m_velocity[axis];
                var smooth = m_scrolling ? elasticity * 3f : elasticity;
                position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, dt);
                if (MathF.Abs(speed) < 1f) speed = 0f;
                m_velocity[axis] = speed;
            }
            else if (inertia)
            {
                // The power makes the decay independent of frame rate: at a rate of 0.135, a speed
                // of 1000 falls to about 367 after half a second and 135 after one. Speeds under 1
                // become zero, otherwise coasting would fade without ending.
                var v = m_velocity[axis] * MathF.Pow(decelerationRate, dt);
                if (MathF.Abs(v) < 1f) v = 0f;
                m_velocity[axis] = v;
                position[axis] += v * dt;
            }
            else
            {
                m_velocity[axis] = 0f;
            }
        }
        // Also corrects content left off its edge without any velocity, for instance after it was
        // resized, in one step.
        if (movementType == ScrollMovement.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Drops movement on switched-off axes and measures again after a real move, so the stored
    /// bounds match the position. Requires content to be set.
    /// </summary>
    private void SetContentPosition(Vector2 position)
    {
        var current = content!.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateBounds()
    {
        if (ViewRect is not { } view || content is null) return;
        m_viewBounds = view.Rect;
        m_contentBounds = ContentBoundsInView(view);
        // Content smaller than the view is treated as view-sized, placed by its pivot.
        var size = m_contentBounds.Size;
        var centre = m_contentBounds.Center;
        var excess = m_viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            // Shifts the centre so that the padding goes to the side away from the pivot. Content
            // spanning 0 to 40 in a view of 0 to 100 with pivot 0 has an excess of 60, so its
            // centre moves from 20 to 50 and it counts as 0 to 100. With pivot 1 it would rest
            // against the right edge.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = m_viewBounds.Width;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = m_viewBounds.Height;
        }
        m_contentBounds = new UIRect(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>The content's rectangle in the view's space, following positions and scales up to the view.</summary>
    private UIRect ContentBoundsInView(RectTransform view)
    {
        var r = content!.Rect;
        var min = r.Min;
        var max = r.Max;
        Transform? t = content;
        // Each step maps the two corners into the parent's space, scale first and then offset.
        // Rotation is not taken into account. If the view is not an ancestor, the walk ends at the
        // root.
        while (t is not null && t != view)
        {
            var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            var offset = t is RectTransform rt ? rt.PivotPositionInParent : new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
            min = min * scale + offset;
            max = max * scale + offset;
            t = t.Parent;
        }
        // A negative scale swaps the corners, so they are sorted again.
        return UIRect.MinMax(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
    }

    /// <summary>
    /// Returns the correction that closes a gap between content and view after moving by delta, or
    /// zero where there is none. For a view of 0 to 100, content at 10 to 310 gives -10. The 0.001
    /// margin keeps rounding errors from starting a spring.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovement.Unrestricted) return offset;
        var min = m_contentBounds.Min + delta;
        var max = m_contentBounds.Max + delta;
        if (horizontal)
        {
            var minOffset = m_viewBounds.XMin - min.X;
            var maxOffset = m_viewBounds.XMax - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            var minOffset = m_viewBounds.YMin - min.Y;
            var maxOffset = m_viewBounds.YMax - max.Y;
            // The top edge is tested first here, as the left edge is above, so these win if both
            // edges show a gap.
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Measures how much of the hidden length lies before the view's lower edge. A view of 0 to 100
    /// over content of -50 to 250 hides 200, which gives 50 / 200 = 0.25. With nothing hidden the
    /// result is only 0 or 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        var viewMin = m_viewBounds.Min[axis];
        var contentMin = m_contentBounds.Min[axis];
        var hidden = m_contentBounds.Size[axis] - m_viewBounds.Size[axis];
        if (hidden <= 0f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        var hidden = m_contentBounds.Size[axis] - m_viewBounds.Size[axis];
        // The inverse of GetNormalized: 0.25 with 200 hidden puts the content's lower edge 50
        // before the view's. The value is not clamped, so numbers outside 0 to 1 move past the
        // edges.
        var targetMin = m_viewBounds.Min[axis] - value * hidden;
        var move = targetMin - m_contentBounds.Min[axis];
        if (MathF.Abs(move) < 0.01f) return;
        var position = content.AnchoredPosition;
        position[axis] += move;
        content.AnchoredPosition = position;
        m_velocity[axis] = 0f;
        UpdateBounds();
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below viewSize, keeping the sign of the
    /// overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e to the power of -x, which stays stable for long frames. With a smooth
        // time of 0.1 and a frame of 0.02 s, x is 0.4 and the factor about 0.67; from rest, a
        // distance of 100 shrinks to about 94.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step went past the target; it then stops there instead of swinging back.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
