using Ringspire.Engine.Host;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests;

/// <summary>
/// A runtime over the real content folder (copied next to the tests) or a throw-away one, with an
/// optional preference file and a device clock the test moves by hand.
/// </summary>
public sealed class GameTestRuntime : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public GameTestRuntime(string? prefsFile = null, string? contentRoot = null, DateTime? now = null)
    {
        Now = now ?? new DateTime(2026, 12, 23, 9, 30, 0);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot,
            PrefsFile = prefsFile,
            LocalNow = () => Now,
        });
    }

    public Runtime Runtime { get; }

    /// <summary>The device's local date-time as the game sees it.</summary>
    public DateTime Now { get; set; }

    public void Frames(int count, double step = Step)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(step);
    }

    public void Seconds(double seconds, double step = Step) => Frames((int)Math.Ceiling(seconds / step - 1e-9), step);

    public void Dispose()
    {
    }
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
