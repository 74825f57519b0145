using System.Numerics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI.Text;

/// <summary>
/// Hand-made fonts with round metrics: base size 10, ascent 8, descent 2, line height 10.
/// Letters, digits, punctuation, CJK and Thai consonants advance 10 and fill a 10 × 10 box
/// from 8 above the baseline to 2 below; a space advances 5; Thai marks advance 0. Bold
/// letters advance 12. "AV" kerns by −2. Arabic presentation forms advance 10 like letters.
/// </summary>
internal static class TestFonts
{
    public const string Cjk = "中文字日本語一二三。、「」";
    public const string Thai = "กขคงจเ";
    public const string ThaiMark = "\u0E34";
    public const int Fatha = 0x064E;

    public static BakedFont Mono(Func<string, BakedFont?>? resolve = null, params string[] fallbacks)
    {
        var font = new BakedFont("Font/Test", 10, 8f, 2f, 10f, 0xFFFD, fallbacks, resolve);
        var page = new UITexture("Font/Test#0", null, 256, 256);
        font.AddPage(page);
        var n = 0;
        void Add(int cp, float advance, bool bold = false, float width = 10f)
        {
            // Each glyph gets its own cell, so UVs tell glyphs apart.
            var cell = n++;
            var x = cell % 25 * 10f;
            var y = cell / 25 * 10f;
            font.AddGlyph(new BakedGlyph(font, cp, advance, 0f, 8f, width, width > 0 ? 10f : 0f, 0,
                new Vector2(x / 256f, y / 256f), new Vector2((x + width) / 256f, (y + 10f) / 256f)), bold);
        }
        Add(' ', 5f, width: 0f);
        for (var c = 0x21; c <= 0x7E; c++) Add(c, 10f);
        foreach (var c in Cjk + Thai) Add(c, 10f);
        Add(ThaiMark[0], 0f);
        Add(0xFFFD, 10f);
        for (var c = 'A'; c <= 'Z'; c++) Add(c, 12f, bold: true);
        for (var c = 'a'; c <= 'z'; c++) Add(c, 12f, bold: true);
        // Arabic presentation forms (every one of Forms-B but the BOM, and the Persian ones of Forms-A) like letters;
        // the fatha is a 4 × 4 mark from 9 to 5 above the baseline, drawn centred over its letter.
        for (var c = 0xFE70; c <= 0xFEFC; c++) Add(c, 10f);
        for (var c = 0xFB50; c <= 0xFBFF; c++) Add(c, 10f);
        var fathaCell = n++;
        font.AddGlyph(new BakedGlyph(font, Fatha, 0f, -6f, 9f, 4f, 4f, 0,
            new Vector2(fathaCell % 25 * 10f / 256f, fathaCell / 25 * 10f / 256f), new Vector2((fathaCell % 25 * 10f + 4f) / 256f, (fathaCell / 25 * 10f + 4f) / 256f)), bold: false);
        font.AddKerning('A', 'V', -2f, bold: false);
        return font;
    }

    /// <summary>A font at base size 20 holding only '★' (advance 20), for fallback chains.</summary>
    public static BakedFont Symbols()
    {
        var font = new BakedFont("Font/Symbols", 20, 16f, 4f, 20f, '?');
        font.AddPage(new UITexture("Font/Symbols#0", null, 64, 64));
        font.AddGlyph(new BakedGlyph(font, '★', 20f, 0f, 16f, 20f, 20f, 0, Vector2.Zero, new Vector2(20f / 64f, 20f / 64f)), bold: false);
        return font;
    }

    /// <summary>The metrics file of a two-glyph font ("A", space) with one page, as the baker writes it.</summary>
    public const string MiniJson = """
        {
          "format": 1, "name": "Mini", "baseSize": 64, "padding": 4,
          "ascent": 60, "descent": 20, "lineHeight": 90, "missing": 65,
          "faces": ["Mini.ttf"], "fallbacks": [],
          "pages": [{"file": "Mini_0.png", "width": 128, "height": 64}],
          "glyphs": [
            {"c": 32, "a": 16, "l": 0, "t": 0, "w": 0, "h": 0, "p": 0, "x": 0, "y": 0},
            {"c": 65, "a": 40.5, "l": -4, "t": 50, "w": 48, "h": 56, "p": 0, "x": 32, "y": 8}
          ],
          "bold": [],
          "kerning": [[65, 65, -1.5]],
          "boldKerning": []
        }
        """;

    public static TextGenerationSettings Settings(BakedFont font, float width = 100f, float height = 100f) => new()
    {
        Font = font,
        FontSize = 10,
        Extents = new Vector2(width, height),
        Pivot = Vector2.Zero,
    };
}

/// <summary>Collects log lines for the duration of a test.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink m_previous = Log.Sink;

    public LogCapture() => Log.Sink = this;

    public List<string> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add(message);

    public void Dispose() => Log.Sink = m_previous;
}
