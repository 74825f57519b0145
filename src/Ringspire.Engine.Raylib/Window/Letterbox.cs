using System.Numerics;

namespace Ringspire.Engine.Raylib.Window;

/// <summary>
/// Where the game's 9:16 area sits on the window's drawing surface (framebuffer pixels, from the
/// top-left): the largest 9:16 rectangle that fits, centred, with bars on the two sides left over.
/// A surface within a pixel of 9:16 is used whole. The game sees only this area: its screen size, its drawing and its pointer are all in area pixels.
/// </summary>
public readonly record struct Letterbox(int SurfaceWidth, int SurfaceHeight, int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int surfaceWidth, int surfaceHeight)
    {
        var sw = Math.Max(1, surfaceWidth);
        var sh = Math.Max(1, surfaceHeight);
        int w, h;
        // Integer comparison: a window of exactly 9:16 gets no bar at all.
        if ((long)sw * AspectHeight > (long)sh * AspectWidth)
        {
            h = sh;
            w = Math.Clamp((int)MathF.Round(sh * (float)AspectWidth / AspectHeight), 1, sw);
        }
        else
        {
            w = sw;
            h = Math.Clamp((int)MathF.Round(sw * (float)AspectHeight / AspectWidth), 1, sh);
        }
        // A window within a pixel of 9:16 (rounding of its size) is all game area: a one-pixel bar is a seam, not a bar.
        if (sw - w <= 1 && sh - h <= 1) return new Letterbox(sw, sh, 0, 0, sw, sh);
        return new Letterbox(sw, sh, (sw - w) / 2, (sh - h) / 2, w, h);
    }

    /// <summary>Bars left and right (a window wider than 9:16).</summary>
    public bool HasSideBars => Width < SurfaceWidth;

    /// <summary>Bars above and below (a window taller than 9:16).</summary>
    public bool HasTopBars => Height < SurfaceHeight;

    /// <summary>
    /// A pointer position as the window reports it (window points: surface pixels divided by the
    /// desktop's scale on high-density screens) in area pixels; outside the area it lies beyond 0..size.
    /// </summary>
    public Vector2 ToArea(Vector2 windowPoint, Vector2 pixelsPerPoint) =>
        new(windowPoint.X * pixelsPerPoint.X - X, windowPoint.Y * pixelsPerPoint.Y - Y);

    /// <summary>True when an area point (from <see cref="ToArea"/>) lies on the game area, not on a bar or past the window's edge.</summary>
    public bool Contains(Vector2 areaPoint) =>
        areaPoint.X >= 0f && areaPoint.Y >= 0f && areaPoint.X < Width && areaPoint.Y < Height;

    /// <summary>
    /// Which of a pointer button's edges this frame reach the game, given where the pointer is: a
    /// press that begins off the area (on a bar) is none of the game's, nor is the release that
    /// ends it; a press begun on the area is released wherever the pointer then is.
    /// <paramref name="heldOffArea"/> carries, from frame to frame, that the held press began off the area.
    /// </summary>
    public bool GameButtonEdges(Vector2 areaPoint, bool pressed, bool released, ref bool heldOffArea, out bool down, out bool up)
    {
        if (pressed) heldOffArea = !Contains(areaPoint);
        down = pressed && !heldOffArea;
        up = released && !heldOffArea;
        if (released) heldOffArea = false;
        return down || up;
    }

    /// <summary>An area point back in window points (for placing the pointer, and for checks).</summary>
    public Vector2 ToWindow(Vector2 areaPoint, Vector2 pixelsPerPoint) =>
        new((areaPoint.X + X) / pixelsPerPoint.X, (areaPoint.Y + Y) / pixelsPerPoint.Y);

    /// <summary>Surface pixels per window point on each axis; 1 where either size is unknown.</summary>
    public static Vector2 PixelsPerPoint(int surfaceWidth, int surfaceHeight, int windowWidth, int windowHeight) =>
        new(windowWidth > 0 && surfaceWidth > 0 ? (float)surfaceWidth / windowWidth : 1f,
            windowHeight > 0 && surfaceHeight > 0 ? (float)surfaceHeight / windowHeight : 1f);
}
