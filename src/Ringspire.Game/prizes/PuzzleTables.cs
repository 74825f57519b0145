using Common.GameCore;

namespace Ringspire.Game.Prizes;

/// <summary>
/// The four draw tables, read from the configuration once and kept, so a draw walks plain arrays
/// instead of asking for fresh listings.
/// </summary>
internal sealed class PuzzleTables
{
    private PuzzleCfg[]? m_goods;
    private PuzzleStageCfg[]? m_stages;
    private PuzzleWeightCfg[]? m_weights;
    private RewardStageCfg[]? m_rewards;

    public PuzzleCfg[] Goods => m_goods ??= ConfigMgr.Instance.GetAllConfig<PuzzleCfg>();
    public PuzzleStageCfg[] Stages => m_stages ??= ConfigMgr.Instance.GetAllConfig<PuzzleStageCfg>();
    public PuzzleWeightCfg[] Weights => m_weights ??= ConfigMgr.Instance.GetAllConfig<PuzzleWeightCfg>();
    public RewardStageCfg[] Rewards => m_rewards ??= ConfigMgr.Instance.GetAllConfig<RewardStageCfg>();

    /// <summary>The goods row by id, or null without the lookup's missing-row log line.</summary>
    public PuzzleCfg? FindGoods(int goodsId)
    {
        foreach (var row in Goods)
        {
            if (row.key == goodsId) return row;
        }
        return null;
    }

    /// <summary>Forgets the cached rows (after a table was replaced).</summary>
    public void Reset()
    {
        m_goods = null;
        m_stages = null;
        m_weights = null;
        m_rewards = null;
    }
}
