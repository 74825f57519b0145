using System.Text;

namespace Ringspire.Engine.Prefs;

/// <summary>
/// Replaces a file all at once: the text goes to a temporary file beside it (readable by the user
/// only), is flushed to the disk, then renamed over the old one. A failure at any point (a full
/// disk) leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, string content) => Write(path, Encoding.UTF8.GetBytes(content));

    /// <summary>Replaces the file with <paramref name="content"/>, already encoded.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        // A new file every time: whatever was left under the temporary name (a link, say) is removed,
        // not opened, and the rename below replaces a link at the path itself, not what it points at.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteTemp(temp);
            throw;
        }
        catch (ArgumentOutOfRangeException e)
        {
            // What .NET makes of "file too large" (a file size limit): a failed write like any other.
            DeleteTemp(temp);
            throw new IOException($"could not write {path}: {e.Message}", e);
        }
    }

    // A half-written temporary file is worth nothing; the old file is untouched.
    private static void DeleteTemp(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
        {
        }
    }
}
