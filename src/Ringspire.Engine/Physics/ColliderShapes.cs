using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    RingSegment,
    Other,
}

/// <summary>
/// A collider's object placement, read once per sweep so the many distance evaluations of a march
/// do not walk the hierarchy each time. Shapes are evaluated in "metric local" space: the local
/// frame with each axis stretched by the object's lossy scale, so lengths there are world lengths.
/// </summary>
internal readonly struct ShapePose
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Quaternion Inverse;

    /// <summary>±1 per axis: a negative scale mirrors that axis.</summary>
    public readonly Vector3 Sign;

    /// <summary>Absolute lossy scale per axis.</summary>
    public readonly Vector3 Scale;

    private ShapePose(Vector3 position, Quaternion rotation, Vector3 lossyScale)
    {
        Position = position;
        Rotation = rotation;
        Inverse = Quaternion.Inverse(rotation);
        Sign = new Vector3(lossyScale.X < 0 ? -1f : 1f, lossyScale.Y < 0 ? -1f : 1f, lossyScale.Z < 0 ? -1f : 1f);
        Scale = Vector3.Abs(lossyScale);
    }

    public static ShapePose Of(Transform t) => new(t.Position, t.WorldRotation, t.LossyScale);

    public float MaxScale => MathF.Max(Scale.X, MathF.Max(Scale.Y, Scale.Z));

    public Vector3 ToMetricLocal(Vector3 world) => Vector3.Transform(world - Position, Inverse) * Sign;

    public Vector3 PointToWorld(Vector3 metricLocal) => Position + Vector3.Transform(metricLocal * Sign, Rotation);

    public Vector3 DirectionToWorld(Vector3 metricLocal) => Vector3.Transform(metricLocal * Sign, Rotation);
}

/// <summary>
/// Signed distances (world units, negative inside) and outward directions of the collider shapes,
/// and bounding spheres for quick rejection. The distances are exact (or lower bounds), which is
/// what lets the sweeps step by them without passing through a surface.
/// </summary>
internal static class ColliderShapes
{
    private const float Tiny = 1e-9f;

    public static ShapeKind KindOf(Collider c) => c switch
    {
        BoxCollider => ShapeKind.Box,
        SphereCollider => ShapeKind.Sphere,
        RingSegmentCollider => ShapeKind.RingSegment,
        _ => ShapeKind.Other,
    };

    /// <summary>Convex shapes lie behind the tangent plane at their nearest point, which lets sweeps take long steps.</summary>
    public static bool IsConvex(ShapeKind kind) => kind is ShapeKind.Box or ShapeKind.Sphere;

    public static float Distance(Collider c, ShapeKind kind, in ShapePose pose, Vector3 world, out Vector3 outward)
    {
        switch (kind)
        {
            case ShapeKind.Box: return Box((BoxCollider)c, pose, world, out outward);
            case ShapeKind.Sphere: return Sphere((SphereCollider)c, pose, world, out outward);
            case ShapeKind.RingSegment: return Ring((RingSegmentCollider)c, pose, world, out outward);
            default: return c.Distance(world, out outward);
        }
    }

    public static (Vector3 Centre, float Radius) Bounds(Collider c, ShapeKind kind, in ShapePose pose)
    {
        switch (kind)
        {
            case ShapeKind.Box:
            {
                var box = (BoxCollider)c;
                var half = Vector3.Abs(box.size) * pose.Scale * 0.5f;
                return (pose.PointToWorld(box.center * pose.Scale), half.Length());
            }
            case ShapeKind.Sphere:
            {
                var s = (SphereCollider)c;
                return (pose.PointToWorld(s.center * pose.Scale), MathF.Abs(s.radius) * pose.MaxScale);
            }
            case ShapeKind.RingSegment:
            {
                var ring = (RingSegmentCollider)c;
                var radial = MathF.Max(MathF.Abs(ring.innerRadius), MathF.Abs(ring.outerRadius)) * MathF.Max(pose.Scale.X, pose.Scale.Z);
                var halfHeight = MathF.Abs(ring.height) * pose.Scale.Y * 0.5f;
                return (pose.PointToWorld(ring.center * pose.Scale), MathF.Sqrt(radial * radial + halfHeight * halfHeight));
            }
            default: return c.WorldBounds();
        }
    }

