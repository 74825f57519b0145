using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// The matrices of a 3D frame, in System.Numerics' row-vector convention (v · M). World matrices
/// are built in the engine's frame; <see cref="ToWindow"/> carries one across the Z mirror into the
/// OpenGL frame, the only place the handedness changes (see <see cref="CoordinateConversion"/>).
/// </summary>
public static class SceneMatrices
{
    /// <summary>Scale, then rotation, then translation of one transform relative to its parent.</summary>
    public static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>Object to world in the engine's frame: the local matrices composed up the parent chain.</summary>
    public static Matrix4x4 World(Transform t)
    {
        var m = Local(t);
        for (var p = t.Parent; p is not null; p = p.Parent) m *= Local(p);
        return m;
    }

    /// <summary>An engine-frame transform expressed in the window's (mirrored) frame, for vertices already mirrored at upload.</summary>
    public static Matrix4x4 ToWindow(in Matrix4x4 engine) => CoordinateConversion.ToRaylib(engine);

    /// <summary>World to view in the window's frame: the engine camera's view mirrored, so the engine's +Z ahead becomes OpenGL's −Z ahead.</summary>
    public static Matrix4x4 View(Camera camera) => CoordinateConversion.ToRaylib(camera.ViewMatrix());

    /// <summary>An OpenGL perspective (right-handed view looking down −Z, depth to [−1, 1]).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(1e-4f, near);
        far = MathF.Max(near * 1.001f, far);
        var f = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * Rotation.Deg2Rad * 0.5f);
        var a = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The camera's projection for a window of the given size.</summary>
    public static Matrix4x4 Projection(Camera camera, int width, int height) =>
        Perspective(camera.fieldOfView, height > 0 ? (float)width / height : 1f, camera.nearClip, camera.farClip);

    /// <summary>
    /// A matrix in the layout raylib reads (its Matrix keeps the column-vector matrix row by row,
    /// which is the transpose of System.Numerics' row-vector matrix).
    /// </summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Distance ahead of the camera along its view axis (engine frame); negative behind it.</summary>
    public static float ViewDepth(in Matrix4x4 engineView, Vector3 worldPoint) => Vector3.Transform(worldPoint, engineView).Z;

    /// <summary>The world box around a local box under <paramref name="world"/>.</summary>
    public static (Vector3 Min, Vector3 Max) TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        // Each world axis extent is the sum of the absolute projections of the box's half axes.
        var ex = MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z;
        var ey = MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z;
        var ez = MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z;
        var e = new Vector3(ex, ey, ez);
        return (centre - e, centre + e);
    }
}
