/*
 * Shows the cash-out rules as two localized texts over a prefab: Init wires the close button,
 * OnLanguage fills title and body from the message table, and OnDestroy lets go of the button.
 */
using Common.GameCore;
using Ringspire.Engine.UI;
using FrameworkDialog = Common.GameCore.MVC.Dialog;

/// <summary>The cash-out rules, opened from the agreement line of the withdrawal screen.</summary>
public sealed class WithdrawInstructionDialog : FrameworkDialog
{
    public UIButton? CloseBtn;

    public override string Path => "Prefabs/WithdrawInstructionView";

    public override void Init()
    {
        CloseBtn = Find<UIButton>("Panel/Close");
        CloseBtn?.OnClick(_ => Close());
    }

    public override void OnLanguage()
    {
        base.OnLanguage();
        // A label the view lacks is skipped by the null pattern, without stopping the other.
        if (Find<Text>("Panel/Title") is { } title) title.Value = ConfigMgr.Instance.GetMessageFormat("instructions");
        if (Find<Text>("Panel/Scroll View/Viewport/DescLabel") is { } desc) desc.Value = ConfigMgr.Instance.GetMessageFormat("instruction_des");
    }

    public override void OnShow() { }

    public override void OnClose() { }

    public override void OnDestroy() => CloseBtn = null;
}
