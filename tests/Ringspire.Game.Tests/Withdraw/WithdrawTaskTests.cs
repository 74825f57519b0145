/*
 * Covers the life of a withdrawal task: stacked as free, handed to a card, then either completed
 * by progress and queued, or cleared at its deadline and stacked again. WithdrawPrefs keeps the
 * records and the free stack, WithdrawMgr reacts to progress and time, and WithdrawController
 * passes notices to the host. Tests therefore create the module when completion or timeouts
 * matter, and work on the preferences alone when they do not. RecordNotices writes the notices
 * down in order, and Play moves time on.
 */
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawTaskTests
{
    /// <summary>
    /// Stores a record without GetNewTask, so the test chooses task and start time. Where the free
    /// stack must agree with it, InitTaskQueue has to run afterwards.
    /// </summary>
    private static WithdrawTaskData Hold(WithdrawTestBed bed, int card, int task, long start)
    {
        var record = new WithdrawTaskData { ItemIndex = card, TaskId = task, TaskStartTime = start };
        bed.Prefs.SaveWithDrawTask(record);
        return record;
    }

    [Fact]
    public void Free_tasks_are_stacked_so_they_go_out_in_table_order()
    {
        using var bed = new WithdrawTestBed();
        Hold(bed, 2, 2, 0);
        bed.Prefs.InitTaskQueue();
        // A stack is listed from the top, so task 1 is handed out next. Task 2 is held by card 2
        // and left out.
        Assert.Equal(new[] { 1, 3, 4, 5 }, bed.Prefs.TaskStack_UnAccept);
        // Building the stack hands nothing out: the other cards still have no task.
        foreach (var card in new[] { 1, 3, 4 }) Assert.False(bed.Prefs.GetWithdrawTask(card).HasTask);
    }

    [Fact]
    public void Handing_out_stores_the_task_as_accepted_now_and_tells_the_host()
    {
        using var bed = new WithdrawTestBed().RecordNotices();
        bed.Prefs.InitTaskQueue();
        var record = bed.Prefs.GetNewTask(3)!;
        // Card 3 receives task 1: the task comes from the top of the stack, not from the card's
        // number. ProcessingValue 0 means that no queue has started.
        Assert.Equal((3, 1, bed.NowMs, 0), (record.ItemIndex, record.TaskId, record.TaskStartTime, record.ProcessingValue));
        Assert.Equal(1, bed.Prefs.GetWithdrawTask(3).TaskId);
        Assert.Equal(new[] { "new task" }, bed.Notices);
        Assert.Equal(new[] { 2, 3, 4, 5 }, bed.Prefs.TaskStack_UnAccept);
    }

    [Fact]
    public void No_task_is_handed_out_when_none_is_free_or_the_card_holds_one()
    {
        using var bed = new WithdrawTestBed().RecordNotices();
        // With a single task in the table, the first call empties the stack.
        WithdrawTestBed.SmallTables(tasks: """[{"id": 1, "need": 5, "timeLimit": 600}]""");
        bed.Prefs.InitTaskQueue();
        Assert.NotNull(bed.Prefs.GetNewTask(1));
        // Refused because card 1 already holds its task. The next call fails for the other reason,
        // an empty stack, and neither refusal raises a notice.
        Assert.Null(bed.Prefs.GetNewTask(1));
        Assert.Null(bed.Prefs.GetNewTask(3));
        Assert.False(bed.Prefs.GetWithdrawTask(3).HasTask);
        Assert.Equal(new[] { "new task" }, bed.Notices);
        Assert.True(bed.Logged("already holds task 1"));
        Assert.True(bed.Logged("every task is held"));
    }

    /// <summary>
    /// The returned id is compared with the top alone. Returning 5 to 2, 3 gives 2, 5, 3, so the
    /// stack is not fully sorted afterwards.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3 }, 5, new[] { 2, 5, 3 })] // a smaller top stays on top
    [InlineData(new[] { 2, 3 }, 1, new[] { 1, 2, 3 })]
    [InlineData(new int[0], 4, new[] { 4 })]
    public void A_returned_task_goes_back_under_a_smaller_top(int[] stackTopFirst, int returned, int[] expectedTopFirst)
    {
        using var bed = new WithdrawTestBed();
        // Pushed in reverse, so the first id of the array ends up on top.
        foreach (var id in stackTopFirst.Reverse()) bed.Prefs.TaskStack_UnAccept.Push(id);
        Hold(bed, 1, returned, 0);
        bed.Prefs.ClearTask(1);
        Assert.Equal(expectedTopFirst, bed.Prefs.TaskStack_UnAccept);
        Assert.False(bed.Prefs.GetWithdrawTask(1).HasTask);
    }

    [Fact]
    public void A_task_still_short_at_its_deadline_is_cleared_by_the_first_check_after_it()
    {
        using var bed = new WithdrawTestBed().RecordNotices();
        bed.Prefs.TaskProgress = 3;
        WithdrawMgr.CreateModule();
        // Drops whatever was recorded during setup, so the list compared at the end holds the
        // timeout alone.
        bed.Notices.Clear();
        Hold(bed, 1, 1, bed.NowMs); // need 5 within 600 s

        // One second before the limit of 600 the task must still be there; two more seconds reach
        // 601 and it must be gone.
        bed.Play(599);
        Assert.True(bed.Prefs.GetWithdrawTask(1).HasTask);
        bed.Play(2);

        Assert.False(bed.Prefs.GetWithdrawTask(1).HasTask);
        Assert.Equal(new[] { "1" }, bed.Face.Entrances("redeem_task_failed"));
        Assert.Equal(new[] { "timeout 1" }, bed.Notices);
        // The cleared task is on top again and would be the next one handed out.
        Assert.Equal(1, bed.Prefs.TaskStack_UnAccept.Peek());
    }

    [Fact]
    public void A_completed_task_never_times_out()
    {
        using var bed = new WithdrawTestBed();
        // Progress 5 equals the need of task 1, which counts as complete, so passing 600 seconds
        // has no effect.
        bed.Prefs.TaskProgress = 5;
        WithdrawMgr.CreateModule();
        Hold(bed, 1, 1, bed.NowMs);
        bed.Play(700);
        Assert.True(bed.Prefs.GetWithdrawTask(1).HasTask);
        Assert.Empty(bed.Face.Entrances("redeem_task_failed"));
    }

    [Fact]
    public void A_progress_write_completes_every_task_it_meets_and_starts_each_queue_once()
    {
        using var bed = new WithdrawTestBed();
        WithdrawMgr.CreateModule();
        Hold(bed, 1, 1, bed.NowMs);
        Hold(bed, 3, 2, bed.NowMs);
        Hold(bed, 4, 3, bed.NowMs); // needs 12

        // One write of 8 meets the first two tasks and stays short of the third, which needs 12.
        bed.Prefs.TaskProgress = 8;
        var positions = (bed.Position(1), bed.Position(3));
        var moves = (bed.LastMove(1), bed.LastMove(3));
        Assert.Equal(new[] { "1", "2" }, bed.Face.Entrances("redeem_task_completed"));
        Assert.InRange(positions.Item1, 8999, 9498);
        Assert.InRange(positions.Item2, 8999, 9498);
        Assert.Equal((bed.NowMs, bed.NowMs), moves);
        // Position 0 shows that no queue was started for the unfinished task.
        Assert.Equal(0, bed.Position(4));

        // The clock moves so that a restarted queue would show up as a different last move, even
        // if it drew the same position.
        bed.Game.Now = bed.Game.Now.AddSeconds(5);
        bed.Prefs.TaskProgress = 9;
        // The upload is repeated on the second write, while positions and last moves stay as they
        // were: reporting may recur, starting a queue may not.
        Assert.Equal(new[] { "1", "2", "1", "2" }, bed.Face.Entrances("redeem_task_completed"));
        Assert.Equal(positions, (bed.Position(1), bed.Position(3)));
        Assert.Equal(moves, (bed.LastMove(1), bed.LastMove(3)));
    }

    [Fact]
    public void The_module_hears_a_progress_write_before_the_host_so_queues_have_started_by_then()
    {
        using var bed = new WithdrawTestBed();
        WithdrawMgr.CreateModule();
        Hold(bed, 1, 1, bed.NowMs);
        // Starts outside the accepted range, so the test also fails if the host's handler is not
        // called.
        var seenByHost = -1;
        WithdrawController.UpdateTaskProgressNotice += () => seenByHost = bed.Position(1);
        bed.Prefs.TaskProgress = 5;
        Assert.InRange(seenByHost, 8999, 9498);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others()
    {
        using var bed = new WithdrawTestBed();
        var heard = new List<int>();
        // The failing handler is subscribed first, so the second one is reached only if the
        // exception is caught for each subscriber. The raise itself must not throw either.
        WithdrawController.TaskTimeOutNotice += _ => throw new InvalidOperationException("broken view");
        WithdrawController.TaskTimeOutNotice += heard.Add;
        WithdrawController.Instance.RaiseTaskTimeOut(3);
        Assert.Equal(new[] { 3 }, heard);
        Assert.True(bed.Logged("TaskTimeOut subscriber failed"));
    }

    [Fact]
    public void Notices_arrive_in_the_order_things_happen()
    {
        using var bed = new WithdrawTestBed();
        WithdrawMgr.CreateModule();
        // Subscribed after the module exists, so nothing from its creation is in the list.
        bed.RecordNotices();
        var controller = WithdrawController.Instance;
        controller.Gem = 12;
        controller.Coin = 1;
        controller.SpecMoney1 = 1;
        controller.SpecMoney2 = 1;
        controller.Other1 = 1;
        controller.Other2 = 1;
        // No InitTaskQueue call is needed here: once the module has been created, GetNewTask finds
        // a free task.
        var record = bed.Prefs.GetNewTask(1)!;
        controller.RaiseUpdateTaskItem(1);
        controller.RaiseGetTaskCallBack(Common.GameCore.ConfigMgr.Instance.GetConfig<CardCfg>(1)!, Common.GameCore.ConfigMgr.Instance.GetConfig<TaskCfg>(record.TaskId)!);
        // Progress 2 is short of the 5 that task 1 needs, so 601 seconds later the task times out.
        bed.Prefs.TaskProgress = 2;
        bed.Play(601);
        controller.RaiseCloseWithdrawComponent(true);

        Assert.Equal(new[] { "gem", "coin", "spec1", "spec2", "other1", "other2", "new task", "item 1", "charge 1 1", "progress", "timeout 1", "close True" }, bed.Notices);
        Assert.Equal(12f, controller.Gem);
        // Gem is 12 while the other balances are 1, so this shows that money type 2 reads Gem. An
        // unknown type such as 9 gives 0.
        Assert.Equal(12f, controller.GetBalance(2));
        Assert.Equal(0f, controller.GetBalance(9));
    }

    [Fact]
    public void Without_subscribers_nothing_is_raised_and_nothing_fails()
    {
        using var bed = new WithdrawTestBed();
        WithdrawController.Instance.Gem = 3;
        bed.Prefs.TaskProgress = 4;
        WithdrawController.Instance.RaiseCloseWithdrawComponent(false);
        // Errors in subscribers are logged with the word failed, so a raise that went wrong
        // quietly would be found here.
        Assert.DoesNotContain(bed.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_next_card_of_a_money_type_is_the_first_listed_one_without_a_task()
    {
        using var bed = new WithdrawTestBed();
        var controller = WithdrawController.Instance;
        Assert.Equal(1, controller.GetNextCfgByMoneyType(2)!.id);
        // Holding a task takes card 1 out of the search, although its row is still listed.
        Hold(bed, 1, 1, 0);
        Assert.Equal(3, controller.GetNextCfgByMoneyType(2)!.id); // card 2 has show type 2, not listed
        // Listing show type 2 as well brings card 2 in, and it comes before card 3 in the table.
        controller.Init(1, new[] { 1, 2 });
        Assert.Equal(2, controller.GetNextCfgByMoneyType(2)!.id);
        Assert.Equal(4, controller.GetNextCfgByMoneyType(1)!.id);
        Hold(bed, 2, 2, 0);
        Hold(bed, 3, 3, 0);
        // Cards 1, 2 and 3 now hold tasks and card 4 has money type 1, so nothing is left for type
        // 2.
        Assert.Null(controller.GetNextCfgByMoneyType(2));
    }

    [Fact]
    public void The_module_object_is_made_once_and_survives_scene_loads()
    {
        using var bed = new WithdrawTestBed();
        var mgr = WithdrawMgr.CreateModule();
        Assert.Same(mgr, WithdrawMgr.CreateModule());
        Assert.Equal("WithDrawModule", mgr.SceneObject.Name);
        Assert.Same(mgr.SceneObject, Ringspire.Engine.Core.SceneObject.Find("WithDrawModule"));
        // Lying in the persistent scene is what keeps the object alive when other scenes load.
        Assert.Equal(Runtime.Current.Scenes.Persistent, mgr.SceneObject.Scene);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        using var bed = new WithdrawTestBed();
        var first = WithdrawMgr.CreateModule();
        var second = new Ringspire.Engine.Core.SceneObject("copy").AddComponent<WithdrawMgr>();
        // The copy is checked after one frame, which gives its removal time to take effect.
        bed.Game.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(first, WithdrawMgr.Current);
        Hold(bed, 1, 1, bed.NowMs);
        bed.Prefs.TaskProgress = 5;
        // A single upload shows that the copy no longer listens; two managers would both report
        // the completed task.
        Assert.Single(bed.Face.Entrances("redeem_task_completed"));
    }
}
