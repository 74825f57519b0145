using System.Numerics;
using Ringspire.Engine.Logging;
using EngineMesh = Ringspire.Engine.Graphics3D.Mesh;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// Device copies of engine meshes: one raylib mesh per sub-mesh (only the vertices it uses),
/// uploaded once per mesh version and freed when the mesh goes unused for a while. Vertices cross
/// into the window's frame here: Z mirrored, and triangle order reversed because the mirror turns
/// the engine's clockwise fronts into OpenGL's counter-clockwise ones.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const long KeepFrames = 300;

    private readonly Dictionary<EngineMesh, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    // Room for a level's meshes to go stale at once after a change of level, so a trim in play adds without growing.
    private readonly List<EngineMesh> m_stale = new(4096);
    private int[] m_remap = [];

    private sealed class Entry
    {
        /// <summary>
        /// Differs from any version of zero or more, so a new entry uploads on its first TryGet.
        /// </summary>
        public int Version = -1;
        public RlMesh[] Parts = [];
        public bool[] Uploaded = [];
        public long LastFrame;
    }

    public int Count => m_entries.Count;

    /// <summary>The device mesh of sub-mesh <paramref name="subMesh"/>; false when it has no triangles or could not be made.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, long frame, out RlMesh part)
    {
        if (!m_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            m_entries.Add(mesh, entry);
        }
        entry.LastFrame = frame;
        if (entry.Version != mesh.Version) Upload(mesh, entry);
        // An index past the last sub-mesh gives false, but a negative one throws.
        if (subMesh < entry.Parts.Length && entry.Uploaded[subMesh])
        {
            part = entry.Parts[subMesh];
            return true;
        }
        part = default;
        return false;
    }

    public void Trim(long frame)
    {
        foreach (var (mesh, entry) in m_entries)
        {
            // An entry last used at frame 100 survives Trim at 400 and goes at 401.
            if (frame - entry.LastFrame > KeepFrames) m_stale.Add(mesh);
        }
        for (var i = 0; i < m_stale.Count; i++)
        {
            if (m_entries.Remove(m_stale[i], out var entry)) Free(entry);
        }
        m_stale.Clear();
    }

    public void Dispose()
    {
        // Unloading calls into OpenGL, so dispose this while the window's context still exists.
        foreach (var entry in m_entries.Values) Free(entry);
        m_entries.Clear();
    }

    private void Upload(EngineMesh mesh, Entry entry)
    {
        Free(entry);
        // Set before building, so a sub-mesh that fails is not retried and logged again until the
        // version changes.
        entry.Version = mesh.Version;
        var count = mesh.SubMeshCount;
        entry.Parts = new RlMesh[count];
        entry.Uploaded = new bool[count];
        for (var s = 0; s < count; s++)
        {
            var tris = mesh.GetTriangles(s);
            if (tris.Length < 3) continue;
            try
            {
                entry.Parts[s] = Build(mesh, tris);
                entry.Uploaded[s] = true;
            }
            catch (IndexOutOfRangeException)
            {
                Log.Error($"mesh \"{mesh.Name}\" sub-mesh {s} points past its vertices; not drawn");
            }
        }
    }

    private unsafe RlMesh Build(EngineMesh mesh, int[] tris)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        // Whole triangles only: 8 indices give 2 triangles and the last two indices are ignored.
        var triangles = tris.Length / 3;
        if (m_remap.Length < vertices.Length) m_remap = new int[vertices.Length];
        Array.Fill(m_remap, -1, 0, vertices.Length);
        var used = 0;
        for (var i = 0; i < triangles * 3; i++)
        {
            // Slots follow first use: indices 5, 9, 5, 7 get slots 0, 1, 0, 2.
            if (m_remap[tris[i]] < 0) m_remap[tris[i]] = used++;
        }
        // Past 16-bit indices the part goes unindexed: three vertices of its own per triangle.
        var indexed = used <= ushort.MaxValue;
        // With 65535 used vertices the highest slot is 65534 and still fits; one more switches to
        // three vertices per triangle.
        var count = indexed ? used : triangles * 3;
        var rl = new RlMesh { VertexCount = count, TriangleCount = triangles };
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        var pos = (float*)rl.Vertices;
        var nor = (float*)rl.Normals;
        var tex = (float*)rl.TexCoords;
        // Copies one engine vertex into a slot; a vertex without a normal gets straight up, one
        // without a UV gets zero.
        void Put(int slot, int source)
        {
            var p = vertices[source];
            var n = normals.Length > source ? normals[source] : Vector3.UnitY;
            var t = uv.Length > source ? uv[source] : Vector2.Zero;
            pos[slot * 3] = p.X; pos[slot * 3 + 1] = p.Y; pos[slot * 3 + 2] = -p.Z;
            nor[slot * 3] = n.X; nor[slot * 3 + 1] = n.Y; nor[slot * 3 + 2] = -n.Z;
            tex[slot * 2] = t.X; tex[slot * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            for (var v = 0; v < vertices.Length; v++)
            {
                if (m_remap[v] >= 0) Put(m_remap[v], v);
            }
            rl.AllocIndices();
            var idx = rl.Indices;
            for (var i = 0; i < triangles; i++)
            {
                idx[i * 3] = (ushort)m_remap[tris[i * 3]];
                // Corners (a, b, c) are stored as (a, c, b); the unindexed branch must swap the
                // same way.
                idx[i * 3 + 1] = (ushort)m_remap[tris[i * 3 + 2]];
                idx[i * 3 + 2] = (ushort)m_remap[tris[i * 3 + 1]];
            }
        }
        else
        {
            for (var i = 0; i < triangles; i++)
            {
                Put(i * 3, tris[i * 3]);
                Put(i * 3 + 1, tris[i * 3 + 2]);
                Put(i * 3 + 2, tris[i * 3 + 1]);
            }
        }
        // Runs once the arrays are filled, and by ref because it writes into the struct the buffer
        // ids that UnloadMesh needs later; false asks for static buffers.
        RL.UploadMesh(ref rl, false);
        return rl;
    }

    private static void Free(Entry entry)
    {
        for (var i = 0; i < entry.Parts.Length; i++)
        {
            if (entry.Uploaded[i]) RL.UnloadMesh(entry.Parts[i]);
            entry.Uploaded[i] = false;
        }
    }
}
