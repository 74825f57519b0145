/*
 * Steps the rotation components frame by frame at 60 frames a second and measures how far they
 * turn. Ring builds a component of a chosen kind with a seeded random source, so each run repeats.
 * TurnY gives the signed turn between two rotations and AngleTo the unsigned distance from an
 * expected one. The tests cover steady, stop-and-go, random-speed, smooth and spring rings, then
 * the easing curve, and last the sine swing that follows the scene clock.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;

namespace Ringspire.Game.Tests.Level;

public sealed class RingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameTestRuntime m_t = new();

    public void Dispose() => m_t.Dispose();

    /// <summary>
    /// The members are set straight after the component is added and before any frame runs, so its
    /// first update already sees them. The fixed seed makes random phases and speeds the same on
    /// every run.
    /// </summary>
    private static RotateScript Ring(RoataionType type, Vector3? speed = null, float duration = 1f, Vector3? stop = null, int seed = 7)
    {
        var ring = new SceneObject("Ring").AddComponent<RotateScript>();
        ring.Type = type;
        ring.Speed = speed ?? Vector3.Zero;
        ring.duration = duration;
        ring.stopAngle = stop ?? new Vector3(0f, 180f, 0f);
        ring.Random = new Random(seed);
        return ring;
    }

    /// <summary>The signed turn about y from <paramref name="before"/> to <paramref name="after"/>, in degrees.</summary>
    private static float TurnY(Quaternion before, Quaternion after)
    {
        // The turn is taken relative to the earlier rotation and applied to the z axis. A turn by
        // a about y sends that axis to (sin a, 0, cos a), so Atan2(x, z) gives a back; for 90° it
        // is Atan2(1, 0). Results lie between -180° and 180°, so a longer turn must be summed from
        // smaller steps.
        var delta = Quaternion.Inverse(before) * after;
        var forward = Vector3.Transform(Vector3.UnitZ, delta);
        return MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg;
    }

    private static float AngleTo(Quaternion q, Vector3 euler)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value.
        var d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Rotation.Euler(euler)));
        // Rounding can lift the dot product just above 1, where Acos would return NaN, so it is
        // capped.
        return 2f * MathF.Acos(Math.Min(1f, d)) * Rotation.Rad2Deg;
    }

    [Fact]
    public void A_plain_ring_turns_steadily_at_its_speed_and_the_sine_kind_leaves_the_ring_alone()
    {
        var plain = Ring(RoataionType.JustRotation, new Vector3(0f, 90f, 0f));
        var sine = Ring(RoataionType.SineRoation, new Vector3(0f, 90f, 0f));
        // One frame runs before the baseline is taken, so the 30 measured frames are all ordinary
        // updates: 90° a second for half a second is 45°.
        m_t.Frames(1);
        var before = plain.Transform.LocalRotation;
        m_t.Frames(30);
        Assert.Equal(45f, TurnY(before, plain.Transform.LocalRotation), 0.01f);
        Assert.Equal(Quaternion.Identity, sine.Transform.LocalRotation);
    }

    [Fact]
    public void A_stop_and_go_ring_turns_only_while_rot_is_set_in_phases_of_at_most_two_seconds()
    {
        // At 60° a second a turning frame moves exactly 1°, so each frame reads as either 1 or 0.
        var ring = Ring(RoataionType.RotateAndStop, new Vector3(0f, 60f, 0f), seed: 3);
        m_t.Frames(1);
        Assert.True(ring.Rot);
        Assert.True(ring.IsInvoking(nameof(RotateScript.Stop)));

        var phases = new List<int>();
        var run = 0;
        var rot = ring.Rot;
        for (var f = 0; f < 900; f++)
        {
            var before = ring.Transform.LocalRotation;
            var wasTurning = ring.Rot;
            m_t.Frames(1);
            var turned = MathF.Abs(TurnY(before, ring.Transform.LocalRotation));
            // The update runs before the timed calls, so a frame turns by the flag it began with.
            Assert.Equal(wasTurning ? 1f : 0f, turned, 0.02f);
            if (ring.Rot == rot)
            {
                run++;
                continue;
            }
            // The run counts only frames without a change; the added 1 is the frame in which the
            // flag flipped.
            phases.Add(run + 1);
            run = 0;
            rot = ring.Rot;
        }
        Assert.True(phases.Count >= 8, $"only {phases.Count} phase changes in 15 s");
        // Two seconds are 120 frames, with one more allowed for the edge.
        Assert.All(phases, p => Assert.InRange(p, 1, 121));
    }

    [Fact]
    public void A_random_speed_ring_draws_a_new_speed_every_second_and_turns_at_it()
    {
        var ring = Ring(RoataionType.randdomSpeed, new Vector3(0f, 5f, 0f), seed: 11);
        m_t.Frames(1);
        m_t.Frames(55);
        // Only 56 frames have run, less than a second, so the speed given at the start still
        // holds.
        Assert.Equal(new Vector3(0f, 5f, 0f), ring.Speed);
        var seen = new HashSet<float>();
        for (var second = 0; second < 12; second++)
        {
            m_t.Frames(60);
            Assert.Equal(0f, ring.Speed.X);
            Assert.Equal(0f, ring.Speed.Z);
            Assert.InRange(ring.Speed.Y, 20f, 79f);
            // The drawn speeds are whole numbers of degrees a second, from 20 to 79.
            Assert.Equal(MathF.Round(ring.Speed.Y), ring.Speed.Y);
            seen.Add(ring.Speed.Y);
            var before = ring.Transform.LocalRotation;
            var speed = ring.Speed.Y;
            m_t.Frames(1);
            // A frame in which a new speed was drawn is skipped, because its turn need not match
            // the speed read before it.
            if (ring.Speed.Y == speed) Assert.Equal(speed * Dt, TurnY(before, ring.Transform.LocalRotation), 0.01f);
        }
        Assert.True(seen.Count > 3);
    }

    [Fact]
    public void A_smooth_ring_turns_on_by_its_stop_angle_with_an_in_out_cubic_and_never_overshoots()
    {
        var ring = Ring(RoataionType.RotateAndStopDump, duration: 0.5f, stop: new Vector3(0f, 90f, 0f));
        // Summed step by step, since the whole turn passes the 180° at which TurnY wraps round.
        var total = 0f;
        var previous = ring.Transform.LocalRotation;
        var ends = new List<int>();
        for (var f = 0; f < 200; f++)
        {
            m_t.Frames(1);
            var step = TurnY(previous, ring.Transform.LocalRotation);
            previous = ring.Transform.LocalRotation;
            Assert.True(step >= -1e-3f, $"turned back by {step} in frame {f}");
            total += step;
            var turns = MathF.Round(total / 90f);
            // Notes a multiple of 90° when the sum lands on it within a thousandth. Zero is left
            // out as the starting point, and the check on the last entry keeps a ring resting at
            // its end for several frames from counting twice.
            if (MathF.Abs(total - turns * 90f) < 1e-3f && turns > 0 && (ends.Count == 0 || ends[^1] != (int)turns)) ends.Add((int)turns);
        }
        // Every turn lands exactly on the next multiple of 90°, and the chain keeps going.
        Assert.Equal(Enumerable.Range(1, ends.Count), ends);
        // A turn of 0.5 s takes 30 frames, so 200 frames have room for six full turns; five are
        // enough here.
        Assert.True(ends.Count >= 5);
    }

    [Fact]
    public void A_spring_ring_swings_by_its_stop_angle_and_back_halfway_through_with_the_cubic_curve()
    {
        var ring = Ring(RoataionType.RotateAndStopSpring, duration: 1f, stop: new Vector3(0f, 90f, 0f));
        var angles = new List<float>();
        var start = ring.Transform.LocalRotation;
        for (var f = 0; f < 250; f++)
        {
            m_t.Frames(1);
            angles.Add(TurnY(start, ring.Transform.LocalRotation));
        }
        Assert.All(angles, a => Assert.InRange(a, -1e-3f, 90f + 1e-3f));
        Assert.Contains(angles, a => MathF.Abs(a - 90f) < 1e-3f);
        // The first 80 frames are skipped because the ring also stands at zero near the start;
        // only a real return can satisfy this.
        Assert.Contains(angles.Skip(80), a => MathF.Abs(a) < 1e-3f);
        // The swing advances by a frame's time at the end of each frame: after 30 frames it is half-way, at 45°.
        Assert.Equal(90f * RotateScript.InOutCubic(10f / 60f), angles[9], 0.01f);
        // Index 29 is the 30th frame, so the swing is at 30/60 of its second; the curve gives 0.5
        // there, and half of 90° is 45°.
        Assert.Equal(45f, angles[29], 0.01f);
    }

    /// <summary>
    /// With zero or negative time there is no progress to ease, so each frame must complete a whole
    /// turn of 30°.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_smooth_turn_without_duration_jumps_to_its_end_at_once_and_turns_again_every_frame(float duration)
    {
        var ring = Ring(RoataionType.RotateAndStopDump, duration: duration, stop: new Vector3(0f, 30f, 0f));
        m_t.Frames(1);
        var previous = ring.Transform.LocalRotation;
        Assert.True(AngleTo(previous, Vector3.Zero) >= 29.9f);
        for (var f = 0; f < 5; f++)
        {
            m_t.Frames(1);
            Assert.Equal(30f, TurnY(previous, ring.Transform.LocalRotation), 1e-3f);
            previous = ring.Transform.LocalRotation;
        }
    }

    [Fact]
    public void In_out_cubic_is_exact_at_its_ends_and_its_middle()
    {
        Assert.Equal(0f, RotateScript.InOutCubic(0f));
        Assert.Equal(0.5f, RotateScript.InOutCubic(0.5f));
        Assert.Equal(1f, RotateScript.InOutCubic(1f));
        // The lower half of the curve is 4t³, giving 0.0625 at 0.25. The upper half mirrors it,
        // giving 0.9375 at 0.75. These are exact binary fractions, so no tolerance is needed.
        Assert.Equal(4f * 0.25f * 0.25f * 0.25f, RotateScript.InOutCubic(0.25f));
        Assert.Equal(1f - 0.125f / 2f, RotateScript.InOutCubic(0.75f));
    }

    [Fact]
    public void Sine_swings_follow_the_time_since_the_scene_loaded_so_equal_rings_swing_in_step()
    {
        TrignometricRotation Swing(string name)
        {
            var swing = new SceneObject(name).AddComponent<TrignometricRotation>();
            swing.AngleLimit = new Vector3(0f, 40f, 10f);
            swing.RotationFrequency = new Vector3(0f, 2f, 3f);
            return swing;
        }

        var early = Swing("early");
        // The second swing is made 0.7 s later. If each one timed itself from its own creation,
        // the two would stay out of step and the comparison below would fail.
        m_t.Seconds(0.7);
        var late = Swing("late");
        for (var f = 0; f < 30; f++)
        {
            m_t.Frames(1);
            var t = m_t.Runtime.Clock.TimeSinceSceneLoad;
            // The angle is the limit times the sine of time times frequency, in radians, so y
            // swings between -40° and 40°. The clock is read after the frame, which gives the same
            // time the update used.
            var expected = new Vector3(0f, 40f * MathF.Sin(t * 2f), 10f * MathF.Sin(t * 3f));
            Assert.Equal(expected, early.FinalRotation);
            Assert.Equal(early.FinalRotation, late.FinalRotation);
            Assert.True(AngleTo(late.Transform.LocalRotation, expected) < 0.01f);
        }
    }
}
