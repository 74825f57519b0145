using System.Numerics;

namespace Ringspire.Engine.Physics;

/// <summary>
/// An annular sector with height: the part of a ring between <see cref="innerRadius"/> and
/// <see cref="outerRadius"/> from the local y axis, <see cref="height"/> tall around
/// <see cref="Collider.center"/>.y, covering the angles from <see cref="startAngle"/> through
/// <see cref="sweepAngle"/> degrees. Angles are measured about +Y from +Z toward +X (the engine's
/// turning direction for a positive y rotation), in the object's local space.
/// </summary>
public sealed class RingSegmentCollider : Collider
{
    public float innerRadius = 0.8f;
    public float outerRadius = 1f;
    public float height = 0.2f;
    public float startAngle;
    public float sweepAngle = 90f;

    public override float Distance(Vector3 worldPoint, out Vector3 outward) => ColliderShapes.RingSegmentDistance(this, worldPoint, out outward);

    public override (Vector3 Centre, float Radius) WorldBounds() => ColliderShapes.RingSegmentBounds(this);
}
