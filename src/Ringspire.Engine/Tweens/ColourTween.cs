/*
 * Blends from the colour the getter returns in Capture to a fixed target, passing each result to
 * the setter in Apply. Start rents an instance from the manager and fills it in, and Recycle
 * clears the delegates.
 */
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tweens;

/// <summary>Drives a colour through a getter (read once, at the start) and a setter.</summary>
internal sealed class ColourTween : TweenCore
{
    private Func<Colour>? m_getter;
    private Action<Colour>? m_setter;
    private Colour m_from;
    private Colour m_to;

    internal override TweenKind Kind => TweenKind.Colour;

    internal static TweenHandle Start(Func<Colour>? getter, Action<Colour>? setter, Colour to, float seconds)
    {
        var manager = TweenManager.ForNewTween(getter is null || setter is null ? null : setter, "colour");
        // A missing getter or setter yields a default handle and rents no tween.
        if (manager is null || getter is null || setter is null) return default;
        var t = manager.Rent<ColourTween>(TweenKind.Colour, seconds);
        t.m_getter = getter;
        t.m_setter = setter;
        // The object the setter is bound to; null for a static method.
        t.Subject = setter.Target;
        t.m_to = to;
        return new TweenHandle(t);
    }

    protected override void Capture() => m_from = m_getter!();

    protected override void Apply(float eased) => m_setter!(TweenMath.Lerp(m_from, m_to, eased));

    internal override void Recycle()
    {
        // Dropped so that a recycled tween does not keep the delegates' objects alive.
        m_getter = null;
        m_setter = null;
        base.Recycle();
    }
}
