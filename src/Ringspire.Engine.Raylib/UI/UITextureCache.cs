using System.Runtime.InteropServices;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>Device textures for UI textures, made on first use; a texture that cannot be loaded draws white, logged once.</summary>
internal sealed class UITextureCache : IDisposable
{
    private readonly Dictionary<UITexture, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly PictureDecodes m_decodes = new();

    private sealed class Entry
    {
        public Texture2D Texture;
        public bool Loaded;
        /// <summary>
        /// Stays -1 until the first Upload, so a texture at version 0 counts as changed.
        /// </summary>
        public int Version = -1;
    }

    /// <summary>The texture id to draw with; raylib's white texture for untextured or unloadable ones.</summary>
    public uint IdFor(UITexture? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (!m_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            // Stored before loading, so a failed file is neither retried nor logged again on later
            // draws.
            m_entries[texture] = entry;
            if (texture.Pixels is null) LoadFile(texture, entry);
        }
        if (texture.Pixels is not null && entry.Version != texture.Version) Upload(texture, entry);
        return entry.Loaded ? entry.Texture.Id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>Starts decoding the pictures a resource just read draws with (a baked font's pages, an atlas's sheet).</summary>
    public void DecodeAhead(object resource, long frame)
    {
        switch (resource)
        {
            case BakedFont font:
                foreach (var page in font.Pages) DecodeAhead(page, frame);
                break;
            case SpriteAtlas atlas:
                DecodeAhead(UITexture.ForAtlas(atlas), frame);
                break;
            case UITexture { FilePath: { } file } texture when !m_entries.ContainsKey(texture):
                m_decodes.Request(file, frame);
                break;
        }
    }

    /// <summary>Lets go of pictures decoded ahead that no draw has asked for in a long while.</summary>
    public void DropUnusedDecodes(long frame)
    {
        if (m_decodes.Count > 0) m_decodes.DropUnused(frame);
    }

    /// <summary>The texture with device id <paramref name="id"/> with how it is sampled, or null (a slow look-up, for frame records).</summary>
    public DrawRecording.TextureMaking? Find(uint id)
    {
        foreach (var entry in m_entries.Values)
        {
            if (entry.Loaded && entry.Texture.Id == id) return new DrawRecording.TextureMaking(entry.Texture, TextureFilter.Bilinear, TextureWrap.Clamp);
        }
        return null;
    }

    public void Dispose()
    {
        m_decodes.Dispose();
        foreach (var entry in m_entries.Values)
        {
            if (entry.Loaded) RL.UnloadTexture(entry.Texture);
        }
        m_entries.Clear();
    }

    /// <summary>
    /// As raylib's <c>LoadTexture</c> does it (decode, upload, let the pixels go), with the decoding
    /// done ahead when it was; grey pictures (the font pages) go up as grey and alpha, at half the size.
    /// </summary>
    private unsafe Texture2D LoadTexture(string file)
    {
        var image = m_decodes.TryTake(file, out var ahead) ? ahead : RL.LoadImage(file);
        if (image.Data is null) return default;
        try
        {
            return Upload(image);
        }
        finally
        {
            RL.UnloadImage(image);
            NativeHeap.Trim();
        }
    }

    private void LoadFile(UITexture texture, Entry entry)
    {
        if (texture.FilePath is null || !File.Exists(texture.FilePath))
        {
            Log.ContentError($"UI texture \"{texture.Name}\" has no picture at {texture.FilePath ?? "(none)"}; drawn white");
            return;
        }
        var tex = LoadTexture(texture.FilePath);
        if (!RL.IsTextureValid(tex))
        {
            Log.ContentError($"UI texture \"{texture.Name}\" could not be decoded from {texture.FilePath}; drawn white");
            return;
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Sprites at the atlas edge must not sample the opposite edge.
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        entry.Texture = tex;
        entry.Loaded = true;
    }

    private static unsafe Texture2D Upload(Raylib_cs.Image image)
    {
        if (image.Format == PixelFormat.UncompressedR8G8B8A8 && image.Mipmaps == 1)
        {
            var pixels = (long)image.Width * image.Height;
            var packed = NativeMemory.Alloc((nuint)(pixels * 2));
            try
            {
                if (GreyPixels.TryPack(new ReadOnlySpan<byte>(image.Data, checked((int)(pixels * 4))), new Span<byte>(packed, checked((int)(pixels * 2)))))
                {
                    var grey = image with { Data = packed, Format = PixelFormat.UncompressedGrayAlpha };
                    return RL.LoadTextureFromImage(grey);
                }
            }
            finally
            {
                NativeMemory.Free(packed);
            }
        }
        return RL.LoadTextureFromImage(image);
    }

    private static unsafe void Upload(UITexture texture, Entry entry)
    {
        // Recorded before the attempt, so a failed upload waits for the next version instead of
        // repeating every draw.
        entry.Version = texture.Version;
        var pixels = texture.Pixels!;
        fixed (byte* data = pixels)
        {
            // The same size overwrites in place and keeps the id, filter and wrap; going from 64 ×
            // 64 to 64 × 32 makes a new texture, so ids should not be kept.
            if (entry.Loaded && entry.Texture.Width == texture.Width && entry.Texture.Height == texture.Height)
            {
                RL.UpdateTexture(entry.Texture, data);
                return;
            }
            if (entry.Loaded) RL.UnloadTexture(entry.Texture);
            // Borrows the pinned array, so it must not be unloaded as an image. Four bytes per
            // pixel: 2 × 2 needs 16.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Texture = RL.LoadTextureFromImage(image);
            entry.Loaded = RL.IsTextureValid(entry.Texture);
            if (entry.Loaded)
            {
                RL.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
                RL.SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            }
            else
            {
                Log.Error($"UI texture \"{texture.Name}\" ({texture.Width} × {texture.Height}) could not be uploaded; drawn white");
            }
        }
    }
}
