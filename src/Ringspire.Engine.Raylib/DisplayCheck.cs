namespace Ringspire.Engine.Raylib;

/// <summary>Whether a window can open, and why not when it cannot.</summary>
public readonly record struct DisplayDecision(bool CanOpenWindow, string? Problem)
{
    public static readonly DisplayDecision Open = new(true, null);

    public static DisplayDecision Closed(string problem) => new(false, problem);
}

/// <summary>
/// Whether a window can be opened at all. raylib's window start crashes the process when there is
/// no display, or when the display named answers nobody, so this is decided before raylib is
/// touched: from the environment, then by connecting to the X server once. The window library is
/// built for X11 here, so a Wayland session without an X server (no XWayland) has no window either.
/// </summary>
public static class DisplayCheck
{
    public static DisplayDecision Decide() => Decide(Environment.GetEnvironmentVariable, X11Probe.CanConnect);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="canConnectX">Whether the X display of that name answers.</param>
    public static DisplayDecision Decide(Func<string, string?> environment, Func<string, bool> canConnectX)
    {
        // Windows and macOS always have a desktop session when a user runs the game.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return DisplayDecision.Open;
        var display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(display))
        {
            return canConnectX(display)
                ? DisplayDecision.Open
                : DisplayDecision.Closed($"cannot connect to the X display \"{display.Trim()}\"");
        }
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return DisplayDecision.Closed("a Wayland session without an X display; the window needs X11 or XWayland");
        return DisplayDecision.Closed("DISPLAY and WAYLAND_DISPLAY are not set");
    }

    public static bool HasDisplay() => Decide().CanOpenWindow;

    /// <summary>
    /// Decides as <see cref="Decide()"/> does and keeps the probe's X connection open for the caller
    /// (null where no X connection is involved); <paramref name="problem"/> is null when a window can open.
    /// </summary>
    public static X11Probe? Connect(out string? problem)
    {
        X11Probe? connection = null;
        var decision = Decide(Environment.GetEnvironmentVariable, display =>
        {
            connection = X11Probe.Connect(display);
            return connection is not null;
        });
        problem = decision.Problem;
        return connection;
    }
}

/// <summary>The window library could not open its window although a display was there.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
