using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// The placement calls on raylib's window. Window units are the desktop's coordinates that raylib
/// places windows and reports monitors in: pixels on Linux and Windows, points on macOS (where the
/// drawing surface has the scale's pixels per point).
/// </summary>
internal sealed class RaylibWindowPlatform : IWindowPlatform
{
    private readonly List<WindowRect> m_monitors = new();

    public WindowRect Placement
    {
        get
        {
            var p = RL.GetWindowPosition();
            var (w, h) = Size;
            return new WindowRect((int)MathF.Round(p.X), (int)MathF.Round(p.Y), w, h);
        }
    }

    /// <summary>The window's inside in window units.</summary>
    public static (int Width, int Height) Size =>
        OperatingSystem.IsMacOS() ? (RL.GetScreenWidth(), RL.GetScreenHeight()) : (RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>Window units per point of the desktop's scale: the scale where units are pixels, 1 where they are points.</summary>
    public static float SizingScale
    {
        get
        {
            if (OperatingSystem.IsMacOS()) return 1f;
            var dpi = RL.GetWindowScaleDPI();
            return MathF.Max(dpi.X, dpi.Y);
        }
    }

    public IReadOnlyList<WindowRect> Monitors()
    {
        m_monitors.Clear();
        var count = RL.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            var w = RL.GetMonitorWidth(i);
            var h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) m_monitors.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        return m_monitors;
    }

    public void SetBorderless(bool borderless)
    {
        if (borderless == RL.IsWindowState(ConfigFlags.UndecoratedWindow)) return;
        if (borderless) RL.SetWindowState(ConfigFlags.UndecoratedWindow);
        else RL.ClearWindowState(ConfigFlags.UndecoratedWindow);
    }

    public void Place(WindowRect placement)
    {
        RL.SetWindowSize(placement.Width, placement.Height);
        RL.SetWindowPosition(placement.X, placement.Y);
    }

    /// <summary>Surface pixels per point of the pointer's coordinates.</summary>
    public static Vector2 PixelsPerPoint => Letterbox.PixelsPerPoint(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight());
}
