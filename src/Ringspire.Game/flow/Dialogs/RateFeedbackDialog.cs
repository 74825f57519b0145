using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Flow.Dialogs;

/// <summary>The thank-you note after a rating; a tap anywhere closes it, and it is deleted on close.</summary>
public sealed class RateFeedbackDialog : FrameworkDialog
{
    public override string Path => "UI/Dialog/RateFeedbackDialog";

    public override void Init()
    {
        Find<UIButton>("Blank")?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        DialogText.Set(m_ViewObject, "Blank/Panel/desc", DialogText.Get("THANK_FEEDBACK"));
    }

    public override void OnShow() { }

    public override void AfterClose()
    {
        base.AfterClose();
        Common.GameCore.UIMgr.DelView<RateFeedbackDialog>();
    }

    public override void OnClose() { }
    public override void OnDestroy() { }
}
