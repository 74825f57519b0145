using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using Ringspire.Game.Flow;
using Ringspire.Game.Flow.Dialogs;

/// <summary>
/// The level is complete: the title, in paying modes the reward (paid when the screen shows), an
/// offer to double it for a rewarded video, and on the next tap the next level with an
/// interstitial. A paying settlement takes three taps: reward, offer (take or decline), continue.
/// </summary>
public sealed class SettlementView : BaseView
{
    /// <summary>How much every canvas inside the view is raised, so its effects draw over the level.</summary>
    public const int LayerRaise = 60;

    public int m_levelNumber;
    public bool m_hasCash;
    public bool m_bDouble;
    public int bonusStep;
    public float last_cashValue;

    private Text? titleText;
    private GameButton? middleMask;
    private SceneObject? reward;
    private Image? rewardIcon;
    private Text? rewardText;
    private SceneObject? effectFg;
    private SceneObject? m_bonus;

    // Each showing pays once; a video answer doubles only the showing that asked for it.
    private int m_showing;
    private bool m_videoPending;

    public override string Path => "UI/SettlementView";

    public override EViewType ViewType => EViewType.Transition;

    public void Open(int levelNumber, bool hasCash, bool bDouble)
    {
        m_levelNumber = levelNumber;
        m_hasCash = hasCash;
        m_bDouble = bDouble;
        Open();
    }

    public override void Init()
    {
        AdjustLayer();
        Find<GameButton>("Mask")?.OnClick(_ => OnContinue());
        var middle = Find("Middle");
        titleText = Find<Text>(middle, "Title/bg_Title/Text");
        middleMask = Find<GameButton>(middle, "Mask");
        middleMask?.OnClick(_ => OnRewardTap());
        reward = Find("Reward");
        rewardIcon = Find<Image>(reward, "icon_money");
        rewardText = Find<Text>(reward, "icon_money/Text");
        effectFg = Find("Confetti - Heart PS");
        m_bonus = Find("Bonus");
        m_bonus?.SetActive(false);
        RewardDisplay.BindOffer(m_bonus, OnTake, OnNoThanks);
    }

    public override void OnLanguage()
    {
        var middle = Find("Middle");
        DialogText.Set(middle, "Title/bg_Title/Suffix", DialogText.Get("COMPLETED"));
        DialogText.Set(middle, "TipText", DialogText.Get("TOUCH_TO_NEXT"));
        RewardDisplay.LabelOffer(m_bonus);
    }

    public override void OnShow()
    {
        m_showing++;
        m_videoPending = false;
        bonusStep = 0;
        if (middleMask is not null) middleMask.Interactable = true;
        m_bonus?.SetActive(false);
        if (titleText is not null) titleText.Value = DialogText.Format("LEVEL_TITLE", m_levelNumber);
        if (GameModel.Instance.Mode != CashMode.Normal && m_hasCash)
        {
            ShowReward(true);
            var cashValue = CashModel.Instance.GetCash2Add();
            AddMoney(cashValue);
            var prefs = PlayerPrefsMgr.Instance;
            prefs.CashLevel += 1;
            prefs.GotCashCount += 1;
            ShowCash(cashValue);
            last_cashValue = cashValue;
        }
        else
        {
            ShowReward(false);
        }
    }

    public override void OnClose() { }

    public override void UpdateData(int code) { }

    public override void OnDestroy()
    {
        titleText = rewardText = null;
        middleMask = null;
        reward = effectFg = m_bonus = null;
        rewardIcon = null;
    }

    /// <summary>The reward panel and the button covering it come and go together.</summary>
    public void ShowReward(bool display)
    {
        middleMask?.SceneObject.SetActive(display);
        reward?.SetActive(display);
    }

    public void AddMoney(float cashValue)
    {
        RewardDisplay.Pay(cashValue);
    }

    public void ShowCash(float cashValue) => RewardDisplay.Show(rewardIcon, rewardText, cashValue, GameModel.Instance.Mode == CashMode.Cash);

    /// <summary>A tap on the reward: the double offer when it may be made, else the reward goes.</summary>
    public void OnRewardTap()
    {
        if (!m_bDouble || bonusStep != 0)
        {
            ShowReward(false);
            return;
        }
        m_bonus?.SetActive(true);
        if (middleMask is not null) middleMask.Interactable = false;
    }

    public void OnTake()
    {
        if (m_videoPending || bonusStep != 0) return;
        m_videoPending = true;
        var showing = m_showing;
        var amount = last_cashValue;
        GameControl.Instance.WatchVideo(result => OnVideoResult(showing, amount, result));
    }

    public void OnNoThanks()
    {
        if (m_videoPending) return;
        ShowReward(false);
        m_bonus?.SetActive(false);
        Utils.Upload103("fb_doublereward_click", "nothanks");
    }

    /// <summary>On to the next level, with an interstitial.</summary>
    public void OnContinue()
    {
        Close();
        GameControl.Instance.LoadLevel(m_levelNumber + 1);
        GameControl.Instance.PlayFullAd(m_levelNumber, string.Empty);
    }

    /// <summary>Every renderer and canvas inside the view draws above the level's own.</summary>
    public void AdjustLayer()
    {
        if (m_ViewObject is null) return;
        foreach (var canvas in m_ViewObject.GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.SortingOrder += LayerRaise;
    }

    private void OnVideoResult(int showing, float amount, string result)
    {
        var watched = int.TryParse(result, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) && code > 0;
        if (showing != m_showing)
        {
            // A later settlement is up meanwhile: the watched video still doubles its own reward.
            if (watched) AddMoney(amount);
            return;
        }
        m_videoPending = false;
        if (!watched || bonusStep != 0) return;
        m_bonus?.SetActive(false);
        if (middleMask is not null) middleMask.Interactable = true;
        bonusStep = 1;
        reward?.SetActive(false);
        reward?.SetActive(true);
        AddMoney(amount);
        ShowCash(amount);
        Utils.Upload103("fb_doublereward_click", "take");
    }
}
