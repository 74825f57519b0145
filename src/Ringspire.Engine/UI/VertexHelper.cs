using System.Numerics;
using System.Runtime.InteropServices;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// The mesh a graphic is building: vertices plus triangles as index triples. Graphics fill it in
/// <see cref="Graphic.OnPopulateMesh"/>; mesh modifiers then rewrite it, either vertex by vertex
/// or as a triangle stream (three vertices per triangle, see <see cref="GetUIVertexStream"/>).
/// </summary>
public sealed class VertexHelper
{
    private List<UIVertex> m_vertices = new();
    private readonly List<int> m_indices = new();

    public int CurrentVertCount => m_vertices.Count;
    public int CurrentIndexCount => m_indices.Count;

    public void Clear()
    {
        m_vertices.Clear();
        m_indices.Clear();
    }

    /// <summary>Makes room for that many more vertices and indices at once (a long text grows its mesh in one step).</summary>
    public void Reserve(int vertices, int indices)
    {
        LargeBuffers.Reserve(m_vertices, m_vertices.Count + vertices);
        LargeBuffers.Reserve(m_indices, m_indices.Count + indices);
    }

    /// <summary>
    /// Takes <paramref name="quads"/> (four vertices a quad, in <see cref="AddUIVertexQuad"/>'s order)
    /// as the vertices of an empty helper without copying them, with two triangles a quad, and hands
    /// back the helper's own empty list for the caller to keep. A long text's quads are so moved, not copied.
    /// </summary>
    internal List<UIVertex> AdoptQuads(List<UIVertex> quads)
    {
        if (m_vertices.Count != 0 || m_indices.Count != 0) throw new InvalidOperationException("only an empty helper adopts quads");
        var own = m_vertices;
        m_vertices = quads;
        var whole = quads.Count - quads.Count % 4;
        if (whole != quads.Count) quads.RemoveRange(whole, quads.Count - whole);
        LargeBuffers.Reserve(m_indices, whole / 4 * 6);
        for (var start = 0; start < whole; start += 4)
        {
            AddTriangle(start, start + 1, start + 2);
            AddTriangle(start + 2, start + 3, start);
        }
        return own;
    }

    /// <summary>Gives back the room a long text's mesh took; the helper is shared by every graphic of a UI.</summary>
    internal void ReleaseLarge()
    {
        if (m_vertices.Capacity <= LargeBuffers.Threshold && m_indices.Capacity <= LargeBuffers.Threshold) return;
        Clear();
        m_vertices.Capacity = 0;
        m_indices.Capacity = 0;
    }

    public void AddVert(Vector3 position, Colour color, Vector2 uv0) => m_vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => m_vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        m_indices.Add(a);
        m_indices.Add(b);
        m_indices.Add(c);
    }

    /// <summary>Adds four vertices (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        var start = m_vertices.Count;
        for (var i = 0; i < 4; i++) m_vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned quad from rectangle corners and the UVs of its lower-left and upper-right corners.</summary>
    public void AddRectQuad(float x0, float y0, float x1, float y1, Vector2 uvLowerLeft, Vector2 uvUpperRight, Colour color)
    {
        var start = m_vertices.Count;
        m_vertices.Add(new UIVertex(new Vector3(x0, y0, 0), color, uvLowerLeft));
        m_vertices.Add(new UIVertex(new Vector3(x0, y1, 0), color, new Vector2(uvLowerLeft.X, uvUpperRight.Y)));
        m_vertices.Add(new UIVertex(new Vector3(x1, y1, 0), color, uvUpperRight));
        m_vertices.Add(new UIVertex(new Vector3(x1, y0, 0), color, new Vector2(uvUpperRight.X, uvLowerLeft.Y)));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => m_vertices[index];

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = m_vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => m_vertices[index] = vertex;

    public int GetIndex(int index) => m_indices[index];

    /// <summary>Fills <paramref name="stream"/> with one vertex per triangle corner (the list is cleared first).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < m_indices.Count) stream.Capacity = m_indices.Count;
        foreach (var index in m_indices) stream.Add(m_vertices[index]);
    }

    /// <summary>Adds a triangle stream: every three vertices form one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        var start = m_vertices.Count;
        var count = stream.Count - stream.Count % 3;
        for (var i = 0; i < count; i++)
        {
            m_vertices.Add(stream[i]);
            m_indices.Add(start + i);
        }
    }

    /// <summary>Adds vertices and triangles given by indices into <paramref name="vertices"/>.</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        var start = m_vertices.Count;
        m_vertices.AddRange(vertices);
        foreach (var index in indices) m_indices.Add(start + index);
    }

    /// <summary>Vertices and indices for copying without going through the list indexer.</summary>
    internal ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(m_vertices);

    internal ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(m_indices);
}
