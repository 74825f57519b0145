/*
 * Keeps one cash-out card in step with its stored record, the shared task progress and the
 * player's balance. SetData binds the view nodes, takes the card's row and draws it; OnStart then
 * subscribes to the controller's notices, nearly all of which lead back to UpdateTaskView. That
 * method alone chooses the state, fills the matching panel and switches the other three off.
 * Between notices, OnFixedUpdate refreshes only the deadline or queue text. The chosen service
 * travels separately, through UpdatePayType and ShowService, and is frozen while the card holds a
 * task.
 */
using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using FrameworkUi = Common.GameCore.UIMgr;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.Withdraw;

/// <summary>
/// One cash-out card: its price in local currency and, by state, the balance still to collect,
/// the cash-out button, the task's deadline or the request's place in the queue.
/// </summary>
public sealed class WithdrawTaskItem : Component
{
    /// <summary>A card's state on the screen.</summary>
    public enum TaskState
    {
        /// <summary>
        /// No task held and the balance is below the card's need.
        /// </summary>
        UnActive = 0,
        /// <summary>
        /// No task held and the balance has reached the card's need, so the cash-out button shows.
        /// </summary>
        Active = 1,
        /// <summary>
        /// A task is held, its row was found, and the task progress is still below the task's need.
        /// </summary>
        Progress = 2,
        /// <summary>
        /// A task is held and its need is met, or no row was found for it.
        /// </summary>
        Processing = 3,
    }

    public const string BgAtlas = "Altas/CollectionNew";
    public const string BgWaiting = "cashout_bg_label_blue";
    public const string BgProgress = "cashout_bg_label_purple";
    public const string BgProcessing = "cashout_bg_label_green";
    public const string DeadlineColour = "#ff8400";
    public const string QueueColour = "#ffc000";

    /// <summary>
    /// Only this type is written with the currency symbol in UpdateBalanceView; MoneyIcon gives it
    /// the Gem sprite.
    /// </summary>
    private const int CashMoneyType = 2;

    public Image? BgImg;
    public Image? payIcon;
    public UIButton? cashBtn;
    public Text? priceLb;
    /// <summary>
    /// The deadline text of the Progress panel. ProgressLabel, which differs only in its capital,
    /// holds the "5/20" count.
    /// </summary>
    public Text? progressLabel;
    public Text? processingLabel;
    public Image? UnActPriceIcon;
    public Image? ActPriceIcon;
    public Slider? progressSlider;
    public SceneObject? UnActive;
    public SceneObject? Active;
    public SceneObject? Progress;
    public SceneObject? Processing;
    /// <summary>
    /// Despite its name this bar sits in the UnActive panel and shows how much of the needed
    /// balance is there.
    /// </summary>
    public Slider? ActiveProgress;
    public Text? ActProgressLabel;
    public Text? ProgressLabel;
    public SceneObject? GuideObject;

    // Money-type icons, set in the card template.
    public Sprite? Coin;
    public Sprite? Gem;
    public Sprite? Sprite_777;
    public Sprite? ABCSprite;
    public Sprite? Other_1;
    public Sprite? Other_2;

    public float _timer;

    private CardCfg? _cardCfg;
    private TaskCfg? _taskCfg;
    private WithdrawTaskData? _taskData;
    private int _currentPayType;
    /// <summary>
    /// Written only by UpdateTaskView; the service lock and the once-a-second refresh both depend
    /// on it.
    /// </summary>
    private TaskState _currentState;
    private bool m_bound;
    private bool m_subscribed;
    private bool m_reportedBadBalance;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that were added. Each notice has
    /// its own delegate type, hence one field apiece even where the handler is shared.
    /// </summary>
    private SelectPayType? m_onSelect;
    private UpdateCoin? m_onCoin;
    private UpdateGem? m_onGem;
    private UpdateSpecMoney1? m_onSpec1;
    private UpdateSpecMoney2? m_onSpec2;
    private UpdateOther1? m_onOther1;
    private UpdateOther2? m_onOther2;
    private UpdateTaskProgress? m_onProgress;
    private UpdateTaskItem? m_onTaskItem;
    private TaskTimeOut? m_onTimeOut;

