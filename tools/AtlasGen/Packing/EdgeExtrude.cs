namespace Ringspire.AtlasGen.Packing;

/// <summary>
/// Copies a sprite's outermost pixels outward into the padding around it. A sprite stretched to
/// the window's edge is sampled half a texel past its border; without this the filter mixes in the
/// transparent padding there and the sprite's edge turns see-through.
/// </summary>
public static class EdgeExtrude
{
    /// <summary>Pixels copied on each side; at most half the padding so neighbours never meet.</summary>
    public const int Width = 2;

    public static void Apply(byte[] page, int pageWidth, int pageHeight, int x, int y, int w, int h)
    {
        for (var row = 0; row < h; row++)
        {
            var line = (y + row) * pageWidth;
            for (var d = 1; d <= Width; d++)
            {
                if (x - d >= 0) CopyPixel(page, line + x, line + x - d);
                if (x + w - 1 + d < pageWidth) CopyPixel(page, line + x + w - 1, line + x + w - 1 + d);
            }
        }
        // Rows above and below, including the corners just filled.
        var left = Math.Max(0, x - Width);
        var right = Math.Min(pageWidth - 1, x + w - 1 + Width);
        var bytes = (right - left + 1) * 4;
        for (var d = 1; d <= Width; d++)
        {
            if (y - d >= 0) Buffer.BlockCopy(page, (y * pageWidth + left) * 4, page, ((y - d) * pageWidth + left) * 4, bytes);
            if (y + h - 1 + d < pageHeight) Buffer.BlockCopy(page, ((y + h - 1) * pageWidth + left) * 4, page, ((y + h - 1 + d) * pageWidth + left) * 4, bytes);
        }
    }

    private static void CopyPixel(byte[] page, int from, int to) => Buffer.BlockCopy(page, from * 4, page, to * 4, 4);
}
