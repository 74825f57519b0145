namespace Ringspire.Engine.Tweens;

/// <summary>The concrete tween classes; each has its own pool.</summary>
internal enum TweenKind
{
    Transform,
    Rotate,
    Float,
    Fade,
    Colour,
    Delay,
    Sequence,
}

internal enum TweenState
{
    /// <summary>In a pool, waiting to be reused.</summary>
    Pooled,
    Running,

    /// <summary>Completed or killed; returned to its pool at the end of the next tick.</summary>
    Finished,
}
