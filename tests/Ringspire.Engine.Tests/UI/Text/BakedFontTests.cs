/*
 * Covers baked fonts from two sides: looking up glyphs in fonts built in memory, and loading
 * metrics JSON through the parser or a resource store. Lookup tries the wanted style, then the
 * regular glyphs, then the fallback fonts, and ends at the missing glyph. Loading tests write
 * small files into a temporary content root, register the font loader and only then ask for the
 * font. Many tests capture the log, because problems are reported there while the caller gets null
 * or a usable substitute. The last test reads the real content folder.
 */
using System.Buffers.Binary;
using System.Numerics;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

public sealed class BakedFontTests
{
    /// <summary>
    /// The test font has A in both sets, with advance 10 regular and 12 bold, but 中 only as a
    /// regular glyph. A bold request for 中 therefore returns the regular one, advance 10, and not
    /// the missing glyph.
    /// </summary>
    [Theory]
    [InlineData('A', false, 10f)]
    [InlineData('A', true, 12f)]
    [InlineData('中', true, 10f)]
    public void Bold_asks_the_bold_set_first_then_the_regular_glyph(char c, bool bold, float advance)
    {
        var glyph = TestFonts.Mono().GetGlyph(c, bold);
        Assert.NotNull(glyph);
        Assert.Equal(c, glyph.Codepoint);
        Assert.Equal(advance, glyph.Advance);
    }

    [Fact]
    public void A_glyph_the_font_lacks_comes_from_its_fallback_font()
    {
        var symbols = TestFonts.Symbols();
        var resolved = 0;
        // The resolver counts its calls and returns null for the first path, so the lookup has to
        // go on to the second.
        var font = TestFonts.Mono(p => { resolved++; return p == "Font/Symbols" ? symbols : null; }, "Font/Missing", "Font/Symbols");
        using var log = new LogCapture();

        var star = font.GetGlyph('★');
        // The glyph keeps the font it came from, and its texture is that font's page; drawing it
        // with the asking font's page would show the wrong pixels.
        Assert.Same(symbols, star!.Font);
        Assert.Same(symbols.Pages[0], star.Texture);
        // HasGlyph answers for the font's own glyphs and leaves fallbacks out, even after a
        // fallback has supplied this one.
        Assert.False(font.HasGlyph('★'));
        Assert.Empty(log.Lines);
        font.GetGlyph('★');
        // Fallback fonts are resolved once, on the first miss.
        Assert.Equal(2, resolved);
    }

    [Fact]
    public void A_glyph_missing_everywhere_draws_the_missing_glyph_and_is_logged_once()
    {
        var font = TestFonts.Mono();
        using var log = new LogCapture();

        var first = font.GetGlyph(0x4E99);
        var again = font.GetGlyph(0x4E99);
        var other = font.GetGlyph(0x4E9A);

        Assert.Equal(0xFFFD, first!.Codepoint);
        Assert.Same(first, again);
        Assert.Same(first, other);
        // Logging is once per codepoint, not per lookup: three lookups of two codepoints give two
        // lines, though all three return the same glyph object.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("U+4E99", log.Lines[0]);
        Assert.Contains("U+4E9A", log.Lines[1]);
    }

    [Fact]
    public void Parses_the_baked_metrics_and_computes_uvs_from_page_pixels()
    {
        using var log = new LogCapture();
        var font = BakedFontReader.Parse("Font/Mini", TestFonts.MiniJson, "/content/Font");
        Assert.Equal(64, font.BaseSize);
        Assert.Equal(60f, font.Ascent);
        Assert.Equal(90f, font.LineHeight);
        Assert.Equal(65, font.MissingCodepoint);
        var a = font.FindOwnGlyph('A', bold: false)!;
        Assert.Equal(40.5f, a.Advance);
        Assert.Equal(-4f, a.Left);
        Assert.Equal(50f, a.Top);
        // UVs are pixel edges divided by the 128 × 64 page size, with V growing downwards: the
        // left edge 32 gives 0.25, the top edge 8 gives 0.125, and the bottom edge 64 gives 1.
        Assert.Equal(new Vector2(32f / 128f, 8f / 64f), a.UvTopLeft);
        Assert.Equal(new Vector2(80f / 128f, 1f), a.UvBottomRight);
        Assert.True(font.FindOwnGlyph(' ', bold: false)!.IsBlank);
        Assert.Equal(-1.5f, font.GetKerning('A', 'A', bold: false));
        // A pair without a kerning entry gives 0, so callers can add the result without checking.
        Assert.Equal(0f, font.GetKerning('A', ' ', bold: false));
        Assert.Equal(Path.Combine("/content/Font", "Mini_0.png"), font.Pages[0].FilePath);
        Assert.Equal((128, 64), (font.Pages[0].Width, font.Pages[0].Height));
    }

