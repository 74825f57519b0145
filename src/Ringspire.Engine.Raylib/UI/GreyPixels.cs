namespace Ringspire.Engine.Raylib.UI;

/// <summary>
/// Pictures whose every pixel is a grey (red, green and blue alike, as in the font glyph pages:
/// white glyphs on clear) sample the same from a grey-and-alpha texture as from an RGBA one, at half
/// the memory; on a software rasteriser the texture lives in the process, so that is what it holds.
/// </summary>
public static class GreyPixels
{
    /// <summary>
    /// Writes the grey and the alpha of each pixel of <paramref name="rgba"/> (RGBA8) into
    /// <paramref name="greyAlpha"/> (two bytes a pixel); false, leaving the rest unwritten, at the
    /// first pixel that is not a grey.
    /// </summary>
    public static bool TryPack(ReadOnlySpan<byte> rgba, Span<byte> greyAlpha)
    {
        var pixels = rgba.Length / 4;
        if (greyAlpha.Length < pixels * 2) throw new ArgumentException("too little room for the packed pixels", nameof(greyAlpha));
        for (var i = 0; i < pixels; i++)
        {
            var r = rgba[4 * i];
            if (rgba[4 * i + 1] != r || rgba[4 * i + 2] != r) return false;
            greyAlpha[2 * i] = r;
            greyAlpha[2 * i + 1] = rgba[4 * i + 3];
        }
        return true;
    }
}
