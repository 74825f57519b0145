using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

/// <summary>
/// Small builders for UI tests. The window is 1080 × 1920, so one canvas unit is one pixel and
/// canvas point (x, y) is window pixel (540 + x, 960 − y).
/// </summary>
internal static class UIKit
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    public static TestRuntime Runtime()
    {
        var t = new TestRuntime();
        t.Runtime.Screen.Width = ScreenWidth;
        t.Runtime.Screen.Height = ScreenHeight;
        return t;
    }

    public static UISystem UI(this TestRuntime t) => UISystem.For(t.Runtime);

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var rt = RectTransform.CreateObject(name, parent);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A centre-anchored element at canvas position <paramref name="pos"/> of size <paramref name="size"/>.</summary>
    public static RectTransform Box(Component parent, string name, Vector2 pos, Vector2 size) => Box(parent.Transform, name, pos, size);

    public static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public static Image Image(Component parent, string name, Vector2 pos, Vector2 size) =>
        Box(parent, name, pos, size).SceneObject.AddComponent<Image>();

    public static T Add<T>(this RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>Window pixel of a canvas point (scale 1).</summary>
    public static Vector2 Screen(float x, float y) => new(ScreenWidth / 2f + x, ScreenHeight / 2f - y);

    public static SpriteAtlas Atlas(int width = 256, int height = 256)
    {
        var atlas = new SpriteAtlas("UI/Atlas/Test", "/nonexistent/Test.png", width, height);
        atlas.Add(new Sprite(atlas, "plain", 0, 0, 64, 32));
        atlas.Add(new Sprite(atlas, "panel", 64, 0, 64, 64) { Border = new Vector4(16, 8, 16, 8) });
        return atlas;
    }

    public static void MoveTo(this TestRuntime t, Vector2 screen) => t.Runtime.Input.Enqueue(InputEvent.Move(screen));

    public static void Press(this TestRuntime t) => t.Runtime.Input.Enqueue(InputEvent.Down());

    public static void Release(this TestRuntime t) => t.Runtime.Input.Enqueue(InputEvent.Up());

    /// <summary>Moves, presses and releases over two frames at a window point.</summary>
    public static void Tap(this TestRuntime t, Vector2 screen)
    {
        t.MoveTo(screen);
        t.Press();
        t.Frames(1);
        t.Release();
        t.Frames(1);
    }

    /// <summary>Runs two frames so the canvases' event system exists and has updated once.</summary>
    public static void Settle(this TestRuntime t) => t.Frames(2);

    public static float Area(ReadOnlySpan<UIVertex> verts, ReadOnlySpan<int> indices)
    {
        var area = 0f;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = verts[indices[i]].Position;
            var b = verts[indices[i + 1]].Position;
            var c = verts[indices[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }
}

/// <summary>A stand-in text graphic: every character is 10 units wide, on one line.</summary>
internal sealed class MonoText : Graphic, ITextGraphic
{
    public string Text { get; set; } = string.Empty;

    public CaretPlacement GetCaretPlacement(int index) =>
        new(new Vector2(Rect.XMin + 10f * Math.Clamp(index, 0, Text.Length), Rect.YMin), Rect.Height);

    public int GetCaretIndexAt(Vector2 localPoint) =>
        Math.Clamp((int)MathF.Round((localPoint.X - Rect.XMin) / 10f), 0, Text.Length);
}
