using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Tweens;

/// <summary>Ticks every running tween once a frame, after the after-every-frame callbacks.</summary>
public sealed class TweenManager
{
    private readonly Clock m_clock;

    public TweenManager(Clock clock) => m_clock = clock;

    internal void Tick()
    {
        _ = m_clock;
    }
}
