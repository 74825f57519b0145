using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Logging;
using Ringspire.Game.Flow;

/// <summary>Opens the screen that pays a claimed daily reward (0 cash, 1 points), with the double offer or not.</summary>
public delegate void CashRewardOpener(int rewardType, bool bDouble);

/// <summary>
/// The daily tasks and the two progress chests: counting, claiming, the 24-hour release of a claim
/// and the new-day reset. Every change is stored at once as JSON under "_task_list".
/// </summary>
public sealed class DailyModel : BaseModel<DailyModel>
{
    public const int Interval = 86400;
    private const int FirstChestClaims = 2;
    private const int SecondChestClaims = 5;

    private DailyTaskCfg[] m_taskList = [];
    private DailyStore? _store;

    /// <summary>
    /// Replaces the cash reward screen (tests, tools). Without it a claim opens
    /// <see cref="CashRewardView"/>, which pays when it shows; if that screen cannot be shown the
    /// reward is paid at once, so a claim never goes unpaid.
    /// </summary>
    public CashRewardOpener? OpenCashReward { get; set; }

    public DailyTaskCfg[] taskList => m_taskList;

    public IReadOnlyList<TaskState> StateList => Store.task;

    /// <summary>The two chests: index 0 opens at the 2nd claim of the day, index 1 at the 5th.</summary>
    public IReadOnlyList<TaskState> ProgressStateList => Store.progress;

    private DailyStore Store
    {
        get
        {
            if (_store is null) LoadAllTask();
            return _store!;
        }
    }

    private static DateTime Now => TimeMgr.Instance.NowTime;

