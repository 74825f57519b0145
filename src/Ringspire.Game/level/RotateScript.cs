using System.Collections;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Routines;

/// <summary>
/// Turns a ring by one of the motion kinds of <see cref="RoataionType"/>. The steady kinds turn in
/// the per-frame update; the stop-and-go kind switches itself on and off with timed calls; the
/// smooth kinds run a chain of routines, one per turn.
/// </summary>
public sealed class RotateScript : Component
{
    /// <summary>Longest random phase of the stop-and-go kind, in seconds.</summary>
    public const float MaxPhaseSeconds = 2f;

    private const int PhaseSteps = 1_000_000;

    public RoataionType Type = RoataionType.JustRotation;

    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    public Vector3 Speed;

    /// <summary>Stop-and-go kind: currently turning.</summary>
    public bool Rot;

    /// <summary>Seconds per smooth turn.</summary>
    public float duration = 1f;

    /// <summary>Euler angles of one smooth turn.</summary>
    public Vector3 stopAngle = new(0f, 180f, 0f);

    // The smooth turns build on the angles they wrote last, not on angles read back from the
    // rotation, so a chain of turns never drifts.
    private Quaternion m_written;
    private Vector3 m_writtenEuler;
    private bool m_hasWritten;

    private Random? m_random;

    /// <summary>Draws the random phases and speeds: the run's random source unless a test gives its own.</summary>
    internal Random Random
    {
        get => m_random ??= Runtime.Random;
        set => m_random = value;
    }

    protected override void OnStart()
    {
        switch (Type)
        {
            case RoataionType.RotateAndStop:
                Rot = true;
                Invoke(nameof(Stop), RandomPhase());
                break;
            case RoataionType.randdomSpeed:
                InvokeRepeating(nameof(Rand), 1f, 1f);
                break;
            case RoataionType.RotateAndStopDump:
                StartRoutine(SmoothStopAndContinue());
                break;
            case RoataionType.RotateAndStopSpring:
                StartRoutine(SmoothStopAndInvert(1f));
                break;
        }
    }

    protected override void OnUpdate()
    {
        // The random-speed kind turns steadily at whatever speed it drew last.
        var turning = Type == RoataionType.JustRotation
            || (Type == RoataionType.RotateAndStop && Rot)
            || Type == RoataionType.randdomSpeed;
        if (!turning) return;
        var dt = Runtime.Clock.DeltaTime;
        Transform.Rotate(Speed.X * dt, Speed.Y * dt, Speed.Z * dt);
    }

    public void Stop()
    {
        Rot = false;
        Invoke(nameof(Play), RandomPhase());
    }

    public void Play()
    {
        Rot = true;
        Invoke(nameof(Stop), RandomPhase());
    }

    public void Rand() => Speed = new Vector3(0f, Random.Next(20, 80), 0f);

    /// <summary>One smooth turn by <see cref="stopAngle"/>, then the next one from where it ended.</summary>
    public IEnumerator SmoothStopAndContinue() => SmoothTurns(1f, invert: false);

    /// <summary>One smooth turn by <see cref="stopAngle"/> × <paramref name="direction"/>, then the same back.</summary>
    public IEnumerator SmoothStopAndInvert(float direction) => SmoothTurns(direction, invert: true);

    /// <summary>
    /// Turns by <see cref="stopAngle"/> × <paramref name="direction"/> over <see cref="duration"/> with
    /// an in-out cubic ease, lands exactly on start + target and holds it for one frame; then the next
    /// turn starts from there (the other way round when <paramref name="invert"/>). One routine runs
    /// the whole chain, so turns cost no new routine each, with the frame timing of a chain of them.
    /// </summary>
    private IEnumerator SmoothTurns(float direction, bool invert)
    {
        while (true)
        {
            var start = StartAngles();
            var target = stopAngle * direction;
            var d = duration;
            for (var t = 0f; t < d; t += Runtime.Clock.DeltaTime)
            {
                Write(start + target * InOutCubic(t / d));
                yield return WaitEndOfFrame.Instance;
            }
            Write(start + target);
            yield return WaitEndOfFrame.Instance;
            if (invert) direction = -direction;
        }
    }

    /// <summary>In-out cubic easing of progress <paramref name="x"/> (0 to 1).</summary>
    public static float InOutCubic(float x)
    {
        if (x < 0.5f) return 4f * x * x * x;
        var u = -2f * x + 2f;
        return 1f - u * u * u / 2f;
    }

    /// <summary>Uniform from 0 to <see cref="MaxPhaseSeconds"/>, both ends included.</summary>
    private float RandomPhase() => Random.Next(0, PhaseSteps + 1) / (float)PhaseSteps * MaxPhaseSeconds;

    private Vector3 StartAngles()
    {
        // Someone else turned the ring since: start from what it shows now.
        if (!m_hasWritten || Transform.LocalRotation != m_written) return Transform.LocalEulerAngles;
        return new Vector3(Rotation.Wrap360(m_writtenEuler.X), Rotation.Wrap360(m_writtenEuler.Y), Rotation.Wrap360(m_writtenEuler.Z));
    }

    private void Write(Vector3 euler)
    {
        Transform.LocalEulerAngles = euler;
        m_written = Transform.LocalRotation;
        m_writtenEuler = euler;
        m_hasWritten = true;
    }
}
