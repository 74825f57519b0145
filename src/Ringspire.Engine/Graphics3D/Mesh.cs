using System.Numerics;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// Triangles in the engine's convention (Y up, left-handed, clockwise front faces seen from the
/// front), split into sub-meshes: sub-mesh k is drawn with material slot k of the renderer.
/// <see cref="Version"/> changes with every edit so a backend knows to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] m_vertices = [];
    private Vector3[] m_normals = [];
    private Vector2[] m_uv = [];
    private readonly List<int[]> m_subMeshes = new();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Counts edits; starts at 1.</summary>
    public int Version { get; private set; } = 1;

    public Vector3[] Vertices
    {
        get => m_vertices;
        set { m_vertices = value ?? []; Version++; }
    }

    public Vector3[] Normals
    {
        get => m_normals;
        set { m_normals = value ?? []; Version++; }
    }

    /// <summary>Texture coordinates, one per vertex (may be empty).</summary>
    public Vector2[] UV
    {
        get => m_uv;
        set { m_uv = value ?? []; Version++; }
    }

    public int SubMeshCount => m_subMeshes.Count;

    /// <summary>The triangle indices of sub-mesh <paramref name="subMesh"/> (three per triangle).</summary>
    public int[] GetTriangles(int subMesh) => m_subMeshes[subMesh];

    /// <summary>Sets sub-mesh <paramref name="subMesh"/>'s triangles, adding empty sub-meshes before it as needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        while (m_subMeshes.Count <= subMesh) m_subMeshes.Add([]);
        m_subMeshes[subMesh] = triangles;
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area-weighted face normals summed per vertex).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[m_vertices.Length];
        foreach (var tris in m_subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = m_vertices[tris[i]];
                var b = m_vertices[tris[i + 1]];
                var c = m_vertices[tris[i + 2]];
                // Clockwise front faces in a left-handed frame: (b − a) × (c − a) points out of the front.
                var n = Vector3.Cross(b - a, c - a);
                normals[tris[i]] += n;
                normals[tris[i + 1]] += n;
                normals[tris[i + 2]] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Normals = normals;
    }

    /// <summary>The smallest box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (m_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = m_vertices[0];
        var max = m_vertices[0];
        foreach (var v in m_vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }
}
