using Ringspire.Engine.Core;
using Ringspire.Game.UI.Shared;

/// <summary>
/// A game view that pops in over the screen. Its loaded tree is [mask, frame, blank]: the frame
/// animates, the blank swallows input while the dialog closes. The open animation always runs,
/// half a second late when the layer had a view on top; the back action closes it.
/// </summary>
public abstract class Dialog : BaseView
{
    private readonly DialogParts m_parts = new();

    protected SceneObject? m_Frame => m_parts.Frame;
    protected SceneObject? m_Blank => m_parts.Blank;

    public override EViewType ViewType => EViewType.Dialog;

    public virtual void AfterOpenTween() { }

    /// <summary>Runs when the close animation has finished: the dialog really closes.</summary>
    public virtual void AfterClose() => base.Close();

    public override void UpdateData(int code) { }

    public override void OnBack() => Close();

    public override void Show()
    {
        if (!BeginShow()) return;
        var previous = UIMgr.Instance.ShowView(this);
        m_parts.Ready(root!, GetType().Name);
        m_parts.PlayOpen(previous is not null ? 0.5f : 0f, AfterOpenTween);
        OnShow();
    }

    public override void Close()
    {
        if (!IsLoaded) return;
        m_parts.Close(animate: true, AfterClose);
    }

    /// <summary>The back action counts only while the dialog is not closing.</summary>
    public override void Back()
    {
        if (m_parts.IsClosing) return;
        OnBack();
    }
}
