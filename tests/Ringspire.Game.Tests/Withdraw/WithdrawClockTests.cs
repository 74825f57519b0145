/*
 * Tests a request queue whose stored last move lies later than the clock, once across a restart
 * and once during play. In both cases the queue must keep its position, take the current time as
 * its last move and advance again one 60-second interval later.
 */
using Ringspire.Game.Withdraw;

namespace Ringspire.Game.Tests.Withdraw;

/// <summary>A device clock set back while a request queue is running.</summary>
public sealed class WithdrawClockTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 12, 23, 9, 30, 0);
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Leaves a saved queue at 9300 whose last move is the start time. Progress is set after the
    /// task is taken, and the shutdown comes before a second bed opens the same file.
    /// </summary>
    private void FirstRun()
    {
        using var bed = new WithdrawTestBed(m_data.File("prefs.json"), s_start);
        WithdrawRandom.Current = new FixedWithdrawRandom(20, 9300);
        WithdrawMgr.CreateModule();
        bed.Prefs.GetNewTask(1);
        bed.Prefs.TaskProgress = 5;
        bed.Runtime.Shutdown();
    }

    [Fact]
    public void A_queue_whose_last_move_lies_ahead_restarts_its_interval_at_the_next_start()
    {
        FirstRun();
        using var bed = new WithdrawTestBed(m_data.File("prefs.json"), s_start.AddHours(-2));
        WithdrawRandom.Current = new FixedWithdrawRandom(20);
        WithdrawMgr.CreateModule();

        Assert.Equal(9300, bed.Position(1));
        Assert.Equal(bed.NowMs, bed.LastMove(1));

        // One stage interval later the queue moves, instead of standing still for the two hours.
        bed.Play(61);
        Assert.Equal(9280, bed.Position(1));
    }

    [Fact]
    public void A_clock_set_back_while_the_game_runs_moves_the_queue_again_one_interval_later()
    {
        using var bed = new WithdrawTestBed(m_data.File("prefs.json"), s_start);
        WithdrawRandom.Current = new FixedWithdrawRandom(20, 9300);
        WithdrawMgr.CreateModule();
        bed.Prefs.GetNewTask(1);
        bed.Prefs.TaskProgress = 5;
        bed.Play(61);
        Assert.Equal(9280, bed.Position(1));

        // The last move is now hours ahead; two seconds of play let a check stamp it anew, and 60
        // more bring the move from 9280 to 9260.
        bed.Game.Now = bed.Game.Now.AddHours(-3);
        bed.Play(2);
        Assert.InRange(bed.LastMove(1), bed.NowMs - 2000, bed.NowMs);
        bed.Play(60);

        Assert.Equal(9260, bed.Position(1));
    }
}
