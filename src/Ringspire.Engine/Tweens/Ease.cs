/*
 * Turns linear progress into eased progress for the tweens, whose Render steps call Evaluate.
 * Evaluate settles the two ends first, then picks one formula per ease type, leaving the power and
 * bounce families to the private helpers. Those families derive their other forms by mirroring,
 * halving and shifting one base curve. Nothing here holds state, so calls may come in any order.
 */
namespace Ringspire.Engine.Tweens;

/// <summary>The easing curves as pure functions of progress.</summary>
public static class Ease
{
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// The InOut curve halves its output, so it needs a larger overshoot: with about 2.595 each
    /// half still goes about 0.1 beyond its end, as InBack does with 1.70158.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t: three units make a full wave, so the sine repeats every 0.3 of
    /// progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Eased progress for <paramref name="t"/> in [0, 1] (clamped; NaN counts as 0). The endpoints
    /// are exact for every curve, so a tween lands precisely on its target; Back and Elastic
    /// overshoot in between.
    /// </summary>
    public static float Evaluate(EaseType ease, float t)
    {
        // Written as a negation so that NaN, for which t > 0 is false, leaves here too. The early
        // exits also pin the ends: the InExpo formula alone would give 2^-10, about 0.001, at 0.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            EaseType.Linear => t,
            EaseType.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            EaseType.OutSine => MathF.Sin(t * MathF.PI / 2f),
            EaseType.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.InQuad => InPower(t, 2),
            EaseType.OutQuad => OutPower(t, 2),
            EaseType.InOutQuad => InOutPower(t, 2),
            EaseType.InCubic => InPower(t, 3),
            EaseType.OutCubic => OutPower(t, 3),
            EaseType.InOutCubic => InOutPower(t, 3),
            EaseType.InQuart => InPower(t, 4),
            EaseType.OutQuart => OutPower(t, 4),
            EaseType.InOutQuart => InOutPower(t, 4),
            EaseType.InQuint => InPower(t, 5),
            EaseType.OutQuint => OutPower(t, 5),
            EaseType.InOutQuint => InOutPower(t, 5),
            EaseType.InExpo => MathF.Pow(2f, 10f * t - 10f),
            EaseType.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.InOutExpo => t < 0.5f
                ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            EaseType.InCirc => 1f - MathF.Sqrt(1f - t * t),
            EaseType.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            EaseType.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Square(-2f * t + 2f)) + 1f) / 2f,
            EaseType.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            EaseType.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Square(t - 1f),
            EaseType.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Square(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f,
            EaseType.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            EaseType.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            EaseType.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f,
            EaseType.InBounce => 1f - OutBounce(1f - t),
            EaseType.OutBounce => OutBounce(t),
            EaseType.InOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - 2f * t)) / 2f
                : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    private static float Square(float x) => x * x;
    private static float Cube(float x) => x * x * x;

    private static float InPower(float t, int power) => Power(t, power);

    /// <summary>
    /// The In curve turned by half a turn: with power 2, t = 0.25 gives 1 - 0.75 * 0.75 = 0.4375.
    /// </summary>
    private static float OutPower(float t, int power) => 1f - Power(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5: with power 2, t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    private static float InOutPower(float t, int power) => t < 0.5f
        ? Power(2f * t, power) / 2f
        : 1f - Power(-2f * t + 2f, power) / 2f;

    // Repeated multiplication: exact for the small powers used and far cheaper than MathF.Pow.
    private static float Power(float x, int power)
    {
        var r = x;
        for (var i = 1; i < power; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first parabola reaches 1 at t = 1/d. Each later one starts and
        // ends at 1 and dips to its added constant: the second is lowest, 0.75, at t = 1.5/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) return n * Square(t - 1.5f / d) + 0.75f;
        if (t < 2.5f / d) return n * Square(t - 2.25f / d) + 0.9375f;
        return n * Square(t - 2.625f / d) + 0.984375f;
    }
}
