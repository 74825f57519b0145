/*
 * Checks how the prizes model draws lots and counts the pieces of each goods. Tests put lots or
 * bag entries straight into the model's public lists, then ask for weights, lot sizes or new lots
 * and compare the results. Progress is the share of pieces held, and it selects the stage from
 * which both the weight and the lot size are taken. Where a result depends on chance, a test
 * replaces the static PuzzleUtils.Random with a scripted source after the bed is built, so that
 * the outcome can be worked out by hand.
 */
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PrizesDrawTests : IDisposable
{
    /// <summary>
    /// Goods 4 has weight 0 at every stage, so only goods 1 to 3 can come up as ordinary lots. A
    /// batch of six therefore has to be filled with three mystic ones.
    /// </summary>
    private const string ThreeDrawable = """
        [
          {"key": 1, "type": 1, "weight": [10, 5, 0], "param1": 10, "icon": "a"},
          {"key": 2, "type": 1, "weight": [10, 5, 0], "param1": 200, "icon": "b"},
          {"key": 3, "type": 1, "weight": [10, 5, 0], "param1": 20, "icon": "c"},
          {"key": 4, "type": 1, "weight": [0, 0, 0], "param1": 20, "icon": "d"},
          {"key": 2001, "type": 2, "weight": [0, 0, 0], "param1": 4, "icon": "lucky"}
        ]
        """;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so lots added by one case never
    /// reach the next, and Dispose ends the bed after each.
    /// </summary>
    private readonly PrizeTestBed m_bed = new PrizeTestBed().SmallTables();

    private PrizesModel Model => m_bed.Model;

    public void Dispose() => m_bed.Dispose();

    [Theory]
    [InlineData(98, 10)]  // 49 %: first stage
    [InlineData(99, 5)]   // 49.5 % rounds to 50 (halves to even) and reaches the 0.5 threshold
    [InlineData(100, 5)]  // exactly on the threshold
    [InlineData(101, 5)]  // 50.5 % rounds to 50
    [InlineData(177, 5)]  // 88.5 % rounds to 88
    [InlineData(179, 0)]  // 89.5 % rounds to 90 and reaches the 0.9 threshold
    [InlineData(181, 0)]  // 90.5 % rounds to 90
    public void A_goods_weight_follows_the_highest_stage_its_rounded_progress_reached(double pieces, int expected)
    {
        // Goods 2 takes 200 pieces to complete, so odd piece counts give the half percents on
        // which the rounding rule shows.
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 2, GoodsNum = pieces, GoodsType = 1 });
        var weights = Model.GetCurPuzzleTypeWeights(0, 0);
        Assert.Equal(new[] { 10, expected, 10, 4 }, weights);
    }

    [Fact]
    public void The_goods_being_converted_does_not_count_its_own_lot()
    {
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 1, GoodsNum = 5, GoodsType = 1 }); // 50 % of 10
        Assert.Equal(5, Model.GetCurPuzzleTypeWeights(0, 0)[0]);
        Assert.Equal(10, Model.GetCurPuzzleTypeWeights(1, 1)[0]); // 40 % once the converted lot's piece is left out
        Assert.Equal(5, Model.GetCurPuzzleTypeWeights(2, 1)[0]);  // another goods' deduction changes nothing here
    }

    [Fact]
    public void Lot_sizes_shrink_with_progress()
    {
        PuzzleUtils.Random = new ScriptedRandom(0.99f);
        Assert.Equal(2f, Model.RandomPuzzleNumber(1, 0, 0)); // first stage: both amounts, u near 1 takes the large one
        // Six of 10 pieces pass the 0.5 threshold, so even u = 0.99 can no longer reach the large
        // amount. Deducting 2 leaves 4 of 10, below the threshold again.
        Model.bagGoodsInfos.Add(new PuzzleInfo { GoodsId = 1, GoodsNum = 6, GoodsType = 1 });
        Assert.Equal(0.25f, Model.RandomPuzzleNumber(1, 0, 0)); // 60 %: only the small amount is left
        Assert.Equal(2f, Model.RandomPuzzleNumber(1, 1, 2)); // with 2 pieces deducted it is back at 40 %
    }

    [Fact]
    public void A_batch_takes_each_ordinary_goods_once_and_fills_up_with_the_mystic_goods()
    {
        m_bed.SmallTables(goods: ThreeDrawable);
        var lots = Model.GetRandomPuzzle(6, true);
        Assert.Equal(6, lots.Count);
        var ordinary = lots.Where(l => l.GoodsId != 2001).Select(l => l.GoodsId).ToList();
        // The ids are sorted first because the draw order is left to chance; only the set of goods
        // and the absence of repeats matter.
        Assert.Equal(new[] { 1, 2, 3 }, ordinary.Order());
        Assert.Equal(3, lots.Count(l => l.GoodsId == 2001 && l.GoodsType == 2));
        Assert.All(lots, l => Assert.False(l.IsGained));
        Assert.All(lots, l => Assert.Contains(l.GoodsNum, new[] { 0.25, 2.0 }));
    }

    [Fact]
    public void With_u_exactly_1_every_pick_misses_so_lots_are_mystic_and_empty()
    {
        // The pick needs a running sum above u times the total, and at u = 1 no sum exceeds it.
        // The goods then falls back to the mystic one and the amount to 0.
        PuzzleUtils.Random = new ScriptedRandom(1f);
        var batch = Model.GetRandomPuzzle(6, false);
        Assert.All(batch, l => Assert.Equal((2001, 0.0), (l.GoodsId, l.GoodsNum)));
        var once = Model.RandomOncePuzzle(0, 0);
        Assert.Equal((2001, 0.0, 2), (once.GoodsId, once.GoodsNum, once.GoodsType));
    }

    [Fact]
    public void A_single_draw_without_any_drawable_goods_falls_back_to_the_mystic_goods()
    {
        m_bed.SmallTables(goods: """[{"key": 1, "type": 1, "weight": [0], "param1": 10}, {"key": 2001, "type": 2, "weight": [0], "param1": 4}]""");
        var lot = Model.RandomOncePuzzle(0, 0);
        Assert.Equal(2001, lot.GoodsId);
        Assert.Equal(2, lot.GoodsType);
    }

    [Fact]
    public void Drawn_lots_count_towards_progress_until_collected()
    {
        var lot = new PuzzleInfo { GoodsId = 2, GoodsNum = 50, GoodsType = 1 };
        Model.bubbleInfos.Add(lot);
        Model.spinInfos.Add(new PuzzleInfo { GoodsId = 2, GoodsNum = 10, GoodsType = 1 });
        Model.extraPuzzleInfos.Add(new PuzzleInfo { GoodsId = 2, GoodsNum = 1, GoodsType = 1 });
        Model.AddGoods2BagList(2, 4);
        // The sum is 50 from the bubble row, 10 from the wheel, 1 from the extra lots and 4 from
        // the bag.
        Assert.Equal(65f, Model.GetGamePuzzlePrizesCount(2));

        // The model holds this same object, so setting the flag here takes its 50 pieces out of
        // the count and leaves 10 + 1 + 4.
        lot.IsGained = true;
        Assert.Equal(15f, Model.GetGamePuzzlePrizesCount(2));
    }

    [Fact]
    public void Mystic_lots_count_only_from_the_single_lots_not_from_the_bubble_row_or_wheel()
    {
        Model.bubbleInfos.Add(new PuzzleInfo { GoodsId = 2001, GoodsNum = 2 });
        Model.spinInfos.Add(new PuzzleInfo { GoodsId = 2001, GoodsNum = 2 });
        Model.bubbleInfo = new PuzzleInfo { GoodsId = 2001, GoodsNum = 1 };
        Model.boxInfo = new PuzzleInfo { GoodsId = 2001, GoodsNum = 0.5 };
        // Only 1 + 0.5 is counted; the 2 + 2 pieces in the row and on the wheel are left out.
        Assert.Equal(1.5f, Model.GetGamePuzzlePrizesCount(2001));
        Assert.Equal(1.0, Model.GetBubbleNumber(2001));
        Assert.Equal(0.5, Model.GetBoxNumber(2001));
        Assert.Equal(0.0, Model.GetBubbleNumber(1));
    }

    [Fact]
    public void Single_lots_are_kept_where_their_callers_find_them()
    {
        var bubble = Model.GenBubbleInfo();
        var box = Model.GenBoxInfo();
        var extra = Model.GetExtraPuzzleInfo();
        Assert.Same(bubble, Model.bubbleInfo);
        Assert.Same(box, Model.boxInfo);
        Assert.Same(extra, Assert.Single(Model.extraPuzzleInfos));
    }

    [Fact]
    public void Refreshing_the_wheel_draws_six_new_lots_and_stores_them()
    {
        // The lots are copied to a separate list, so the old ones can still be compared even if
        // the refresh refills the same list.
        var before = Model.GetSpinInfos().ToList();
        Model.RefreshSpinInfos();
        Assert.Equal(6, Model.spinInfos.Count);
        Assert.DoesNotContain(Model.spinInfos, before.Contains);
        // A refresh writes the wheel to the prefs at once, without waiting for the model to be
        // saved.
        Assert.Equal(PuzzleInfoJson.Write(Model.spinInfos), PuzzlePrizesPrefs.Instance.SpinGoodsInfo);
    }

    [Fact]
    public void Lucky_bubbles_start_from_a_given_position_or_the_default_one()
    {
        PuzzleUtils.Random = new ScriptedRandom(0f);
        Assert.Equal(new System.Numerics.Vector3(130, 302, 0), Model.RandomStartPos());
        Model.AddStartPosition(new[] { new System.Numerics.Vector3(1, 2, 0), new System.Numerics.Vector3(3, 4, 0) });
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), Model.RandomStartPos()); // the scripted range takes its minimum
        Model.AddLuckyBubble(7);
        Model.AddLuckyBubble(7);
        Assert.False(Model.IsFirstLuckyBubble(7));
        Assert.True(Model.IsFirstLuckyBubble(8));
        Assert.Single(Model.FirstLuckyBubble);
    }
}
