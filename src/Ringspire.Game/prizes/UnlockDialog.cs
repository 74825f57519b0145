/*
 * Shows a have/need pair as a bar and a label above a line of text. Open stores the values, and
 * OnShow paints them once the tree exists.
 */
using Ringspire.Engine.UI;
using FrameworkDialog = Common.GameCore.MVC.Dialog;

/// <summary>Progress towards a condition with a line of text; offered to the host, opened by nothing in this game.</summary>
public sealed class UnlockDialog : FrameworkDialog
{
    public Image? progress;
    public Text? lb_rate;
    public float have;
    public float condition;
    public string tips = string.Empty;

    public override string Path => "UI/PuzzlePrizes/UnlockDialog";

    public void Open(float have, float need, string tips)
    {
        this.have = have;
        condition = need;
        this.tips = tips ?? string.Empty;
        // Comes after the assignments because OnShow reads these fields.
        Open();
    }

    public override void Init()
    {
        progress = Find<Image>("Panel/progress/Image");
        lb_rate = Find<Text>("Panel/progress/Text");
        Find<global::UIButton>("Panel/btn_close")?.OnClick(_ => Close());
    }

    public override void OnShow()
    {
        if (Find<Text>("Panel/des") is { } des) des.Value = tips;
        setProgress(have, condition);
    }

    /// <summary>
    /// The bar is clamped but the label is not: 5 of 4 fills the bar to 1 and reads 5/4. A need of
    /// 0 leaves the bar empty.
    /// </summary>
    public void setProgress(float have, float need)
    {
        if (progress is not null) progress.FillAmount = PuzzleUtils.Rate(have, need);
        if (lb_rate is not null) lb_rate.Value = PuzzleUtils.RateText(have, need);
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        progress = null;
        lb_rate = null;
    }
}
