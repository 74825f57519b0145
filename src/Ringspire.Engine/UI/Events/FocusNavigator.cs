using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.UI;

/// <summary>
/// Keyboard focus for the buttons of the top screen. Tab moves the focus to the next clickable,
/// interactable control under <see cref="Root"/> (Shift+Tab to the previous one) in reading order
/// — rows top to bottom, left to right within a row — and wraps around; Enter or keypad Enter
/// clicks the focused control the way a pointer click would. Only controls the pointer could reach
/// at their centre count, so controls covered by another screen, clipped away or off the window
/// are skipped; when none under the root can be reached, the reachable ones of every canvas count.
/// A focused control that can no longer be used hands the focus to a control shown where it
/// stood (the other half of a switch drawn as two buttons), else the focus ends. The focused
/// control is marked by a ring drawn on a top-most canvas of its own;
/// pressing the pointer ends keyboard focus. One per runtime (<see cref="UISystem.Focus"/>), run by
/// the <see cref="EventSystem"/> after the pointer; the game tells it its top view through
/// <see cref="RootProvider"/> (or sets <see cref="Root"/>).
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Sorting order of the ring's canvas: above every screen and overlay (the host's advert sorts at 32767).</summary>
    public const int RingSortingOrder = 40000;

    /// <summary>Window pixels between a focused control's edge and the ring.</summary>
    public const float RingMargin = 6f;

    private readonly UISystem m_ui;
    private readonly List<Entry> m_entries = new();
    private readonly List<Selectable> m_order = new();
    private PointerEventData? m_clickData;
    private Transform? m_root;
    private Transform? m_lastRoot;
    private Selectable? m_focused;
    private Vector2 m_focusedMin;
    private Vector2 m_focusedMax;
    private SceneObject? m_ringObject;
    private RectTransform? m_ringRect;
    private FocusRing? m_ring;

    internal FocusNavigator(UISystem ui) => m_ui = ui;

    /// <summary>
    /// The subtree whose controls take focus, set by hand; when null, <see cref="RootProvider"/>
    /// answers, and without either every canvas counts. A root that does not hold the focused
    /// control ends the focus.
    /// </summary>
    public Transform? Root
    {
        get => m_root is not null && m_root.SceneObject.IsAlive ? m_root : null;
        set
        {
            m_root = value;
            if (m_focused is not null && value is not null && !IsUnder(m_focused.Transform, value)) Focus(null);
        }
    }

    /// <summary>Answers the root of the top open screen (asked every frame; must not allocate).</summary>
    public Func<Transform?>? RootProvider { get; set; }

    /// <summary>The subtree in use now: <see cref="Root"/>, else what <see cref="RootProvider"/> answers.</summary>
    public Transform? EffectiveRoot
    {
        get
        {
            if (Root is { } root) return root;
            var provided = RootProvider?.Invoke();
            return provided is not null && provided.SceneObject.IsAlive ? provided : null;
        }
    }

    /// <summary>The control that has keyboard focus, or null.</summary>
    public Selectable? Focused => IsUsable(m_focused) ? m_focused : null;

    /// <summary>The ring's object, once a control was focused (null before).</summary>
    public SceneObject? RingObject => m_ringObject.Alive() ? m_ringObject : null;

    /// <summary>Focuses <paramref name="control"/> (null clears the focus).</summary>
    public void Focus(Selectable? control)
    {
        m_focused = control;
        UpdateRing(m_ui.Runtime);
    }

    /// <summary>
    /// The controls that can take focus now, in reading order (a list reused by the next call).
    /// </summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        var runtime = m_ui.Runtime;
        var ui = m_ui;
        ui.Update();
        m_entries.Clear();
        var root = EffectiveRoot;
        if (root is not null) Collect(ui, runtime, root);
        // Without a root, or when something that is no screen covers it (an advert), every reachable control counts.
        if (m_entries.Count == 0)
        {
            foreach (var canvas in ui.Canvases)
            {
                if (canvas.IsRootCanvas) Collect(ui, runtime, canvas.Transform);
            }
        }
        SortReadingOrder();
        m_order.Clear();
        foreach (var entry in m_entries) m_order.Add(entry.Control);
        return m_order;
    }

    /// <summary>Moves the focus one control on (or back), wrapping; the first move focuses the first (or last) control.</summary>
    public Selectable? Move(bool backwards)
    {
        var order = Candidates();
        if (order.Count == 0)
        {
            Focus(null);
            return null;
        }
        var at = -1;
        for (var k = 0; k < order.Count; k++)
        {
            if (order[k] == Focused) at = k;
        }
        int next;
        if (at < 0) next = backwards ? order.Count - 1 : 0;
        else next = ((at + (backwards ? -1 : 1)) % order.Count + order.Count) % order.Count;
        Focus(order[next]);
        return m_focused;
    }

    /// <summary>Clicks the focused control when it can still be reached; false when nothing was clicked.</summary>
    public bool Press()
    {
        var focused = Focused;
        if (focused is null) return false;
        var order = Candidates();
        var reachable = false;
        foreach (var control in order)
        {
            if (control == focused) reachable = true;
        }
        if (!reachable)
        {
            Focus(null);
            return false;
        }
        if (m_ui.EventSystem is not { } events) return false;
        var data = m_clickData ??= new PointerEventData(events);
        data.Reset();
        data.Button = PointerButton.Left;
        data.EligibleForClick = true;
        if (focused.Transform is RectTransform rect && m_ui.LocalToScreen(rect, rect.Rect.Center, out var centre))
            data.Position = centre;
        return EventDispatch.Execute<IPointerClickHandler, PointerEventData>(focused.SceneObject, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>
    /// What a tap does on a screen that is tapped anywhere (a home screen's "tap to play"): clicks the
    /// reachable control that covers at least half the screen each way, the one a tap on empty screen
    /// hits. False when the top screen has none, so a gamepad's A never presses a button the player
    /// has not focused.
    /// </summary>
    public bool PressTapArea()
    {
        var runtime = m_ui.Runtime;
        var order = Candidates();
        Selectable? area = null;
        foreach (var entry in m_entries)
        {
            var size = entry.Max - entry.Min;
            if (size.X >= runtime.Screen.Width * 0.5f && size.Y >= runtime.Screen.Height * 0.5f)
            {
                area = entry.Control;
                break;
            }
        }
        if (area is null || order.Count == 0 || m_ui.EventSystem is not { } events) return false;
        var data = m_clickData ??= new PointerEventData(events);
        data.Reset();
        data.Button = PointerButton.Left;
        data.EligibleForClick = true;
        return EventDispatch.Execute<IPointerClickHandler, PointerEventData>(area.SceneObject, data, static (h, d) => h.OnPointerClick(d));
    }

    /// <summary>The frame's keys (called by the event system after the pointer).</summary>
    internal void Process(Runtime runtime)
    {
        var input = runtime.Input;
        // The pointer takes over, and a screen opened on top takes the focus away.
        if (input.WasButtonPressed(PointerButton.Left)) m_focused = null;
        var root = EffectiveRoot;
        if (root != m_lastRoot)
        {
            m_lastRoot = root;
            if (m_focused is not null && root is not null && !IsUnder(m_focused.Transform, root)) m_focused = null;
        }
        // A focused text field keeps its keys, also the Enter with which it ended its edit earlier this frame.
        var typing = m_ui.EventSystem?.CurrentSelected?.GetComponent<InputField>() is not null
            || m_focused is InputField { TookKeysThisFrame: true };
        if (!typing)
        {
            if (input.FocusMovePressed) Move(input.ShiftHeld);
            else if (input.FocusStep != 0) Move(input.FocusStep < 0);
            else if (input.SubmitPressed && !Press() && input.WasPadPressed(GamepadButton.A)) PressTapArea();
        }
        UpdateRing(runtime);
    }

    private void Collect(UISystem ui, Runtime runtime, Transform root)
    {
        foreach (var control in root.SceneObject.GetComponentsInChildren<Selectable>())
        {
            if (!IsUsable(control) || control is not IPointerClickHandler) continue;
            if (control.Transform is not RectTransform rect || !ScreenBox(ui, rect, out var min, out var max)) continue;
            var centre = (min + max) * 0.5f;
            if (centre.X < 0 || centre.Y < 0 || centre.X >= runtime.Screen.Width || centre.Y >= runtime.Screen.Height) continue;
            var hit = ui.Raycast(centre);
            if (hit is null || EventDispatch.GetHandler<IPointerClickHandler>(hit.SceneObject) != control.SceneObject) continue;
            m_entries.Add(new Entry(control, min, max));
        }
    }

    /// <summary>Rows first (a control whose top is above the middle of the row's first control joins that row), then left to right.</summary>
    private void SortReadingOrder()
    {
        m_entries.Sort(static (a, b) => a.Min.Y.CompareTo(b.Min.Y));
        var row = 0;
        var rowLimit = float.NegativeInfinity;
        for (var k = 0; k < m_entries.Count; k++)
        {
            var e = m_entries[k];
            if (e.Min.Y > rowLimit)
            {
                if (k > 0) row++;
                rowLimit = (e.Min.Y + e.Max.Y) * 0.5f;
            }
            m_entries[k] = e with { Row = row };
        }
        m_entries.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Min.X.CompareTo(b.Min.X));
    }

    private void UpdateRing(Runtime runtime)
    {
        if (m_focused is not null && !IsUsable(m_focused)) m_focused = Successor(m_focused);
        var focused = m_focused;
        if (focused is null)
        {
            if (m_ringObject.Alive() && m_ringObject!.ActiveSelf) m_ringObject.SetActive(false);
            return;
        }
        var ui = m_ui;
        if (focused.Transform is not RectTransform rect || !ScreenBox(ui, rect, out var min, out var max))
        {
            if (m_ringObject.Alive()) m_ringObject!.SetActive(false);
            return;
        }
        m_focusedMin = min;
        m_focusedMax = max;
        EnsureRing(runtime);
        if (!m_ringObject!.ActiveSelf) m_ringObject.SetActive(true);
        var position = new Vector2(min.X - RingMargin, -(min.Y - RingMargin));
        var size = new Vector2(max.X - min.X + 2 * RingMargin, max.Y - min.Y + 2 * RingMargin);
        if (m_ringRect!.AnchoredPosition != position) m_ringRect.AnchoredPosition = position;
        if (m_ringRect.SizeDelta != size) m_ringRect.SizeDelta = size;
    }

    /// <summary>
    /// What takes the focus from a control that can no longer have it: a control of the same screen
    /// that stands where it stood (a switch drawn as two buttons, one shown at a time) — the one
    /// whose centre is nearest to its centre — else nothing.
    /// </summary>
    private Selectable? Successor(Selectable lost)
    {
        var root = EffectiveRoot;
        if (m_ringObject is not { ActiveSelf: true } || (root is not null && !IsUnder(lost.Transform, root))) return null;
        var centre = (m_focusedMin + m_focusedMax) * 0.5f;
        Candidates();
        Selectable? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var entry in m_entries)
        {
            var at = (entry.Min + entry.Max) * 0.5f;
            if (at.X < m_focusedMin.X || at.Y < m_focusedMin.Y || at.X > m_focusedMax.X || at.Y > m_focusedMax.Y) continue;
            var distance = Vector2.DistanceSquared(at, centre);
            if (distance < bestDistance)
            {
                best = entry.Control;
                bestDistance = distance;
            }
        }
        return best;
    }

    private void EnsureRing(Runtime runtime)
    {
        if (m_ringObject.Alive() && m_ringRect is not null && m_ring.Alive()) return;
        var canvasRect = RectTransform.CreateObject("FocusRing");
        var obj = canvasRect.SceneObject;
        runtime.KeepAcrossLoads(obj);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        canvas.SortingOrder = RingSortingOrder;
        var ring = RectTransform.CreateObject("Ring", canvasRect);
        ring.AnchorMin = new Vector2(0f, 1f);
        ring.AnchorMax = new Vector2(0f, 1f);
        ring.Pivot = new Vector2(0f, 1f);
        m_ring = ring.SceneObject.AddComponent<FocusRing>();
        m_ring.RaycastTarget = false;
        m_ringObject = obj;
        m_ringRect = ring;
    }

    /// <summary>The control's rectangle in window pixels (y down), as of the last layout.</summary>
    private static bool ScreenBox(UISystem ui, RectTransform rect, out Vector2 min, out Vector2 max)
    {
        var r = rect.Rect;
        min = max = default;
        if (!ui.LocalToScreen(rect, r.Min, out var a) || !ui.LocalToScreen(rect, r.Max, out var b))
            return false;
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
        return max.X > min.X && max.Y > min.Y;
    }

    private static bool IsUsable(Selectable? control) =>
        control.Alive() && control!.IsActiveAndEnabled && control.IsInteractable();

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    private readonly record struct Entry(Selectable Control, Vector2 Min, Vector2 Max, int Row = 0);
}
