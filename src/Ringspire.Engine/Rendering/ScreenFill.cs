using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.Rendering;

/// <summary>
/// A solid or vertically graded rectangle; by default the whole window (backgrounds). The area is
/// x, y (its top-left corner), width and height, as fractions.
/// </summary>
public sealed class ScreenFill : ScreenDrawable
{
    public Colour top = Colour.Black;
    public Colour bottom = Colour.Black;
    public Vector4 area = new(0f, 0f, 1f, 1f);

    public override void Draw(IScreenCanvas canvas)
    {
        var corner = Place(canvas, new Vector2(area.X, area.Y));
        var size = ReferenceScreen.SizeToPixels(space, new Vector2(area.Z, area.W), canvas.Width, canvas.Height);
        canvas.FillRect(corner.X, corner.Y, size.X, size.Y, top, bottom);
    }
}
