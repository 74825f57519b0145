/*
 * Checks how the prize model's bag takes in, gives out and exchanges goods, and what it tells
 * views and the host on the way. Each test starts on the small tables with a message table added
 * and an UpdateCounter registered for data updates. Expected amounts follow from the targets in
 * PrizeTestBed.SmallGoods: 10 for goods 1, 200 for goods 2, 20 for goods 3 and 4 for the mystic
 * goods 2001. Progress is read from the puzzle_balance uploads, one for each whole percent.
 */
using System.Globalization;
using Common.GameCore;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PrizesBagTests : IDisposable
{
    /// <summary>
    /// The keys match the name column of the small goods, so goods 1 is Alpha and goods 2001 has a
    /// name of its own.
    /// </summary>
    private const string Messages = """
        [{"key": 901, "message": "Alpha"}, {"key": 902, "message": "Beta"}, {"key": 903, "message": "Gamma"}, {"key": 904, "message": "Own lucky name"}]
        """;

    private readonly PrizeTestBed m_bed = new PrizeTestBed().SmallTables();
    private readonly UpdateCounter m_view = new();

    public PrizesBagTests()
    {
        ConfigMgr.Instance.InitCoinfig<PuzzleMessageCfg>(Messages);
        Model.RegisterDataUpdate(m_view);
    }

    private PrizesModel Model => m_bed.Model;

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void An_ordinary_goods_never_reaches_its_target_through_the_bag_but_views_still_hear_of_it()
    {
        Model.AddGoods2BagList(1, 9.5);
        var reports = m_bed.Face.Entrances("puzzle_balance").Count();

        // 9.5 + 0.5 would be exactly the target of 10, so the whole lot is refused, not trimmed to
        // fit; no progress is reported, yet the view still gets its second update.
        Model.AddGoods2BagList(1, 0.5);

        Assert.Equal(9.5, Model.GetGoodsNumByGoodsId(1));
        Assert.Equal(9.5, Model.bagGoodsInfos[0].GetMaxNum);
        Assert.Equal(reports, m_bed.Face.Entrances("puzzle_balance").Count());
        Assert.Equal(new[] { 1001, 1001 }, m_view.Codes);
    }

    [Fact]
    public void A_first_lot_larger_than_the_target_is_taken_whole()
    {
        // The limit applies when adding to goods already held; 12 pieces as the first lot go in
        // whole although the target is 10.
        Model.AddGoods2BagList(1, 12);
        Assert.Equal(12, Model.GetGoodsNumByGoodsId(1));
    }

    [Fact]
    public void The_mystic_goods_passes_its_target_and_an_exchange_pays_once_and_stores_the_bag()
    {
        var paid = new List<(int, int)>();
        Model.InitPrizesModel((id, amount) => paid.Add((id, amount)));
        Model.AddGoods2BagList(2001, 3);
        Model.AddGoods2BagList(2001, 3);
        Assert.Equal(6, Model.GetGoodsNumByGoodsId(2001));

        // Takes 4 of the 6 pieces and pays 7 once. GetMaxNum stays at 6, since it keeps the
        // highest amount reached and does not follow the exchange down.
        Model.GiveOutRewards(2001, 7, 4);

        Assert.Equal(2, Model.GetGoodsNumByGoodsId(2001));
        Assert.Equal(new[] { (2001, 7) }, paid);
        // Looks into the stored text itself, so the exchange is known to be saved and not merely
        // applied in memory.
        Assert.Contains("\"GoodsId\":2001,\"GoodsNum\":2,", PuzzlePrizesPrefs.Instance.BagGoodsInfo);
        Assert.Equal(6, Model.bagGoodsInfos.Single(e => e.GoodsId == 2001).GetMaxNum);
    }

    [Fact]
    public void An_exchange_without_the_pieces_pays_nothing()
    {
        var paid = 0;
        Model.SetRewardCallBack((_, _) => paid++);
        Model.AddGoods2BagList(2001, 3);

        // 3 pieces against a price of 4, then goods that are not in the bag at all: both leave the
        // bag and the callback alone.
        Model.GiveOutRewards(2001, 7, 4);
        Model.GiveOutRewards(5555, 7, 4);

        Assert.Equal(0, paid);
        Assert.Equal(3, Model.GetGoodsNumByGoodsId(2001));
        Assert.True(m_bed.Logged("nothing exchanged"));
    }

    [Fact]
    public void An_exchange_the_bag_refuses_to_take_pays_nothing()
    {
        var paid = 0;
        Model.SetRewardCallBack((_, _) => paid++);
        Model.AddGoods2BagList(1, 25); // a first lot beyond the target is taken whole
        Model.GiveOutRewards(1, 1, 10); // 15 left would still complete it, so the bag keeps all 25
        Assert.Equal(0, paid);
        Assert.Equal(25, Model.GetGoodsNumByGoodsId(1));
        Assert.True(m_bed.Logged("nothing paid"));
    }

    [Fact]
    public void A_damaged_jump_in_progress_reports_only_its_last_steps()
    {
        // 1,000,000 pieces against a target of 4 make 25,000,000 %. Reporting every step would
        // flood the host, so only 24999001 to 25000000 go out.
        Model.AddGoods2BagList(2001, 1e6);
        var entrances = m_bed.Face.Entrances("puzzle_balance").ToList();
        Assert.Equal(1000, entrances.Count);
        Assert.Equal("25000000", entrances[^1]);
        Assert.True(m_bed.Logged("reporting the last 1000 steps"));
    }

    [Fact]
    public void A_failing_reward_callback_gives_the_pieces_back()
    {
        Model.SetRewardCallBack((_, _) => throw new InvalidOperationException("host down"));
        Model.AddGoods2BagList(2001, 5);
        // The pieces leave the bag before the callback runs, so its failure has to put the 4 back
        // to reach 5 again. The exception does not escape this call, or the test would stop here.
        Model.GiveOutRewards(2001, 7, 4);
        Assert.Equal(5, Model.GetGoodsNumByGoodsId(2001));
        Assert.True(m_bed.Logged("pieces returned"));
    }

    [Fact]
    public void Each_new_whole_percent_is_reported_once_in_order_with_the_goods_name()
    {
        Model.AddGoods2BagList(2, 70); // 35 % of 200
        Assert.Equal(Enumerable.Range(1, 35).Select(i => i.ToString(CultureInfo.InvariantCulture)), m_bed.Face.Entrances("puzzle_balance"));
        Assert.All(m_bed.Face.Uploads, u => Assert.Equal("Beta", u.Tab));

        Model.AddGoods2BagList(2, 1.5); // 35.75 %: no new whole percent
        Model.AddGoods2BagList(2, -10); // taking away never lowers what was reached
        Model.AddGoods2BagList(2, 2.5); // 37 % of everything ever added
        // Progress counts what was added and ignores removals: 70 + 1.5 + 2.5 is 74 of 200, or 37
        // %, although the bag now holds only 64.
        Assert.Equal(Enumerable.Range(1, 37).Select(i => i.ToString(CultureInfo.InvariantCulture)), m_bed.Face.Entrances("puzzle_balance"));
    }

    [Fact]
    public void The_mystic_goods_reports_under_its_lucky_name()
    {
        Model.AddGoods2BagList(2001, 1);
        // One piece of 4 is 25 %, reported as 25 separate steps with no other uploads among them.
        Assert.Equal(25, m_bed.Face.Uploads.Count);
        Assert.All(m_bed.Face.Uploads, u => Assert.Equal("Lucky Puzzle", u.Tab));
    }

    [Fact]
    public void Goods_without_a_row_change_nothing()
    {
        // Goods missing from the table make no entry and no update, and their name and icon come
        // back as empty strings, not null.
        Model.AddGoods2BagList(5555, 1);
        Model.RemoveGoodsByBagList(5555, 1);
        Assert.Empty(Model.bagGoodsInfos);
        Assert.Empty(m_view.Codes);
        Assert.Equal(string.Empty, Model.GetGoodsNameByGoodsId(5555, false));
        Assert.Equal(string.Empty, Model.GetGoodsIconByGoodsId(5555, true));
    }

    [Fact]
    public void Removing_pieces_takes_an_emptied_entry_out_of_the_bag()
    {
        Model.AddGoods2BagList(1, 3);
        Model.AddGoods2BagList(3, 3);
        Model.RemoveGoodsByBagList(1, 2);
        Assert.Equal(1, Model.GetGoodsNumByGoodsId(1));
        // Taking the last piece removes the entry itself, so the list never shows goods 1 with a
        // count of zero.
        Model.RemoveGoodsByBagList(1, 1);
        Assert.Equal(new[] { 3 }, Model.bagGoodsInfos.Select(e => e.GoodsId));
        Model.RemoveGoodsByBagList(2, 1); // not in the bag
        Assert.Single(Model.bagGoodsInfos);
    }

    [Fact]
    public void Bag_lookups_by_kind_and_by_goods()
    {
        Model.AddGoods2BagList(1, 1);
        Model.AddGoods2BagList(2001, 1);
        Model.AddGoods2BagList(3, 2);
        // The kind comes from the table's type column, and matches keep the order in which they
        // were added.
        Assert.Equal(new[] { 1, 3 }, Model.GetGoodsByGoodsType((int)PuzzleType.Puzzle).Select(e => e.GoodsId));
        Assert.Equal(new[] { 2001 }, Model.GetGoodsByGoodsType((int)PuzzleType.Coin).Select(e => e.GoodsId));
        // Goods 2 has a row but is not in the bag, which counts as zero.
        Assert.Equal(0f, Model.GetGoodsNumByGoodsId(2));
    }

    /// <summary>
    /// The flag matters only for mystic goods: false gives the shared lucky name and icon, true the
    /// row's own. Ordinary goods show their own either way.
    /// </summary>
    [Theory]
    [InlineData(2001, false, "Lucky Puzzle", "img_fragment")]
    [InlineData(2001, true, "Own lucky name", "lucky")]
    [InlineData(1, false, "Alpha", "a")]
    [InlineData(1, true, "Alpha", "a")]
    public void Mystic_goods_show_as_the_lucky_puzzle_unless_their_own_face_is_asked_for(int goods, bool isLucky, string name, string icon)
    {
        Assert.Equal(name, Model.GetGoodsNameByGoodsId(goods, isLucky));
        Assert.Equal(icon, Model.GetGoodsIconByGoodsId(goods, isLucky));
    }

    [Fact]
    public void More_mystic_goods_can_be_named_once_each()
    {
        // Adds to the list and does not replace it: 2001 is already there and keeps its place, and
        // the repeated 3 enters once.
        Model.SetMysticPuzzle(new[] { 3, 2001, 3 });
        Assert.Equal(new[] { 2001, 3 }, Model.mysticPuzzles);
        // Goods 3 is an ordinary row named Gamma, so being on the mystic list is what changes its
        // name, not its type.
        Assert.Equal("Lucky Puzzle", Model.GetGoodsNameByGoodsId(3, false));
    }
}
