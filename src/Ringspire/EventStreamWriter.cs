using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringspire;

/// <summary>
/// Writes the run's events as JSON lines, one compact object per line, flushed as written so a
/// reader sees each event at once and nothing is lost when the process ends abruptly. An output
/// that fails (a full disk, a closed pipe) is reported once and written no more; the run goes on.
/// </summary>
public sealed class EventStreamWriter : IDisposable
{
    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TextWriter m_writer;
    private readonly bool m_owned;
    private readonly string m_name;
    private readonly TextWriter? m_error;

    /// <param name="writer">Where the lines go.</param>
    /// <param name="owned">Whether the writer is closed with this one.</param>
    /// <param name="name">What the output is, for the line that says it failed.</param>
    /// <param name="error">Where that line goes; null says nothing.</param>
    public EventStreamWriter(TextWriter writer, bool owned, string name = "the events", TextWriter? error = null)
    {
        m_writer = writer;
        m_owned = owned;
        m_name = name;
        m_error = error;
    }

    /// <summary>Whether writing failed and events are no longer written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Opens the events file ("-" is standard output).</summary>
    public static EventStreamWriter Open(string path, TextWriter standardOutput, TextWriter? standardError = null)
    {
        if (path == "-") return new EventStreamWriter(standardOutput, owned: false, "standard output", standardError);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        // What the game did is the player's business only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        return new EventStreamWriter(new StreamWriter(stream, new UTF8Encoding(false)), owned: true, "the events file " + path, standardError);
    }

    public void Write(JsonObject e)
    {
        if (Failed) return;
        try
        {
            m_writer.Write(e.ToJsonString(s_compact));
            m_writer.Write('\n');
            m_writer.Flush();
        }
        catch (Exception failure) when (GuardedWriter.IsOutputFailure(failure))
        {
            Stop(failure);
        }
    }

    public void Dispose()
    {
        try
        {
            if (m_owned) m_writer.Dispose();
            else if (!Failed) m_writer.Flush();
        }
        catch (Exception failure) when (GuardedWriter.IsOutputFailure(failure))
        {
            // What the buffer still held is lost with the output.
            if (!Failed) Stop(failure);
        }
    }

    private void Stop(Exception failure)
    {
        Failed = true;
        m_error?.WriteLine($"ringspire: cannot write {m_name} ({failure.Message.TrimEnd('.')}); no more events are written to it; the run goes on.");
    }
}
