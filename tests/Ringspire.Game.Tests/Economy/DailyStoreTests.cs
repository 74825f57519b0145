/*
 * Checks how the daily task records are written to and read from the TaskList text in the
 * preferences. LoadWith puts a chosen text there and loads it, and the tests then look at the
 * resulting records or at the text saved back. They cover an exact round trip, a restart on the
 * same preferences file, damaged text, and stored records that no longer match the task table.
 */
namespace Ringspire.Game.Tests.Economy;

public sealed class DailyStoreTests : IDisposable
{
    private const string Tasks = """
        [{"key":1,"type":1,"condition":3,"description":"A","rewardPriority":1},
         {"key":2,"type":2,"condition":1,"description":"B","rewardPriority":2},
         {"key":3,"type":1,"condition":5,"description":"C","rewardPriority":3}]
        """;

    private readonly EconomyFixture m_fx = new();

    public DailyStoreTests() => m_fx.Table("DailyTaskCfg", Tasks).Experiments(giftCard: true);

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// The text goes in after the runtime starts, because the preferences belong to it, and before
    /// LoadAllTask, which turns it into records.
    /// </summary>
    private DailyModel LoadWith(string stored)
    {
        _ = m_fx.Runtime;
        PlayerPrefsMgr.Instance.TaskList = stored;
        DailyModel.Instance.LoadAllTask();
        return DailyModel.Instance;
    }

    [Fact]
    public void A_stored_store_reads_back_as_written()
    {
        // Each record is in a different state, and task 3 sits at 4 of 5, so loading has no reason
        // to change anything. Saving must then give back the same characters.
        const string stored = """{"task":[{"taskId":1,"claimTime":"12/31/2025 23:59:58","state":2,"stateType":0,"rewardType":1,"completed":3},{"taskId":2,"claimTime":"01/01/0001 00:00:00","state":1,"stateType":0,"rewardType":0,"completed":1},{"taskId":3,"claimTime":"01/01/0001 00:00:00","state":0,"stateType":0,"rewardType":0,"completed":4}],"progress":[{"taskId":-1,"claimTime":"01/01/0001 00:00:00","state":1,"stateType":1,"rewardType":0,"completed":0},{"taskId":-2,"claimTime":"01/01/0001 00:00:00","state":0,"stateType":1,"rewardType":0,"completed":0}]}""";
        var model = LoadWith(stored);

        var first = model.StateList[0];
        Assert.Equal((TaskStateEnum.Claimed, new DateTime(2025, 12, 31, 23, 59, 58), 1, 3), (first.state, first.claimTime, first.rewardType, first.completed));
        Assert.Equal(TaskStateEnum.ToClaim, model.ProgressStateList[0].state);
        model.SaveState();
        Assert.Equal(stored, PlayerPrefsMgr.Instance.TaskList);
    }

    [Fact]
    public void The_store_survives_a_restart()
    {
        using var folder = new TempFolder();
        var prefs = folder.File("prefs.json");
        var first = new Ringspire.Engine.Loop.Runtime(new() { ContentRoot = ContentRootOf(), PrefsFile = prefs, LocalNow = () => m_fx.Now });
        first.Host = m_fx.Host;
        DailyModel.Instance.LoadAllTask();
        DailyModel.Instance.OnLevelFinish();
        DailyModel.Instance.OnRevival();
        // The first runtime has to be finished before the second opens the same file. The second
        // then has nothing but that file to take the counts from.
        first.Shutdown();

        _ = new Ringspire.Engine.Loop.Runtime(new() { ContentRoot = ContentRootOf(), PrefsFile = prefs, LocalNow = () => m_fx.Now });
        DailyModel.Instance.LoadAllTask();

        // One level gives task 1 a count of 1 of 3 and task 3 a count of 1 of 5; the revival
        // completes task 2, which needs one.
        Assert.Equal([1, 1, 1], DailyModel.Instance.StateList.Select(s => s.completed));
        Assert.Equal(TaskStateEnum.ToClaim, DailyModel.Instance.StateList[1].state);
    }

