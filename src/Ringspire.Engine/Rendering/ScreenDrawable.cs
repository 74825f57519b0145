using System.Numerics;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// A component that paints itself on the screen each frame while its object is active. Lower
/// <see cref="order"/> draws first; equal orders draw in scene order. Positions are fractions
/// (0..1 from the top-left) of the window or of the reference frame, as <see cref="space"/> says;
/// lengths are in reference pixels.
/// </summary>
public abstract class ScreenDrawable : Component
{
    public int order;
    public ScreenSpace space = ScreenSpace.Window;

    public abstract void Draw(IScreenCanvas canvas);

    /// <summary>A fractional position in window pixels.</summary>
    protected Vector2 Place(IScreenCanvas canvas, Vector2 fraction) =>
        ReferenceScreen.ToPixels(space, fraction, canvas.Width, canvas.Height);
}
