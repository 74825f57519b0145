using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// One object of a canvas tree as the UI system sees it, cached between structure changes:
/// what it carries (graphics, group, mask, layout parts) and what was computed for it last
/// (rectangle, world matrix, inherited alpha and flags, clip).
/// </summary>
internal sealed class UINode
{
    public readonly List<Graphic> Graphics = new();
    public SceneObject Object = null!;
    public Transform Transform = null!;
    public RectTransform? Rect;
    public int Parent;
    public int SubtreeEnd;
    public bool Active;
    public bool IsTreeRoot;

    public CanvasGroup? CanvasGroup;
    public RectMask? Mask;
    public DrawGroup? Group;
    public Canvas? DrawCanvas;

    public UIRect LocalRect;
    public Matrix4x4 World;

    // What the rectangle and the matrix were last computed from; equal stamps mean nothing to redo.
    // Each node's own stamps move when its rectangle or matrix changes, so children see it.
    public int RectStamp;
    public int WorldStamp;
    public int RectSeenPlacement;
    public int RectSeenParent;
    public int WorldSeenPlacement;
    public int WorldSeenParent;
    public bool RectKnown;
    public bool WorldKnown;
    public Matrix4x4 Inverse;
    public bool HasInverse;
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    /// <summary>Clip for this object's own graphics (window pixels, y down).</summary>
    public bool HasClip;
    public UIRect Clip;

    /// <summary>Clip handed to children: this object's mask applied on top of <see cref="Clip"/>.</summary>
    public bool ChildHasClip;
    public UIRect ChildClip;

    public void Reset()
    {
        Graphics.Clear();
        Object = null!;
        Transform = null!;
        Rect = null;
        Parent = -1;
        SubtreeEnd = 0;
        Active = false;
        IsTreeRoot = false;
        CanvasGroup = null;
        Mask = null;
        Group = null;
        DrawCanvas = null;
        LocalRect = default;
        World = Matrix4x4.Identity;
        RectStamp = 0;
        WorldStamp = 0;
        RectKnown = false;
        WorldKnown = false;
        Inverse = Matrix4x4.Identity;
        HasInverse = true;
        Alpha = 1f;
        Interactable = true;
        BlocksRaycasts = true;
        HasClip = false;
        Clip = default;
        ChildHasClip = false;
        ChildClip = default;
    }

    /// <summary>Maps a window point (pixels, y down) into this object's space, along the view direction.</summary>
    public bool TryScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!HasInverse) return false;
        var origin = Vector3.Transform(new Vector3(screen, 0f), Inverse);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, Inverse);
        if (MathF.Abs(dir.Z) < 1e-9f) return false;
        var p = origin - dir * (origin.Z / dir.Z);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The window-space bounding box of a rectangle in this object's space.</summary>
    public UIRect ScreenBounds(UIRect rect)
    {
        var a = Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0), World);
        var b = Vector3.Transform(new Vector3(rect.XMin, rect.YMax, 0), World);
        var c = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), World);
        var d = Vector3.Transform(new Vector3(rect.XMax, rect.YMin, 0), World);
        return UIRect.MinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
