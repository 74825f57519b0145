namespace Ringspire.Engine.Tweens;

/// <summary>Changes nothing: waits its seconds, then completes (a timer with tween callbacks and loops).</summary>
internal sealed class DelayTween : TweenCore
{
    internal override TweenKind Kind => TweenKind.Delay;

    internal static TweenHandle Start(float seconds)
    {
        var manager = TweenManager.ForNewTween();
        return manager is null ? default : new TweenHandle(manager.Rent<DelayTween>(TweenKind.Delay, seconds));
    }
}
