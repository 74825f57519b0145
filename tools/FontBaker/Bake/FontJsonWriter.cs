/*
 * Holds the finished results of one bake and writes them as JSON text by hand, which gives control
 * over the line layout. ToJson writes the scalar and short array members first through Member,
 * then the four long arrays through List. Member ends with a comma every time, so a List call
 * marked as last has to close the object. Glyph placements must already be set by the packer when
 * ToJson runs.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ringspire.FontBaker.Bake;

/// <summary>The baked font's metrics file; see docs/CONTENT.md ("Fonts and text") for the fields.</summary>
public sealed class BakedFontFile
{
    public required string Name { get; init; }
    public required int BaseSize { get; init; }
    public required int Padding { get; init; }
    /// <summary>
    /// Positive distance above the baseline; FontBake has already flipped Skia's sign.
    /// </summary>
    public required float Ascent { get; init; }
    public required float Descent { get; init; }
    public required float LineHeight { get; init; }
    public required int Missing { get; init; }
    public required IReadOnlyList<string> Faces { get; init; }
    public required IReadOnlyList<string> Fallbacks { get; init; }
    /// <summary>
    /// A page's position in this list is the number that a glyph's Page refers to.
    /// </summary>
    public required IReadOnlyList<(string File, int Width, int Height)> Pages { get; init; }
    public required IReadOnlyList<RenderedGlyph> Glyphs { get; init; }
    public required IReadOnlyList<RenderedGlyph> Bold { get; init; }
    public required IReadOnlyList<(int First, int Second, float Adjust)> Kerning { get; init; }
    public required IReadOnlyList<(int First, int Second, float Adjust)> BoldKerning { get; init; }

    /// <summary>One glyph or pair per line, numbers in the invariant culture: stable, diff-friendly output.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Member(sb, "format", "1");
        Member(sb, "name", Str(Name));
        Member(sb, "baseSize", N(BaseSize));
        Member(sb, "padding", N(Padding));
        Member(sb, "ascent", N(Ascent));
        Member(sb, "descent", N(Descent));
        Member(sb, "lineHeight", N(LineHeight));
        Member(sb, "missing", N(Missing));
        Member(sb, "faces", "[" + string.Join(", ", Faces.Select(Str)) + "]");
        Member(sb, "fallbacks", "[" + string.Join(", ", Fallbacks.Select(Str)) + "]");
        Member(sb, "pages", "[" + string.Join(", ", Pages.Select(p => $"{{\"file\": {Str(p.File)}, \"width\": {p.Width}, \"height\": {p.Height}}}")) + "]");
        List(sb, "glyphs", Glyphs.Select(GlyphJson), last: false);
        List(sb, "bold", Bold.Select(GlyphJson), last: false);
        List(sb, "kerning", Kerning.Select(PairJson), last: false);
        List(sb, "boldKerning", BoldKerning.Select(PairJson), last: true);
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The face index and the coverage bytes stay out: coverage is in the page images.
    /// </summary>
    private static string GlyphJson(RenderedGlyph g) =>
        $"{{\"c\": {g.Codepoint}, \"a\": {N(g.Advance)}, \"l\": {g.Left}, \"t\": {g.Top}, \"w\": {g.Width}, \"h\": {g.Height}, \"p\": {g.Page}, \"x\": {g.X}, \"y\": {g.Y}}}";

    private static string PairJson((int First, int Second, float Adjust) p) => $"[{p.First}, {p.Second}, {N(p.Adjust)}]";

    /// <summary>
    /// The value is copied as it is, so it must already be valid JSON: pass text through Str and
    /// numbers through N.
    /// </summary>
    private static void Member(StringBuilder sb, string name, string value) => sb.Append("  \"").Append(name).Append("\": ").Append(value).Append(",\n");

    private static void List(StringBuilder sb, string name, IEnumerable<string> items, bool last)
    {
        // Made into a list so the items are produced once for both the count and the join. An
        // empty list comes out as [] on one line.
        var lines = items.ToList();
        sb.Append("  \"").Append(name).Append("\": [");
        if (lines.Count > 0) sb.Append("\n    ").Append(string.Join(",\n    ", lines)).Append("\n  ");
        sb.Append(last ? "]\n" : "],\n");
    }

    /// <summary>
    /// The serializer adds the quotes and escapes characters such as quotes and backslashes.
    /// </summary>
    private static string Str(string s) => JsonSerializer.Serialize(s);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// At most two decimals, with no trailing zeros: 12.346 becomes 12.35, 12.5 stays 12.5 and 3
    /// stays 3.
    /// </summary>
    private static string N(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
}
