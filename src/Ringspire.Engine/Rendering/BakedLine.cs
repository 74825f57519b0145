using System.Buffers;
using System.Numerics;
using System.Text;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// One line of text laid out from a baked font's glyphs, in window pixels (y down): the same
/// glyph metrics, kerning and fallbacks the UI's text uses, so a screen label looks alike at every
/// size and never needs a font rasterised at run time. Walk it with <c>foreach</c> (no allocation).
/// </summary>
public readonly ref struct BakedLine
{
    private readonly BakedFont m_font;
    private readonly string m_text;
    private readonly float m_pixelSize;
    private readonly float m_spacing;
    private readonly Vector2 m_topLeft;

    public BakedLine(BakedFont font, string text, float pixelSize, float spacing, Vector2 topLeft = default)
    {
        m_font = font;
        m_text = text;
        m_pixelSize = pixelSize;
        m_spacing = spacing;
        m_topLeft = topLeft;
    }

    /// <summary>Width (advances, kerning and spacing between letters) and height (ascent plus descent) of the line.</summary>
    public Vector2 Size
    {
        get
        {
            var scale = m_pixelSize / m_font.BaseSize;
            var width = 0f;
            var any = false;
            foreach (var glyph in this)
            {
                width = glyph.PenEnd - m_topLeft.X;
                any = true;
            }
            return new Vector2(any ? width : 0f, (m_font.Ascent + m_font.Descent) * scale);
        }
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>One glyph placed: its quad's top-left and size, and where the pen stands after it.</summary>
    public readonly record struct Placed(BakedGlyph Glyph, Vector2 TopLeft, Vector2 Size, float PenEnd);

    public ref struct Enumerator
    {
        private readonly BakedLine m_line;
        private readonly float m_baseline;
        private int m_index;
        private int m_previous;
        private float m_pen;

        internal Enumerator(BakedLine line)
        {
            m_line = line;
            m_baseline = line.m_topLeft.Y + line.m_font.Ascent * line.m_pixelSize / line.m_font.BaseSize;
            m_index = 0;
            m_previous = -1;
            m_pen = line.m_topLeft.X;
            Current = default;
        }

        public Placed Current { get; private set; }

        public bool MoveNext()
        {
            var text = m_line.m_text;
            while (m_index < text.Length)
            {
                if (Rune.DecodeFromUtf16(text.AsSpan(m_index), out var rune, out var used) != OperationStatus.Done) used = 1;
                m_index += used;
                var cp = rune.Value;
                var glyph = m_line.m_font.GetGlyph(cp);
                if (glyph is null) continue;
                var scale = m_line.m_pixelSize / glyph.Font.BaseSize;
                if (m_previous >= 0) m_pen += m_line.m_spacing + glyph.Font.GetKerning(m_previous, cp, bold: false) * scale;
                m_previous = cp;
                var topLeft = new Vector2(m_pen + glyph.Left * scale, m_baseline - glyph.Top * scale);
                var size = new Vector2(glyph.Width * scale, glyph.Height * scale);
                m_pen += glyph.Advance * scale;
                Current = new Placed(glyph, topLeft, size, m_pen);
                return true;
            }
            return false;
        }
    }
}
