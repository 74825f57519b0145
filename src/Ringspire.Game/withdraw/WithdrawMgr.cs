using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

/// <summary>
/// The withdrawal module's clock, on the persistent object "WithDrawModule": once a second it times
/// tasks out and moves request queues; on every progress write it starts the queues of completed tasks.
/// </summary>
public sealed class WithdrawMgr : Component
{
    public const string ModuleObjectName = "WithDrawModule";

    /// <summary>Seconds of fixed steps since the last check.</summary>
    public float _timer;


    private readonly HashSet<int> m_reportedMissingTasks = new();
    private UpdateTaskProgress? m_progressHandler;

    /// <summary>Creates the module object, kept across scene loads, unless this run already has one.</summary>
    public static WithdrawMgr CreateModule()
    {
        if (Current is { } existing) return existing;
        var module = new SceneObject(ModuleObjectName);
        Runtime.Current.KeepAcrossLoads(module);
        return module.AddComponent<WithdrawMgr>();
    }

    /// <summary>The module's manager in this run, if one is alive.</summary>
    public static WithdrawMgr? Current =>
        Runtime.CurrentOrNull?.Services.Get<WithdrawMgr>() is { IsAlive: true } live ? live : null;

    // Catch-up and subscription happen at creation, before the host subscribes its own handlers,
    // so a progress write starts the queues before the host and the cards hear of it.
    protected override void OnCreate()
    {
        if (Current is not null && Current != this)
        {
            Runtime.Destroy(this);
            return;
        }
        Runtime.Services.Set(this);
        WithdrawPrefs.Instance.InitProcessing();
        m_progressHandler = TaskProgressChangeHandler;
        WithdrawController.UpdateTaskProgressNotice += m_progressHandler;
    }

    protected override void OnDestroy()
    {
        if (m_progressHandler is not null && Runtime.CurrentOrNull == Runtime) WithdrawController.UpdateTaskProgressNotice -= m_progressHandler;
        if (Runtime.Services.Get<WithdrawMgr>() == this) Runtime.Services.Set<WithdrawMgr>(null);
    }

    protected override void OnFixedUpdate()
    {
        _timer += Runtime.Clock.FixedDeltaTime;
        if (_timer < 1f) return;
        CheckTasks();
        // Time beyond the second is dropped on purpose: the check runs at most once a second.
        _timer = 0f;
    }

    /// <summary>Times out tasks past their deadline and moves the queues of completed ones.</summary>
    public void CheckTasks()
    {
        var prefs = WithdrawPrefs.Instance;
        var progress = prefs.TaskProgress;
        var now = TimeUtil.ToTimeStamp(TimeMgr.Instance.NowTime);
        foreach (var card in prefs.Tables.Cards)
        {
            var record = prefs.PeekTask(card.id);
            if (!record.HasTask) continue;
            var task = FindTask(prefs, record.TaskId);
            if (task is null) continue;
            if (progress < task.need)
            {
                if (record.TaskStartTime + task.timeLimit * 1000L - now <= 0) prefs.ClearTask(card.id);
            }
            else
            {
                prefs.UpdateTaskProcessing(card.id);
            }
        }
    }

    /// <summary>Every card whose task the progress now meets is reported complete and its queue started.</summary>
    public void TaskProgressChangeHandler()
    {
        var prefs = WithdrawPrefs.Instance;
        var progress = prefs.TaskProgress;
        foreach (var card in prefs.Tables.Cards)
        {
            var record = prefs.PeekTask(card.id);
            if (!record.HasTask) continue;
            var task = FindTask(prefs, record.TaskId);
            if (task is null || task.need > progress) continue;
            Common.GameCore.AppFace.Instance.Upload("redeem_task_completed", task.id.ToString(CultureInfo.InvariantCulture), string.Empty, string.Empty, string.Empty);
            prefs.StartProcessing(card.id);
        }
    }

    private TaskCfg? FindTask(WithdrawPrefs prefs, int taskId)
    {
        var task = prefs.Tables.FindTask(taskId);
        if (task is null && m_reportedMissingTasks.Add(taskId)) Log.Error($"withdraw: a card holds task {taskId}, which TaskCfg does not list; the card is left as it is");
        return task;
    }
}
