using System.Numerics;
using Ringspire.Autoplay;
using Ringspire.Engine.Maths;

namespace Ringspire.Tests.Autoplay;

public sealed class GapPredictorTests
{
    private const float Speed = 70f;
    private const float Frame = 1f / 60f;

    // The shooter stands 6 units in front of the ring's centre, facing it: the ball meets the ring at
    // angle 180 (local -Z), about 4 frames of flight after it leaves.
    private static readonly Vector3 s_centre = new(0, 0.5f, 0);
    private static readonly Vector3 s_muzzle = new(0, 0.5f, -6);

    /// <summary>A ring of radius 2 to 2.3 with one 60° gap centred on <paramref name="gap"/> degrees.</summary>
    private static RingSnapshot Ring(float gap, RingMotion motion, Vector3? scale = null)
    {
        var ring = new RingSnapshot { Position = s_centre, Motion = motion };
        var s = scale ?? Vector3.One;
        var arc = RingArc.Flat(2f / s.X, 2.3f / s.X, 0.6f / s.Y, gap + 30, 300);
        arc.Scale = s;
        ring.Add(arc);
        return ring;
    }

    private static bool Clear(RingSnapshot ring, Vector3? direction = null) =>
        new GapPredictor().IsClear(ring, s_muzzle, direction ?? Vector3.UnitZ, Speed, Frame);

