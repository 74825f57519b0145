using Common.GameCore;
using Ringspire.Engine.Core;

/// <summary>
/// Connects the game to the withdrawal component: brings the module up when the cash side is on,
/// feeds it the currency and the balance, charges taken cards, re-raises four of its notices for the
/// home screen, and decides when a payout may be doubled.
/// </summary>
public sealed class MainControl : Common.GameCore.MVC.BaseControl<MainControl>
{
    private const int CashMoneyType = 2;

    private CreateNewTask? m_createNewTask;
    private TaskTimeOut? m_taskTimeOut;
    private UpdateTaskProgress? m_updateTaskProgress;
    private CloseWithdrawComponent? m_closeWithdrawComponent;
    private bool m_entered;

    // The subscriber lists belong to this run's controller, so a new run starts without listeners.
    public static event CreateNewTask? CreateNewTaskNotice
    {
        add => Instance.m_createNewTask += value;
        remove => Instance.m_createNewTask -= value;
    }

    public static event TaskTimeOut? TaskTimeOutNotice
    {
        add => Instance.m_taskTimeOut += value;
        remove => Instance.m_taskTimeOut -= value;
    }

    public static event UpdateTaskProgress? UpdateTaskProgressNotice
    {
        add => Instance.m_updateTaskProgress += value;
        remove => Instance.m_updateTaskProgress -= value;
    }

    public static event CloseWithdrawComponent? CloseWithdrawComponentNotice
    {
        add => Instance.m_closeWithdrawComponent += value;
        remove => Instance.m_closeWithdrawComponent -= value;
    }

    protected override void Init()
    {
    }

    /// <summary>Once per launch: with the cash side on, the withdrawal module starts and is wired to the game.</summary>
    public void OnGameEnter()
    {
        LoadWithDrawModule();
        if (!GiftCardABTest.Instance.bSwitch) return;
        // The forwarders are added once even if a launch step runs twice.
        if (m_entered) return;
        m_entered = true;
        WithdrawController.Instance.Init(LocalCurrencyModel.Instance.CurrencyKey, null);
        WithdrawController.Instance.Gem = CurrencyModel.Instance.Cash;
        WithdrawController.GetTaskCallBackNotice += GetWithdrawTaskCfg;
        WithdrawController.CreateNewTaskNotice += () => m_createNewTask?.Invoke();
        WithdrawController.TaskTimeOutNotice += itemIndex => m_taskTimeOut?.Invoke(itemIndex);
        WithdrawController.UpdateTaskProgressNotice += () => m_updateTaskProgress?.Invoke();
        WithdrawController.CloseWithdrawComponentNotice += haveGetTask => m_closeWithdrawComponent?.Invoke(haveGetTask);
    }

    public void LoadWithDrawModule()
    {
        if (!GiftCardABTest.Instance.bSwitch) return;
        if (SceneObject.Find(WithdrawMgr.ModuleObjectName) is null) WithdrawMgr.CreateModule();
    }

    /// <summary>Charges a card the player took: a cash card costs its activation balance.</summary>
    public void GetWithdrawTaskCfg(CardCfg cardCfg, TaskCfg taskCfg)
    {
        if (cardCfg.moneyType == CashMoneyType) CurrencyModel.Instance.Cash -= cardCfg.need;
    }

    /// <summary>The unfinished withdrawal task with the smallest id, and its card (the first card on a tie).</summary>
    public bool GetCurrentWithdrawTask(out CardCfg? awardCfg, out TaskCfg? currentCfg)
    {
        awardCfg = null;
        currentCfg = null;
        var best = -1;
        var progress = WithdrawPrefs.Instance.TaskProgress;
        foreach (var card in ConfigMgr.Instance.GetAllConfig<CardCfg>())
        {
            var taskId = WithdrawPrefs.Instance.GetWithdrawTask(card.Key).TaskId;
            if (taskId < 0 || (best >= 0 && taskId >= best)) continue;
            var task = ConfigMgr.Instance.GetConfig<TaskCfg>(taskId);
            if (task is null || progress >= task.need) continue;
            best = taskId;
            awardCfg = card;
            currentCfg = task;
        }
        return currentCfg is not null;
    }

    /// <summary>
    /// Whether the next payout may be doubled: from the start-th paid reward on, then every
    /// interval-th (only the start-th with an interval of 0).
    /// </summary>
    public bool HasBonus()
    {
        var n = PlayerPrefsMgr.Instance.GotCashCount;
        var s = BonusABTest.Instance.CashStartTimes;
        var i = BonusABTest.Instance.CashIntervalTimes;
        if (n < s - 1) return false;
        var k = n + 1 - s;
        return i == 0 ? k == 0 : k % i == 0;
    }
}
