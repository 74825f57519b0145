using SkiaSharp;

namespace Ringspire.FontBaker.Bake;

/// <summary>
/// Writes atlas pages as PNG: every pixel white, coverage in alpha. White even where fully
/// transparent, so bilinear filtering at glyph edges never blends towards black.
/// </summary>
public static class AtlasWriter
{
    public static byte[] Encode(IEnumerable<RenderedGlyph> glyphs, int page, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i += 4) rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
        foreach (var g in glyphs)
        {
            if (g.IsBlank || g.Page != page) continue;
            for (var row = 0; row < g.Height; row++)
            {
                var dst = ((g.Y + row) * width + g.X) * 4 + 3;
                var src = row * g.Width;
                for (var col = 0; col < g.Width; col++) rgba[dst + col * 4] = g.Alpha[src + col];
            }
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
