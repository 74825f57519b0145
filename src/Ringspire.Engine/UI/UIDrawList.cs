namespace Ringspire.Engine.UI;

/// <summary>A scissor rectangle in window pixels (origin top-left).</summary>
public readonly record struct UIClipRect(int X, int Y, int Width, int Height);

/// <summary>
/// A run of triangles sharing texture, material and clipping: one draw call. Indices point into
/// the owning group's vertices.
/// </summary>
public readonly record struct UIDrawBatch(UITexture? Texture, UIMaterial? Material, bool Clipped, UIClipRect Clip, int IndexStart, int IndexCount);

/// <summary>
/// Everything one canvas (or one nested canvas with its own sorting) draws, already in window
/// pixels with final colours. Rebuilt only when something in it changed.
/// </summary>
public sealed class UIDrawGroup
{
    internal UIVertex[] m_vertices = new UIVertex[64];
    internal int[] m_indices = new int[96];
    internal readonly List<UIDrawBatch> m_batches = new();

    internal UIDrawGroup(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    public int SortingOrder { get; internal set; }

    /// <summary>Vertices: positions in window pixels (y down), colours final, UVs as built.</summary>
    public ReadOnlySpan<UIVertex> Vertices => m_vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => m_indices.AsSpan(0, IndexCount);

    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }

    public IReadOnlyList<UIDrawBatch> Batches => m_batches;

    /// <summary>Moves on each time the group is rebuilt, so a renderer may cache uploads.</summary>
    public int Version { get; internal set; }
}

/// <summary>What the renderer draws for the user interface: groups in drawing order (back to front).</summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawGroup> m_groups = new();

    public IReadOnlyList<UIDrawGroup> Groups => m_groups;

    /// <summary>The window size the list was built for.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }
}
