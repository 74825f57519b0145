using System.Numerics;

namespace Ringspire.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override float Distance(Vector3 worldPoint, out Vector3 outward) => ColliderShapes.BoxDistance(this, worldPoint, out outward);

    public override (Vector3 Centre, float Radius) WorldBounds() => ColliderShapes.BoxBounds(this);
}
