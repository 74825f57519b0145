using System.Globalization;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// Where the window opens: its size follows the desktop's scale (720 × 1280 points, so twice as
/// many pixels on a screen scaled 2×), shrunk to fit the monitor; a remembered placement is used
/// as it was unless it no longer fits, and a window whose top lies off every monitor (one that was
/// unplugged, say) is brought back onto the nearest one. Pure: the backend passes in what the
/// window library reports.
/// </summary>
public static class WindowSizing
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;
    public const int MinimumWidth = 270;
    public const int MinimumHeight = 480;
    public const float MaximumScale = 4f;

    // A window counts as on screen while this much of its top edge lies on one monitor: enough to grab it.
    private const int GrabWidth = 100;
    private const int GrabHeight = 40;

    /// <summary>The desktop's scale as a usable factor: 1 for unknown, non-finite or below 1, at most <see cref="MaximumScale"/>.</summary>
    public static float UsableScale(float scale) => float.IsFinite(scale) && scale > 1f ? MathF.Min(scale, MaximumScale) : 1f;

    /// <summary>The smallest window at this scale, in window units.</summary>
    public static (int Width, int Height) MinimumSize(float scale)
    {
        var s = UsableScale(scale);
        return ((int)MathF.Round(MinimumWidth * s), (int)MathF.Round(MinimumHeight * s));
    }

    /// <summary>The size a first window gets on <paramref name="monitor"/> at the desktop's <paramref name="scale"/>.</summary>
    public static (int Width, int Height) DefaultSize(WindowRect monitor, float scale)
    {
        var s = UsableScale(scale);
        return WindowFit.Fit((int)MathF.Round(DefaultWidth * s), (int)MathF.Round(DefaultHeight * s), monitor.Width, monitor.Height);
    }

    /// <summary>
    /// The placement to open with. <paramref name="monitors"/> lists the monitors, the primary first;
    /// <paramref name="requested"/> is a size the command line asks for (it wins over the remembered
    /// one and opens windowed, for this run). <paramref name="notes"/> receives one line per repair.
    /// </summary>
    public static WindowState Decide(IReadOnlyList<WindowRect> monitors, float scale, WindowState? remembered, (int Width, int Height)? requested, ICollection<string> notes)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new WindowRect(0, 0, 0, 0);
        var fullscreen = requested is null && remembered is { Fullscreen: true };
        if (remembered is null && requested is null)
        {
            var (w, h) = DefaultSize(primary, scale);
            return new WindowState(Centred(primary, w, h), false);
        }

        var size = requested ?? (remembered!.Value.Windowed.Width, remembered.Value.Windowed.Height);
        var min = MinimumSize(scale);
        if (size.Width < min.Width || size.Height < min.Height)
        {
            notes.Add(Text($"window: {size.Width}x{size.Height} is smaller than the smallest window ({min.Width}x{min.Height}); using that"));
            size = (Math.Max(size.Width, min.Width), Math.Max(size.Height, min.Height));
        }

        if (remembered is not { } r)
        {
            var fitted = FitTo(primary, size, notes);
            return new WindowState(Centred(primary, fitted.Width, fitted.Height), false);
        }

        var placed = new WindowRect(r.Windowed.X, r.Windowed.Y, size.Width, size.Height);
        if (monitors.Count == 0) return new WindowState(placed, fullscreen);
        var monitor = Best(monitors, placed);
        var fit = FitTo(monitor, size, notes);
        placed = placed with { Width = fit.Width, Height = fit.Height };
        if (!IsReachable(monitors, placed))
        {
            var back = Clamp(monitor, placed);
            notes.Add(Text($"window: the remembered position {placed.X},{placed.Y} lies off every monitor; moved to {back.X},{back.Y}"));
            placed = back;
        }
        return new WindowState(placed, fullscreen);
    }

    /// <summary>Whether enough of the window's top edge lies on one monitor for the player to grab it.</summary>
    public static bool IsReachable(IReadOnlyList<WindowRect> monitors, WindowRect window)
    {
        var strip = new WindowRect(window.X, window.Y, window.Width, Math.Min(window.Height, GrabHeight));
        for (var i = 0; i < monitors.Count; i++)
        {
            var overlap = monitors[i].Intersect(strip);
            if (overlap.Width >= Math.Min(GrabWidth, strip.Width) && overlap.Height >= strip.Height) return true;
        }
        return false;
    }

    /// <summary>The monitor a window belongs to: the one it overlaps most, else the one nearest its centre.</summary>
    public static WindowRect Best(IReadOnlyList<WindowRect> monitors, WindowRect window)
    {
        var best = monitors[0];
        long bestOverlap = -1;
        var bestDistance = double.MaxValue;
        var cx = window.X + window.Width / 2.0;
        var cy = window.Y + window.Height / 2.0;
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            var o = m.Intersect(window);
            long overlap = (long)o.Width * o.Height;
            var dx = Math.Max(0, Math.Max(m.X - cx, cx - m.Right));
            var dy = Math.Max(0, Math.Max(m.Y - cy, cy - m.Bottom));
            var distance = dx * dx + dy * dy;
            if (overlap > bestOverlap || (overlap == bestOverlap && overlap == 0 && distance < bestDistance))
            {
                best = m;
                bestOverlap = overlap;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static (int Width, int Height) FitTo(WindowRect monitor, (int Width, int Height) size, ICollection<string> notes)
    {
        var fitted = WindowFit.Fit(size.Width, size.Height, monitor.Width, monitor.Height);
        if (fitted != size) notes.Add(Text($"window: {size.Width}x{size.Height} does not fit the {monitor.Width}x{monitor.Height} monitor; using {fitted.Width}x{fitted.Height}"));
        return fitted;
    }

    private static WindowRect Centred(WindowRect monitor, int width, int height) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);

    private static WindowRect Clamp(WindowRect monitor, WindowRect window)
    {
        var x = window.Width >= monitor.Width ? monitor.X : Math.Clamp(window.X, monitor.X, monitor.Right - window.Width);
        var y = window.Height >= monitor.Height ? monitor.Y : Math.Clamp(window.Y, monitor.Y, monitor.Bottom - window.Height);
        return window with { X = x, Y = y };
    }

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
