using Common.GameCore;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// What both copies' buttons share: the click action that receives the button, the owner's sound
/// id and key, and the logical disabled state with its message and timed re-enable. The platform
/// button underneath stays interactable while logically disabled. Each copy says how its UI
/// manager greys a graphic and what a click does.
/// </summary>
public abstract class UIButtonCore<TSelf> : Button where TSelf : UIButtonCore<TSelf>
{
    public int SoundId;
    public int Key;
    public float CDTime;
    public string msg_key = string.Empty;

    protected Action<TSelf>? m_onClick;
    protected bool m_disabled;

    /// <summary>The click action.</summary>
    public virtual Action<TSelf>? onClick
    {
        get => m_onClick;
        set => m_onClick = value;
    }

    private TSelf Self => (TSelf)this;

    public TSelf SetSoundId(int id)
    {
        SoundId = id;
        return Self;
    }

    public TSelf SetKey(int key)
    {
        Key = key;
        return Self;
    }

    /// <summary>Disables the button logically with a message; re-enables it after <see cref="CDTime"/> when asked to.</summary>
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

    /// <summary>Greys every graphic of the button's subtree (itself included) through the copy's UI manager.</summary>
    public void ToGrey() => ButtonGreying.Apply(this, grey: true, GreyOutGraphic);

    /// <summary>Gives every graphic of the subtree its colour back.</summary>
    public void ToColor() => ButtonGreying.Apply(this, grey: false, RestoreGraphic);

    /// <summary>Runs the click action, a failing one logged.</summary>
    protected void RunClickAction() => Callbacks.Run(m_onClick, Self, $"click action of \"{SceneObject.Name}\"");

    /// <summary>The copy's UI manager greys one graphic.</summary>
    private protected abstract void GreyOutGraphic(Graphic graphic);

    /// <summary>The copy's UI manager restores one graphic.</summary>
    private protected abstract void RestoreGraphic(Graphic graphic);
}
