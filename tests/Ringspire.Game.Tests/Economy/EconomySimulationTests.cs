
/*
 * Simulates a whole first day of play against the shipped tables and checks what the player ends
 * up with. PlayDay sets up the experiments and the random source, then for each level reports any
 * revival and the finish, pays the settlement, and claims whatever has opened. Settlements and
 * claims alike end in Pay, which writes to the shared currency and preference singletons that the
 * tests read afterwards.
 */
namespace Ringspire.Game.Tests.Economy;

/// <summary>
/// Plays the shipped economy the way a keen player would: levels with a revival now and then,
/// every double offer taken and every daily task and chest claimed as soon as it opens.
/// </summary>
public sealed class EconomySimulationTests : IDisposable
{
    private readonly EconomyFixture m_fx = new(shippedContent: true);

    public void Dispose() => m_fx.Dispose();

    /// <summary>Pays one reward as the settlement and reward screens do; a double offer pays it twice.</summary>
    private static void Pay(bool bDouble)
    {
        // Read once before the loop, so both halves of a doubled payment are the same amount.
        var reward = CashModel.Instance.GetCash2Add();
        for (var i = 0; i < (bDouble ? 2 : 1); i++)
        {
            CurrencyModel.Instance.Cash += reward;
            PlayerPrefsMgr.Instance.TotalMoneyValue += reward;
        }
        // A doubled reward still counts as one payment, which the expected totals of 37 and 34
        // rely on.
        PlayerPrefsMgr.Instance.GotCashCount += 1;
    }

    private List<float> PlayDay(int levels, int reviveEvery, Func<float> roll)
    {
        m_fx.Experiments(giftCard: true);
        _ = m_fx.Runtime;
        CashModel.Instance.Value = roll;
        var daily = DailyModel.Instance;
        daily.LoadAllTask();
        daily.ResetProgress();
        // Task and chest claims pay through this callback, so it must be set before the first
        // claim.
        daily.OpenCashReward = (_, bDouble) => Pay(bDouble);
        var levelRewards = new List<float>();
        for (var level = 1; level <= levels; level++)
        {
            if (level % reviveEvery == 0) daily.OnRevival();
            daily.OnLevelFinish();
            // Taken just before the settlement, so task and chest payments stay out of
            // levelRewards.
            var before = PlayerPrefsMgr.Instance.TotalMoneyValue;
            Pay(MainControl.Instance.HasBonus());
            PlayerPrefsMgr.Instance.CashLevel += 1;
            levelRewards.Add(PlayerPrefsMgr.Instance.TotalMoneyValue - before);
            foreach (var cfg in daily.taskList)
            {
                if (daily.GetStateByTaskCfg(cfg).state == TaskStateEnum.ToClaim) daily.ClaimTaskReward(cfg, TaskState.RewardCash);
            }
            // Both chests are tried after every level; the exact payment counts hold only if a
            // shut or already claimed chest pays nothing.
            for (var chest = 0; chest < 2; chest++) daily.ClaimChestReward(chest);
        }
        return levelRewards;
    }

    [Theory]
    [InlineData(0f, 35f, 40f)]
    [InlineData(1f, 52f, 60f)]
    public void A_first_day_of_thirty_levels_ends_in_the_designed_range(float roll, float low, float high)
    {
        PlayDay(30, 5, () => roll);

        var total = PlayerPrefsMgr.Instance.TotalMoneyValue;
        Assert.InRange(total, low, high);
        Assert.Equal(total, CurrencyModel.Instance.Cash, 3);
        // 30 settlements, 5 tasks and 2 chests.
        Assert.Equal(37, PlayerPrefsMgr.Instance.GotCashCount);
        Assert.All(DailyModel.Instance.StateList, s => Assert.Equal(TaskStateEnum.Claimed, s.state));
        Assert.All(DailyModel.Instance.ProgressStateList, s => Assert.Equal(TaskStateEnum.Claimed, s.state));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Random_first_days_land_in_the_range_and_rewards_shrink_as_earnings_climb(int seed)
    {
        var random = new Random(seed);
        var rewards = PlayDay(30, 5, () => (float)random.NextDouble());

        Assert.InRange(PlayerPrefsMgr.Instance.TotalMoneyValue, 35f, 60f);
        // Compares averages of three levels at each end, so one lucky roll does not decide the
        // result.
        Assert.True(rewards.Take(3).Average() > 2 * rewards.TakeLast(3).Average());
    }

    [Fact]
    public void Without_revivals_the_revival_tasks_stay_open_and_the_second_chest_stays_shut()
    {
        // No level from 1 to 30 is divisible by int.MaxValue, so OnRevival is never called.
        PlayDay(30, int.MaxValue, () => 0.5f);

        Assert.Equal(TaskStateEnum.Normal, DailyModel.Instance.ProgressStateList[1].state);
        // 30 settlements, 3 of the 5 tasks and 1 of the 2 chests.
        Assert.Equal(30 + 3 + 1, PlayerPrefsMgr.Instance.GotCashCount);
    }
}
