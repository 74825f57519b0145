using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// Timing shared by every tween: delay, length of one loop, loops, ease, time scale and callbacks.
/// A tween is positioned by its local time (delay included). Played forward it fires its callbacks:
/// OnStart the first time it passes its delay (once per pass of its sequence when nested), OnUpdate
/// after every application of values, OnComplete when the last loop ends. Start values are read
/// once, when the tween first starts, so tweens chained in a sequence pick up where the previous
/// one left off.
/// </summary>
internal abstract class TweenCore
{
    internal TweenManager Manager = null!;
    internal int Version;
    internal TweenState State;
    internal SequenceTween? Parent;

    /// <summary>Advanced by the manager at least once; sequences can no longer be built after that.</summary>
    internal bool HasTicked;

    internal bool Paused;

    /// <summary>The object set by SetTarget: kill-by-target finds the tween by it, and a destroyed one stops it.</summary>
    internal object? Target;

    /// <summary>The object the tween writes to (a transform, a fadeable); matched and checked like <see cref="Target"/>.</summary>
    internal object? Subject;

    /// <summary>Seconds of one loop.</summary>
    internal double Length;

    internal float Delay;

    /// <summary>Number of loops, at least 1; negative loops forever.</summary>
    internal int Loops;

    internal LoopType LoopType;
    internal EaseType Easing;
    internal float TimeScale;
    internal bool Unscaled;

    /// <summary>Decoration only: shortened (or held still when endless) under reduced motion.</summary>
    internal bool Decoration;

    /// <summary>Local time advanced so far by the manager (top-level tweens only).</summary>
    internal double Elapsed;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    // A completion callback with a state object: a cached delegate and no closure per tween.
    internal Action<object, TweenHandle>? CompleteWithState;
    internal object? CompleteState;

    private bool m_captured;
    private bool m_passStarted;
    private bool m_completing;

    internal abstract TweenKind Kind { get; }

    internal bool IsInfinite => Loops < 0;

    /// <summary>Local time at which the last loop ends; endless tweens count one loop (where completing lands).</summary>
    internal double EndTime => Delay + Length * (IsInfinite ? 1 : Loops);

    /// <summary>True while this tween (or the sequence that owns it) has neither completed nor been killed.</summary>
    internal bool IsRunning => Parent is null ? State == TweenState.Running : Parent.IsRunning;

    /// <summary>True once start values were read: the tween has begun, or was completed.</summary>
    internal bool HasBegun => m_captured;

    internal TweenCore Root => Parent is null ? this : Parent.Root;

    internal void Begin(TweenManager manager, double length, EaseType ease)
    {
        Manager = manager;
        State = TweenState.Running;
        Length = length;
        Easing = ease;
        Loops = 1;
        LoopType = LoopType.Restart;
        TimeScale = 1f;
        Delay = 0f;
        Unscaled = false;
        Decoration = false;
        Paused = false;
        HasTicked = false;
        Elapsed = 0;
        m_captured = false;
        m_passStarted = false;
        m_completing = false;
    }

    /// <summary>Plays forward to <paramref name="local"/>, firing callbacks; true once the end is reached.</summary>
    internal bool SeekForward(double local, bool completing)
    {
        if (!completing && local < Delay) return false;
        if (!m_passStarted)
        {
            m_passStarted = true;
            CaptureOnce();
            Fire(StartCallback);
            if (!IsRunning) return true;
        }
        var atEnd = completing || (!IsInfinite && local >= EndTime);
        RenderAt(local, atEnd, completing, timeForward: true, fire: true);
        if (!IsRunning) return true;
        Fire(UpdateCallback);
        if (!IsRunning) return true;
        if (!atEnd) return false;
        if (Parent is null) MarkFinished();
        Fire(CompleteCallback);
        FireCompleteWithState();
        return true;
    }

