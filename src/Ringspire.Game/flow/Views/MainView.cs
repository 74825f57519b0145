/*
 * Runs the home screen: it draws the level row, opens the side features and starts play on a tap.
 * Init binds widgets and click handlers, OnShow repaints and subscribes to balance and withdrawal
 * task notices, and OnClose drops those subscriptions. Drawing the level row also writes the
 * reward mode into GameModel, so it is more than a repaint. Task notices lead through
 * UpdateLevelTip to ShowTaskTip, which fills the bubble and starts two routines that hand over to
 * each other to hide and show it. OnDestroy stops these routines and clears the bound widgets and
 * the remembered task.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;
using GameButton = NexaExtension.UIButton;
using GameLinkText = NexaExtension.LinkText;
using Ringspire.Game.Flow;
using Ringspire.Game.Flow.Dialogs;
using Ringspire.Game.Flow.Views;
using Ringspire.Game.UI.Shared;

/// <summary>
/// The home screen over a freshly loaded level: the balance, the row of five levels with the reward
/// mode of the current one, the side features and a tap anywhere to play. Every showing fixes the
/// reward mode of the level about to be played.
/// </summary>
public sealed class MainView : FullView
{
    /// <summary>
    /// Also the offset between the two halves of the row's children: 0 to 4 are the progress
    /// markers, 5 to 9 the level icons.
    /// </summary>
    public const int LevelsInRow = 5;
    public const int CurrentLevelFontSize = 66;
    public const int OtherLevelFontSize = 50;
    public const float TipShowSeconds = 3f;
    public const float TipHideSeconds = 60f;
    public const int LuckyPuzzleId = 2001;

    private const float TapPulseScale = 1.08f;
    private const float TapPulseSeconds = 0.7f;

    private Text? m_cashText;
    private Text? m_pointText;
    private Transform? levelBlock;
    private SceneObject? levelTip;
    private Text? m_levelTipText;
    private Transform? m_tapText;
    /// <summary>
    /// Together with m_taskCfg this remembers what the bubble last showed, compared by reference in
    /// ShowTaskTip to skip repeated work.
    /// </summary>
    private CardCfg? m_awardCfg;
    private TaskCfg? m_taskCfg;
    /// <summary>
    /// The hide and show routines start each other, so both handles are kept and both must be
    /// stopped to end the cycle.
    /// </summary>
    private Routine? tipHideCo;
    private Routine? tipShowCo;

    /// <summary>
    /// These four delegates are created once in the constructor, so OnShow adds and OnClose removes
    /// the very same instances.
    /// </summary>
    private readonly CreateNewTask m_onCreateNewTask;
    private readonly TaskTimeOut m_onTaskTimeOut;
    private readonly UpdateTaskProgress m_onUpdateTaskProgress;
    private readonly CloseWithdrawComponent m_onWithdrawClosed;

    public MainView()
    {
        m_onCreateNewTask = UpdateLevelText;
        m_onTaskTimeOut = withdrawItemUpdate;
        m_onUpdateTaskProgress = UpdateLevelText;
        m_onWithdrawClosed = OnWithdrawComponentClosed;
    }

    public override string Path => "UI/MainView";
    public override bool IsHome => true;

    /// <summary>The withdrawal card and task the bubble shows, if any.</summary>
    internal (CardCfg? Card, TaskCfg? Task) ShownTask => (m_awardCfg, m_taskCfg);

    public override void Init()
    {
        // Read once while binding; it decides below whether the Help and CashOut buttons stay
        // visible.
        var cashSide = GiftCardABTest.Instance.bSwitch;

        var ads = Find("Ads");
        ads?.SetActive(H5AdsABTest.Instance.bSwitch);
        ads?.GetComponent<GameButton>()?.OnClick(_ => NexaToPlatform.OpenOKSpinInteractive());

        Find<GameButton>("Overlay")?.OnClick(_ =>
        {
            GameControl.Instance.StartGame();
            Close();
        });

        var topBar = Find("TopBar");
        Find<GameButton>(topBar, "Setting")?.OnClick(_ =>
        {
            UIMgr.Instance.GetView<SettingView>().Open();
            Utils.Upload103("fb_home_click", "setting");
        });
        m_cashText = BalanceWidget.Bind(topBar, OnCashClick, OnPointClick);
        levelBlock = Find<Transform>(topBar, "LevelBlock");

        m_tapText = Find<Transform>("TapText");

        var btnList = Find("BtnList");
        Find<GameButton>(btnList, "Help")?.OnClick(_ => LaterScreens.Open(LaterScreens.PuzzlePrizesView));
        // Hands over the callback that pays out prizes. OnPrizeReward is static, so it uses none
        // of this view's widgets.
        PrizesModel.Instance.InitPrizesModel(OnPrizeReward);

        Find<GameButton>(btnList, "CashOut")?.OnClick(_ =>
        {
            Utils.Upload103("fb_home_click", "cashout");
            LaterScreens.Open(LaterScreens.WithdrawComponentView);
        });
        levelTip = Find(btnList, "CashOut/Bubble");
        m_levelTipText = Find<Text>(levelTip, "Text");

        Find<GameButton>(btnList, "Reward")?.OnClick(_ =>
        {
            LaterScreens.Open(LaterScreens.DailyTaskView);
            Utils.Upload103("fb_home_click", "reward");
        });

        // The task bubble sits under CashOut, so switching that button off hides the bubble with
        // it.
        if (!cashSide)
        {
            Find(btnList, "Help")?.SetActive(false);
            Find(btnList, "CashOut")?.SetActive(false);
        }

        Find<GameLinkText>("TermsOfUse")?.onHrefClick.AddListener(OnTermsClick);

        // Both test buttons get an empty handler and are switched off, and a layout without them
        // is accepted too.
        foreach (var test in (ReadOnlySpan<string>)["TestBtn", "TestLotteryBtn"])
        {
            var button = Find<GameButton>(test);
            button?.OnClick(static _ => { });
            button?.SceneObject.SetActive(false);
        }
    }

    public override void OnLanguage()
    {
        DialogText.Set(m_ViewObject, "TapText", DialogText.Get("TAP_TO_PLAY"));
        var btnList = Find("BtnList");
        DialogText.Set(btnList, "Help/Text", DialogText.Get("HELP"));
        DialogText.Set(btnList, "CashOut/Text", DialogText.Get("CASH OUT"));
        DialogText.Set(btnList, "Reward/Text", DialogText.Get("REWARD"));
        if (Find<GameLinkText>("TermsOfUse") is { } terms) terms.Value = DialogText.Get("USER_TERMS");
    }

    public override void OnShow()
    {
        UpdateCashText();
        UpdateLevelProgress();
        CurrencyModel.Instance.RegisterDataUpdate(this);
        MainControl.CreateNewTaskNotice += m_onCreateNewTask;
        MainControl.TaskTimeOutNotice += m_onTaskTimeOut;
        MainControl.UpdateTaskProgressNotice += m_onUpdateTaskProgress;
        MainControl.CloseWithdrawComponentNotice += m_onWithdrawClosed;
        // Not forced: if the task is the one already shown, the bubble and its timing are left as
        // they are.
        UpdateLevelTip(false);
        if (m_tapText is not null)
        {
            // The old tween is killed before the scale is reset, or it would go on writing its own
            // value. The new one swings from 1 to 1.08 and back, 0.7 s each way.
            m_tapText.KillTweens();
            m_tapText.LocalScale = Vector3.One;
            m_tapText.TweenScale(TapPulseScale, TapPulseSeconds).SetEase(EaseType.InOutSine).SetLoops(-1, LoopType.Yoyo).AsDecoration();
        }
    }

    public override void OnClose()
    {
        CurrencyModel.Instance.UnRegisterDataUpdate(this);
        MainControl.CreateNewTaskNotice -= m_onCreateNewTask;
        MainControl.TaskTimeOutNotice -= m_onTaskTimeOut;
        MainControl.UpdateTaskProgressNotice -= m_onUpdateTaskProgress;
        MainControl.CloseWithdrawComponentNotice -= m_onWithdrawClosed;
        // The pulse loops without end (-1), so it has to be killed here rather than left to
        // finish.
        m_tapText?.KillTweens();
    }

    public override void UpdateData(int code)
    {
        if (code == (int)ENotice.Cash) UpdateCashText();
    }

    public override void OnDestroy()
    {
        StopRoutine(tipHideCo);
        StopRoutine(tipShowCo);
        tipHideCo = tipShowCo = null;
        m_cashText = m_pointText = m_levelTipText = null;
        levelBlock = m_tapText = null;
        levelTip = null;
        // With the remembered pair cleared, the next ShowTaskTip cannot return early and fills the
        // newly bound text even for the same task.
        m_awardCfg = null;
        m_taskCfg = null;
    }

    public void UpdateCashText() => BalanceWidget.Show(m_cashText);

    /// <summary>The group of five levels holding the stored level: passed, current and later ones.</summary>
    public void UpdateLevelProgress()
    {
        // Both early returns come before the loop, so in these cases GameModel keeps the mode it
        // had.
        if (levelBlock is null) return;
        if (levelBlock.ChildCount < 2 * LevelsInRow)
        {
            Log.ContentError($"MainView: the level row has {levelBlock.ChildCount} children, {2 * LevelsInRow} expected");
            return;
        }
        var current = PlayerPrefsMgr.Instance.LevelNumber;
        // Integer division finds the group's first level. Level 7 gives 6 / 5 * 5 + 1 = 6, so the
        // row shows 6 to 10; level 5 gives 1 and level 10 still gives 6. Subtracting 1 first keeps
        // multiples of five in their own group.
        var first = (current - 1) / LevelsInRow * LevelsInRow + 1;
        // The same switch that governs the cash side picks the mode, so the result here is Cash or
        // Point, never Normal.
        var mode = GiftCardABTest.Instance.bSwitch ? CashMode.Cash : CashMode.Point;
        for (var index = 0; index < LevelsInRow; index++)
        {
            var p = first + index;
            // With level 7 current, the markers of 6 and 7 are on and those of 8, 9 and 10 are
            // off.
            levelBlock.GetChild(index).SceneObject.SetActive(p <= current);

            var icon = levelBlock.GetChild(index + LevelsInRow).SceneObject;
            var image = icon.GetComponent<Image>();
            // Only the image component is disabled on a passed level, not the icon's object, so
            // its number can still be written and shown.
            if (image is not null) image.Enabled = p >= current;
            var label = ViewLookup.Find<Text>(icon, "Text");
            if (label is not null) label.Value = p.ToString(CultureInfo.InvariantCulture);

            var cashBadge = ViewLookup.Find(icon, "Cash");
            var pointBadge = ViewLookup.Find(icon, "Point");
            // Passed levels need no sprite or badge. The badges are switched off explicitly
            // because the same five slots are reused when the group changes.
            if (p < current)
            {
                SetFontSize(label, OtherLevelFontSize);
                cashBadge?.SetActive(false);
                pointBadge?.SetActive(false);
                continue;
            }
            if (image is not null)
            {
                image.Sprite = ResMgr.Instance.LoadSpriteWithAtlas(GameAtlas.Main, p == current ? "yellow_level_icon_big" : "blue_level_icon");
                image.SetNativeSize();
            }
            SetFontSize(label, p == current ? CurrentLevelFontSize : OtherLevelFontSize);
            cashBadge?.SetActive(mode == CashMode.Cash);
            pointBadge?.SetActive(mode == CashMode.Point);
            // Called for the current level and the later ones, but the check inside lets only the
            // current one set the mode.
            TrySetGameMode(p, current, mode);
        }
    }

    public void TrySetGameMode(int level, int levelNumber, CashMode mode)
    {
        if (level == levelNumber) GameModel.Instance.Mode = mode;
    }

    /// <summary>The bubble tells the withdrawal task being worked on; without one (or without the cash side) it hides.</summary>
    public void UpdateLevelTip(bool force)
    {
        // The switch is tested first, so the task is not even asked for when the cash side is off.
        if (GiftCardABTest.Instance.bSwitch
            && MainControl.Instance.GetCurrentWithdrawTask(out var card, out var task)
            && card is not null && task is not null)
        {
            ShowTaskTip(card, task, force);
            return;
        }
        levelTip?.SetActive(false);
    }

    public void ShowTaskTip(CardCfg awardCfg, TaskCfg taskCfg, bool force)
    {
        // Progress notices can repeat the same card and task; returning here keeps them from
        // restarting the 3 s and 60 s waits. force skips this check.
        if (!force && ReferenceEquals(awardCfg, m_awardCfg) && ReferenceEquals(taskCfg, m_taskCfg)) return;
        m_awardCfg = awardCfg;
        m_taskCfg = taskCfg;
        levelTip?.SetActive(true);
        if (m_levelTipText is not null)
        {
            var local = LocalCurrencyModel.Instance;
            // "0.##": the plain number text of a converted price shows the binary fraction (9.200000000000001).
            var amount = local.GetCurrencySymbol("$") + local.GetCurrencyValue(awardCfg.price).ToString("0.##", CultureInfo.InvariantCulture);
            // The message is given the task's need as {0} and the formatted price as {1}, so its
            // wording must use them in that sense.
            m_levelTipText.Value = string.Format(CultureInfo.CurrentCulture, ConfigMgr.Instance.GetMessage("level_goal_tip"), taskCfg.need, amount);
        }
        // Either routine may be the one waiting, so both are stopped. Otherwise the old cycle
        // would run beside the new one and switch the bubble at the wrong moments.
        StopRoutine(tipHideCo);
        StopRoutine(tipShowCo);
        tipShowCo = null;
        tipHideCo = StartRoutine(HideLevelTaskTip());
    }

    /// <summary>The bubble stays 3 s, then hides for 60 s, and so on.</summary>
    public IEnumerator HideLevelTaskTip()
    {
        yield return new WaitSeconds(TipShowSeconds);
        levelTip?.SetActive(false);
        // Starting the other routine as the last step keeps the cycle going, one full round taking
        // 63 s. The handle is stored so that ShowTaskTip and OnDestroy can stop it.
        tipShowCo = StartRoutine(ShowLevelTaskTip());
    }

    public IEnumerator ShowLevelTaskTip()
    {
        yield return new WaitSeconds(TipHideSeconds);
        levelTip?.SetActive(true);
        tipHideCo = StartRoutine(HideLevelTaskTip());
    }

    public void UpdateLevelText() => UpdateLevelTip(false);

    /// <summary>
    /// The index is not needed, because UpdateLevelTip asks for the current task afresh.
    /// </summary>
    public void withdrawItemUpdate(int itemindex) => UpdateLevelTip(false);

    public void OnWithdrawComponentClosed(bool haveGetTask)
    {
        // Forced, so the text is rebuilt and the bubble reappears for a full 3 s even if the card
        // and task are unchanged.
        if (haveGetTask) UpdateLevelTip(true);
    }

    public void OnCashClick()
    {
        Utils.Upload103("fb_home_click", "cash");
        NexaToPlatform.OpenDerizIdo();
    }

    public void OnPointClick()
    {
        Utils.Upload103("fb_home_click", "token");
        NexaToPlatform.OpenDerizIdo();
    }

    public void OnTermsClick(string term)
    {
        // The clicked link's text is only logged; the same terms page opens whichever link it was.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "href: {0}", term));
        Utils.OpenTermsAndService();
        Utils.Upload103("fb_home_click", "termsofuse");
    }

    /// <summary>A debug action: the level ends as if won.</summary>
    public void CheatFinishLevel() => GameControl.Instance.CheatWin();

    /// <summary>The prize model's reward: the Lucky Puzzle pays its configured amount as cash; other goods pay nothing here.</summary>
    private static void OnPrizeReward(int goodsId, int num)
    {
        // Other goods leave before the configuration lookup, so they neither pay nor log an error.
        if (goodsId != LuckyPuzzleId) return;
        if (ConfigMgr.Instance.GetConfig<PuzzleCfg>(LuckyPuzzleId) is not { } row)
        {
            Log.Error($"MainView: no puzzle row {LuckyPuzzleId}; the exchange pays nothing");
            return;
        }
        // The amount comes from the configuration row, and the balance is raised through the model
        // rather than by drawing it here.
        CurrencyModel.Instance.Cash += row.rewardNum;
    }

    private static void SetFontSize(Text? label, int size)
    {
        if (label is null) return;
        label.FontSize = size;
        // The fitting limit follows the font size, so a label that grows from 50 to 66 on becoming
        // current is not held at the old maximum.
        label.ResizeTextMaxSize = size;
    }
}
