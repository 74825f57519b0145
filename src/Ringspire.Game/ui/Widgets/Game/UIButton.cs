using Common.GameCore;
using Ringspire.Engine.Input;
using Ringspire.Engine.UI;

namespace NexaExtension;

/// <summary>
/// The game's button: a click action that receives the button, a logical disabled state in which
/// clicks do nothing, and a cool-down that greys the button after each click and brings it back
/// after <see cref="CDTime"/> seconds. It plays no sound and reports nothing.
/// </summary>
public class UIButton : Button
{
    /// <summary>Carried for the owner; this button plays no sound.</summary>
    public int SoundId;
    public int Key;
    public float CDTime;
    public string msg_key = string.Empty;

    private Action<UIButton>? m_onClick;
    private bool m_disabled;

    public Action<UIButton>? onClick
    {
        get => m_onClick;
        set => m_onClick = value;
    }

    public new UIButton OnClick(Action<UIButton>? action)
    {
        m_onClick = action;
        return this;
    }

    public UIButton SetSoundId(int id)
    {
        SoundId = id;
        return this;
    }

    public UIButton SetKey(int key)
    {
        Key = key;
        return this;
    }

    public void SetDisabled(string? key, bool autoEnable, bool grey)
    {
        m_disabled = true;
        msg_key = key ?? string.Empty;
        if (grey) ToGrey();
        // One pending re-enable at most: a second cool-down restarts the wait instead of ending it early.
        CancelInvoke(nameof(SetEnabled));
        if (autoEnable && CDTime > 0f) Invoke(nameof(SetEnabled), CDTime);
    }

    public void SetEnabled()
    {
        m_disabled = false;
        ToColor();
    }

    public bool GetEnabled() => !m_disabled;

    public void ToGrey() => ButtonGreying.Apply(this, grey: true, static g => global::UIMgr.Instance.SetToGrey(g));

    public void ToColor() => ButtonGreying.Apply(this, grey: false, static g => global::UIMgr.Instance.ResetGraphic(g));

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!m_disabled && IsInteractable())
        {
            if (CDTime > 0f) SetDisabled(msg_key, autoEnable: true, grey: true);
            Callbacks.Run(m_onClick, this, $"click action of \"{SceneObject.Name}\"");
        }
        base.OnPointerClick(eventData);
    }
}
