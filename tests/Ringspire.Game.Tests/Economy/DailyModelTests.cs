/*
 * Checks the daily tasks and the two chests from progress to claim to release. Levels and revivals
 * feed counters in StateList; a full counter turns a task to ToClaim, and claiming it pays a
 * reward and raises the day's TaskCount, which in turn opens the chests in ProgressStateList. A
 * claimed entry returns to Normal 24 hours later by the fixture's clock, which the tests move by
 * hand. Start must run before the models are used, since it loads the records and installs a
 * recorder in place of the reward screen.
 */
using System.Globalization;
namespace Ringspire.Game.Tests.Economy;

public sealed class DailyModelTests : IDisposable
{
    /// <summary>
    /// Type 1 rows count finished levels and the type 2 row counts revivals. One finished level
    /// therefore completes rows 3 to 6 and leaves row 1 at 1 of 3. Row 6 has priority 8, out of
    /// step with its key, which keeps its analytics apart from those of the first chest.
    /// </summary>
    private const string Tasks = """
        [{"key":1,"type":1,"condition":3,"description":"A","rewardPriority":1},
         {"key":2,"type":2,"condition":1,"description":"B","rewardPriority":2},
         {"key":3,"type":1,"condition":1,"description":"C","rewardPriority":3},
         {"key":4,"type":1,"condition":1,"description":"D","rewardPriority":4},
         {"key":5,"type":1,"condition":1,"description":"E","rewardPriority":5},
         {"key":6,"type":1,"condition":1,"description":"F","rewardPriority":8}]
        """;

    private readonly EconomyFixture m_fx = new();
    private readonly List<(int RewardType, bool Double)> m_opened = new();

    public DailyModelTests()
    {
        m_fx.Table("DailyTaskCfg", Tasks).Experiments(giftCard: true);
    }

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Loads the records once the runtime exists, then sets the reward hook. With the hook in place
    /// a claim lands in m_opened and is not paid out; setting it to null brings the direct payout
    /// back.
    /// </summary>
    private DailyModel Start()
    {
        _ = m_fx.Runtime;
        var model = DailyModel.Instance;
        model.LoadAllTask();
        model.OpenCashReward = (type, bDouble) => m_opened.Add((type, bDouble));
        return model;
    }

    /// <summary>
    /// Single throws on a missing or doubled record, so each lookup also checks that the task has
    /// exactly one.
    /// </summary>
    private static TaskState State(int key) => DailyModel.Instance.StateList.Single(s => s.taskId == key);

    private static DailyTaskCfg Row(int key) => DailyModel.Instance.taskList.Single(c => c.key == key);

    private void Finish(int levels)
    {
        for (var i = 0; i < levels; i++) DailyModel.Instance.OnLevelFinish();
    }

    [Fact]
    public void A_first_start_stores_one_record_per_row_and_both_chests()
    {
        Start();

        // Filled in with Replace because string.Format would trip over the braces of the JSON. The
        // comparison is exact, so field order and the date format are part of what is checked.
        const string fresh = """{"taskId":{0},"claimTime":"01/01/0001 00:00:00","state":0,"stateType":{1},"rewardType":0,"completed":0}""";
        var tasks = string.Join(",", Enumerable.Range(1, 6).Select(k => fresh.Replace("{0}", k.ToString(CultureInfo.InvariantCulture)).Replace("{1}", "0")));
        var chests = string.Join(",", new[] { -1, -2 }.Select(k => fresh.Replace("{0}", k.ToString(CultureInfo.InvariantCulture)).Replace("{1}", "1")));
        Assert.Equal("{\"task\":[" + tasks + "],\"progress\":[" + chests + "]}", PlayerPrefsMgr.Instance.TaskList);
    }

    [Fact]
    public void Records_of_tasks_the_table_does_not_list_are_kept()
    {
        _ = m_fx.Runtime;
        // Has to be stored before Start, whose LoadAllTask reads it.
        PlayerPrefsMgr.Instance.TaskList =
            """{"task":[{"taskId":99,"claimTime":"01/01/0001 00:00:00","state":0,"stateType":0,"rewardType":0,"completed":2}],"progress":[]}""";
        Start();
        var kept = State(99);
        Assert.Equal(2, kept.completed);
        Assert.Contains("\"taskId\":99", PlayerPrefsMgr.Instance.TaskList);
        Assert.Equal(1, DailyModel.Instance.StateList.Count(s => s.taskId == 1));
    }

