using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size.</summary>
    Sliced,

    /// <summary>Only a part, set by <see cref="Image.FillAmount"/>, is shown.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Shows a sprite (or a plain colour without one). Fill origins: horizontal 0 left, 1 right;
/// vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    [StoredField] private Sprite? sprite;
    [StoredField] private ImageType imageType;
    [StoredField] private bool preserveAspect;
    [StoredField] private bool fillCenter = true;
    [StoredField] private FillMethod fillMethod = FillMethod.Radial360;
    [StoredField] private int fillOrigin;
    [StoredField] private float fillAmount = 1f;
    [StoredField] private bool fillClockwise = true;
    [StoredField] private bool mirrorInRightToLeft;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Compared by reference, so assigning the same sprite object again triggers no
            // rebuild.
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            // A new sprite can change the preferred size, the UVs and the texture, so all three
            // kinds of dirt are needed.
            SetAllDirty();
        }
    }

    public ImageType Type { get => imageType; set => Set(ref imageType, value); }

    /// <summary>Drawn mirrored in right-to-left layouts: arrows and other pictures that point along the reading direction.</summary>
    public bool MirrorInRightToLeft { get => mirrorInRightToLeft; set => Set(ref mirrorInRightToLeft, value); }

    /// <summary>A horizontal fill grows from the reading side, and a picture marked as pointing turns with the layout.</summary>
    public override bool MirrorsInRightToLeft => mirrorInRightToLeft || (imageType == ImageType.Filled && fillMethod == FillMethod.Horizontal);
    public bool PreserveAspect { get => preserveAspect; set => Set(ref preserveAspect, value); }
    public bool FillCenter { get => fillCenter; set => Set(ref fillCenter, value); }
    public FillMethod FillMethod { get => fillMethod; set => Set(ref fillMethod, value); }
    public int FillOrigin { get => fillOrigin; set => Set(ref fillOrigin, value); }
    public bool FillClockwise { get => fillClockwise; set => Set(ref fillClockwise, value); }

    /// <summary>The shown fraction for filled images, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        // Clamped before the comparison in Set, so assigning 1.5 to an image already at 1 does
        // nothing.
        set => Set(ref fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public bool HasBorder => sprite is not null && sprite.Border != Vector4.Zero;

    public override UITexture? MainTexture => sprite is null ? null : UITexture.ForAtlas(sprite.Atlas);

    /// <summary>Sizes the rectangle to the sprite's pixel size (the anchors collapse onto the lower-left one).</summary>
    public void SetNativeSize()
    {
        if (sprite is null || RectTransform is not { } rt) return;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.Width, sprite.Height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = Rect;
        var uv = sprite?.OuterUV ?? Vector4.Zero;
        var c = Color;
        switch (imageType)
        {
            // Without a border there is nothing to slice, so such an image falls through to the
            // default single quad.
            case ImageType.Sliced when HasBorder:
            {
                var s = sprite!;
                // Border pixels divided by the atlas size give UV units: a 16-pixel border in a
                // 512-wide atlas is 0.03125.
                var uvBorder = new Vector4(s.Border.X / s.Atlas.Width, s.Border.Y / s.Atlas.Height, s.Border.Z / s.Atlas.Width, s.Border.W / s.Atlas.Height);
                ImageMesh.Sliced(vh, r, uv, s.Border, uvBorder, c, fillCenter);
                break;
            }
            case ImageType.Filled:
            {
                // Fitted first, so the amount is a fraction of the fitted area: a square sprite in
                // a 200 by 100 rectangle, filled horizontally to 0.25, shows 25 units, not 50.
                r = AspectAdjusted(r);
                // The radial builder wraps the origin to 0–3, so 5 acts as 1; the linear one
                // starts from the far end only for exactly 1.
                if (fillMethod == FillMethod.Radial360) ImageMesh.FilledRadial360(vh, r, uv, c, fillOrigin, fillClockwise, fillAmount);
                else ImageMesh.FilledLinear(vh, r, uv, c, fillMethod == FillMethod.Horizontal, fillOrigin == 1, fillAmount);
                break;
            }
            default:
                ImageMesh.Simple(vh, AspectAdjusted(r), uv, c);
                break;
        }
    }

    // ---- layout ---------------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// The left and right borders together, the width below which slicing has to shrink the
    /// corners.
    /// </summary>
    public float MinWidth => imageType == ImageType.Sliced && sprite is not null ? sprite.Border.X + sprite.Border.Z : 0f;
    public float PreferredWidth => sprite?.Width ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => imageType == ImageType.Sliced && sprite is not null ? sprite.Border.Y + sprite.Border.W : 0f;
    public float PreferredHeight => sprite?.Height ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>With preserve-aspect, the largest rectangle of the sprite's shape inside <paramref name="r"/>, placed by the pivot.</summary>
    private UIRect AspectAdjusted(UIRect r)
    {
        // Zero or negative sizes return early, which keeps the divisions below away from zero.
        if (!preserveAspect || sprite is null || sprite.Width <= 0 || sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var spriteAspect = sprite.Width / sprite.Height;
        var rectAspect = r.Width / r.Height;
        var pivot = RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (rectAspect > spriteAspect)
        {
            // Too wide: keep the height and share the spare width by the pivot. A 2:1 sprite in
            // 300 by 100 becomes 200 wide, shifted right by 50 at pivot 0.5.
            var w = r.Height * spriteAspect;
            return new UIRect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        // Too tall or an exact match: keep the width; pivot 0 puts the result at the bottom, 1 at
        // the top.
        var h = r.Width / spriteAspect;
        return new UIRect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    /// <summary>
    /// Skips the rebuild when the value is unchanged, so setters can be called every frame cheaply.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
