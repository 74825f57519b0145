using System.Globalization;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>How one character of the raw text is drawn.</summary>
internal struct CharStyle
{
    /// <summary>Part of a recognised tag: laid out as a zero-width, invisible quad.</summary>
    public bool IsTag;

    /// <summary>Part of a closing tag (a line broken here keeps it on the line before).</summary>
    public bool IsClosingTag;

    public Colour Colour;

    /// <summary>The size set by a size tag, or 0 for the layout's own size.</summary>
    public float Size;

    public bool Bold;
    public bool Italic;
}

/// <summary>
/// Finds the rich-text tags of a text: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> and
/// <c>&lt;color=…&gt;</c> (#RRGGBB, #RRGGBBAA or a colour name), each closed by its own closing
/// tag and properly nested. A tag without its partner, a tag crossing another, or a tag with a
/// bad value is ordinary text. Buffers are kept between calls, so steady use allocates nothing.
/// </summary>
internal sealed class RichTextParser
{
    private enum Kind : byte { Bold, Italic, Size, Colour }

    private struct Token
    {
        public int Start;
        public int End;
        public Kind Kind;
        public bool Closing;
        public bool Matched;
        public float Size;
        public Colour Colour;
    }

    private static readonly (string Name, uint Rgb)[] s_namedColours =
    [
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    ];

    private readonly List<Token> m_tokens = new();
    private readonly List<int> m_open = new();
    private readonly List<Token> m_active = new();

    /// <summary>
    /// Fills <paramref name="styles"/>[0, text length). A colour tag's colour replaces the base
    /// colour's RGB; its alpha is multiplied by the base alpha, so fading the element fades it too.
    /// </summary>
    public void Parse(string text, bool richText, Colour baseColour, CharStyle[] styles)
    {
        var plain = new CharStyle { Colour = baseColour };
        for (var i = 0; i < text.Length; i++) styles[i] = plain;
        if (!richText || text.IndexOf('<') < 0) return;

        FindTokens(text);
        MatchTokens();

        m_active.Clear();
        var next = 0;
        var current = plain;
        for (var t = 0; t < m_tokens.Count; t++)
        {
            var token = m_tokens[t];
            if (!token.Matched) continue;
            for (; next < token.Start; next++) styles[next] = current;
            if (token.Closing) m_active.RemoveAt(m_active.Count - 1);
            else m_active.Add(token);
            var tagStyle = current;
            tagStyle.IsTag = true;
            tagStyle.IsClosingTag = token.Closing;
            for (; next < token.End; next++) styles[next] = tagStyle;
            current = Resolve(plain, baseColour);
        }
        for (; next < text.Length; next++) styles[next] = current;
    }

    private CharStyle Resolve(CharStyle plain, Colour baseColour)
    {
        var style = plain;
        foreach (var a in m_active)
        {
            switch (a.Kind)
            {
                case Kind.Bold: style.Bold = true; break;
                case Kind.Italic: style.Italic = true; break;
                case Kind.Size: style.Size = a.Size; break;
                case Kind.Colour: style.Colour = a.Colour.WithAlpha(a.Colour.A * baseColour.A); break;
            }
        }
        return style;
    }

    private void FindTokens(string text)
    {
        m_tokens.Clear();
        var i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            var close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var inner = text.AsSpan(i + 1, close - i - 1);
            // A '<' inside means this '<' is text and the next one may open a tag.
            var nested = inner.IndexOf('<');
            if (nested >= 0)
            {
                i += nested + 1;
                continue;
            }
            if (TryReadTag(inner, out var token))
            {
                token.Start = i;
                token.End = close + 1;
                m_tokens.Add(token);
                i = close + 1;
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Pairs each closing tag with the innermost open tag of its kind; tags left inside that pair stay text.</summary>
    private void MatchTokens()
    {
        m_open.Clear();
        for (var t = 0; t < m_tokens.Count; t++)
        {
            var token = m_tokens[t];
            if (!token.Closing)
            {
                m_open.Add(t);
                continue;
            }
            var partner = -1;
            for (var k = m_open.Count - 1; k >= 0; k--)
            {
                if (m_tokens[m_open[k]].Kind == token.Kind)
                {
                    partner = k;
                    break;
                }
            }
            if (partner < 0) continue;
            // Open tags above the partner would cross this pair: they stay text.
            var opener = m_tokens[m_open[partner]];
            opener.Matched = true;
            m_tokens[m_open[partner]] = opener;
            token.Matched = true;
            m_tokens[t] = token;
            m_open.RemoveRange(partner, m_open.Count - partner);
        }
    }

    private static bool TryReadTag(ReadOnlySpan<char> inner, out Token token)
    {
        token = default;
        var closing = inner.Length > 0 && inner[0] == '/';
        var body = closing ? inner[1..] : inner;
        var eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        Kind kind;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Colour;
        else return false;

        token.Kind = kind;
        token.Closing = closing;
        var hasValue = eq >= 0;
        if (closing || kind is Kind.Bold or Kind.Italic) return !hasValue;
        if (!hasValue) return false;
        var value = Unquote(body[(eq + 1)..]);
        if (kind == Kind.Size)
        {
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || !float.IsFinite(size)) return false;
            token.Size = size;
            return true;
        }
        if (!TryParseColour(value, out var colour)) return false;
        token.Colour = colour;
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    internal static bool TryParseColour(ReadOnlySpan<char> value, out Colour colour)
    {
        colour = Colour.White;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            colour = new Colour(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        foreach (var (name, rgb) in s_namedColours)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            colour = new Colour(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
            return true;
        }
        return false;
    }
}
