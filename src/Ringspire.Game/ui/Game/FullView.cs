/// <summary>A game screen that fills the window; the record layer keeps the way back through them.</summary>
public abstract class FullView : BaseView
{
    public override EViewType ViewType => EViewType.Main;

    /// <summary>A home view starts a new navigation history when shown.</summary>
    public virtual bool IsHome => false;

    public override void Show()
    {
        if (!BeginShow()) return;
        if (IsHome) UIMgr.Instance.ShowHome(this);
        else UIMgr.Instance.ShowView(this);
        NexaToPlatform.ShowBanner(ShowBanner);
        OnShow();
    }

    public override void Hide() => base.Close();

    public override void Close() => base.Close();

    public override void OnBack() => Close();
}
