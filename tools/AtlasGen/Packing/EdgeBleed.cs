/*
 * Spreads colour outward from visible pixels into transparent ones, one ring of pixels per pass.
 * The buffer is row-major with four bytes a pixel, is changed in place, and has its alpha bytes
 * only read. Transparent pixels further than the last ring keep the colour they had.
 */
namespace Ringspire.AtlasGen.Packing;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours (alpha stays 0),
/// so bilinear filtering at a sprite's soft edge blends towards its own colour, not black.
/// </summary>
public static class EdgeBleed
{
    public const int Passes = 4;

    public static void Apply(byte[] rgba, int width, int height)
    {
        var known = new bool[width * height];
        for (var i = 0; i < known.Length; i++) known[i] = rgba[i * 4 + 3] > 0;
        var next = new List<int>();
        for (var pass = 0; pass < Passes; pass++)
        {
            next.Clear();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var i = y * width + x;
                    if (known[i]) continue;
                    // Averages up to eight neighbours, diagonals included, with integer division:
                    // reds of 200 and 101 give 301 / 2 = 150.
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var yy = y + dy;
                        if (yy < 0 || yy >= height) continue;
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var xx = x + dx;
                            if (xx < 0 || xx >= width || (dx == 0 && dy == 0)) continue;
                            var j = yy * width + xx;
                            if (!known[j]) continue;
                            r += rgba[j * 4];
                            g += rgba[j * 4 + 1];
                            b += rgba[j * 4 + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    rgba[i * 4] = (byte)(r / n);
                    rgba[i * 4 + 1] = (byte)(g / n);
                    rgba[i * 4 + 2] = (byte)(b / n);
                    // Marking waits until the pass is over; otherwise a colour would run along the
                    // scan direction within one pass and the result would depend on scan order.
                    next.Add(i);
                }
            }
            // Nothing was filled, because the image is wholly visible or wholly transparent, or
            // the gaps are closed; later passes would find nothing either.
            if (next.Count == 0) break;
            foreach (var i in next) known[i] = true;
        }
    }
}
