/*
 * Checks what the prizes model keeps between runs and how it copes with stored text that it can't
 * fully read. Each test builds its own bed, usually sets prefs values, then initialises the model
 * and compares its lists with the stored JSON. Initialising reads the prefs while the lists are
 * empty, but saves them when they are already filled; leaving the model saves as well. The restart
 * test alone passes a prefs file, which two beds open one after the other.
 */
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PrizesStorageTests : IDisposable
{
    private readonly TempFolder m_data = new();

    private string PrefsFile => m_data.File("prefs.json");

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Lots are compared as JSON text because a second run builds new objects; the text covers
    /// every written member, and the order too.
    /// </summary>
    private static string Describe(IEnumerable<PuzzleInfo> lots) => PuzzleInfoJson.Write(lots.ToList());

    [Fact]
    public void Saved_state_comes_back_in_the_next_run()
    {
        string bag, bubbles, spins;
        using (var first = new PrizeTestBed(PrefsFile))
        {
            var model = first.Model;
            model.InitPrizesModel(null);
            model.AddGoods2BagList(1001, 2.25);
            model.AddGoods2BagList(2001, 1);
            // The flag is changed on a lot that was already drawn, so the save has to take the
            // lot's present state rather than the one it was drawn with.
            model.GetBubbleInfos()[0].IsGained = true;
            model.AddLuckyBubble(1003);
            model.ExitPrizesModel();
            (bag, bubbles, spins) = (Describe(model.bagGoodsInfos), Describe(model.bubbleInfos), Describe(model.spinInfos));
            // The first run must be shut down and disposed of before the second bed opens the same
            // file.
            first.Game.Runtime.Shutdown();
        }

        using var second = new PrizeTestBed(PrefsFile);
        second.Model.InitPrizesModel(null);
        Assert.Equal(bag, Describe(second.Model.bagGoodsInfos));
        Assert.Equal(bubbles, Describe(second.Model.bubbleInfos));
        Assert.Equal(spins, Describe(second.Model.spinInfos));
        Assert.True(second.Model.bubbleInfos[0].IsGained);
        Assert.Equal(new[] { 1003 }, second.Model.FirstLuckyBubble);
    }

    [Fact]
    public void Without_stored_lots_six_are_drawn_and_kept_in_memory_until_the_save()
    {
        using var bed = new PrizeTestBed();
        bed.Model.InitPrizesModel(null);
        Assert.Equal(6, bed.Model.bubbleInfos.Count);
        Assert.Equal(6, bed.Model.spinInfos.Count);
        // Drawing alone writes nothing, so lots drawn in a run that ends before a save are lost.
        Assert.Equal(string.Empty, PuzzlePrizesPrefs.Instance.BubbleGoodsInfo);
        Assert.Equal(string.Empty, PuzzlePrizesPrefs.Instance.BagGoodsInfo);

        bed.Model.ExitPrizesModel();
        Assert.Equal(Describe(bed.Model.bubbleInfos), PuzzlePrizesPrefs.Instance.BubbleGoodsInfo);
        Assert.Equal(string.Empty, PuzzlePrizesPrefs.Instance.BagGoodsInfo); // an empty bag leaves the stored value alone
    }

    [Fact]
    public void A_second_init_while_the_lists_are_filled_stores_them_and_reads_nothing()
    {
        using var bed = new PrizeTestBed();
        var model = bed.Model;
        model.InitPrizesModel(null);
        model.AddGoods2BagList(1001, 1);
        var prefs = PuzzlePrizesPrefs.Instance;
        // These values stand in for newer stored data. If the second init read them, goods 1002
        // and bubble 1005 would turn up in the model; instead both are overwritten with the lists
        // in memory.
        prefs.BagGoodsInfo = """[{"GoodsId":1002,"GoodsNum":5}]""";
        prefs.LuckyBubbleInfo = "[1005]";
        model.AddLuckyBubble(1001);

        model.InitPrizesModel(null);

        Assert.Equal(new[] { 1001 }, model.bagGoodsInfos.Select(e => e.GoodsId));
        Assert.Equal(Describe(model.bagGoodsInfos), prefs.BagGoodsInfo);
        Assert.Equal(Describe(model.spinInfos), prefs.SpinGoodsInfo);
        Assert.Equal("[1001]", prefs.LuckyBubbleInfo);
        Assert.Equal(new[] { 1001 }, model.FirstLuckyBubble);
    }

    [Fact]
    public void Unreadable_stored_values_are_logged_the_bag_is_kept_aside_and_lots_are_redrawn()
    {
        using var bed = new PrizeTestBed();
        var prefs = PuzzlePrizesPrefs.Instance;
        prefs.BagGoodsInfo = "{broken";
        prefs.BubbleGoodsInfo = "[[[";
        // This is valid JSON but not a list, so it must be refused just like the broken text.
        prefs.SpinGoodsInfo = "42";
        prefs.LuckyBubbleInfo = "no";

        bed.Model.InitPrizesModel(null);

        Assert.Empty(bed.Model.bagGoodsInfos);
        // The bag's original text is copied to a second key before later saves can replace it, so
        // the player's pieces are not lost for good.
        Assert.Equal("{broken", prefs.GetString("_bag_goods_info_unreadable", string.Empty));
        Assert.Equal(6, bed.Model.bubbleInfos.Count);
        Assert.Equal(6, bed.Model.spinInfos.Count);
        Assert.Empty(bed.Model.FirstLuckyBubble);
        Assert.True(bed.Logged("the stored bag is not a JSON list"));
        Assert.True(bed.Logged("lucky-bubble list is not a JSON array"));
        // One line is for the bubble row and one for the wheel, the two lists that can be replaced
        // by a new draw.
        Assert.Equal(2, bed.Lines.Count(l => l.Contains("drawing new ones", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bag_with_one_damaged_entry_keeps_the_others_and_the_stored_text()
    {
        using var bed = new PrizeTestBed();
        const string stored = """[{"GoodsId":1001,"GoodsNum":2.5,"GoodsType":1},{"GoodsId":1002,"GoodsNum":"lots"}]""";
        PuzzlePrizesPrefs.Instance.BagGoodsInfo = stored;
        bed.Model.ReadPuzzlePrizesModel();
        // The second entry has text where a number belongs, so it alone is dropped, yet the whole
        // stored text is kept aside.
        Assert.Equal(2.5, Assert.Single(bed.Model.bagGoodsInfos).GoodsNum);
        Assert.Equal(stored, PuzzlePrizesPrefs.Instance.GetString("_bag_goods_info_unreadable", string.Empty));
    }

    [Fact]
    public void Lists_are_read_again_only_when_empty()
    {
        using var bed = new PrizeTestBed();
        PuzzlePrizesPrefs.Instance.SpinGoodsInfo = """[{"GoodsId":1001,"GoodsNum":1,"GoodsType":1,"IsGained":false,"Progress":0,"GetMaxNum":0}]""";
        var spins = bed.Model.GetSpinInfos();
        Assert.Equal(1001, Assert.Single(spins).GoodsId);
        Assert.Same(spins, bed.Model.GetSpinInfos());
        // Still one lot: the second call neither appends the stored entry again nor tops the list
        // up to six.
        Assert.Single(bed.Model.GetSpinInfos());
    }
}
