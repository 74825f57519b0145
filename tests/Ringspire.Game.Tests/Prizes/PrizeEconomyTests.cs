/*
 * Simulates 200 players over 30 levels each and checks the spread of their results. Play runs one
 * player in its own PrizeTestBed, keeping the shipped tables, and returns an Outcome; the test
 * sorts the outcomes to read means, medians and percentiles. Seeds run from 0 to 199, so the
 * figures repeat from run to run and move only when the tables or the draw code change.
 */
using Common.GameCore;
using Xunit.Abstractions;
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

/// <summary>
/// Checks the shipped prize tables as a whole: a player who, after each of 30 levels, collects one
/// bubble and spins the wheel once (two prize videos a level) ends in the range the tables are
/// designed for. The figures go to docs/CONTENT.md.
/// </summary>
public sealed class PrizeEconomyTests(ITestOutputHelper output)
{
    private const int Players = 200;
    private const int Levels = 30;

    /// <summary>
    /// BestOrdinary is the share of its target that the fullest ordinary goods holds at the end,
    /// HighestOrdinaryEver the largest share seen after any lot. FirstExchangeLevel is null for a
    /// player who never exchanged.
    /// </summary>
    private sealed record Outcome(int Exchanges, int? FirstExchangeLevel, double BestOrdinary, double HighestOrdinaryEver, int LuckyLots);

    private static Outcome Play(int seed)
    {
        using var bed = new PrizeTestBed();
        // Has to follow the bed's construction, which installs a fixed seed; set earlier, it would
        // be overwritten and the players would share one draw sequence.
        PuzzleUtils.Random = new PuzzleRandom(seed);
        var choice = new Random(seed);
        var model = bed.Model;
        var paid = 0;
        // Sums only what is paid for goods 2001, to be checked against the number of exchanges at
        // the end.
        model.InitPrizesModel((id, amount) => paid += id == 2001 ? amount : 0);
        var mystic = ConfigMgr.Instance.GetConfig<PuzzleCfg>(2001)!;
        var ordinary = ConfigMgr.Instance.GetAllConfig<PuzzleCfg>().Where(g => !model.IsMysticPuzzle(g.key)).ToArray();
        var wheelOrder = PuzzleUtils.Shuffle(Enumerable.Range(0, 6).ToList());
        int exchanges = 0, luckyLots = 0;
        int? first = null;
        var highest = 0.0;

        // A mystic lot is not banked itself: it is exchanged for a fresh draw, and that reward
        // enters the bag. The lot taken is still the one marked as gained, since the wheel and
        // bubble lists hold it.
        void Take(PuzzleInfo lot)
        {
            if (model.IsMysticPuzzle(lot.GoodsId)) luckyLots++;
            var reward = model.IsMysticPuzzle(lot.GoodsId) ? model.RandomOncePuzzle(lot.GoodsId, lot.GoodsNum) : lot;
            model.AddGoods2BagList(reward.GoodsId, reward.GoodsNum);
            lot.IsGained = true;
            foreach (var g in ordinary) highest = Math.Max(highest, model.GetGoodsNumByGoodsId(g.key) / g.param1);
        }

        for (var level = 1; level <= Levels; level++)
        {
            var bubble = choice.Next(6);
            Take(model.GetBubbleInfos()[bubble]);
            // Refills the collected slot, so a later level may pick the same bubble and find a lot
            // not yet taken.
            model.bubbleInfos[bubble] = model.RandomOncePuzzle(0, 0);

            // Taking from the front of a shuffled list visits each of the six slots once before
            // the wheel is refreshed.
            Take(model.GetSpinInfos()[wheelOrder[0]]);
            wheelOrder.RemoveAt(0);
            if (wheelOrder.Count == 0)
            {
                model.RefreshSpinInfos();
                wheelOrder = PuzzleUtils.Shuffle(Enumerable.Range(0, 6).ToList());
            }

            // One reward can hold enough pieces for several exchanges, so this repeats until fewer
            // than param1 are left.
            while (model.GetGoodsNumByGoodsId(2001) >= mystic.param1)
            {
                model.GiveOutRewards(2001, mystic.rewardNum, mystic.param1);
                exchanges++;
                first ??= level;
            }
        }
        Assert.Equal(exchanges * mystic.rewardNum, paid);
        var best = ordinary.Max(g => model.GetGoodsNumByGoodsId(g.key) / g.param1);
        return new Outcome(exchanges, first, best, highest, luckyLots);
    }

    [Fact]
    public void Thirty_levels_of_prize_draws_end_in_the_designed_range()
    {
        var outcomes = Enumerable.Range(0, Players).Select(Play).ToList();
        // Sorting makes positions serve as percentiles: with 200 players, index 10 is the 5th and
        // index 189 the 95th.
        var exchanges = outcomes.Select(o => o.Exchanges).Order().ToList();
        // Players without an exchange are left out, so the median below describes only those who
        // had one.
        var firsts = outcomes.Where(o => o.FirstExchangeLevel is not null).Select(o => o.FirstExchangeLevel!.Value).Order().ToList();
        var best = outcomes.Select(o => o.BestOrdinary).Order().ToList();

        output.WriteLine($"Lucky Puzzle exchanges: mean {exchanges.Average():F2}, 5th–95th percentile {exchanges[Players / 20]}–{exchanges[Players - Players / 20 - 1]}");
        output.WriteLine($"players with an exchange: {firsts.Count * 100 / Players} %, median first exchange after level {firsts[firsts.Count / 2]}");
        output.WriteLine($"best ordinary goods: mean {best.Average():P0}, 5th–95th percentile {best[Players / 20]:P0}–{best[Players - Players / 20 - 1]:P0}");
        output.WriteLine($"Lucky Puzzle lots taken per player: mean {outcomes.Average(o => o.LuckyLots):F1} of {2 * Levels}");

        Assert.All(outcomes, o => Assert.True(o.HighestOrdinaryEver < 1.0, "an ordinary goods reached its target"));
        Assert.InRange(exchanges.Average(), 2.0, 4.0);
        // 200 * 9 / 10 asks for at least 180 players.
        Assert.True(firsts.Count >= Players * 9 / 10, "nine players in ten exchange the Lucky Puzzle within 30 levels");
        Assert.InRange(firsts[firsts.Count / 2], 8, 15);
        Assert.InRange(best.Average(), 0.6, 0.9);
        Assert.True(best[Players / 20] >= 0.5, "even unlucky players see one goods at half its target");
    }
}
