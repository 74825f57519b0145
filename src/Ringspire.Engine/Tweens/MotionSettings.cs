namespace Ringspire.Engine.Tweens;

/// <summary>
/// The player's motion preference for one runtime. With <see cref="Reduced"/> on, tweens marked
/// as decoration (<see cref="TweenHandle.AsDecoration"/>) play <see cref="ReducedSpeed"/> times
/// faster, and decorative tweens that loop forever hold still at their start; other tweens —
/// the ones the play's timing depends on — are never touched. Effect code asks
/// <see cref="Decoration"/> for its own decorative lengths.
/// </summary>
public sealed class MotionSettings
{
    /// <summary>How much faster decoration plays with reduced motion.</summary>
    public const float ReducedSpeed = 4f;

    /// <summary>Reduced motion: no shaking or endless bobbing, short decorative animations.</summary>
    public bool Reduced { get; set; }

    /// <summary>The length a decorative animation of <paramref name="seconds"/> has now.</summary>
    public float Decoration(float seconds) => Reduced ? seconds / ReducedSpeed : seconds;
}
