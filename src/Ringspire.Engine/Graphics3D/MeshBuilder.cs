using System.Numerics;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Collects vertices and triangles for the procedural shapes. Faces are given as corner loops plus
/// the normal they face; the builder orders the corners so the triangle's front (engine convention:
/// (b − a) × (c − a) points out of the front) matches that normal, whichever way round the loop was
/// written.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_uv = new();
    private readonly List<List<int>> m_triangles = new();

    public MeshBuilder(int subMeshes = 1)
    {
        for (var i = 0; i < subMeshes; i++) m_triangles.Add(new List<int>());
    }

    public int VertexCount => m_vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        m_vertices.Add(position);
        m_normals.Add(normal);
        m_uv.Add(uv);
        return m_vertices.Count - 1;
    }

    /// <summary>A triangle over existing vertices, turned so its front faces <paramref name="facing"/>.</summary>
    public void Triangle(int a, int b, int c, Vector3 facing, int subMesh = 0)
    {
        var n = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
        var tris = m_triangles[subMesh];
        if (Vector3.Dot(n, facing) >= 0f) tris.AddRange([a, b, c]);
        else tris.AddRange([a, c, b]);
    }

    /// <summary>A flat quad from a corner loop (p0 → p1 → p2 → p3) with one normal; UVs follow the loop.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, int subMesh = 0)
    {
        var a = AddVertex(p0, normal, new Vector2(0, 0));
        var b = AddVertex(p1, normal, new Vector2(1, 0));
        var c = AddVertex(p2, normal, new Vector2(1, 1));
        var d = AddVertex(p3, normal, new Vector2(0, 1));
        Triangle(a, b, c, normal, subMesh);
        Triangle(a, c, d, normal, subMesh);
    }

    public void FlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal, int subMesh = 0)
    {
        var a = AddVertex(p0, normal, new Vector2(0, 0));
        var b = AddVertex(p1, normal, new Vector2(1, 0));
        var c = AddVertex(p2, normal, new Vector2(0.5f, 1));
        Triangle(a, b, c, normal, subMesh);
    }

    /// <summary>Two triangles over existing vertices in loop order a → b → c → d, fronts toward <paramref name="facing"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 facing, int subMesh = 0)
    {
        Triangle(a, b, c, facing, subMesh);
        Triangle(a, c, d, facing, subMesh);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = m_vertices.ToArray(),
            Normals = m_normals.ToArray(),
            UV = m_uv.ToArray(),
        };
        for (var i = 0; i < m_triangles.Count; i++) mesh.SetTriangles(m_triangles[i].ToArray(), i);
        return mesh;
    }
}
