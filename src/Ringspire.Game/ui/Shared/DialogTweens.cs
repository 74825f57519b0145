using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.UI.Shared;

/// <summary>The dialog frame's pop-in and pop-out, shared by both copies; decoration, so reduced motion shortens them.</summary>
internal static class DialogTweens
{
    public const float ClosedScale = 0.001f;
    public const float OvershootScale = 1.1f;

    /// <summary>0.001 → 1.1 in 0.2 s → 1 in 0.05 s, quadratic ease-out over the whole, after <paramref name="delay"/>.</summary>
    public static SequenceHandle Open(Transform frame, float delay, Action onComplete)
    {
        var sequence = Tween.Sequence()
            .Append(frame.TweenScale(OvershootScale, 0.2f).SetEase(EaseType.Linear))
            .Append(frame.TweenScale(1f, 0.05f).SetEase(EaseType.Linear))
            .SetEase(EaseType.OutQuad)
            .AsDecoration()
            .OnComplete(onComplete);
        if (delay > 0f) sequence.SetDelay(delay);
        return sequence;
    }

    /// <summary>→ 1.1 in 0.05 s → 0 in 0.2 s, quartic ease-in over the whole.</summary>
    public static SequenceHandle Close(Transform frame, Action onComplete) =>
        Tween.Sequence()
            .Append(frame.TweenScale(OvershootScale, 0.05f).SetEase(EaseType.Linear))
            .Append(frame.TweenScale(0f, 0.2f).SetEase(EaseType.Linear))
            .SetEase(EaseType.InQuart)
            .AsDecoration()
            .OnComplete(onComplete);
}
