/*
 * Tests how a request queue counts down, both while the game runs and across restarts. FirstRun
 * stores a started queue in a temporary prefs file, and Reopen starts a second bed on that file
 * with a later clock. A start makes up for every whole interval missed, whereas a running game
 * moves the queue at most once per check. Fixed random values make each position a plain
 * subtraction.
 */
using Ringspire.Game.Withdraw;

namespace Ringspire.Game.Tests.Withdraw;

public sealed class WithdrawQueueTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    private static readonly DateTime s_start = new(2026, 12, 23, 9, 30, 0);

    /// <summary>A run that accepts and completes card 1's task at <see cref="s_start"/>, then closes.</summary>
    private void FirstRun(int queueStart, int advance)
    {
        using var bed = new WithdrawTestBed(m_data.File("prefs.json"), s_start);
        WithdrawRandom.Current = new FixedWithdrawRandom(advance, queueStart);
        WithdrawMgr.CreateModule();
        bed.Prefs.GetNewTask(1);
        // Meeting the task's goal is what starts the queue, at the position the fixed random
        // supplies.
        bed.Prefs.TaskProgress = 5;
        Assert.Equal(queueStart, bed.Position(1));
        // The first bed must close before another one reads the same file.
        bed.Runtime.Shutdown();
    }

    /// <summary>
    /// Only the advance is supplied, since the position comes from the file. The catch-up is done
    /// by the time this returns, and the caller disposes the bed.
    /// </summary>
    private WithdrawTestBed Reopen(TimeSpan closedFor, int advance)
    {
        var bed = new WithdrawTestBed(m_data.File("prefs.json"), s_start + closedFor);
        WithdrawRandom.Current = new FixedWithdrawRandom(advance);
        WithdrawMgr.CreateModule();
        return bed;
    }

    [Fact]
    public void Ten_minutes_closed_in_a_sixty_second_stage_are_ten_moves_at_the_next_start_keeping_the_phase()
    {
        FirstRun(queueStart: 9498, advance: 20);
        // 630 seconds are ten intervals of 60 and 30 left over, so the stored last move is 30
        // seconds old and the next move is due in another 30.
        using var bed = Reopen(TimeSpan.FromSeconds(630), advance: 20);
        Assert.Equal(9498 - 10 * 20, bed.Position(1));
        Assert.Equal(bed.NowMs - 30_000, bed.LastMove(1)); // the half-finished interval is kept
    }

    [Fact]
    public void The_catch_up_reads_the_stage_again_after_every_move()
    {
        FirstRun(queueStart: 9100, advance: 30);
        using var bed = Reopen(TimeSpan.FromMinutes(10), advance: 30);
        // 9070, 9040, 9010 and 8980 at 60 s each; below 9000 a move takes 120 s: three more in the 360 s left.
        Assert.Equal(8980 - 3 * 30, bed.Position(1));
        // Four moves at 60 seconds and three at 120 use up exactly the 600 seconds, leaving no
        // remainder.
        Assert.Equal(bed.NowMs, bed.LastMove(1));
    }

    [Fact]
    public void A_start_before_a_whole_interval_passed_changes_nothing()
    {
        FirstRun(queueStart: 9300, advance: 25);
        // One second short of an interval: the last move stays as it was, so the 59 seconds still
        // count towards the next one.
        using var bed = Reopen(TimeSpan.FromSeconds(59), advance: 25);
        Assert.Equal(9300, bed.Position(1));
        Assert.Equal(bed.NowMs - 59_000, bed.LastMove(1));
    }

    [Fact]
    public void While_running_the_queue_moves_at_most_once_a_check_and_each_move_restarts_the_interval()
    {
        using var bed = new WithdrawTestBed(now: s_start);
        WithdrawRandom.Current = new FixedWithdrawRandom(25, 9300);
        WithdrawMgr.CreateModule();
        bed.Prefs.GetNewTask(1);
        bed.Prefs.TaskProgress = 5;

        bed.Play(58);
        Assert.Equal(9300, bed.Position(1));
        // Total play is now 62 seconds, past the 60-second interval with room for the check to
        // come round.
        bed.Play(4);
        Assert.Equal(9275, bed.Position(1));
        var moved = bed.LastMove(1);
        Assert.InRange(moved - TimeUtilMs(s_start), 60_000, 62_000);

        // At most 52 seconds have passed since the move, so none is due; the next 15 bring it to
        // at least 65.
        bed.Play(50);
        Assert.Equal(9275, bed.Position(1));
        bed.Play(15);
        Assert.Equal(9250, bed.Position(1));
        Assert.InRange(bed.LastMove(1) - moved, 60_000, 62_000);
    }

    [Fact]
    public void After_a_long_pause_the_running_queue_moves_once_not_for_every_interval_missed()
    {
        using var bed = new WithdrawTestBed(now: s_start);
        WithdrawRandom.Current = new FixedWithdrawRandom(25, 9300);
        WithdrawMgr.CreateModule();
        bed.Prefs.GetNewTask(1);
        bed.Prefs.TaskProgress = 5;

        // Ten intervals pass on the clock, yet the position drops by 25 once and not by 250.
        bed.Game.Now = s_start.AddMinutes(10);
        bed.Runtime.RunFrame(600); // a frame that took ten minutes: game time is clamped
        bed.Play(2);
        Assert.Equal(9275, bed.Position(1));
    }

    [Fact]
    public void A_queue_in_its_final_stage_never_moves_again()
    {
        FirstRun(queueStart: 9100, advance: 30);
        using var bed = Reopen(TimeSpan.FromDays(30), advance: 30);
        var settled = bed.Position(1);
        Assert.True(bed.Prefs.getTargetCfg(1, -1)!.IsTheLast);
        // Steps of 30 from 9100 stop at the first position below 5000, which is 9100 − 137 × 30 =
        // 4990.
        Assert.InRange(settled, 4970, 4999);
        Assert.False(bed.Prefs.UpdateTaskProcessing(1));
        bed.Play(300);
        bed.Runtime.Shutdown();
        using var later = Reopen(TimeSpan.FromDays(60), advance: 30);
        Assert.Equal(settled, later.Position(1));
        Assert.True(later.Prefs.GetWithdrawTask(1).HasTask);
    }

    [Fact]
    public void A_queue_that_never_started_does_not_move()
    {
        using var bed = new WithdrawTestBed();
        // Only a position is stored, with no time of a last move, so neither the check nor the
        // start-up catch-up may touch it.
        bed.Runtime.Prefs.SetInt("withdraw_task_processing_1", 9300);
        Assert.False(bed.Prefs.UpdateTaskProcessing(1));
        bed.Prefs.InitProcessing();
        Assert.Equal(9300, bed.Position(1));
    }

    [Fact]
    public void A_damaged_last_move_time_restarts_the_interval_instead_of_freezing_the_queue()
    {
        using var bed = new WithdrawTestBed();
        var store = bed.Runtime.Prefs;
        store.SetInt("withdraw_task_processing_1", 9300);
        store.SetString("withdraw_task_Update_LastTime_1", "yesterday");
        // The failed read writes the current time and reports no move; without that new time the
        // check 60 seconds later could not succeed.
        Assert.False(bed.Prefs.UpdateTaskProcessing(1));
        Assert.Equal(bed.NowMs, bed.LastMove(1));
        Assert.True(bed.Logged("not a time"));
        bed.Game.Now = bed.Game.Now.AddSeconds(60);
        Assert.True(bed.Prefs.UpdateTaskProcessing(1));
    }

    private static long TimeUtilMs(DateTime t) => Common.GameCore.TimeUtil.ToTimeStamp(t);
}
