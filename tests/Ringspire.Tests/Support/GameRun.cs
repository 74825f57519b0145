using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;

namespace Ringspire.Tests.Support;

/// <summary>How one in-process run of the program went.</summary>
public sealed record RunOutcome(int ExitCode, string Output, string Error, Runtime? Runtime, string DataDir)
{
    public long Frames => Runtime?.Clock.FrameCount ?? -1;
}

/// <summary>
/// Runs the program's entry logic in this process over a content folder the test writes, with its
/// own data folder and a fixed device id.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly TempFolder m_folder = new();

    public GameRun()
    {
        InputProbe.Samples.Clear();
        // Two scenes: the first hops to the second on its first frame, as the real first scene does.
        WriteScene("First", """{"objects":[{"name":"Hop","components":[{"type":"Ringspire.Tests.Support.SceneHop","next":"Second"}]}]}""");
        WriteScene("Second", """
            {"objects":[
              {"name":"Probe","position":[1,2,3],"components":[{"type":"Ringspire.Tests.Support.InputProbe"},{"type":"Ringspire.Tests.Support.QuitNote"}],
               "children":[{"name":"Child","active":false}]}
            ]}
            """);
        m_folder.Write("content/Scenes/build.json", """["First", "Second"]""");
    }

    public string ContentDir => m_folder.File("content");
    public string DataDir => m_folder.File("data");

    public string PathOf(string relative) => m_folder.File(relative);

    public string Write(string relative, string text) => m_folder.Write(relative, text);

    public void WriteScene(string name, string json) => m_folder.Write($"content/Scenes/{name}.json", json);

    /// <summary>Runs with the given options; headless unless <paramref name="hasDisplay"/> says a window could open.</summary>
    public RunOutcome Run(IEnumerable<string> args, bool headless = true, bool hasDisplay = false)
    {
        var all = new List<string>(args) { "--content", ContentDir, "--data-dir", DataDir, "--device-id", "test-device" };
        if (headless) all.Add("--headless");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(all.ToArray(), output, error, () => hasDisplay);
        return new RunOutcome(code, output.ToString(), error.ToString(), Runtime.CurrentOrNull, DataDir);
    }

    public RunOutcome Run(params string[] args) => Run(args, headless: true);

    /// <summary>Runs a script given as lines; the events file is read back into <paramref name="events"/>.</summary>
    public RunOutcome RunScript(string[] lines, out List<JsonObject> events, params string[] extra)
    {
        var script = Write("script.jsonl", string.Join("\n", lines) + "\n");
        var eventsFile = PathOf("events.jsonl");
        var outcome = Run([.. extra, "--script", script, "--events", eventsFile]);
        events = ReadEvents(eventsFile);
        return outcome;
    }

    public static List<JsonObject> ReadEvents(string path) =>
        File.Exists(path)
            ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject()).ToList()
            : new List<JsonObject>();

    public void Dispose() => m_folder.Dispose();
}
