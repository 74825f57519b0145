using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// A standing cylinder seen slightly from above: a graded body with a rounded base and a lit top
/// face. Placed by the centre of its base; sizes in reference pixels.
/// </summary>
public sealed class ScreenPillar : ScreenDrawable
{
    public Vector2 baseCentre = new(0.5f, 0.8f);
    public float radius = 100f;
    public float height = 150f;

    /// <summary>How round the ends look: the ellipse height over its width.</summary>
    public float squash = 0.3f;

    public Colour top = Colour.White;
    public Colour bottom = Colour.Black;
    public Colour cap = Colour.White;

    public override void Draw(IScreenCanvas canvas)
    {
        var scale = canvas.Scale;
        var r = radius * scale;
        var h = height * scale;
        var foot = Place(canvas, baseCentre);
        var head = foot - new Vector2(0f, h);
        canvas.DrawRing(foot, 0f, r, 0f, 360f, squash, bottom);
        canvas.FillRect(head.X - r, head.Y, 2f * r, h, top, bottom);
        canvas.DrawRing(head, 0f, r, 0f, 360f, squash, cap);
    }
}
