using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// The keyboard focus mark: a hollow rectangle filling its rectangle, a bright band inside a dark
/// halo, so it shows on light and dark screens alike. Drawn by <see cref="FocusNavigator"/>.
/// </summary>
public sealed class FocusRing : Graphic
{
    /// <summary>Width of the bright band, in canvas units.</summary>
    public const float BandWidth = 6f;

    /// <summary>Width of the dark halo on each side of the band.</summary>
    public const float HaloWidth = 3f;

    public static readonly Colour BandColour = new(1f, 0.84f, 0.1f);
    public static readonly Colour HaloColour = new(0.08f, 0.05f, 0.16f, 0.9f);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = Rect;
        Frame(vh, r.XMin, r.YMin, r.XMax, r.YMax, BandWidth + 2 * HaloWidth, HaloColour);
        Frame(vh, r.XMin + HaloWidth, r.YMin + HaloWidth, r.XMax - HaloWidth, r.YMax - HaloWidth, BandWidth, BandColour);
    }

    /// <summary>Four quads: bottom, top, left, right, each <paramref name="w"/> wide inside the box.</summary>
    private static void Frame(VertexHelper vh, float x0, float y0, float x1, float y1, float w, Colour c)
    {
        var uv = System.Numerics.Vector2.Zero;
        vh.AddRectQuad(x0, y0, x1, y0 + w, uv, uv, c);
        vh.AddRectQuad(x0, y1 - w, x1, y1, uv, uv, c);
        vh.AddRectQuad(x0, y0 + w, x0 + w, y1 - w, uv, uv, c);
        vh.AddRectQuad(x1 - w, y0 + w, x1, y1 - w, uv, uv, c);
    }
}
