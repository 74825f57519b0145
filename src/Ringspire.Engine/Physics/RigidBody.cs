using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Physics;

/// <summary>
/// A moving body: each frame the physics world moves its object by <see cref="velocity"/> × the
/// frame's game time, sweeping its sphere collider so that it never passes through a collider on
/// the way. There is no gravity. Triggers it touches report <c>OnTriggerEnter</c>; a solid collider
/// reports <c>OnCollisionEnter</c> and deflects the body (<see cref="bounciness"/> of the speed
/// along the surface normal is kept).
/// </summary>
public sealed class RigidBody : Component
{
    public Vector3 velocity;

    /// <summary>Moved by its owner, not by the world.</summary>
    public bool isKinematic;

    /// <summary>Share of the normal speed kept when deflected by a solid collider (0 slides, 1 bounces fully).</summary>
    public float bounciness = 0.35f;

    /// <summary>The world this is registered with (registration stays O(1) and removal finds the right world).</summary>
    internal PhysicsWorld? m_world;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => RuntimeOrNull?.Physics.Remove(this);
}
