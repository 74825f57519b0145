/*
 * Tests the signed distance that colliders report: positive outside, negative inside, together
 * with a unit direction pointing away from the shape. Build makes a collider from a fixture name,
 * and two theories use it. One compares chosen points with values worked out by hand, the other
 * throws thousands of seeded random points at a fixture and checks the properties that a sweep
 * relies on. Fixture names are plain strings shared by the switch, the case table and the inline
 * data, so a rename has to be made in all of them.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;

namespace Ringspire.Engine.Tests.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// Applied to the distance and to each normal component. The hand-computed values are rounded
    /// to six decimals, well below this.
    /// </summary>
    private const float Tolerance = 2e-4f;

    /// <summary>The fixtures the distance cases are measured against.</summary>
    private static Collider Build(string fixture)
    {
        switch (fixture)
        {
            case "unit box":
                return new SceneObject("box").AddComponent<BoxCollider>();
            case "box turned 90 and stretched x2":
            {
                var obj = new SceneObject("box");
                obj.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
                // Scale acts in the box's own axes before the turn, so the box ends up reaching
                // 0.5 along world x and 1 along world z.
                obj.Transform.LocalScale = new Vector3(2, 1, 1);
                return obj.AddComponent<BoxCollider>();
            }
            case "box under parent x2 with centre":
            {
                // The parent's scale reaches the child's offset, centre and size alike: x is 10 +
                // 2 × 1 = 12, the centre rises 2 × 0.5 = 1, and the half extent of 0.5 becomes 1.
                var parent = new SceneObject("parent");
                parent.Transform.Position = new Vector3(10, 0, 0);
                parent.Transform.LocalScale = new Vector3(2, 2, 2);
                var obj = new SceneObject("box");
                obj.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
                obj.Transform.LocalPosition = new Vector3(1, 0, 0);
                var box = obj.AddComponent<BoxCollider>();
                box.center = new Vector3(0, 0.5f, 0);
                return box;
            }
            case "box mirrored x":
            {
                var obj = new SceneObject("box");
                // A negative scale flips the centre from x = 1 to x = -1 but must not turn the box
                // inside out. It spans -1.5 to -0.5, so a point at x = -3 is 1.5 away.
                obj.Transform.LocalScale = new Vector3(-1, 1, 1);
                var box = obj.AddComponent<BoxCollider>();
                box.center = new Vector3(1, 0, 0);
                return box;
            }
            case "sphere":
                return new SceneObject("sphere").AddComponent<SphereCollider>();
            case "sphere scaled (1,3,2)":
            {
                var obj = new SceneObject("sphere");
                // A sphere stays a sphere under uneven scale, so the three different factors show
                // which one sets the radius.
                obj.Transform.LocalScale = new Vector3(1, 3, 2);
                return obj.AddComponent<SphereCollider>();
            }
            case "level ring, gap at +Z":
                // Goes through the level-style hierarchy of scales 100 and 136, so this case also
                // tests that large uneven scales cancel against tiny local sizes.
                return PhysicsBed.Ring(Vector3.Zero, 30, 300);
            case "ring across the seam":
            {
                // Angles run from +Z towards +X. 350 + 20 passes 360, so the angle test has to
                // wrap to see 0° as solid.
                var ring = new SceneObject("ring").AddComponent<RingSegmentCollider>();
                (ring.innerRadius, ring.outerRadius, ring.height, ring.startAngle, ring.sweepAngle) = (1.5f, 1.6f, 0.6f, 350f, 20f);
                return ring;
            }
            case "ring 0..60 turned 90":
            {
                var obj = new SceneObject("ring");
                // The turn adds to the angles of the segment: the local span 0 to 60 becomes 90 to
                // 150 in the world.
                obj.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
                var ring = obj.AddComponent<RingSegmentCollider>();
                (ring.innerRadius, ring.outerRadius, ring.height, ring.startAngle, ring.sweepAngle) = (1.5f, 1.6f, 0.6f, 0f, 60f);
                return ring;
            }
            case "full ring":
            {
                // A sweep of 360 leaves no end edges. From inside the hole the nearest surface is
                // the inner face, whose outward direction points back at the axis.
                var ring = new SceneObject("ring").AddComponent<RingSegmentCollider>();
                (ring.innerRadius, ring.outerRadius, ring.height, ring.startAngle, ring.sweepAngle) = (1.5f, 1.6f, 0.6f, 0f, 360f);
                return ring;
            }
            default:
                // A misspelt fixture name fails the test here instead of quietly measuring some
                // other shape.
                throw new ArgumentException(fixture);
        }
    }

    // Expected values are worked out by hand from the fixture's geometry; an empty normal is not checked (ties).
    public static TheoryData<string, float[], float, float[]> Cases => new()
    {
        { "unit box", [2, 0, 0], 1.5f, [1, 0, 0] },
        { "unit box", [1, 1, 0], 0.707107f, [0.707107f, 0.707107f, 0] },
        { "unit box", [0, 0.2f, 0], -0.3f, [0, 1, 0] },
        // Local x (half extent 1 after scaling) lies along world -Z once turned.
        { "box turned 90 and stretched x2", [0, 0, 3], 2f, [0, 0, 1] },
        { "box turned 90 and stretched x2", [3, 0, 0], 2.5f, [1, 0, 0] },
        // Centre at world (12, 1, 0), half extents 1.
        { "box under parent x2 with centre", [12, 3, 0], 1f, [0, 1, 0] },
        { "box under parent x2 with centre", [12, 1, 0.5f], -0.5f, [0, 0, 1] },
        { "box mirrored x", [-3, 0, 0], 1.5f, [-1, 0, 0] },
        { "sphere", [0, 0, 2], 1.5f, [0, 0, 1] },
        // Radius 0.5 × the largest scale 3.
        { "sphere scaled (1,3,2)", [0, 0, 4], 2.5f, [0, 0, 1] },
        { "sphere scaled (1,3,2)", [0, 1, 0], -0.5f, [0, 1, 0] },
        // Level ring: radii 1.5..1.6, height 0.2..0.8, solid from 30° round to 330°.
        { "level ring, gap at +Z", [1.58f, 0.5f, 0], -0.02f, [1, 0, 0] },
        { "level ring, gap at +Z", [1.52f, 0.5f, 0], -0.02f, [-1, 0, 0] },
        { "level ring, gap at +Z", [0, 0.5f, -1.56f], -0.04f, [0, 0, -1] },
        { "level ring, gap at +Z", [2, 0.5f, 0], 0.4f, [1, 0, 0] },
        { "level ring, gap at +Z", [1.55f, 1.5f, 0], 0.7f, [0, 1, 0] },
        { "level ring, gap at +Z", [1.55f, 0.78f, 0], -0.02f, [0, 1, 0] },
        { "level ring, gap at +Z", [1.7f, 0.9f, 0], 0.141421f, [0.707107f, 0.707107f, 0] },
        // In the gap at 0°: both edges equally near (nearest points are the inner corners).
        { "level ring, gap at +Z", [0, 0.5f, 1.55f], 0.790874f, [] },
        // In the gap at 10°, radius 1.6: square onto the 30° edge, 1.6 sin 20°.
        { "level ring, gap at +Z", [0.277837f, 0.5f, 1.575692f], 0.547232f, [-0.866025f, 0, 0.5f] },
        // Solid from 350° through 0° to 10°.
        { "ring across the seam", [0, 0, 1.58f], -0.02f, [0, 0, 1] },
        { "ring across the seam", [-0.137707f, 0, 1.573988f], -0.02f, [-0.087156f, 0, 0.996195f] },
        { "ring across the seam", [0.530131f, 0, 1.456525f], 0.269154f, [0.984808f, 0, -0.173648f] },
        // Turned 90°: solid between world angles 90° and 150°.
        { "ring 0..60 turned 90", [1.368320f, 0, -0.79f], -0.02f, [0.866025f, 0, -0.5f] },
        { "ring 0..60 turned 90", [0.775f, 0, 1.342339f], 1.525614f, [-0.475219f, 0, 0.879870f] },
        { "full ring", [0, 0, 0.5f], 1f, [0, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Distance_and_outward_direction_match_hand_computed_points(string fixture, float[] point, float distance, float[] normal)
    {
        // The runtime comes first because Build creates scene objects without naming a runtime.
        using var t = new TestRuntime();
        var collider = Build(fixture);
        var d = collider.Distance(new Vector3(point[0], point[1], point[2]), out var outward);
        Assert.Equal(distance, d, Tolerance);
        // Where two surface points are equally near, either direction is right, so such a case
        // checks the distance alone.
        if (normal.Length == 0) return;
        Assert.Equal(normal[0], outward.X, Tolerance);
        Assert.Equal(normal[1], outward.Y, Tolerance);
        Assert.Equal(normal[2], outward.Z, Tolerance);
    }

    /// <summary>
    /// Sweeps step by these distances, so they must never overstate (slope at most 1) and must lead
    /// to the surface: stepping back along the outward direction by the distance lands on it.
    /// </summary>
    [Theory]
    [InlineData("box turned 90 and stretched x2")]
    [InlineData("box under parent x2 with centre")]
    [InlineData("sphere scaled (1,3,2)")]
    [InlineData("level ring, gap at +Z")]
    [InlineData("ring across the seam")]
    [InlineData("ring 0..60 turned 90")]
    public void Distances_never_overstate_and_lead_to_the_surface(string fixture)
    {
        using var t = new TestRuntime();
        var collider = Build(fixture);
        var (centre, radius) = collider.WorldBounds();
        // The fixed seed gives the same points in each run, so a failure can be repeated.
        var random = new Random(7);
        int inside = 0, outside = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Offsets fill a cube half a unit larger than the bounding sphere, which puts some of
            // the points clearly outside the bounds.
            var p = centre + RandomVector(random) * (radius + 0.5f);
            if (i % 2 == 1)
            {
                // Every other point close to the surface, so thin shapes get inside points too.
                var d0 = collider.Distance(p, out var n0);
                // Stepping back by the distance lands on the surface, and a shift of up to 0.04
                // per axis then falls on either side of it. That is small against the ring's
                // thickness of 0.1.
                p = p - n0 * d0 + RandomVector(random) * 0.04f;
            }
            var q = p + RandomVector(random) * 0.3f;
            var dp = collider.Distance(p, out var n);
            var dq = collider.Distance(q, out _);
            // Moving from p to q can change the distance to a fixed shape by no more than the
            // length of the move. A larger change would let a sweep step over a surface.
            Assert.True(MathF.Abs(dp - dq) <= Vector3.Distance(p, q) + 1e-4f, $"{fixture}: |d({p}) - d({q})| = {MathF.Abs(dp - dq)} exceeds {Vector3.Distance(p, q)}");
            // If the bounds hold the shape, a point D from their centre is at least D - radius
            // from the shape. A smaller distance means the shape sticks out.
            Assert.True(dp >= Vector3.Distance(p, centre) - radius - 1e-4f, $"{fixture}: the bounds do not hold the shape near {p}");
            // Works from both sides: inside, dp is negative, so subtracting n * dp moves outwards.
            var onSurface = collider.Distance(p - n * dp, out _);
            Assert.True(MathF.Abs(onSurface) < 1e-3f, $"{fixture}: from {p} (d {dp}) along {n} lands {onSurface} off the surface");
            if (dp > 0) outside++;
            else inside++;
        }
        // Guards the test itself. With nearly all points on one side, the checks above would prove
        // little about the other.
        Assert.True(inside > 100 && outside > 100, $"{fixture}: {inside} inside, {outside} outside");
    }

    /// <summary>
    /// Uniform in a cube from -1 to 1 per axis, not of unit length, so a result can be up to about
    /// 1.73 long.
    /// </summary>
    private static Vector3 RandomVector(Random random) =>
        new(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
}
