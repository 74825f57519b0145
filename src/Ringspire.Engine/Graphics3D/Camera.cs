using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// A perspective view from its object along the object's forward axis. The first enabled camera
/// draws the 3D scene; the backdrop is a vertical gradient from <see cref="skyTop"/> to
/// <see cref="skyBottom"/>, and <see cref="fogColour"/> fades far objects toward the horizon.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 500f;
    public Colour skyTop = new(0.35f, 0.62f, 0.95f);
    public Colour skyBottom = new(0.78f, 0.9f, 1f);
    public Colour fogColour = new(0.78f, 0.9f, 1f);
    /// <summary>Distance from the camera where fog begins and where it is complete (0 and 0: no fog).</summary>
    public float fogStart = 60f;
    public float fogEnd = 220f;

    /// <summary>The camera that draws the scene: the first enabled one.</summary>
    public static Camera? Main => Runtime.CurrentOrNull?.Scene3D.MainCamera;

    /// <summary>World to view in the engine's convention (left-handed, +Z forward).</summary>
    public Matrix4x4 ViewMatrix()
    {
        var t = Transform;
        var world = Matrix4x4.CreateFromQuaternion(t.WorldRotation) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>The world point a window point (pixels, y down) looks at, at depth <paramref name="distance"/> along the view ray.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float width, float height, float distance)
    {
        var (origin, direction) = ScreenRay(screen, width, height);
        return origin + direction * distance;
    }

    /// <summary>The ray from the camera through a window point (pixels, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen, float width, float height)
    {
        var aspect = height > 0 ? width / height : 1f;
        var tan = MathF.Tan(fieldOfView * Rotation.Deg2Rad * 0.5f);
        var x = (screen.X / Math.Max(1f, width) * 2f - 1f) * tan * aspect;
        var y = (1f - screen.Y / Math.Max(1f, height) * 2f) * tan;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, dir);
    }

    /// <summary>Where a world point shows in the window (pixels, y down) and its depth; depth ≤ 0 is behind the camera.</summary>
    public (Vector2 Screen, float Depth) WorldToScreen(Vector3 world, float width, float height)
    {
        var local = Vector3.Transform(world, ViewMatrix());
        if (local.Z <= 1e-5f) return (Vector2.Zero, local.Z);
        var aspect = height > 0 ? width / height : 1f;
        var tan = MathF.Tan(fieldOfView * Rotation.Deg2Rad * 0.5f);
        var nx = local.X / (local.Z * tan * aspect);
        var ny = local.Y / (local.Z * tan);
        return (new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height), local.Z);
    }

    protected override void OnEnable() => Runtime.Scene3D.Add(this);

    protected override void OnDisable() => RuntimeOrNull?.Scene3D.Remove(this);
}
