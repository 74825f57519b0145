using System.Numerics;
using Ringspire.Engine.Graphics3D;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>One draw of a 3D frame: a sub-mesh of a renderer with its material slot, or a particle system.</summary>
public struct DrawItem
{
    public MeshRenderer? Renderer;
    public Mesh? Mesh;
    public int SubMesh;
    public Material? Material;
    public ParticleSystem? Particles;

    /// <summary>Object to world, engine frame.</summary>
    public Matrix4x4 World;

    /// <summary>Distance of the item's centre ahead of the camera.</summary>
    public float Depth;
}

/// <summary>A soft dark patch on the ground under a shadow caster (engine frame).</summary>
public struct ShadowBlob
{
    public Vector3 Centre;
    public Vector2 HalfSize;
    public float Strength;

    /// <summary>For hollow shapes (rings): the share of the radius left clear in the middle; 0 for a full disc.</summary>
    public float Hollow;
}

/// <summary>
/// What a 3D frame draws, worked out without touching the graphics device: the camera's matrices, the
/// opaque draws (front to back, so hidden pixels are rejected early), the blended draws and particle
/// systems (back to front) and the ground shadows. Lists are kept between frames, so planning allocates
/// nothing once they have grown.
/// </summary>
public sealed class ScenePlan
{
    /// <summary>The ground the soft shadows fall on (the island tops).</summary>
    public const float GroundHeight = 0f;

    private const long KeepMeshInfoFrames = 300;
    private const float ShadowFadeHeight = 2.5f;
    private const float ShadowDrift = 0.5f;

    private DrawItem[] m_opaque = new DrawItem[64];
    private DrawItem[] m_transparent = new DrawItem[32];
    private ShadowBlob[] m_shadows = new ShadowBlob[32];
    private readonly Dictionary<Mesh, MeshInfo> m_meshInfo = new(ReferenceEqualityComparer.Instance);
    // Room for a level's meshes to go stale at once after a change of level, so a trim in play adds without growing.
    private readonly List<Mesh> m_stale = new(4096);
    private long m_frame;

    private sealed class MeshInfo
    {
        public int Version = -1;
        public Vector3 Min;
        public Vector3 Max;
        public float Hollow;
        public long LastFrame;
    }

    public Camera? Camera { get; private set; }
    public DirectionalLight? Light { get; private set; }

    /// <summary>Engine-frame world to view.</summary>
    public Matrix4x4 EngineView { get; private set; }

    /// <summary>Window-frame (mirrored) world to view.</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => m_opaque.AsSpan(0, OpaqueCount);
    public ReadOnlySpan<DrawItem> Transparent => m_transparent.AsSpan(0, TransparentCount);
    public ReadOnlySpan<ShadowBlob> Shadows => m_shadows.AsSpan(0, ShadowCount);

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    public int ShadowCount { get; private set; }

