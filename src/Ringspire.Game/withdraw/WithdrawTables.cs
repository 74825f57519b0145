using Common.GameCore;

namespace Ringspire.Game.Withdraw;

/// <summary>The card, task and queue tables, read once and kept, so the once-a-second check walks plain arrays.</summary>
internal sealed class WithdrawTables
{
    private CardCfg[]? m_cards;
    private TaskCfg[]? m_tasks;
    private OrderCfg[]? m_orders;

    public CardCfg[] Cards => m_cards ??= ConfigMgr.Instance.GetAllConfig<CardCfg>();
    public TaskCfg[] Tasks => m_tasks ??= ConfigMgr.Instance.GetAllConfig<TaskCfg>();
    public OrderCfg[] Orders => m_orders ??= ConfigMgr.Instance.GetAllConfig<OrderCfg>();

    /// <summary>The task row by id, or null without the lookup's missing-row log line.</summary>
    public TaskCfg? FindTask(int id)
    {
        foreach (var task in Tasks)
        {
            if (task.id == id) return task;
        }
        return null;
    }

    /// <summary>The queue stage of a position: the first row, in table order, whose stage is at most it.</summary>
    public OrderCfg? StageFor(int position)
    {
        foreach (var row in Orders)
        {
            if (row.stage <= position) return row;
        }
        return null;
    }
}
