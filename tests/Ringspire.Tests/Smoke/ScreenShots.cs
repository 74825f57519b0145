namespace Ringspire.Tests.Smoke;

/// <summary>
/// Judges window screenshots of the game's screens, most of them over the 3D level. Each kind
/// of screen names reference-layout regions (1080 × 1920, y down, following the canvas's centred fit)
/// and what must be seen there, by pixel class rather than exact colour, so a palette tweak does not
/// break CI while a missing scene, screen or effect does.
/// </summary>
public static class ScreenShots
{
    /// <summary>What a pixel must look like to count.</summary>
    public enum PixelClass
    {
        /// <summary>Clearly blue: the sky or the water.</summary>
        Blue,
        /// <summary>Anything that is not clearly blue: scene objects and UI drawn over the sky.</summary>
        NotBlue,
        /// <summary>Warm and bright: yellow and gold art (the current level's icon, coins, the settlement title).</summary>
        Gold,
        /// <summary>Near white: bright text.</summary>
        Bright,
        /// <summary>Dark: the dimmed backdrop behind a dialog.</summary>
        Dark,
        /// <summary>Clearly green: go buttons.</summary>
        Green,
        /// <summary>Warm yellow, pale or deep: gold art and the cream-gold of outlined titles.</summary>
        Yellow,
    }

    /// <summary>A region that must be (or must not be) mostly of one class.</summary>
    public sealed record Expectation(string Name, float X, float Y, float Width, float Height, PixelClass Class, double MinimumShare, double MaximumShare = 1.0);

    public static readonly IReadOnlyDictionary<string, IReadOnlyList<Expectation>> Kinds = new Dictionary<string, IReadOnlyList<Expectation>>
    {
        // The home screen over level 1: sky above, water at the sides, the risen tower in the middle, the level row.
        ["home"] =
        [
            // Between the tower and the rating button, under the HUD row where a boss level shows its badge.
            new("sky drawn", 720, 560, 120, 60, PixelClass.Blue, 0.8),
            new("water drawn", 0, 1100, 120, 200, PixelClass.Blue, 0.8),
            new("tower drawn", 470, 760, 140, 440, PixelClass.NotBlue, 0.7),
            new("current level icon drawn", 145, 240, 110, 110, PixelClass.Gold, 0.3),
            new("tap to play drawn", 240, 1340, 600, 90, PixelClass.Bright, 0.1),
        ],
        // Play: the in-game bar at the top, the scene under it, no home screen text.
        ["play"] =
        [
            new("sky drawn", 300, 520, 480, 120, PixelClass.Blue, 0.6),
            new("water drawn", 0, 1100, 120, 200, PixelClass.Blue, 0.8),
            new("progress bar drawn", 260, 230, 560, 40, PixelClass.Gold, 0.1),
            new("level play in the middle", 430, 760, 220, 600, PixelClass.NotBlue, 0.3),
            new("home screen gone", 240, 1340, 600, 90, PixelClass.Bright, 0.0, 0.05),
        ],
        // A tall level (24) in play: the HUD row (counter left, badge right) under the top bar, and across the
        // tower's column in that row nothing but sky, so neither the HUD nor the bar covers the tower.
        ["hud"] =
        [
            new("counter beside the tower", 90, 446, 190, 48, PixelClass.NotBlue, 0.9),
            new("tower's column clear under the bar", 420, 340, 240, 260, PixelClass.Blue, 0.97),
            // Level 24's blocks are white and light blue: the white ones are what shows.
            new("tower drawn below the HUD", 470, 700, 140, 500, PixelClass.NotBlue, 0.3),
        ],
        // The revival screen over the level: its title, the countdown ring and the green continue button.
        ["revival"] =
        [
            new("title drawn", 200, 290, 680, 120, PixelClass.Bright, 0.08),
            new("countdown ring drawn", 330, 640, 70, 360, PixelClass.Gold, 0.3),
            new("continue button drawn", 300, 1210, 480, 100, PixelClass.Green, 0.5),
        ],
        // A paying settlement: the gold "completed" title and the reward's banknote under it, the level dimmed.
        ["settlement"] =
        [
            new("completed title drawn", 270, 500, 540, 90, PixelClass.Yellow, 0.1),
            new("reward drawn", 460, 770, 150, 110, PixelClass.Green, 0.25),
            new("level dimmed behind", 300, 1300, 480, 200, PixelClass.Blue, 0.0, 0.1),
        ],
        // The withdrawal screen of a new player: the title in the top bar, the four cards all collecting (sky-blue).
        ["withdraw"] =
        [
            new("title drawn", 360, 60, 360, 90, PixelClass.Bright, 0.04),
            new("cards drawn", 900, 520, 100, 1150, PixelClass.Blue, 0.5),
            new("service row drawn", 60, 280, 960, 120, PixelClass.Bright, 0.3),
        ],
        // The home screen in a right-to-left language: the level row runs from the right, so the
        // current level's gold icon stands at the mirror of its left-to-right place.
        ["home-rtl"] =
        [
            // The home screen's sky spot, mirrored: the boss badge of the HUD row stands above it.
            new("sky drawn", 240, 560, 120, 60, PixelClass.Blue, 0.8),
            new("tower drawn", 470, 760, 140, 440, PixelClass.NotBlue, 0.7),
            new("current level icon on the right", 825, 240, 110, 110, PixelClass.Gold, 0.3),
            new("no current level icon on the left", 145, 240, 110, 110, PixelClass.Gold, 0.0, 0.05),
            new("tap to play drawn", 240, 1340, 600, 90, PixelClass.Bright, 0.06),
        ],
        // The withdrawal screen in a right-to-left language: each card's cream price box on its right end.
        ["withdraw-rtl"] =
        [
            new("title drawn", 360, 60, 360, 90, PixelClass.Bright, 0.02),
            new("cards drawn", 80, 520, 100, 1150, PixelClass.Blue, 0.5),
            new("price boxes on the right", 740, 600, 240, 80, PixelClass.Bright, 0.5),
            new("no price boxes on the left", 100, 600, 240, 80, PixelClass.Bright, 0.0, 0.1),
        ],
        // The settings dialog reached by keyboard: the cream panel, the green switches of sound and
        // vibration, and the yellow focus ring around the next-language arrow after five Tabs.
        ["settings"] =
        [
            new("panel drawn", 150, 1668, 780, 45, PixelClass.Bright, 0.8),
            new("sound switch drawn", 700, 250, 180, 60, PixelClass.Green, 0.5),
            new("vibration switch drawn", 700, 545, 180, 60, PixelClass.Green, 0.5),
            new("focus ring drawn", 790, 756, 100, 10, PixelClass.Gold, 0.5),
            new("no ring on the previous arrow", 200, 756, 100, 10, PixelClass.Gold, 0.0, 0.05),
        ],
        // The puzzle prizes: the title, the goods cards, the bubbles' green collect buttons and the wheel's gold rim on the dark screen.
        ["prizes"] =
        [
            new("title drawn", 360, 45, 360, 75, PixelClass.Bright, 0.05),
            new("goods cards drawn", 60, 260, 190, 170, PixelClass.Bright, 0.5),
            new("collect buttons drawn", 52, 858, 985, 45, PixelClass.Green, 0.4),
            new("wheel rim drawn", 240, 1350, 37, 150, PixelClass.Gold, 0.4),
            // Left of the wheel, on its dark panel.
            new("screen backdrop drawn", 38, 1050, 187, 90, PixelClass.Dark, 0.8),
        ],
    };

