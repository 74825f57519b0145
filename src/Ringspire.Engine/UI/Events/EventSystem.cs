using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once a frame: it hit-tests the top-most graphic (see
/// <see cref="UISystem.Raycast"/>) and delivers enter/exit, down, up, click, long press, drag and
/// scroll to the handlers found from the hit object upwards. It also keeps the selected object and
/// answers "is the pointer over the UI" for game code; its <see cref="FocusNavigator"/> handles
/// the keyboard's Tab and Enter. One per runtime; a canvas creates one when
/// none exists.
/// </summary>
public sealed class EventSystem : Component
{
    [StoredField] private float dragThreshold = 10f;
    [StoredField] private float longPressSeconds = 0.5f;
    [StoredField] private float doubleClickSeconds = 0.3f;

    private readonly List<SceneObject> m_hovered = new();
    private readonly Func<bool> m_pointerOverQuery;
    private PointerEventData? m_pointer;
    private BaseEventData? m_baseData;
    private SceneObject? m_selected;
    private SceneObject? m_longPressTarget;
    private float m_pressTime;
    private long m_hitFrame = -1;
    private Graphic? m_hit;
    private bool m_selecting;

    public EventSystem() => m_pointerOverQuery = IsPointerOverUI;

    /// <summary>Keyboard focus: Tab, Shift+Tab and Enter over the buttons of the top screen (the runtime's, run by this system).</summary>
    public FocusNavigator Focus => UISystem.For(Runtime.Current).Focus;

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem? Current => UISystem.Current?.EventSystem;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold { get => dragThreshold; set => dragThreshold = value; }

    /// <summary>Seconds a press is held, without dragging, before a long press fires.</summary>
    public float LongPressSeconds { get => longPressSeconds; set => longPressSeconds = value; }

    /// <summary>The selected object (the last pressed selectable, a focused input field).</summary>
    public SceneObject? CurrentSelected => m_selected.Alive() && m_selected!.ActiveInHierarchy ? m_selected : null;

    /// <summary>The pointer's current state (after this frame's processing).</summary>
    public PointerEventData Pointer => m_pointer ??= new PointerEventData(this);

    /// <summary>Whether the pointer is over a hit-testable graphic of any canvas.</summary>
    public bool IsPointerOverUI()
    {
        RefreshHit();
        return m_hit is not null;
    }

    /// <summary>The graphic under the pointer this frame.</summary>
    public Graphic? HoveredGraphic
    {
        get
        {
            RefreshHit();
            return m_hit;
        }
    }

    /// <summary>Selects <paramref name="obj"/> (null clears), telling the old and new selection.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (m_selecting) return;
        var current = CurrentSelected;
        if (current == obj) return;
        m_selecting = true;
        try
        {
            var data = BaseData();
            EventDispatch.Execute<IDeselectHandler, BaseEventData>(current, data, static (h, d) => h.OnDeselect(d));
            m_selected = obj;
            data.Reset();
            EventDispatch.Execute<ISelectHandler, BaseEventData>(obj, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            m_selecting = false;
        }
    }

    protected override void OnEnable()
    {
        var ui = UISystem.Of(this);
        ui?.RegisterEventSystem(this);
        if (ui?.EventSystem == this) Runtime.Input.PointerOverUI = m_pointerOverQuery;
    }

    protected override void OnDisable()
    {
        var ui = UISystem.Of(this);
        if (ui?.EventSystem != this) return;
        ui.UnregisterEventSystem(this);
        var input = Runtime.Input;
        if (input.PointerOverUI == m_pointerOverQuery) input.PointerOverUI = null;
    }

    protected internal override void OnUpdate()
    {
        if (UISystem.Of(this)?.EventSystem != this) return;
        Process(Runtime);
    }

    /// <summary>
    /// Delivers this frame's pointer and focus keys while play is stopped, when no component gets
    /// its frame callback: what is shown over a paused game (a menu with a backdrop that takes every
    /// pointer event) stays usable. Does nothing while play runs, when the frame callback does it.
    /// </summary>
    public void ProcessWhilePlayStopped()
    {
        if (!IsAlive || !Runtime.IsPlayStopped || UISystem.Of(this)?.EventSystem != this) return;
        Process(Runtime);
    }

    private void RefreshHit()
    {
        var runtime = Runtime;
        if (m_hitFrame == runtime.Clock.FrameCount) return;
        var ui = UISystem.For(runtime);
        ui.Update();
        m_hit = ui.Raycast(runtime.Input.PointerPosition);
        m_hitFrame = runtime.Clock.FrameCount;
    }

    private void Process(Runtime runtime)
    {
        var input = runtime.Input;
        var data = Pointer;
        var now = runtime.Clock.UnscaledTime;
        // Earlier callers this frame may have moved things since the last hit test.
        m_hitFrame = -1;
        RefreshHit();

        var position = input.PointerPosition;
        data.Reset();
        data.Delta = position - data.Position;
        data.Position = position;
        data.Button = PointerButton.Left;
        data.CurrentRaycast = m_hit;
        var over = m_hit?.SceneObject;

        HandleEnterExit(data, over);
        if (input.WasButtonPressed(PointerButton.Left)) Press(data, over, now);
        if (input.IsButtonHeld(PointerButton.Left) || input.WasButtonReleased(PointerButton.Left))
        {
            Drag(data);
            LongPress(data, now);
        }
        if (input.WasButtonReleased(PointerButton.Left)) Release(data, over);

        if (input.ScrollDelta != 0f && over is not null)
        {
            data.Reset();
            data.ScrollDelta = new Vector2(0f, input.ScrollDelta);
            EventDispatch.ExecuteHierarchy<IScrollHandler, PointerEventData>(over, data, static (h, d) => h.OnScroll(d));
            data.ScrollDelta = Vector2.Zero;
        }

        UISystem.For(runtime).Focus.Process(runtime);
    }

    private void Press(PointerEventData data, SceneObject? over, float now)
    {
        data.Reset();
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.LongPressed = false;
        data.PressPosition = data.Position;
        data.PressRaycast = data.CurrentRaycast;

        // Pressing anything but the selection (or its own selectable) clears it; selectables select themselves.
        if (EventDispatch.GetHandler<ISelectHandler>(over) != CurrentSelected) SetSelected(null);

        data.Reset();
        var pressed = EventDispatch.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(over, data, static (h, d) => h.OnPointerDown(d));
        pressed ??= EventDispatch.GetHandler<IPointerClickHandler>(over);

        data.ClickCount = pressed is not null && pressed == data.LastPress && now - data.ClickTime < doubleClickSeconds ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.LastPress = pressed;

        data.PointerDrag = EventDispatch.GetHandler<IDragHandler>(over);
        data.Reset();
        EventDispatch.Execute<IInitializePotentialDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));

        m_longPressTarget = EventDispatch.GetHandler<ILongPressHandler>(over);
        m_pressTime = now;
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            data.Reset();
            EventDispatch.Execute<IBeginDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging || !data.IsPointerMoving) return;
        // A drag taken over by another object (a list scrolling under a button) cancels the press.
        if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
        {
            data.Reset();
            EventDispatch.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        data.Reset();
        EventDispatch.Execute<IDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private void LongPress(PointerEventData data, float now)
    {
        if (data.LongPressed || data.Dragging || m_longPressTarget is null) return;
        if (now - m_pressTime < longPressSeconds) return;
        data.LongPressed = true;
        data.Reset();
        EventDispatch.Execute<ILongPressHandler, PointerEventData>(m_longPressTarget, data, static (h, d) => h.OnLongPress(d));
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        data.Reset();
        EventDispatch.Execute<IPointerUpHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = EventDispatch.GetHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            data.Reset();
            EventDispatch.Execute<IPointerClickHandler, PointerEventData>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            data.Reset();
            EventDispatch.Execute<IEndDragHandler, PointerEventData>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }
        data.Dragging = false;
        data.PointerDrag = null;
        m_longPressTarget = null;
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= dragThreshold * dragThreshold;

    /// <summary>Exits objects no longer under the pointer and enters new ones, up to their common ancestor.</summary>
    private void HandleEnterExit(PointerEventData data, SceneObject? over)
    {
        if (over == data.PointerEnter && (over is null || m_hovered.Count > 0)) return;
        var common = CommonAncestor(data.PointerEnter, over);
        data.Reset();
        for (var i = m_hovered.Count - 1; i >= 0; i--)
        {
            var obj = m_hovered[i];
            if (common is not null && IsSelfOrAncestor(common, obj)) continue;
            EventDispatch.Execute<IPointerExitHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerExit(d));
            m_hovered.RemoveAt(i);
        }
        data.PointerEnter = over;
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj == common) break;
            if (m_hovered.Contains(obj)) continue;
            m_hovered.Add(obj);
            EventDispatch.Execute<IPointerEnterHandler, PointerEventData>(obj, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb) return ta.SceneObject;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="ancestor"/> is <paramref name="obj"/> or above it.</summary>
    private static bool IsSelfOrAncestor(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor) return true;
        }
        return false;
    }

    private BaseEventData BaseData()
    {
        m_baseData ??= new BaseEventData(this);
        m_baseData.Reset();
        return m_baseData;
    }
}
