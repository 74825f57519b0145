using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// One line of text placed by a normalised anchor (fractions of the window from the top-left) and
/// a pivot (which point of the text sits on the anchor), sized in reference pixels.
/// </summary>
public sealed class ScreenLabel : ScreenDrawable
{
    public string text = string.Empty;

    /// <summary>The baked font by resource path ("Font/Title"); none draws in the UI font.</summary>
    public BakedFont? font;

    public float size = 64f;

    /// <summary>Extra space between letters, in reference pixels.</summary>
    public float spacing;

    public Colour colour = Colour.White;
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>A soft drop shadow under the text.</summary>
    public bool shadow;
    public Colour shadowColour = new(0f, 0f, 0f, 0.45f);

    /// <summary>Shadow displacement in reference pixels (right, down).</summary>
    public Vector2 shadowOffset = new(0f, 8f);

    /// <summary>How far the shadow spreads, in reference pixels.</summary>
    public float shadowSoftness = 10f;

    // The shadow is a few faint copies around the offset; this many rings of copies.
    private const int ShadowSteps = 3;
    private const int ShadowDirections = 8;

    public override void Draw(IScreenCanvas canvas)
    {
        if (text.Length == 0) return;
        var scale = canvas.Scale;
        var pixelSize = MathF.Max(1f, size * scale);
        var letterSpacing = spacing * scale;
        var extent = canvas.MeasureText(font, text, pixelSize, letterSpacing);
        var topLeft = new Vector2(anchor.X * canvas.Width - pivot.X * extent.X, anchor.Y * canvas.Height - pivot.Y * extent.Y);
        if (shadow) DrawShadow(canvas, topLeft, pixelSize, letterSpacing, scale);
        canvas.DrawText(font, text, topLeft, pixelSize, letterSpacing, colour);
    }

    private void DrawShadow(IScreenCanvas canvas, Vector2 topLeft, float pixelSize, float letterSpacing, float scale)
    {
        var centre = topLeft + shadowOffset * scale;
        var spread = shadowSoftness * scale;
        if (spread < 0.5f)
        {
            canvas.DrawText(font, text, centre, pixelSize, letterSpacing, shadowColour);
            return;
        }
        // Copies stacked in rings add up towards the shadow's full strength near the middle.
        var copies = ShadowSteps * ShadowDirections + 1;
        var faint = shadowColour.WithAlpha(1f - MathF.Pow(1f - shadowColour.A, 1f / copies * 2.2f));
        canvas.DrawText(font, text, centre, pixelSize, letterSpacing, faint);
        for (var step = 1; step <= ShadowSteps; step++)
        {
            var radius = spread * step / ShadowSteps;
            for (var d = 0; d < ShadowDirections; d++)
            {
                var angle = MathF.Tau * d / ShadowDirections;
                var at = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
                canvas.DrawText(font, text, at, pixelSize, letterSpacing, faint);
            }
        }
    }
}
