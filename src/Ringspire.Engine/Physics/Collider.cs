using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Physics;

/// <summary>
/// A shape the physics world tests moving bodies against. A trigger reports contacts and lets the
/// body pass; a solid one reports a collision and stops (or deflects) it. Only enabled colliders on
/// objects active in the hierarchy take part.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts without blocking.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The world this is registered with (registration stays O(1) and removal finds the right world).</summary>
    internal PhysicsWorld? m_world;

    /// <summary>The world's frame stamp when this collider was found on a moving body's object.</summary>
    internal int m_bodyStamp;

    /// <summary>The body on this object, if it has one.</summary>
    public RigidBody? AttachedBody => IsAlive ? SceneObject.GetComponent<RigidBody>() : null;

    protected override void OnEnable() => Runtime.Physics.Add(this);

    protected override void OnDisable() => RuntimeOrNull?.Physics.Remove(this);

    /// <summary>
    /// Signed distance in world units from <paramref name="worldPoint"/> to the shape's surface
    /// (negative inside), with the outward direction of the nearest surface.
    /// </summary>
    public abstract float Distance(Vector3 worldPoint, out Vector3 outward);

    /// <summary>A sphere that contains the whole shape, in world space (for quick rejection).</summary>
    public abstract (Vector3 Centre, float Radius) WorldBounds();
}
