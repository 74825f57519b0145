using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Tests;

/// <summary>A runtime over a throw-away content folder, stepped by hand at 60 frames a second.</summary>
public sealed class TestRuntime : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public TestRuntime(Action<string>? writeContent = null)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "ringspire-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Scenes"));
        writeContent?.Invoke(ContentRoot);
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = ContentRoot });
    }

    public string ContentRoot { get; }
    public Runtime Runtime { get; }

    public void Frames(int count, double step = Step)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(step);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time passed.</summary>
    public void Seconds(double seconds, double step = Step) => Frames((int)Math.Ceiling(seconds / step - 1e-9), step);

    public static void WriteFile(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(ContentRoot, recursive: true); } catch (IOException) { }
    }
}
