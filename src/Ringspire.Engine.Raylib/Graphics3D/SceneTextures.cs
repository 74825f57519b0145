/*
 * Gives each engine texture a device texture on first request and returns the same one afterwards.
 * For loads only on a cache miss; a failed load is stored as null, so it is logged once and then
 * drawn with White. Dispose unloads the cached textures, so copies handed out earlier are invalid
 * after it.
 */
using Ringspire.Engine.Logging;
using Raylib_cs;
using EngineTexture = Ringspire.Engine.Graphics3D.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>Device textures for material textures: loaded on first use with mipmaps, repeating (water tiles), kept until disposal.</summary>
internal sealed class SceneTextures : IDisposable
{
    /// <summary>
    /// Keys compare by object identity, so two texture objects naming one file load it twice.
    /// </summary>
    private readonly Dictionary<EngineTexture, Texture2D?> m_textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Wraps raylib's own default texture; it stays out of the cache so Dispose does not unload it.
    /// </summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Texture2D For(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (!m_textures.TryGetValue(texture, out var loaded))
        {
            loaded = Load(texture);
            m_textures[texture] = loaded;
        }
        return loaded ?? White;
    }

    /// <summary>The loaded texture with device id <paramref name="id"/>, or null (a slow look-up, for frame records).</summary>
    public Texture2D? Find(uint id)
    {
        foreach (var t in m_textures.Values)
        {
            if (t is { } tex && tex.Id == id) return tex;
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in m_textures.Values)
        {
            if (t is { } tex) RL.UnloadTexture(tex);
        }
        m_textures.Clear();
    }

    private static Texture2D? Load(EngineTexture texture)
    {
        var tex = RL.LoadTexture(texture.File);
        if (!RL.IsTextureValid(tex))
        {
            Log.ContentError($"texture \"{texture.Path}\" could not be loaded from {texture.File}; drawn white");
            return null;
        }
        // Passed by ref to update the mipmap count, which the trilinear filter set next depends
        // on.
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
