using System.Numerics;

namespace Ringspire.Autoplay;

/// <summary>
/// The frame-by-frame course of a ring that turns smoothly again and again: in frame m of a turn
/// (m = 0 … M) it shows start + angle × ease(min(m × step, 1)), eased in and out (cubic); frame M
/// shows the end, and the next turn's frame 0 shows it once more, so each turn ends with the ring
/// held for a frame. A pendulum turns back by the same angle each time. The phase of a ring seen
/// moving is found by matching its last two frame-to-frame changes against every frame of the turn.
/// </summary>
public static class SmoothTurnModel
{
    /// <summary>Frame-to-frame changes within this many degrees count as a match.</summary>
    public const float MatchTolerance = 0.02f;

    /// <summary>In-out cubic easing of progress <paramref name="x"/> (0 to 1).</summary>
    public static float Ease(float x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        if (x < 0.5f) return 4f * x * x * x;
        var u = -2f * x + 2f;
        return 1f - u * u * u / 2f;
    }

    /// <summary>How many frames a turn of <paramref name="duration"/> eases over in frames of <paramref name="frameSeconds"/> (the turn's clock adds them up in single precision).</summary>
    public static int FramesOf(float duration, float frameSeconds)
    {
        if (frameSeconds <= 0) return 1;
        var t = 0f;
        var m = 0;
        while (t < duration && m < 100_000)
        {
            t += frameSeconds;
            m++;
        }
        return m;
    }

    /// <summary>
    /// The change (in turn angles) from frame <paramref name="phase"/> of a turn going
    /// <paramref name="direction"/> to <paramref name="frames"/> frames later.
    /// </summary>
    public static float Advance(int phase, float direction, int frames, int turnFrames, float step, bool alternates)
    {
        var total = 0f;
        var m = phase;
        var s = direction;
        for (var k = 0; k < frames; k++)
        {
            if (m >= turnFrames)
            {
                // The next turn starts where this one ended: no change in its first frame.
                m = 0;
                if (alternates) s = -s;
                continue;
            }
            m++;
            total += s * (Ease(m * step) - Ease((m - 1) * step));
        }
        return total;
    }

    /// <summary>The change (in turn angles) into frame <paramref name="phase"/> from the frame before.</summary>
    public static float StepInto(int phase, float direction, int turnFrames, float step, bool alternates)
    {
        if (phase <= 0) return 0;
        return direction * (Ease(phase * step) - Ease((phase - 1) * step));
    }

    /// <summary>
    /// The phases (frame of the turn, direction) whose last two changes match <paramref name="last"/>
    /// and <paramref name="before"/> (degrees along the turn's main axis, whose turn angle is
    /// <paramref name="angle"/>). Returns how many were written, best first.
    /// </summary>
    public static int Match(float last, float before, float angle, int turnFrames, float step, bool alternates, out Vector4 phases, out Vector4 directions)
    {
        phases = default;
        directions = default;
        var count = 0;
        Span<float> errors = stackalloc float[RingMotion.MaxPhases];
        for (var d = 0; d < (alternates ? 2 : 1); d++)
        {
            var s = d == 0 ? 1f : -1f;
            for (var m = 0; m <= turnFrames; m++)
            {
                var intoLast = angle * StepInto(m, s, turnFrames, step, alternates);
                // The frame before frame 0 is the previous turn's last, which went the other way on a pendulum.
                var previousDirection = m == 0 && alternates ? -s : s;
                var previousPhase = m == 0 ? turnFrames : m - 1;
                var intoBefore = angle * StepInto(previousPhase, previousDirection, turnFrames, step, alternates);
                var error = MathF.Max(MathF.Abs(intoLast - last), MathF.Abs(intoBefore - before));
                if (error > MatchTolerance) continue;
                Insert(ref phases, ref directions, errors, ref count, m, s, error);
            }
        }
        return count;
    }

    private static void Insert(ref Vector4 phases, ref Vector4 directions, Span<float> errors, ref int count, int phase, float direction, float error)
    {
        var at = count;
        while (at > 0 && errors[at - 1] > error) at--;
        if (at >= RingMotion.MaxPhases) return;
        for (var i = Math.Min(count, RingMotion.MaxPhases - 1); i > at; i--)
        {
            phases[i] = phases[i - 1];
            directions[i] = directions[i - 1];
            errors[i] = errors[i - 1];
        }
        phases[at] = phase;
        directions[at] = direction;
        errors[at] = error;
        if (count < RingMotion.MaxPhases) count++;
    }
}