    public static TheoryData<string, float, RingMotion, bool> Cases => new()
    {
        { "still, gap facing the shooter", 180, RingMotion.Still, true },
        { "still, gap on the far side", 0, RingMotion.Still, false },
        { "still, gap a little off", 195, RingMotion.Still, true },
        { "still, gap edge too close to the ball", 205, RingMotion.Still, false },
        { "steady, gap arrives as the ball does", 174, RingMotion.Steady(new Vector3(0, 90, 0)), true },
        { "steady fast, gap facing now is gone when the ball comes", 180, RingMotion.Steady(new Vector3(0, 600, 0)), false },
        { "steady fast, gap on its way arrives in time", 138, RingMotion.Steady(new Vector3(0, 600, 0)), true },
        { "steady fast the other way", 222, RingMotion.Steady(new Vector3(0, -600, 0)), true },
        { "turn or stand, a stop now leaves the gap short", 138, RingMotion.TurnOrStand(new Vector3(0, 600, 0)), false },
        { "turn or stand, turning on takes the gap away", 180, RingMotion.TurnOrStand(new Vector3(0, 600, 0)), false },
        { "turn or stand, slow: clear either way", 178, RingMotion.TurnOrStand(new Vector3(0, 60, 0)), true },
        { "sine near its centre, small swing", 180, RingMotion.Sine(Vector3.Zero, new Vector3(0, 30, 0), new Vector3(0, MathF.PI, 0), 0f), true },
        { "sine at the top of a wide swing", 180, RingMotion.Sine(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, MathF.PI, 0), 0.5f), false },
        { "sine at the bottom of a wide swing, gap placed there", 270, RingMotion.Sine(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, MathF.PI, 0), 1.5f), true },
        { "sine at the top of a wide swing, gap placed for the bottom", 270, RingMotion.Sine(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, MathF.PI, 0), 0.5f), false },
        { "sine at the top of a wide swing, gap placed there", 90, RingMotion.Sine(Vector3.Zero, new Vector3(0, 90, 0), new Vector3(0, MathF.PI, 0), 0.5f), true },
        { "sine tilting the ring out of the ball's way", 0, RingMotion.Sine(Vector3.Zero, new Vector3(60, 0, 0), new Vector3(MathF.PI, 0, 0), 0.5f), true },
        { "drift within a small bound", 180, RingMotion.Drift(0, 0, 4000), true },
        { "drift too uncertain to risk", 180, RingMotion.Drift(0, 0, 10000), false },
        { "drift turning the gap into place", 170, RingMotion.Drift(140, 0, 100), true },
        { "speed that may change to anything from 20 to 80", 176, RingMotion.Drift(50, 0, 0, 30), true },
        { "speed that may change to anything from 0 to 600", 176, RingMotion.Drift(300, 0, 0, 300), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ball_is_released_only_when_it_clears_every_pose_the_ring_may_take(string name, float gap, RingMotion motion, bool clear)
    {
        Assert.True(Clear(Ring(gap, motion)) == clear, name);
    }

    [Theory]
    [InlineData(180, true)]
    [InlineData(0, false)]
    [InlineData(205, false)]
    public void Arcs_scaled_as_in_the_level_scenes_give_the_same_answer(float gap, bool clear)
    {
        // Ring holder scale 100, the shown segment's y scale 136: radii and height stored in those units.
        var ring = Ring(gap, RingMotion.Still, new Vector3(100, 13600, 100));

        Assert.Equal(clear, Clear(ring));
    }

    [Fact]
    public void The_ring_turned_on_its_own_rotation_carries_its_gap_along()
    {
        var ring = Ring(90, RingMotion.Still);
        Assert.False(Clear(ring));

        ring.LocalRotation = Rotation.Euler(0, 90, 0);

        Assert.True(Clear(ring));
    }

    [Fact]
    public void An_arc_on_a_turned_child_object_is_placed_through_its_offset_and_rotation()
    {
        // The arc's object sits 1 unit to the ring's +X and is turned 90°: its local 0° faces world +X.
        var ring = new RingSnapshot { Position = s_centre };
        var arc = RingArc.Flat(0.5f, 0.8f, 0.6f, -20, 40);
        arc.Offset = new Vector3(1, 0, 0);
        arc.Rotation = Rotation.Euler(0, 90, 0);
        ring.Add(arc);
        var predictor = new GapPredictor();

        // Along world X through the arc's centre line it is in the way; where it would be unturned, not.
        Assert.False(predictor.IsClear(ring, new Vector3(4, 0.5f, 0), -Vector3.UnitX, Speed, Frame));
        Assert.True(predictor.IsClear(ring, new Vector3(4, 0.5f, 0.65f), -Vector3.UnitX, Speed, Frame));
    }

    [Fact]
    public void A_hidden_ring_or_a_shot_away_from_it_is_free()
    {
        Assert.True(Clear(new RingSnapshot { Position = s_centre }));
        Assert.True(Clear(Ring(0, RingMotion.Still), -Vector3.UnitZ));
    }

    public static TheoryData<Vector3, float> Distances => new()
    {
        { new Vector3(0, 0.5f, -2.15f), 0f },          // inside the arc at 180°
        { new Vector3(0, 0.5f, -1.5f), 0.5f },         // inside the inner radius, straight in
        { new Vector3(0, 0.5f, -2.8f), 0.5f },         // beyond the outer radius
        { new Vector3(0, 1.3f, -2.15f), 0.5f },        // above it
        // In the gap at 0°: nearest the inner corner of the end face at 30°.
        { new Vector3(0, 0.5f, 2.15f), MathF.Sqrt(2.15f * 2.15f - 2 * 2 * 2.15f * MathF.Cos(MathF.PI / 6) + 4) },
        // In the gap 10° from the end face at 330°: straight across to it.
        { new Vector3(-2.15f * MathF.Sin(MathF.PI / 9), 0.5f, 2.15f * MathF.Cos(MathF.PI / 9)), 2.15f * MathF.Sin(MathF.PI / 18) },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distance_to_an_arc_is_measured_to_its_nearest_surface(Vector3 point, float expected)
    {
        var arc = RingArc.Flat(2f, 2.3f, 0.6f, 30, 300);

        var d = GapPredictor.Distance(arc, s_centre, Quaternion.Identity, point);

        Assert.Equal(expected, d, 2);
    }

    public static TheoryData<float, float, float, float, float, float> BoundArcs => new()
    {
        // inner, outer, height, start, sweep, scale
        { 2f, 2.3f, 0.6f, 30, 300, 1f },
        { 2f, 2.3f, 0.6f, 100, 60, 1f },
        { 2f, 2.3f, 0.6f, 250, -90, 1f },
        { 1f, 3f, 0.2f, 10, 200, 1f },
        { 2f, 2.3f, 0.6f, 0, 360, 1f },
        { 0.5f, 0.6f, 3f, 45, 20, 4f },
    };

    [Theory]
    [MemberData(nameof(BoundArcs))]
    public void No_point_outside_an_arcs_bounding_sphere_is_nearer_the_arc_than_the_sphere(float inner, float outer, float height, float start, float sweep, float scale)
    {
        var arc = RingArc.Flat(inner, outer, height, start, sweep);
        arc.Scale = new Vector3(scale);
        var radius = GapPredictor.Bound(arc, out var centre);

        for (var x = -4f; x <= 4f; x += 0.125f)
        {
            for (var y = -2f; y <= 2f; y += 0.25f)
            {
                for (var z = -4f; z <= 4f; z += 0.125f)
                {
                    var point = new Vector3(x, y, z) * MathF.Max(1f, scale);
                    var d = GapPredictor.Distance(arc, Vector3.Zero, Quaternion.Identity, point);
                    Assert.True(d >= Vector3.Distance(point, centre) - radius - 1e-4f, $"{point}: {d} to the arc, {Vector3.Distance(point, centre)} to the centre of a sphere of {radius}");
                }
            }
        }
        // Across the ring's plane a short piece is held much closer than its whole ring, which is what makes the sphere worth testing.
        var halfHeight = 0.5f * height * scale;
        if (MathF.Abs(sweep) <= 90) Assert.True(radius * radius - halfHeight * halfHeight < MathF.Pow(0.8f * outer * scale, 2), $"radius {radius}");
    }
}
