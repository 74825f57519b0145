/*
 * Runs two vibration classes, the global one and the one in Common.GameCore, through the same
 * requests and judges them by the lines a LogCapture collects. The first theory receives the
 * methods of each copy as delegates from Copies, so one body covers both.
 */
using Ringspire.Game.Tests.Config;

namespace Ringspire.Game.Tests.Audio;

public sealed class VibrationTests
{
    public static TheoryData<string, Action<long>, Action<long[]?, int>, Func<bool>> Copies => new()
    {
        { "game", global::Vibration.Vibrate, global::Vibration.Vibrate, global::Vibration.HasVibrator },
        { "framework", Common.GameCore.Vibration.Vibrate, Common.GameCore.Vibration.Vibrate, Common.GameCore.Vibration.HasVibrator },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_desktop_accepts_every_request_and_logs_it(string copy, Action<long> vibrate, Action<long[]?, int> pattern, Func<bool> hasVibrator)
    {
        // The capture starts before the requests, because the assertions read only what it
        // collected.
        using var log = new LogCapture();
        vibrate(50);
        pattern([0, 100, 50, 100], 1);

        Assert.True(hasVibrator(), copy);
        Assert.Contains("vibrate 50 ms", log.Lines);
        Assert.Contains("vibrate pattern [0, 100, 50, 100] repeat 1", log.Lines);
    }

    /// <summary>
    /// The pattern has indices 0 to 3, so 4 is the first index past its end and -2 lies below -1,
    /// Android's value for no repeat.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-2)]
    public void A_pattern_that_the_vibrator_would_refuse_is_logged_not_raised(int repeat)
    {
        using var log = new LogCapture();
        Vibration.Vibrate([0, 100, 50, 100], repeat);
        Vibration.Vibrate(null, -1);
        Assert.Contains(log.Lines, l => l.Contains($"repeat index {repeat}", StringComparison.Ordinal));
        Assert.Contains("vibrate: empty pattern", log.Lines);
    }
}
