namespace Ringspire.Engine.Tweens;

public static class FadeableTweens
{
    /// <summary>Fades the alpha from its value when the tween starts to <paramref name="to"/>.</summary>
    public static TweenHandle TweenFade(this IFadeable fadeable, float to, float seconds) =>
        FadeTween.Start(fadeable, to, seconds);
}
