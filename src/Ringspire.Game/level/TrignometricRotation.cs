using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

/// <summary>
/// Swings an object back and forth on a sine of the time since the scene loaded, per axis, about
/// the angles it had on its first frame. Two objects with equal settings swing in step.
/// </summary>
public sealed class TrignometricRotation : Component
{
    /// <summary>Amplitude in degrees per axis.</summary>
    public Vector3 AngleLimit;

    /// <summary>Angular frequency per axis, in radians per second.</summary>
    public Vector3 RotationFrequency;

    /// <summary>The angles applied last.</summary>
    public Vector3 FinalRotation;

    /// <summary>The object's local angles on its first frame.</summary>
    public Vector3 StartRotation;

    protected override void OnStart() => StartRotation = Transform.LocalEulerAngles;

    protected override void OnUpdate()
    {
        var t = Runtime.Clock.TimeSinceSceneLoad;
        FinalRotation = new Vector3(
            StartRotation.X + AngleLimit.X * MathF.Sin(t * RotationFrequency.X),
            StartRotation.Y + AngleLimit.Y * MathF.Sin(t * RotationFrequency.Y),
            StartRotation.Z + AngleLimit.Z * MathF.Sin(t * RotationFrequency.Z));
        Transform.LocalEulerAngles = FinalRotation;
    }
}
