/*
 * Stands in for a real screen so that tests can check what drawing code asked for. Drawing calls
 * append their arguments to one list per shape and paint nothing, while size, scale and time stay
 * as the constructor set them. Order is kept within a list but not between lists, so the canvas
 * can't tell whether a disc came before a rectangle.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.UI;

namespace Ringspire.Tests.Support;

/// <summary>A canvas that records what is drawn on it; text measures a fixed width per character.</summary>
public sealed class RecordingCanvas : IScreenCanvas
{
    public RecordingCanvas(int width = 720, int height = 1280, float time = 0f)
    {
        Width = width;
        Height = height;
        Time = time;
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale => ReferenceScreen.ScaleFor(Width, Height);
    public float Time { get; }

    /// <summary>Measured width of one character, as a share of the pixel size.</summary>
    public float CharacterWidth { get; init; } = 0.5f;

    public List<(float X, float Y, float W, float H, Colour Top, Colour Bottom)> Rects { get; } = new();
    public List<(Vector2 Centre, float Radius, Colour Inner, Colour Outer)> Discs { get; } = new();
    public List<(Vector2 Centre, float Inner, float Outer, float Start, float End, float Squash, Colour Colour)> Rings { get; } = new();
    public List<(string Text, Vector2 TopLeft, float Size, Colour Colour)> Texts { get; } = new();

    public void FillRect(float x, float y, float width, float height, Colour top, Colour bottom) => Rects.Add((x, y, width, height, top, bottom));

    public void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer) => Discs.Add((centre, radius, inner, outer));

    public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, float squash, Colour colour) =>
        Rings.Add((centre, innerRadius, outerRadius, startAngle, endAngle, squash, colour));

    /// <summary>
    /// Four characters at 20 pixels with spacing 2 measure 4 × 20 × 0.5 + 3 × 2 = 46 wide and 20
    /// high. Spacing goes between characters, and the Max keeps an empty text at width 0.
    /// </summary>
    public Vector2 MeasureText(BakedFont? font, string text, float pixelSize, float spacing) =>
        new(text.Length * pixelSize * CharacterWidth + Math.Max(0, text.Length - 1) * spacing, pixelSize);

    /// <summary>
    /// Font and spacing are not recorded, so tests can't check them here.
    /// </summary>
    public void DrawText(BakedFont? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour) =>
        Texts.Add((text, topLeft, pixelSize, colour));
}