    [Fact]
    public void The_third_finished_level_completes_a_three_level_task_once()
    {
        Start();

        Finish(2);
        Assert.Equal((TaskStateEnum.Normal, 2), (State(1).state, State(1).completed));
        Finish(1);
        Assert.Equal((TaskStateEnum.ToClaim, 3), (State(1).state, State(1).completed));
        // A fourth level must not push the count past 3 or report the completion again: a task
        // waiting for its claim no longer counts.
        Finish(1);
        Assert.Equal((TaskStateEnum.ToClaim, 3), (State(1).state, State(1).completed));

        Assert.Single(m_fx.Events(), e => e == ("fb_mission_completed", "1"));
        Assert.Equal(TaskStateEnum.Normal, State(2).state);
        Assert.True(DailyModel.Instance.HasTaskToClaim());
    }

    [Fact]
    public void Revivals_count_only_revival_tasks()
    {
        Start();

        DailyModel.Instance.OnRevival();

        Assert.Equal(TaskStateEnum.ToClaim, State(2).state);
        Assert.Equal(0, State(1).completed);
    }

    [Fact]
    public void The_second_and_fifth_claims_of_the_day_open_the_chests()
    {
        var model = Start();
        // Three levels complete row 1 and the one-level rows together. Row 2 still needs a
        // revival, which comes after the loop.
        Finish(3);
        var opened = new List<(TaskStateEnum, TaskStateEnum)>();

        foreach (var key in new[] { 1, 3, 4, 5, 6 })
        {
            Assert.True(model.ClaimTaskReward(Row(key), TaskState.RewardCash));
            // Taken after each claim, so the list shows the exact claim that opens each chest: the
            // second for the first chest, the fifth for the other.
            opened.Add((model.ProgressStateList[0].state, model.ProgressStateList[1].state));
        }
        DailyModel.Instance.OnRevival();
        // The sixth claim still raises TaskCount but must not complete a chest a second time,
        // which the event counts below confirm.
        Assert.True(model.ClaimTaskReward(Row(2), TaskState.RewardCash));

        Assert.Equal(
            [(TaskStateEnum.Normal, TaskStateEnum.Normal), (TaskStateEnum.ToClaim, TaskStateEnum.Normal),
             (TaskStateEnum.ToClaim, TaskStateEnum.Normal), (TaskStateEnum.ToClaim, TaskStateEnum.Normal),
             (TaskStateEnum.ToClaim, TaskStateEnum.ToClaim)],
            opened);
        Assert.Equal((TaskStateEnum.ToClaim, TaskStateEnum.ToClaim), (model.ProgressStateList[0].state, model.ProgressStateList[1].state));
        Assert.Equal(6, PlayerPrefsMgr.Instance.TaskCount);
        var completed = m_fx.Events().Where(e => e.Name == "fb_mission_completed").Select(e => e.Entrance);
        // Entrances 6 and 7 belong to the chests. A completion of row 6 reported under its key
        // would make this count 2.
        Assert.Equal(1, completed.Count(e => e == "6"));
        Assert.Equal(1, completed.Count(e => e == "7"));
    }

    [Fact]
    public void Claiming_records_the_claim_opens_the_reward_and_reports_it()
    {
        var model = Start();
        Finish(1);
        PlayerPrefsMgr.Instance.GotCashCount = 2; // the third payout may be doubled (3 / 3)

        Assert.True(model.ClaimTaskReward(Row(3), TaskState.RewardPoints));

        var s = State(3);
        Assert.Equal((TaskStateEnum.Claimed, m_fx.Now, TaskState.RewardPoints), (s.state, s.claimTime, s.rewardType));
        Assert.Equal([(TaskState.RewardPoints, true)], m_opened);
        // The host receives (event, statistics object, entrance, tab, remark).
        var sent = m_fx.Host.Calls.Last(c => c.Method == "Upload103Bridge");
        Assert.Equal(["fb_mission_claim", "", "3", "", ""], sent.Args);
        // The claim is saved at once, with the date as month/day/year and state 2 for Claimed.
        Assert.Contains("\"claimTime\":\"03/07/2026 10:00:00\",\"state\":2", PlayerPrefsMgr.Instance.TaskList);
    }

    [Theory]
    [InlineData(TaskStateEnum.Normal)]
    [InlineData(TaskStateEnum.Claimed)]
    public void Only_a_task_waiting_for_its_claim_can_be_claimed(TaskStateEnum state)
    {
        var model = Start();
        // Sets the state directly, so that no counting or event gets in the way; a refused claim
        // must leave rewards and TaskCount untouched.
        State(3).state = state;

        Assert.False(model.ClaimTaskReward(Row(3), TaskState.RewardCash));
        Assert.Empty(m_opened);
        Assert.Equal(0, PlayerPrefsMgr.Instance.TaskCount);
    }

