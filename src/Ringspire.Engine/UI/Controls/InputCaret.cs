using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Draws an input field's caret, or its selection highlight, over the text. It lives on a child of
/// the text object that covers the same rectangle, so text positions can be used as they are.
/// </summary>
public sealed class InputCaret : Graphic
{
    private ITextGraphic? m_text;
    private int m_caret;
    private int m_anchor;
    private float m_width = 3f;
    private Colour m_selectionColour;

    internal void Show(ITextGraphic text, int caret, int anchor, float width, Colour caretColour, Colour selectionColour)
    {
        m_text = text;
        m_caret = caret;
        m_anchor = anchor;
        m_width = width;
        m_selectionColour = selectionColour;
        if (Color != caretColour) Color = caretColour;
        else SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (m_text is null) return;
        if (m_caret == m_anchor)
        {
            var p = m_text.GetCaretPlacement(m_caret);
            var x = p.Position.X;
            vh.AddRectQuad(x - m_width * 0.5f, p.Position.Y, x + m_width * 0.5f, p.Position.Y + p.Height, Vector2.Zero, Vector2.Zero, Color);
            return;
        }
        // One quad per line the selection touches.
        var start = Math.Min(m_caret, m_anchor);
        var end = Math.Max(m_caret, m_anchor);
        var lineStart = m_text.GetCaretPlacement(start);
        for (var i = start + 1; i <= end; i++)
        {
            var here = m_text.GetCaretPlacement(i);
            var lineEnds = i == end || MathF.Abs(here.Position.Y - lineStart.Position.Y) > 0.01f;
            if (!lineEnds) continue;
            var endOfLine = MathF.Abs(here.Position.Y - lineStart.Position.Y) > 0.01f ? m_text.GetCaretPlacementAfter(i - 1) : here;
            vh.AddRectQuad(lineStart.Position.X, lineStart.Position.Y, endOfLine.Position.X, lineStart.Position.Y + lineStart.Height,
                Vector2.Zero, Vector2.Zero, m_selectionColour);
            lineStart = here;
        }
    }
}