    public CardCfg? Card => _cardCfg;
    public TaskCfg? Task => _taskCfg;
    public WithdrawTaskData? Record => _taskData;
    public int CurrentPayType => _currentPayType;
    public TaskState State => _currentState;

    protected override void OnCreate() => Bind();

    /// <summary>Shows card <paramref name="cardCfg"/>; called right after the card is made.</summary>
    public void SetData(CardCfg cardCfg)
    {
        // Whichever of OnCreate and SetData comes first does the binding; the later call returns
        // at once.
        Bind();
        // Subscribed here and not in OnStart, so the card hears a service selection as soon as it
        // has data. The null test keeps a second SetData from subscribing twice.
        if (m_onSelect is null)
        {
            m_onSelect = UpdatePayType;
            WithdrawComponentView.SelectPayTypeNotices += m_onSelect;
        }
        _cardCfg = cardCfg;
        _taskData = WithdrawPrefs.Instance.GetWithdrawTask(cardCfg.id);
        if (priceLb is not null) priceLb.Value = WithdrawText.LocalAmount(cardCfg.price);
        var icon = MoneyIcon(cardCfg.moneyType);
        SetIcon(UnActPriceIcon, icon);
        SetIcon(ActPriceIcon, icon);
        // Must come before the test below, which needs the state worked out for this card and not
        // the previous one.
        UpdateTaskView();
        // Cards without a task are skipped here; they get their service from UpdatePayType.
        if (_currentState is TaskState.Progress or TaskState.Processing)
        {
            // The service was fixed when the task was accepted; a card without one keeps the selection.
            var stored = WithdrawPrefs.Instance.GetCachePayType(cardCfg.id);
            ShowService(stored > 0 ? stored : WithdrawComponentView.CurrentPayType);
        }
    }

    protected override void OnStart()
    {
        // Keeps a repeated start from doubling the notices and the click handler, while the texts
        // are still refreshed.
        if (!m_subscribed)
        {
            m_subscribed = true;
            // A change to any balance or to the task progress can move the card to another state,
            // so these seven handlers all recompute the whole view.
            m_onCoin = UpdateTaskView;
            m_onGem = UpdateTaskView;
            m_onSpec1 = UpdateTaskView;
            m_onSpec2 = UpdateTaskView;
            m_onOther1 = UpdateTaskView;
            m_onOther2 = UpdateTaskView;
            m_onProgress = UpdateTaskView;
            m_onTaskItem = UpdateTaskItem;
            m_onTimeOut = TaskTimeOutHandler;
            WithdrawController.UpdateCoinNotice += m_onCoin;
            WithdrawController.UpdateGemNotice += m_onGem;
            WithdrawController.UpdateSpecMoney1Notice += m_onSpec1;
            WithdrawController.UpdateSpecMoney2Notice += m_onSpec2;
            WithdrawController.UpdateOther1Notice += m_onOther1;
            WithdrawController.UpdateOther2Notice += m_onOther2;
            WithdrawController.UpdateTaskProgressNotice += m_onProgress;
            WithdrawController.UpdateTaskitemNotice += m_onTaskItem;
            WithdrawController.TaskTimeOutNotice += m_onTimeOut;
            cashBtn?.OnClick(_ => OnClick());
        }
        OnLanguage();
    }

    protected override void OnDestroy()
    {
        // The screen's tree can be made again; its old cards must not keep hearing the notices.
        if (m_onSelect is not null) WithdrawComponentView.SelectPayTypeNotices -= m_onSelect;
        if (!m_subscribed) return;
        WithdrawController.UpdateCoinNotice -= m_onCoin;
        WithdrawController.UpdateGemNotice -= m_onGem;
        WithdrawController.UpdateSpecMoney1Notice -= m_onSpec1;
        WithdrawController.UpdateSpecMoney2Notice -= m_onSpec2;
        WithdrawController.UpdateOther1Notice -= m_onOther1;
        WithdrawController.UpdateOther2Notice -= m_onOther2;
        WithdrawController.UpdateTaskProgressNotice -= m_onProgress;
        WithdrawController.UpdateTaskitemNotice -= m_onTaskItem;
        WithdrawController.TaskTimeOutNotice -= m_onTimeOut;
        m_subscribed = false;
    }

