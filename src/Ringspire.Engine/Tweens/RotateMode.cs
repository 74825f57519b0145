namespace Ringspire.Engine.Tweens;

/// <summary>How a rotation tween travels to its Euler target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle travels its whole difference from the current angle, so a target beyond
    /// 360° makes full turns on the way (a wheel sent from 0 to 1140° turns three times and 60° more).
    /// </summary>
    WholeDifference,
}
