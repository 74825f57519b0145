using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;
using FrameworkUi = Common.GameCore.UIMgr;
using Ringspire.Game.Withdraw;

/// <summary>The screen's service selection, told to the service buttons, the cards and the screen.</summary>
public delegate void SelectPayType(int type);

/// <summary>
/// The withdrawal screen: the payment services of the player's currency in a row at the top and
/// the cash-out cards below, each in its state. Opened from the home screen's cash-out button.
/// </summary>
public sealed class WithdrawComponentView : Common.GameCore.MVC.FullView
{
    public const string PayItemPath = "Prefabs/WithdrawPayItem";
    public const string TaskItemPath = "Prefabs/WithdrawTaskItem";

    /// <summary>The most services listed once a campaign service has been put first.</summary>
    public const int MaxPayTypes = 8;

    public const string GuideMissingError = "WithDrawComponent：：根据索引获取不到对应的任务Item";

    public ScrollView? pay_scroller;
    public ScrollView? task_scroller;
    public UIButton? backBtn;
    public Toggle? checkToggle;
    public NewLinkText? LinkText;
    public SceneObject? payItmePrefab;
    public SceneObject? taskItemPrefab;
    public readonly List<WithdrawTaskItem> itemTasks = new();

    private WithdrawTaskItem? _lastTargetTaskItem;
    private Text? m_balanceText;
    private readonly SelectPayType m_selectHandler;
    private readonly UpdateGem m_balanceHandler;

    public WithdrawComponentView()
    {
        m_selectHandler = SelectPayTypeHandler;
        m_balanceHandler = UpdateBalance;
    }

    public override string Path => "Prefabs/WithdrawComponentView";
    public override Common.GameCore.EViewType ViewType => Common.GameCore.EViewType.Middle;

    // The screen's shared state belongs to the run, so a new run starts with no selection and no listeners.
    private static Shared State => Singleton<Shared>.Instance;

    /// <summary>Subscribers of the selection notice: the service buttons, the cards and the screen.</summary>
    public static SelectPayType? SelectPayTypeNotices { get => State.Notices; set => State.Notices = value; }

    /// <summary>The service chosen on the screen; kept while the screen is closed.</summary>
    public static int CurrentPayType { get => State.PayType; set => State.PayType = value; }

    /// <summary>A task was accepted since the screen was last shown.</summary>
    public static bool haveGetTask { get => State.GotTask; set => State.GotTask = value; }

    /// <summary>Tells every subscriber of the selection, in subscription order; one that fails does not stop the rest.</summary>
    public static void RaiseSelectPayType(int type)
    {
        if (SelectPayTypeNotices is not { } list) return;
        foreach (var subscriber in list.GetInvocationList())
        {
            try
            {
                ((SelectPayType)subscriber)(type);
            }
            catch (Exception e)
            {
                Log.Error($"withdraw notice SelectPayType subscriber failed: {e}");
            }
        }
    }

    /// <summary>
    /// The services listed for a currency: its own list, with the campaign's service put first when
    /// it names one (the list is then cut to <see cref="MaxPayTypes"/>). An empty list lists service 1
    /// so the screen always has a selection.
    /// </summary>
    public static List<int> PayTypesFor(int[] countryMethods, string? campaign)
    {
        var list = new List<int>(countryMethods.Length + 1);
        list.AddRange(countryMethods);
        var campaignType = ConstMethodType.GetMethodType((campaign ?? string.Empty).ToLowerInvariant());
        if (campaignType > 0)
        {
            list.Insert(0, campaignType);
            if (list.Count > MaxPayTypes) list.RemoveAt(list.Count - 1);
        }
        if (list.Count == 0)
        {
            Log.Error("withdraw: the currency lists no payment service; offering service 1");
            list.Add(1);
        }
        return list;
    }

