using Common.GameCore;
using Xunit.Abstractions;
using Ringspire.Game.Withdraw;

namespace Ringspire.Game.Tests.Withdraw;

/// <summary>
/// Checks the shipped withdrawal tables against the cash ladder and the clock: how many levels
/// the first cards take and how long a request queue counts down. The figures go to docs/CONTENT.md.
/// </summary>
public sealed class WithdrawEconomyTests(ITestOutputHelper output)
{
    private const int Players = 100;

    [Fact]
    public void The_first_card_comes_within_a_handful_of_levels_and_each_task_can_be_met_in_time()
    {
        var levelsPerCard = new List<int[]>();
        for (var seed = 0; seed < Players; seed++)
        {
            using var bed = new WithdrawTestBed(smallTables: false);
            var random = new Random(seed);
            CashModel.Instance.Value = () => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
            var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>().Where(c => c.moneyType == 2 && c.showType == 1).ToArray();
            var reached = new int[cards.Length];
            var balance = 0f;
            var next = 0;
            for (var level = 1; level <= 2000 && next < cards.Length; level++)
            {
                var reward = CashModel.Instance.GetCash2Add();
                balance += reward;
                PlayerPrefsMgr.Instance.TotalMoneyValue += reward;
                while (next < cards.Length && balance >= cards[next].need)
                {
                    balance -= cards[next].need; // accepting the card's task charges its need
                    reached[next++] = level;
                }
            }
            levelsPerCard.Add(reached);
        }

        var cardCount = levelsPerCard[0].Length;
        var medians = Enumerable.Range(0, cardCount).Select(c => levelsPerCard.Select(r => r[c]).Order().ElementAt(Players / 2)).ToArray();
        for (var c = 0; c < cardCount; c++)
        {
            var levels = levelsPerCard.Select(r => r[c]).Order().ToList();
            output.WriteLine($"card {c + 1}: median level {levels[Players / 2]}, 5th–95th percentile {levels[Players / 20]}–{levels[Players - Players / 20 - 1]} (0 = not within 2000 levels)");
        }

        using var tables = new WithdrawTestBed(smallTables: false);
        var tasks = ConfigMgr.Instance.GetAllConfig<TaskCfg>();
        Assert.InRange(medians[0], 3, 8);
        Assert.InRange(medians[1], 12, 40);
        // Tasks go out in table order, so card k usually gets task k: it must leave a fair number of levels to play in its time.
        for (var c = 0; c < Math.Min(2, cardCount); c++)
        {
            var toPlay = tasks[c].need - (medians[c] - 1);
            output.WriteLine($"task {tasks[c].id}: {Math.Max(toPlay, 0)} more levels in {tasks[c].timeLimit / 3600} h");
            Assert.InRange(toPlay, 1, tasks[c].timeLimit / 600); // at most one level per ten minutes is asked for
        }
    }

    [Fact]
    public void A_request_queue_counts_down_to_its_last_stage_in_about_a_day_and_a_half()
    {
        var hours = new List<double>();
        var firstHourMoves = new List<int>();
        for (var seed = 0; seed < Players; seed++)
        {
            using var bed = new WithdrawTestBed(smallTables: false);
            WithdrawRandom.Current = new WithdrawRandom(seed);
            var prefs = bed.Prefs;
            prefs.StartProcessing(1);
            var start = bed.Game.Now;
            var startPosition = bed.Position(1);
            Assert.InRange(startPosition, 8999, 9498);
            var minutes = 0;
            while (!prefs.getTargetCfg(1, -1)!.IsTheLast && minutes < 7 * 24 * 60)
            {
                minutes += 10;
                bed.Game.Now = start.AddMinutes(minutes);
                prefs.InitProcessing(); // the start-up catch-up, as if the game were opened every ten minutes
                if (minutes == 60) firstHourMoves.Add(startPosition - bed.Position(1));
            }
            hours.Add(minutes / 60.0);
            Assert.InRange(bed.Position(1), 0, 99);
        }
        hours.Sort();
        output.WriteLine($"queue reaches its last stage after {hours.Average():F1} h on average ({hours[Players / 20]:F1}–{hours[Players - Players / 20 - 1]:F1} h, 5th–95th percentile)");
        output.WriteLine($"places moved in the first hour: mean {firstHourMoves.Average():F0}");
        Assert.InRange(hours.Average(), 28, 42);
        Assert.InRange(firstHourMoves.Average(), 1200, 1800);
    }
}
