using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Scripting;

/// <summary>
/// Finds a UI node by a path such as "MainView/Overlay/Close". The first segment names a view (an
/// object anywhere inside an active canvas, top-most canvas first) or a root object of the loaded
/// scenes; the rest are child names below it. Views made from stored trees are named "X(Clone)",
/// so every segment also matches its name with that suffix.
/// </summary>
public static class UiPaths
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>The node at <paramref name="path"/>; a <see cref="ScriptError"/> says which segment is missing.</summary>
    public static SceneObject Resolve(Runtime runtime, string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (segments.Length == 0) throw new ScriptError($"\"{OutsideText.Quote(path)}\" is not a UI path such as \"MainView/Close\"");
        var starts = Starts(runtime, segments[0]);
        if (starts.Count == 0)
            throw new ScriptError($"no view or root object named \"{OutsideText.Quote(segments[0])}\" in the active canvases or the loaded scenes (path \"{OutsideText.Quote(path)}\")");

        SceneObject? fallback = null;
        var deepest = (Depth: 0, Start: starts[0]);
        foreach (var start in starts)
        {
            var (node, depth) = Walk(start, segments);
            if (node is null)
            {
                if (depth > deepest.Depth) deepest = (depth, start);
                continue;
            }
            if (node.ActiveInHierarchy) return node;
            fallback ??= node;
        }
        if (fallback is not null) return fallback;
        var reached = string.Join('/', segments[..deepest.Depth]);
        throw new ScriptError($"\"{OutsideText.Quote(reached)}\" has no child \"{OutsideText.Quote(segments[deepest.Depth])}\" (path \"{OutsideText.Quote(path)}\")");
    }

    /// <summary>Whether an object's name is the segment, or the segment followed by "(Clone)".</summary>
    public static bool Matches(string name, string segment) =>
        name == segment || (name.Length == segment.Length + CloneSuffix.Length && name.StartsWith(segment, StringComparison.Ordinal) && name.EndsWith(CloneSuffix, StringComparison.Ordinal));

    /// <summary>Objects the first segment can name: inside the active root canvases (top-most first), then scene roots.</summary>
    private static List<SceneObject> Starts(Runtime runtime, string segment)
    {
        var found = new List<SceneObject>();
        foreach (var canvas in UiTreeDump.RootCanvases(runtime).Reverse()) Collect(canvas.SceneObject, segment, found);
        foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.Persistent })
        {
            foreach (var root in scene.Roots)
            {
                if (root.IsAlive && Matches(root.Name, segment) && !found.Contains(root)) found.Add(root);
            }
        }
        return found;
    }

    private static void Collect(SceneObject obj, string segment, List<SceneObject> found)
    {
        if (!obj.IsAlive) return;
        if (Matches(obj.Name, segment) && !found.Contains(obj)) found.Add(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, segment, found);
    }

    /// <summary>The node below <paramref name="start"/> for segments 1.., or null and how many segments matched.</summary>
    private static (SceneObject? Node, int Depth) Walk(SceneObject start, string[] segments)
    {
        var current = start.Transform;
        for (var s = 1; s < segments.Length; s++)
        {
            // Of children sharing a name, an active one is the one a player would see.
            Transform? next = null;
            for (var i = 0; i < current.ChildCount; i++)
            {
                var child = current.GetChild(i);
                if (!child.SceneObject.IsAlive || !Matches(child.Name, segments[s])) continue;
                if (next is null || (!next.SceneObject.ActiveInHierarchy && child.SceneObject.ActiveInHierarchy)) next = child;
            }
            if (next is null) return (null, s);
            current = next;
        }
        return (current.SceneObject, segments.Length);
    }
}
