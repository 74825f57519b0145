using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> window pixels, whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the window.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends (logarithmically) between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The canvas is at least the reference size on both axes: all of a reference layout stays visible.</summary>
    Expand,

    /// <summary>The canvas is at most the reference size on both axes.</summary>
    Shrink,
}

/// <summary>
/// The root of a drawn user-interface tree. A root canvas covers the window: its rectangle is the
/// window size in canvas units and its transform maps canvas units to window pixels. A nested
/// canvas draws inline with its parent unless <see cref="OverrideSorting"/> is set, in which case
/// it sorts on its own <see cref="SortingOrder"/> among all canvases (higher draws later, on top;
/// equal orders fall back to hierarchy order).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    [StoredField] private int sortingOrder;
    [StoredField] private bool overrideSorting;
    [StoredField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [StoredField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.Expand;
    [StoredField] private Vector2 referenceResolution = DefaultReferenceResolution;
    [StoredField] private float matchWidthOrHeight;
    [StoredField] private float scaleFactor = 1f;

    private float m_computedScale = 1f;

    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Nested canvases only: sort by own order instead of drawing inline with the parent.</summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            UISystem.Of(this)?.MarkStructureDirty();
        }
    }

    /// <summary>
    /// A root canvas whose tree stays left to right when the screens are mirrored for a language
    /// read from the right: for what the host draws in its own (English) words, such as its advert
    /// and banner. Not stored; set it before the canvas is first laid out.
    /// </summary>
    public bool KeepsLeftToRight { get; set; }

    public CanvasScaleMode ScaleMode { get => scaleMode; set => scaleMode = value; }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => screenMatchMode = value; }
    public Vector2 ReferenceResolution { get => referenceResolution; set => referenceResolution = value; }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => matchWidthOrHeight = value; }

    /// <summary>Window pixels per canvas unit (the root canvas's, for nested canvases). Settable for constant pixel size.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? m_computedScale : RootCanvas.ScaleFactor;
        set
        {
            scaleFactor = value;
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) m_computedScale = value;
        }
    }

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => FindFor(SceneObject.Transform.Parent) is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindFor(SceneObject.Transform.Parent); c is not null; c = FindFor(c.SceneObject.Transform.Parent)) root = c;
            return root;
        }
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 Size => (Transform as RectTransform)?.Rect.Size ?? Vector2.Zero;

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        var refW = referenceResolution.X > 0 ? referenceResolution.X : DefaultReferenceResolution.X;
        var refH = referenceResolution.Y > 0 ? referenceResolution.Y : DefaultReferenceResolution.Y;
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var wr = screenWidth / refW;
        var hr = screenHeight / refH;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2f, Lerp(MathF.Log2(wr), MathF.Log2(hr), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    /// <summary>The nearest enabled canvas on <paramref name="start"/> or above it.</summary>
    public static Canvas? FindFor(Transform? start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas && canvas.IsAlive && canvas.Enabled && t.SceneObject.ActiveInHierarchy) return canvas;
            }
        }
        return null;
    }

    internal void SetComputedScale(float scale) => m_computedScale = scale;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform)
            Log.ContentError($"canvas on \"{SceneObject.Name}\" needs a rect transform; it draws nothing");
        var ui = UISystem.Of(this);
        ui?.RegisterCanvas(this);
        // Children read their rectangles at once, so a root canvas takes the window size now.
        if (ui is not null && Transform is RectTransform rt && IsRootCanvas) ui.PlaceRootCanvas(this, rt);
    }

    protected override void OnStart() => UISystem.Of(this)?.EnsureEventSystem();

    protected override void OnDisable() => UISystem.Of(this)?.UnregisterCanvas(this);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
