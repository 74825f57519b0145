using System.Numerics;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// The engine works in a left-handed, Y-up frame (+Z into the screen); raylib's OpenGL frame is
/// right-handed (+Z out of the screen). Mirroring Z maps one onto the other; everything 3D crosses
/// this boundary here and nowhere else.
/// </summary>
public static class CoordinateConversion
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 enginePoint) => new(enginePoint.X, enginePoint.Y, -enginePoint.Z);

    public static Vector3 ToEngine(Vector3 raylibPoint) => new(raylibPoint.X, raylibPoint.Y, -raylibPoint.Z);

    /// <summary>
    /// The same rotation seen in the mirrored frame: the rotation axis is mirrored and, because a
    /// mirror flips handedness, the angle reverses, which leaves the Z part of the quaternion as is.
    /// </summary>
    public static Quaternion ToRaylib(Quaternion engineRotation) =>
        new(-engineRotation.X, -engineRotation.Y, engineRotation.Z, engineRotation.W);

    public static Quaternion ToEngine(Quaternion raylibRotation) => ToRaylib(raylibRotation);

    /// <summary>A whole transform (row-vector convention, as System.Numerics): mirror · M · mirror.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineTransform) => s_mirrorZ * engineTransform * s_mirrorZ;
}
