using Ringspire.Engine.Logging;

namespace Ringspire.Game.Prizes;

/// <summary>
/// The draw rules: a goods gets rarer and its lots smaller as its collection nears the exchange
/// target. Weight lists are built in buffers kept between draws, so a steady draw allocates only
/// the lots it returns.
/// </summary>
internal sealed class PuzzleDrawer
{
    private readonly PuzzleTables m_tables;
    private readonly Func<int, float> m_collectionCount;
    private int[] m_goodsWeights = Array.Empty<int>();
    private int[] m_pieceWeights = Array.Empty<int>();

    public PuzzleDrawer(PuzzleTables tables, Func<int, float> collectionCount)
    {
        m_tables = tables;
        m_collectionCount = collectionCount;
    }

    /// <summary>
    /// Whole percent of the exchange target the goods has collected (halves to even), less the
    /// pieces of the lot being converted when the goods is the one being converted.
    /// </summary>
    public int ProgressPercent(PuzzleCfg row, int mysticGoodsId, double mysticGoodsCount)
    {
        if (row.param1 <= 0) return 0;
        var count = m_collectionCount(row.key);
        if (row.key == mysticGoodsId) count -= (float)mysticGoodsCount;
        return RoundToInt(count / row.param1 * 100f);
    }

    /// <summary>The highest stage reached: scanning from the last row, the first threshold at or below <paramref name="percent"/>; 0 when none.</summary>
    public static int StagePosition(PuzzleStageCfg[] stages, int percent)
    {
        for (var i = stages.Length - 1; i >= 0; i--)
        {
            if (RoundToInt(stages[i].Stage * 100f) <= percent) return stages[i].id - 1;
        }
        return 0;
    }

    public static int StagePosition(PuzzleWeightCfg[] stages, int percent)
    {
        for (var i = stages.Length - 1; i >= 0; i--)
        {
            if (RoundToInt(stages[i].Stage * 100f) <= percent) return stages[i].id - 1;
        }
        return 0;
    }

    /// <summary>A new array of the goods weights, one per goods row in table order.</summary>
    public int[] GoodsWeights(int mysticGoodsId, double mysticGoodsCount) =>
        FillGoodsWeights(mysticGoodsId, mysticGoodsCount).ToArray();

    /// <summary>Pieces one draw of the goods gives; 0 when the pick finds nothing.</summary>
    public float PieceAmount(int goodsId, int mysticGoodsId, double mysticGoodsCount)
    {
        var row = m_tables.FindGoods(goodsId);
        var percent = row is null ? 0 : ProgressPercent(row, mysticGoodsId, mysticGoodsCount);
        var weightRows = m_tables.Weights;
        var position = StagePosition(weightRows, percent);
        if (position < 0 || position >= weightRows.Length)
        {
            Log.Error($"PuzzleWeightCfg has no row at position {position}; the lot of goods {goodsId} gets no pieces");
            return 0f;
        }
        var rewards = m_tables.Rewards;
        var weights = Buffer(ref m_pieceWeights, rewards.Length);
        for (var j = 0; j < rewards.Length; j++) weights[j] = weightRows[position].WeightAt(j);
        var pick = PuzzleUtils.RandomByWeight(weights, PuzzleUtils.Random);
        return pick < 0 ? 0f : rewards[pick].Stage;
    }

    /// <summary>One lot: goods by their stage weights, then its pieces, both with the deduction.</summary>
    public PuzzleInfo DrawOnce(int mysticGoodsId, double mysticGoodsCount, int fallbackGoodsId)
    {
        var goods = m_tables.Goods;
        var pick = PuzzleUtils.RandomByWeight(FillGoodsWeights(mysticGoodsId, mysticGoodsCount), PuzzleUtils.Random);
        // Tables are meant to leave some goods drawable; if they do not, the lot is the mystic goods, as in a batch.
        var row = pick >= 0 ? goods[pick] : m_tables.FindGoods(fallbackGoodsId);
        var goodsId = row?.key ?? fallbackGoodsId;
        return NewLot(goodsId, row, PieceAmount(goodsId, mysticGoodsId, mysticGoodsCount));
    }

    /// <summary>
    /// <paramref name="count"/> lots with the weights built once: an ordinary goods appears at most
    /// once per batch, and when the weights run out the lot is the mystic goods, which may repeat.
    /// </summary>
    public List<PuzzleInfo> DrawBatch(int count, int fallbackGoodsId)
    {
        var result = new List<PuzzleInfo>(Math.Max(count, 0));
        var goods = m_tables.Goods;
        var weights = FillGoodsWeights(0, 0);
        for (var n = 0; n < count; n++)
        {
            var pick = PuzzleUtils.RandomByWeight(weights, PuzzleUtils.Random);
            PuzzleCfg? row;
            if (pick >= 0)
            {
                row = goods[pick];
                weights[pick] = 0;
            }
            else
            {
                row = m_tables.FindGoods(fallbackGoodsId);
            }
            var goodsId = row?.key ?? fallbackGoodsId;
            result.Add(NewLot(goodsId, row, PieceAmount(goodsId, 0, 0)));
        }
        return result;
    }

    private Span<int> FillGoodsWeights(int mysticGoodsId, double mysticGoodsCount)
    {
        var goods = m_tables.Goods;
        var stages = m_tables.Stages;
        var weights = Buffer(ref m_goodsWeights, goods.Length);
        for (var i = 0; i < goods.Length; i++)
        {
            var position = StagePosition(stages, ProgressPercent(goods[i], mysticGoodsId, mysticGoodsCount));
            weights[i] = Math.Max(goods[i].WeightAt(position), 0);
        }
        return weights;
    }

    private static PuzzleInfo NewLot(int goodsId, PuzzleCfg? row, float amount) => new()
    {
        GoodsId = goodsId,
        GoodsNum = amount,
        GoodsType = row?.type ?? 0,
    };

    private static Span<int> Buffer(ref int[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new int[length];
        return buffer.AsSpan(0, length);
    }

    /// <summary>Nearest whole number, halves to even; out-of-range values saturate.</summary>
    internal static int RoundToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        var rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (rounded >= int.MaxValue) return int.MaxValue;
        if (rounded <= int.MinValue) return int.MinValue;
        return (int)rounded;
    }
}
