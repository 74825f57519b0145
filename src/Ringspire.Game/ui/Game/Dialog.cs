using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Tweens;

/// <summary>
/// A game view that pops in over the screen. Its loaded tree is [mask, frame, blank]: the frame
/// animates, the blank swallows input while the dialog closes. The back action closes it.
/// </summary>
public abstract class Dialog : BaseView
{
    protected SceneObject? m_Frame;
    protected SceneObject? m_Blank;
    private SequenceHandle m_tween;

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
        FindParts();
        // A close still animating would otherwise hide the dialog just shown again.
        m_tween.Kill();
        if (m_Blank.Alive()) m_Blank!.Transform.LocalScale = Vector3.Zero;
        if (m_Frame.Alive())
        {
            m_Frame!.Transform.LocalScale = new Vector3(DialogTweens.ClosedScale);
            m_tween = DialogTweens.Open(m_Frame.Transform, previous is not null ? 0.5f : 0f, AfterOpenTween);
        }
        OnShow();
    }

    public override void Close()
    {
        if (!IsLoaded) return;
        if (m_Blank.Alive()) m_Blank!.Transform.LocalScale = Vector3.One;
        m_tween.Kill();
        if (!m_Frame.Alive())
        {
            AfterClose();
            return;
        }
        m_tween = DialogTweens.Close(m_Frame!.Transform, AfterClose);
    }

    /// <summary>The back action counts only while the dialog is not closing.</summary>
    public override void Back()
    {
        if (m_Blank.Alive() && m_Blank!.Transform.LocalScale != Vector3.Zero) return;
        OnBack();
    }

    /// <summary>Frame and blank of the current tree (found again after the tree was reloaded).</summary>
    private void FindParts()
    {
        var r = root!;
        if (m_Frame.Alive() && m_Frame!.Transform.Parent == r) return;
        if (r.ChildCount != 3) Log.ContentError($"{GetType().Name}: a dialog tree needs exactly one frame between mask and blank, found {r.ChildCount} children");
        m_Frame = r.ChildCount > 1 ? r.GetChild(1).SceneObject : null;
        m_Blank = r.ChildCount > 2 ? r.GetChild(r.ChildCount - 1).SceneObject : null;
    }
}
