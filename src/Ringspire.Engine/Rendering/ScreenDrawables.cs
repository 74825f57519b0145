using Ringspire.Engine.Core;
using Ringspire.Engine.Scenes;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// Gathers the screen drawables of the loaded scenes (the active one, then the persistent one) in
/// drawing order. The list is reused from frame to frame, so collecting allocates nothing once warm.
/// </summary>
public sealed class ScreenDrawables
{
    private readonly List<ScreenDrawable> m_found = new();

    /// <summary>The drawables found by the last <see cref="Collect"/>, in drawing order.</summary>
    public IReadOnlyList<ScreenDrawable> Items => m_found;

    public void Collect(SceneManager scenes)
    {
        m_found.Clear();
        CollectScene(scenes.ActiveScene);
        CollectScene(scenes.Persistent);
        SortByOrder();
    }

    private void CollectScene(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScreenDrawable d && d.IsActiveAndEnabled) m_found.Add(d);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    // Insertion sort: stable (equal orders keep scene order), allocation-free, and the lists are short.
    private void SortByOrder()
    {
        for (var i = 1; i < m_found.Count; i++)
        {
            var item = m_found[i];
            var j = i - 1;
            while (j >= 0 && m_found[j].order > item.order)
            {
                m_found[j + 1] = m_found[j];
                j--;
            }
            m_found[j + 1] = item;
        }
    }
}
