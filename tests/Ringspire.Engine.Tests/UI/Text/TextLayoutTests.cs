using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

public sealed class TextLayoutTests
{
    private static readonly BakedFont s_font = TestFonts.Mono();

    /// <summary>
    /// A new generator for each call keeps one layout from reaching into the next. A text that
    /// Populate refuses fails here, so the test without a font calls Populate itself.
    /// </summary>
    private static TextGenerator Layout(string text, TextGenerationSettings settings)
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(text, settings));
        return g;
    }

    /// <summary>
    /// Slices the raw text from one line's start to the next one's, so trailing spaces, line breaks
    /// and tags stay in the slice. The last line ends at the visible count, which gives "" for the
    /// empty line after a final break.
    /// </summary>
    private static string[] LineTexts(TextGenerator g, string text)
    {
        var lines = new string[g.LineCount];
        for (var k = 0; k < g.LineCount; k++)
        {
            var start = g.Lines[k].StartCharIdx;
            var end = k + 1 < g.LineCount ? g.Lines[k + 1].StartCharIdx : g.CharacterCountVisible;
            lines[k] = text[start..end];
        }
        return lines;
    }

    /// <summary>
    /// "aa bb" is 20 + 5 + 20 = 45 wide and the space after it may hang, so it fits at 45 and not
    /// at 44. A word with no break point is cut between letters, and a hyphen allows a break after
    /// it: "well-" takes 50 of the 60. In "กเข" two characters would fit in 20, yet the เ goes down
    /// because it stays with the consonant after it.
    /// </summary>
    [Theory]
    [InlineData("aa bb cc", 50f, new[] { "aa bb ", "cc" })]
    [InlineData("aa bb cc", 45f, new[] { "aa bb ", "cc" })]
    [InlineData("aa bb cc", 44f, new[] { "aa ", "bb ", "cc" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("ab\ncd", 100f, new[] { "ab\n", "cd" })]
    [InlineData("ab\n", 100f, new[] { "ab\n", "" })]
    [InlineData("well-known", 60f, new[] { "well-", "known" })]
    [InlineData("中文字日本", 30f, new[] { "中文字", "日本" })]
    [InlineData("ab中文", 30f, new[] { "ab中", "文" })]
    [InlineData("ab 中文字", 50f, new[] { "ab 中文", "字" })]
    // The full stop may not start a line, so the character before it goes down with it.
    [InlineData("中文。字", 20f, new[] { "中", "文。", "字" })]
    [InlineData("「中文", 20f, new[] { "「中", "文" })]
    // Thai: clusters only when no space is on the line; a mark stays with its consonant.
    [InlineData("กขคง", 20f, new[] { "กข", "คง" })]
    [InlineData("กข คงจ", 40f, new[] { "กข ", "คงจ" })]
    [InlineData("ก\u0E34ขค", 10f, new[] { "ก\u0E34", "ข", "ค" })]
    [InlineData("เกข", 20f, new[] { "เก", "ข" })]
    [InlineData("กเข", 20f, new[] { "ก", "เข" })]
    public void Wraps_at_the_width(string text, float width, string[] expected)
    {
        // The height of 1000 keeps truncation from dropping lines.
        var g = Layout(text, TestFonts.Settings(s_font, width, 1000f));
        Assert.Equal(expected, LineTexts(g, text));
    }

    [Fact]
    public void Overflow_mode_keeps_one_line_per_line_break()
    {
        const string text = "aa bb cc\ndd";
        var g = Layout(text, TestFonts.Settings(s_font, 20f, 1000f) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(["aa bb cc\n", "dd"], LineTexts(g, text));
    }

    /// <summary>
    /// The rect spans x −50 to 50 and y −25 to 25. Centring starts the text at −20 / 2 = −10 and
    /// right alignment at 50 − 20 = 30; the line's top is 25, 10 / 2 = 5 or −25 + 10 = −15.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, 25f)]
    [InlineData(TextAnchor.UpperCenter, -10f, 25f)]
    [InlineData(TextAnchor.UpperRight, 30f, 25f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, 5f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, 5f)]
    [InlineData(TextAnchor.MiddleRight, 30f, 5f)]
    [InlineData(TextAnchor.LowerLeft, -50f, -15f)]
    [InlineData(TextAnchor.LowerCenter, -10f, -15f)]
    [InlineData(TextAnchor.LowerRight, 30f, -15f)]
    public void Alignment_places_the_block_in_a_pivot_centred_rect(TextAnchor anchor, float x, float top)
    {
        // "ab" is 20 wide and one 10-high line in a 100 × 50 rect centred on its pivot.
        var g = Layout("ab", TestFonts.Settings(s_font, 100f, 50f) with { Alignment = anchor, Pivot = new Vector2(0.5f, 0.5f) });
        Assert.Equal(x, g.Characters[0].CursorPos.X, 3);
        Assert.Equal(top, g.Lines[0].TopY, 3);
        // The glyph box hangs from 8 above the baseline: its top edge is the line top minus (ascent − 8) = the line top.
        Assert.Equal(top, g.Verts[1].Position.Y, 3);
        Assert.Equal(x, g.Verts[0].Position.X, 3);
    }

    [Fact]
    public void Trailing_spaces_do_not_shift_right_aligned_lines()
    {
        const string text = "aa bb";
        var g = Layout(text, TestFonts.Settings(s_font, 30f, 100f) with { Alignment = TextAnchor.UpperRight });
        Assert.Equal(["aa ", "bb"], LineTexts(g, text));
        // 30 − 20 = 10; counting the space at the line's end would give 5.
        Assert.Equal(10f, g.Characters[0].CursorPos.X, 3);
        Assert.Equal(10f, g.Characters[3].CursorPos.X, 3);
    }

    [Theory]
    [InlineData("aa", 100f, 30f, HorizontalWrapMode.Overflow, 5, 40, 30)]
    [InlineData("aa", 40f, 100f, HorizontalWrapMode.Overflow, 5, 40, 20)]
    [InlineData("aa", 40f, 100f, HorizontalWrapMode.Overflow, 5, 15, 15)]
    [InlineData("aa", 10f, 10f, HorizontalWrapMode.Overflow, 12, 40, 12)]
    [InlineData("aa aa", 50f, 40f, HorizontalWrapMode.Wrap, 5, 40, 20)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float w, float h, HorizontalWrapMode wrap, int min, int max, int expected)
    {
        // Vertical overflow keeps the line that is too tall in the 12-in-10 case, so there is a
        // character 0 to read below.
        var settings = TestFonts.Settings(s_font, w, h) with
        {
            BestFit = true, MinSize = min, MaxSize = max, HorizontalOverflow = wrap, VerticalOverflow = VerticalWrapMode.Overflow,
        };
        var g = Layout(text, settings);
        Assert.Equal(expected, g.FontSizeUsedForBestFit);
        // The glyphs really are drawn at that size: 'a' advances size × 10 / 10.
        Assert.Equal(expected, g.Characters[0].CharWidth, 3);
    }

    /// <summary>
    /// Lines are 10 high, so 25 holds two of them: "a\n" and "b\n", four characters. Dropped
    /// characters leave the counts altogether and get no vertices, while overflow keeps the three
    /// lines even in a height of 5.
    /// </summary>
    [Theory]
    [InlineData(25f, VerticalWrapMode.Truncate, 2, 4)]
    [InlineData(30f, VerticalWrapMode.Truncate, 3, 5)]
    [InlineData(5f, VerticalWrapMode.Truncate, 0, 0)]
    [InlineData(5f, VerticalWrapMode.Overflow, 3, 5)]
    public void Truncation_drops_lines_that_do_not_fit_whole(float height, VerticalWrapMode mode, int lines, int visibleChars)
    {
        var g = Layout("a\nb\nc", TestFonts.Settings(s_font, 100f, height) with { VerticalOverflow = mode });
        Assert.Equal(lines, g.LineCount);
        Assert.Equal(visibleChars, g.CharacterCountVisible);
        Assert.Equal(visibleChars, g.CharacterCount);
        Assert.Equal(4 * visibleChars, g.VertexCount);
    }

    /// <summary>
    /// Line spacing acts between lines and not on the first one: 10 + 15 + 15 = 40 at 1.5. At width
    /// 25 a second "aa" would need 45, so the three words take three lines. Empty text has no
    /// height, not one line's.
    /// </summary>
    [Theory]
    [InlineData("a", 1f, 100f, 10f)]
    [InlineData("a\nb", 1f, 100f, 20f)]
    [InlineData("a\nb\nc", 1f, 100f, 30f)]
    [InlineData("a\nb\nc", 1.5f, 100f, 40f)]
    [InlineData("aa aa aa", 1f, 25f, 30f)]
    [InlineData("aa aa aa", 1f, 100f, 10f)]
    [InlineData("", 1f, 100f, 0f)]
    public void Preferred_height_counts_every_line(string text, float spacing, float width, float expected)
    {
        // The zero height must not cut the measured result down.
        var settings = TestFonts.Settings(s_font, width, 0f) with { LineSpacing = spacing };
        Assert.Equal(expected, new TextGenerator().GetPreferredHeight(text, settings), 3);
    }

    /// <summary>
    /// The 10 × 10 extents don't wrap the measured text. A space at the end isn't counted, and bold
    /// letters are 12 wide, so "ab" in bold gives 24.
    /// </summary>
    [Theory]
    [InlineData("ab cd", 45f)]
    [InlineData("ab ", 20f)]
    [InlineData("a\nbcd", 30f)]
    [InlineData("<b>ab</b>", 24f)]
    public void Preferred_width_is_the_widest_unwrapped_line(string text, float expected) =>
        Assert.Equal(expected, new TextGenerator().GetPreferredWidth(text, TestFonts.Settings(s_font, 10f, 10f)), 3);

    [Fact]
    public void Tag_characters_get_zero_width_invisible_quads_and_are_counted()
    {
        const string text = "<color=#FF0000>ab</color>c";
        var g = Layout(text, TestFonts.Settings(s_font));
        Assert.Equal(4 * text.Length, g.VertexCount);
        Assert.Equal(text.Length, g.CharacterCount);
        // The opening tag is 15 characters with no 'a' among them, so this is 15. 'c' also occurs
        // in "color", so the last letter is reached through the text's length instead.
        var a = text.IndexOf('a');
        for (var i = 0; i < text.Length; i++)
        {
            var quad = Enumerable.Range(4 * i, 4).Select(v => g.Verts[v]).ToArray();
            // Tag characters are 0 to 14 and 17 to 24; the letters are 15, 16 and 25.
            var isTag = i < a || (i > a + 1 && i < text.Length - 1);
            if (isTag)
            {
                Assert.All(quad, v => Assert.Equal(quad[0].Position, v.Position));
                Assert.All(quad, v => Assert.Equal(0f, v.Color.A));
                Assert.Equal(0f, g.Characters[i].CharWidth);
            }
            else
            {
                Assert.Equal(10f, quad[2].Position.X - quad[0].Position.X, 3);
            }
        }
        // The tag takes no room: 'a' starts at the left edge, 'c' right after "ab".
        Assert.Equal(0f, g.Characters[a].CursorPos.X, 3);
        Assert.Equal(20f, g.Characters[text.Length - 1].CursorPos.X, 3);
        Assert.Equal(new Colour(1, 0, 0), g.Verts[4 * a].Color);
        // After the closing tag the element's own colour is back.
        Assert.Equal(Colour.White, g.Verts[4 * (text.Length - 1)].Color);
    }

    /// <summary>
    /// A tag without its partner, or with a colour that isn't hexadecimal, takes room like other
    /// text: 3, 4 and 15 characters of 10 stand before the x.
    /// </summary>
    [Theory]
    [InlineData("<b>x", 30f)]
    [InlineData("</b>x", 40f)]
    [InlineData("<color=#GG0000>x</color>", 150f)]
    public void Malformed_tags_are_laid_out_as_text(string text, float xOfX)
    {
        var g = Layout(text, TestFonts.Settings(s_font, 1000f, 100f));
        var x = text.IndexOf('x');
        Assert.Equal(xOfX, g.Characters[x].CursorPos.X, 3);
        // The '<' is a real glyph with a visible quad.
        Assert.Equal(10f, g.Verts[2].Position.X - g.Verts[0].Position.X, 3);
        Assert.True(g.Verts[0].Color.A > 0f);
    }

    [Fact]
    public void Size_tag_scales_its_glyphs_and_the_line()
    {
        const string text = "a<size=20>b</size>c";
        var g = Layout(text, TestFonts.Settings(s_font));
        Assert.Equal(10f, g.Characters[0].CharWidth, 3);
        Assert.Equal(20f, g.Characters[text.IndexOf('b')].CharWidth, 3);
        Assert.Equal(10f, g.Characters[text.IndexOf('c')].CharWidth, 3);
        Assert.Equal(30f, g.Characters[text.IndexOf('c')].CursorPos.X, 3);
        Assert.Equal(20f, g.Lines[0].Height, 3);
        // Both sizes share the baseline, 16 below the top (the larger size's ascent).
        var aBottom = g.Verts[0].Position.Y;
        var bBottom = g.Verts[4 * text.IndexOf('b')].Position.Y;
        // The rect's top is 100, which puts the baseline at 84; the descent below it is 2 at size
        // 10 and 4 at size 20.
        Assert.Equal(100f - 16f - 2f, aBottom, 3);
        Assert.Equal(100f - 16f - 4f, bBottom, 3);
    }

    [Fact]
    public void Bold_uses_the_bold_glyphs_italic_shears_about_the_baseline()
    {
        var g = Layout("<b>a</b><i>a</i>", TestFonts.Settings(s_font));
        Assert.Equal(12f, g.Characters[3].CharWidth, 3);
        // Character 11 is the second 'a', after 3 + 1 + 4 + 3 others, and its pen stands at 12,
        // past the bold 'a'. The shear moves a point sideways by 0.2 of its height above the
        // baseline: 13.6 at the top, 11.6 at the bottom.
        var italic = 4 * 11;
        var lowerLeft = g.Verts[italic].Position;
        var upperLeft = g.Verts[italic + 1].Position;
        Assert.True(upperLeft.X > lowerLeft.X, "the top of an italic glyph leans right");
        // The baseline is 8 below the top; the box reaches 2 below it and 8 above it.
        Assert.Equal(12f + 8f * 0.2f, upperLeft.X, 3);
        Assert.Equal(12f - 2f * 0.2f, lowerLeft.X, 3);
    }

    [Fact]
    public void Kerning_narrows_the_first_glyph_of_a_pair()
    {
        // The font kerns A followed by V by −2, which comes off the first glyph's width. V
        // followed by A has no entry and keeps 10.
        var g = Layout("AVA", TestFonts.Settings(s_font));
        Assert.Equal(8f, g.Characters[0].CharWidth, 3);
        Assert.Equal(8f, g.Characters[1].CursorPos.X, 3);
        Assert.Equal(10f, g.Characters[1].CharWidth, 3);
    }

    [Fact]
    public void Colour_tag_alpha_is_multiplied_by_the_element_alpha()
    {
        var g = Layout("<color=#00FF0080>x</color>", TestFonts.Settings(s_font) with { Color = new Colour(1, 1, 1, 0.5f) });
        // The opening tag is 17 characters, so the x is character 17. 0x80 is 128, which gives an
        // alpha of about 0.251.
        var v = g.Verts[4 * 17].Color;
        Assert.Equal(new Colour(0, 1, 0, 128f / 255f * 0.5f), v);
    }

    [Fact]
    public void Glyph_uvs_follow_the_corners_with_v_down()
    {
        var g = Layout("!", TestFonts.Settings(s_font));
        var glyph = s_font.FindOwnGlyph('!', bold: false)!;
        // Positions grow upwards but v grows downwards, so the lower left corner takes the larger
        // v.
        Assert.Equal(new Vector2(glyph.UvTopLeft.X, glyph.UvBottomRight.Y), g.Verts[0].Uv0);
        Assert.Equal(glyph.UvTopLeft, g.Verts[1].Uv0);
        Assert.Equal(glyph.UvBottomRight, g.Verts[3].Uv0);
        Assert.Same(s_font.Pages[0], g.Texture);
    }

    [Fact]
    public void A_glyph_from_a_fallback_font_scales_by_that_fonts_base_size()
    {
        var symbols = TestFonts.Symbols();
        var font = TestFonts.Mono(p => p == "Font/Symbols" ? symbols : null, "Font/Symbols");
        var g = Layout("a★a", TestFonts.Settings(font));
        // An advance of 20 at base size 20 becomes 20 × 10 / 20 = 10; scaling by the main font's
        // base size of 10 would give 20.
        Assert.Equal(10f, g.Characters[1].CharWidth, 3);
        Assert.Equal(20f, g.Characters[2].CursorPos.X, 3);
        // The text draws from the main font's page; the fallback glyph lives on another, so it is left blank.
        Assert.Same(font.Pages[0], g.Texture);
        Assert.Equal(1, g.GlyphsOffTexture);
    }

    [Fact]
    public void A_surrogate_pair_is_one_glyph_over_two_quads()
    {
        using var log = new LogCapture();
        const string text = "a\U0001F600b";
        // A new font carries nothing over from the tests that share s_font. It has no glyph for
        // U+1F600, and the width of 10 checked below equals the advance of its U+FFFD glyph.
        var g = Layout(text, TestFonts.Settings(TestFonts.Mono()));
        Assert.Equal(4 * text.Length, g.VertexCount);
        Assert.Equal(10f, g.Characters[1].CharWidth, 3);
        // The second half of the pair takes no width but keeps its own entry and quad, so indices
        // still match the raw text.
        Assert.Equal(0f, g.Characters[2].CharWidth, 3);
        Assert.Equal(20f, g.Characters[3].CursorPos.X, 3);
        Assert.Single(log.Lines, l => l.Contains("U+1F600"));
    }

    [Fact]
    public void Triangle_stream_of_a_multi_line_text_is_six_vertices_per_character()
    {
        // Text effects that split the raw text at '\n' count six triangle-stream vertices per character.
        const string text = "ab\ncd";
        var g = Layout(text, TestFonts.Settings(s_font));
        var vh = new VertexHelper();
        // Quads go in four vertices at a time, the line break's included: 5 quads become 30 stream
        // vertices.
        for (var q = 0; q < g.VertexCount; q += 4) vh.AddUIVertexQuad(g.Verts.Skip(q).Take(4).ToArray());
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(6 * text.Length, stream.Count);
        // Character 3 ('c') starts the second line: its six vertices begin at 18.
        Assert.Equal(0f, stream.Skip(18).Take(6).Min(v => v.Position.X), 3);
        // The second line spans y 90 to 80.
        Assert.Equal(80f, stream.Skip(18).Take(6).Min(v => v.Position.Y), 3);
    }

    [Fact]
    public void Without_a_font_nothing_is_laid_out()
    {
        var g = new TextGenerator();
        Assert.False(g.Populate("abc", TestFonts.Settings(s_font) with { Font = null }));
        Assert.Equal(0, g.VertexCount);
        Assert.Equal(0, g.LineCount);
    }
}
