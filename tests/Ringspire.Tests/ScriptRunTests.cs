/*
 * Runs whole games from JSON-lines scripts and checks what the script did to frames, input, clock,
 * scene dump and exit code. Each test hands its lines to GameRun, then reads the outcome, the
 * emitted events or the samples that InputProbe took during the run. The expected numbers rest on
 * a step of 1/60 second per frame and a 720 × 1280 screen. InputProbe.Samples is static, so it has
 * to be read after the test's own run and before another.
 */
using System.Numerics;
using Ringspire.Scripting;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

public sealed class ScriptRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own run and
    /// disposes it afterwards.
    /// </summary>
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void Waits_place_input_on_the_frames_they_name()
    {
        var outcome = m_run.RunScript(
        [
            """{"cmd":"frames","n":3}""",
            """{"cmd":"pointer-move","x":0.25,"y":0.5}""",
            """{"cmd":"pointer-down"}""",
            """{"cmd":"seconds","s":0.05}""",
            """{"cmd":"pointer-up"}""",
            """{"cmd":"frames","n":2}""",
        ], out _);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The script ends a headless run without limits: 3 + 3 + 2 frames.
        Assert.Equal(8, outcome.Frames);
        // Input commands take no frame themselves. The press after three frames is first seen on
        // frame 4, 0.05 s lasts three frames at 1/60 s, and the release shows from frame 7.
        var held = InputProbe.Samples.Where(s => s.LeftHeld).Select(s => s.Frame).ToArray();
        Assert.Equal([4L, 5L, 6L], held);
        // Script positions are shares of the screen: 0.25 × 720 = 180 and 0.5 × 1280 = 640.
        Assert.Equal(new Vector2(180, 640), InputProbe.Samples.Last().Pointer);
    }

    [Theory]
    [InlineData("""{"cmd":"key-down","key":"Escape"}""")]
    [InlineData("""{"cmd":"key-down","key":"escape"}""")]
    public void Keys_are_named_as_the_engine_names_them(string keyDown)
    {
        m_run.RunScript(["""{"cmd":"frames","n":2}""", keyDown, """{"cmd":"frames","n":2}"""], out _);

        // The key is never released, yet the press is reported on frame 3 alone: BackPressed marks
        // the moment of pressing, not the holding. Both spellings of the key give the same result,
        // so case does not matter.
        var back = InputProbe.Samples.Where(s => s.BackPressed).Select(s => s.Frame).ToArray();
        Assert.Equal([3L], back);
    }

    [Fact]
    public void Pointer_buttons_other_than_the_left_one_can_be_named()
    {
        m_run.RunScript(["""{"cmd":"frames","n":1}""", """{"cmd":"pointer-down","button":"Right"}""", """{"cmd":"frames","n":1}"""], out _);

        Assert.Contains(InputProbe.Samples, s => s.RightHeld && !s.LeftHeld);
    }

    [Fact]
    public void Quit_ends_the_run_even_with_frames_left_and_writes_the_preferences()
    {
        // Both the 100 frames still in the script and the limit of 1000 would carry the run past
        // frame 5 if quit did not end it.
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":5}""", """{"cmd":"quit"}""", """{"cmd":"frames","n":100}"""], out _, "--frames", "1000");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal(5, outcome.Frames);
        Assert.True(File.Exists(Path.Combine(outcome.DataDir, "prefs.json")));
    }

    [Fact]
    public void Time_scale_makes_game_time_run_faster_from_the_next_frame_while_real_time_keeps_its_pace()
    {
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":60}""", """{"cmd":"time-scale","scale":4}""", """{"cmd":"frames","n":60}"""], out _);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        var clock = outcome.Runtime!.Clock;
        // 60 frames at normal speed give 1 s and 60 at fourfold speed give 4 s, so 5 s of game
        // time pass in 2 s of real time.
        Assert.Equal(5.0, clock.Time, 2);
        Assert.Equal(2.0, clock.RealtimeSinceStartup, 2);
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("101")]
    [InlineData("\"fast\"")]
    public void A_time_scale_out_of_range_is_refused(string scale)
    {
        // The value is pasted in as raw JSON, so the third case arrives as a text and not a
        // number. The error must name the field in each case.
        var outcome = m_run.RunScript(["""{"cmd":"time-scale","scale":""" + scale + "}"], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("\"scale\"", outcome.Error);
    }

    [Fact]
    public void With_limits_the_run_goes_on_after_the_script_ends()
    {
        // The script asks for 2 frames but the limit decides: without --frames the run would end
        // with the script.
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":2}"""], out _, "--frames", "20");

        Assert.Equal(20, outcome.Frames);
    }

    [Fact]
    public void Dump_scene_emits_the_live_tree_with_flags_positions_and_components()
    {
        m_run.RunScript(["""{"cmd":"frames","n":2}""", """{"cmd":"dump-scene"}"""], out var events);

        var dump = Assert.Single(events, e => (string?)e["type"] == "scene-tree");
        // The dump is made where it stands in the script, after the two frames have been played.
        Assert.Equal(2L, (long)dump["frame"]!);
        var scenes = dump["scenes"]!.AsArray();
        Assert.Equal(["Second", "Persistent"], scenes.Select(s => (string?)s!["name"]));
        var probe = scenes[0]!["objects"]![0]!.AsObject();
        Assert.Equal("Probe", (string?)probe["name"]);
        Assert.True((bool)probe["active"]!);
        Assert.Equal([1.0, 2.0, 3.0], probe["position"]!.AsArray().Select(v => (double)v!));
        Assert.Equal(["InputProbe", "QuitNote"], probe["components"]!.AsArray().Select(v => (string?)v));
        var child = probe["children"]![0]!.AsObject();
        Assert.Equal("Child", (string?)child["name"]);
        Assert.False((bool)child["active"]!);
        Assert.False((bool)child["activeInHierarchy"]!);
    }

    [Fact]
    public void Registered_commands_run_in_their_place_and_may_span_frames()
    {
        var marks = new List<long>();
        // The outer lambda reads the arguments and returns the inner one, which gets the run's
        // context and yields the waits.
        ScriptCommands.Register("test-mark", args =>
        {
            var times = args.WholeNumber("times", min: 1);
            return ctx => Marks(ctx, times, marks);
        });

        var outcome = m_run.RunScript(["""{"cmd":"frames","n":2}""", """{"cmd":"test-mark","times":3}""", """{"cmd":"frames","n":1}"""], out _);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The first mark falls after two played frames. Each mark then waits one frame, giving 2,
        // 3, 4, and the run adds up to 2 + 3 + 1 = 6 frames.
        Assert.Equal([2L, 3L, 4L], marks);
        Assert.Equal(6, outcome.Frames);
    }

    [Fact]
    public void A_command_failing_while_it_runs_stops_the_run_and_names_its_line()
    {
        ScriptCommands.Register("test-fail", _ => _ => throw new InvalidOperationException("the probe broke"));

        var outcome = m_run.RunScript(["""{"cmd":"frames","n":2}""", "", """{"cmd":"test-fail"}""", """{"cmd":"frames","n":50}"""], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:3: the probe broke", outcome.Error);
        Assert.Equal(2, outcome.Frames);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { "{\"cmd\":\"frames\",\"n\":10", "not valid JSON" },
        { "[1, 2]", "must be a JSON object" },
        { "{\"n\":10}", "no \"cmd\"" },
        { "{\"cmd\":7}", "no \"cmd\"" },
        { "{\"cmd\":\"jump\"}", "unknown command \"jump\"" },
        { "{\"cmd\":\"frames\"}", "\"frames\" needs \"n\"" },
        { "{\"cmd\":\"frames\",\"n\":-1}", "\"n\" must be at least 0" },
        { "{\"cmd\":\"frames\",\"n\":2.5}", "\"n\" must be a whole number" },
        { "{\"cmd\":\"frames\",\"n\":\"10\"}", "\"n\" must be a whole number" },
        { "{\"cmd\":\"frames\",\"count\":10}", "\"frames\" needs \"n\"" },
        { "{\"cmd\":\"frames\",\"n\":1,\"extra\":true}", "has no field \"extra\"" },
        { "{\"cmd\":\"seconds\",\"s\":-0.5}", "\"s\" must be at least 0" },
        { "{\"cmd\":\"pointer-move\",\"x\":0.5}", "\"pointer-move\" needs \"y\"" },
        { "{\"cmd\":\"pointer-move\",\"x\":1.5,\"y\":0.5}", "\"x\" must be between 0 and 1" },
        { "{\"cmd\":\"pointer-down\",\"button\":\"Thumb\"}", "\"Thumb\" is not a PointerButton name" },
        { "{\"cmd\":\"key-down\"}", "\"key-down\" needs \"key\"" },
        { "{\"cmd\":\"key-up\",\"key\":\"Esc\"}", "\"Esc\" is not a Key name" },
        { "{\"cmd\":\"key-down\",\"key\":\"None\"}", "must name a real key" },
        { "{\"cmd\":\"key-down\",\"key\":256}", "\"key\" must be a text" },
        { "{\"cmd\":\"frames\",\"n\":1,\"n\":2}", "not valid JSON" },
        { "{\"cmd\":\"frames\",\"n\":9223372036854775807}", "\"n\" must be at most 1000000000" },
        { "{\"cmd\":\"frames\",\"n\":9223372036854775808}", "\"n\" is out of range" },
        { "{\"cmd\":\"frames\",\"n\":1e300}", "\"n\" is out of range" },
        { "{\"cmd\":\"seconds\",\"s\":1e300}", "\"s\" must be at most 10000000" },
        { "{\"cmd\":\"\\ud800\"}", "a text at character 8 holds an unpaired surrogate escape" },
        { "{\"cmd\":\"key-down\",\"key\":\"Esc\\udfffape\"}", "a text at character 25 holds an unpaired surrogate escape" },
        { "{\"cmd\":\"frames\",\"n\":1,\"\\ud800\":1}", "a field name at character 23 holds an unpaired surrogate escape" },
        { "{\"cmd\":\"wait\",\"type\":\"x\",\"match\":{\"v\":\"\\ud83d\"}}", "holds an unpaired surrogate escape" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_stops_the_run_before_it_starts_naming_the_line(string badLine, string problem)
    {
        // The bad line stands second, between two good ones. No events at all shows that the good
        // first line was not played either, so the whole script is checked before the first frame.
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":1}""", badLine, """{"cmd":"frames","n":1}"""], out var events);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        // Single also demands that the line is reported once, not repeated in a second message.
        var message = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("script.jsonl:2:"));
        Assert.Contains(problem, message);
        Assert.Empty(events);
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_error()
    {
        var outcome = m_run.Run("--script", m_run.PathOf("nowhere.jsonl"));

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("cannot read the script", outcome.Error);
    }

    /// <summary>
    /// An iterator, so its body runs piece by piece: each yield gives control back to the run until
    /// the wait is over.
    /// </summary>
    private static IEnumerable<ScriptWait> Marks(ScriptContext ctx, long times, List<long> marks)
    {
        for (var i = 0; i < times; i++)
        {
            // Noted before the wait; after it, the marks would read one frame later, 3, 4, 5.
            marks.Add(ctx.Runtime.Clock.FrameCount);
            yield return ScriptWait.ForFrames(1);
        }
    }
}
