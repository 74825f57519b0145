using Ringspire.Engine.Core;

namespace Ringspire.Engine.Scenes;

/// <summary>A loaded scene: its name, its place in the build list and its root objects in order.</summary>
public sealed class Scene
{
    // Room for the objects play lets go of (knocked-out blocks leave their towers for the root) beside
    // the scene's own, so a hit does not grow the list.
    private readonly List<SceneObject> m_roots = new(64);

    internal Scene(Loop.Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The runtime this scene is loaded in; its objects and components reach it through here.</summary>
    public Loop.Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the persistent scene and scenes outside the list.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => m_roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!m_roots.Contains(obj)) m_roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => m_roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => m_roots.IndexOf(obj);

    public override string ToString() => $"Scene({Name})";
}