    public void OnLanguage()
    {
        var messages = ConfigMgr.Instance;
        SetText("UnActive/descLb (1)", messages.GetMessage("accumulating"));
        SetText("Active/descLb (1)", messages.GetMessage("readycashout"));
        SetText("Active/cashBtn/descLb", messages.GetMessage("cash_out"));
        SetText("Progress/descLb1", messages.GetMessage("approval_need"));
        SetText("Processing/descLb1", messages.GetMessage("processing"));
    }

    /// <summary>Works the card's state out afresh from its record, its task, the task progress and the balance.</summary>
    public void UpdateTaskView()
    {
        if (_cardCfg is null) return;
        var prefs = WithdrawPrefs.Instance;
        // Read again each time, since accepting a task or a time-out changes the stored record
        // behind the card.
        _taskData = prefs.GetWithdrawTask(_cardCfg.id);
        if (!_taskData.HasTask)
        {
            // Drops the finished task's row, so Task reports none and UpdateDeadline has nothing
            // to write.
            _taskCfg = null;
            _currentState = CanActive() ? TaskState.Active : TaskState.UnActive;
            if (_currentState == TaskState.UnActive) UpdateBalanceView();
        }
        else
        {
            // HasTask is true from 0 upwards but only ids above 0 are looked up, so a record with
            // TaskId 0 has no row and goes to Processing.
            _taskCfg = _taskData.TaskId > 0 ? prefs.Tables.FindTask(_taskData.TaskId) : null;
            var progress = prefs.TaskProgress;
            // With a need of 20, a progress of 5 gives a bar of 0.25 and the text "5/20"; a
            // progress of 20 is no longer below it and puts the card in the queue.
            if (_taskCfg is not null && progress < _taskCfg.need)
            {
                _currentState = TaskState.Progress;
                SetBar(progressSlider, (float)progress / _taskCfg.need);
                if (ProgressLabel is not null) ProgressLabel.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, _taskCfg.need);
                UpdateDeadline();
            }
            else
            {
                _currentState = TaskState.Processing;
                UpdateQueue();
            }
        }
        // The four tests compare one value, so exactly one panel is on. UnActive and Active share
        // a background.
        UnActive?.SetActive(_currentState == TaskState.UnActive);
        Active?.SetActive(_currentState == TaskState.Active);
        Progress?.SetActive(_currentState == TaskState.Progress);
        Processing?.SetActive(_currentState == TaskState.Processing);
        if (BgImg is not null) BgImg.Sprite = Common.GameCore.ResMgr.Instance.LoadSpriteWithAtlas(BgAtlas, BackgroundOf(_currentState));
    }

    public static string BackgroundOf(TaskState state) => state switch
    {
        TaskState.Progress => BgProgress,
        TaskState.Processing => BgProcessing,
        _ => BgWaiting,
    };

    /// <summary>The screen's selection reaches the card; a card with a task keeps the service it was accepted with.</summary>
    public void UpdatePayType(int type)
    {
        // A locked card ignores the selection, so the icon and the service passed on stay those of
        // the accepted request.
        if (_currentState is TaskState.Progress or TaskState.Processing) return;
        ShowService(type);
    }

    public void UpdateTaskItem(int itemIndex)
    {
        if (_cardCfg is not null && itemIndex == _cardCfg.id) UpdateTaskView();
    }

    /// <summary>The card's task ran out: it is free again and offers the service chosen on the screen now.</summary>
    public void TaskTimeOutHandler(int itemIndex)
    {
        if (_cardCfg is null || itemIndex != _cardCfg.id) return;
        // The order matters: until the view is recomputed the state is still Progress or
        // Processing, and UpdatePayType would return without changing the service.
        UpdateTaskView();
        UpdatePayType(WithdrawComponentView.CurrentPayType);
    }

    /// <summary>
    /// A balance equal to the need is enough; a card without data is never active.
    /// </summary>
    public bool CanActive() => _cardCfg is not null && GetCurrentValue() >= _cardCfg.need;

    /// <summary>The balance the card is measured against; a balance that is not a finite number counts as 0.</summary>
    public float GetCurrentValue()
    {
        if (_cardCfg is null) return 0f;
        var value = WithdrawController.Instance.GetBalance(_cardCfg.moneyType);
        // Without this test a balance of positive infinity would pass CanActive and show the
        // cash-out button.
        if (float.IsFinite(value)) return value;
        // Reported once per card object, because the balance is read again on every notice.
        if (!m_reportedBadBalance)
        {
            m_reportedBadBalance = true;
            Log.Error($"withdraw: balance of money type {_cardCfg.moneyType} is {value.ToString(CultureInfo.InvariantCulture)}; card {_cardCfg.id} counts it as 0");
        }
        return 0f;
    }

    public void SetGuide() => GuideObject?.SetActive(true);

    public void HideGuide() => GuideObject?.SetActive(false);

    /// <summary>Cash-out pressed: the submit dialog opens for this card and its service.</summary>
    public void OnClick()
    {
        if (_cardCfg is null) return;
        HideGuide();
        // Fetched at the press, so the dialog gets the record as stored now and not the copy from
        // the last redraw.
        var record = WithdrawPrefs.Instance.GetWithdrawTask(_cardCfg.id);
        FrameworkUi.GetView<WithdrawSubmitDialog>().OpenData(record, _cardCfg, _currentPayType);
    }

    protected override void OnFixedUpdate()
    {
        // Only these two panels carry text that is refreshed without a notice.
        if (_currentState is not (TaskState.Progress or TaskState.Processing)) return;
        _timer += Runtime.Clock.FixedDeltaTime;
        if (_timer < 1f) return;
        if (_currentState == TaskState.Progress) UpdateDeadline();
        else UpdateQueue();
        // Reset to zero rather than reduced by one, so refreshes are at least a second apart and
        // any excess is dropped.
        _timer = 0f;
    }

    /// <summary>The balance still to collect: in local currency for cash cards, plain numbers otherwise.</summary>
    private void UpdateBalanceView()
    {
        if (_cardCfg is null) return;
        var balance = GetCurrentValue();
        string current, target;
        if (_cardCfg.moneyType == CashMoneyType)
        {
            var (symbol, ratio) = WithdrawText.Currency();
            // When set, the rate is left out but the symbol stays. For a balance of 5, a need of
            // 20 and a rate of 2, the text reads 5/20 with it and 10/40 without, each number
            // behind the symbol.
            var raw = WithdrawController.Instance.ProgressWithoutCurrency;
            current = symbol + WithdrawText.Number(raw ? balance : ratio * balance);
            target = symbol + (raw ? _cardCfg.need.ToString(CultureInfo.InvariantCulture) : WithdrawText.Number(ratio * _cardCfg.need));
        }
        else
        {
            current = WithdrawText.Number(balance);
            target = _cardCfg.need.ToString(CultureInfo.InvariantCulture);
        }
        if (ActProgressLabel is not null) ActProgressLabel.Value = current + "/" + target;
        // Uses the unconverted numbers, as the rate would cancel out: 5 of 20 is 0.25 in any
        // currency. A need of 0 or less shows a full bar instead of dividing.
        SetBar(ActiveProgress, _cardCfg.need > 0 ? balance / _cardCfg.need : 1f);
    }

    /// <summary>The task's time left; left as it is once the deadline has passed (the module's check clears the task).</summary>
    private void UpdateDeadline()
    {
        if (_taskData is null || _taskCfg is null || progressLabel is null) return;
        // A timeLimit of 7200 with one hour gone leaves 3,600,000 ms, written "01h 00m 00s".
        var remaining = WithdrawText.Remaining(_taskData.TaskStartTime, _taskCfg.timeLimit, WithdrawText.NowMs());
        if (remaining <= 0) return;
        progressLabel.Value = ConfigMgr.Instance.GetMessageFormat("task_des",
            "<color=" + DeadlineColour + ">" + _taskCfg.need.ToString(CultureInfo.InvariantCulture) + "</color>",
            "<color=" + DeadlineColour + ">" + WithdrawText.Duration(remaining) + "</color>");
    }

    private void UpdateQueue()
    {
        if (_cardCfg is null || processingLabel is null) return;
        // Asked for by card id on each call, so the label follows the position the store gives at
        // that moment.
        var position = WithdrawPrefs.Instance.GetTaskProcessing(_cardCfg.id);
        processingLabel.Value = ConfigMgr.Instance.GetMessageFormat("line_up",
            "<color=" + QueueColour + ">" + position.ToString(CultureInfo.InvariantCulture) + "</color>");
    }

    private void ShowService(int type)
    {
        // Stored even when there is no icon to draw, because OnClick hands this value to the
        // submit dialog.
        _currentPayType = type;
        if (payIcon is not null) payIcon.Sprite = WithdrawPayItem.ServiceIcon(type);
    }

    /// <summary>
    /// An unknown type gives null, as does a sprite left unset in the template; SetIcon then hides
    /// the image.
    /// </summary>
    private Sprite? MoneyIcon(int moneyType) => moneyType switch
    {
        1 => Coin,
        2 => Gem,
        3 => Sprite_777,
        4 => ABCSprite,
        5 => Other_1,
        6 => Other_2,
        _ => null,
    };

    private static void SetIcon(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(sprite is not null);
    }

    private static void SetBar(Slider? bar, float fraction)
    {
        if (bar is null) return;
        // Balances and progress can lie outside the range: 30 of 20 shows as 1, a negative value
        // as 0, and a fraction that is not finite as an empty bar.
        bar.SetValueWithoutNotify(float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f);
    }

    private void SetText(string path, string value)
    {
        // A path with no text node is passed over, so a card template may lack some of these
        // labels.
        if (ViewLookup.Find<Text>(SceneObject, path) is { } text) text.Value = value;
    }

    private void Bind()
    {
        if (m_bound) return;
        // Set before the lookups, so the search happens once; a node not found then stays null,
        // which is why its users test for null.
        m_bound = true;
        var go = SceneObject;
        // References already assigned are kept, and only the empty ones are looked up by path
        // under this card.
        BgImg ??= ViewLookup.Find<Image>(go, "BgImg");
        payIcon ??= ViewLookup.Find<Image>(go, "Image/payIcon");
        cashBtn ??= ViewLookup.Find<UIButton>(go, "Active/cashBtn");
        priceLb ??= ViewLookup.Find<Text>(go, "Image/price");
        progressLabel ??= ViewLookup.Find<Text>(go, "Progress/descLb2");
        processingLabel ??= ViewLookup.Find<Text>(go, "Processing/descLb2");
        UnActPriceIcon ??= ViewLookup.Find<Image>(go, "UnActive/priceIcon");
        ActPriceIcon ??= ViewLookup.Find<Image>(go, "Active/cashBtn/priceIcon (1)");
        progressSlider ??= ViewLookup.Find<Slider>(go, "Progress/Progress");
        UnActive ??= ViewLookup.Find(go, "UnActive");
        Active ??= ViewLookup.Find(go, "Active");
        Progress ??= ViewLookup.Find(go, "Progress");
        Processing ??= ViewLookup.Find(go, "Processing");
        ActiveProgress ??= ViewLookup.Find<Slider>(go, "UnActive/waitProgress");
        ActProgressLabel ??= ViewLookup.Find<Text>(go, "UnActive/waitProgress/descLb");
        ProgressLabel ??= ViewLookup.Find<Text>(go, "Progress/Progress/Text");
        GuideObject ??= ViewLookup.Find(go, "Effect_Finger");
    }
}
