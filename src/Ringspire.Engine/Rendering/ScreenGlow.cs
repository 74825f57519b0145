using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Rendering;

/// <summary>A soft radial glow: <see cref="inner"/> at the centre fading to <see cref="outer"/> at the rim.</summary>
public sealed class ScreenGlow : ScreenDrawable
{
    public Vector2 centre = new(0.5f, 0.5f);

    /// <summary>Radius in reference pixels.</summary>
    public float radius = 400f;

    public Colour inner = Colour.White.WithAlpha(0.5f);
    public Colour outer = Colour.Clear;

    public override void Draw(IScreenCanvas canvas) => canvas.FillDisc(Place(canvas, centre), radius * canvas.Scale, inner, outer);
}
