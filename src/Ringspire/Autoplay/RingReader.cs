using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Timing;

namespace Ringspire.Autoplay;

/// <summary>
/// Reads the current ring into a <see cref="RingSnapshot"/>: its pose, the solid ring-segment
/// colliders of the segment on show, and a motion model from its <see cref="RotateScript"/> and
/// <see cref="TrignometricRotation"/>. Motions that live in routines (the smooth turns) cannot be
/// read, so it watches the ring turn from frame to frame and extrapolates within the bound the
/// easing allows. Allocates nothing once its lists have grown.
/// </summary>
public sealed class RingReader
{
    /// <summary>The random-speed kind draws its speeds from this range (degrees per second).</summary>
    public const float RandomSpeedMin = 20f;
    public const float RandomSpeedMax = 79f;

    private readonly List<RingSegmentCollider> m_colliders = new();
    private SceneObject? m_watched;
    private Vector3 m_euler;
    private Vector3 m_last;
    private Vector3 m_before;
    private int m_samples;

    public void Read(SceneObject? ring, Clock clock, RingSnapshot into)
    {
        into.Clear();
        if (ring is null || !ring.IsAlive || !ring.ActiveInHierarchy)
        {
            Forget();
            return;
        }
        var t = ring.Transform;
        into.Position = t.Position;
        into.ParentRotation = t.Parent?.WorldRotation ?? Quaternion.Identity;
        into.LocalRotation = t.LocalRotation;
        var toRing = Quaternion.Inverse(t.WorldRotation);

        m_colliders.Clear();
        Collect(ring);
        foreach (var c in m_colliders)
        {
            if (c.isTrigger || !c.IsActiveAndEnabled) continue;
            var ct = c.Transform;
            into.Add(new RingArc
            {
                InnerRadius = c.innerRadius,
                OuterRadius = c.outerRadius,
                Height = c.height,
                StartAngle = c.startAngle,
                SweepAngle = c.sweepAngle,
                Center = c.center,
                Offset = Vector3.Transform(ct.Position - into.Position, toRing),
                Rotation = Quaternion.Normalize(toRing * ct.WorldRotation),
                Scale = ct.LossyScale,
            });
        }
        Observe(ring, t.LocalRotation);
        into.Motion = Model(ring, clock);
    }

    /// <summary>The motion the ring's components describe, with what was seen of it for the motions they do not.</summary>
    private RingMotion Model(SceneObject ring, Clock clock)
    {
        if (ring.GetComponent<TrignometricRotation>() is { IsActiveAndEnabled: true } sine && sine.AngleLimit != Vector3.Zero)
            return RingMotion.Sine(sine.StartRotation, sine.AngleLimit, sine.RotationFrequency, clock.TimeSinceSceneLoad);
        if (ring.GetComponent<RotateScript>() is not { IsActiveAndEnabled: true } turn) return RingMotion.Still;
        switch (turn.Type)
        {
            case RoataionType.JustRotation:
                return RingMotion.Steady(turn.Speed);
            case RoataionType.RotateAndStop:
                return RingMotion.TurnOrStand(turn.Speed);
            case RoataionType.randdomSpeed:
            {
                // Turns at its speed about y, which may be redrawn at any second.
                var low = MathF.Min(turn.Speed.Y, RandomSpeedMin);
                var high = MathF.Max(turn.Speed.Y, RandomSpeedMax);
                return RingMotion.Drift(0.5f * (low + high), 0, 0, 0.5f * (high - low));
            }
            case RoataionType.RotateAndStopDump:
            case RoataionType.RotateAndStopSpring:
                return SmoothTurns(turn, clock);
            default:
                return RingMotion.Still;
        }
    }

    /// <summary>Smooth turns with the phase found from the last two changes; extrapolated within the easing's bounds when none fits.</summary>
    private RingMotion SmoothTurns(RotateScript turn, Clock clock)
    {
        var dt = clock.DeltaTime > 0 ? clock.DeltaTime : 1f / 60f;
        var angles = turn.stopAngle;
        var axis = MainAxis(angles);
        var angle = angles[axis];
        var alternates = turn.Type == RoataionType.RotateAndStopSpring;
        if (m_samples >= 3 && turn.duration > 0 && angle != 0)
        {
            var frames = SmoothTurnModel.FramesOf(turn.duration, dt);
            var count = SmoothTurnModel.Match(m_last[axis], m_before[axis], angle, frames, dt / turn.duration, alternates, out var phases, out var directions);
            if (count > 0)
            {
                return new RingMotion
                {
                    Kind = RingMotionKind.SmoothTurns,
                    TurnAngles = angles,
                    TurnFrames = frames,
                    TurnStep = dt / turn.duration,
                    TurnAlternates = alternates,
                    TurnEulerNow = m_euler,
                    Phases = phases,
                    Directions = directions,
                    PhaseCount = count,
                };
            }
        }
        // In-out cubic over the turn: the acceleration stays within 12 × angle / duration² and
        // flips sign once, at the turn's midpoint; allow the whole flip.
        var size = MathF.Abs(angle);
        var d = MathF.Max(turn.duration, dt);
        var rate = m_samples >= 2 ? m_last[axis] / dt : 0f;
        var acceleration = m_samples >= 3 ? (m_last[axis] - m_before[axis]) / (dt * dt) : 0f;
        return RingMotion.Drift(rate, acceleration, 24f * size / (d * d));
    }

    private static int MainAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        return a.Y >= a.X && a.Y >= a.Z ? 1 : a.X >= a.Z ? 0 : 2;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        obj.GetComponents(m_colliders);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject);
    }

    /// <summary>Keeps the ring's local angles and their last two changes (each wrapped to ±180°).</summary>
    private void Observe(SceneObject ring, Quaternion rotation)
    {
        if (!ReferenceEquals(ring, m_watched))
        {
            m_watched = ring;
            m_samples = 0;
        }
        var euler = Rotation.ToEuler(rotation);
        if (m_samples > 0)
        {
            m_before = m_last;
            m_last = Wrap(euler - m_euler);
        }
        m_euler = euler;
        m_samples = Math.Min(m_samples + 1, 3);
    }

    private static Vector3 Wrap(Vector3 d) => new(Wrap(d.X), Wrap(d.Y), Wrap(d.Z));

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    private void Forget()
    {
        m_watched = null;
        m_samples = 0;
    }
}
