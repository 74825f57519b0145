/*
 * Checks the clock helpers: timestamp conversion, the network-synced time and the countdown
 * Clocker. Tests that need time to pass create a GameTestRuntime first, then move its frames or
 * its wall clock by hand, so no real waiting is involved. The countdown tests hang a Clocker on a
 * component of a fresh scene object and collect its reports in a list. Comparing that list after
 * each step shows both the values and the moment they arrive.
 */
using Common.GameCore;
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Core;

public sealed class TimeTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Negative values lie before 1970. The lowest row is midnight on 1 January of year 1, the
    /// smallest DateTime there is.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(-1L)]
    [InlineData(1766482200123L)]
    [InlineData(-62135596800000L)]
    public void Timestamps_round_trip(long ms) => Assert.Equal(ms, TimeUtil.ToTimeStamp(TimeUtil.ToDateTime(ms)));

    [Fact]
    public void Timestamps_truncate_fractions_and_ignore_time_zones()
    {
        // A millisecond has 10,000 ticks, so this is 1000.9999 ms and must be cut to 1000, not
        // rounded to 1001. The Local kind would shift the result on a machine outside UTC if the
        // conversion respected it.
        var local = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Local).AddTicks(9999);
        Assert.Equal(1000L, TimeUtil.ToTimeStamp(local));
        Assert.Equal(new DateTime(1970, 1, 2), TimeUtil.ToDateTime(86_400_000));
    }

    [Fact]
    public void Now_follows_the_network_time_by_real_seconds_once_synced()
    {
        using var t = new GameTestRuntime();
        var mgr = TimeMgr.Instance;
        Assert.Equal(t.Now, mgr.NowTime);

        var net = new DateTime(2027, 1, 1, 12, 0, 0);
        mgr.SyncTime(net);
        t.Runtime.RunFrame(10);
        // The wall clock jumps back after the sync, yet the expected time is still 12:00:10,
        // because synced time grows with elapsed frame time.
        t.Now = t.Now.AddHours(-5);
        Assert.Equal(net.AddSeconds(10), mgr.NowTime);

        mgr.isUseNetTime = false;
        Assert.Equal(t.Now, mgr.NowTime);
    }

    [Fact]
    public void Real_time_countdown_reports_each_second_and_catches_up_after_a_pause()
    {
        using var t = new GameTestRuntime();
        var host = new SceneObject("clock").AddComponent<Host>();
        var reports = new List<int>();
        var clocker = new Clocker(host);
        clocker.StartRealTimeClocker(reports.Add, 5, invokeStart: true, delay: 0);
        Assert.Equal([5], reports);
        t.Seconds(1.1);
        Assert.Equal([5, 4], reports);

        // One long frame brings the elapsed time to 31.1 seconds. The clocker makes a single
        // report of 5 - 31 = -26, neither clamped to zero nor repeated for the seconds it missed.
        t.Runtime.RunFrame(30);
        Assert.Equal([5, 4, -26], reports);
        Assert.False(clocker.IsClocking);
    }

    [Fact]
    public void Real_time_countdown_runs_down_to_zero()
    {
        using var t = new GameTestRuntime();
        var host = new SceneObject("clock").AddComponent<Host>();
        var reports = new List<int>();
        new Clocker(host).StartRealTimeClocker(reports.Add, 5, invokeStart: true, delay: 0);
        // Eight seconds is more than the countdown needs, so a report after zero would show up in
        // the list.
        t.Seconds(8);
        Assert.Equal([5, 4, 3, 2, 1, 0], reports);
    }

    [Fact]
    public void Game_time_countdown_stops_and_recovers_where_it_was()
    {
        using var t = new GameTestRuntime();
        var host = new SceneObject("clock").AddComponent<Host>();
        var reports = new List<int>();
        var clocker = new Clocker(host);
        clocker.StartClocker(reports.Add, 3, invokeStart: true, delay: 0.5f);
        Assert.Empty(reports);
        // Just past the half-second delay, which holds back even the start report.
        t.Seconds(0.55);
        Assert.Equal([3], reports);

        clocker.StopClocker();
        t.Seconds(5);
        Assert.Equal([3], reports);
        // Recovering reports the next value, 2, inside the call itself. The five stopped seconds
        // do not count.
        clocker.RecoverClocker();
        Assert.Equal([3, 2], reports);
        t.Seconds(2.05);
        Assert.Equal([3, 2, 1, 0], reports);
        Assert.False(clocker.IsClocking);
        clocker.RecoverClocker();
        t.Seconds(2);
        Assert.Equal(4, reports.Count);
    }
}

public sealed class ClockerRecoveryTests
{
    private sealed class Host : Component
    {
    }

    [Fact]
    public void Recovering_a_countdown_that_ended_does_nothing()
    {
        using var t = new GameTestRuntime();
        var host = new SceneObject("clock").AddComponent<Host>();
        var reports = new List<int>();
        var instant = new Clocker(host);
        instant.StartRealTimeClocker(reports.Add, 0, invokeStart: true, delay: 0);
        instant.RecoverClocker();
        Assert.False(instant.IsClocking);

        // Reports into the same list as the first clocker, so an extra report from recovering
        // either one after its end would make the list longer than two zeros.
        var clocker = new Clocker(host);
        clocker.StartClocker(reports.Add, 1, invokeStart: false, delay: 0);
        clocker.StopClocker();
        clocker.RecoverClocker();
        t.Seconds(1.1);
        Assert.False(clocker.IsClocking);
        clocker.RecoverClocker();
        Assert.False(clocker.IsClocking);
        Assert.Equal([0, 0], reports);
    }
}
