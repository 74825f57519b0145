/*
 * Moves a float or colour from the value its getter returns to a given end value, passing each
 * blend to the setter. Start rents a pooled tween and fills it in. Capture has to run before
 * Apply, which blends from the value stored there.
 */
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// Drives any value of a kind it can interpolate (floats, colours) through a getter (read once,
/// at the start) and a setter. A setter bound to a component stops with it.
/// </summary>
internal sealed class ValueTween<T> : TweenCore where T : struct
{
    private static readonly Func<T, T, float, T> s_lerp = LerpFor();

    private Func<T>? m_getter;
    private Action<T>? m_setter;
    private T m_from;
    private T m_to;

    internal override TweenKind Kind => typeof(T) == typeof(Colour) ? TweenKind.Colour : TweenKind.Float;

    internal static TweenHandle Start(Func<T>? getter, Action<T>? setter, T to, float seconds, string what)
    {
        // A missing getter or setter is passed on as a null subject, so either one logs the
        // warning and yields a stale handle.
        var manager = TweenManager.ForNewTween(getter is null || setter is null ? null : setter, what);
        if (manager is null || getter is null || setter is null) return default;
        // Must agree with Kind: Return picks the pool by Kind, and Rent casts what it pops to this
        // type.
        var t = manager.Rent<ValueTween<T>>(typeof(T) == typeof(Colour) ? TweenKind.Colour : TweenKind.Float, seconds);
        t.m_getter = getter;
        t.m_setter = setter;
        // Null for a static method; for a lambda that captures locals it is the closure object,
        // not the component.
        t.Subject = setter.Target;
        t.m_to = to;
        return new TweenHandle(t);
    }

    protected override void Capture() => m_from = m_getter!();

    /// <summary>
    /// From 2 to 10 at eased 0.25, the setter gets 2 * 0.75 + 10 * 0.25 = 4.
    /// </summary>
    protected override void Apply(float eased) => m_setter!(s_lerp(m_from, m_to, eased));

    internal override void Recycle()
    {
        // Cleared so that a pooled tween does not keep the delegates' objects reachable.
        m_getter = null;
        m_setter = null;
        base.Recycle();
    }

    private static Func<T, T, float, T> LerpFor()
    {
        // The detour through object compiles for an open T and succeeds at run time because the
        // delegate types are then identical.
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)(Func<float, float, float, float>)TweenMath.Lerp;
        if (typeof(T) == typeof(Colour)) return (Func<T, T, float, T>)(object)(Func<Colour, Colour, float, Colour>)TweenMath.Lerp;
        throw new NotSupportedException($"no interpolation for {typeof(T).Name}");
    }
}
