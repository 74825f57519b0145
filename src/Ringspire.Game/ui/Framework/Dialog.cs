using Ringspire.Engine.Core;
using Ringspire.Game.UI.Shared;

namespace Common.GameCore.MVC;

/// <summary>
/// A framework view that pops in over the screen. Its loaded tree is [mask, frame, blank]: the
/// frame animates, the blank swallows input while the dialog closes. Unlike the game's, the
/// animation can be switched off or delayed, and the back key does nothing by default.
/// </summary>
public abstract class Dialog : BaseView
{
    private readonly DialogParts m_parts = new();

    protected SceneObject? m_Frame => m_parts.Frame;
    protected SceneObject? m_Blank => m_parts.Blank;

    public override EViewType ViewType => EViewType.Dialog;

    /// <summary>Seconds to wait before the open animation.</summary>
    public virtual float OpenDelay => 0f;

    /// <summary>Whether opening and closing animate the frame.</summary>
    public virtual bool ApplyDefaultAni => true;

    public virtual void AfterOpenTween() { }

    /// <summary>Runs when the close animation has finished: the dialog really closes.</summary>
    public virtual void AfterClose() => base.Close();

    /// <summary>Closes without the animation.</summary>
    public virtual void CloseImmediately()
    {
        m_parts.Stop();
        base.Close();
    }

    public override void UpdateData(int code) { }

    public override void OnBack() { }

    public override void Show()
    {
        if (!BeginShow()) return;
        var previous = UIMgr.ShowView(this);
        m_parts.Ready(root!, GetType().Name);
        if (ApplyDefaultAni && m_parts.HasFrame)
        {
            // Shown again while on top: it closes and opens again, animation included.
            var again = ReferenceEquals(previous, this);
            if (again) OnClose();
            var delay = previous is not null && !again ? OpenDelay + 0.5f
                : OpenDelay > 0f ? OpenDelay : 0f;
            m_parts.PlayOpen(delay, AfterOpenTween);
        }
        OnShow();
    }

    public override void Close()
    {
        if (!IsLoaded) return;
        m_parts.Close(ApplyDefaultAni, AfterClose);
    }

    /// <summary>The back key counts only while the dialog is not closing.</summary>
    public override void Back()
    {
        if (m_parts.IsClosing) return;
        OnBack();
    }
}
