using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>The flattened objects under one root canvas, parents before children (depth-first, sibling order).</summary>
internal sealed class CanvasTree
{
    public readonly List<UINode> Nodes = new();
    public readonly List<Component> LayoutElements = new();
    public readonly List<Component> LayoutControllers = new();

    public CanvasTree(Canvas root) => Root = root;

    public Canvas Root { get; set; }
    public bool HasLayout => LayoutElements.Count > 0 || LayoutControllers.Count > 0;

    public void Clear()
    {
        Nodes.Clear();
        LayoutElements.Clear();
        LayoutControllers.Clear();
    }
}
