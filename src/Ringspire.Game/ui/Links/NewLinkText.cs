using System.Text.RegularExpressions;
using Common.GameCore;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

/// <summary>
/// The framework's newer link text: each link has its own colour (a colour tag at the start of
/// the link text wins over <c>linkTextColor</c>), and the boxes come from the layout's lines and
/// characters, so a box spans the full line height. A tap on a link raises <c>onHrefClick</c>.
/// </summary>
public class NewLinkText : HrefTextBase<NewLinkText.HrefInfo>
{
    public sealed class HrefInfo : HrefInfoBase
    {
        /// <summary>First character of the link in the output text.</summary>
        public int charStartIndex;

        /// <summary>Last character of the link in the output text.</summary>
        public int charEndIndex;

        public Colour linkTextColor;

        internal override void Shift(int at, int delta)
        {
            base.Shift(at, delta);
            if (charStartIndex > at) charStartIndex += delta;
            if (charEndIndex >= at) charEndIndex += delta;
        }

        internal override void Reset()
        {
            base.Reset();
            charStartIndex = 0;
            charEndIndex = 0;
            linkTextColor = default;
        }
    }

    /// <summary>
    /// The last character of line <paramref name="line"/> (negative counts as 0): the next line's
    /// first character minus one, or on the last line the number of visible characters.
    /// </summary>
    public static int GetLineEndPosition(TextGenerator generator, int line)
    {
        line = Math.Max(line, 0);
        return line + 1 < generator.LineCount ? generator.Lines[line + 1].StartCharIdx - 1 : generator.CharacterCountVisible;
    }

    public override string GetOutputText(string text)
    {
        var builder = s_TextBuilder;
        builder.Clear();
        ClearHrefs();
        var p = 0;
        foreach (Match match in HrefMarkup.s_HrefRegex.Matches(text))
        {
            builder.Append(text, p, match.Index - p);
            var s = match.Groups[2].Value;
            var marked = HrefMarkup.StripMarker(ref s);
            var colour = linkTextColor;
            var opened = false;
            if (HrefMarkup.s_ColorRegex.Match(s) is { Success: true } own)
            {
                if (Colour.TryParseHtml("#" + own.Groups[1].Value, out var parsed)) colour = parsed;
            }
            else if (needLinkTextColor)
            {
                AppendColourTag(builder, colour);
                opened = true;
            }
            var info = AddHref();
            info.startIndex = builder.Length * 4;
            info.endIndex = (builder.Length + s.Length) * 4 - 1;
            info.charStartIndex = builder.Length;
            info.charEndIndex = builder.Length + s.Length - 1;
            info.isAddUnderLineDistance = marked;
            info.linkTextColor = colour;
            info.name = match.Groups[1].Value;
            builder.Append(s);
            if (opened) builder.Append("</color>");
            p = match.Index + match.Length;
        }
        builder.Append(text, p, text.Length - p);
        return builder.ToString();
    }

    /// <remarks>
    /// Walks the lines; on each, a link's box opens at its first character (or at the line's start
    /// when the link began on an earlier line) and closes at its last character or at the line's
    /// end. A box can open and close on the same character, so one-character links and links that
    /// start on a line's last character get their box. Links with no characters get none.
    /// </remarks>
    protected override void FindBoxes(VertexHelper vh)
    {
        foreach (var info in m_HrefInfos) info.boxes.Clear();
        var g = CachedTextGenerator;
        var visible = g.CharacterCountVisible;
        var chars = g.Characters;
        var scale = 1f / PixelsPerUnit;
        var i = SkipEmpty(0);
        for (var line = 0; line < g.LineCount && i < m_HrefInfos.Count; line++)
        {
            var a = g.Lines[line].StartCharIdx;
            var e = GetLineEndPosition(g, line);
            var lineHeight = g.Lines[line].Height * scale;
            var inside = false;
            float left = 0f, right = 0f, top = 0f;
            for (var k = a; k <= e && k < visible && i < m_HrefInfos.Count; k++)
            {
                var info = m_HrefInfos[i];
                if (k == info.charStartIndex || (k == a && k > info.charStartIndex))
                {
                    left = float.MaxValue;
                    right = float.MinValue;
                    top = chars[k].CursorPos.Y * scale;
                    inside = true;
                }
                if (!inside) continue;
                // A right-to-left line places characters out of text order: the box spans all of them.
                left = MathF.Min(left, chars[k].CursorPos.X * scale);
                right = MathF.Max(right, (chars[k].CursorPos.X + chars[k].CharWidth) * scale);
                if (k != e && k != info.charEndIndex) continue;
                var bottom = chars[k].CursorPos.Y * scale - lineHeight;
                info.boxes.Add(UIRect.MinMax(left, MathF.Min(top, bottom), right, MathF.Max(top, bottom)));
                inside = false;
                if (k == info.charEndIndex) i = SkipEmpty(i + 1);
            }
        }
    }

    protected override Colour UnderlineColour(HrefInfo info) => info.linkTextColor;

    private int SkipEmpty(int i)
    {
        while (i < m_HrefInfos.Count && m_HrefInfos[i].charEndIndex < m_HrefInfos[i].charStartIndex) i++;
        return i;
    }
}
