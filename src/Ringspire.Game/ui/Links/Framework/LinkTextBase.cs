using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>
/// The link text whose boxes come from its mesh: a link's vertices are walked in order and a new
/// box starts wherever one lies left of the box so far (the link went on to the next line). Links
/// share the component's colour.
/// </summary>
public abstract class LinkTextBase : HrefTextBase<LinkTextBase.HrefInfo>
{
    public sealed class HrefInfo : HrefInfoBase
    {
    }

    public override string GetOutputText(string text)
    {
        var builder = s_TextBuilder;
        builder.Clear();
        ClearHrefs();
        var p = 0;
        foreach (System.Text.RegularExpressions.Match match in HrefMarkup.s_HrefRegex.Matches(text))
        {
            builder.Append(text, p, match.Index - p);
            var s = match.Groups[2].Value;
            var marked = HrefMarkup.StripMarker(ref s);
            var info = AddHref();
            info.name = match.Groups[1].Value;
            info.isAddUnderLineDistance = marked;
            // The range opens before the colour tag and runs to the link text's last character, so
            // it covers the whole word however long the tag is.
            info.startIndex = builder.Length * 4;
            if (needLinkTextColor) AppendColourTag(builder, linkTextColor);
            builder.Append(s);
            info.endIndex = builder.Length * 4 - 1;
            if (needLinkTextColor) builder.Append("</color>");
            p = match.Index + match.Length;
        }
        builder.Append(text, p, text.Length - p);
        return builder.ToString();
    }

    /// <remarks>
    /// Tags and spaces are laid out as zero-size quads at the pen; their vertices are passed over,
    /// since a glyph's left edge may lie left of the pen and would read as a line break. A link of
    /// nothing but such quads gets one empty box at its first vertex. A new box starts where the
    /// link's characters go on to the next line of the layout (in a left-to-right line, the first
    /// vertex left of the box; a right-to-left line places every glyph left of the one before, so
    /// the line records say where a line ends).
    /// </remarks>
    protected override void FindBoxes(VertexHelper vh)
    {
        var count = vh.CurrentVertCount;
        var layout = CachedTextGenerator;
        foreach (var info in m_HrefInfos)
        {
            info.boxes.Clear();
            if (info.startIndex >= count) continue;
            var first = vh.GetVertex(info.startIndex).Position;
            float xMin = first.X, yMin = first.Y, xMax = first.X, yMax = first.Y;
            var empty = true;
            var line = layout.LineOf(info.startIndex / 4);
            for (var i = info.startIndex; i < info.endIndex && i < count; i++)
            {
                if (IsInZeroSizeQuad(vh, i, count)) continue;
                var pos = vh.GetVertex(i).Position;
                var charLine = layout.LineOf(i / 4, line);
                if (empty)
                {
                    (xMin, yMin, xMax, yMax) = (pos.X, pos.Y, pos.X, pos.Y);
                    empty = false;
                    line = charLine;
                    continue;
                }
                // Without line records the left jump is the only sign of a new line.
                if (layout.LineCount > 0 ? charLine != line : pos.X < xMin)
                {
                    line = charLine;
                    info.boxes.Add(UIRect.MinMax(xMin, yMin, xMax, yMax));
                    (xMin, yMin, xMax, yMax) = (pos.X, pos.Y, pos.X, pos.Y);
                    continue;
                }
                xMin = MathF.Min(xMin, pos.X);
                yMin = MathF.Min(yMin, pos.Y);
                xMax = MathF.Max(xMax, pos.X);
                yMax = MathF.Max(yMax, pos.Y);
            }
            info.boxes.Add(UIRect.MinMax(xMin, yMin, xMax, yMax));
        }
    }

    private static bool IsInZeroSizeQuad(VertexHelper vh, int index, int count)
    {
        var q = index - index % 4;
        if (q + 3 >= count) return false;
        var a = vh.GetVertex(q).Position;
        return a == vh.GetVertex(q + 1).Position && a == vh.GetVertex(q + 2).Position && a == vh.GetVertex(q + 3).Position;
    }

    protected override Colour UnderlineColour(HrefInfo info) => linkTextColor;
}
