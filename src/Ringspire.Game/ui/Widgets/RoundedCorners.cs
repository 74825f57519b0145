using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Widgets;

/// <summary>Turns a single-quad mesh into the same rectangle with rounded corners (a triangle fan), UVs interpolated.</summary>
internal static class RoundedCorners
{
    /// <summary>Segments per quarter circle: round to the eye at button sizes, few vertices.</summary>
    public const int SegmentsPerCorner = 6;

    /// <summary>
    /// Rounds the corners of the quad in <paramref name="vh"/> by <paramref name="fraction"/> of its
    /// shorter side (at most half of it). Meshes that are not one quad (sliced, filled) are left alone.
    /// </summary>
    public static void Apply(VertexHelper vh, float fraction)
    {
        if (vh.CurrentVertCount != 4 || !(fraction > 0f)) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = vh.GetVertex(i).Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        UIVertex lowerLeft = vh.GetVertex(0), upperRight = vh.GetVertex(2);
        for (var i = 0; i < 4; i++)
        {
            var v = vh.GetVertex(i);
            if (v.Position.X == min.X && v.Position.Y == min.Y) lowerLeft = v;
            if (v.Position.X == max.X && v.Position.Y == max.Y) upperRight = v;
        }
        var size = max - min;
        if (size.X <= 0f || size.Y <= 0f) return;
        var r = MathF.Min(fraction, 0.5f) * MathF.Min(size.X, size.Y);
        var colour = lowerLeft.Color;
        var uv0 = lowerLeft.Uv0;
        var uv1 = upperRight.Uv0;

        vh.Clear();
        AddPoint(vh, (min + max) * 0.5f, min, size, uv0, uv1, colour);
        // Corners counter-clockwise from the lower right, each arc from its start angle on.
        Span<Vector2> centres = [new(max.X - r, min.Y + r), new(max.X - r, max.Y - r), new(min.X + r, max.Y - r), new(min.X + r, min.Y + r)];
        var ring = 0;
        for (var c = 0; c < 4; c++)
        {
            var start = (c * 90f - 90f) * MathF.PI / 180f;
            for (var s = 0; s <= SegmentsPerCorner; s++)
            {
                var a = start + s * (MathF.PI / 2f) / SegmentsPerCorner;
                AddPoint(vh, centres[c] + r * new Vector2(MathF.Cos(a), MathF.Sin(a)), min, size, uv0, uv1, colour);
                ring++;
            }
        }
        for (var k = 1; k <= ring; k++) vh.AddTriangle(0, k, k == ring ? 1 : k + 1);
    }

    private static void AddPoint(VertexHelper vh, Vector2 p, Vector2 min, Vector2 size, Vector2 uv0, Vector2 uv1, Ringspire.Engine.Maths.Colour colour)
    {
        var t = (p - min) / size;
        var uv = new Vector2(uv0.X + (uv1.X - uv0.X) * t.X, uv0.Y + (uv1.Y - uv0.Y) * t.Y);
        vh.AddVert(new Vector3(p, 0f), colour, uv);
    }
}
