using Ringspire.Engine.Host;
using Ringspire.Engine.Loop;
using Ringspire.Testing;

namespace Ringspire.Game.Tests;

/// <summary>
/// A runtime over the real content folder (copied next to the tests) or a throw-away one, with an
/// optional preference file and a device clock the test moves by hand. Game beds derive from it.
/// </summary>
public class GameTestRuntime : RuntimeBed
{
    public GameTestRuntime(string? prefsFile = null, string? contentRoot = null, DateTime? now = null)
        : this(now)
    {
        Start(contentRoot, prefsFile, () => Now);
    }

    /// <summary>For beds that write their content first and then call <see cref="StartRuntime"/>.</summary>
    protected GameTestRuntime(DateTime? now)
    {
        Now = now ?? new DateTime(2026, 12, 23, 9, 30, 0);
    }

    /// <summary>The device's local date-time as the game sees it.</summary>
    public DateTime Now { get; set; }

    /// <summary>This bed as the game runtime (beds used to hold one).</summary>
    public GameTestRuntime Game => this;

    protected Runtime StartRuntime(string? contentRoot = null, string? prefsFile = null, bool captureLog = true, bool captureEvents = false) =>
        Start(contentRoot, prefsFile, () => Now, captureLog, captureEvents);
}

/// <summary>A host that records every call and answers from a table.</summary>
public sealed class RecordingHost : IHostInterop
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public readonly Dictionary<string, object> Answers = new();

    public void Call(string method, params object[] args) => Calls.Add((method, args));

    public int CallInt(string method, params object[] args)
    {
        Calls.Add((method, args));
        return Answers.TryGetValue(method, out var v) ? (int)v : throw new MissingMethodException("host", method);
    }

    public string CallString(string method, params object[] args)
    {
        Calls.Add((method, args));
        return Answers.TryGetValue(method, out var v) ? (string)v : throw new MissingMethodException("host", method);
    }

    public bool CallBool(string method, params object[] args)
    {
        Calls.Add((method, args));
        return Answers.TryGetValue(method, out var v) ? (bool)v : throw new MissingMethodException("host", method);
    }
}

/// <summary>A temporary folder deleted with the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringspire-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a JSON resource ("Scenes/Level7" → Scenes/Level7.json) into the folder.</summary>
    public void WriteResource(string resourcePath, string json)
    {
        var file = System.IO.Path.Combine(Path, resourcePath + ".json");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, json);
    }

    /// <summary>Copies a file into the folder at <paramref name="relative"/>.</summary>
    public void CopyIn(string source, string relative)
    {
        var target = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
        System.IO.File.Copy(source, target, overwrite: true);
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