    public override void Init()
    {
        var panel = Find("Panel");
        pay_scroller = Find<ScrollView>(panel, "pay_scroller");
        task_scroller = Find<ScrollView>(panel, "task_scroller");
        backBtn = Find<UIButton>(panel, "backBtn");
        checkToggle = Find<Toggle>(panel, "CheckToggle");
        LinkText = Find<NewLinkText>(panel, "LinkText");
        m_balanceText = Find<Text>(panel, "TopBar/Balance/Text", ignoreError: true);
        LinkText?.onHrefClick.AddListener(OnLinkClick);
        payItmePrefab = Common.GameCore.ResMgr.Instance.LoadPrefab(PayItemPath);
        taskItemPrefab = Common.GameCore.ResMgr.Instance.LoadPrefab(TaskItemPath);
        if (payItmePrefab is null) Log.ContentError($"{PayItemPath} is missing: the screen lists no service");
        if (taskItemPrefab is null) Log.ContentError($"{TaskItemPath} is missing: the screen lists no card");
        backBtn?.OnClick(_ => Close());
        SelectPayTypeNotices += m_selectHandler;

        var controller = WithdrawController.Instance;
        var methods = controller.GetCurrencyCfg()?.CountryMethods ?? [];
        var payTypes = PayTypesFor(methods, controller.Campaign);
        CurrentPayType = payTypes[0];
        if (pay_scroller?.Content is { } payList && payItmePrefab is not null)
        {
            for (var i = 0; i < payTypes.Count; i++)
            {
                var item = Instantiator.Instantiate(payItmePrefab, payList);
                item.Name = "WithdrawPayItem_" + (i + 1);
                item.GetComponent<WithdrawPayItem>()?.SetData(payTypes[i]);
            }
        }

        itemTasks.Clear();
        if (task_scroller?.Content is { } cardList && taskItemPrefab is not null)
        {
            var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();
            for (var i = cards.Length - 1; i >= 0; i--)
            {
                var row = cards[i];
                if (Array.IndexOf(controller.ShowTypeList, row.showType) < 0) continue;
                var card = Instantiator.Instantiate(taskItemPrefab, cardList);
                card.Name = "WithdrawTaskItem_" + row.id;
                if (card.GetComponent<WithdrawTaskItem>() is not { } item)
                {
                    Log.ContentError($"{TaskItemPath} carries no WithdrawTaskItem");
                    continue;
                }
                item.SetData(row);
                itemTasks.Add(item);
            }
        }
    }

    public override void OnLanguage()
    {
        base.OnLanguage();
        var panel = Find("Panel");
        if (Find<Text>(panel, "TopBar/Title", ignoreError: true) is { } title) title.Value = ConfigMgr.Instance.GetMessage("cash_out");
        if (Find<Text>(panel, "MethodLabel", ignoreError: true) is { } label) label.Value = ConfigMgr.Instance.GetMessage("choose_method");
        if (LinkText is not null) LinkText.Value = "<a href=1>" + ConfigMgr.Instance.GetMessage("agree") + "</a>";
        foreach (var item in itemTasks) item.OnLanguage();
    }

    public override void OnShow()
    {
        RaiseSelectPayType(CurrentPayType);
        haveGetTask = false;
        _lastTargetTaskItem?.HideGuide();
        WithdrawController.UpdateGemNotice -= m_balanceHandler;
        WithdrawController.UpdateGemNotice += m_balanceHandler;
        UpdateBalance();
    }

    public override void UpdateData(int code) { }

    public override void OnClose()
    {
        WithdrawController.UpdateGemNotice -= m_balanceHandler;
        WithdrawController.Instance.RaiseCloseWithdrawComponent(haveGetTask);
    }

    public override void OnDestroy()
    {
        WithdrawController.UpdateGemNotice -= m_balanceHandler;
        SelectPayTypeNotices -= m_selectHandler;
        itemTasks.Clear();
        _lastTargetTaskItem = null;
        m_balanceText = null;
    }

    /// <summary>Opens the screen with the pointing finger on the card of table position <paramref name="index"/>.</summary>
    public void OpenWithGuide(int index)
    {
        Open();
        var list = task_scroller?.Content;
        var position = (list?.ChildCount ?? 0) - 1 - index;
        var item = list is not null && position >= 0 && position < list.ChildCount
            ? list.GetChild(position).SceneObject.GetComponent<WithdrawTaskItem>()
            : null;
        if (item is null || !item.IsAlive)
        {
            Log.Error(GuideMissingError);
            return;
        }
        _lastTargetTaskItem?.HideGuide();
        item.SetGuide();
        _lastTargetTaskItem = item;
    }

    public void SelectPayTypeHandler(int type) => CurrentPayType = type;

    /// <summary>The agreement line's link opens the rules.</summary>
    private static void OnLinkClick(string href) => FrameworkUi.GetView<WithdrawInstructionDialog>().Open();

    private void UpdateBalance()
    {
        if (m_balanceText is null || !m_balanceText.IsAlive) return;
        var gem = WithdrawController.Instance.Gem;
        m_balanceText.Value = WithdrawText.LocalAmount(float.IsFinite(gem) ? gem : 0f);
    }

    internal sealed class Shared
    {
        public SelectPayType? Notices;
        public int PayType;
        public bool GotTask;
    }
}
