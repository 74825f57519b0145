using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// A reference to one tween, returned by every tween-starting call; settings chain
/// (<c>t.TweenScale(1.1f, 0.2f).SetEase(EaseType.OutQuad).OnComplete(Done)</c>).
/// </summary>
/// <remarks>
/// Finished tweens are recycled, so a handle is stamped with the version the tween had when it
/// was made. Once that tween completes or is killed the handle goes stale: <see cref="IsActive"/>
/// is false, <see cref="Kill"/>, <see cref="Complete"/>, <see cref="Pause"/> and <see cref="Play"/>
/// do nothing, and settings are ignored with a warning, even after the pooled object has been
/// reused for another tween. Holding a handle is therefore always safe. The default handle is
/// stale from the start. Tweens placed in a sequence are driven by it: their timing and controls
/// are the sequence's.
/// </remarks>
public readonly record struct TweenHandle
{
    private readonly TweenCore? m_tween;
    private readonly int m_version;

    internal TweenHandle(TweenCore tween)
    {
        m_tween = tween;
        m_version = tween.Version;
    }

    /// <summary>The tween has neither completed nor been killed.</summary>
    public bool IsActive => Live is { } t && t.IsRunning;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { } t && t.IsRunning && !t.Root.Paused;

    /// <summary>Seconds of one loop, delay excluded (0 for a stale handle).</summary>
    public float Duration => Live is { } t ? (float)t.Length : 0f;

    /// <summary>The tween's own time scale.</summary>
    public float TimeScale => Live?.TimeScale ?? 0f;

    /// <summary>The tween, while this handle still refers to it.</summary>
    internal TweenCore? Live => m_tween is not null && m_tween.Version == m_version && m_tween.State == TweenState.Running ? m_tween : null;

    public TweenHandle SetEase(EaseType ease)
    {
        if (Editable(nameof(SetEase)) is not { } t) return this;
        // A range check: Enum.IsDefined re-reads type metadata after a full collection, which allocates.
        if ((uint)ease <= (uint)EaseType.InOutBounce) t.Easing = ease;
        else Log.Warning($"Unknown ease {(int)ease}; the tween keeps its ease.");
        return this;
    }

    /// <summary>Waits this many seconds before starting (OnStart fires after it).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Timing(nameof(SetDelay)) is not { } t) return this;
        if (seconds >= 0 && float.IsFinite(seconds)) t.Delay = seconds;
        else Log.Warning($"Tween delay {seconds} ignored.");
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever); 0 plays once.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Timing(nameof(SetLoops)) is not { } t) return this;
        t.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t.LoopType = type;
        return this;
    }

    /// <summary>Speeds the tween up or slows it down; may change while it runs (0 holds it still).</summary>
    public TweenHandle SetTimeScale(float scale)
    {
        if (Timing(nameof(SetTimeScale)) is not { } t) return this;
        if (scale >= 0 && float.IsFinite(scale)) t.TimeScale = scale;
        else Log.Warning($"Tween time scale {scale} ignored.");
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps moving while the game's time scale is 0.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Timing(nameof(SetUnscaled)) is { } t) t.Unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// Marks the tween as decoration: with the runtime's reduced motion on it plays
    /// <see cref="MotionSettings.ReducedSpeed"/> times faster (its delay too), and when it loops
    /// forever it holds still at its start. Never mark a tween whose timing the play relies on.
    /// </summary>
    public TweenHandle AsDecoration()
    {
        if (Timing(nameof(AsDecoration)) is { } t) t.Decoration = true;
        return this;
    }

    /// <summary>Links the tween to an object: killing by that target stops it, and so does that object's destruction.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Editable(nameof(SetTarget)) is { } t) t.Target = target;
        return this;
    }

    /// <summary>Called when the tween actually starts, after its delay.</summary>
    public TweenHandle OnStart(Action? callback)
    {
        if (Editable(nameof(OnStart)) is { } t) t.StartCallback = callback;
        return this;
    }

    /// <summary>Called every time the tween has applied new values.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        if (Editable(nameof(OnUpdate)) is { } t) t.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends, or on <see cref="Complete"/>; never when killed.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Editable(nameof(OnComplete)) is { } t)
        {
            t.CompleteCallback = callback;
            t.CompleteWithState = null;
            t.CompleteState = null;
        }
        return this;
    }

    /// <summary>
    /// Like <see cref="OnComplete(Action?)"/>, handing <paramref name="state"/> and this handle to the
    /// callback, so one cached delegate (a static lambda) serves every tween and none needs a
    /// closure. Replaces any completion callback set before.
    /// </summary>
    public TweenHandle OnComplete(Action<object, TweenHandle> callback, object state)
    {
        if (Editable(nameof(OnComplete)) is not { } t) return this;
        t.CompleteCallback = null;
        t.CompleteWithState = callback;
        t.CompleteState = state;
        return this;
    }

    /// <summary>Stops the tween where it is, without completion; with <paramref name="complete"/>, completes it instead.</summary>
    public void Kill(bool complete = false)
    {
        if (Control(nameof(Kill)) is not { } t) return;
        if (complete) t.Complete();
        else t.MarkFinished();
    }

    /// <summary>Jumps to the end values and fires what is still due, completion included.</summary>
    public void Complete() => Control(nameof(Complete))?.Complete();

    public void Pause()
    {
        if (Control(nameof(Pause)) is { } t) t.Paused = true;
    }

    public void Play()
    {
        if (Control(nameof(Play)) is { } t) t.Paused = false;
    }

    /// <summary>The live tween for a setting, or null with a warning.</summary>
    private TweenCore? Editable(string setting)
    {
        var t = Live;
        if (t is null) Log.Warning($"Tween {setting} ignored: the tween has finished or was killed.");
        return t;
    }

    /// <summary>The live tween for a timing setting; nested tweens take their timing from the sequence.</summary>
    private TweenCore? Timing(string setting)
    {
        var t = Editable(setting);
        if (t?.Parent is null) return t;
        Log.Warning($"Tween {setting} ignored: the tween is inside a sequence; set it before adding it.");
        return null;
    }

    /// <summary>The live top-level tween for a control; a stale handle is silently a no-op.</summary>
    private TweenCore? Control(string control)
    {
        var t = Live;
        if (t?.Parent is null) return t;
        Log.Warning($"Tween {control} ignored: the tween is inside a sequence; control the sequence.");
        return null;
    }
}
