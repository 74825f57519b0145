using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;

namespace Ringspire.DesktopHost;

/// <summary>
/// The analytics services of the desktop: each event call becomes one JSON line,
/// {"method":"Upload103Bridge","args":["fb_level_completed","","","",""]}, appended to analytics.jsonl.
/// The line is made on the caller's thread and queued; a background writer appends the queued lines
/// in order, each whole line in one write, so a slow disk never stalls a frame. <see cref="Flush"/>
/// (pause, quit) and <see cref="Dispose"/> wait until every queued line is on disk, but no longer
/// than the wait limit: a disk that does not answer gets a log line, and its lines stay queued for
/// the writer. Only one writer ever writes: the background one while it runs, then the callers
/// under the gate. A file that cannot be written costs the events of that attempt and a log line,
/// never the game.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string m_folder;
    private readonly TimeSpan m_waitLimit;
    private readonly object m_gate = new();
    private readonly Queue<(string Method, string Line)> m_queue = new();
    private readonly List<(string Method, string Line)> m_batch = new();
    private Thread? m_writer;
    private long m_queued;
    private long m_done;
    private bool m_stopping;
    // The background writer runs: it alone writes, and callers only queue.
    private bool m_writing;
    // The writer waits for lines: only then does a new line need to wake it. Lines that come while
    // it writes wait in the queue and go with its next batch.
    private bool m_writerIdle;
    // Whether the file's last line was looked at (once, before this log's first line).
    private bool m_endChecked;

    public AnalyticsLog(string dataFolder)
        : this(dataFolder, TimeSpan.FromSeconds(3))
    {
    }

    /// <param name="dataFolder">Where analytics.jsonl lives.</param>
    /// <param name="waitLimit">How long pause, quit and disposal wait for the disk before giving up.</param>
    public AnalyticsLog(string dataFolder, TimeSpan waitLimit)
    {
        m_folder = dataFolder;
        m_waitLimit = waitLimit;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>Runs on the writer before each open of the file (tests hold it there, as a disk that does not answer).</summary>
    internal Action? OpeningFile { get; init; }

    /// <summary>The line written for a call: its method and its arguments in order (ints as numbers).</summary>
    public static string Line(string method, object?[] args)
    {
        var list = new JsonArray();
        foreach (var a in args) list.Add(a is int i ? JsonValue.Create(i) : JsonValue.Create(a?.ToString() ?? string.Empty));
        return new JsonObject { ["method"] = method, ["args"] = list }.ToJsonString(s_compact);
    }

    /// <summary>Queues the event's line; the background writer appends it after those queued before.</summary>
    public void Append(string method, object?[] args)
    {
        var line = Line(method, args) + "\n";
        lock (m_gate)
        {
            m_queue.Enqueue((method, line));
            m_queued++;
            if (m_writing)
            {
                // Also while disposal waits for the writer: it takes this line after its batch.
                if (m_writerIdle) Monitor.PulseAll(m_gate);
                return;
            }
            if (m_stopping)
            {
                // The writer is gone: write at once, under the gate, so no two writes overlap.
                WriteQueued();
                return;
            }
            var writer = new Thread(RunWriter) { IsBackground = true, Name = "analytics writer" };
            try
            {
                writer.Start();
            }
            catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
            {
                // No thread to be had (the process is short of memory or descriptors): this call writes.
                Report(LogLevel.Warning, $"host: no analytics writer thread ({e.Message}); events are written as they come");
                m_stopping = true;
                WriteQueued();
                return;
            }
            m_writer = writer;
            m_writing = true;
        }
    }

    /// <summary>
    /// Waits until every line queued so far was written (or its write failed and was logged), or
    /// the wait limit passed; then the lines left stay queued and a log line says so.
    /// </summary>
    public void Flush()
    {
        lock (m_gate)
        {
            var target = m_queued;
            var deadline = Environment.TickCount64 + (long)m_waitLimit.TotalMilliseconds;
            while (m_done < target && m_writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    Report(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                        $"host: analytics flush gave up after {m_waitLimit.TotalSeconds:0.#} s; {target - m_done} lines wait for the disk"));
                    return;
                }
                Monitor.Wait(m_gate, (int)Math.Min(left, int.MaxValue));
            }
            // No writer (never started, or stopped): write what is left here.
            if (!m_writing) WriteQueued();
        }
    }

    /// <summary>
    /// Lets the writer write everything queued and stop (waiting at most the wait limit); later
    /// events are written at once.
    /// </summary>
    public void Dispose()
    {
        Thread? writer;
        lock (m_gate)
        {
            m_stopping = true;
            Monitor.PulseAll(m_gate);
            writer = m_writer;
        }
        if (writer is not null && !writer.Join(m_waitLimit))
        {
            // It keeps its lines, and those that still come, for when the disk answers.
            Report(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                $"host: analytics writer still waits for the disk after {m_waitLimit.TotalSeconds:0.#} s; its lines are written if it answers"));
            return;
        }
        lock (m_gate)
        {
            if (!m_writing) WriteQueued();
        }
    }

    private void RunWriter()
    {
        while (true)
        {
            lock (m_gate)
            {
                while (m_queue.Count == 0 && !m_stopping)
                {
                    m_writerIdle = true;
                    Monitor.Wait(m_gate);
                    m_writerIdle = false;
                }
                if (m_queue.Count == 0)
                {
                    // From here on the callers write, under the gate.
                    m_writing = false;
                    Monitor.PulseAll(m_gate);
                    return;
                }
                while (m_queue.Count > 0) m_batch.Add(m_queue.Dequeue());
            }
            WriteBatch(m_batch);
            lock (m_gate)
            {
                m_done += m_batch.Count;
                m_batch.Clear();
                Monitor.PulseAll(m_gate);
            }
        }
    }

    // Called with the gate held, when the writer thread is not running.
    private void WriteQueued()
    {
        if (m_queue.Count == 0) return;
        var batch = new List<(string Method, string Line)>(m_queue);
        m_queue.Clear();
        WriteBatch(batch);
        m_done += batch.Count;
        Monitor.PulseAll(m_gate);
    }

    // Never throws: on the writer thread an exception would end the process.
    private void WriteBatch(List<(string Method, string Line)> batch)
    {
        var written = 0;
        try
        {
            OpeningFile?.Invoke();
            DataFolder.Ensure(m_folder);
            // A link, FIFO or device in the file's place is removed, never written through.
            if (!DataFile.ClearNonFile(FilePath, out var problem)) throw new IOException($"{FilePath} {problem}");
            if (problem is not null) Report(LogLevel.Error, $"host: {FilePath} {problem}; removed, a plain file takes its place");
            // Not opened for appending: a line the disk took only part of is cut off again below.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.Read, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(FilePath, options);
            stream.Seek(0, SeekOrigin.End);
            if (!m_endChecked)
            {
                EndCutLine(stream);
                m_endChecked = true;
            }
            foreach (var (_, line) in batch)
            {
                // One write per whole line: an appending reader never sees half of one.
                WriteWhole(stream, System.Text.Encoding.UTF8.GetBytes(line));
                written++;
            }
        }
        catch (Exception e)
        {
            for (var i = written; i < batch.Count; i++) Report(LogLevel.Error, $"host: analytics event {batch[i].Method} lost: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Writes the bytes at the end; when the disk takes only part of them, that part is removed again.</summary>
    private static void WriteWhole(FileStream stream, byte[] bytes)
    {
        var before = stream.Length;
        try
        {
            stream.Write(bytes);
        }
        catch (Exception)
        {
            // Whatever the system called it (no space, file too large): take back what got through.
            try
            {
                stream.SetLength(before);
                stream.Seek(0, SeekOrigin.End);
            }
            catch (Exception e) when (e is IOException or ArgumentOutOfRangeException or UnauthorizedAccessException)
            {
                // The next start ends the cut line before it appends.
            }
            throw;
        }
    }

    /// <summary>A last line without its line break (cut by a full disk or a kill) is ended, so the next line starts on its own.</summary>
    private static void EndCutLine(FileStream stream)
    {
        if (stream.Length == 0) return;
        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.End);
        if (last != '\n') WriteWhole(stream, "\n"u8.ToArray());
    }

    // A log that fails must not take the writer (or the game) with it.
    private static void Report(LogLevel level, string message)
    {
        try
        {
            Log.Write(level, message);
        }
        catch (Exception)
        {
            // Nowhere left to tell it.
        }
    }
}
