/*
 * Draws one texture over the graphic's rectangle as a single quad. Changing the texture dirties
 * only the material, while changing the UV rectangle dirties only the vertices, since UVs are
 * baked into the mesh.
 */
using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>Shows a whole texture (not an atlas sprite); <see cref="UvRect"/> picks the part, measured from the top-left, in fractions.</summary>
public sealed class RawImage : Graphic
{
    [StoredField] private UITexture? texture;
    [StoredField] private UIRect uvRect = new(0f, 0f, 1f, 1f);

    public UITexture? Texture
    {
        get => texture;
        set
        {
            if (ReferenceEquals(texture, value)) return;
            texture = value;
            SetMaterialDirty();
        }
    }

    public UIRect UvRect
    {
        get => uvRect;
        set
        {
            if (uvRect == value) return;
            uvRect = value;
            SetVerticesDirty();
        }
    }

    public override UITexture? MainTexture => texture;

    public void SetNativeSize()
    {
        if (texture is null || RectTransform is not { } rt) return;
        // Anchors are brought together first so that SizeDelta alone sets the size. A 256-wide
        // texture with a UV width of 0.5 gives 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = Rect;
        // V is swapped because UvRect counts down from the top: the YMin edge takes uvRect.YMax.
        vh.AddRectQuad(r.XMin, r.YMin, r.XMax, r.YMax, new Vector2(uvRect.XMin, uvRect.YMax), new Vector2(uvRect.XMax, uvRect.YMin), Color);
    }
}
