namespace Ringspire.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window start crashes the process when there is
/// no display, so this is decided from the environment before raylib is touched.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    public static bool HasDisplay(Func<string, string?> environment)
    {
        // Windows and macOS always have a desktop session when a user runs the game.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
