using System.Text.Json.Nodes;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scripting;

public sealed class UiCommandTests : IDisposable
{
    /// <summary>
    /// Gives the scene time to load and lay out before the first UI command; the expected line
    /// numbers and frame counts include it.
    /// </summary>
    private const string Settle = """{"cmd":"frames","n":3}""";

    private readonly GameRun m_run = new();

    public UiCommandTests()
    {
        // The list is static and outlives a test, so clicks from an earlier one would otherwise be
        // counted again.
        ClickCounter.Clicks.Clear();
        UiScene.Write(m_run);
    }

    public void Dispose() => m_run.Dispose();

    /// <summary>
    /// Building the line through JsonObject escapes whatever the path holds.
    /// </summary>
    private static string Click(string path) => new JsonObject { ["cmd"] = "click", ["path"] = path }.ToJsonString();

    /// <summary>
    /// Follows exact names downwards from the children of the given node, so the node's own name is
    /// not part of the list. Single makes a missing or doubled name fail the test at once.
    /// </summary>
    private static JsonObject Node(JsonObject tree, params string[] names)
    {
        var node = tree;
        foreach (var name in names)
            node = node["children"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string?)c["name"] == name);
        return node;
    }

    /// <summary>
    /// Runs the lines between Settle and a closing dump-ui, and insists on a clean exit and exactly
    /// one ui-tree event.
    /// </summary>
    private JsonObject DumpAfter(params string[] lines)
    {
        var outcome = m_run.RunScript([Settle, .. lines, """{"cmd":"dump-ui"}"""], out var events);
        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        return Assert.Single(events, e => (string?)e["type"] == "ui-tree");
    }

    /// <summary>
    /// The paths differ in form but mean the same button: "(Clone)" may be left out, the root may
    /// be named or not, and extra slashes do not count. Label is a child that takes no raycasts, so
    /// a click on it lands on Play.
    /// </summary>
    [Theory]
    [InlineData("MainView/Play")]
    [InlineData("MainView(Clone)/Play")]
    [InlineData("UIRoot/MainView/Play")]
    [InlineData("MainView/Play/Label")]
    [InlineData("/MainView//Play/")]
    public void Click_presses_and_releases_on_the_node_through_the_event_system(string path)
    {
        var outcome = m_run.RunScript([Settle, Click(path), Click(path)], out _);

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal(["Play", "Play"], ClickCounter.Clicks);
        // Two frames per click.
        Assert.Equal(7, outcome.Frames);
    }

    /// <summary>
    /// The paths fail for different reasons: a name not found, a node that is inactive, locked or
    /// has no button, and a button under another canvas. The messages repeat the path as typed,
    /// without "(Clone)".
    /// </summary>
    public static TheoryData<string, string> UnclickablePaths => new()
    {
        { "NoSuchView/Play", "no view or root object named \"NoSuchView\"" },
        { "MainView/Nope", "\"MainView\" has no child \"Nope\"" },
        { "MainView/Play/Label/Deeper", "\"MainView/Play/Label\" has no child \"Deeper\"" },
        { "MainView/Hidden", "\"MainView/Hidden\" is not active" },
        { "MainView/Locked", "\"MainView/Locked\" is not interactable" },
        { "MainView/Plain", "\"MainView/Plain\" is not clickable" },
        { "MainView/Covered", "\"Cover/Sheet\" is on top" },
        { "/", "is not a UI path" },
    };

    [Theory]
    [MemberData(nameof(UnclickablePaths))]
    public void Click_on_a_node_that_cannot_be_clicked_stops_the_run_with_the_reason(string path, string problem)
    {
        var outcome = m_run.RunScript([Settle, Click(path), """{"cmd":"frames","n":50}"""], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:2:", outcome.Error);
        Assert.Contains(problem, outcome.Error);
        Assert.Empty(ClickCounter.Clicks);
        // The 50 frames after the click must not run; the bound leaves room for Settle and the
        // click's own few frames.
        Assert.True(outcome.Frames < 10);
    }

    [Fact]
    public void Type_enters_text_into_the_field_a_click_focused()
    {
        // The second type command adds to the text and does not replace it, and the field keeps
        // the focus between the two.
        var dump = DumpAfter(Click("MainView/Name"), """{"cmd":"type","text":"héllo 世界"}""", """{"cmd":"type","text":"!"}""");

        var field = Node(dump["canvases"]![0]!["root"]!.AsObject(), "MainView(Clone)", "Name");
        Assert.Equal("héllo 世界!", (string?)field["value"]);
        Assert.True((bool)field["focused"]!);
    }

    [Fact]
    public void Type_without_a_focused_field_stops_the_run()
    {
        var outcome = m_run.RunScript([Settle, Click("MainView/Play"), """{"cmd":"type","text":"hello"}"""], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:3: no input field has the focus", outcome.Error);
    }

    [Fact]
    public void Dump_ui_lists_the_canvases_in_drawing_order_with_what_a_player_sees()
    {
        var dump = DumpAfter();

        var canvases = dump["canvases"]!.AsArray();
        Assert.Equal(["UIRoot", "Cover"], canvases.Select(c => (string?)c!["name"]));
        Assert.Equal([0, 10], canvases.Select(c => (int)c!["sortingOrder"]!));
        Assert.Equal("Second", (string?)canvases[0]!["scene"]);
        var root = canvases[0]!["root"]!.AsObject();
        Assert.Equal("Play", (string?)Node(root, "MainView(Clone)", "Play", "Label")["text"]);
        Assert.True((bool)Node(root, "MainView(Clone)", "Play")["interactable"]!);
        Assert.False((bool)Node(root, "MainView(Clone)", "Locked")["interactable"]!);
        var hidden = Node(root, "MainView(Clone)", "Hidden");
        Assert.False((bool)hidden["active"]!);
        Assert.False((bool)hidden["activeInHierarchy"]!);
        var picture = Node(root, "MainView(Clone)", "Picture");
        Assert.Equal("star", (string?)picture["sprite"]);
        Assert.Equal(0.25, (double)picture["fillAmount"]!, 3);
        Assert.Contains("Image", picture["components"]!.AsArray().Select(c => (string?)c));
        // Plain has an Image too, but not a filled one, so the member is absent and not 1 or 0.
        Assert.Null(Node(root, "MainView(Clone)", "Plain")["fillAmount"]);
        // An untouched field reports an empty text, which differs from a node without a value.
        Assert.Equal("", (string?)Node(root, "MainView(Clone)", "Name")["value"]);
    }

    public static TheoryData<string, string> BadLines => new()
    {
        { """{"cmd":"click"}""", "\"click\" needs \"path\"" },
        { """{"cmd":"click","path":""}""", "\"path\" must not be empty" },
        { """{"cmd":"click","path":7}""", "\"path\" must be a text" },
        { """{"cmd":"click","path":"A","x":1}""", "has no field \"x\"" },
        { """{"cmd":"type"}""", "\"type\" needs \"text\"" },
        { """{"cmd":"type","text":""}""", "\"text\" must not be empty" },
        { """{"cmd":"dump-ui","all":true}""", "has no field \"all\"" },
        { """{"cmd":"host"}""", "\"host\" needs \"method\"" },
        { """{"cmd":"host","method":"Respond","arg":"103:1"}""", "\"method\" must be one of Response, ResponseAsync" },
        { """{"cmd":"host","method":"Response","arg":103}""", "\"arg\" must be a text" },
    };

    /// <summary>
    /// Argument mistakes are found while the script is read, so no events appear, unlike the
    /// unclickable paths, which are known only once the scene is live.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_ui_and_host_lines_stop_the_run_before_it_starts(string line, string problem)
    {
        var outcome = m_run.RunScript([Settle, line], out var events);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("script.jsonl:2:", outcome.Error);
        Assert.Contains(problem, outcome.Error);
        Assert.Empty(events);
    }
}
