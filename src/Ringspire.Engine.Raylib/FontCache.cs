using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>One font file rasterised at one pixel size, holding the glyphs of the texts drawn with it so far.</summary>
internal sealed class FontAtlas
{
    public FontAtlas(FontAsset asset, int pixelSize)
    {
        Asset = asset;
        PixelSize = pixelSize;
    }

    public FontAsset Asset { get; }
    public int PixelSize { get; }
    public Font Font { get; set; }
    public bool Loaded { get; set; }
    public SortedSet<int> Codepoints { get; } = new();

    /// <summary>Bumped on every reload, so texts know when to check their glyphs again.</summary>
    public int Version { get; set; }

    public long LastUsedFrame { get; set; }
}

/// <summary>
/// Glyph atlases per font and pixel size, built with exactly the code points of the texts drawn
/// (LoadFontEx alone would cover ASCII only). A text with new characters rebuilds its atlas once;
/// a font that cannot be loaded falls back to raylib's default font with one log line.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const long KeepFrames = 300;

    private readonly Dictionary<(FontAsset, int), FontAtlas> m_atlases = new();
    private readonly HashSet<string> m_reportedFailures = new(StringComparer.Ordinal);
    private readonly Dictionary<FontAsset, string?> m_checked = new();
    private readonly List<(FontAsset, int)> m_stale = new();

    public int Count => m_atlases.Count;

    /// <summary>The font to draw <paramref name="text"/> with; raylib's default font when none is given or it fails.</summary>
    public Font Get(FontAsset? asset, int pixelSize, CachedText text, long frame)
    {
        if (asset is null) return RL.GetFontDefault();
        if (!m_atlases.TryGetValue((asset, pixelSize), out var atlas))
        {
            atlas = new FontAtlas(asset, pixelSize);
            m_atlases.Add((asset, pixelSize), atlas);
        }
        atlas.LastUsedFrame = frame;
        if (text.CheckedAtlas != atlas || text.CheckedVersion != atlas.Version)
        {
            if (!Covers(atlas, text.Codepoints)) Rebuild(atlas, text.Codepoints);
            text.CheckedAtlas = atlas;
            text.CheckedVersion = atlas.Version;
        }
        return atlas.Loaded ? atlas.Font : RL.GetFontDefault();
    }

    public void Trim(long frame)
    {
        foreach (var (key, atlas) in m_atlases)
        {
            if (frame - atlas.LastUsedFrame > KeepFrames) m_stale.Add(key);
        }
        foreach (var key in m_stale)
        {
            if (m_atlases.Remove(key, out var atlas)) Unload(atlas);
        }
        m_stale.Clear();
    }

    public void Dispose()
    {
        foreach (var atlas in m_atlases.Values) Unload(atlas);
        m_atlases.Clear();
    }

    private static bool Covers(FontAtlas atlas, int[] codepoints)
    {
        foreach (var c in codepoints)
        {
            if (!atlas.Codepoints.Contains(c)) return false;
        }
        return true;
    }

    private void Rebuild(FontAtlas atlas, int[] codepoints)
    {
        atlas.Codepoints.UnionWith(codepoints);
        Unload(atlas);
        atlas.Version++;
        // raylib's rasteriser reads a damaged file past its end; such a font never reaches it.
        if (!m_checked.TryGetValue(atlas.Asset, out var damage))
        {
            damage = FontFileCheck.Problem(atlas.Asset.Bytes);
            m_checked.Add(atlas.Asset, damage);
            if (damage is not null) Log.ContentError($"font \"{atlas.Asset.Path}\" is damaged ({damage}); drawing with the default font");
        }
        if (damage is not null) return;
        var points = atlas.Codepoints.ToArray();
        var font = RL.LoadFontEx(atlas.Asset.FilePath, atlas.PixelSize, points, points.Length);
        if (!RL.IsFontValid(font) || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            if (m_reportedFailures.Add(atlas.Asset.Path))
                Log.ContentError($"font \"{atlas.Asset.Path}\" could not be loaded; drawing with the default font");
            return;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas.Font = font;
        atlas.Loaded = true;
    }

    private static void Unload(FontAtlas atlas)
    {
        if (!atlas.Loaded) return;
        RL.UnloadFont(atlas.Font);
        atlas.Loaded = false;
    }
}
