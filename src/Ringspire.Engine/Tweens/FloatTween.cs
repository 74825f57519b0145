namespace Ringspire.Engine.Tweens;

/// <summary>Drives any float through a getter (read once, at the start) and a setter.</summary>
internal sealed class FloatTween : TweenCore
{
    private Func<float>? m_getter;
    private Action<float>? m_setter;
    private float m_from;
    private float m_to;

    internal override TweenKind Kind => TweenKind.Float;

    internal static TweenHandle Start(Func<float>? getter, Action<float>? setter, float to, float seconds)
    {
        var manager = TweenManager.ForNewTween(getter is null || setter is null ? null : setter, "value");
        if (manager is null || getter is null || setter is null) return default;
        var t = manager.Rent<FloatTween>(TweenKind.Float, seconds);
        t.m_getter = getter;
        t.m_setter = setter;
        // A setter bound to a component stops with it.
        t.Subject = setter.Target;
        t.m_to = to;
        return new TweenHandle(t);
    }

    protected override void Capture() => m_from = m_getter!();

    protected override void Apply(float eased) => m_setter!(TweenMath.Lerp(m_from, m_to, eased));

    internal override void Recycle()
    {
        m_getter = null;
        m_setter = null;
        base.Recycle();
    }
}