    public static float BoxDistance(BoxCollider box, Vector3 worldPoint, out Vector3 outward) =>
        Box(box, ShapePose.Of(box.Transform), worldPoint, out outward);

    public static (Vector3 Centre, float Radius) BoxBounds(BoxCollider box) => Bounds(box, ShapeKind.Box, ShapePose.Of(box.Transform));

    public static float SphereDistance(SphereCollider sphere, Vector3 worldPoint, out Vector3 outward) =>
        Sphere(sphere, ShapePose.Of(sphere.Transform), worldPoint, out outward);

    public static (Vector3 Centre, float Radius) SphereBounds(SphereCollider sphere) =>
        Bounds(sphere, ShapeKind.Sphere, ShapePose.Of(sphere.Transform));

    public static float RingSegmentDistance(RingSegmentCollider ring, Vector3 worldPoint, out Vector3 outward) =>
        Ring(ring, ShapePose.Of(ring.Transform), worldPoint, out outward);

    public static (Vector3 Centre, float Radius) RingSegmentBounds(RingSegmentCollider ring) =>
        Bounds(ring, ShapeKind.RingSegment, ShapePose.Of(ring.Transform));

    // ---- shapes -----------------------------------------------------------------------------------

    private static float Box(BoxCollider box, in ShapePose pose, Vector3 world, out Vector3 outward)
    {
        var p = pose.ToMetricLocal(world) - box.center * pose.Scale;
        var half = Vector3.Abs(box.size) * pose.Scale * 0.5f;
        var q = Vector3.Abs(p) - half;
        var sign = new Vector3(p.X < 0 ? -1f : 1f, p.Y < 0 ? -1f : 1f, p.Z < 0 ? -1f : 1f);
        if (q.X > 0 || q.Y > 0 || q.Z > 0)
        {
            var e = Vector3.Max(q, Vector3.Zero);
            var length = e.Length();
            outward = pose.DirectionToWorld(e * sign / length);
            return length;
        }
        // Inside: the nearest face is the one with the least depth.
        if (q.X >= q.Y && q.X >= q.Z)
        {
            outward = pose.DirectionToWorld(new Vector3(sign.X, 0, 0));
            return q.X;
        }
        if (q.Y >= q.Z)
        {
            outward = pose.DirectionToWorld(new Vector3(0, sign.Y, 0));
            return q.Y;
        }
        outward = pose.DirectionToWorld(new Vector3(0, 0, sign.Z));
        return q.Z;
    }

    private static float Sphere(SphereCollider sphere, in ShapePose pose, Vector3 world, out Vector3 outward)
    {
        var p = pose.ToMetricLocal(world) - sphere.center * pose.Scale;
        var length = p.Length();
        outward = length > Tiny ? pose.DirectionToWorld(p / length) : pose.DirectionToWorld(Vector3.UnitY);
        return length - MathF.Abs(sphere.radius) * pose.MaxScale;
    }

    /// <summary>The annular sector in the xz plane of metric local space, extruded along y.</summary>
    private static float Ring(RingSegmentCollider ring, in ShapePose pose, Vector3 world, out Vector3 outward)
    {
        var p = pose.ToMetricLocal(world) - ring.center * pose.Scale;
        // The ring's x and z scales are taken as equal; the larger keeps the shape conservative.
        var radialScale = MathF.Max(pose.Scale.X, pose.Scale.Z);
        var a = MathF.Abs(ring.innerRadius) * radialScale;
        var b = MathF.Abs(ring.outerRadius) * radialScale;
        var inner = MathF.Min(a, b);
        var outer = MathF.Max(a, b);
        var halfHeight = MathF.Abs(ring.height) * pose.Scale.Y * 0.5f;

        var d2 = Sector(p.X, p.Z, inner, outer, ring.startAngle, ring.sweepAngle, out var nx, out var nz);
        var dy = MathF.Abs(p.Y) - halfHeight;
        var ny = p.Y < 0 ? -1f : 1f;
        Vector3 local;
        float distance;
        if (d2 > 0 || dy > 0)
        {
            var ea = MathF.Max(d2, 0);
            var eb = MathF.Max(dy, 0);
            distance = MathF.Sqrt(ea * ea + eb * eb);
            local = new Vector3(nx * ea, ny * eb, nz * ea) / distance;
        }
        else if (d2 > dy)
        {
            distance = d2;
            local = new Vector3(nx, 0, nz);
        }
        else
        {
            distance = dy;
            local = new Vector3(0, ny, 0);
        }
        outward = pose.DirectionToWorld(local);
        return distance;
    }