    /// <summary>Applies the values at <paramref name="local"/> without callbacks (rewinds and backward legs).</summary>
    internal void SeekQuiet(double local, bool timeForward)
    {
        CaptureOnce();
        RenderAt(local, atEnd: !IsInfinite && local >= EndTime, completing: false, timeForward, fire: false);
    }

    /// <summary>Forgets that this pass started, so a restarted sequence plays its children anew.</summary>
    internal virtual void ResetPass() => m_passStarted = false;

    /// <summary>Jumps to the end, firing the callbacks still due; a destroyed target ends it silently.</summary>
    internal void Complete()
    {
        if (State != TweenState.Running || m_completing) return;
        if (!TargetsAlive())
        {
            MarkFinished();
            return;
        }
        m_completing = true;
        try
        {
            SeekForward(EndTime, completing: true);
        }
        finally
        {
            m_completing = false;
        }
    }

    internal virtual void MarkFinished() => State = TweenState.Finished;

    internal virtual bool TargetsAlive() => IsAlive(Target) && IsAlive(Subject);

    internal virtual bool Matches(object target) => Match(Target, target) || Match(Subject, target);

    /// <summary>Clears references and returns the tween to its pool; the new version makes old handles stale.</summary>
    internal virtual void Recycle()
    {
        Version++;
        State = TweenState.Pooled;
        Parent = null;
        Target = null;
        Subject = null;
        StartCallback = null;
        UpdateCallback = null;
        CompleteCallback = null;
        CompleteWithState = null;
        CompleteState = null;
        Manager.Return(this);
    }

    /// <summary>Reads the start values.</summary>
    protected virtual void Capture()
    {
    }

    /// <summary>Writes the values at eased progress <paramref name="eased"/> (0 = start, 1 = target).</summary>
    protected virtual void Apply(float eased)
    {
    }

    /// <summary>Shows the pass <paramref name="loop"/> at <paramref name="progress"/> (0..1 of the pass's time).</summary>
    protected virtual void Render(long loop, double progress, bool forwardLeg, bool timeForward, bool fire)
    {
        var p = (float)(forwardLeg ? progress : 1 - progress);
        Apply(Ease.Evaluate(Easing, p));
    }

    private void FireCompleteWithState()
    {
        if (CompleteWithState is not { } callback || CompleteState is not { } state) return;
        try
        {
            callback(state, new TweenHandle(this));
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback on {Describe()} failed: {e}");
        }
    }

    protected void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback on {Describe()} failed: {e}");
        }
    }

    internal string Describe() => (Subject ?? Target) switch
    {
        null => Kind.ToString(),
        Transform t => $"{Kind} of \"{t.Name}\"",
        var other => $"{Kind} of {other}",
    };

    internal static bool IsAlive(object? obj) => obj switch
    {
        null => true,
        Transform t => t.SceneObject.IsAlive,
        EngineObject o => o.IsAlive,
        _ => true,
    };

    private static bool Match(object? own, object target) => own switch
    {
        null => false,
        _ when ReferenceEquals(own, target) => true,
        Transform t => ReferenceEquals(t.SceneObject, target),
        Component c => c.IsAttached && ReferenceEquals(c.SceneObject, target),
        _ => false,
    };

    private void CaptureOnce()
    {
        if (m_captured) return;
        m_captured = true;
        Capture();
    }

    private void RenderAt(double local, bool atEnd, bool completing, bool timeForward, bool fire)
    {
        var loops = IsInfinite ? (completing ? 1 : -1) : Loops;
        long loop;
        double progress;
        if (atEnd || Length <= 0)
        {
            loop = loops < 0 ? 0 : loops - 1;
            progress = 1;
        }
        else
        {
            var q = Math.Max(local - Delay, 0) / Length;
            loop = (long)Math.Floor(q);
            progress = q - loop;
            if (loops > 0 && loop >= loops)
            {
                loop = loops - 1;
                progress = 1;
            }
        }
        var forwardLeg = LoopType == LoopType.Restart || (loop & 1) == 0;
        Render(loop, progress, forwardLeg, timeForward, fire);
    }
}
