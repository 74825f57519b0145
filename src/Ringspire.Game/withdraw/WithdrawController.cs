using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

/// <summary>
/// The withdrawal module's contract with its host: the host hands in the local currency, the card
/// kinds to list and the balances, and subscribes to the notices; the module tells the host when a
/// task is handed out, accepted, timed out or completed and when its screen closes.
/// </summary>
public sealed class WithdrawController
{
    public int Currency = 1;
    public int[] ShowTypeList = { 1 };
    public string Campaign = string.Empty;

    /// <summary>Show money-type-2 progress in raw balance units instead of local currency.</summary>
    public bool ProgressWithoutCurrency;

    private float _coin;
    private float _gem;
    private float _specMoney1;
    private float _specMoney2;
    private float _other1;
    private float _other2;

    // Subscriber lists belong to this run's instance, so a new run starts with none; the static
    // accessors below are the notice fields callers subscribe through.
    private UpdateCoin? m_updateCoin;
    private UpdateGem? m_updateGem;
    private UpdateSpecMoney1? m_updateSpecMoney1;
    private UpdateSpecMoney2? m_updateSpecMoney2;
    private UpdateOther1? m_updateOther1;
    private UpdateOther2? m_updateOther2;
    private UpdateTaskItem? m_updateTaskItem;
    private CreateNewTask? m_createNewTask;
    private TaskTimeOut? m_taskTimeOut;
    private UpdateTaskProgress? m_updateTaskProgress;
    private GetTaskCallBack? m_getTaskCallBack;
    private CloseWithdrawComponent? m_closeWithdrawComponent;

    public static WithdrawController Instance => Singleton<WithdrawController>.Instance;

    public static UpdateCoin? UpdateCoinNotice { get => Instance.m_updateCoin; set => Instance.m_updateCoin = value; }
    public static UpdateGem? UpdateGemNotice { get => Instance.m_updateGem; set => Instance.m_updateGem = value; }
    public static UpdateSpecMoney1? UpdateSpecMoney1Notice { get => Instance.m_updateSpecMoney1; set => Instance.m_updateSpecMoney1 = value; }
    public static UpdateSpecMoney2? UpdateSpecMoney2Notice { get => Instance.m_updateSpecMoney2; set => Instance.m_updateSpecMoney2 = value; }
    public static UpdateOther1? UpdateOther1Notice { get => Instance.m_updateOther1; set => Instance.m_updateOther1 = value; }
    public static UpdateOther2? UpdateOther2Notice { get => Instance.m_updateOther2; set => Instance.m_updateOther2 = value; }
    public static UpdateTaskItem? UpdateTaskitemNotice { get => Instance.m_updateTaskItem; set => Instance.m_updateTaskItem = value; }
    public static CreateNewTask? CreateNewTaskNotice { get => Instance.m_createNewTask; set => Instance.m_createNewTask = value; }
    public static TaskTimeOut? TaskTimeOutNotice { get => Instance.m_taskTimeOut; set => Instance.m_taskTimeOut = value; }
    public static UpdateTaskProgress? UpdateTaskProgressNotice { get => Instance.m_updateTaskProgress; set => Instance.m_updateTaskProgress = value; }
    public static GetTaskCallBack? GetTaskCallBackNotice { get => Instance.m_getTaskCallBack; set => Instance.m_getTaskCallBack = value; }
    public static CloseWithdrawComponent? CloseWithdrawComponentNotice { get => Instance.m_closeWithdrawComponent; set => Instance.m_closeWithdrawComponent = value; }

    public void Init(int currency, int[]? showTypeList)
    {
        Currency = currency;
        if (showTypeList is not null) ShowTypeList = showTypeList;
    }

    public void SetCampaign(string? campaign) => Campaign = campaign ?? string.Empty;

    public float Coin { get => _coin; set { _coin = value; Raise(m_updateCoin, static d => d()); } }
    public float Gem { get => _gem; set { _gem = value; Raise(m_updateGem, static d => d()); } }
    public float SpecMoney1 { get => _specMoney1; set { _specMoney1 = value; Raise(m_updateSpecMoney1, static d => d()); } }
    public float SpecMoney2 { get => _specMoney2; set { _specMoney2 = value; Raise(m_updateSpecMoney2, static d => d()); } }
    public float Other1 { get => _other1; set { _other1 = value; Raise(m_updateOther1, static d => d()); } }
    public float Other2 { get => _other2; set { _other2 = value; Raise(m_updateOther2, static d => d()); } }

    /// <summary>The balance a money type is measured against; 0 for a type no balance has.</summary>
    public float GetBalance(int moneyType) => moneyType switch
    {
        1 => _coin,
        2 => _gem,
        3 => _specMoney1,
        4 => _specMoney2,
        5 => _other1,
        6 => _other2,
        _ => 0f,
    };

    /// <summary>The local currency's row; the fallback row 1 when <see cref="Currency"/> has none, so texts still show.</summary>
    public CurrencyCfg? GetCurrencyCfg()
    {
        var configs = ConfigMgr.Instance;
        var row = configs.GetConfig<CurrencyCfg>(Currency);
        if (row is not null || Currency == 1) return row;
        Log.Error($"WithdrawController: no currency {Currency}; showing currency 1");
        return configs.GetConfig<CurrencyCfg>(1);
    }

    /// <summary>Local units per dollar; 1 when no currency row exists.</summary>
    public double DollarRatio() => GetCurrencyCfg()?.from_dollar_ratio ?? 1.0;

    /// <summary>The first listed card of the money type, in table order, that holds no task.</summary>
    public CardCfg? GetNextCfgByMoneyType(int moneyType)
    {
        var prefs = WithdrawPrefs.Instance;
        foreach (var card in prefs.Tables.Cards)
        {
            if (card.moneyType != moneyType || Array.IndexOf(ShowTypeList, card.showType) < 0) continue;
            if (!prefs.PeekTask(card.id).HasTask) return card;
        }
        return null;
    }

    // ---- raising the notices ----------------------------------------------------------------

    public void RaiseUpdateTaskItem(int itemIndex) => Raise(m_updateTaskItem, itemIndex, static (d, i) => d(i));
    public void RaiseCreateNewTask() => Raise(m_createNewTask, static d => d());
    public void RaiseTaskTimeOut(int itemIndex) => Raise(m_taskTimeOut, itemIndex, static (d, i) => d(i));
    public void RaiseUpdateTaskProgress() => Raise(m_updateTaskProgress, static d => d());
    public void RaiseGetTaskCallBack(CardCfg card, TaskCfg task) => Raise(m_getTaskCallBack, (card, task), static (d, a) => d(a.card, a.task));
    public void RaiseCloseWithdrawComponent(bool haveGetTask) => Raise(m_closeWithdrawComponent, haveGetTask, static (d, b) => d(b));

    // Every subscriber is called in order; one that fails is logged and the rest still hear the notice.
    private static void Raise<TDelegate>(TDelegate? list, Action<TDelegate> call) where TDelegate : Delegate =>
        Raise(list, call, static (d, c) => c(d));

    private static void Raise<TDelegate, TArg>(TDelegate? list, TArg arg, Action<TDelegate, TArg> call) where TDelegate : Delegate
    {
        if (list is null) return;
        foreach (var subscriber in list.GetInvocationList())
        {
            try
            {
                call((TDelegate)subscriber, arg);
            }
            catch (Exception e)
            {
                Log.Error($"withdraw notice {typeof(TDelegate).Name} subscriber failed: {e}");
            }
        }
    }
}
