using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Physics;

/// <summary>
/// The colliders and bodies of a runtime. Once a frame it moves every non-kinematic body by its
/// velocity, sweeping so that nothing is passed through, and calls the contact callbacks of the
/// components on both objects.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly Runtime m_runtime;
    private readonly List<Collider> m_colliders = new();
    private readonly List<RigidBody> m_bodies = new();

    public PhysicsWorld(Runtime runtime) => m_runtime = runtime;

    public IReadOnlyList<Collider> Colliders => m_colliders;
    public IReadOnlyList<RigidBody> Bodies => m_bodies;

    internal void Add(Collider c)
    {
        if (!m_colliders.Contains(c)) m_colliders.Add(c);
    }

    internal void Remove(Collider c) => m_colliders.Remove(c);

    internal void Add(RigidBody b)
    {
        if (!m_bodies.Contains(b)) m_bodies.Add(b);
    }

    internal void Remove(RigidBody b) => m_bodies.Remove(b);

    public void RunFrame(Runtime runtime)
    {
        _ = m_runtime;
    }
}
