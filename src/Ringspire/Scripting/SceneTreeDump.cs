/*
 * Walks the active scene and the persistent one and turns their objects into nested JSON, which
 * Emit sends as one event. One Describe lists a scene's roots; the other calls itself for
 * children, so the output has the shape of the hierarchy. Objects and components that are no
 * longer alive are left out, while inactive objects stay in with their flags.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Scenes;

namespace Ringspire.Scripting;

/// <summary>The live object trees of the loaded scenes as JSON: names, active flags, positions, components.</summary>
public static class SceneTreeDump
{
    public const string EventType = "scene-tree";

    public static void Emit(Runtime runtime) =>
        runtime.Events.Emit(EventType, new JsonObject { ["scenes"] = Build(runtime.Scenes) });

    /// <summary>
    /// The active scene comes first, the persistent one second.
    /// </summary>
    public static JsonArray Build(SceneManager scenes) => [Describe(scenes.ActiveScene), Describe(scenes.Persistent)];

    private static JsonObject Describe(Scene scene)
    {
        var objects = new JsonArray();
        foreach (var root in scene.Roots)
        {
            if (root.IsAlive) objects.Add(Describe(root));
        }
        return new JsonObject { ["name"] = scene.Name, ["objects"] = objects };
    }

    private static JsonObject Describe(SceneObject obj)
    {
        var t = obj.Transform;
        // Relative to the parent: a child at (1, 0, 0) under a parent at (5, 0, 0) is written as
        // 1, 0, 0.
        var p = t.LocalPosition;
        var components = new JsonArray();
        foreach (var c in obj.Components)
        {
            if (c.IsAlive) components.Add(ComponentTypes.NameOf(c.GetType()));
        }
        var node = new JsonObject
        {
            ["name"] = obj.Name,
            ["active"] = obj.ActiveSelf,
            ["activeInHierarchy"] = obj.ActiveInHierarchy,
            ["position"] = new JsonArray(p.X, p.Y, p.Z),
            ["components"] = components,
        };
        // An object without children has no "children" field; one whose children are all dead gets
        // an empty array.
        if (t.ChildCount > 0)
        {
            var children = new JsonArray();
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (child.IsAlive) children.Add(Describe(child));
            }
            node["children"] = children;
        }
        return node;
    }
}
