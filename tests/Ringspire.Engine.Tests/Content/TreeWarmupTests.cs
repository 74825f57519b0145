/*
 * Checks that warming up a scene's types on another thread changes nothing that can be seen later.
 * TreeWarmup.Prepare runs over a parsed scene and must stay silent even about its faults; then a
 * WarmupBed loads the same scene normally, and the values and complaints must all appear there.
 * The second test covers types that the serializer cannot handle.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tests.Content;

public sealed class TreeWarmupTests
{
    /// <summary>
    /// Holds three deliberate faults beside the good data: a component type that doesn't exist, a
    /// text where payload.count needs a number, and a key that matches no field.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "Root",
        "components": [
          { "type": "WarmedPart", "payload": { "count": 3, "label": "three" }, "more": [ { "count": 1 } ], "nothing": 5 },
          { "type": "NoSuchPart", "x": 1 }
        ],
        "children": [ { "name": "Child", "components": [ { "type": "WarmedPart", "payload": { "count": "many" } } ] } ]
      }
    ] }
    """;

    [Fact]
    public void Warming_on_another_thread_reports_nothing_and_the_scene_reads_as_it_would_have()
    {
        var warmupLines = new List<string>();
        var sink = new ListSink(warmupLines);
        var thread = new Thread(() =>
        {
            Log.Sink = sink;
            TreeWarmup.Prepare(SceneDocument.Parse(Scene));
        });
        thread.Start();
        // Waiting for the thread to end keeps the list from being read while it may still be
        // written.
        thread.Join();
        // Whatever is wrong in the scene is for the run's own read to report.
        Assert.Empty(warmupLines);

        using var t = new WarmupBed(Scene);
        var root = t.Runtime.Scenes.FindObject("Root")!;
        var part = root.GetComponent<WarmedPart>()!;
        Assert.Equal((3, "three"), (part.payload.count, part.payload.label));
        Assert.Equal([1], part.more.Select(p => p.count));
        Assert.Contains(t.LogLines, l => l.Contains("unknown component type \"NoSuchPart\"", StringComparison.Ordinal));
        Assert.Contains(t.LogLines, l => l.Contains("WarmedPart.payload on \"Child\"", StringComparison.Ordinal));
        Assert.Contains(t.LogLines, l => l.Contains("no stored field \"nothing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_type_the_serializer_cannot_read_is_passed_over_and_its_read_fails_as_before()
    {
        // Neither call may throw, though a delegate cannot be deserialized, not even as an array
        // inside a list; the error belongs to the actual read below.
        StoredValues.Prepare(typeof(Action));
        StoredValues.Prepare(typeof(List<Action[]>));

        using var t = new WarmupBed("""{ "objects": [] }""");
        Assert.Throws<NotSupportedException>(() => StoredValues.Read(JsonNode.Parse("{}"), typeof(Action), t.Runtime.Resources));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }

    private sealed class WarmupBed : Ringspire.Testing.RuntimeBed
    {
        public WarmupBed(string scene)
        {
            // The scene files must be in place before Start and LoadFirstScene read them.
            Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
            File.WriteAllText(Path.Combine(Root, "Scenes", "build.json"), """["Warm"]""");
            File.WriteAllText(Path.Combine(Root, "Scenes", "Warm.json"), scene);
            Start(Root, captureLog: true).LoadFirstScene();
        }
    }
}

/// <summary>
/// The scene text finds this type and its fields by name, so renaming any of them means changing
/// that text too.
/// </summary>
public sealed class WarmedPart : Component
{
    public WarmedPayload payload = new();
    public WarmedPayload[] more = [];
}

public sealed class WarmedPayload
{
    public int count;
    public string? label;
}
