using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Autoplay;

/// <summary>How the bot expects a ring to move over the next few frames.</summary>
public enum RingMotionKind
{
    /// <summary>Stands still.</summary>
    Still,

    /// <summary>Turns about its own axes by <see cref="RingMotion.DegreesPerSecond"/> every frame.</summary>
    Steady,

    /// <summary>Turns like <see cref="Steady"/> or stands, switching at any frame (a ring that stops and goes at random).</summary>
    TurnOrStand,

    /// <summary>Its local angles are set each frame to start + limit × sin(scene time × frequency), per axis.</summary>
    Sine,

    /// <summary>
    /// Smooth turns by <see cref="RingMotion.TurnAngles"/>, one after another, each eased in and out
    /// over <see cref="RingMotion.TurnFrames"/> frames and then held for one; the phase (frame of the
    /// turn, and direction) is what the bot worked out from how the ring moved.
    /// </summary>
    SmoothTurns,

    /// <summary>Motion the bot cannot read: extrapolated from what it saw, about the ring's own vertical axis, within a bound.</summary>
    Drift,
}

/// <summary>
/// A ring's motion model, plain values only so that a prediction allocates nothing. The bot fills it
/// from the ring's components; tests write it by hand.
/// </summary>
public struct RingMotion
{
    public RingMotionKind Kind;

    /// <summary><see cref="RingMotionKind.Steady"/>, <see cref="RingMotionKind.TurnOrStand"/>: degrees per second about the object's own x, y, z.</summary>
    public Vector3 DegreesPerSecond;

    /// <summary><see cref="RingMotionKind.Sine"/>: the angles swung about, the amplitude (degrees) and the angular frequency (radians per second).</summary>
    public Vector3 SineStart;
    public Vector3 SineLimit;
    public Vector3 SineFrequency;

    /// <summary><see cref="RingMotionKind.Sine"/>: seconds since the scene loaded, as of the frame just run.</summary>
    public float SineTime;

    /// <summary><see cref="RingMotionKind.Drift"/>: turning rate (degrees per second) and its change (degrees per second²) about the own y axis.</summary>
    public float YawRate;
    public float YawAcceleration;

    /// <summary><see cref="RingMotionKind.Drift"/>: how far the acceleration may be off (degrees per second²); widens the prediction with time.</summary>
    public float YawSlack;

    /// <summary><see cref="RingMotionKind.Drift"/>: how far the rate may be off (degrees per second), for a speed that may change any time.</summary>
    public float YawRateSlack;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: the angles of one turn (as the ring adds them to its local angles).</summary>
    public Vector3 TurnAngles;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: frames written while easing (the turn's frame M holds its end).</summary>
    public int TurnFrames;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: progress per frame (frame time / duration).</summary>
    public float TurnStep;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: every turn goes back the way the last came (a pendulum).</summary>
    public bool TurnAlternates;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: the ring's local angles as of the frame just run.</summary>
    public Vector3 TurnEulerNow;

    /// <summary><see cref="RingMotionKind.SmoothTurns"/>: phases that fit what was seen (frame of the turn, direction ±1), up to <see cref="MaxPhases"/>.</summary>
    public Vector4 Phases;
    public Vector4 Directions;
    public int PhaseCount;

    public const int MaxPhases = 4;

    public static RingMotion Still => new() { Kind = RingMotionKind.Still };

    public static RingMotion Steady(Vector3 degreesPerSecond) => new() { Kind = RingMotionKind.Steady, DegreesPerSecond = degreesPerSecond };

    public static RingMotion TurnOrStand(Vector3 degreesPerSecond) => new() { Kind = RingMotionKind.TurnOrStand, DegreesPerSecond = degreesPerSecond };

    public static RingMotion Sine(Vector3 start, Vector3 limit, Vector3 frequency, float sceneTime) =>
        new() { Kind = RingMotionKind.Sine, SineStart = start, SineLimit = limit, SineFrequency = frequency, SineTime = sceneTime };

    public static RingMotion Drift(float yawRate, float yawAcceleration, float yawSlack, float yawRateSlack = 0) =>
        new() { Kind = RingMotionKind.Drift, YawRate = yawRate, YawAcceleration = yawAcceleration, YawSlack = yawSlack, YawRateSlack = yawRateSlack };

    /// <summary>The most drift samples one frame gets; wider spreads are sampled more coarsely.</summary>
    public const int MaxDriftSamples = 33;

    /// <summary>Drift samples are at most this many degrees apart.</summary>
    public const float DriftStepDegrees = 1f;

    /// <summary>
    /// Every local rotation the ring may have <paramref name="frames"/> frames from now (frames of
    /// <paramref name="frameSeconds"/>), starting from <paramref name="now"/>. Writes them to
    /// <paramref name="into"/> and returns how many; the buffer must hold <paramref name="frames"/> + 1
    /// and <see cref="MaxDriftSamples"/>.
    /// </summary>
    public readonly int Candidates(Quaternion now, int frames, float frameSeconds, Span<Quaternion> into)
    {
        switch (Kind)
        {
            case RingMotionKind.Steady:
                into[0] = Turned(now, frames, frameSeconds);
                return 1;
            case RingMotionKind.TurnOrStand:
            {
                // Any number of the frames may have turned; the rest stood.
                var step = Rotation.Euler(DegreesPerSecond * frameSeconds);
                var q = now;
                into[0] = q;
                for (var m = 1; m <= frames; m++)
                {
                    q = Quaternion.Normalize(q * step);
                    into[m] = q;
                }
                return frames + 1;
            }
            case RingMotionKind.Sine:
            {
                var t = SineTime + frames * frameSeconds;
                into[0] = Rotation.Euler(
                    SineStart.X + SineLimit.X * MathF.Sin(t * SineFrequency.X),
                    SineStart.Y + SineLimit.Y * MathF.Sin(t * SineFrequency.Y),
                    SineStart.Z + SineLimit.Z * MathF.Sin(t * SineFrequency.Z));
                return 1;
            }
            case RingMotionKind.SmoothTurns:
            {
                for (var i = 0; i < PhaseCount; i++)
                {
                    var progress = SmoothTurnModel.Advance((int)Phases[i], Directions[i], frames, TurnFrames, TurnStep, TurnAlternates);
                    into[i] = Rotation.Euler(TurnEulerNow + TurnAngles * progress);
                }
                return Math.Max(PhaseCount, 0);
            }
            case RingMotionKind.Drift:
            {
                var t = frames * frameSeconds;
                var mid = YawRate * t + 0.5f * YawAcceleration * t * t;
                var spread = MathF.Abs(YawRateSlack) * t + 0.5f * MathF.Abs(YawSlack) * t * t;
                var count = Math.Clamp((int)MathF.Ceiling(2 * spread / DriftStepDegrees) + 1, 1, MaxDriftSamples);
                for (var i = 0; i < count; i++)
                {
                    var yaw = count == 1 ? mid : mid - spread + 2 * spread * i / (count - 1);
                    into[i] = Quaternion.Normalize(now * Rotation.Euler(0, yaw, 0));
                }
                return count;
            }
            default:
                into[0] = now;
                return 1;
        }
    }

    private readonly Quaternion Turned(Quaternion now, int frames, float frameSeconds)
    {
        var step = Rotation.Euler(DegreesPerSecond * frameSeconds);
        var q = now;
        for (var m = 0; m < frames; m++) q = Quaternion.Normalize(q * step);
        return q;
    }
}
