using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// The 3D side of a runtime: the enabled renderers, cameras, lights and particle systems (each adds
/// itself when enabled and leaves when disabled, so nothing walks the scene each frame) and the
/// shader library. Its frame step advances the particle systems; the window backend draws what it
/// holds.
/// </summary>
public sealed class SceneGraph : IFrameSystem
{
    private readonly Runtime m_runtime;
    private readonly List<MeshRenderer> m_renderers = new();
    private readonly List<Camera> m_cameras = new();
    private readonly List<DirectionalLight> m_lights = new();
    private readonly List<ParticleSystem> m_particles = new();

    public SceneGraph(Runtime runtime)
    {
        m_runtime = runtime;
        Graphics3DContent.Register(runtime.Resources);
    }

    public ShaderLibrary Shaders { get; } = new();

    /// <summary>Procedural meshes by shape object, shared by every object naming the same shape.</summary>
    public ProceduralMeshCache Meshes { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => m_renderers;
    public IReadOnlyList<Camera> Cameras => m_cameras;
    public IReadOnlyList<DirectionalLight> Lights => m_lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particles;

    public Camera? MainCamera => m_cameras.Count > 0 ? m_cameras[0] : null;
    public DirectionalLight? MainLight => m_lights.Count > 0 ? m_lights[0] : null;

    internal void Add(MeshRenderer r) => AddOnce(m_renderers, r);
    internal void Remove(MeshRenderer r) => m_renderers.Remove(r);
    internal void Add(Camera c) => AddOnce(m_cameras, c);
    internal void Remove(Camera c) => m_cameras.Remove(c);
    internal void Add(DirectionalLight l) => AddOnce(m_lights, l);
    internal void Remove(DirectionalLight l) => m_lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(m_particles, p);
    internal void Remove(ParticleSystem p) => m_particles.Remove(p);

    public void RunFrame(Runtime runtime)
    {
        var dt = m_runtime.Clock.DeltaTime;
        for (var i = 0; i < m_particles.Count; i++)
        {
            var p = m_particles[i];
            if (p.IsAlive) p.Simulate(dt);
        }
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
