/*
 * Checks the easing curves behind tweens as pure functions from progress to eased value. Two tests
 * run over the whole enum for end points and clamping, a table pins single values, and two
 * symmetry tests tie the curve families together. The symmetry tests let a few table values vouch
 * for the rest: an Out curve follows from its In curve, and the second half of an InOut curve from
 * its first.
 */
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is held to the end-point and clamping
    /// rules without touching the tests.
    /// </summary>
    public static TheoryData<EaseType> AllEases() => new(Enum.GetValues<EaseType>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_exactly_at_1(EaseType ease)
    {
        // Compared without tolerance, so a tween starts and lands exactly on its values. Formulas
        // alone don't ensure this: 2^(10t - 10), which matches the InExpo value below, gives about
        // 0.001 at 0.
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Progress_outside_0_to_1_is_clamped(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
        // NaN must count as 0. It fails every ordered comparison and passes through Math.Clamp
        // unchanged, so a plain clamp would let it reach the animated value.
        Assert.Equal(0f, Ease.Evaluate(ease, float.NaN));
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Most InOut values are half the In value at double the progress: InOutQuad at 0.25 is
    /// InQuad(0.5) / 2 = 0.125. Back and Elastic don't follow this. Back and Elastic may also leave
    /// the range, as OutBack does with 1.0877, so results must not be clamped. OutBounce is sampled
    /// in two arcs: 0.2 lies in the first, where 7.5625 * 0.04 = 0.3025, and 0.5 in the second.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    [InlineData(EaseType.InSine, 0.5f, 0.29289322f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.70710677f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseType.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.InCirc, 0.5f, 0.13397460f)]
    [InlineData(EaseType.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(EaseType.InOutCirc, 0.25f, 0.06698730f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.InOutBack, 0.25f, -0.09968184f)]
    [InlineData(EaseType.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.OutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.OutBounce, 0.2f, 0.3025f)]
    [InlineData(EaseType.InOutBounce, 0.25f, 0.1171875f)]
    public void Curves_match_known_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(ease, t), 5);

    /// <summary>
    /// Turning an Out curve by half a turn must give its In curve. For Quad at t = 0.1,
    /// OutQuad(0.9) is 0.99 and 1 - 0.99 = 0.01, which is InQuad(0.1). Values agree to five decimal
    /// places.
    /// </summary>
    [Theory]
    [InlineData(EaseType.InSine, EaseType.OutSine)]
    [InlineData(EaseType.InQuad, EaseType.OutQuad)]
    [InlineData(EaseType.InCubic, EaseType.OutCubic)]
    [InlineData(EaseType.InQuart, EaseType.OutQuart)]
    [InlineData(EaseType.InQuint, EaseType.OutQuint)]
    [InlineData(EaseType.InExpo, EaseType.OutExpo)]
    [InlineData(EaseType.InCirc, EaseType.OutCirc)]
    [InlineData(EaseType.InBack, EaseType.OutBack)]
    [InlineData(EaseType.InElastic, EaseType.OutElastic)]
    [InlineData(EaseType.InBounce, EaseType.OutBounce)]
    public void Out_curves_mirror_their_in_curves(EaseType inEase, EaseType outEase)
    {
        foreach (var t in new[] { 0.1f, 0.35f, 0.6f, 0.9f })
            Assert.Equal(1f - Ease.Evaluate(outEase, 1f - t), Ease.Evaluate(inEase, t), 5);
    }

    [Theory]
    [InlineData(EaseType.InOutSine)]
    [InlineData(EaseType.InOutQuad)]
    [InlineData(EaseType.InOutCubic)]
    [InlineData(EaseType.InOutQuart)]
    [InlineData(EaseType.InOutQuint)]
    [InlineData(EaseType.InOutExpo)]
    [InlineData(EaseType.InOutCirc)]
    [InlineData(EaseType.InOutBack)]
    [InlineData(EaseType.InOutElastic)]
    [InlineData(EaseType.InOutBounce)]
    public void In_out_curves_are_point_symmetric_about_the_middle(EaseType ease)
    {
        // The middle is where the two halves join, so a mismatch between their formulas shows up
        // here as a jump.
        Assert.Equal(0.5f, Ease.Evaluate(ease, 0.5f), 5);
        // Progress t and 1 - t must add up to 1: InOutQuad gives 0.02 at 0.1 and 0.98 at 0.9.
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f })
            Assert.Equal(1f, Ease.Evaluate(ease, t) + Ease.Evaluate(ease, 1f - t), 5);
    }
}
