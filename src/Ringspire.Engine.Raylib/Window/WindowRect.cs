namespace Ringspire.Engine.Raylib.Window;

/// <summary>A rectangle on the desktop in window units (what the window library places windows in): a window's inside or a monitor.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>The overlap with <paramref name="other"/>; empty (zero size) when there is none.</summary>
    public WindowRect Intersect(WindowRect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return right > left && bottom > top ? new WindowRect(left, top, right - left, bottom - top) : default;
    }

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}");
}

/// <summary>What the window file remembers: where the window sits when windowed, and whether it was full screen.</summary>
public readonly record struct WindowState(WindowRect Windowed, bool Fullscreen);
