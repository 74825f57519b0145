using System.Numerics;

namespace Ringspire.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/> (scaled by the object's largest axis scale).</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override float Distance(Vector3 worldPoint, out Vector3 outward) => ColliderShapes.SphereDistance(this, worldPoint, out outward);

    public override (Vector3 Centre, float Radius) WorldBounds() => ColliderShapes.SphereBounds(this);
}
