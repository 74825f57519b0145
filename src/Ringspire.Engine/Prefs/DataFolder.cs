namespace Ringspire.Engine.Prefs;

/// <summary>
/// The user's data folder of an application: $XDG_DATA_HOME/&lt;name&gt;, else ~/.local/share/&lt;name&gt;;
/// the executable names its folder.
/// </summary>
public static class DataFolder
{
    public static string Resolve(string appFolderName, string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, appFolderName);
    }

    private const UnixFileMode UserOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OthersBits = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Creates the folder (for the user only) when it is missing and returns it. An existing folder,
    /// and the plain files in it, lose any access others had: the player's data is nobody else's.
    /// A link in the folder is left alone: changing its mode would change whatever it points at.
    /// </summary>
    public static string Ensure(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return path;
        }
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path, UserOnlyFolder);
            return path;
        }
        Tighten(path);
        foreach (var file in Directory.EnumerateFiles(path))
        {
            if (DataFile.NotAFileProblem(file) is null) Tighten(file);
        }
        return path;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path)
    {
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersBits) != 0) File.SetUnixFileMode(path, mode & ~OthersBits);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"data folder: could not make {path} private: {e.Message}");
        }
    }
}
