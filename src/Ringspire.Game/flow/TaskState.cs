public enum TaskStateEnum
{
    Normal = 0,
    ToClaim = 1,
    Claimed = 2,
}

/// <summary>The stored state of one daily task (stateType 0) or progress chest (stateType 1).</summary>
public sealed class TaskState
{
    public const int TaskKind = 0;
    public const int ChestKind = 1;
    public const int RewardCash = 0;
    public const int RewardPoints = 1;

    /// <summary>The task's key; -1 and -2 for the two chests.</summary>
    public int taskId;

    /// <summary>Moment of the last claim on the game clock; the smallest date when never claimed.</summary>
    public DateTime claimTime = DateTime.MinValue;

    public TaskStateEnum state;
    public int stateType;

    /// <summary>The reward chosen at the claim: 0 cash, 1 points.</summary>
    public int rewardType;

    /// <summary>Count reached (tasks only).</summary>
    public int completed;

    public static TaskState NewTask(int taskId) => new() { taskId = taskId, stateType = TaskKind };

    public static TaskState NewChest(int chestId) => new() { taskId = chestId, stateType = ChestKind };
}

/// <summary>Every daily record: one per task row in table order, and the two chests.</summary>
public sealed class DailyStore
{
    public const int FirstChestId = -1;
    public const int SecondChestId = -2;

    public List<TaskState> task = new();

    /// <summary>Exactly two chests: index 0 opens at 2 claims, index 1 at 5.</summary>
    public List<TaskState> progress = new();
}
