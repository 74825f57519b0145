namespace Ringspire;

/// <summary>The desktop-integration files shipped beside the executable (icons, desktop entry, install scripts).</summary>
internal static class DesktopFiles
{
    /// <summary>The icon sizes handed to the window; larger ones are for launchers and would only bloat the window's property.</summary>
    private static readonly int[] s_windowIconSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string IconFolder => Path.Combine(AppContext.BaseDirectory, "icons");

    /// <summary>The window icon's files, smallest first; those missing (a developer's partial build) are simply skipped by the window.</summary>
    public static IReadOnlyList<string> WindowIcons()
    {
        var files = new string[s_windowIconSizes.Length];
        for (var i = 0; i < files.Length; i++)
            files[i] = Path.Combine(IconFolder, "ringspire-" + s_windowIconSizes[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        return files;
    }
}
