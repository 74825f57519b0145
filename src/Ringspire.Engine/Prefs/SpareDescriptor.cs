using Microsoft.Win32.SafeHandles;

namespace Ringspire.Engine.Prefs;

/// <summary>Writes one file (the store's atomic write).</summary>
public delegate void FileWrite(string path, ReadOnlySpan<byte> content);

/// <summary>
/// One file descriptor kept for the player's store. Under a low limit of open files something else
/// in the process (a texture, a log, the runtime loading code) may take the last free one, and the
/// store's atomic write needs one for its temporary file. A write that fails for want of a
/// descriptor gives this one up, is tried once more, and the descriptor is taken back.
/// </summary>
public sealed class SpareDescriptor : IDisposable
{
    // EMFILE (this process has too many open files) and ENFILE (the whole system has).
    private const int TooManyOpenFiles = 24;
    private const int TooManyOpenFilesInSystem = 23;

    private readonly Func<SafeFileHandle?> m_open;
    private readonly Lock m_gate = new();
    private SafeFileHandle? m_held;
    private bool m_disposed;

    /// <param name="open">Takes the descriptor to keep; null when it cannot be had.</param>
    public SpareDescriptor(Func<SafeFileHandle?> open)
    {
        m_open = open;
        m_held = open();
    }

    /// <summary>A descriptor on the null device (Unix); elsewhere nothing is kept.</summary>
    public static SpareDescriptor OnNullDevice() => new(static () =>
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    });

    /// <summary>Whether the descriptor is kept now.</summary>
    public bool IsHeld
    {
        get
        {
            lock (m_gate) return m_held is not null;
        }
    }

    /// <summary>Whether <paramref name="e"/> is a failure for want of a file descriptor.</summary>
    public static bool IsOutOfDescriptors(Exception e) =>
        e is IOException && (e.HResult is TooManyOpenFiles or TooManyOpenFilesInSystem || e.Message.Contains("Too many open files", StringComparison.Ordinal));

    /// <summary>
    /// Runs <paramref name="write"/>; when it fails for want of a descriptor and one is kept, that
    /// one is given up, the write runs once more, and a descriptor is taken again whatever happened.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> content, FileWrite write)
    {
        // Given up before and not to be had again then: another try, now that time has passed.
        TakeBack();
        try
        {
            write(path, content);
            return;
        }
        catch (IOException e) when (IsOutOfDescriptors(e) && GiveUp())
        {
        }
        try
        {
            write(path, content);
        }
        finally
        {
            TakeBack();
        }
    }

    private bool GiveUp()
    {
        lock (m_gate)
        {
            if (m_held is null) return false;
            m_held.Dispose();
            m_held = null;
            return true;
        }
    }

    private void TakeBack()
    {
        lock (m_gate)
        {
            if (m_disposed || m_held is not null) return;
            m_held = m_open();
        }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            m_disposed = true;
            m_held?.Dispose();
            m_held = null;
        }
    }
}
