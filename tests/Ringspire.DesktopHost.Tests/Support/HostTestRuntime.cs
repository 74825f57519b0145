using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Testing;

namespace Ringspire.DesktopHost.Tests.Support;

/// <summary>
/// A runtime over a throw-away content folder (scenes "Splash" and "Level1", the shipped UI font)
/// and data folder, stepped by hand at 60 frames a second, with the game's receiver object stood in
/// for by <see cref="ReceiverProbe"/> and every event kept.
/// </summary>
public sealed class HostTestRuntime : RuntimeBed
{
    public HostTestRuntime()
        : base("ringspire-host-tests")
    {
        ContentRoot = Path.Combine(Root, "content");
        DataFolder = Path.Combine(Root, "data");
        Write("content/Scenes/build.json", """["Splash", "Level1"]""");
        Write("content/Scenes/Splash.json", """{"objects":[{"name":"Loading"}]}""");
        Write("content/Scenes/Level1.json", """{"objects":[{"name":"Level"}]}""");
        var font = Path.Combine(AppContext.BaseDirectory, "content", "Font");
        if (Directory.Exists(font))
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "Font"));
            foreach (var file in Directory.GetFiles(font)) File.Copy(file, Path.Combine(ContentRoot, "Font", Path.GetFileName(file)));
        }
        Start(ContentRoot, captureEvents: true);
        Receiver = ReceiverProbe.Create(Runtime);
    }

    public string ContentRoot { get; }
    public string DataFolder { get; }
    public ReceiverProbe Receiver { get; }

    public string Write(string relative, string text) => WriteFile(Root, relative, text);

    /// <summary>Where a UI element's centre is in the window, as of the last UI update.</summary>
    public Vector2 CentreOf(RectTransform rect)
    {
        var ui = UISystem.For(Runtime);
        ui.Update();
        Assert.True(ui.LocalToScreen(rect, rect.Rect.Center, out var point));
        return point;
    }

    /// <summary>Presses and releases the left button at a window point over two frames.</summary>
    public void Tap(Vector2 point)
    {
        Runtime.Input.Enqueue(InputEvent.Move(point));
        Runtime.Input.Enqueue(InputEvent.Down());
        Frames(1);
        Runtime.Input.Enqueue(InputEvent.Up());
        Frames(1);
    }
}
