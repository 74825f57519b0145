/*
 * Covers the TimerText component: how it lays out a number of seconds, how it accepts corrections,
 * and how it counts down or up. The layout test calls the static Format directly, while the others
 * attach the component to a scene object under a GameTestRuntime. Settings such as countUp and the
 * shown units are made before Run, and simulated seconds then drive the count.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Core;

public sealed class TimerTextTests
{
    /// <summary>
    /// 90061 is 25 h, 1 min and 1 s, so hours run past 24 instead of turning into days. 3725 is 1
    /// h, 2 min and 5 s: hiding the hours drops them from 02:05, but seconds shown alone give the
    /// full 3725.
    /// </summary>
    [Theory]
    [InlineData(90061, true, true, true, false, "25:01:01")]
    [InlineData(90061, true, true, true, true, "25h:01m:01s")]
    [InlineData(3725, true, true, false, false, "01:02")]
    [InlineData(3725, true, true, false, true, "01h:02m")]
    [InlineData(3725, false, true, true, false, "02:05")]
    [InlineData(3725, false, true, true, true, "02m:05s")]
    [InlineData(3725, false, false, true, false, "3725")]
    [InlineData(42, true, false, false, true, "42S")]
    public void Layouts(int seconds, bool h, bool m, bool s, bool hms, string expected) =>
        Assert.Equal(expected, TimerText.Format(seconds, h, m, s, hms));

    [Fact]
    public void Small_corrections_are_ignored()
    {
        using var t = new GameTestRuntime();
        var timer = new SceneObject("t").AddComponent<TimerText>();
        timer.timeValue = 101;
        // A difference of 1 leaves the value alone, a difference of 3 replaces it, and a negative
        // time is stored as 0.
        timer.SetTime(100);
        Assert.Equal(101, timer.timeValue);
        timer.SetTime(104);
        Assert.Equal(104, timer.timeValue);
        timer.SetTime(-50);
        Assert.Equal(0, timer.timeValue);
    }

    [Fact]
    public void Countdown_shows_each_value_and_completes_a_second_after_zero()
    {
        using var t = new GameTestRuntime();
        var timer = new SceneObject("t").AddComponent<TimerText>();
        timer.showHour = false;
        timer.showMinute = false;
        timer.timeValue = 2;
        var completed = 0;
        timer.setCountDownComplete(() => completed++);
        var shown = new List<string>();
        timer.Run();
        shown.Add(timer.Shown);
        for (var i = 0; i < 3; i++)
        {
            // Slightly over a second, so every step crosses one tick. The third step finds the
            // value already at 0 and completes the countdown without changing the text.
            t.Seconds(1.02);
            shown.Add(timer.Shown);
        }
        Assert.Equal(["2", "1", "0", "0"], shown);
        Assert.Equal(1, completed);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Deactivation_pauses_and_activation_resumes_the_count()
    {
        using var t = new GameTestRuntime();
        var obj = new SceneObject("t");
        var timer = obj.AddComponent<TimerText>();
        timer.countUp = true;
        timer.showHour = timer.showMinute = false;
        timer.Run();
        t.Seconds(2.05);
        Assert.Equal(2, timer.timeValue);
        obj.SetActive(false);
        Assert.False(timer.IsRunning);
        t.Seconds(5);
        Assert.Equal(2, timer.timeValue);
        // Activation counts one step at once, from 2 to 3, with no frame run in between. The five
        // inactive seconds are not added.
        obj.SetActive(true);
        Assert.True(timer.IsRunning);
        Assert.Equal(3, timer.timeValue);
    }
}
