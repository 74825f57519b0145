using Ringspire.Engine.Maths;

namespace Ringspire.Tests.Smoke;

/// <summary>An RGBA pixel as read from a PNG.</summary>
public readonly record struct Pixel(byte R, byte G, byte B, byte A = 255);

/// <summary>
/// Judges whether a screenshot shows a finished title screen: a real picture (many colours, no
/// single colour dominating) with the title's colour concentrated, centred, in the title's band.
/// </summary>
public static class ScreenshotInspector
{
    public const int MinimumDistinctColours = 500;
    public const double MaximumDominantShare = 0.6;

    /// <summary>How near a pixel must be to the title colour to count as title (RGB distance).</summary>
    public const double TitleColourTolerance = 40;

    /// <summary>Share of the title band that must be title-coloured.</summary>
    public const double MinimumTitleShare = 0.03;

    /// <summary>
    /// The game's 9:16 area of a window screenshot: all of a portrait picture, the centred band of a
    /// wide one (the bars either side are the window's, not the game's).
    /// </summary>
    public static Pixel[] GameArea(Pixel[] pixels, ref int width, int height)
    {
        if (height <= 0 || width <= height) return pixels;
        var areaWidth = (int)Math.Round(height * 9.0 / 16.0);
        var left = (width - areaWidth) / 2;
        var area = new Pixel[areaWidth * height];
        for (var y = 0; y < height; y++) Array.Copy(pixels, y * width + left, area, y * areaWidth, areaWidth);
        width = areaWidth;
        return area;
    }

    public static IReadOnlyList<SmokeCheck> Inspect(Pixel[] pixels, int width, int height, TitleSpec title)
    {
        var checks = new List<SmokeCheck>();
        var portrait = width > 0 && height > 0 && pixels.Length == width * height && height > width;
        checks.Add(new SmokeCheck("picture", portrait, $"{width}x{height}{(portrait ? " portrait" : " is not a portrait picture")}"));
        if (!portrait) return checks;

        checks.Add(NotBlank(pixels));
        checks.AddRange(TitleDrawn(pixels, width, height, title));
        return checks;
    }

    /// <summary>Many distinct colours and no colour covering most of the picture: something was drawn.</summary>
    public static SmokeCheck NotBlank(Pixel[] pixels)
    {
        var counts = new Dictionary<int, int>();
        foreach (var p in pixels)
        {
            var key = (p.R << 16) | (p.G << 8) | p.B;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var dominant = counts.Values.Max() / (double)pixels.Length;
        var passed = counts.Count >= MinimumDistinctColours && dominant <= MaximumDominantShare;
        return new SmokeCheck("not blank", passed, $"{counts.Count} distinct colours (at least {MinimumDistinctColours}), most common colour covers {dominant:P1} (at most {MaximumDominantShare:P0})");
    }

    private static IEnumerable<SmokeCheck> TitleDrawn(Pixel[] pixels, int width, int height, TitleSpec title)
    {
        var top = Math.Clamp((int)(title.CentreY - title.HalfHeight), 0, height - 1);
        var bottom = Math.Clamp((int)(title.CentreY + title.HalfHeight), top + 1, height);
        var band = Measure(pixels, width, top, bottom, title.Colour);
        // A band of the same height at the other end of the screen, away from the title.
        var rows = bottom - top;
        var controlTop = top > height / 2 ? 0 : height - rows;
        var control = Measure(pixels, width, controlTop, controlTop + rows, title.Colour);

        var drawn = band.Share >= MinimumTitleShare && band.Share > control.Share * 5;
        yield return new SmokeCheck("title drawn", drawn,
            $"{band.Share:P1} of rows {top}-{bottom} are the title colour #{title.Colour.ToHtmlRgba()[..6]} (at least {MinimumTitleShare:P0}), against {control.Share:P2} elsewhere");
        var offset = band.Count == 0 ? double.NaN : Math.Abs(band.MeanX - width / 2.0) / width;
        yield return new SmokeCheck("title centred", band.Count > 0 && offset <= 0.05,
            band.Count == 0 ? "no title-coloured pixels" : $"title pixels centre {offset:P1} of the width away from the middle (at most 5%)");
        if (title.Letters > 0)
        {
            // Letters stand apart as runs of columns holding title colour; a title that lost letters has fewer.
            var runs = ColumnRuns(pixels, width, top, bottom, title.Colour);
            yield return new SmokeCheck("title whole", runs >= title.Letters - 1,
                $"{runs} separate letter shapes in the title band, for {title.Letters} letters (at least {title.Letters - 1}: two may touch)");
        }
    }

    /// <summary>How many runs of neighbouring columns hold a few title-coloured pixels each.</summary>
    public static int ColumnRuns(Pixel[] pixels, int width, int top, int bottom, Colour colour)
    {
        double r = colour.R * 255, g = colour.G * 255, b = colour.B * 255;
        var minimum = Math.Max(2, (bottom - top) / 40);
        var runs = 0;
        var inRun = false;
        for (var x = 0; x < width; x++)
        {
            var count = 0;
            for (var y = top; y < bottom; y++)
            {
                var p = pixels[y * width + x];
                double dr = p.R - r, dg = p.G - g, db = p.B - b;
                if (dr * dr + dg * dg + db * db <= TitleColourTolerance * TitleColourTolerance) count++;
            }
            var lit = count >= minimum;
            if (lit && !inRun) runs++;
            inRun = lit;
        }
        return runs;
    }

    private static (double Share, int Count, double MeanX) Measure(Pixel[] pixels, int width, int top, int bottom, Colour colour)
    {
        double r = colour.R * 255, g = colour.G * 255, b = colour.B * 255;
        var count = 0;
        double sumX = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                double dr = p.R - r, dg = p.G - g, db = p.B - b;
                if (dr * dr + dg * dg + db * db > TitleColourTolerance * TitleColourTolerance) continue;
                count++;
                sumX += x;
            }
        }
        var total = Math.Max(1, (bottom - top) * width);
        return (count / (double)total, count, count == 0 ? 0 : sumX / count);
    }
}
