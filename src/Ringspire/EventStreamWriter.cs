using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringspire;

/// <summary>
/// Writes the run's events as JSON lines, one compact object per line, flushed as written so a
/// reader sees each event at once and nothing is lost when the process ends abruptly.
/// </summary>
public sealed class EventStreamWriter : IDisposable
{
    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TextWriter m_writer;
    private readonly bool m_owned;

    public EventStreamWriter(TextWriter writer, bool owned)
    {
        m_writer = writer;
        m_owned = owned;
    }

    /// <summary>Opens the events file ("-" is standard output).</summary>
    public static EventStreamWriter Open(string path, TextWriter standardOutput)
    {
        if (path == "-") return new EventStreamWriter(standardOutput, owned: false);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        // What the game did is the player's business only.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        return new EventStreamWriter(new StreamWriter(stream, new UTF8Encoding(false)), owned: true);
    }

    public void Write(JsonObject e)
    {
        m_writer.Write(e.ToJsonString(s_compact));
        m_writer.Write('\n');
        m_writer.Flush();
    }

    public void Dispose()
    {
        if (m_owned) m_writer.Dispose();
        else m_writer.Flush();
    }
}
