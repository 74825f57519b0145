/*
 * Turns pointer, selection and canvas group changes into one visible state for a control. The
 * handlers only record flags and call Refresh, which derives CurrentState from them and calls
 * DoStateTransition when the state differs from the one shown or an instant update is asked for.
 * Subclasses add behaviour by overriding the handlers or DoStateTransition, and must call the base
 * handlers to keep the flags right.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>
/// Base of interactive controls: tracks hover, press and selection, and shows the state by
/// tinting <see cref="TargetGraphic"/> (the graphic on the same object when none is set). It is
/// not interactable when <see cref="Interactable"/> is off or a canvas group above says so.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [StoredField] private bool interactable = true;
    [StoredField] private SelectableTransition transition = SelectableTransition.ColorTint;
    [StoredField] private ColorBlock colors = ColorBlock.Default;
    [StoredField] private Graphic? targetGraphic;

    private bool m_pointerInside;
    private bool m_pointerDown;
    private bool m_selected;
    /// <summary>
    /// Cached answer of the canvas groups, renewed in OnEnable and OnUpdate, so IsInteractable need
    /// not walk the hierarchy on each call.
    /// </summary>
    private bool m_groupsAllow = true;
    /// <summary>
    /// The value -1 matches no state, so the first Refresh is sure to show something.
    /// </summary>
    private SelectionState m_shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // A control that can no longer be used gives up the selection, but only if it holds it
            // itself.
            if (!value && EventSystem.Current is { } es && es.CurrentSelected == SceneObject) es.SetSelected(null);
            Refresh(instant: false);
        }
    }

    public SelectableTransition Transition { get => transition; set => transition = value; }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            // Instant, because the state has not changed and Refresh would otherwise skip the new
            // colours.
            Refresh(instant: true);
        }
    }

    /// <summary>The graphic tinted to show the state.</summary>
    public Graphic? TargetGraphic
    {
        // Alive also covers a graphic that was set but has since been destroyed; the lookup on
        // this object then takes over.
        get => targetGraphic.Alive() ? targetGraphic : SceneObject.GetComponent<Graphic>();
        set
        {
            targetGraphic = value;
            Refresh(instant: true);
        }
    }

    /// <summary>
    /// The order of the tests is the priority: a control that is held, selected and hovered shows
    /// Pressed, and one that is not interactable shows Disabled whatever its flags say.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_pointerDown) return SelectionState.Pressed;
            if (m_selected) return SelectionState.Selected;
            return m_pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPointerInside => m_pointerInside;
    protected bool IsPointerDown => m_pointerDown;

    public virtual bool IsInteractable() => interactable && m_groupsAllow;

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        // Does nothing when the control is inactive, not interactable or there is no current event
        // system.
        if (IsActiveAndEnabled && IsInteractable()) EventSystem.Current?.SetSelected(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_pointerInside = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_pointerInside = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable()) eventData.EventSystem.SetSelected(SceneObject);
        // Recorded even when not interactable. CurrentState hides it behind Disabled, and it shows
        // as Pressed if the control becomes usable while still held.
        m_pointerDown = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        m_pointerDown = false;
        Refresh(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_selected = true;
        Refresh(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_selected = false;
        Refresh(instant: false);
    }

    protected override void OnEnable()
    {
        // The groups must be asked before Refresh, or the first state shown could rest on an old
        // answer.
        m_groupsAllow = UISystem.GroupsAllowInteraction(Transform);
        Refresh(instant: true);
    }

    protected override void OnDisable()
    {
        // The flags are cleared so that the control does not come back hovered, pressed or
        // selected when enabled again. The tint returns to white, so the graphic is left with no
        // state colour.
        m_pointerInside = false;
        m_pointerDown = false;
        m_selected = false;
        if (transition == SelectableTransition.ColorTint) TargetGraphic?.SetTint(Colour.White);
        m_shownState = (SelectionState)(-1);
    }

    protected internal override void OnUpdate()
    {
        // Canvas groups may change interactivity from above at any time.
        var allow = UISystem.GroupsAllowInteraction(Transform);
        // Compares first, so a frame without a change in the groups costs no refresh.
        if (allow == m_groupsAllow) return;
        m_groupsAllow = allow;
        Refresh(instant: false);
    }

    /// <summary>Shows <paramref name="state"/>; subclasses may show more (a checkmark, a caret).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        var m = colors.ColorMultiplier;
        // The multiplier applies to alpha too, and each channel is capped at 1: 0.8 with a
        // multiplier of 1.5 gives 1, not 1.2.
        c = new Colour(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
        graphic.CrossFadeColor(c, instant ? 0f : colors.FadeDuration);
    }

    private void Refresh(bool instant)
    {
        // Changes made while inactive are not shown here; OnEnable refreshes and catches up.
        if (!IsActiveAndEnabled) return;
        var state = CurrentState;
        // An unchanged state is skipped so that a running fade is not restarted. Instant calls go
        // through, since the colours or the graphic may be what changed.
        if (state == m_shownState && !instant) return;
        m_shownState = state;
        DoStateTransition(state, instant);
    }
}
