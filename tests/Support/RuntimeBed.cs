using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Ringspire.Testing;

/// <summary>
/// The base of every test bed: a throw-away folder (content, data, preference files), the runtime
/// made over it, stepped by hand at 60 frames a second, and, when asked for, the run's log lines
/// and event stream. Hooks (host, faces, link openers, toasts) belong to the runtime, so a bed
/// sets them on its own run and never restores anything: the next test's runtime starts clean.
/// </summary>
public abstract class RuntimeBed : IDisposable
{
    public const double Step = 1.0 / 60.0;

    private readonly RecordingLogSink m_log = new();
    private readonly string m_root;
    private Runtime? m_runtime;

    protected RuntimeBed(string kind = "ringspire-tests")
    {
        m_root = Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));
    }

    /// <summary>The bed's own folder, made on first use and deleted with the bed.</summary>
    public string Root
    {
        get
        {
            Directory.CreateDirectory(m_root);
            return m_root;
        }
    }

    public Runtime Runtime => m_runtime ?? throw new InvalidOperationException("the bed's runtime is not started");

    /// <summary>The run's log lines, when the bed captures them.</summary>
    public IReadOnlyList<string> LogLines => m_log.Lines;

    /// <summary>The run's events, when the bed captures them.</summary>
    public List<JsonObject> Events { get; } = new();

    /// <summary>
    /// Makes the runtime. With <paramref name="captureLog"/> its lines go to <see cref="LogLines"/>
    /// from the first one; otherwise to the sink of the test's flow (what a test sets on
    /// <see cref="Log.Sink"/>).
    /// </summary>
    protected Runtime Start(string? contentRoot = null, string? prefsFile = null, Func<DateTime>? localNow = null, bool captureLog = false, bool captureEvents = false)
    {
        if (m_runtime is not null) throw new InvalidOperationException("the bed's runtime is started already");
        m_runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            PrefsFile = prefsFile,
            LocalNow = localNow,
            LogSink = captureLog ? m_log : null,
        });
        if (captureEvents) m_runtime.Events.AddSink(e => Events.Add(e));
        return m_runtime;
    }

    public void Frames(int count, double step = Step)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(step);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time passed.</summary>
    public void Seconds(double seconds, double step = Step) => Frames((int)Math.Ceiling(seconds / step - 1e-9), step);

    public List<JsonObject> EventsOf(string type) => Events.Where(e => (string?)e["type"] == type).ToList();

    /// <summary>Writes a text file at <paramref name="relative"/> under <paramref name="root"/>; its path.</summary>
    public static string WriteFile(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Copies a file into the bed's folder at <paramref name="relative"/>.</summary>
    public void Copy(string source, string relative)
    {
        var target = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
    }

    /// <summary>Copies the named files of the shipped content (those that exist) into <paramref name="contentRoot"/>.</summary>
    public static void CopyShipped(string contentRoot, IEnumerable<string> relativeFiles)
    {
        var shipped = ResourceStore.LocateContentFolder();
        foreach (var file in relativeFiles)
        {
            var source = Path.Combine(shipped, file);
            if (!File.Exists(source)) continue;
            var target = Path.Combine(contentRoot, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
        }
    }

    public virtual void Dispose()
    {
        try
        {
            if (Directory.Exists(m_root)) Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    private sealed class RecordingLogSink : ILogSink
    {
        public readonly List<string> Lines = new();

        public void Write(LogLevel level, string message) => Lines.Add(message);
    }
}
