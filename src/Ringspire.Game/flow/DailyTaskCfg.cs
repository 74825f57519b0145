using Common.GameCore;

/// <summary>What a daily task counts.</summary>
public enum TaskType
{
    LEVEL_FINISH = 1,
    REVIVAL = 2,
}

/// <summary>A daily task: reach <see cref="condition"/> of its kind, then claim a reward.</summary>
public sealed class DailyTaskCfg : AbstractConfig
{
    public int key;
    public TaskType type;
    public int condition;

    /// <summary>Message key of the task text.</summary>
    public string description = string.Empty;

    /// <summary>Reported as the entrance of the task's analytics events.</summary>
    public int rewardPriority;

    public override int Key => key;
}