    [Fact]
    public void The_resource_store_loads_baked_fonts_once_registered()
    {
        using var t = new TestRuntime(root =>
        {
            TestRuntime.WriteFile(root, "Font/Mini.json", TestFonts.MiniJson);
            // The page file only has to exist: its content is not a PNG, yet the load below must
            // succeed with nothing logged.
            TestRuntime.WriteFile(root, "Font/Mini_0.png", "not checked here");
        });
        var store = t.Runtime.Resources;
        TextResources.Register(store);
        // Registering twice on one store must do no harm.
        TextResources.Register(store);
        using var log = new LogCapture();

        var font = store.Load<BakedFont>("Font/Mini");
        Assert.NotNull(font);
        // A second load returns the same object, so glyphs and pages are shared between users of
        // the font.
        Assert.Same(font, store.Load<BakedFont>("Font/Mini"));
        Assert.Equal(Path.Combine(t.ContentRoot, "Font", "Mini_0.png"), font.Pages[0].FilePath);
        Assert.Empty(log.Lines);

        Assert.Null(store.Load<BakedFont>("Font/Nothing"));
        Assert.Single(log.Lines, l => l.Contains("Font/Nothing"));
    }

    /// <summary>
    /// The cases are, in order: text that is not JSON, an array in place of an object, a base size
    /// of 0, a missing ascent, and a glyph entry with nothing but its codepoint. Each one must give
    /// null and a log line naming the font, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"baseSize\": 0, \"ascent\": 1, \"descent\": 1, \"lineHeight\": 2}")]
    [InlineData("{\"baseSize\": 64, \"descent\": 1, \"lineHeight\": 2}")]
    [InlineData("{\"baseSize\": 64, \"ascent\": 1, \"descent\": 1, \"lineHeight\": 2, \"glyphs\": {\"c\": 65}}")]
    public void A_broken_metrics_file_loads_as_no_font_with_a_log_line(string json)
    {
        using var t = new TestRuntime(root => TestRuntime.WriteFile(root, "Font/Bad.json", json));
        TextResources.Register(t.Runtime.Resources);
        using var log = new LogCapture();
        Assert.Null(t.Runtime.Resources.Load<BakedFont>("Font/Bad"));
        Assert.Contains(log.Lines, l => l.Contains("Font/Bad"));
    }

    [Fact]
    public void A_font_whose_page_is_missing_still_lays_out_and_says_so()
    {
        using var t = new TestRuntime(root => TestRuntime.WriteFile(root, "Font/Mini.json", TestFonts.MiniJson));
        TextResources.Register(t.Runtime.Resources);
        using var log = new LogCapture();
        var font = t.Runtime.Resources.Load<BakedFont>("Font/Mini");
        Assert.NotNull(font);
        Assert.Single(log.Lines, l => l.Contains("Mini_0.png"));
        // Measuring needs only the metrics. At font size 64, equal to the base size, the scale is
        // 1 and the width is A's advance of 40.5.
        Assert.Equal(40.5f, new TextGenerator().GetPreferredWidth("A", new TextGenerationSettings { Font = font, FontSize = 64 }), 3);
    }

    [Fact]
    public void The_shipped_ui_font_matches_its_atlas_page()
    {
        var store = new ResourceStore(ResourceStore.LocateContentFolder());
        TextResources.Register(store);
        var font = store.Load<BakedFont>(TextResources.DefaultFontPath);
        Assert.NotNull(font);
        // The tolerance of 0.01 leaves room for float rounding in the stored metrics.
        Assert.True(font.LineHeight >= font.Ascent + font.Descent - 0.01f);
        foreach (var page in font.Pages)
        {
            // The PNG header holds the size the metrics were computed for.
            var header = File.ReadAllBytes(page.FilePath!).AsSpan(0, 24);
            // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and
            // 4-byte type, so the width is at byte 16 and the height at byte 20, both big-endian.
            // If they differ from the metrics, the UVs point at the wrong pixels.
            Assert.Equal(page.Width, BinaryPrimitives.ReadInt32BigEndian(header[16..]));
            Assert.Equal(page.Height, BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        foreach (var c in "Aa0?€Жж")
        {
            // FindOwnGlyph is used because GetGlyph would hide a gap behind a fallback or the
            // missing glyph.
            var glyph = font.FindOwnGlyph(c, bold: false);
            Assert.NotNull(glyph);
            Assert.True(glyph.UvBottomRight.X <= 1f && glyph.UvBottomRight.Y <= 1f);
        }
        // The missing glyph has to be in the font itself, as it is what a failed lookup draws.
        Assert.NotNull(font.FindOwnGlyph(font.MissingCodepoint, bold: false));
        Assert.True(font.BoldGlyphCount > 0);
    }
}
