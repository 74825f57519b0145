using System.Text.Json;

namespace Ringspire.FontBaker.Bake;

/// <summary>One baked font: its face chains and bake settings (see tools/FontBaker/fonts.json).</summary>
public sealed class FontSpec
{
    /// <summary>The resource name: writes Font/&lt;Name&gt;.json and Font/&lt;Name&gt;_&lt;page&gt;.png.</summary>
    public string Name { get; set; } = "";

    /// <summary>Pixel size the glyphs are rendered at; text draws at any size by scaling the quads.</summary>
    public int BaseSize { get; set; } = 64;

    /// <summary>Transparent pixels around every glyph bitmap, so filtering never reads a neighbour.</summary>
    public int Padding { get; set; } = 4;

    public int MaxPageSize { get; set; } = 4096;

    /// <summary>Face files, main face first; a codepoint comes from the first face that has it.</summary>
    public List<string> Regular { get; set; } = [];

    /// <summary>Faces for bold text; codepoints they lack are drawn with the regular glyph.</summary>
    public List<string> Bold { get; set; } = [];

    /// <summary>Whether the content's codepoints are baked (false: the base set only).</summary>
    public bool ScanContent { get; set; } = true;

    /// <summary>Extra characters always baked.</summary>
    public string Extra { get; set; } = "";

    /// <summary>Pair kerning of the main face, taken from its OpenType tables.</summary>
    public bool Kerning { get; set; } = true;

    /// <summary>Other baked fonts (resource paths) the run time asks for glyphs this one lacks.</summary>
    public List<string> Fallbacks { get; set; } = [];
}

public sealed class BakeConfig
{
    public List<FontSpec> Fonts { get; set; } = [];

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static BakeConfig Read(string file) =>
        JsonSerializer.Deserialize<BakeConfig>(File.ReadAllText(file), s_options) ?? new BakeConfig();
}
