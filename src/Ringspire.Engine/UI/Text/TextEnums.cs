namespace Ringspire.Engine.UI;

/// <summary>Where text sits in its rectangle. Numbered as stored trees write it (0 upper left … 8 lower right).</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>What a line wider than the rectangle does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks onto the next line (at spaces, between CJK characters, …).</summary>
    Wrap = 0,

    /// <summary>Runs on past the rectangle; only line breaks in the text start new lines.</summary>
    Overflow = 1,
}

/// <summary>What lines below the rectangle do.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit whole are dropped.</summary>
    Truncate = 0,

    /// <summary>Lines run on past the rectangle.</summary>
    Overflow = 1,
}

/// <summary>One laid-out line: its first character (raw text index, tags counted), top edge and height.</summary>
public readonly record struct TextLineInfo(int StartCharIdx, float TopY, float Height, float Leading);

/// <summary>One character of the raw text: where the pen stood (x, line top) and how far it moved.</summary>
public readonly record struct TextCharInfo(System.Numerics.Vector2 CursorPos, float CharWidth);
