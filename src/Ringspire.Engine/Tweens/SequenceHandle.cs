using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// A reference to a sequence: tweens and callbacks on one timeline. Build it (Append, Join,
/// Insert, intervals, callbacks) in the frame it is made; once it plays, additions are ignored
/// with a warning. Stale like <see cref="TweenHandle"/> once the sequence completes or is killed.
/// </summary>
public readonly record struct SequenceHandle
{
    private readonly TweenHandle m_handle;

    internal SequenceHandle(TweenHandle handle) => m_handle = handle;

    public static implicit operator TweenHandle(SequenceHandle sequence) => sequence.m_handle;

    public bool IsActive => m_handle.IsActive;
    public bool IsPlaying => m_handle.IsPlaying;

    /// <summary>Seconds of one pass of the timeline, delay excluded.</summary>
    public float Duration => m_handle.Duration;

    /// <summary>Adds a tween after everything so far.</summary>
    public SequenceHandle Append(TweenHandle tween)
    {
        if (Adopt(tween, nameof(Append)) is { } child) Building(nameof(Append))?.Append(child);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public SequenceHandle Join(TweenHandle tween)
    {
        if (Adopt(tween, nameof(Join)) is { } child) Building(nameof(Join))?.Join(child);
        return this;
    }

    /// <summary>Adds a tween that starts <paramref name="at"/> seconds into the timeline.</summary>
    public SequenceHandle Insert(float at, TweenHandle tween)
    {
        if (Adopt(tween, nameof(Insert)) is { } child) Building(nameof(Insert))?.Insert(at, child);
        return this;
    }

    public SequenceHandle AppendInterval(float seconds)
    {
        Building(nameof(AppendInterval))?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything so far later by <paramref name="seconds"/>.</summary>
    public SequenceHandle PrependInterval(float seconds)
    {
        Building(nameof(PrependInterval))?.PrependInterval(seconds);
        return this;
    }

    public SequenceHandle AppendCallback(Action callback)
    {
        if (callback is not null) Building(nameof(AppendCallback))?.AppendCallback(callback);
        return this;
    }

    public SequenceHandle InsertCallback(float at, Action callback)
    {
        if (callback is not null) Building(nameof(InsertCallback))?.InsertCallback(at, callback);
        return this;
    }

    /// <summary>Eases the whole timeline (its children keep their own eases inside it).</summary>
    public SequenceHandle SetEase(EaseType ease) => Wrap(m_handle.SetEase(ease));
    public SequenceHandle SetDelay(float seconds) => Wrap(m_handle.SetDelay(seconds));
    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart) => Wrap(m_handle.SetLoops(loops, type));
    public SequenceHandle SetTimeScale(float scale) => Wrap(m_handle.SetTimeScale(scale));
    public SequenceHandle SetUnscaled(bool unscaled = true) => Wrap(m_handle.SetUnscaled(unscaled));
    public SequenceHandle SetTarget(object? target) => Wrap(m_handle.SetTarget(target));
    public SequenceHandle AsDecoration() => Wrap(m_handle.AsDecoration());
    public SequenceHandle OnStart(Action? callback) => Wrap(m_handle.OnStart(callback));
    public SequenceHandle OnUpdate(Action? callback) => Wrap(m_handle.OnUpdate(callback));
    public SequenceHandle OnComplete(Action? callback) => Wrap(m_handle.OnComplete(callback));

    public void Kill(bool complete = false) => m_handle.Kill(complete);
    public void Complete() => m_handle.Complete();
    public void Pause() => m_handle.Pause();
    public void Play() => m_handle.Play();

    private SequenceHandle Wrap(TweenHandle _) => this;

    private SequenceTween? Building(string operation)
    {
        if (m_handle.Live is SequenceTween { CanBuild: true } s) return s;
        Log.Warning($"Sequence {operation} ignored: the sequence has started, is nested or has finished.");
        return null;
    }

    private static TweenCore? Adopt(TweenHandle tween, string operation)
    {
        var child = tween.Live;
        if (child is null) Log.Warning($"Sequence {operation} ignored: the tween has finished or was killed.");
        return child;
    }
}
