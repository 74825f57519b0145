using System.Globalization;
using System.Text;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

/// <summary>
/// A baked font with round metrics for exact layouts: base size 10, ascent 8, descent 2, line
/// height 10; printable ASCII glyphs advance 10 and fill a 10 × 10 box from 8 above the baseline,
/// each in its own cell of a 256 × 256 page; a space (and a no-break space) advances 5.
/// </summary>
internal static class MonoFont
{
    public const int PageSize = 256;

    public static BakedFont Create()
    {
        var glyphs = new StringBuilder();
        void Add(int c, float advance, float w, float h, int cell)
        {
            var x = cell % 25 * 10;
            var y = cell / 25 * 10;
            if (glyphs.Length > 0) glyphs.Append(',');
            glyphs.Append(CultureInfo.InvariantCulture,
                $"{{\"c\": {c}, \"a\": {advance}, \"l\": 0, \"t\": 8, \"w\": {w}, \"h\": {h}, \"p\": 0, \"x\": {x}, \"y\": {y}}}");
        }
        Add(' ', 5, 0, 0, 0);
        Add(0xA0, 5, 0, 0, 0);
        // Cell 0 is left empty, so no drawn glyph has a texture coordinate of zero.
        for (var c = 0x21; c <= 0x7E; c++) Add(c, 10, 10, 10, c - 0x20);
        var json = $$"""
            {"format": 1, "name": "Mono", "baseSize": 10, "padding": 0, "ascent": 8, "descent": 2, "lineHeight": 10, "missing": 63,
             "pages": [{"file": "Mono_0.png", "width": {{PageSize}}, "height": {{PageSize}}}], "glyphs": [{{glyphs}}]}
            """;
        return BakedFontReader.Parse("Font/Mono", json, Path.GetTempPath());
    }
}
