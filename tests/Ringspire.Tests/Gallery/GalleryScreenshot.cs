using Ringspire.Tests.Smoke;

namespace Ringspire.Tests.Gallery;

/// <summary>
/// Judges a window screenshot of the widget gallery: a real picture, with the controls drawn where
/// the gallery lays them out, each in its palette colour. Regions are in reference canvas units
/// (1080 × 1920, y down) and follow the canvas's fit to the window.
/// </summary>
public static class GalleryScreenshot
{

    /// <summary>A rectangle of the reference layout that must be mostly (or partly) one colour.</summary>
    public sealed record Expectation(string Name, float X, float Y, float Width, float Height, Pixel Colour, double Tolerance, double MinimumShare, double MaximumShare = 1.0);

    public static readonly IReadOnlyList<Expectation> Expectations =
    [
        new("title drawn", 300, 40, 480, 80, new Pixel(0xFF, 0xF6, 0xE0), 40, 0.12, 0.7),
        new("primary button drawn", 60, 280, 196, 60, new Pixel(0xF8, 0x80, 0x5E), 60, 0.4),
        new("switch on drawn", 52, 730, 60, 70, new Pixel(0x34, 0xC4, 0x6E), 60, 0.3),
        new("dropdown list open", 800, 395, 200, 50, new Pixel(0xFF, 0xF9, 0xEF), 40, 0.7),
        new("typed text drawn", 600, 730, 300, 50, new Pixel(0x3A, 0x1F, 0x5C), 70, 0.03, 0.5),
        new("radial fill drawn", 482, 1470, 14, 50, new Pixel(0xFF, 0xD8, 0x6A), 70, 0.5),
    ];

    /// <summary>The check-gallery command: prints one line per check; exit code 1 when any failed.</summary>
    public static int Run(string png)
    {
        var pixels = PngFile.Read(png, out var width, out var height);
        var checks = pixels is null
            ? [new SmokeCheck("picture", false, $"{png} is missing or not a readable PNG")]
            : Inspect(pixels, width, height);
        foreach (var check in checks) Console.WriteLine(check.ToString().Replace("smoke:", "gallery:", StringComparison.Ordinal));
        return checks.All(c => c.Passed) ? 0 : 1;
    }

    public static IReadOnlyList<SmokeCheck> Inspect(Pixel[] pixels, int width, int height)
    {
        var portrait = width > 0 && height > width && pixels.Length == width * height;
        var checks = new List<SmokeCheck> { new("picture", portrait, $"{width}x{height}{(portrait ? " portrait" : " is not a portrait picture")}") };
        if (!portrait) return checks;
        checks.Add(ScreenshotInspector.NotBlank(pixels));
        // The canvas keeps the whole reference layout visible, centred (the "expand" fit).
        var scale = Math.Min(width / 1080.0, height / 1920.0);
        var left = (width - 1080 * scale) / 2;
        var top = (height - 1920 * scale) / 2;
        foreach (var e in Expectations)
        {
            var share = Share(pixels, width, height, (int)(left + e.X * scale), (int)(top + e.Y * scale),
                (int)Math.Ceiling(e.Width * scale), (int)Math.Ceiling(e.Height * scale), e.Colour, e.Tolerance);
            var passed = share >= e.MinimumShare && share <= e.MaximumShare;
            checks.Add(new SmokeCheck(e.Name, passed,
                $"{share:P1} of the region is near #{e.Colour.R:X2}{e.Colour.G:X2}{e.Colour.B:X2} (expected {e.MinimumShare:P0} to {e.MaximumShare:P0})"));
        }
        return checks;
    }

    private static double Share(Pixel[] pixels, int width, int height, int x0, int y0, int w, int h, Pixel colour, double tolerance)
    {
        var x1 = Math.Clamp(x0 + w, 0, width);
        var y1 = Math.Clamp(y0 + h, 0, height);
        x0 = Math.Clamp(x0, 0, width);
        y0 = Math.Clamp(y0, 0, height);
        var total = (x1 - x0) * (y1 - y0);
        if (total <= 0) return 0;
        var near = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = pixels[y * width + x];
                double dr = p.R - colour.R, dg = p.G - colour.G, db = p.B - colour.B;
                if (dr * dr + dg * dg + db * db <= tolerance * tolerance) near++;
            }
        }
        return near / (double)total;
    }
}
