using System.Globalization;
using GameButton = NexaExtension.UIButton;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using Ringspire.Game.Flow;

/// <summary>
/// The cash reward of a claimed daily task: pays one ladder draw when shown and may offer to pay
/// it again for a rewarded video. Each showing pays once, and its double at most once, whatever
/// the taps or how late the video answers.
/// </summary>
public sealed class CashRewardView : Dialog
{
    /// <summary>How much every canvas inside the view is raised, so it draws over the level's screens.</summary>
    public const int LayerRaise = 40;

    private Image? rewardIcon;
    private Text? rewardText;
    private GameButton? mask;
    private SceneObject? bonus;
    private SceneObject? reward;

    public int m_cfg;
    public bool m_bDouble;
    public int bonusStep;
    public float last_cashValue;

    // Each showing is one payout; a video answer only doubles the showing that asked for it.
    private int m_showing;
    private bool m_videoPending;

    public override string Path => "UI/CashRewardView";

    public void Open(int cfg, bool bDouble)
    {
        m_cfg = cfg;
        m_bDouble = bDouble;
        Open();
    }

    public override void Init()
    {
        AdjustLayer();
        var panel = Find("Panel");
        reward = Find(panel, "Reward");
        rewardIcon = Find<Image>(reward, "icon_money");
        rewardText = Find<Text>(reward, "icon_money/Text");
        bonus = Find(panel, "Bonus");
        mask = Find<GameButton>(panel, "Mask");
        mask?.OnClick(_ => OnMaskClick());
        RewardDisplay.BindOffer(bonus, OnTake, OnNoThanks);
    }

    public override void OnLanguage() => RewardDisplay.LabelOffer(bonus);

    public override void OnShow()
    {
        m_showing++;
        m_videoPending = false;
        bonusStep = 0;
        if (mask is not null) mask.Interactable = true;
        bonus?.SetActive(false);
        var amount = CashModel.Instance.GetCash2Add();
        Pay(amount);
        PlayerPrefsMgr.Instance.GotCashCount += 1;
        last_cashValue = amount;
        ShowAmount(amount);
    }

    public void OnMaskClick()
    {
        if (!m_bDouble || bonusStep > 0)
        {
            Close();
            return;
        }
        if (mask is not null) mask.Interactable = false;
        bonus?.SetActive(true);
    }

    public void OnTake()
    {
        // One video per showing: further taps while it plays, or after the double, do nothing.
        if (m_videoPending || bonusStep > 0 || !m_bDouble) return;
        m_videoPending = true;
        var showing = m_showing;
        var amount = last_cashValue;
        GameControl.Instance.WatchVideo(result => OnVideoResult(showing, amount, result));
    }

    public void OnNoThanks()
    {
        if (m_videoPending) return;
        Utils.Upload103("fb_doublereward_click", "nothanks");
        Close();
    }

    public override void OnClose() { }

    public override void OnDestroy()
    {
        rewardIcon = null;
        rewardText = null;
        mask = null;
        bonus = reward = null;
    }

    private void OnVideoResult(int showing, float amount, string result)
    {
        if (showing != m_showing)
        {
            // The dialog was shown again meanwhile: the watched video still doubles its own reward.
            if (Watched(result)) Pay(amount);
            return;
        }
        m_videoPending = false;
        if (!Watched(result) || bonusStep > 0) return;
        bonusStep = 1;
        Pay(amount);
        bonus?.SetActive(false);
        if (mask is not null) mask.Interactable = true;
        reward?.SetActive(false);
        reward?.SetActive(true);
        ShowAmount(amount);
        Utils.Upload103("fb_doublereward_click", "take");
    }

    private static bool Watched(string result) =>
        int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0;

    private static void Pay(float amount) => RewardDisplay.Pay(amount);

    private void ShowAmount(float amount) => RewardDisplay.Show(rewardIcon, rewardText, amount, m_cfg == 0);

    private void AdjustLayer()
    {
        if (m_ViewObject is null) return;
        foreach (var canvas in m_ViewObject.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.SortingOrder += LayerRaise;
    }
}
