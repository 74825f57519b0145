using Ringspire.Testing;

namespace Ringspire.Engine.Tests;

/// <summary>A runtime over a throw-away content folder, stepped by hand at 60 frames a second.</summary>
public sealed class TestRuntime : RuntimeBed
{
    public TestRuntime(Action<string>? writeContent = null)
    {
        ContentRoot = Root;
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Scenes"));
        writeContent?.Invoke(ContentRoot);
        Start(ContentRoot);
    }

    public string ContentRoot { get; }
}
