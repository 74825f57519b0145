using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// The flat drawing surface screen drawables paint on, in window pixels from the top-left corner.
/// The window backend implements it; drawables never see the graphics library behind it.
/// </summary>
public interface IScreenCanvas
{
    int Width { get; }
    int Height { get; }

    /// <summary>Window pixels per reference pixel (see <see cref="ReferenceScreen"/>).</summary>
    float Scale { get; }

    /// <summary>Seconds of game time, for drawables that move on their own.</summary>
    float Time { get; }

    /// <summary>A rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRect(float x, float y, float width, float height, Colour top, Colour bottom);

    /// <summary>A disc shaded from <paramref name="inner"/> at its centre to <paramref name="outer"/> at its rim.</summary>
    void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer);

    /// <summary>
    /// An arc of a ring, squashed vertically by <paramref name="squash"/> (1 = circle), angles in
    /// degrees clockwise from the right.
    /// </summary>
    void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, float squash, Colour colour);

    /// <summary>The size of a one-line text in window pixels, laid out from the baked font (null: the UI font).</summary>
    Vector2 MeasureText(BakedFont? font, string text, float pixelSize, float spacing);

    /// <summary>One line of text drawn from the baked font's glyphs (null: the UI font), never rasterised here.</summary>
    void DrawText(BakedFont? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour);
}
