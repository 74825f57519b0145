/*
 * Tests the wait command, which holds a script until a matching event has been written or its
 * timeout runs out. The scene holds WaitBeacon components that write events on known frames, and a
 * Mark line after a wait records the frame at which the script went on. Marks collects those
 * frames from the events, so most tests compare a short list of frame numbers. Bad arguments are
 * refused before the run starts, while a timeout ends a run already under way.
 */
using System.Text.Json.Nodes;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scripting;

public sealed class WaitCommandTests : IDisposable
{
    /// <summary>
    /// Dumping the scene uses no frame and writes a scene-tree event with the current frame number,
    /// which makes it a cheap marker.
    /// </summary>
    private const string Mark = """{"cmd":"dump-scene"}""";

    private readonly GameRun m_run = new();

    /// <summary>
    /// Tag "a" is written on frames 2, 5 and 7 and tag "b" on frame 4, so "even" is true on 2 and 4
    /// and false on 5 and 7. The expected frames below follow from this.
    /// </summary>
    public WaitCommandTests() => Beacons("""{"frames":[2,5,7],"tag":"a"}""", """{"frames":[4],"tag":"b"}""");

    public void Dispose() => m_run.Dispose();

    private void Beacons(params string[] settings)
    {
        // Puts the component type in just after the opening brace: {"frames":[4]} becomes
        // {"type":"...","frames":[4]}. The added text ends in a comma, so a setting needs at least
        // one member.
        var components = string.Join(",", settings.Select(s => s.Insert(1, "\"type\":\"Ringspire.Tests.Scripting.WaitBeacon\",")));
        m_run.WriteScene("Second", $$"""{"objects":[{"name":"Beacons","components":[{{components}}]}]}""");
    }

    private static string Wait(string type, string? match = null, double timeout = 5)
    {
        var line = new JsonObject { ["cmd"] = "wait", ["type"] = type, ["timeout"] = timeout };
        // Without a match the member is left out altogether, and the wait then takes any event of
        // the type.
        if (match is not null) line["match"] = JsonNode.Parse(match);
        return line.ToJsonString();
    }

    /// <summary>Frames of the scene-tree events: where the script stood when each mark ran.</summary>
    private static long[] Marks(List<JsonObject> events) =>
        events.Where(e => (string?)e["type"] == "scene-tree").Select(e => (long)e["frame"]!).ToArray();

    public static TheoryData<string?, long> Matches => new()
    {
        { null, 2 },                              // any event of the type
        { """{"tag":"b"}""", 4 },                 // the first events differ in a listed member
        { """{"n":5}""", 5 },
        { """{"n":5.0}""", 5 },                   // numbers by value
        { """{"tag":"a","n":7}""", 7 },           // every listed member must be equal
        { """{"even":true,"tag":"a"}""", 2 },
        { """{"even":false}""", 5 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Wait_lets_frames_run_until_a_matching_event_is_written(string? match, long frame)
    {
        var outcome = m_run.RunScript([Wait("beacon", match), Mark], out var events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The mark carries the event's own frame, so the script goes on at the end of that frame
        // and not one later.
        Assert.Equal([frame], Marks(events));
    }

    [Fact]
    public void An_event_of_the_frame_just_run_counts_but_one_of_an_earlier_frame_does_not()
    {
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":2}""", Wait("beacon", """{"n":2}"""), Mark, Wait("beacon", """{"n":2}""", 0.2)], out var events);

        Assert.Equal([2L], Marks(events));
        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:4: waited 0.2 s for beacon {\"n\":2}", outcome.Error);
    }

    [Fact]
    public void Each_event_satisfies_one_wait()
    {
        var outcome = m_run.RunScript([Wait("beacon", """{"tag":"a"}"""), Mark, Wait("beacon", """{"tag":"a"}"""), Mark], out var events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The second wait does not take the event of frame 2 again. It passes over frame 4, whose
        // tag is "b", and ends on frame 5.
        Assert.Equal([2L, 5L], Marks(events));
    }

    [Fact]
    public void Events_written_by_commands_before_it_at_the_same_boundary_count()
    {
        // The first mark's own event meets the wait without another frame, so both marks show
        // frame 3.
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":3}""", Mark, Wait("scene-tree"), Mark], out var events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal([3L, 3L], Marks(events));
    }

    [Fact]
    public void A_wait_on_the_first_line_sees_the_first_scene_load()
    {
        var outcome = m_run.RunScript([Wait("scene-loaded", """{"name":"First"}"""), Mark, Wait("scene-loaded", """{"name":"Second"}"""), Mark], out var events);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        // The first scene is loaded before any frame has run, hence 0, and the second one is there
        // after frame 1.
        Assert.Equal([0L, 1L], Marks(events));
    }

    [Fact]
    public void Waiting_too_long_ends_the_run_with_the_line_the_event_and_exit_code_2()
    {
        // No beacon has the tag "c", so the wait can end only by its timeout, and the mark after
        // it must not run.
        var outcome = m_run.RunScript([Mark, Wait("beacon", """{"tag":"c"}""", 0.25), Mark], out var events);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("ringspire: script: ", outcome.Error);
        Assert.Contains("script.jsonl:2: waited 0.25 s for beacon {\"tag\":\"c\"}", outcome.Error);
        Assert.Equal([0L], Marks(events));
        // Frames ran while it waited (the beacons came and went).
        Assert.True(outcome.Frames > 7);
    }

    /// <summary>
    /// Members of a match can be compared only as single values, so objects, lists and null are
    /// refused. A type of blanks counts as empty, and a timeout must be above 0 and at most 86400.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { """{"cmd":"wait"}""", "\"wait\" needs \"type\"" },
        { """{"cmd":"wait","type":" "}""", "\"type\" must not be empty" },
        { """{"cmd":"wait","type":3}""", "\"type\" must be a text" },
        { """{"cmd":"wait","type":"beacon","match":"b"}""", "\"match\" must be an object" },
        { """{"cmd":"wait","type":"beacon","match":{"n":{"x":1}}}""", "member \"n\" must be a text, a number, true or false" },
        { """{"cmd":"wait","type":"beacon","match":{"n":[1]}}""", "member \"n\" must be" },
        { """{"cmd":"wait","type":"beacon","match":{"n":null}}""", "member \"n\" must be" },
        { """{"cmd":"wait","type":"beacon","timeout":0}""", "\"timeout\" must be more than 0" },
        { """{"cmd":"wait","type":"beacon","timeout":-3}""", "\"timeout\" must be more than 0" },
        { """{"cmd":"wait","type":"beacon","timeout":1e9}""", "\"timeout\" must be at most 86400" },
        { """{"cmd":"wait","type":"beacon","timeout":"30"}""", "\"timeout\" must be a number" },
        { """{"cmd":"wait","type":"beacon","within":3}""", "\"wait\" has no field \"within\"" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_wait_line_stops_the_run_before_it_starts(string line, string problem)
    {
        var outcome = m_run.RunScript([Mark, line], out var events);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:2: ", outcome.Error);
        Assert.Contains(problem, outcome.Error);
        Assert.Empty(events);
    }
}
