/*
 * Render measures a glyph's advance, takes its outline from the face, sizes a bitmap around it
 * with padding and copies the coverage into a tightly packed array. The returned glyph has no page
 * placement yet; the packer fills that in later.
 */
using SkiaSharp;

namespace Ringspire.FontBaker.Bake;

/// <summary>
/// Renders glyph outlines anti-aliased into coverage bitmaps. Outlines are filled unhinted at
/// whole-pixel origins, so the result depends only on the face file and the size.
/// </summary>
public static class GlyphRasteriser
{
    /// <summary>
    /// The face should hold the codepoint, as FaceChain.FaceFor ensures in FontBake; otherwise
    /// glyph 0 is rendered.
    /// </summary>
    public static RenderedGlyph Render(Face face, int faceIndex, int codepoint, int padding)
    {
        var glyph = face.GlyphOf(codepoint);
        Span<ushort> ids = [glyph];
        Span<float> widths = stackalloc float[1];
        face.Font.GetGlyphWidths(ids, widths, Span<SKRect>.Empty);
        var advance = widths[0];

        using var path = face.Font.GetGlyphPath(glyph);
        var bounds = path?.Bounds ?? SKRect.Empty;
        if (path is null || path.IsEmpty || bounds.Width <= 0 || bounds.Height <= 0)
        {
            // Spaces have no outline but still move the pen, so the advance is kept while the
            // empty size keeps them off the pages.
            return new RenderedGlyph
            {
                Codepoint = codepoint, FaceIndex = faceIndex, Advance = advance,
                Left = 0, Top = 0, Width = 0, Height = 0, Alpha = [],
            };
        }

        // Rounding outwards keeps partly covered edge pixels: bounds from 1.3 to 9.2 with padding
        // 4 give left 1 and width 10 - 1 + 8 = 17.
        var left = (int)MathF.Floor(bounds.Left);
        var top = (int)MathF.Floor(bounds.Top);
        var width = (int)MathF.Ceiling(bounds.Right) - left + 2 * padding;
        var height = (int)MathF.Ceiling(bounds.Bottom) - top + 2 * padding;

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            // Moves the outline's rounded top-left corner to (padding, padding) by a whole-pixel
            // shift.
            canvas.Translate(padding - left, padding - top);
            canvas.DrawPath(path, paint);
        }

        var alpha = new byte[width * height];
        var pixels = bitmap.GetPixelSpan();
        // Copied row by row because the bitmap's RowBytes may be larger than its width.
        for (var row = 0; row < height; row++)
        {
            pixels.Slice(row * bitmap.RowBytes, width).CopyTo(alpha.AsSpan(row * width, width));
        }

        return new RenderedGlyph
        {
            Codepoint = codepoint,
            FaceIndex = faceIndex,
            Advance = advance,
            Left = left - padding,
            // Skia's y grows downwards from the baseline; the baked metrics count up.
            Top = padding - top,
            Width = width,
            Height = height,
            Alpha = alpha,
        };
    }
}
