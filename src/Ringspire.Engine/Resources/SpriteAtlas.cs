using System.Numerics;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Resources;

/// <summary>A rectangle of an atlas texture, in pixels from the texture's top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(SpriteAtlas atlas, string name, float x, float y, float width, float height)
    {
        Atlas = atlas;
        Name = name;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>The sprite's name; callers may rename the copy they were handed.</summary>
    public string Name { get; set; }

    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Pivot as a fraction of the size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Texture coordinates of the sprite's corners: (uMin, vMin, uMax, vMax), v downwards.</summary>
    public Vector4 OuterUV => new(X / Atlas.Width, Y / Atlas.Height, (X + Width) / Atlas.Width, (Y + Height) / Atlas.Height);

    public Sprite Copy() => new(Atlas, Name, X, Y, Width, Height) { Border = Border, Pivot = Pivot };
}

/// <summary>
/// A named collection of sprites on one texture: "UI/Atlas/Main.json" describes the frames of
/// "UI/Atlas/Main.png".
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> m_sprites = new();

    public SpriteAtlas(string path, string texturePath, int width, int height)
    {
        Path = path;
        TexturePath = texturePath;
        Width = width;
        Height = height;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The texture file on disk.</summary>
    public string TexturePath { get; }

    public int Width { get; }
    public int Height { get; }
    public int SpriteCount => m_sprites.Count;
    public IEnumerable<string> SpriteNames => m_sprites.Keys;

    /// <summary>Whatever the backend keeps for the texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A copy of the named sprite (callers may rename it), or null.</summary>
    public Sprite? GetSprite(string name) => m_sprites.TryGetValue(name, out var s) ? s.Copy() : null;

    /// <summary>The shared sprite, for renderers that must not allocate.</summary>
    public Sprite? PeekSprite(string name) => m_sprites.TryGetValue(name, out var s) ? s : null;

    public void Add(Sprite sprite) => m_sprites[sprite.Name] = sprite;

    /// <summary>Reads the frame description; see docs/CONTENT.md for the format.</summary>
    /// <param name="path">The resource path of the description, which names the atlas in messages.</param>
    /// <param name="texturePath">The resource path of the texture the frames are cut from.</param>
    /// <param name="json">The frame description.</param>
    /// <param name="textureSize">The texture's real size in pixels, when known; it wins over the one the description gives.</param>
    public static SpriteAtlas Parse(string path, string texturePath, string json, (int Width, int Height)? textureSize = null)
    {
        var root = JsonInput.ParseNode(json, default)?.AsObject() ?? throw new FormatException("empty atlas");
        var width = (int?)root["width"] ?? 0;
        var height = (int?)root["height"] ?? 0;
        if (textureSize is { } real && (real.Width, real.Height) != (width, height))
        {
            Log.ContentError($"atlas \"{path}\" says its texture is {width} x {height}, the picture is {real.Width} x {real.Height}; using the picture's size");
            (width, height) = real;
        }
        var atlas = new SpriteAtlas(path, texturePath, width, height);
        if (root["sprites"] is JsonObject sprites)
        {
            foreach (var (name, node) in sprites)
            {
                if (node is not JsonObject s) continue;
                var border = s["border"] as JsonArray;
                var pivot = s["pivot"] as JsonArray;
                var (x, y, w, h) = (F(s["x"]), F(s["y"]), F(s["w"]), F(s["h"]));
                // A frame of no size, or reaching outside the texture, would draw garbage or nothing.
                if (!(w > 0 && h > 0 && x >= 0 && y >= 0 && x + w <= width && y + h <= height))
                {
                    Log.ContentError(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"atlas \"{path}\": sprite \"{name}\" ({x}, {y}, {w} x {h}) is empty or leaves the {width} x {height} texture; left out"));
                    continue;
                }
                atlas.Add(new Sprite(atlas, name, x, y, w, h)
                {
                    Border = border is { Count: 4 } ? new Vector4(F(border[0]), F(border[1]), F(border[2]), F(border[3])) : Vector4.Zero,
                    Pivot = pivot is { Count: 2 } ? new Vector2(F(pivot[0]), F(pivot[1])) : new Vector2(0.5f, 0.5f),
                });
            }
        }
        return atlas;
    }

    private static float F(JsonNode? n) => n is null ? 0f : n.GetValue<float>();

    /// <summary>The size a PNG file's header gives, or null when the file is no PNG.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(signature) || !header[12..16].SequenceEqual("IHDR"u8)) return null;
        var w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
