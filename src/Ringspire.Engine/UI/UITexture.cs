using System.Runtime.CompilerServices;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

/// <summary>
/// A texture a graphic draws with. Either a picture file the backend loads lazily (sprite atlases,
/// raw images) or pixels made in memory (font glyph atlases), which the backend uploads again
/// whenever <see cref="Version"/> moves on. The engine never touches the graphics device.
/// </summary>
public sealed class UITexture
{
    private static readonly ConditionalWeakTable<SpriteAtlas, UITexture> s_atlasTextures = new();

    public UITexture(string name, string? filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    /// <summary>A readable name for logs: the atlas or resource path, or the font and size.</summary>
    public string Name { get; }

    /// <summary>The picture on disk, or null for an in-memory texture.</summary>
    public string? FilePath { get; }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA8 pixels, rows from the top; null for a file texture.</summary>
    public byte[]? Pixels { get; private set; }

    /// <summary>Moves on each time the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the backend keeps for this texture (its device texture).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Replaces the in-memory pixels (RGBA8, rows from the top) and asks the backend to upload them again.</summary>
    public void SetPixels(byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size", nameof(rgba));
        Pixels = rgba;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkPixelsChanged() => Version++;

    /// <summary>The one texture of a sprite atlas (the same instance every time).</summary>
    public static UITexture ForAtlas(SpriteAtlas atlas) =>
        s_atlasTextures.GetValue(atlas, static a => new UITexture(a.Path, a.TexturePath, a.Width, a.Height));

    public override string ToString() => $"UITexture({Name})";
}
