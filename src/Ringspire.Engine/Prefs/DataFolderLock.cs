namespace Ringspire.Engine.Prefs;

/// <summary>
/// One game at a time on a data folder: an exclusive lock on a file in it, held for the whole run
/// and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream? m_stream;

    private DataFolderLock(FileStream? stream) => m_stream = stream;

    /// <summary>Whether this run holds the lock (false where the folder admits no lock file, e.g. read-only).</summary>
    public bool Held => m_stream is not null;

    /// <summary>The lock on <paramref name="dataFolder"/>, or null while another process (or run) holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A link in place of the lock file is not followed: opening it would create or lock its target.
        var path = Path.Combine(dataFolder, FileName);
        if (!DataFile.ClearNonFile(path, out var problem))
        {
            Logging.Log.Warning($"data folder: {path} {problem}; the folder is not locked");
            return new DataFolderLock(null);
        }
        if (problem is not null) Logging.Log.Warning($"data folder: {path} {problem}; a plain lock file takes its place");
        try
        {
            // FileShare.None takes an exclusive advisory lock on Unix (flock), which every open of another instance meets.
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock file takes no saves either; the store reports that.
            Logging.Log.Warning($"data folder: no lock file in {dataFolder}: {e.Message}");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => m_stream?.Dispose();
}