    /// <summary>
    /// Signed 2D distance to the annular sector {inner ≤ r ≤ outer, angle in [start, start + sweep]},
    /// angles in degrees from +Z toward +X; (nx, nz) is the outward direction of the nearest boundary.
    /// </summary>
    internal static float Sector(float x, float z, float inner, float outer, float startAngle, float sweepAngle, out float nx, out float nz)
    {
        var r = MathF.Sqrt(x * x + z * z);
        float rx, rz;
        if (r > Tiny) { rx = x / r; rz = z / r; }
        else { rx = 0; rz = 1; }
        var mid = (inner + outer) * 0.5f;
        var radial = MathF.Abs(r - mid) - (outer - inner) * 0.5f;
        var radialSign = r >= mid ? 1f : -1f;

        if (sweepAngle >= 360f)
        {
            nx = rx * radialSign;
            nz = rz * radialSign;
            return radial;
        }

        var sweep = MathF.Max(sweepAngle, 0f);
        var delta = MathF.Atan2(x, z) * Rotation.Rad2Deg - startAngle;
        delta -= 360f * MathF.Floor(delta / 360f);
        var inWedge = delta <= sweep;

        var a0 = startAngle * Rotation.Deg2Rad;
        var a1 = (startAngle + sweep) * Rotation.Deg2Rad;
        float s0 = MathF.Sin(a0), c0 = MathF.Cos(a0), s1 = MathF.Sin(a1), c1 = MathF.Cos(a1);
        var dStart = EndDistance(x, z, s0, c0, inner, outer, out var px0, out var pz0);
        var dEnd = EndDistance(x, z, s1, c1, inner, outer, out var px1, out var pz1);
        // The wedge grows toward increasing angle, whose direction at angle a is (cos a, -sin a) in (x, z).
        float startNx = -c0, startNz = s0, endNx = c1, endNz = -s1;

        if (inWedge)
        {
            if (radial > 0)
            {
                nx = rx * radialSign;
                nz = rz * radialSign;
                return radial;
            }
            var best = -radial;
            nx = rx * radialSign;
            nz = rz * radialSign;
            if (dStart < best) { best = dStart; nx = startNx; nz = startNz; }
            if (dEnd < best) { best = dEnd; nx = endNx; nz = endNz; }
            return -best;
        }

        // Outside the wedge the nearest point lies on one of the two end edges.
        if (dStart <= dEnd)
        {
            Towards(x - px0, z - pz0, dStart, startNx, startNz, out nx, out nz);
            return dStart;
        }
        Towards(x - px1, z - pz1, dEnd, endNx, endNz, out nx, out nz);
        return dEnd;
    }

    /// <summary>Distance from (x, z) to the radial edge at the angle with sine s and cosine c.</summary>
    private static float EndDistance(float x, float z, float s, float c, float inner, float outer, out float px, out float pz)
    {
        var along = Math.Clamp(x * s + z * c, inner, outer);
        px = s * along;
        pz = c * along;
        var dx = x - px;
        var dz = z - pz;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static void Towards(float dx, float dz, float length, float fallbackX, float fallbackZ, out float nx, out float nz)
    {
        if (length > Tiny) { nx = dx / length; nz = dz / length; }
        else { nx = fallbackX; nz = fallbackZ; }
    }
}
