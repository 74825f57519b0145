using System.Text;

namespace Ringspire.Engine.Prefs;

/// <summary>What reading a data file found.</summary>
public enum DataFileState
{
    /// <summary>No such file.</summary>
    Missing,

    /// <summary>A plain file, read whole.</summary>
    Read,

    /// <summary>Something other than a plain file (a link, a FIFO, a device, a folder): not read.</summary>
    NotAFile,

    /// <summary>A plain file longer than the reader's limit: not read.</summary>
    TooLarge,
}

/// <summary>A data file's bytes, or why there are none; <see cref="Problem"/> is a phrase such as "is a symbolic link".</summary>
public readonly record struct DataFileContent(DataFileState State, byte[] Bytes, string Problem)
{
    public bool IsRead => State == DataFileState.Read;

    /// <summary>The bytes as text (UTF-8, a leading byte-order mark dropped).</summary>
    public string Text => Encoding.UTF8.GetString(WithoutBom(Bytes));

    private static ReadOnlySpan<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;
}

/// <summary>
/// Reads the files of the data folder. Only plain files are read, and only up to a limit: a link
/// (which could point anywhere, even at /dev/zero), a FIFO (whose reading waits for a writer that
/// never comes) or a device is not opened at all, and is reported as not a file. The file opened is
/// checked to be the one looked at, so a link put in its place meanwhile is not followed either.
/// Real read errors (no permission, an I/O error) are thrown as they are, for the caller to judge.
/// </summary>
public static class DataFile
{
    /// <summary>Reads <paramref name="path"/> whole when it is a plain file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static DataFileContent Read(string path, int maxBytes)
    {
        var status = FileStatus.OfPath(path);
        if (status is { Kind: FileKind.Missing }) return new DataFileContent(DataFileState.Missing, [], "does not exist");
        if (status is { } seen && seen.Kind != FileKind.RegularFile) return NotAFile(Describe(seen.Kind));
        if (status is null && WithoutStatus(path) is { } fallback) return fallback;

        Microsoft.Win32.SafeHandles.SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (FileNotFoundException)
        {
            return new DataFileContent(DataFileState.Missing, [], "does not exist");
        }
        catch (DirectoryNotFoundException)
        {
            return new DataFileContent(DataFileState.Missing, [], "does not exist");
        }
        using (handle)
        {
            if (status is { } before && FileStatus.OfHandle(handle) is { } opened
                && (opened.Kind != FileKind.RegularFile || opened.Device != before.Device || opened.Inode != before.Inode))
            {
                return NotAFile("was replaced while it was opened");
            }
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes) return TooLarge(maxBytes);
            // The file may still grow while it is read: never more than the limit, and one byte to tell.
            var buffer = new byte[Math.Min((long)maxBytes + 1, Math.Max(length, 4096))];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes) return TooLarge(maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
                }
                var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (read == 0) break;
                total += read;
            }
            if (total > maxBytes) return TooLarge(maxBytes);
            return new DataFileContent(DataFileState.Read, total == buffer.Length ? buffer : buffer[..total], string.Empty);
        }
    }

    /// <summary>Why <paramref name="path"/> is not a plain file ("is a symbolic link"), or null when it is one or does not exist.</summary>
    public static string? NotAFileProblem(string path)
    {
        if (FileStatus.OfPath(path) is { } status)
            return status.Kind is FileKind.Missing or FileKind.RegularFile ? null : Describe(status.Kind);
        return WithoutStatus(path)?.Problem;
    }

    /// <summary>
    /// Makes room for a new plain file at <paramref name="path"/>: a link, FIFO or device there is
    /// removed (the link itself, never what it points at) and <paramref name="problem"/> says what it was.
    /// </summary>
    public static bool ClearNonFile(string path, out string? problem)
    {
        problem = NotAFileProblem(path);
        if (problem is null) return true;
        try
        {
            if (Directory.Exists(path) && FileStatus.OfPath(path) is { Kind: FileKind.Directory }) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem += $" and could not be removed ({e.Message.TrimEnd('.')})";
            return false;
        }
    }

    /// <summary>What .NET alone can tell where the system's status is not to be had: links and folders.</summary>
    private static DataFileContent? WithoutStatus(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return NotAFile(Describe(FileKind.SymbolicLink));
        if (Directory.Exists(path)) return NotAFile(Describe(FileKind.Directory));
        return null;
    }

    private static DataFileContent NotAFile(string problem) => new(DataFileState.NotAFile, [], problem);

    private static DataFileContent TooLarge(int maxBytes) =>
        new(DataFileState.TooLarge, [], string.Create(System.Globalization.CultureInfo.InvariantCulture, $"is larger than {maxBytes} bytes"));

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.SymbolicLink => "is a symbolic link",
        FileKind.Directory => "is a folder",
        FileKind.Fifo => "is a FIFO",
        FileKind.CharacterDevice or FileKind.BlockDevice => "is a device",
        FileKind.Socket => "is a socket",
        _ => "is not a plain file",
    };
}
