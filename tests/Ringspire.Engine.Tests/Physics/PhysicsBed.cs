using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;

namespace Ringspire.Engine.Tests.Physics;

/// <summary>What a component heard from the physics world, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        Events.Add("trigger:" + other.SceneObject.Name);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Events.Add("collision:" + collision.SceneObject.Name);
    }
}

/// <summary>Builds the physics fixtures the way the level scenes hold them.</summary>
internal static class PhysicsBed
{
    public const float BallRadius = 0.18f;
    public const float BallSpeed = 70f;

    /// <summary>A ring's world radii and height: 1.5 to 1.6 (0.1 thick), 0.6 tall, centred at height 0.5.</summary>
    public const float RingInner = 1.5f;
    public const float RingOuter = 1.6f;
    public const float RingHeight = 0.6f;

    public static BoxCollider Block(string name, Vector3 position, bool trigger = false, Vector3? size = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ContactLog>();
        var box = obj.AddComponent<BoxCollider>();
        box.size = size ?? Vector3.One;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ContactLog>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = radius;
        return sphere;
    }

    /// <summary>
    /// A ring as a level holds it: a holder of scale 100 on the ground, the turning ring at world
    /// height 0.5 and the segment object with local scale (1, 136, 1), so its collider is in
    /// hundredths for the radii and 1/13600 for the height.
    /// </summary>
    public static RingSegmentCollider Ring(Vector3 ground, float startAngle, float sweepAngle, float turn = 0f)
    {
        var holder = new SceneObject("RingHolder");
        holder.Transform.Position = ground;
        holder.Transform.LocalScale = new Vector3(100, 100, 100);
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        ring.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        ring.Transform.LocalRotation = Rotation.Euler(0, turn, 0);
        var segment = new SceneObject("Stop");
        segment.Transform.SetParent(ring.Transform, keepWorldPlacement: false);
        segment.Transform.LocalScale = new Vector3(1, 136, 1);
        segment.AddComponent<ContactLog>();
        var collider = segment.AddComponent<RingSegmentCollider>();
        collider.innerRadius = RingInner / 100f;
        collider.outerRadius = RingOuter / 100f;
        collider.height = RingHeight / 13600f;
        collider.startAngle = startAngle;
        collider.sweepAngle = sweepAngle;
        return collider;
    }

    public static RigidBody Ball(Vector3 position, Vector3 velocity, string name = "Bullet")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<ContactLog>();
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        var body = obj.AddComponent<RigidBody>();
        body.velocity = velocity;
        return body;
    }

    public static ContactLog LogOf(Component c) => c.SceneObject.GetComponent<ContactLog>()!;
}
