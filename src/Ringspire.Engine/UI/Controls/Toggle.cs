using Ringspire.Engine.Core;
using Ringspire.Engine.Input;

namespace Ringspire.Engine.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>; the checkmark <see cref="Graphic"/> fades
/// in and out with it. In a <see cref="ToggleGroup"/> at most one is on (exactly one unless the
/// group allows switching off).
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [StoredField] private bool isOn;
    [StoredField] private Graphic? graphic;
    [StoredField] private ToggleGroup? group;
    [StoredField] private float fadeSeconds = 0.1f;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The checkmark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowCheckmark(instant: true);
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn) group.NotifyToggleOn(this, notify: true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this, notify: false);
        }
        ShowCheckmark(instant: true);
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last one on in a group that may not be empty stays on.
        if (!value && group is not null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) return;
        isOn = value;
        if (value && group is not null && group.IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        ShowCheckmark(instant: false);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowCheckmark(bool instant)
    {
        if (!graphic.Alive()) return;
        graphic!.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : fadeSeconds);
    }
}
