using Common.GameCore;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Config;

/// <summary>
/// A runtime over a throw-away content folder holding the tables a test writes (stored scrambled,
/// as the game ships them), with every log line captured.
/// </summary>
public sealed class TableFixture : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly LogCapture m_log = new();

    private Runtime? m_runtime;

    public TableFixture()
    {
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Data"));
    }

    public string Root => m_folder.Path;

    /// <summary>The device clock the runtime sees.</summary>
    public DateTime Now { get; set; } = new(2026, 3, 7, 10, 0, 0);

    public Runtime Runtime => m_runtime ??= new Runtime(new RuntimeOptions { ContentRoot = Root, LocalNow = () => Now });

    public IReadOnlyList<string> Lines => m_log.Lines;

    /// <summary>Writes a table in its stored (scrambled) form.</summary>
    public TableFixture Table(string name, string plainJson)
    {
        WriteRaw(name, TableCipher.ToStored(plainJson));
        return this;
    }

    public void WriteRaw(string name, string storedText) =>
        File.WriteAllText(System.IO.Path.Combine(Root, "Data", name + ".json"), storedText);

    public bool Logged(string text) => m_log.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public int CountLogged(string text) => m_log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        m_log.Dispose();
        m_folder.Dispose();
    }
}

/// <summary>Captures every log line (the log switched on) until disposed.</summary>
public sealed class LogCapture : IDisposable, ILogSink
{
    private readonly ILogSink m_previousSink = Log.Sink;
    private readonly bool m_previousEnabled = Log.Enabled;

    public LogCapture()
    {
        Log.Sink = this;
        Log.Enabled = true;
    }

    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add(message);

    public void Dispose()
    {
        Log.Sink = m_previousSink;
        Log.Enabled = m_previousEnabled;
    }
}
