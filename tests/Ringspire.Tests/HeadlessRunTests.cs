/*
 * Runs the game in-process through its command line and checks what a caller can see: exit code,
 * output and error text, event lines, stored preferences and the state of the runtime afterwards.
 * Most tests go through GameRun, whose outcome carries all of these; a few call
 * GameCommandLine.Run directly with an argument list of their own. The first tests cover runs that
 * succeed, with their limits, seed, clock and events. The later ones mostly cover refused options,
 * where the exit code is BadInput and the message must be in the option's own words.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Prefs;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// New for each test and each theory row, so the data folder starts without the leavings of
    /// another test.
    /// </summary>
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void A_headless_run_loads_the_first_scene_and_the_one_it_hops_to()
    {
        var events = m_run.PathOf("events.jsonl");
        var outcome = m_run.Run("--frames", "5", "--events", events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var loads = GameRun.ReadEvents(events).Where(e => (string?)e["type"] == "scene-loaded").Select(e => (string?)e["name"]).ToList();
        // The full list in order: a third load or a repeated one fails too.
        Assert.Equal(["First", "Second"], loads);
        Assert.Equal("Second", outcome.Runtime!.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Seconds become frames at 60 a second, so 0.5 gives 30. With both limits the one reached
    /// first wins: 10 frames against 180 stops at 10, and 500 against 60 stops at 60.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "1" }, 1)]
    [InlineData(new[] { "--frames", "37" }, 37)]
    [InlineData(new[] { "--seconds", "0.5" }, 30)]
    [InlineData(new[] { "--seconds", "3" }, 180)]
    [InlineData(new[] { "--frames", "10", "--seconds", "3" }, 10)]
    [InlineData(new[] { "--frames", "500", "--seconds", "1" }, 60)]
    public void Limits_stop_the_run_after_exactly_that_many_fixed_frames(string[] args, long frames)
    {
        var outcome = m_run.Run(args);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal(frames, outcome.Frames);
        // The clock moves by frames and not by real time, so the result is the same on a slow
        // machine: 37 frames are 0.616667 s.
        Assert.Equal(frames / 60.0, outcome.Runtime!.Clock.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void The_end_of_a_run_shuts_down_and_writes_what_was_stored_while_quitting()
    {
        var outcome = m_run.Run("--frames", "3");

        // Opens a second store on the same file, so the value can only come from what the run
        // wrote to disk.
        var prefs = new PreferenceStore(Path.Combine(outcome.DataDir, PreferenceStore.FileName));
        Assert.Equal(1, prefs.GetInt(QuitNote.Key));
    }

    [Fact]
    public void Events_are_compact_json_lines_stamped_with_frame_time_and_type_in_that_order()
    {
        var events = m_run.PathOf("out/events.jsonl");
        m_run.Run("--frames", "3", "--events", events);

        var lines = File.ReadAllLines(events);
        // Compared as text, because parsed JSON would hide a change in the order of fields or in
        // the spacing. The test passes no seed of its own, so a change of the seed used then shows
        // up here.
        Assert.Equal($$"""{"frame":0,"time":0,"type":"run-started","seed":20,"version":"{{GameVersion.Text}}"}""", lines[0]);
        Assert.Equal("""{"frame":0,"time":0,"type":"scene-loaded","name":"First"}""", lines[1]);
        // One frame is 1/60 s, or 0.016666..., which is written rounded to four decimals.
        Assert.Equal("""{"frame":1,"time":0.0167,"type":"scene-loaded","name":"Second"}""", lines[2]);
    }

    /// <summary>
    /// 9000000000 does not fit in 32 bits, so the seed must stay a long from the option through to
    /// the event and the runtime.
    /// </summary>
    [Theory]
    [InlineData("7", 7L)]
    [InlineData("-3", -3L)]
    [InlineData("9000000000", 9000000000L)]
    public void The_stream_opens_with_the_seed_the_run_was_given(string seed, long expected)
    {
        var outcome = m_run.Run("--frames", "1", "--seed", seed, "--events", "-");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var first = JsonNode.Parse(outcome.Output.Split('\n')[0])!.AsObject();
        Assert.Equal("run-started", (string?)first["type"]);
        Assert.Equal(expected, (long)first["seed"]!);
        // The event could name a seed the run does not use, so the generator itself is asked as
        // well.
        Assert.Equal(expected, outcome.Runtime!.Random.Seed);
    }

    /// <summary>
    /// The first clock value is a well-formed date and time, refused only because it has no offset
    /// and so names no single moment.
    /// </summary>
    [Theory]
    [InlineData("--seed", "abc", "--seed wants a whole number")]
    [InlineData("--seed", "1.5", "--seed wants a whole number")]
    [InlineData("--clock", "2027-01-04T12:00:00", "--clock wants a moment with its offset")]
    [InlineData("--clock", "tomorrow", "--clock wants a moment with its offset")]
    public void A_seed_or_clock_that_cannot_be_read_is_refused(string option, string value, string message)
    {
        var outcome = m_run.Run("--frames", "1", option, value);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains(message, outcome.Error);
    }

    [Fact]
    public void The_runs_clock_starts_at_the_moment_given_and_moves_with_the_frames()
    {
        var outcome = m_run.Run("--frames", "60", "--clock", "2030-05-06T07:08:09+02:00");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var clock = outcome.Runtime!.Clock;
        // 07:08:09 at +02:00 is 05:08:09 UTC. DateTimeOffset equality compares the moments, so the
        // offset kept in StartMoment does not matter here.
        Assert.Equal(new DateTimeOffset(2030, 5, 6, 5, 8, 9, TimeSpan.Zero), clock.StartMoment);
        // Sixty frames of 1/60 s: one second later, to within the sum's rounding.
        var drift = clock.UtcNow() - new DateTimeOffset(2030, 5, 6, 5, 8, 10, TimeSpan.Zero);
        Assert.InRange(drift.TotalMilliseconds, -1, 1);
    }

    [Fact]
    public void Events_can_go_to_standard_output()
    {
        var outcome = m_run.Run("--frames", "2", "--events", "-");

        var lines = outcome.Output.Split('\n');
        Assert.Equal("run-started", (string?)JsonNode.Parse(lines[0])!["type"]);
        var first = JsonNode.Parse(lines[1])!.AsObject();
        Assert.Equal("scene-loaded", (string?)first["type"]);
        Assert.Equal("First", (string?)first["name"]);
    }

    [Fact]
    public void Without_a_display_the_window_run_falls_back_to_headless_with_one_clear_line()
    {
        var outcome = m_run.Run(["--frames", "4"], headless: false, hasDisplay: false);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The frame limit must survive the fallback; without it the run would have no end.
        Assert.Equal(4, outcome.Frames);
        // Single makes sure that the fallback is told once and not repeated.
        var line = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("no display"));
        Assert.Contains("running headless", line);
        Assert.Null(outcome.Runtime!.Renderer);
    }

    /// <summary>
    /// Unlike a bad value, an option that cannot apply here costs only a note: the exit code stays
    /// Ok.
    /// </summary>
    [Fact]
    public void A_screenshot_asked_of_a_headless_run_is_refused_with_a_note_and_the_run_still_succeeds()
    {
        var png = m_run.PathOf("shot.png");
        var outcome = m_run.Run("--frames", "2", "--screenshot", png);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Contains("--screenshot needs the window", outcome.Error);
        Assert.False(File.Exists(png));
    }

    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--seconds", "-2")]
    [InlineData("--no-such-option", "1")]
    public void A_bad_command_line_is_reported_and_nothing_runs(string option, string value)
    {
        var outcome = m_run.Run(option, value);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("ringspire:", outcome.Error);
        // A completed run leaves this file behind, as the quitting test shows, so its absence
        // means that the run never got that far.
        Assert.False(File.Exists(Path.Combine(m_run.DataDir, PreferenceStore.FileName)));
    }

    [Theory]
    [InlineData("--frames", "many", "--frames wants a whole number of frames")]
    [InlineData("--frames", "99999999999999999999", "--frames is out of range")]
    [InlineData("--seconds", "soon", "--seconds wants a number of seconds")]
    [InlineData("--version-code", "-5", "--version-code wants a whole number, 0 or more")]
    [InlineData("--version-code", "ten", "--version-code wants a whole number, 0 or more")]
    [InlineData("--video-seconds", "long", "--video-seconds wants a number of seconds")]
    [InlineData("--ab", "728=plain", "--ab 728: the answer must be JSON")]
    [InlineData("--ab", "728=[{\"switch\":", "--ab 728: the answer must be JSON")]
    [InlineData("--ab", "728=\"\\ud800\"", "--ab 728: the answer must be JSON with valid texts; a text at character 1 holds an unpaired surrogate escape")]
    [InlineData("--ab", "728=[{\"switch\":\"\\udc00\"}]", "--ab 728: the answer must be JSON with valid texts; a text at character 12 holds an unpaired surrogate escape")]
    [InlineData("--ab", "728=[{\"\\ud83d\":\"1\"}]", "--ab 728: the answer must be JSON with valid texts; a field name at character 3")]
    public void A_refused_value_is_reported_in_the_options_own_words(string option, string value, string message)
    {
        var outcome = m_run.Run(option, value);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        // Only the start of a line is compared, so the message may go on, for instance with the
        // value that was given.
        Assert.Contains(outcome.Error.Split('\n'), l => l.StartsWith("ringspire: " + message, StringComparison.Ordinal));
        // Nothing of the parser's machinery, such as its type names, reaches the player.
        Assert.DoesNotContain("System.", outcome.Error);
        // The options' value types must not show through in the message either.
        Assert.DoesNotContain("Nullable", outcome.Error);
    }

    [Fact]
    public void A_frame_rate_that_is_not_a_number_is_reported_in_the_options_own_words()
    {
        var error = new StringWriter();

        var code = GameCommandLine.Run(["--fps", "fast", "--data-dir", m_run.DataDir], new StringWriter(), error, () => false);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.StartsWith("ringspire: --fps wants a whole number of frames per second; got \"fast\".", error.ToString());
        Assert.DoesNotContain("System.", error.ToString());
    }

    /// <summary>
    /// The last row is well formed and is refused for its height alone; 0x1280 is refused for its
    /// zero width.
    /// </summary>
    [Theory]
    [InlineData("720")]
    [InlineData("0x1280")]
    [InlineData("720x1280x2")]
    [InlineData("-720x1280")]
    [InlineData("720x100001")]
    public void A_window_size_that_is_not_one_is_reported_in_the_options_own_words(string value)
    {
        // Not headless, because a headless run refuses --window with another message, whatever its
        // value.
        var outcome = m_run.Run(["--window", value, "--frames", "1"], headless: false);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains(outcome.Error.Split('\n'), l => l == $"ringspire: --window wants a size WIDTHxHEIGHT in pixels, such as 720x1280; got \"{value}\".");
    }

    /// <summary>
    /// The same option gets two answers. Asking for headless and a window size together is a
    /// contradiction and ends the run; a missing display is not the player's doing, so the run goes
    /// on with a note.
    /// </summary>
    [Fact]
    public void A_window_size_is_refused_for_a_headless_run_and_only_noted_when_the_window_falls_back()
    {
        var headless = m_run.Run(["--window", "540x960", "--frames", "1"], headless: true);
        Assert.Equal(ExitCodes.BadInput, headless.ExitCode);
        Assert.Contains("ringspire: --window sets the window's size; a headless run has no window.", headless.Error);

        var fallback = m_run.Run(["--window", "540x960", "--frames", "1"], headless: false, hasDisplay: false);
        Assert.Equal(ExitCodes.Ok, fallback.ExitCode);
        Assert.Contains("ringspire: --window is for the window; it does nothing in a headless run.", fallback.Error);
    }

    [Fact]
    public void A_content_folder_that_does_not_exist_is_a_bad_command_line()
    {
        var error = new StringWriter();
        var missing = m_run.PathOf("no-content-here");

        var code = GameCommandLine.Run(["--headless", "--frames", "1", "--content", missing, "--data-dir", m_run.DataDir], new StringWriter(), error, () => false);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.StartsWith($"ringspire: --content: there is no folder \"{missing}\".", error.ToString());
        // The refusal has to come before the data folder is made, so a mistyped path leaves
        // nothing behind.
        Assert.False(Directory.Exists(m_run.DataDir));
    }

    [Fact]
    public void An_events_file_that_cannot_be_created_is_a_clear_error()
    {
        // A file in the place of the parent folder blocks creation on every system and for every
        // user, which permission bits would not do for root.
        var blocker = m_run.Write("blocker", "a file where a folder should be");
        var outcome = m_run.Run("--frames", "1", "--events", Path.Combine(blocker, "events.jsonl"));

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("cannot write the events file", outcome.Error);
    }

    [Fact]
    public void The_log_option_keeps_the_log_on_and_a_later_run_without_it_lets_it_go()
    {
        m_run.Run("--frames", "1", "--log");
        // Forced is static and outlives the run, so the order of the two runs matters: the second
        // has to clear what the first one set.
        Assert.True(Engine.Logging.Log.Forced);

        m_run.Run("--frames", "1");
        Assert.False(Engine.Logging.Log.Forced);
    }
}
