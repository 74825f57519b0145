using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// Ticks every running tween once a frame, after the after-every-frame callbacks. Each tween
/// advances by the frame's game time (or unscaled time) times its own time scale, applies its
/// values and fires its callbacks. Tweens made during the tick (in callbacks) wait for the next
/// frame, and killed ones only leave the list after the pass, so callbacks may start and kill
/// tweens freely. Finished tweens go back to a pool per kind, so steady play allocates nothing.
/// </summary>
public sealed class TweenManager
{
    private static readonly int s_kindCount = Enum.GetValues<TweenKind>().Length;

    private readonly Clock m_clock;
    private readonly MotionSettings m_motion;
    private readonly List<TweenCore> m_active = new();
    private readonly List<TweenCore> m_pending = new();
    private readonly Stack<TweenCore>[] m_pools;

    public TweenManager(Clock clock, MotionSettings? motion = null)
    {
        m_clock = clock;
        m_motion = motion ?? new MotionSettings();
        m_pools = new Stack<TweenCore>[s_kindCount];
        for (var i = 0; i < m_pools.Length; i++) m_pools[i] = new Stack<TweenCore>();
    }

    /// <summary>The motion preference decorative tweens follow.</summary>
    public MotionSettings Motion => m_motion;

    /// <summary>The ease of tweens that set none (sequences default to linear, so their children's eases show).</summary>
    public EaseType DefaultEase { get; set; } = EaseType.OutQuad;

    /// <summary>Top-level tweens and sequences that have neither completed nor been killed.</summary>
    public int ActiveCount => CountRunning(m_active) + CountRunning(m_pending);

    /// <summary>Finished tweens waiting in the pools to be reused.</summary>
    internal int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var pool in m_pools) n += pool.Count;
            return n;
        }
    }

    /// <summary>
    /// Kills every tween whose target (set with SetTarget), transform, fadeable, or the object its
    /// value setter belongs to, is <paramref name="target"/>, or whose transform or component belongs
    /// to that scene object, including sequences containing such a tween. With <paramref name="complete"/> they jump to
    /// their end and fire their completion first. Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null)
        {
            Log.Warning("Tween kill by target ignored: the target is null.");
            return 0;
        }
        return KillMatching(m_active, target, complete) + KillMatching(m_pending, target, complete);
    }

    /// <summary>Kills every running tween, completing each first when <paramref name="complete"/>.</summary>
    public int KillAll(bool complete = false) => KillMatching(m_active, null, complete) + KillMatching(m_pending, null, complete);

    internal static TweenManager? ForNewTween(object? subject, string what)
    {
        if (subject is null)
        {
            Log.Warning($"Tween ({what}) not started: its target is null.");
            return null;
        }
        return ForNewTween();
    }

    internal static TweenManager? ForNewTween()
    {
        var manager = Runtime.CurrentOrNull?.Tweens;
        if (manager is null) Log.Error("Tween not started: no runtime is running.");
        return manager;
    }

    internal static TweenManager? Current => Runtime.CurrentOrNull?.Tweens;

    /// <summary>
    /// Fills every kind's pool up to <paramref name="perKind"/> finished tweens and makes room for
    /// <paramref name="running"/> at once: done while a level loads, so the first volleys of its play
    /// (a burst of hits each swelling and fading) take pooled tweens instead of making them.
    /// </summary>
    public void Reserve(int perKind, int running)
    {
        for (var kind = 0; kind < m_pools.Length; kind++)
        {
            var pool = m_pools[kind];
            while (pool.Count < perKind) pool.Push(Make((TweenKind)kind));
        }
        if (m_active.Capacity < running) m_active.Capacity = running;
        if (m_pending.Capacity < running) m_pending.Capacity = running;
    }

    private static TweenCore Make(TweenKind kind) => kind switch
    {
        TweenKind.Transform => new TransformTween(),
        TweenKind.Rotate => new RotateTween(),
        TweenKind.Float => new ValueTween<float>(),
        TweenKind.Fade => new FadeTween(),
        TweenKind.Colour => new ValueTween<Maths.Colour>(),
        TweenKind.Delay => new DelayTween(),
        TweenKind.Sequence => new SequenceTween(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no tween class of this kind"),
    };

    internal T Rent<T>(TweenKind kind, float seconds) where T : TweenCore, new()
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            Log.Warning($"Tween duration {seconds} is not a finite length of time; 0 is used.");
            seconds = 0;
        }
        var pool = m_pools[(int)kind];
        var tween = pool.Count > 0 ? (T)pool.Pop() : new T();
        tween.Begin(this, seconds, DefaultEase);
        m_pending.Add(tween);
        return tween;
    }

    internal void Return(TweenCore tween) => m_pools[(int)tween.Kind].Push(tween);

    internal void Tick()
    {
        Admit();
        var count = m_active.Count;
        for (var i = 0; i < count; i++)
        {
            var t = m_active[i];
            if (t.State != TweenState.Running || t.Parent is not null || t.Paused) continue;
            Advance(t);
        }
        Sweep();
    }

    private void Advance(TweenCore t)
    {
        try
        {
            if (!t.TargetsAlive())
            {
                // The object went away under the tween: stop without callbacks.
                t.MarkFinished();
                return;
            }
            t.HasTicked = true;
            var scale = t.TimeScale;
            if (t.Decoration && m_motion.Reduced)
            {
                if (t.IsInfinite)
                {
                    // Endless decoration (pulses, bobbing) rests at its start while motion is reduced.
                    t.Elapsed = 0;
                    t.SeekQuiet(0, timeForward: true);
                    return;
                }
                scale *= MotionSettings.ReducedSpeed;
            }
            var dt = t.Unscaled ? m_clock.UnscaledDeltaTime : m_clock.DeltaTime;
            t.Elapsed += (double)dt * scale;
            var local = t.IsInfinite ? t.Elapsed : Math.Min(t.Elapsed, t.EndTime);
            t.SeekForward(local, completing: false);
        }
        catch (Exception e)
        {
            Log.Error($"{t.Describe()} failed and was stopped: {e}");
            t.MarkFinished();
        }
    }

    /// <summary>Moves tweens made since the last tick into the running list.</summary>
    private void Admit()
    {
        if (m_pending.Count == 0) return;
        foreach (var t in m_pending)
        {
            if (t.Parent is not null || t.State == TweenState.Pooled) continue;
            if (t.State == TweenState.Finished) t.Recycle();
            else m_active.Add(t);
        }
        m_pending.Clear();
    }

    /// <summary>Drops finished and nested tweens from the running list, recycling the finished ones.</summary>
    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < m_active.Count; read++)
        {
            var t = m_active[read];
            if (t.Parent is null && t.State == TweenState.Running)
            {
                m_active[write++] = t;
                continue;
            }
            // Nested tweens belong to their sequence now; pooled ones were recycled with theirs.
            if (t.Parent is null && t.State == TweenState.Finished) t.Recycle();
        }
        m_active.RemoveRange(write, m_active.Count - write);
    }

    private static int KillMatching(List<TweenCore> list, object? target, bool complete)
    {
        var n = 0;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.State != TweenState.Running || t.Parent is not null) continue;
            if (target is not null && !t.Matches(target)) continue;
            if (complete) t.Complete();
            else t.MarkFinished();
            n++;
        }
        return n;
    }

    private static int CountRunning(List<TweenCore> list)
    {
        var n = 0;
        foreach (var t in list)
        {
            if (t.State == TweenState.Running && t.Parent is null) n++;
        }
        return n;
    }
}
