namespace Ringspire.Engine.Raylib.Window;

/// <summary>Keeps a portrait window on screen: one taller than the monitor is shrunk, keeping its shape.</summary>
public static class WindowFit
{
    // Leaves room for panels and the title bar.
    private const float MonitorShare = 0.9f;

    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        var scale = MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }
}
