/*
 * Checks which command lines become launch options and which are turned away with a message. Both
 * theories go through Parse, which gives GameCommandLine a callback that only notes the options,
 * so no game starts. An accepted line must reach that callback; a refused one must end before it.
 */
using Ringspire.Autoplay;

namespace Ringspire.Tests.Autoplay;

public sealed class AutoplayOptionTests
{
    /// <summary>
    /// Splits at spaces only, so a case cannot hold a quoted argument. Standard output is dropped
    /// and only the error text is returned.
    /// </summary>
    private static (int Code, LaunchOptions? Options, string Error) Parse(string line)
    {
        // Stays null unless the callback runs, which is how a test knows that a line was refused
        // in time.
        LaunchOptions? seen = null;
        var error = new StringWriter();
        var code = new GameCommandLine(o =>
        {
            seen = o;
            return 0;
        }).Invoke(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), new StringWriter(), error);
        return (code, seen, error.ToString());
    }

    /// <summary>
    /// After the line come autoplay, first level, last level and frame rate. A null means the
    /// option was not given, which differs from a frame rate of 0. A single number is a range of
    /// one level: 12 gives 12 to 12.
    /// </summary>
    public static TheoryData<string, bool, int?, int?, int?> Accepted => new()
    {
        { "--autoplay", true, null, null, null },
        { "--autoplay --headless", true, null, null, null },
        { "--autoplay --headless --levels 3-7", true, 3, 7, null },
        { "--headless --autoplay --levels 12", true, 12, 12, null },
        { "--autoplay --headless --levels 1-10000", true, 1, 10000, null },
        { "--fps 0", false, null, null, 0 },
        { "--autoplay --fps 144", true, null, null, 144 },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Autoplay_levels_and_frame_rate_reach_the_launch_options(string line, bool autoplay, int? first, int? last, int? fps)
    {
        var (code, options, error) = Parse(line);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(autoplay, options!.Autoplay);
        Assert.Equal(first is null ? null : new LevelRange(first.Value, last!.Value), options.Levels);
        Assert.Equal(fps, options.FrameRate);
    }

    /// <summary>
    /// Each text is only a part of the message. 0 and 10001 lie one step outside the limits, and
    /// 99999999999 does not fit an int, so it is refused as no number before the order of the two
    /// is looked at.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "--autoplay --headless --levels 0-3", "levels are numbered from 1 to 10000" },
        { "--autoplay --headless --levels 2-10001", "levels are numbered from 1 to 10000" },
        { "--autoplay --headless --levels 5-3", "the first level must not come after the last one" },
        { "--autoplay --headless --levels a-b", "expected two level numbers such as 1-100" },
        { "--autoplay --headless --levels 1-2-3", "expected two level numbers" },
        { "--autoplay --headless --levels 99999999999-1", "expected two level numbers" },
        { "--autoplay --headless --levels -4", "expected two level numbers" },
        { "--headless --levels 1-5", "--levels needs --autoplay --headless" },
        { "--autoplay --levels 1-5", "--levels needs --autoplay --headless" },
        { "--fps -1", "--fps must be from 0 (uncapped) to 1000" },
        { "--fps 1001", "--fps must be from 0 (uncapped) to 1000" },
        { "--fps fast", "fast" },
        { "--headless --fps 30", "headless runs always step 1/60 s per frame" },
        { "--autoplay --gallery", "--autoplay plays the game" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_autoplay_options_are_refused_with_exit_code_2_before_anything_runs(string line, string problem)
    {
        var (code, options, error) = Parse(line);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Null(options);
        Assert.Contains(problem, error);
    }
}