    [Theory]
    [InlineData(true, TaskState.RewardCash)]
    [InlineData(false, TaskState.RewardPoints)]
    public void A_chest_pays_cash_on_the_cash_side_and_points_otherwise(bool giftCard, int rewardType)
    {
        // Replaces the answer given in the constructor, which works because the runtime has not
        // been started yet.
        m_fx.Experiments(giftCard);
        var model = Start();
        Assert.False(model.ClaimChestReward(0));
        model.ProgressStateList[0].state = TaskStateEnum.ToClaim;

        Assert.True(model.ClaimChestReward(0));

        Assert.Equal((TaskStateEnum.Claimed, rewardType), (model.ProgressStateList[0].state, model.ProgressStateList[0].rewardType));
        Assert.Equal(rewardType, Assert.Single(m_opened).RewardType);
        Assert.Equal(("fb_mission_claim", "6"), m_fx.Events()[^1]);
        // Chest claims stay out of TaskCount; otherwise claiming the first chest would help to
        // open the second.
        Assert.Equal(0, PlayerPrefsMgr.Instance.TaskCount);
    }

    [Fact]
    public void A_claim_is_released_exactly_24_hours_later()
    {
        var model = Start();
        Finish(1);
        model.ClaimTaskReward(Row(3), TaskState.RewardCash);

        // One second short of 24 hours the claim still holds. The next second makes it exactly 24,
        // which already counts as passed.
        m_fx.Now = m_fx.Now.AddDays(1).AddSeconds(-1);
        model.CheckToResetTask();
        Assert.Equal(TaskStateEnum.Claimed, State(3).state);

        m_fx.Now = m_fx.Now.AddSeconds(1);
        Assert.True(model.IsPassAfterClaim(State(3)));
        model.CheckToResetTask();
        Assert.Equal((TaskStateEnum.Normal, 0), (State(3).state, State(3).completed));
    }

    [Fact]
    public void A_released_claim_counts_again_at_its_next_level()
    {
        var model = Start();
        Finish(1);
        model.ClaimTaskReward(Row(3), TaskState.RewardCash);
        m_fx.Now = m_fx.Now.AddDays(1);

        // No reset is called here, so the level itself has to release the expired claim before it
        // counts. The result is 1 because the old count was cleared first.
        Finish(1);

        Assert.Equal((TaskStateEnum.ToClaim, 1), (State(3).state, State(3).completed));
    }

    [Fact]
    public void The_new_day_reset_spares_claims_but_clears_the_rest_and_the_chest_counter()
    {
        var model = Start();
        Finish(2);
        model.ClaimTaskReward(Row(3), TaskState.RewardCash);
        model.ProgressStateList[1].state = TaskStateEnum.ToClaim;

        // Fourteen hours after 10:00 is midnight of the next day, but short of 24 hours since the
        // claim. Task 3 therefore stays claimed, while the partial count of task 1, the unclaimed
        // task 4 and the waiting chest are cleared.
        m_fx.Now = m_fx.Now.AddHours(14);
        model.ResetProgress();

        Assert.Equal(TaskStateEnum.Claimed, State(3).state);
        Assert.Equal((TaskStateEnum.Normal, 0), (State(1).state, State(1).completed));
        Assert.Equal((TaskStateEnum.Normal, 0), (State(4).state, State(4).completed));
        Assert.Equal(TaskStateEnum.Normal, model.ProgressStateList[1].state);
        Assert.Equal(0, PlayerPrefsMgr.Instance.TaskCount);
        Assert.True(m_fx.Logged("Reset Store: "));
    }

    [Fact]
    public void A_chest_claim_is_released_after_24_hours_at_launch()
    {
        var model = Start();
        model.ProgressStateList[0].state = TaskStateEnum.ToClaim;
        model.ClaimChestReward(0);

        m_fx.Now = m_fx.Now.AddDays(1);
        // The same check that releases tasks also covers the chests.
        model.CheckToResetTask();

        Assert.Equal(TaskStateEnum.Normal, model.ProgressStateList[0].state);
    }

    [Fact]
    public void Without_a_reward_screen_a_claim_is_paid_at_once()
    {
        m_fx.Table("CashLevel", """[{"key":1,"threshold":100000,"minValue":125,"maxValue":125}]""");
        var model = Start();
        // Must follow Start, which installs the recorder. The claim then pays 125 cents itself,
        // raising the balance, the lifetime total and the payout count.
        model.OpenCashReward = null;
        Finish(1);

        model.ClaimTaskReward(Row(3), TaskState.RewardCash);

        Assert.Equal(1.25f, CurrencyModel.Instance.Cash);
        Assert.Equal(1.25f, PlayerPrefsMgr.Instance.TotalMoneyValue);
        Assert.Equal(1, PlayerPrefsMgr.Instance.GotCashCount);
    }
}
