using System.Globalization;
using Ringspire.Engine.Logging;
using Ringspire.Game.Withdraw;

// Task operations: handing out and returning tasks, and the request queues of completed tasks.
public sealed partial class WithdrawPrefs
{
    public const int QueueStartMin = 8999;
    public const int QueueStartMaxExclusive = 9499;

    // A catch-up longer than this many moves means a table that never reaches its last stage.
    private const int MaxCatchUpMoves = 100_000;

    /// <summary>Start-up: moves every started queue on by the time the game was closed, then rebuilds the task stack.</summary>
    public void InitProcessing()
    {
        var now = NowMs();
        foreach (var card in m_tables.Cards) CatchUp(card.id, now);
        InitTaskQueue();
    }

    /// <summary>Rebuilds the stack of free tasks so they are handed out in table order.</summary>
    public void InitTaskQueue()
    {
        TaskStack_UnAccept.Clear();
        var held = new HashSet<int>();
        foreach (var card in m_tables.Cards)
        {
            var record = GetWithdrawTask(card.id);
            if (record.HasTask) held.Add(record.TaskId);
        }
        var tasks = m_tables.Tasks;
        for (var i = tasks.Length - 1; i >= 0; i--)
        {
            var id = tasks[i].id;
            if (id <= 0) Log.Error($"withdraw: TaskCfg id {id} is not a positive task number; left out");
            else if (!held.Contains(id)) TaskStack_UnAccept.Push(id);
        }
    }

    /// <summary>
    /// Hands the next free task to the card and stores it as accepted now. Null, with a log line,
    /// when every task is held or the card already holds one: the caller then accepts (and charges) nothing.
    /// </summary>
    public WithdrawTaskData? GetNewTask(int itemIndex)
    {
        var current = GetWithdrawTask(itemIndex);
        if (current.HasTask)
        {
            Log.Error($"withdraw: card {itemIndex} already holds task {current.TaskId}; no second task handed out");
            return null;
        }
        if (TaskStack_UnAccept.Count == 0)
        {
            Log.Error($"withdraw: every task is held; card {itemIndex} gets none");
            return null;
        }
        var record = new WithdrawTaskData
        {
            ItemIndex = itemIndex,
            TaskId = TaskStack_UnAccept.Pop(),
            TaskStartTime = NowMs(),
            ProcessingValue = 0,
        };
        SaveWithDrawTask(record);
        WithdrawController.Instance.RaiseCreateNewTask();
        return record;
    }

    /// <summary>A task ran out of time: it goes back on the stack (a smaller id stays on top) and the card is free again.</summary>
    public void ClearTask(int itemIndex)
    {
        var id = GetWithdrawTask(itemIndex).TaskId;
        if (id < 0) return;
        var top = TaskStack_UnAccept.Count > 0 ? TaskStack_UnAccept.Peek() : -1;
        if (top >= 0 && top < id)
        {
            TaskStack_UnAccept.Pop();
            TaskStack_UnAccept.Push(id);
            TaskStack_UnAccept.Push(top);
        }
        else
        {
            TaskStack_UnAccept.Push(id);
        }
        SaveWithDrawTask(new WithdrawTaskData { ItemIndex = itemIndex });
        Common.GameCore.AppFace.Instance.Upload("redeem_task_failed", id.ToString(CultureInfo.InvariantCulture), string.Empty, string.Empty, string.Empty);
        WithdrawController.Instance.RaiseTaskTimeOut(itemIndex);
    }

    /// <summary>Puts a completed task's request into the queue, once: a queue that started keeps its place.</summary>
    public void StartProcessing(int itemIndex)
    {
        if (Store.GetString(WithdrawKeys.LastTime(itemIndex), string.Empty).Length > 0) return;
        ChangedStore.SetInt(WithdrawKeys.Processing(itemIndex), WithdrawRandom.Current.Range(QueueStartMin, QueueStartMaxExclusive));
        ChangedStore.SetString(WithdrawKeys.LastTime(itemIndex), FormatMs(NowMs()));
    }

    /// <summary>The queue stage of a position; a negative <paramref name="current"/> means the card's stored position.</summary>
    public OrderCfg? getTargetCfg(int itemIndex, int current)
    {
        if (current < 0) current = GetTaskProcessing(itemIndex);
        return m_tables.StageFor(current);
    }

    /// <summary>
    /// While the game runs: moves the queue once when its stage's interval has passed since the
    /// last move, and counts the next interval from now. True when it moved.
    /// </summary>
    public bool UpdateTaskProcessing(int itemIndex)
    {
        var position = GetTaskProcessing(itemIndex);
        var row = m_tables.StageFor(position);
        if (row is null || row.IsTheLast) return false;
        var now = NowMs();
        if (!TryLastMove(itemIndex, now, out var last)) return false;
        if (now - last < row.time * 1000L) return false;
        ChangedStore.SetInt(WithdrawKeys.Processing(itemIndex), Advance(position, row));
        ChangedStore.SetString(WithdrawKeys.LastTime(itemIndex), FormatMs(now));
        return true;
    }

    /// <summary>
    /// Start-up catch-up of one card: every whole interval that passed while the game was closed is
    /// one move, the stage re-read after each; the phase of the interval is kept.
    /// </summary>
    private void CatchUp(int itemIndex, long now)
    {
        if (!TryLastMove(itemIndex, now, out var last)) return;
        var processingKey = WithdrawKeys.Processing(itemIndex);
        var position = Store.HasKey(processingKey)
            ? GetTaskProcessing(itemIndex)
            : WithdrawRandom.Current.Range(QueueStartMin, QueueStartMaxExclusive);
        var row = m_tables.StageFor(position);
        var moves = 0;
        while (row is not null && !row.IsTheLast && now - last >= row.time * 1000L)
        {
            if (row.time <= 0 || moves >= MaxCatchUpMoves)
            {
                Log.Error($"withdraw: OrderCfg {row.id} never lets the queue of card {itemIndex} settle; catch-up stopped");
                break;
            }
            position = Advance(position, row);
            last += row.time * 1000L;
            row = m_tables.StageFor(position);
            moves++;
        }
        if (moves == 0) return;
        ChangedStore.SetInt(processingKey, position);
        ChangedStore.SetString(WithdrawKeys.LastTime(itemIndex), FormatMs(last));
    }

    // A queue never goes below position 0, whatever the table's advances.
    private static int Advance(int position, OrderCfg row) => Math.Max(position - row.GetDeliveryNum(), 0);

    /// <summary>The card's last queue move; false when its queue never started. A damaged value, or one ahead of now, restarts the interval now.</summary>
    private bool TryLastMove(int itemIndex, long now, out long last)
    {
        last = 0;
        var key = WithdrawKeys.LastTime(itemIndex);
        var text = Store.GetString(key, string.Empty);
        if (text.Length == 0) return false;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out last))
        {
            if (last <= now) return true;
            // The clock was set back past the last move: the interval starts again now instead of
            // the queue standing still until the clock catches up.
            Log.Info($"withdraw: the last move of card {itemIndex}'s queue lies {last - now} ms ahead of now; its interval starts again");
            last = now;
            ChangedStore.SetString(key, FormatMs(now));
            return true;
        }
        Log.Error($"withdraw: \"{key}\" holds \"{text}\", not a time; the queue's interval starts again now");
        last = now;
        ChangedStore.SetString(key, FormatMs(now));
        return true;
    }
}
