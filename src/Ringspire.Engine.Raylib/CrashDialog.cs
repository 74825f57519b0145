using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>What the crash notice says and how it goes away.</summary>
public sealed record CrashDialogOptions
{
    public required string Message { get; init; }

    /// <summary>A TrueType font for the text; the library's own font when it cannot be read.</summary>
    public string? FontFile { get; init; }

    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>Closes by itself after this long (scripted runs); null waits for the player.</summary>
    public double? CloseAfterSeconds { get; init; }

    /// <summary>Saves a PNG of the notice before it closes; null for none.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// A small window telling the player the game stopped and where the crash report is, in the
/// game's colours, closed with its button, Enter, Escape or the window's close button. It opens
/// a window of its own: the game's window may be gone or in any state after the failure.
/// </summary>
public static class CrashDialog
{
    private const int Width = 560;
    private const int Height = 300;
    private const int TextSize = 22;
    private const int SettleFrames = 10;
    private static readonly Color s_night = new(30, 18, 80, 255);
    private static readonly Color s_violet = new(106, 44, 140, 255);
    private static readonly Color s_cream = new(255, 246, 224, 255);
    private static readonly Color s_coral = new(244, 106, 85, 255);
    private static readonly Color s_coralLip = new(192, 67, 74, 255);

    public static void Show(CrashDialogOptions options)
    {
        // A connection of our own first: when the game's window goes and no client is left, an X
        // server may reset itself and refuse connections for a moment.
        using var connection = Connect(out var problem);
        // Whatever is left of the game's window goes next; two windows would confuse the player.
        if (RL.IsWindowReady()) RL.CloseWindow();
        if (problem is not null)
        {
            Logging.Log.Warning("crash notice: no display to show it on (" + problem + ")");
            return;
        }
        RL.SetConfigFlags(ConfigFlags.Msaa4xHint);
        RL.InitWindow(Width, Height, "Ringspire stopped");
        if (!RL.IsWindowReady())
        {
            Logging.Log.Warning("crash notice: its window could not be opened");
            return;
        }
        try
        {
            Window.WindowIcon.Set(options.IconFiles);
            RL.SetTargetFPS(30);
            RL.SetExitKey(KeyboardKey.Null);
            var body = "Sorry, Ringspire stopped on an unexpected error.\n\n" + Explain(options.Message);
            var font = LoadFont(options.FontFile, body, out var ownFont);
            var lines = Wrap(font, body, Width - 64);
            var button = new Rectangle(Width / 2f - 80, Height - 72, 160, 48);
            var shown = 0.0;
            // The first frames always show: a close request or key left over from the game's window
            // must not take the notice away before the player has seen it.
            for (var frame = 0; ; frame++)
            {
                var settled = frame >= SettleFrames;
                var over = RL.CheckCollisionPointRec(RL.GetMousePosition(), button);
                if (settled && (RL.WindowShouldClose() || RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter)
                    || RL.IsKeyPressed(KeyboardKey.Escape) || (over && RL.IsMouseButtonReleased(MouseButton.Left))))
                {
                    break;
                }
                RL.BeginDrawing();
                Draw(font, lines, button, over);
                if (frame == SettleFrames && options.ScreenshotPath is { } path)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = RL.LoadImageFromScreen();
                    if (!RL.ExportImage(image, path)) Logging.Log.Warning("crash notice: could not write " + path);
                    RL.UnloadImage(image);
                }
                RL.EndDrawing();
                shown += RL.GetFrameTime();
                if (settled && options.CloseAfterSeconds is { } limit && shown >= limit) break;
            }
            if (ownFont) RL.UnloadFont(font);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>Connects to the display, trying again for a moment while the server is busy or resetting.</summary>
    private static X11Probe? Connect(out string? problem)
    {
        for (var attempt = 0; ; attempt++)
        {
            var connection = DisplayCheck.Connect(out problem);
            if (problem is null || attempt >= 20) return connection;
            connection?.Dispose();
            Thread.Sleep(100);
        }
    }

    /// <summary>The reporter's line, turned from the terminal's wording into the player's.</summary>
    private static string Explain(string message)
    {
        const string marker = "a crash report is in ";
        var at = message.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? message : "A crash report was written to\n" + message[(at + marker.Length)..] + "\n\nPlease send it with your bug report.";
    }

    private static void Draw(Font font, List<string> lines, Rectangle button, bool over)
    {
        RL.DrawRectangleGradientV(0, 0, Width, Height, s_night, s_violet);
        var y = 32f;
        foreach (var line in lines)
        {
            RL.DrawTextEx(font, line, new Vector2(32, y), TextSize, 1, s_cream);
            y += TextSize + 6;
        }
        var lip = button;
        lip.Y += 4;
        RL.DrawRectangleRounded(lip, 0.5f, 12, s_coralLip);
        RL.DrawRectangleRounded(button, 0.5f, 12, over ? new Color(255, 130, 105, 255) : s_coral);
        var size = RL.MeasureTextEx(font, "OK", 26, 1);
        RL.DrawTextEx(font, "OK", new Vector2(button.X + (button.Width - size.X) / 2, button.Y + (button.Height - size.Y) / 2), 26, 1, s_cream);
    }

    private static Font LoadFont(string? file, string text, out bool own)
    {
        own = false;
        if (file is null || !File.Exists(file)) return RL.GetFontDefault();
        // Every character of the text (a data folder's path may be in any script), and the printable ASCII range.
        var points = new SortedSet<int>();
        for (var c = 32; c < 127; c++) points.Add(c);
        foreach (var rune in text.EnumerateRunes()) points.Add(rune.Value);
        var array = points.ToArray();
        var font = RL.LoadFontEx(file, TextSize * 2, array, array.Length);
        if (!RL.IsFontValid(font)) return RL.GetFontDefault();
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        own = true;
        return font;
    }

    /// <summary>The text broken into lines that fit <paramref name="width"/> (long paths break anywhere, at a slash if they can).</summary>
    private static List<string> Wrap(Font font, string text, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (RL.MeasureTextEx(font, candidate, TextSize, 1).X <= width)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0) lines.Add(line.ToString());
                line.Clear();
                var rest = word;
                while (RL.MeasureTextEx(font, rest, TextSize, 1).X > width)
                {
                    var cut = rest.Length - 1;
                    while (cut > 1 && RL.MeasureTextEx(font, rest[..cut], TextSize, 1).X > width) cut--;
                    var slash = rest.LastIndexOf('/', cut - 1);
                    if (slash > 0) cut = slash + 1;
                    lines.Add(rest[..cut]);
                    rest = rest[cut..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }
}
