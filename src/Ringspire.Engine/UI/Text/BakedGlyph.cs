using System.Numerics;

namespace Ringspire.Engine.UI;

/// <summary>
/// One glyph of a baked font. Metrics are pixels at the font's base size, measured from the pen
/// position on the baseline, y up: the bitmap's left edge is <see cref="Left"/> to the right of
/// the pen and its top edge <see cref="Top"/> above the baseline.
/// </summary>
public sealed class BakedGlyph
{
    public BakedGlyph(BakedFont font, int codepoint, float advance, float left, float top, float width, float height, int page, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        Font = font;
        Codepoint = codepoint;
        Advance = advance;
        Left = left;
        Top = top;
        Width = width;
        Height = height;
        Page = page;
        UvTopLeft = uvTopLeft;
        UvBottomRight = uvBottomRight;
    }

    /// <summary>The font whose atlas holds the glyph (a fallback font's glyph names that font).</summary>
    public BakedFont Font { get; }

    public int Codepoint { get; }
    public float Advance { get; }
    public float Left { get; }
    public float Top { get; }
    public float Width { get; }
    public float Height { get; }
    public int Page { get; }

    /// <summary>Texture coordinates of the bitmap's corners (u right, v down from the page's top).</summary>
    public Vector2 UvTopLeft { get; }

    public Vector2 UvBottomRight { get; }

    /// <summary>Blank glyphs (spaces) only advance the pen.</summary>
    public bool IsBlank => Width <= 0f || Height <= 0f;

    /// <summary>The atlas page texture this glyph is drawn from.</summary>
    public UITexture? Texture => Page < Font.Pages.Count ? Font.Pages[Page] : null;
}
