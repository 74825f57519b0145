/*
 * Checks that RingReader foresees where rings turned by the game's own scripts will be. Track
 * steps a ring through a runtime, stores the poses predicted after each frame, and compares them
 * with the recorded rotations once the run is over. The theory covers the RotateScript types, one
 * fact covers a sine swing, and the last one checks which arcs a snapshot holds. The constructor
 * makes the runtime before any test creates a scene object.
 */
using System.Numerics;
using Ringspire.Autoplay;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Autoplay;

/// <summary>The bot's motion models against the game's own rings, turning frame by frame.</summary>
public sealed class RingReaderTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// Also the number of frames Track leaves uncompared at the end, because their future was not
    /// recorded.
    /// </summary>
    private const int Ahead = 8;

    private readonly TempFolder m_content = new();
    private readonly Runtime m_runtime;

    public RingReaderTests()
    {
        // An empty build list brings in no content scenes, so the test's own objects are the ones
        // that move.
        m_content.Write("Scenes/build.json", "[]");
        m_runtime = new Runtime(new RuntimeOptions { ContentRoot = m_content.Path });
    }

    public void Dispose() => m_content.Dispose();

    /// <summary>The angle between two rotations, from the vector part of their difference (exact for small angles, unlike an arc cosine).</summary>
    private static float Degrees(Quaternion a, Quaternion b)
    {
        // The turn that leads from a to b. Both are normalized first, since the formula below
        // holds only for unit quaternions.
        var d = Quaternion.Normalize(Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        var sine = new Vector3(d.X, d.Y, d.Z).Length();
        // For a turn of t the vector part has length sin(t/2) and W is cos(t/2), so a 90° turn
        // gives 2 × 45°. Abs is needed because q and -q are the same rotation; without it equal
        // poses of opposite sign would read as 360°.
        return 2f * MathF.Atan2(sine, MathF.Abs(d.W)) * Rotation.Rad2Deg;
    }

    /// <summary>
    /// Runs the ring for <paramref name="frames"/> frames, reading it before each as the bot does, and
    /// returns the worst miss (degrees) of the nearest predicted pose to where the ring really was
    /// 1 to <see cref="Ahead"/> frames later, and the motion kinds the reader chose.
    /// </summary>
    private (float Worst, HashSet<RingMotionKind> Kinds) Track(SceneObject ring, int frames)
    {
        var reader = new RingReader();
        var snapshot = new RingSnapshot();
        // predictions[n][j] holds the poses foreseen after frame n for frame n + j, and actual[n]
        // the rotation after frame n.
        var predictions = new List<Quaternion[][]>();
        var actual = new List<Quaternion>();
        var kinds = new HashSet<RingMotionKind>();
        var buffer = new Quaternion[64];
        for (var n = 0; n < frames; n++)
        {
            m_runtime.RunFrame(Frame);
            actual.Add(ring.Transform.LocalRotation);
            reader.Read(ring, m_runtime.Clock, snapshot);
            // Skips the first three readings, as the comparison below does, so kinds chosen while
            // still learning do not count.
            if (n >= 3) kinds.Add(snapshot.Motion.Kind);
            // One slot more than needed, so that j can be the index; slot 0 stays unused.
            var ahead = new Quaternion[Ahead + 1][];
            for (var j = 1; j <= Ahead; j++)
            {
                var count = snapshot.Motion.Candidates(snapshot.LocalRotation, j, (float)Frame, buffer);
                // A range on an array makes a copy, so the next call may overwrite the buffer
                // without harming stored predictions.
                ahead[j] = buffer[..count];
            }
            predictions.Add(ahead);
        }
        // The loop stops Ahead frames early so that n + j stays inside the recording: with 600
        // frames n ends at 591, and 591 + 8 is the last index, 599.
        var worst = 0f;
        // The first frames teach the reader how the ring moves.
        for (var n = 3; n < frames - Ahead; n++)
        {
            for (var j = 1; j <= Ahead; j++)
            {
                var truth = actual[n + j];
                // A motion may offer several poses and one of them has to fit. No pose at all
                // counts as 180°, the largest possible miss, so an empty prediction fails the
                // test.
                var nearest = predictions[n][j].Length == 0 ? 180f : predictions[n][j].Min(q => Degrees(q, truth));
                worst = MathF.Max(worst, nearest);
            }
        }
        return (worst, kinds);
    }

    private static SceneObject Ring(RoataionType type, Vector3 speed = default, float duration = 1f, Vector3? stop = null)
    {
        var ring = new SceneObject("Ring");
        // Starts off zero, so a prediction that ignores the ring's own rotation would miss.
        ring.Transform.LocalEulerAngles = new Vector3(0, 37, 0);
        var turn = ring.AddComponent<RotateScript>();
        turn.Type = type;
        turn.Speed = speed;
        turn.duration = duration;
        // The 180° fallback applies only to null. Theory rows with a default stop pass a zero
        // vector, which is kept.
        turn.stopAngle = stop ?? new Vector3(0, 180, 0);
        return ring;
    }

    public static TheoryData<string, RoataionType, Vector3, float, Vector3, RingMotionKind> Rings => new()
    {
        { "steady", RoataionType.JustRotation, new Vector3(0, -108.8f, 0), 1f, default, RingMotionKind.Steady },
        { "stop and go", RoataionType.RotateAndStop, new Vector3(0, 140.9f, 0), 1f, default, RingMotionKind.TurnOrStand },
        { "smooth turns onward", RoataionType.RotateAndStopDump, default, 0.86f, new Vector3(0, -60, 0), RingMotionKind.SmoothTurns },
        { "smooth pendulum", RoataionType.RotateAndStopSpring, default, 2.01f, new Vector3(0, -140.8f, 0), RingMotionKind.SmoothTurns },
        { "smooth pendulum, quick", RoataionType.RotateAndStopSpring, default, 0.5f, new Vector3(0, 90, 0), RingMotionKind.SmoothTurns },
    };

    [Theory]
    [MemberData(nameof(Rings))]
    public void Every_pose_the_ring_takes_in_the_next_frames_is_among_the_predicted_ones(string name, RoataionType type, Vector3 speed, float duration, Vector3 stop, RingMotionKind kind)
    {
        var ring = Ring(type, speed, duration, stop);

        // At 1/60 s a frame this is ten seconds of game time.
        var (worst, kinds) = Track(ring, 600);

        Assert.True(worst < 0.05f, $"{name}: a pose {worst:F3}° away from every prediction");
        // Other kinds may turn up as well, unlike in the sine test, which allows just one.
        Assert.Contains(kind, kinds);
        // Smooth turns are read exactly after the first frames, never just bounded.
        if (kind == RingMotionKind.SmoothTurns) Assert.DoesNotContain(RingMotionKind.Drift, kinds);
    }

    [Fact]
    public void A_sine_swing_is_predicted_from_the_time_since_the_scene_loaded()
    {
        var ring = new SceneObject("Ring");
        var swing = ring.AddComponent<TrignometricRotation>();
        swing.AngleLimit = new Vector3(0, 70, 10);
        swing.RotationFrequency = new Vector3(2.1f, 2.1f, 4f);

        var (worst, kinds) = Track(ring, 400);

        Assert.True(worst < 0.05f, $"a pose {worst:F3}° away from the prediction");
        Assert.Equal([RingMotionKind.Sine], kinds);
    }

    [Fact]
    public void A_hidden_ring_has_no_arcs_and_a_shown_one_only_the_arcs_of_its_active_segment()
    {
        var ring = Ring(RoataionType.JustRotation, new Vector3(0, 30, 0));
        var shown = new SceneObject("Stop");
        shown.Transform.SetParent(ring.Transform, false);
        shown.AddComponent<Ringspire.Engine.Physics.RingSegmentCollider>();
        // The sweep of 40 marks the second collider, so the check on Arcs[1] also proves the
        // order.
        shown.AddComponent<Ringspire.Engine.Physics.RingSegmentCollider>().sweepAngle = 40;
        var other = new SceneObject("Stop (1)");
        other.Transform.SetParent(ring.Transform, false);
        other.AddComponent<Ringspire.Engine.Physics.RingSegmentCollider>();
        // Its collider must not be counted: the reader has to find 2 arcs, not 3.
        other.SetActive(false);
        m_runtime.RunFrame(Frame);
        var reader = new RingReader();
        var snapshot = new RingSnapshot();

        reader.Read(ring, m_runtime.Clock, snapshot);
        Assert.Equal(2, snapshot.ArcCount);
        Assert.Equal(40, snapshot.Arcs[1].SweepAngle);

        ring.SetActive(false);
        // Reads into the same snapshot on purpose: the two arcs from before must be gone.
        reader.Read(ring, m_runtime.Clock, snapshot);
        Assert.Equal(0, snapshot.ArcCount);
    }
}
