using Ringspire.Engine.Core;

namespace Ringspire.Engine.Tests.Core;

public sealed class Marker : Component
{
    public int number;
    public string label = "";
    public SceneObject? buddy;
    public Marker? other;
    public static readonly List<string> Created = new();

    protected override void OnCreate() => Created.Add($"{SceneObject.Name}:{number}:{buddy?.Name}:{other?.SceneObject.Name}");
}

public sealed class SceneTests
{
    private const string SceneA = """
        {"objects": [
          {"name": "Keep", "components": [{"type": "Marker", "number": 1}]},
          {"name": "Root", "position": [1, 2, 3], "children": [
            {"name": "Child", "components": [{"type": "Marker", "number": 2, "buddy": {"ref": "Keep"}, "other": {"ref": "Root/Child"}}]}
          ]}
        ]}
        """;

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
        Assert.Empty(Marker.Created);
        t.Frames(1);
        Assert.Equal("A", t.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["Keep:1::", "Child:2:Keep:Child"], Marker.Created);

        var keep = SceneObject.Find("Keep")!;
        t.Runtime.KeepAcrossLoads(keep);
        var child = SceneObject.Find("Child")!;
        t.Runtime.Scenes.LoadScene("B");
        t.Frames(1);
        Assert.Equal("B", t.Runtime.Scenes.ActiveScene.Name);
        Assert.False(child.IsAlive);
        Assert.True(keep.IsAlive);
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
        template.Transform.Find("Part")!.SceneObject.GetComponent<Marker>()!.other = outside.AddComponent<Marker>();

        var copy = Engine.Content.Instantiator.Instantiate(template);
        var marker = copy.Transform.Find("Part")!.SceneObject.GetComponent<Marker>()!;
        Assert.Equal("Item(Clone)", copy.Name);
        Assert.Same(copy, marker.buddy);
        Assert.Equal("Outside", marker.other!.SceneObject.Name);
        Assert.Equal(7, marker.number);
        Assert.Contains(copy, t.Runtime.Scenes.ActiveScene.Roots);
    }
}