    /// <summary>
    /// The cases are plain text, valid JSON of the wrong shape, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"task\":")]
    public void An_unreadable_store_starts_over_with_a_log_line(string stored)
    {
        var model = LoadWith(stored);

        Assert.Equal([1, 2, 3], model.StateList.Select(s => s.taskId));
        Assert.All(model.StateList, s => Assert.Equal(TaskStateEnum.Normal, s.state));
        Assert.Equal([-1, -2], model.ProgressStateList.Select(s => s.taskId));
        Assert.True(m_fx.Logged("the stored daily tasks are unreadable"));
        // The fresh records are written back during loading, so the damaged text does not survive
        // until the next start.
        Assert.StartsWith("{\"task\":[{\"taskId\":1,", PlayerPrefsMgr.Instance.TaskList);
    }

    [Fact]
    public void A_row_without_a_record_gets_a_fresh_one_and_records_follow_table_order_with_unlisted_ones_kept_last()
    {
        // Stored out of table order, with no record for row 2, an unlisted task 9, and fields left
        // out. The chests are put in order as well: -2 moves to second place behind a fresh -1.
        var model = LoadWith("""{"task":[{"taskId":3,"claimTime":"01/01/0001 00:00:00","state":0,"stateType":0,"rewardType":0,"completed":2},{"taskId":9,"state":2},{"taskId":1,"state":1,"completed":3}],"progress":[{"taskId":-2,"state":1,"stateType":1}]}""");

        Assert.Equal([1, 2, 3, 9], model.StateList.Select(s => s.taskId));
        Assert.Equal([TaskStateEnum.ToClaim, TaskStateEnum.Normal, TaskStateEnum.Normal, TaskStateEnum.Claimed], model.StateList.Select(s => s.state));
        Assert.Equal(2, model.StateList[2].completed);
        Assert.Equal([-1, -2], model.ProgressStateList.Select(s => s.taskId));
        Assert.Equal(TaskStateEnum.ToClaim, model.ProgressStateList[1].state);

        // Shows that the fresh record for row 2 is really tied to its row, since the revival
        // completes it.
        model.OnRevival();
        Assert.Equal(TaskStateEnum.ToClaim, model.StateList[1].state);
    }

    [Fact]
    public void An_unreadable_claim_time_counts_as_long_past()
    {
        var model = LoadWith("""{"task":[{"taskId":1,"claimTime":"yesterday","state":2,"stateType":0,"rewardType":0,"completed":3}],"progress":[]}""");

        Assert.Equal(DateTime.MinValue, model.StateList[0].claimTime);
        // An unreadable time becomes DateTime.MinValue, so the 24 hours are long over and the
        // claim is released; otherwise the task could stay claimed for good.
        model.CheckToResetTask();
        Assert.Equal(TaskStateEnum.Normal, model.StateList[0].state);
    }

    [Fact]
    public void A_condition_lowered_below_the_stored_count_still_completes_at_the_next_count()
    {
        // The stored 7 is already above the condition of 5, and the next level makes it 8. A test
        // for equality would miss that, so completion has to mean reaching or passing the
        // condition.
        var model = LoadWith("""{"task":[{"taskId":3,"state":0,"completed":7}],"progress":[]}""");

        model.OnLevelFinish();

        Assert.Equal(TaskStateEnum.ToClaim, model.StateList[2].state);
    }

    /// <summary>
    /// Reading the fixture's runtime first makes sure that Runtime.Current exists. As a constructor
    /// argument this is evaluated before the new runtime is built, so both restart runtimes use the
    /// fixture's tables.
    /// </summary>
    private string ContentRootOf()
    {
        _ = m_fx.Runtime;
        return Ringspire.Engine.Loop.Runtime.Current.Resources.Root;
    }
}
