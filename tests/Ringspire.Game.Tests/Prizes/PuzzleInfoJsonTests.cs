/*
 * Checks the JSON text form of lots and id lists, which is written from a list and read back into
 * a list that the caller supplies. Reading has two levels of failure: text that is not a complete
 * list returns false and adds nothing, while a bad entry inside a good list is skipped and
 * counted.
 */
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PuzzleInfoJsonTests
{
    [Fact]
    public void A_list_is_written_with_its_members_in_order_and_reads_back_with_fractions_and_flags()
    {
        var infos = new List<PuzzleInfo>
        {
            new() { GoodsId = 1001, GoodsNum = 0.25, GoodsType = 1, IsGained = true, Progress = 3, GetMaxNum = 1.5 },
            new() { GoodsId = 2001, GoodsNum = -2, GoodsType = 2 },
        };
        var json = PuzzleInfoJson.Write(infos);
        // The exact text is compared, so renaming or reordering members fails here. Members left
        // unset are still written, as 0 or false.
        Assert.Equal(
            """[{"GoodsId":1001,"GoodsNum":0.25,"GoodsType":1,"IsGained":true,"Progress":3,"GetMaxNum":1.5},{"GoodsId":2001,"GoodsNum":-2,"GoodsType":2,"IsGained":false,"Progress":0,"GetMaxNum":0}]""",
            json);

        var back = new List<PuzzleInfo>();
        Assert.True(PuzzleInfoJson.TryRead(json, back, out var skipped));
        Assert.Equal(0, skipped);
        Assert.Equal(2, back.Count);
        Assert.Equal(0.25, back[0].GoodsNum);
        Assert.True(back[0].IsGained);
        Assert.False(back[1].IsGained);
        Assert.Equal(3, back[0].Progress);
        Assert.Equal(1.5, back[0].GetMaxNum);
        Assert.Equal(-2, back[1].GoodsNum);
    }

    [Fact]
    public void Damaged_entries_are_skipped_and_the_rest_kept()
    {
        var back = new List<PuzzleInfo>();
        // Three entries are dropped: one with text as its id, a bare number, and one whose flag is
        // 1 instead of true or false. The first entry shows that missing members are accepted.
        Assert.True(PuzzleInfoJson.TryRead("""[{"GoodsId":5,"GoodsNum":1},{"GoodsId":"x"},7,{"GoodsId":6,"IsGained":1}]""", back, out var skipped));
        Assert.Equal(3, skipped);
        Assert.Equal(5, Assert.Single(back).GoodsId);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"GoodsId\":1}")]
    [InlineData("[{\"GoodsId\":1}")]
    public void Text_that_is_not_a_list_is_refused(string json)
    {
        var back = new List<PuzzleInfo>();
        Assert.False(PuzzleInfoJson.TryRead(json, back, out _));
        // The last case holds a good entry before the missing bracket, so nothing may be added
        // until the whole text has parsed.
        Assert.Empty(back);
    }

    [Fact]
    public void Id_lists_round_trip()
    {
        var ids = new List<int>();
        Assert.Equal("[1001,2001]", PuzzleInfoJson.WriteIds(new[] { 1001, 2001 }));
        Assert.True(PuzzleInfoJson.TryReadIds("[1001,\"a\",2001]", ids, out var skipped));
        Assert.Equal(new[] { 1001, 2001 }, ids);
        Assert.Equal(1, skipped);
    }
}
