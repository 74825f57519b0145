using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Ringspire.FontBaker.Bake;

/// <summary>
/// Pair kerning of one face, read by shaping every pair of its baked glyphs with only the
/// kerning feature on and comparing the first glyph's advance with its plain advance. This
/// covers class-based and extension lookups alike without parsing the tables by hand.
/// </summary>
public static class KerningTable
{
    /// <summary>Adjustments smaller than this (pixels at the base size) are invisible and dropped.</summary>
    private const float Threshold = 0.5f;

    private static readonly Feature[] s_features =
    [
        new(new Tag('k', 'e', 'r', 'n'), 1, 0, uint.MaxValue),
        new(new Tag('l', 'i', 'g', 'a'), 0, 0, uint.MaxValue),
        new(new Tag('c', 'l', 'i', 'g'), 0, 0, uint.MaxValue),
        new(new Tag('c', 'a', 'l', 't'), 0, 0, uint.MaxValue),
    ];

    /// <summary>Pairs (first, second, adjustment in pixels at <paramref name="size"/>), sorted.</summary>
    public static List<(int First, int Second, float Adjust)> Read(Face face, IReadOnlyList<int> codepoints, int size)
    {
        using var blob = Blob.FromFile(face.File);
        using var hbFace = new HbFace(blob, face.CollectionIndex);
        using var font = new HbFont(hbFace);
        var upem = hbFace.UnitsPerEm;
        font.SetScale(upem, upem);

        var spacing = codepoints
            .Select(cp => (Codepoint: cp, Glyph: face.GlyphOf(cp)))
            .Where(t => t.Glyph != 0 && font.GetHorizontalGlyphAdvance(t.Glyph) > 0)
            .ToList();
        var pairs = new List<(int, int, float)>();
        using var buffer = new HbBuffer();
        Span<uint> text = stackalloc uint[2];
        foreach (var a in spacing)
        {
            var plain = font.GetHorizontalGlyphAdvance(a.Glyph);
            foreach (var b in spacing)
            {
                buffer.ClearContents();
                text[0] = (uint)a.Codepoint;
                text[1] = (uint)b.Codepoint;
                buffer.AddUtf32(text, 0, 2);
                buffer.GuessSegmentProperties();
                buffer.Direction = Direction.LeftToRight;
                font.Shape(buffer, s_features);
                if (buffer.Length != 2) continue;
                var infos = buffer.GetGlyphInfoSpan();
                if (infos[0].Codepoint != a.Glyph || infos[1].Codepoint != b.Glyph) continue;
                var adjust = (buffer.GetGlyphPositionSpan()[0].XAdvance - plain) * (float)size / upem;
                if (MathF.Abs(adjust) >= Threshold) pairs.Add((a.Codepoint, b.Codepoint, MathF.Round(adjust, 2)));
            }
        }
        return pairs;
    }
}
