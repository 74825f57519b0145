/*
 * Drives the alpha of one IFadeable from the value it has at the first start to a given target,
 * with TweenCore supplying the timing.
 */
namespace Ringspire.Engine.Tweens;

/// <summary>Fades anything with an alpha.</summary>
internal sealed class FadeTween : TweenCore
{
    private IFadeable? m_fadeable;
    private float m_from;
    private float m_to;

    internal override TweenKind Kind => TweenKind.Fade;

    internal static TweenHandle Start(IFadeable? fadeable, float to, float seconds)
    {
        var manager = TweenManager.ForNewTween(fadeable, "fade");
        if (manager is null || fadeable is null) return default;
        var t = manager.Rent<FadeTween>(TweenKind.Fade, seconds);
        t.m_fadeable = fadeable;
        // As Subject, the fadeable is also what kill-by-target matches and the alive check looks
        // at.
        t.Subject = fadeable;
        t.m_to = to;
        return new TweenHandle(t);
    }

    protected override void Capture() => m_from = m_fadeable!.Alpha;

    protected override void Apply(float eased) => m_fadeable!.Alpha = TweenMath.Lerp(m_from, m_to, eased);

    internal override void Recycle()
    {
        // Cleared before the base call, because that call hands the tween back to its manager for
        // reuse.
        m_fadeable = null;
        base.Recycle();
    }
}
