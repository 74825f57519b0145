using System.Numerics;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// Content is laid out for a 1080 × 1920 portrait screen and scaled to fit the window, so sizes
/// in content files keep their proportions at any window size. The scaled reference screen sits
/// centred in the window (the reference frame).
/// </summary>
public static class ReferenceScreen
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>Window pixels per reference pixel: the whole reference screen fits the window.</summary>
    public static float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0) return 0f;
        return MathF.Min(width / Width, height / Height);
    }

    /// <summary>A point given as fractions (0..1 from the top-left) of the window or of the reference frame, in window pixels.</summary>
    public static Vector2 ToPixels(ScreenSpace space, Vector2 fraction, int width, int height)
    {
        if (space == ScreenSpace.Window) return new Vector2(fraction.X * width, fraction.Y * height);
        var scale = ScaleFor(width, height);
        var origin = new Vector2((width - Width * scale) * 0.5f, (height - Height * scale) * 0.5f);
        return origin + new Vector2(fraction.X * Width, fraction.Y * Height) * scale;
    }

    /// <summary>The size of a fraction of the window or of the reference frame, in window pixels.</summary>
    public static Vector2 SizeToPixels(ScreenSpace space, Vector2 fraction, int width, int height)
    {
        if (space == ScreenSpace.Window) return new Vector2(fraction.X * width, fraction.Y * height);
        var scale = ScaleFor(width, height);
        return new Vector2(fraction.X * Width, fraction.Y * Height) * scale;
    }
}

/// <summary>What a drawable's fractional positions are fractions of.</summary>
public enum ScreenSpace
{
    /// <summary>The whole window (backgrounds that must fill it at any shape).</summary>
    Window,

    /// <summary>The reference frame: the 1080 × 1920 screen scaled to fit and centred (compositions that must keep their shape).</summary>
    Reference,
}
