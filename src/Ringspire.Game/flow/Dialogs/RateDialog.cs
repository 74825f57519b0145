/*
 * Collects a rating of one to five stars and hands over to the thank-you dialog. Init wires the
 * star buttons, each tap goes through OnStarClick to Rate, and OnOkClick reports the result. The
 * lit images and the point field must always agree, because Rate changes only the stars between
 * the old and the new rating.
 */
using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using FrameworkDialog = Common.GameCore.MVC.Dialog;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// The star rating: five stars lit at first; a full rating sends the player to the store page.
/// Deleted on close, so every opening starts again at five stars.
/// </summary>
public sealed class RateDialog : FrameworkDialog
{
    public int starsCount = 5;
    public int point = 5;
    public SceneObject?[] stars = [];
    public UIButton? btn_ok;
    public Ringspire.Engine.UI.Text? btn_ok_text;

    public override string Path => "UI/Dialog/RateDialog";

    public override void Init()
    {
        var panel = Find("Panel");
        stars = new SceneObject?[starsCount];
        for (var k = 1; k <= starsCount; k++)
        {
            var name = "Star/star" + k.ToString(CultureInfo.InvariantCulture);
            // The key is the 1-based rating that OnStarClick reads back, while the stars array is
            // 0-based.
            Find<UIButton>(panel, name)?.SetKey(k).OnClick(OnStarClick);
            stars[k - 1] = Find(panel, name + "/Image");
        }
        Find<UIButton>(panel, "exit")?.OnClick(_ => Close());
        btn_ok = Find<UIButton>(panel, "submit");
        btn_ok?.OnClick(OnOkClick);
    }

    public override void OnLanguage()
    {
        var panel = Find("Panel");
        DialogText.Set(panel, "title", DialogText.Get("RATE_TITLE"));
        DialogText.Set(panel, "desc", DialogText.Get("RATE_DESC"));
        DialogText.Set(panel, "submit/Text", DialogText.Get("Submit"));
    }

    public override void OnShow()
    {
        // Lights the stars without touching point, so it relies on a new instance whose point is
        // still 5.
        foreach (var star in stars) star?.SetActive(true);
    }

    public void OnStarClick(UIButton btn) => Rate(btn.Key);

    /// <summary>Lights stars 1 … k.</summary>
    public void Rate(int k)
    {
        // Keys outside 1 to starsCount would index past the array; tapping the current rating
        // changes nothing, so a rating never drops to zero.
        if (k < 1 || k > starsCount || k == point) return;
        if (k > point)
        {
            for (var i = point; i < k; i++) stars[i]?.SetActive(true);
        }
        else
        {
            // Going from 5 to 3 switches off indexes 3 and 4, the fourth and fifth stars; going
            // back to 4 lights index 3 again.
            for (var i = k; i < point; i++) stars[i]?.SetActive(false);
        }
        point = k;
        Log.Info("rating: " + k.ToString(CultureInfo.InvariantCulture));
    }

    public void OnOkClick(object? obj)
    {
        if (point == starsCount) Utils.GotoRate();
        Utils.Upload103("fb_rate_click", string.Empty, point.ToString(CultureInfo.InvariantCulture));
        Close();
        Common.GameCore.UIMgr.GetView<RateFeedbackDialog>().Open();
        // Set for any submitted rating, but not when the dialog is left through "exit".
        PlayerPrefsMgr.Instance.HasRate = true;
    }

    public override void AfterClose()
    {
        base.AfterClose();
        Common.GameCore.UIMgr.DelView<RateDialog>();
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        stars = [];
        btn_ok = null;
    }
}