    /// <summary>The check-screen command: prints one line per check; exit code 1 when any failed.</summary>
    public static int Run(string png, string kind)
    {
        if (!Kinds.TryGetValue(kind, out var expectations))
        {
            Console.Error.WriteLine($"check-screen: no screen kind \"{kind}\" (known: {string.Join(", ", Kinds.Keys)})");
            return 2;
        }
        var pixels = PngFile.Read(png, out var width, out var height);
        var checks = pixels is null
            ? [new SmokeCheck("picture", false, $"{png} is missing or not a readable PNG")]
            : Inspect(pixels, width, height, expectations);
        foreach (var check in checks) Console.WriteLine(check.ToString().Replace("smoke:", $"screen {kind}:", StringComparison.Ordinal));
        return checks.All(c => c.Passed) ? 0 : 1;
    }

    public static IReadOnlyList<SmokeCheck> Inspect(Pixel[] pixels, int width, int height, IReadOnlyList<Expectation> expectations)
    {
        var portrait = width > 0 && height > width && pixels.Length == width * height;
        var checks = new List<SmokeCheck> { new("picture", portrait, $"{width}x{height}{(portrait ? " portrait" : " is not a portrait picture")}") };
        if (!portrait) return checks;
        checks.Add(ScreenshotInspector.NotBlank(pixels));
        foreach (var e in expectations)
        {
            var share = Share(pixels, width, height, e);
            var passed = share >= e.MinimumShare && share <= e.MaximumShare;
            checks.Add(new SmokeCheck(e.Name, passed, $"{share:P1} of the region is {e.Class} (expected {e.MinimumShare:P0} to {e.MaximumShare:P0})"));
        }
        return checks;
    }

    public static bool Is(Pixel p, PixelClass c) => c switch
    {
        PixelClass.Blue => p.B > 140 && p.B > p.R + 30 && p.B >= p.G - 10,
        PixelClass.NotBlue => !(p.B > 140 && p.B > p.R + 30 && p.B >= p.G - 10),
        PixelClass.Gold => p.R > 200 && p.G > 140 && p.B < 120,
        PixelClass.Bright => p.R > 215 && p.G > 200 && p.B > 190,
        PixelClass.Dark => p.R + p.G + p.B < 3 * 110,
        PixelClass.Green => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 20,
        PixelClass.Yellow => p.R > 200 && p.G > 140 && p.B < 160 && p.R - p.B > 80,
        _ => false,
    };

    /// <summary>The share of a reference-layout region's pixels in the expectation's class.</summary>
    public static double Share(Pixel[] pixels, int width, int height, Expectation e)
    {
        // The canvas keeps the whole reference layout visible, centred (the "expand" fit).
        var scale = Math.Min(width / 1080.0, height / 1920.0);
        var left = (width - 1080 * scale) / 2;
        var top = (height - 1920 * scale) / 2;
        var x0 = Math.Clamp((int)(left + e.X * scale), 0, width);
        var y0 = Math.Clamp((int)(top + e.Y * scale), 0, height);
        var x1 = Math.Clamp((int)Math.Ceiling(left + (e.X + e.Width) * scale), 0, width);
        var y1 = Math.Clamp((int)Math.Ceiling(top + (e.Y + e.Height) * scale), 0, height);
        long inClass = 0, total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                if (Is(pixels[y * width + x], e.Class)) inClass++;
            }
        }
        return total == 0 ? 0 : inClass / (double)total;
    }
}
