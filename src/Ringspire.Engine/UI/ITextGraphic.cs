using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>Where a caret stands: the bottom of the caret line in the text graphic's own space, and the line's height.</summary>
public readonly record struct CaretPlacement(Vector2 Position, float Height);

/// <summary>
/// A graphic that shows a string. Input fields and dropdowns drive their captions through this,
/// so they work with any text graphic. Implemented by graphics (a class deriving from
/// <see cref="Graphic"/>).
/// </summary>
public interface ITextGraphic
{
    string Text { get; set; }

    Colour Color { get; set; }

    /// <summary>The caret just before character <paramref name="index"/> (0 … Text.Length), as laid out now.</summary>
    CaretPlacement GetCaretPlacement(int index);

    /// <summary>The caret just after character <paramref name="index"/>, on that character's own line (where a wrapped line ends).</summary>
    CaretPlacement GetCaretPlacementAfter(int index) => GetCaretPlacement(index + 1);

    /// <summary>The caret index (0 … Text.Length) closest to a point in the graphic's own space.</summary>
    int GetCaretIndexAt(Vector2 localPoint);
}
