using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tweens;

/// <summary>Starts value tweens, delays and sequences on the current runtime, and kills tweens.</summary>
public static class Tween
{
    /// <summary>Tweens a float from what <paramref name="getter"/> reads when it starts to <paramref name="to"/>.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float to, float duration) =>
        ValueTween<float>.Start(getter, setter, to, duration, "value");

    /// <summary>Tweens a colour from what <paramref name="getter"/> reads when it starts to <paramref name="to"/>.</summary>
    public static TweenHandle To(Func<Colour> getter, Action<Colour> setter, Colour to, float duration) =>
        ValueTween<Colour>.Start(getter, setter, to, duration, "colour");

    /// <summary>A tween that changes nothing and completes after <paramref name="seconds"/>.</summary>
    public static TweenHandle Delay(float seconds) => DelayTween.Start(seconds);

    /// <summary>An empty sequence; add to it in this frame.</summary>
    public static SequenceHandle Sequence() => SequenceTween.Start();

    /// <inheritdoc cref="TweenManager.Kill"/>
    public static int Kill(object target, bool complete = false) => TweenManager.Current?.Kill(target, complete) ?? 0;

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => TweenManager.Current?.KillAll(complete) ?? 0;
}
