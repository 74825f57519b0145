using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// A ring, or an arc of one, optionally cut into <see cref="segments"/> with gaps between them,
/// squashed into an ellipse (a ring seen at an angle) and turning at <see cref="spin"/> degrees per
/// second of game time. Only the part within the visible window of angles is drawn: one ring drawn
/// twice, its back half (180..360) behind something and its front half (0..180) before it, wraps
/// around it. Angles are degrees clockwise from the right; an inner radius of 0 gives a disc.
/// </summary>
public sealed class ScreenRing : ScreenDrawable
{
    public Vector2 centre = new(0.5f, 0.5f);

    /// <summary>Radii in reference pixels.</summary>
    public float innerRadius = 200f;
    public float outerRadius = 240f;

    /// <summary>The arc the segments share, before turning.</summary>
    public float startAngle;
    public float endAngle = 360f;

    public int segments = 1;

    /// <summary>Degrees left empty after each segment.</summary>
    public float gap;

    /// <summary>The window of angles drawn, fixed on the screen while the ring turns.</summary>
    public float visibleFrom;
    public float visibleTo = 360f;

    /// <summary>Vertical squash: 1 is a circle, smaller values flatten it.</summary>
    public float squash = 1f;

    public float spin;
    public Colour colour = Colour.White;

    public override void Draw(IScreenCanvas canvas)
    {
        var count = Math.Max(1, segments);
        var arc = endAngle - startAngle;
        if (arc <= 0f) return;
        var turn = spin == 0f ? 0f : spin * canvas.Time % 360f;
        var at = Place(canvas, centre);
        var inner = innerRadius * canvas.Scale;
        var outer = outerRadius * canvas.Scale;
        var pitch = arc / count;
        var length = pitch - gap;
        if (length <= 0f) return;
        for (var i = 0; i < count; i++)
        {
            var from = startAngle + turn + i * pitch;
            DrawClipped(canvas, at, inner, outer, from, from + length);
        }
    }

    /// <summary>Draws the parts of [from, to] that fall in the visible window (tried one turn either side).</summary>
    private void DrawClipped(IScreenCanvas canvas, Vector2 at, float inner, float outer, float from, float to)
    {
        var shift = MathF.Floor(from / 360f) * 360f;
        from -= shift;
        to -= shift;
        for (var k = -1; k <= 1; k++)
        {
            var lo = MathF.Max(from, visibleFrom + k * 360f);
            var hi = MathF.Min(to, visibleTo + k * 360f);
            if (hi - lo > 0.01f) canvas.DrawRing(at, inner, outer, lo, hi, squash, colour);
        }
    }
}
