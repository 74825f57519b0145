using System.Text;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// The editing model of an input field: text, caret and selection anchor, and the operations keys
/// map to. Indices are UTF-16 positions, but the caret never stops inside a surrogate pair, and a
/// character limit (0: none) counts characters, not UTF-16 units.
/// </summary>
public sealed class TextEditBuffer
{
    private readonly StringBuilder m_builder = new();
    private string m_text = string.Empty;

    public string Text => m_text;

    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    /// <summary>The most characters the text may hold; 0 means the outside-text cap (<see cref="OutsideText.MaxLength"/>) alone.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The limit in force: the field's own, never above the outside-text cap.</summary>
    private int Limit => CapInForce ? OutsideText.MaxLength : CharacterLimit;

    /// <summary>Whether the outside-text cap, not the field's own limit, is what bounds the text.</summary>
    private bool CapInForce => CharacterLimit <= 0 || CharacterLimit > OutsideText.MaxLength;

    private bool m_reportedCap;

    public bool MultiLine { get; set; }

    public bool HasSelection => Caret != Anchor;
    public int SelectionStart => Math.Min(Caret, Anchor);
    public int SelectionEnd => Math.Max(Caret, Anchor);
    public string SelectedText => m_text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>Replaces the whole text (cut to the limit) and puts the caret at the end.</summary>
    public void SetText(string text)
    {
        m_text = Filter(text ?? string.Empty, int.MaxValue);
        if (CountChars(m_text) > Limit)
        {
            if (CapInForce) ReportCap();
            m_text = Truncate(m_text, Limit);
        }
        Caret = Anchor = m_text.Length;
    }

    public void SetCaret(int index, bool extendSelection = false)
    {
        Caret = Snap(Math.Clamp(index, 0, m_text.Length));
        if (!extendSelection) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = m_text.Length;
    }

    /// <summary>Types <paramref name="input"/> over the selection; returns whether the text changed.</summary>
    public bool Insert(string input)
    {
        var room = Limit - CountChars(m_text) + CountChars(SelectedText);
        var accepted = Filter(input, room);
        if (CapInForce && accepted.Length < Filter(input, int.MaxValue).Length) ReportCap();
        if (accepted.Length == 0) return DeleteSelection();
        var start = SelectionStart;
        m_builder.Clear();
        m_builder.Append(m_text, 0, start).Append(accepted).Append(m_text, SelectionEnd, m_text.Length - SelectionEnd);
        m_text = m_builder.ToString();
        Caret = Anchor = start + accepted.Length;
        return true;
    }

    /// <summary>Deletes the selection or the character before the caret.</summary>
    public bool Backspace()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret == 0) return false;
        var from = Step(Caret, -1);
        Remove(from, Caret);
        Caret = Anchor = from;
        return true;
    }

    /// <summary>Deletes the selection or the character after the caret.</summary>
    public bool Delete()
    {
        if (HasSelection) return DeleteSelection();
        if (Caret >= m_text.Length) return false;
        Remove(Caret, Step(Caret, 1));
        return true;
    }

    public void MoveLeft(bool extend)
    {
        if (HasSelection && !extend) SetCaret(SelectionStart);
        else SetCaret(Step(Caret, -1), extend);
    }

    public void MoveRight(bool extend)
    {
        if (HasSelection && !extend) SetCaret(SelectionEnd);
        else SetCaret(Step(Caret, 1), extend);
    }

    public void MoveHome(bool extend) => SetCaret(0, extend);

    public void MoveEnd(bool extend) => SetCaret(m_text.Length, extend);

    public bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        Remove(start, SelectionEnd);
        Caret = Anchor = start;
        return true;
    }

    private void Remove(int from, int to) => m_text = m_text.Remove(from, to - from);

    /// <summary>Keeps printable characters (and line breaks when multi-line), at most <paramref name="maxChars"/> of them.</summary>
    private string Filter(string input, int maxChars)
    {
        if (maxChars <= 0) return string.Empty;
        m_builder.Clear();
        var count = 0;
        for (var i = 0; i < input.Length && count < maxChars; i++)
        {
            var c = input[i];
            if (c == '\r') continue;
            if (c == '\n' ? !MultiLine : char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= input.Length || !char.IsLowSurrogate(input[i + 1])) continue;
                m_builder.Append(c).Append(input[++i]);
            }
            else if (char.IsLowSurrogate(c))
            {
                continue;
            }
            else
            {
                m_builder.Append(c);
            }
            count++;
        }
        return m_builder.ToString();
    }

    private int Step(int index, int direction)
    {
        var next = Math.Clamp(index + direction, 0, m_text.Length);
        return Snap(next, direction);
    }

    /// <summary>Moves an index off the middle of a surrogate pair (backwards unless stepping forwards).</summary>
    private int Snap(int index, int direction = -1)
    {
        if (index <= 0 || index >= m_text.Length) return index;
        if (!char.IsLowSurrogate(m_text[index]) || !char.IsHighSurrogate(m_text[index - 1])) return index;
        return direction > 0 ? index + 1 : index - 1;
    }

    private static int CountChars(string s)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return n;
    }

    private static string Truncate(string s, int maxChars)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (n == maxChars) return s[..i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return s;
    }

    private void ReportCap()
    {
        if (m_reportedCap) return;
        m_reportedCap = true;
        Log.Warning($"input: typed text is kept to {OutsideText.MaxLength} characters; the rest was dropped");
    }
}
