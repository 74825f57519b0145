using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Ringspire.Gallery;
using Ringspire.Testing;

namespace Ringspire.Tests.Gallery;

/// <summary>The shipped gallery scene on a headless runtime over the shipped content, with the log captured.</summary>
internal sealed class GalleryBed : RuntimeBed
{
    public GalleryBed()
    {
        // The scene names game components; touching a game type loads their assembly.
        _ = typeof(UIButton);
        Start(ResourceStore.LocateContentFolder(), Path.Combine(Root, "prefs.json"), captureLog: true);
        GalleryScene.Load(Runtime);
        Frames(2);
    }

    public IEnumerable<string> ContentErrors => LogLines.Where(l => l.StartsWith("content: ", StringComparison.Ordinal));

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Step));

    /// <summary>The object at a "/"-separated path from a root of the gallery scene.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Runtime.Scenes.ActiveScene.Roots.Single(o => o.Name == parts[0]);
        var found = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
        Assert.True(found is not null, $"no object at {path}");
        return found!.SceneObject;
    }

    public T Get<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on {path}");

    /// <summary>Where a point of an element (fractions of its rectangle) is on the window.</summary>
    public Vector2 ScreenPoint(string path, float fx = 0.5f, float fy = 0.5f)
    {
        var rect = (RectTransform)Find(path).Transform;
        var ui = UISystem.For(Runtime);
        ui.Update();
        var r = rect.Rect;
        Assert.True(ui.LocalToScreen(rect, new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), out var screen));
        return screen;
    }

    /// <summary>Closes the dropdown list the gallery opens: while open it catches every tap outside it.</summary>
    public void CloseDropdown()
    {
        Get<Dropdown>("GalleryCanvas/Dropdown/Field").Hide();
        Frames(1);
    }

    /// <summary>Moves the pointer onto a point, presses, holds for <paramref name="seconds"/>, releases.</summary>
    public void Press(Vector2 at, double seconds)
    {
        Runtime.Input.Enqueue(InputEvent.Move(at));
        Frames(1);
        Runtime.Input.Enqueue(InputEvent.Down());
        Seconds(seconds);
        Runtime.Input.Enqueue(InputEvent.Up());
        Frames(2);
    }

    public override void Dispose()
    {
        Runtime.Shutdown();
        base.Dispose();
    }
}