    public void LoadAllTask()
    {
        m_taskList = ConfigMgr.Instance.GetAllConfig<DailyTaskCfg>();
        var text = PlayerPrefsMgr.Instance.TaskList;
        var stored = string.IsNullOrEmpty(text) ? null : DailyStoreJson.Read(text);
        if (stored is null)
        {
            InitState();
        }
        else
        {
            _store = stored;
            if (Reconcile(stored)) SaveState();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Load Store: {0}", DailyStoreJson.Write(_store!)));
    }

    /// <summary>Claims older than 24 hours start over (tasks from zero).</summary>
    public void CheckToResetTask()
    {
        foreach (var s in Store.task)
        {
            if (IsPassAfterClaim(s)) Release(s);
        }
        foreach (var s in Store.progress)
        {
            if (IsPassAfterClaim(s)) s.state = TaskStateEnum.Normal;
        }
        SaveState();
    }

    /// <summary>The new-day reset: unclaimed records and the chest counter start over; claims wait for their 24 hours.</summary>
    public void ResetProgress()
    {
        PlayerPrefsMgr.Instance.TaskCount = 0;
        foreach (var s in Store.progress)
        {
            if (s.state != TaskStateEnum.Claimed) s.state = TaskStateEnum.Normal;
        }
        foreach (var s in Store.task)
        {
            if (s.state != TaskStateEnum.Claimed) Release(s);
        }
        SaveState();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Reset Store: {0}", DailyStoreJson.Write(Store)));
    }

    public void OnLevelFinish() => Count(TaskType.LEVEL_FINISH);

    public void OnRevival() => Count(TaskType.REVIVAL);

    public bool HasTaskToClaim()
    {
        foreach (var s in Store.task)
        {
            if (s.state == TaskStateEnum.ToClaim) return true;
        }
        foreach (var s in Store.progress)
        {
            if (s.state == TaskStateEnum.ToClaim) return true;
        }
        return false;
    }

    /// <summary>Whether a claim is at least 24 hours old on the game clock.</summary>
    public bool IsPassAfterClaim(TaskState s) =>
        s.state == TaskStateEnum.Claimed && (Now - s.claimTime).TotalSeconds >= Interval;

    public void ClaimTask(TaskState taskState)
    {
        taskState.state = TaskStateEnum.Claimed;
        taskState.claimTime = Now;
        SaveState();
    }

    /// <summary>Counts a claim towards the chests: the 2nd and the 5th claim since the daily reset open one each.</summary>
    public void OnTaskFinish()
    {
        var n = PlayerPrefsMgr.Instance.TaskCount;
        PlayerPrefsMgr.Instance.TaskCount = n + 1;
        var chest = (n + 1) switch
        {
            FirstChestClaims => 0,
            SecondChestClaims => 1,
            _ => -1,
        };
        if (chest >= 0)
        {
            var s = Store.progress[chest];
            if (s.state == TaskStateEnum.Normal)
            {
                s.state = TaskStateEnum.ToClaim;
                Utils.Upload103("fb_mission_completed", ChestEntrance(chest));
            }
        }
        SaveState();
    }

    /// <summary>The record of a task row; a row without one (added by an update) gets a fresh record.</summary>
    public TaskState GetStateByTaskCfg(DailyTaskCfg cfg)
    {
        foreach (var s in Store.task)
        {
            if (s.taskId == cfg.key) return s;
        }
        var fresh = TaskState.NewTask(cfg.key);
        Store.task.Add(fresh);
        SaveState();
        return fresh;
    }

    /// <summary>
    /// Claims a finished task: records the claim and its reward type, counts it towards the chests,
    /// opens the reward and reports it. False (nothing changes) when the task is not waiting for a claim.
    /// </summary>
    public bool ClaimTaskReward(DailyTaskCfg cfg, int rewardType)
    {
        var s = GetStateByTaskCfg(cfg);
        if (s.state != TaskStateEnum.ToClaim) return false;
        s.rewardType = rewardType;
        ClaimTask(s);
        OnTaskFinish();
        PayReward(rewardType);
        Utils.Upload103("fb_mission_claim", cfg.rewardPriority.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Claims an opened chest (0 or 1) in cash when the cash side is on, else in points; false when it is not open.</summary>
    public bool ClaimChestReward(int chest)
    {
        if (chest is < 0 or > 1) return false;
        var s = Store.progress[chest];
        if (s.state != TaskStateEnum.ToClaim) return false;
        s.rewardType = GiftCardABTest.Instance.bSwitch ? TaskState.RewardCash : TaskState.RewardPoints;
        ClaimTask(s);
        PayReward(s.rewardType);
        Utils.Upload103("fb_mission_claim", ChestEntrance(chest));
        return true;
    }

    /// <summary>A claimed task whose 24 hours ran out starts over (its row's count-down ended).</summary>
    public void ResetTask(TaskState s)
    {
        Release(s);
        SaveState();
    }

    public void SaveState() => PlayerPrefsMgr.Instance.TaskList = DailyStoreJson.Write(Store);

    private void Count(TaskType type)
    {
        _ = Store;
        var changed = false;
        foreach (var cfg in m_taskList)
        {
            if (cfg.type != type) continue;
            var s = GetStateByTaskCfg(cfg);
            if (IsPassAfterClaim(s))
            {
                Release(s);
                changed = true;
            }
            if (s.state != TaskStateEnum.Normal) continue;
            s.completed++;
            changed = true;
            // At or past the condition, so a row whose condition was lowered by an update still completes.
            if (s.completed >= cfg.condition)
            {
                s.state = TaskStateEnum.ToClaim;
                Utils.Upload103("fb_mission_completed", cfg.rewardPriority.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (changed) SaveState();
    }

    private void PayReward(int rewardType)
    {
        var bDouble = MainControl.Instance.HasBonus();
        if (OpenCashReward is { } open)
        {
            open(rewardType, bDouble);
            return;
        }
        UIMgr.Instance.GetView<CashRewardView>().Open(rewardType, bDouble);
        if (UIMgr.Instance.GetState<CashRewardView>() == EViewState.Open) return;
        var reward = CashModel.Instance.GetCash2Add();
        CurrencyModel.Instance.Cash += reward;
        PlayerPrefsMgr.Instance.TotalMoneyValue += reward;
        PlayerPrefsMgr.Instance.GotCashCount += 1;
        Log.Warning($"DailyModel: the reward screen could not be shown; paid {reward} at once");
    }

    private void InitState()
    {
        var store = new DailyStore();
        foreach (var cfg in m_taskList) store.task.Add(TaskState.NewTask(cfg.key));
        store.progress.Add(TaskState.NewChest(DailyStore.FirstChestId));
        store.progress.Add(TaskState.NewChest(DailyStore.SecondChestId));
        _store = store;
        SaveState();
    }

    /// <summary>Lines the stored records up with the table: one per row in table order, and both chests.</summary>
    private bool Reconcile(DailyStore store)
    {
        var changed = false;
        var byId = new Dictionary<int, TaskState>();
        foreach (var s in store.task) byId.TryAdd(s.taskId, s);
        var ordered = new List<TaskState>(m_taskList.Length);
        foreach (var cfg in m_taskList)
        {
            if (byId.Remove(cfg.key, out var s))
            {
                ordered.Add(s);
                continue;
            }
            ordered.Add(TaskState.NewTask(cfg.key));
            changed = true;
        }
        // Records of tasks the table does not list are kept after the listed ones: a table that failed
        // to load must not erase the player's counts and claims.
        foreach (var s in store.task)
        {
            if (byId.Remove(s.taskId)) ordered.Add(s);
        }
        changed |= ordered.Count != store.task.Count;
        store.task = ordered;
        changed |= EnsureChest(store, 0, DailyStore.FirstChestId);
        changed |= EnsureChest(store, 1, DailyStore.SecondChestId);
        if (store.progress.Count > 2)
        {
            store.progress.RemoveRange(2, store.progress.Count - 2);
            changed = true;
        }
        return changed;
    }

    private static bool EnsureChest(DailyStore store, int index, int chestId)
    {
        if (store.progress.Count > index && store.progress[index].taskId == chestId) return false;
        var found = store.progress.FindIndex(s => s.taskId == chestId);
        var chest = found >= 0 ? store.progress[found] : TaskState.NewChest(chestId);
        if (found >= 0) store.progress.RemoveAt(found);
        store.progress.Insert(Math.Min(index, store.progress.Count), chest);
        return true;
    }

    private static void Release(TaskState s)
    {
        s.state = TaskStateEnum.Normal;
        s.completed = 0;
    }

    private static string ChestEntrance(int chest) => chest == 0 ? "6" : "7";
}
