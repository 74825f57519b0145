/*
 * Loads scenes and prefabs from JSON files and checks the objects built from them, the copies made
 * of templates, and what remains when content is broken. The callback given to TestRuntime writes
 * the files under its content root; a scene is then requested with LoadScene and appears once a
 * frame has run, while Resources.Load returns a template immediately. Marker and SoundList record
 * their creation in static members, so a test that reads these must reset them before loading.
 * Tests of unreadable text replace the static log sink to count the reported lines.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tests.Core;

/// <summary>
/// The loader fills these public fields from the JSON members of the same name; a reference is
/// written as an object with a "ref" path and becomes a SceneObject or a component, depending on
/// the field's type.
/// </summary>
public sealed class Marker : Component
{
    public int number;
    public string label = "";
    public SceneObject? buddy;
    public Marker? other;
    /// <summary>
    /// Static because the loader, not the test, makes the instances. It keeps growing across loads
    /// and tests until cleared.
    /// </summary>
    public static readonly List<string> Created = new();

    /// <summary>
    /// Records the values as they stand during OnCreate, which proves that fields and references
    /// were bound earlier. Null references print as nothing: a Marker with number 1 on "Keep" gives
    /// "Keep:1::".
    /// </summary>
    protected override void OnCreate() => Created.Add($"{SceneObject.Name}:{number}:{buddy?.Name}:{other?.SceneObject.Name}");
}

public sealed class SceneTests
{
    /// <summary>
    /// A reference names a path from a top-level object: "Keep" is a sibling tree, and "Root/Child"
    /// leads the child's Marker back to itself, giving "Child:2:Keep:Child".
    /// </summary>
    private const string SceneA = """
        {"objects": [
          {"name": "Keep", "components": [{"type": "Marker", "number": 1}]},
          {"name": "Root", "position": [1, 2, 3], "children": [
            {"name": "Child", "components": [{"type": "Marker", "number": 2, "buddy": {"ref": "Keep"}, "other": {"ref": "Root/Child"}}]}
          ]}
        ]}
        """;

    [Fact]
    public void A_scene_loaded_again_is_built_anew_and_a_changed_file_is_read_again()
    {
        using var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "Scenes/A.json", """
                {"objects": [
                  {"name": "Keep", "components": [{"type": "Marker", "number": 1}]},
                  {"name": "Root", "children": [
                    {"name": "Child", "components": [{"type": "Marker", "number": 2, "buddy": {"ref": "Keep"}, "other": {"ref": "Root/Child"}}]}
                  ]}
                ]}
                """);
            TestRuntime.WriteFile(root, "Scenes/B.json", """{"objects": [{"name": "Only"}]}""");
        });
        Marker.Created.Clear();
        t.Runtime.Scenes.LoadScene("A");
        t.Frames(1);
        var first = SceneObject.Find("Child")!;
        // Changes only the live object. If the loader kept and reused that object or its values,
        // the 9s would show up after the second load.
        first.Transform.LocalPosition = new System.Numerics.Vector3(9f, 9f, 9f);
        t.Runtime.Scenes.LoadScene("B");
        t.Frames(1);
        t.Runtime.Scenes.LoadScene("A");
        t.Frames(1);

        // The same tree again, fresh objects with the stored values, references bound within it.
        var again = SceneObject.Find("Child")!;
        Assert.NotSame(first, again);
        Assert.Equal(System.Numerics.Vector3.Zero, again.Transform.LocalPosition);
        // Two entries for each load of A, in document order; B has no Marker and adds none.
        Assert.Equal(["Keep:1::", "Child:2:Keep:Child", "Keep:1::", "Child:2:Keep:Child"], Marker.Created);

        // The file changed on disk: the next load reads it.
        TestRuntime.WriteFile(t.ContentRoot, "Scenes/A.json", """{"objects": [{"name": "Changed", "components": [{"type": "Marker", "number": 7}]}]}""");
        var file = Path.Combine(t.ContentRoot, "Scenes/A.json");
        // Two quick writes could carry the same timestamp, so the time is moved forward to make
        // the change certain to be seen.
        File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(5));
        t.Runtime.Scenes.LoadScene("A");
        t.Frames(1);
        Assert.NotNull(SceneObject.Find("Changed"));
        Assert.Null(SceneObject.Find("Root"));
        Assert.Equal("Changed:7::", Marker.Created[^1]);
    }

    [Fact]
    public void Scene_loads_at_frame_end_binding_fields_and_references_and_keeps_persistent_objects()
    {
        using var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "Scenes/A.json", SceneA);
            TestRuntime.WriteFile(root, "Scenes/B.json", """{"objects": [{"name": "Only"}]}""");
        });
        Marker.Created.Clear();
        t.Runtime.Scenes.LoadScene("A");
        // LoadScene only files the request: nothing is created until the frame below reaches its
        // end.
        Assert.Empty(Marker.Created);
        t.Frames(1);
        Assert.Equal("A", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["Keep:1::", "Child:2:Keep:Child"], Marker.Created);

        var keep = SceneObject.Find("Keep")!;
        // Called after A is loaded and before B is requested, so the object is exempt when the
        // rest of A is destroyed.
        t.Runtime.KeepAcrossLoads(keep);
        var child = SceneObject.Find("Child")!;
        t.Runtime.Scenes.LoadScene("B");
        t.Frames(1);
        Assert.Equal("B", t.Runtime.Scenes.ActiveScene.Name);
        Assert.False(child.IsAlive);
        Assert.True(keep.IsAlive);
        // The very same instance is found again, not a rebuilt one.
        Assert.Same(keep, SceneObject.Find("Keep"));
    }

    [Fact]
    public void Instantiated_copy_redirects_internal_references_and_keeps_outside_ones()
    {
        using var t = new TestRuntime(root =>
            TestRuntime.WriteFile(root, "Prefabs/Item.json",
                """{"name": "Item", "children": [{"name": "Part", "components": [{"type": "Marker", "number": 7, "buddy": {"ref": "Item"}}]}]}"""));
        var template = t.Runtime.Resources.Load<SceneObject>("Prefabs/Item")!;
        Assert.True(template.IsTemplate);
        var outside = new SceneObject("Outside");
        // Set on the template itself, so the copy has one reference pointing inside the tree
        // (buddy, to "Item") and one pointing outside it.
        template.Transform.Find("Part")!.SceneObject.GetComponent<Marker>()!.other = outside.AddComponent<Marker>();

        var copy = Engine.Content.Instantiator.Instantiate(template);
        var marker = copy.Transform.Find("Part")!.SceneObject.GetComponent<Marker>()!;
        Assert.Equal("Item(Clone)", copy.Name);
        // The inner reference must lead to the copy's own root; left as it was, it would still
        // point into the template.
        Assert.Same(copy, marker.buddy);
        Assert.Equal("Outside", marker.other!.SceneObject.Name);
        Assert.Equal(7, marker.number);
        Assert.Contains(copy, t.Runtime.Scenes.ActiveScene.Roots);
    }
}

/// <summary>
/// A plain class, neither component nor scene object, so copying a component has to duplicate each
/// row instead of treating it as a reference to keep.
/// </summary>
public sealed class SoundRow
{
    public string name = "";
    public float volume;
}

public sealed class SoundList : Component
{
    public SoundRow[] sounds = [];
    public static int Created;
    protected override void OnCreate() => Created++;
}

/// <summary>
/// Stands for user code that throws in the middle of loading a scene.
/// </summary>
public sealed class Fragile : Component
{
    protected override void OnCreate() => throw new InvalidOperationException("broken on purpose");
}

public sealed class RobustnessTests
{
    [Fact]
    public void Copies_get_their_own_plain_rows()
    {
        using var t = new TestRuntime(root =>
            TestRuntime.WriteFile(root, "Prefabs/Audio.json",
                """{"name": "Audio", "components": [{"type": "SoundList", "sounds": [{"name": "BG", "volume": 0.5}]}]}"""));
        var template = t.Runtime.Resources.Load<SceneObject>("Prefabs/Audio")!;
        var a = Engine.Content.Instantiator.Instantiate(template).GetComponent<SoundList>()!;
        var b = Engine.Content.Instantiator.Instantiate(template).GetComponent<SoundList>()!;
        // Writing through one copy reveals sharing: if the array or its rows were common to both,
        // b or the template would read 1 instead of 0.5.
        a.sounds[0].volume = 1f;
        Assert.Equal(0.5f, b.sounds[0].volume);
        Assert.Equal(0.5f, template.GetComponent<SoundList>()!.sounds[0].volume);
    }

    [Fact]
    public void A_component_failing_on_creation_does_not_stop_the_scene_or_the_frame()
    {
        // Two different failures come before the good object: a component that throws in OnCreate,
        // and an "active" member holding text where a boolean belongs.
        using var t = new TestRuntime(root => TestRuntime.WriteFile(root, "Scenes/A.json",
            """{"objects": [{"name": "Bad", "components": [{"type": "Fragile"}]}, {"name": "Broken", "active": "yes"}, {"name": "Good", "components": [{"type": "SoundList"}]}]}"""));
        SoundList.Created = 0;
        t.Runtime.Scenes.LoadScene("A");
        t.Frames(2);
        Assert.Equal("A", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, SoundList.Created);
        Assert.NotNull(t.Runtime.Scenes.FindObject("Bad"));
        // An object whose component threw stays in the scene, while one whose own data cannot be
        // read is left out.
        Assert.Null(t.Runtime.Scenes.FindObject("Broken"));
    }

    [Fact]
    public void A_tree_that_names_itself_as_template_is_refused()
    {
        using var t = new TestRuntime(root =>
        {
            // The two files form a loop: A has a child built from B, whose child is built from A.
            // Loading must come to an end and still return A with its "Inner" child.
            TestRuntime.WriteFile(root, "Prefabs/A.json", """{"name": "A", "children": [{"name": "Inner", "template": "Prefabs/B"}]}""");
            TestRuntime.WriteFile(root, "Prefabs/B.json", """{"name": "B", "children": [{"name": "Back", "template": "Prefabs/A"}]}""");
        });
        var a = t.Runtime.Resources.Load<SceneObject>("Prefabs/A");
        Assert.NotNull(a);
        Assert.NotNull(a!.Transform.Find("Inner"));
    }

    /// <summary>One object node each, loaded as a scene of its own and as a stored tree.</summary>
    public static TheoryData<string> BrokenTexts => new()
    {
        """{"name": "\ud800"}""",
        """{"name": "Root", "components": [{"type": "Marker", "label": "x\udc00"}]}""",
        """{"name": "Root", "\ud83d": 1}""",
        """{"name": "Root", "children": [{"name": "Child", "components": [{"type": "Marker", "buddy": {"ref": "\uDBFF"}}]}]}""",
    };

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void A_scene_or_tree_with_half_a_surrogate_pair_is_unreadable_content_not_a_crash(string json)
    {
        using var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "Scenes/Start.json", """{"objects": [{"name": "Here"}]}""");
            // With two dollar signs, only the doubled braces insert the value; the single ones are
            // JSON.
            TestRuntime.WriteFile(root, "Scenes/Bad.json", $$"""{"objects": [{{json}}]}""");
            TestRuntime.WriteFile(root, "Prefabs/Bad.json", json);
        });
        var lines = new List<string>();
        Ringspire.Engine.Logging.Log.Sink = new ListSink(lines);
        t.Runtime.Scenes.LoadScene("Start");
        t.Frames(1);

        t.Runtime.Scenes.LoadScene("Bad");
        // The second frame would expose a load that is tried again, as the message below would
        // then appear twice.
        t.Frames(2);
        var tree = t.Runtime.Resources.Load<SceneObject>("Prefabs/Bad");

        // The scene is read before the old one is given up: a failed load leaves "Start" active
        // with its objects.
        Assert.Equal("Start", t.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(t.Runtime.Scenes.FindObject("Here"));
        Assert.Null(tree);
        Assert.Single(lines, l => l.Contains("scene \"Bad\" is unreadable") && l.Contains("unpaired surrogate"));
        Assert.Single(lines, l => l.Contains("\"Prefabs/Bad\" is unreadable") && l.Contains("unpaired surrogate"));
    }

    [Fact]
    public void A_build_list_with_half_a_surrogate_pair_is_refused_with_one_line()
    {
        using var t = new TestRuntime(root => TestRuntime.WriteFile(root, "Scenes/build.json", """["Start", "\ud800"]"""));
        var lines = new List<string>();
        Ringspire.Engine.Logging.Log.Sink = new ListSink(lines);

        t.Runtime.Scenes.ReadBuildList();

        // Exactly one line, naming the file and the cause, although the first entry of the list is
        // well formed.
        Assert.Single(lines, l => l.Contains("Scenes/build.json is not a JSON array of names") && l.Contains("unpaired surrogate"));
    }

    /// <summary>
    /// Ignores the level and appends to the list the test holds, so messages can be inspected after
    /// the run.
    /// </summary>
    private sealed class ListSink(List<string> lines) : Ringspire.Engine.Logging.ILogSink
    {
        public void Write(Ringspire.Engine.Logging.LogLevel level, string message) => lines.Add(message);
    }
}
