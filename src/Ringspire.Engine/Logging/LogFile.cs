using System.Globalization;
using System.Text;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Logging;

/// <summary>
/// The log a player can send: lines are queued by the caller (no disk work on a frame) and written
/// by a background thread to a file only the user can read, with secrets taken out
/// (<see cref="Redactor"/>). Past <see cref="Limit"/> bytes the file is moved aside to
/// <c>NAME.1</c> (replacing the older copy) and a new one is begun. It also keeps the last
/// <see cref="RecentCapacity"/> lines it was given, for a crash report.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "ringspire.log";
    public const long DefaultLimit = 1024 * 1024;
    public const int RecentCapacity = 50;

    /// <summary>Lines waiting beyond this are dropped (and counted) rather than let memory grow when the disk stalls.</summary>
    private const int MaxQueued = 10_000;

    private readonly string m_path;
    private readonly Queue<string> m_queue = new();
    private readonly object m_gate = new();
    private readonly string[] m_recent = new string[RecentCapacity];
    private readonly Thread m_writer;
    private int m_recentCount;
    private int m_recentNext;
    private long m_queued;
    private long m_written;
    private long m_dropped;
    private bool m_closing;
    private FileStream? m_stream;
    private long m_size;

    private LogFile(string path, long limit)
    {
        m_path = path;
        Limit = limit;
        m_writer = new Thread(WriteLoop) { IsBackground = true, Name = "log file" };
    }

    /// <summary>Opens (or continues) the log at <paramref name="path"/>; throws when the file cannot be made.</summary>
    public static LogFile Open(string path, long limit = DefaultLimit)
    {
        var log = new LogFile(path, limit);
        log.OpenStream();
        log.m_writer.Start();
        return log;
    }

    public string Path => m_path;

    /// <summary>The older copy kept after a rotation.</summary>
    public string OlderPath => m_path + ".1";

    public long Limit { get; }

    public LogRedactor Redactor { get; } = new();

    /// <summary>Queues one line, stamped with the time and level. Safe from any thread; never waits for the disk.</summary>
    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
        // The machine's time, not the run's: a bug report is read against the player's real day.
        Enqueue(Clock.MachineUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [" + tag + "] " + message, remember: true);
    }

    /// <summary>Queues a block of lines as they are (a crash report); not kept among the recent lines.</summary>
    public void WriteBlock(string text) => Enqueue(text.TrimEnd('\n'), remember: false);

    /// <summary>The last lines given to <see cref="Write"/>, oldest first, with secrets taken out.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        string[] copy;
        lock (m_gate)
        {
            copy = new string[m_recentCount];
            for (var i = 0; i < m_recentCount; i++) copy[i] = m_recent[(m_recentNext - m_recentCount + i + RecentCapacity) % RecentCapacity];
        }
        for (var i = 0; i < copy.Length; i++) copy[i] = Redactor.Apply(copy[i]);
        return copy;
    }

    /// <summary>Waits until everything queued so far is on the disk, or the time is up; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (m_gate)
        {
            var target = m_queued;
            while (m_written < target)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !m_writer.IsAlive) return false;
                Monitor.Wait(m_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_closing) return;
            m_closing = true;
            Monitor.PulseAll(m_gate);
        }
        m_writer.Join(TimeSpan.FromSeconds(5));
    }

    private void Enqueue(string line, bool remember)
    {
        lock (m_gate)
        {
            if (remember)
            {
                m_recent[m_recentNext] = line;
                m_recentNext = (m_recentNext + 1) % RecentCapacity;
                if (m_recentCount < RecentCapacity) m_recentCount++;
            }
            if (m_closing) return;
            if (m_queue.Count >= MaxQueued)
            {
                m_dropped++;
                return;
            }
            m_queue.Enqueue(line);
            m_queued++;
            Monitor.PulseAll(m_gate);
        }
    }

    private void WriteLoop()
    {
        var batch = new List<string>();
        while (true)
        {
            long dropped;
            bool closing;
            lock (m_gate)
            {
                while (m_queue.Count == 0 && !m_closing) Monitor.Wait(m_gate);
                while (m_queue.Count > 0) batch.Add(m_queue.Dequeue());
                dropped = m_dropped;
                m_dropped = 0;
                closing = m_closing;
            }
            if (dropped > 0) batch.Insert(0, $"[{dropped.ToString(CultureInfo.InvariantCulture)} log lines were dropped: the disk did not keep up]");
            foreach (var line in batch) Append(Redactor.Apply(line) + "\n");
            lock (m_gate)
            {
                m_written += batch.Count - (dropped > 0 ? 1 : 0);
                Monitor.PulseAll(m_gate);
            }
            batch.Clear();
            if (closing)
            {
                CloseStream();
                return;
            }
        }
    }

    private void Append(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            if (m_size > 0 && m_size + bytes.Length > Limit) Rotate();
            if (m_stream is null) return;
            m_stream.Write(bytes);
            m_size += bytes.Length;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // A full disk: the line is lost, the game goes on. Nothing to tell the player mid-game;
            // the next rotation or run tries again.
        }
    }

    /// <summary>
    /// What a write to a failing disk throws: a full disk or no permission, and "file too large"
    /// (a file size limit), which .NET reports as an argument out of range.
    /// </summary>
    private static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    // Runs on the writer thread, where an exception would end the process.
    private void CloseStream()
    {
        try
        {
            m_stream?.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // Unbuffered, the stream holds nothing to lose.
        }
        m_stream = null;
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(m_path, OlderPath, overwrite: true);
        OpenStream();
    }

    private void OpenStream()
    {
        // A link, FIFO or device in the log's place is removed, never written through (a FIFO would
        // hold the start until someone reads it; a link would make another file the log, and the user's only).
        if (!Prefs.DataFile.ClearNonFile(m_path, out var problem)) throw new IOException($"{m_path} {problem}");
        if (problem is not null) Enqueue($"[{m_path} {problem}; removed, a plain file takes its place]", remember: false);
        // Unbuffered: each line is one write, so a write the disk refuses leaves nothing behind to fail again.
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete, BufferSize = 0 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        m_stream = new FileStream(m_path, options);
        // A file left from before (or copied in) keeps its mode on open; the log is the user's only.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        m_size = m_stream.Length;
    }
}
