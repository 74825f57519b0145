using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;

namespace Ringspire.Engine.UI;

/// <summary>What every event carries: the event system, and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public SceneObject? SelectedObject => EventSystem.CurrentSelected;
}

/// <summary>
/// The pointer's state for one event. Positions are window pixels with the origin at the top-left
/// corner (as input reports them); convert with <see cref="UISystem.ScreenToLocal"/>.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public PointerButton Button { get; internal set; } = PointerButton.Left;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, window pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement: y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer now, and the one under it when pressed.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    public Graphic? PressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (a press or click handler), null after a drag cancelled it.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when pressed, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public SceneObject? LastPress { get; internal set; }

    /// <summary>The object receiving drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Handlers may clear this in <see cref="IInitializePotentialDragHandler"/> to drag on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The long press already fired for this press.</summary>
    public bool LongPressed { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {Position} press={PointerPress?.Name} drag={PointerDrag?.Name} dragging={Dragging}";
}
