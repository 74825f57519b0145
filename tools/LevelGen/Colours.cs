/*
 * Converts between hex colour strings and channels from 0 to 1; the blending helpers parse,
 * calculate and format again through the same pair of methods.
 */
using System.Globalization;

namespace Ringspire.LevelGen;

public static class Colours
{
    /// <summary>
    /// Reads just the first six digits, so an alpha pair is dropped: "#FF000080" gives (1, 0, 0).
    /// Fewer than six digits throw.
    /// </summary>
    public static (double R, double G, double B) Parse(string hex)
    {
        var h = hex.TrimStart('#');
        return (int.Parse(h[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0,
            int.Parse(h[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0,
            int.Parse(h[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0);
    }

    public static string Hex(double r, double g, double b, double? a = null)
    {
        // Clamping keeps each channel at two digits: 1.2 becomes FF, not 132.
        static int B(double v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);
        var s = string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}");
        return a is null ? s : s + B(a.Value).ToString("X2", CultureInfo.InvariantCulture);
    }

    public static string Mix(string a, string b, double t)
    {
        var (r1, g1, b1) = Parse(a);
        var (r2, g2, b2) = Parse(b);
        return Hex(r1 + (r2 - r1) * t, g1 + (g2 - g1) * t, b1 + (b2 - b1) * t);
    }

    /// <summary>The colour scaled toward black (f &lt; 1) or white (f &gt; 1).</summary>
    public static string Shade(string hex, double f)
    {
        var (r, g, b) = Parse(hex);
        // Above 1 the excess is the share of white: 1.25 turns #000000 into #404040, and from 2
        // upward the result is white.
        return f <= 1 ? Hex(r * f, g * f, b * f) : Mix(hex, "#FFFFFF", Math.Min(1, f - 1));
    }

    public static string WithAlpha(string hex, double a)
    {
        var (r, g, b) = Parse(hex);
        return Hex(r, g, b, a);
    }
}
