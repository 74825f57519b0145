using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>Nine-slice borders in pixels, in the order the engine reads them: left, bottom, right, top.</summary>
public readonly record struct Border(int Left, int Bottom, int Right, int Top)
{
    public static Border None => default;
    public static Border All(int n) => new(n, n, n, n);
    public bool IsNone => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>One sprite: its name in the atlas, its size, its slicing and how to draw it (origin top-left).</summary>
public sealed record SpriteSpec(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    public Border Border { get; init; }
}

/// <summary>An atlas: its resource path under content/ (no extension) and its sprites.</summary>
public sealed record AtlasSpec(string Path, IReadOnlyList<SpriteSpec> Sprites);