    /// <summary>Plans the frame of <paramref name="scene"/> for a window of the given size; false when no camera draws it.</summary>
    public bool Build(SceneGraph scene, int width, int height)
    {
        m_frame++;
        OpaqueCount = TransparentCount = ShadowCount = 0;
        Camera = FirstAlive(scene.Cameras);
        Light = FirstAlive(scene.Lights);
        if (Camera is null) return false;
        EngineView = Camera.ViewMatrix();
        View = SceneMatrices.View(Camera);
        Projection = SceneMatrices.Projection(Camera, width, height);

        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++) AddRenderer(renderers[i]);
        var systems = scene.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsAlive || ps.ParticleCount == 0) continue;
            var centre = ps.worldSpace ? ParticleCentre(ps) : ps.Transform.Position;
            Push(ref m_transparent, TransparentCount++, new DrawItem { Particles = ps, Depth = SceneMatrices.ViewDepth(EngineView, centre) });
        }
        SortByDepth(m_transparent.AsSpan(0, TransparentCount), farFirst: true);
        SortByDepth(m_opaque.AsSpan(0, OpaqueCount), farFirst: false);
        if (m_frame % 120 == 0) TrimMeshInfo();
        return true;
    }

    /// <summary>Stable insertion sort by depth: lists are short and nearly sorted from one frame to the next.</summary>
    public static void SortByDepth(Span<DrawItem> items, bool farFirst)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && (farFirst ? items[j].Depth < item.Depth : items[j].Depth > item.Depth))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private void AddRenderer(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled) return;
        var mesh = r.Filter?.mesh;
        if (mesh is null || mesh.SubMeshCount == 0 || mesh.Vertices.Length == 0) return;
        var materials = r.Materials;
        if (materials.Length == 0) return;
        var info = Info(mesh);
        var world = SceneMatrices.World(r.Transform);
        var (min, max) = SceneMatrices.TransformBounds(info.Min, info.Max, world);
        var depth = SceneMatrices.ViewDepth(EngineView, (min + max) * 0.5f);
        var shadowAlpha = 0f;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var material = materials[Math.Min(s, materials.Length - 1)];
            if (material is null || mesh.GetTriangles(s).Length < 3) continue;
            var item = new DrawItem { Renderer = r, Mesh = mesh, SubMesh = s, Material = material, World = world, Depth = depth };
            if (material.Shader.IsTransparent)
            {
                if (material.Alpha <= 0.002f) continue;
                Push(ref m_transparent, TransparentCount++, item);
            }
            else
            {
                Push(ref m_opaque, OpaqueCount++, item);
            }
            if (material.Shader.Name != "Water") shadowAlpha = MathF.Max(shadowAlpha, material.Shader.IsTransparent ? material.Alpha : 1f);
        }
        if (r.castShadows && shadowAlpha > 0f && Light is { } light) AddShadow(min, max, info.Hollow, shadowAlpha * light.shadowStrength, light.Transform.Forward);
    }

    private void AddShadow(Vector3 min, Vector3 max, float hollow, float strength, Vector3 lightDirection)
    {
        // The ground itself and what lies on or under it casts nothing.
        if (max.Y <= GroundHeight + 0.02f) return;
        var lift = MathF.Max(0f, min.Y - GroundHeight);
        var fade = MathF.Max(0f, 1f - lift / ShadowFadeHeight);
        if (fade <= 0f || strength <= 0f) return;
        // Higher things throw wider, fainter shadows.
        var spread = 1.08f + 0.18f * lift;
        var half = new Vector2((max.X - min.X) * 0.5f, (max.Z - min.Z) * 0.5f) * spread;
        // Raised things throw their shadow a little way down the light, so the light has a direction.
        var down = MathF.Max(0.35f, -lightDirection.Y);
        var drift = new Vector2(lightDirection.X, lightDirection.Z) / down * (lift * ShadowDrift);
        Push(ref m_shadows, ShadowCount++, new ShadowBlob
        {
            Centre = new Vector3((min.X + max.X) * 0.5f + drift.X, GroundHeight, (min.Z + max.Z) * 0.5f + drift.Y),
            HalfSize = half,
            // Open shapes spread the same darkness over less ground: keep them a shade lighter.
            Strength = strength * fade * fade * (hollow > 0f ? 0.7f : 1f),
            Hollow = hollow,
        });
    }

    private MeshInfo Info(Mesh mesh)
    {
        if (!m_meshInfo.TryGetValue(mesh, out var info))
        {
            info = new MeshInfo();
            m_meshInfo.Add(mesh, info);
        }
        info.LastFrame = m_frame;
        if (info.Version == mesh.Version) return info;
        info.Version = mesh.Version;
        (info.Min, info.Max) = mesh.Bounds();
        info.Hollow = HollowShare(mesh, info.Min, info.Max);
        return info;
    }

    /// <summary>
    /// For a shape whose footprint leaves its middle open (a ring seen from above), the share of the
    /// radius that is open; 0 when any triangle covers the middle or the opening is under half.
    /// </summary>
    public static float HollowShare(Mesh mesh, Vector3 min, Vector3 max)
    {
        var centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        var radius = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
        if (radius <= 0f) return 0f;
        var v = mesh.Vertices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                if (CoversInPlan(centre, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]])) return 0f;
            }
        }
        var nearest = float.MaxValue;
        foreach (var p in v) nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(p.X, p.Z), centre));
        var share = nearest / radius;
        return share >= 0.5f ? MathF.Min(share, 0.97f) : 0f;
    }

    private static bool CoversInPlan(Vector2 p, Vector3 a3, Vector3 b3, Vector3 c3)
    {
        var a = new Vector2(a3.X, a3.Z);
        var b = new Vector2(b3.X, b3.Z);
        var c = new Vector2(c3.X, c3.Z);
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
        var d1 = Side(a, b, p);
        var d2 = Side(b, c, p);
        var d3 = Side(c, a, p);
        var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
        var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
        // Triangles seen edge-on from above (walls) cover nothing.
        return MathF.Abs(Side(a, b, c)) > 1e-12f && !(hasNeg && hasPos);
    }

    private static Vector3 ParticleCentre(ParticleSystem ps)
    {
        var particles = ps.Particles;
        var sum = Vector3.Zero;
        for (var i = 0; i < particles.Length; i++) sum += particles[i].Position;
        return sum / particles.Length;
    }

    private void TrimMeshInfo()
    {
        foreach (var (mesh, info) in m_meshInfo)
        {
            if (m_frame - info.LastFrame > KeepMeshInfoFrames) m_stale.Add(mesh);
        }
        for (var i = 0; i < m_stale.Count; i++) m_meshInfo.Remove(m_stale[i]);
        m_stale.Clear();
    }

    private static T? FirstAlive<T>(IReadOnlyList<T> list) where T : Ringspire.Engine.Core.Component
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsActiveAndEnabled) return list[i];
        }
        return null;
    }

    private static void Push<T>(ref T[] array, int index, in T item)
    {
        if (index >= array.Length) Array.Resize(ref array, array.Length * 2);
        array[index] = item;
    }
}
