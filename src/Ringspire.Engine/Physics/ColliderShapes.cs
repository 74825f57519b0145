using System.Numerics;

namespace Ringspire.Engine.Physics;

/// <summary>Signed distances and bounds of the collider shapes, in world units.</summary>
internal static class ColliderShapes
{
    public static float BoxDistance(BoxCollider box, Vector3 worldPoint, out Vector3 outward)
    {
        outward = Vector3.UnitY;
        return float.MaxValue;
    }

    public static (Vector3 Centre, float Radius) BoxBounds(BoxCollider box) => (box.Transform.Position, 0f);

    public static float SphereDistance(SphereCollider sphere, Vector3 worldPoint, out Vector3 outward)
    {
        outward = Vector3.UnitY;
        return float.MaxValue;
    }

    public static (Vector3 Centre, float Radius) SphereBounds(SphereCollider sphere) => (sphere.Transform.Position, 0f);

    public static float RingSegmentDistance(RingSegmentCollider ring, Vector3 worldPoint, out Vector3 outward)
    {
        outward = Vector3.UnitY;
        return float.MaxValue;
    }

    public static (Vector3 Centre, float Radius) RingSegmentBounds(RingSegmentCollider ring) => (ring.Transform.Position, 0f);
}
