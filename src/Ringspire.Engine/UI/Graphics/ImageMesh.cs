using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Mesh builders for images. Rectangles are in the graphic's space (y up); a sprite's UVs are
/// given as (uMin, vTop, uMax, vBottom) with v down, as <see cref="Resources.Sprite.OuterUV"/> is.
/// </summary>
public static class ImageMesh
{
    private static readonly Vector2[] s_cornerDirections =
    [
        new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f),
    ];

    /// <summary>One quad over <paramref name="r"/> showing the whole sprite.</summary>
    public static void Simple(VertexHelper vh, UIRect r, Vector4 uv, Colour color) =>
        vh.AddRectQuad(r.XMin, r.YMin, r.XMax, r.YMax, new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.Y), color);

    /// <summary>
    /// Nine quads: corners keep their size, edges stretch along one axis, the centre along both.
    /// <paramref name="border"/> (left, bottom, right, top) is in canvas units and shrinks
    /// proportionally when the rectangle is smaller than the borders; <paramref name="uvBorder"/>
    /// is the same in UV units.
    /// </summary>
    public static void Sliced(VertexHelper vh, UIRect r, Vector4 uv, Vector4 border, Vector4 uvBorder, Colour color, bool fillCenter)
    {
        border = AdjustBorders(border, r.Size);
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        Span<float> us = [uv.X, uv.X + uvBorder.X, uv.Z - uvBorder.Z, uv.Z];
        // v runs down: the bottom row of the rectangle samples the sprite's bottom (largest v).
        Span<float> vs = [uv.W, uv.W - uvBorder.Y, uv.Y + uvBorder.W, uv.Y];
        for (var ix = 0; ix < 3; ix++)
        {
            for (var iy = 0; iy < 3; iy++)
            {
                if (!fillCenter && ix == 1 && iy == 1) continue;
                if (xs[ix + 1] - xs[ix] <= 0f || ys[iy + 1] - ys[iy] <= 0f) continue;
                vh.AddRectQuad(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]), color);
            }
        }
    }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows.</summary>
    public static void FilledLinear(VertexHelper vh, UIRect r, Vector4 uv, Colour color, bool horizontal, bool fromEnd, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        float nx0 = 0f, ny0 = 0f, nx1 = 1f, ny1 = 1f;
        if (horizontal)
        {
            if (fromEnd) nx0 = 1f - amount;
            else nx1 = amount;
        }
        else
        {
            if (fromEnd) ny0 = 1f - amount;
            else ny1 = amount;
        }
        vh.AddRectQuad(
            r.XMin + r.Width * nx0, r.YMin + r.Height * ny0, r.XMin + r.Width * nx1, r.YMin + r.Height * ny1,
            MapUV(uv, nx0, ny0), MapUV(uv, nx1, ny1), color);
    }

    /// <summary>
    /// A full-turn sweep around the centre, starting at <paramref name="origin"/> (0 bottom, 1 right,
    /// 2 top, 3 left). Angles are measured on the rectangle normalised to a square, so a quarter of
    /// the amount always reaches the next edge midpoint.
    /// </summary>
    public static void FilledRadial360(VertexHelper vh, UIRect r, Vector4 uv, Colour color, int origin, bool clockwise, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        var startDeg = (origin & 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        var sign = clockwise ? -1f : 1f;
        var sweep = 360f * amount;

        // Corners strictly inside the sweep, ordered along it.
        Span<float> cornerDelta = stackalloc float[4];
        Span<int> cornerOrder = stackalloc int[4];
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            var cornerDeg = 45f + 90f * i;
            var delta = Wrap((cornerDeg - startDeg) * sign);
            if (delta <= 0f || delta >= sweep) continue;
            var k = count++;
            while (k > 0 && cornerDelta[k - 1] > delta)
            {
                cornerDelta[k] = cornerDelta[k - 1];
                cornerOrder[k] = cornerOrder[k - 1];
                k--;
            }
            cornerDelta[k] = delta;
            cornerOrder[k] = i;
        }

        var centre = vh.CurrentVertCount;
        AddNormalised(vh, r, uv, color, new Vector2(0.5f, 0.5f));
        AddNormalised(vh, r, uv, color, EdgePoint(startDeg));
        for (var i = 0; i < count; i++)
        {
            var d = s_cornerDirections[cornerOrder[i]];
            AddNormalised(vh, r, uv, color, new Vector2(0.5f + 0.5f * d.X, 0.5f + 0.5f * d.Y));
        }
        AddNormalised(vh, r, uv, color, EdgePoint(startDeg + sign * sweep));
        var last = vh.CurrentVertCount - 1;
        for (var v = centre + 1; v < last; v++) vh.AddTriangle(centre, v, v + 1);
    }

    /// <summary>Shrinks borders that do not fit, keeping their proportions on each axis.</summary>
    public static Vector4 AdjustBorders(Vector4 border, Vector2 size)
    {
        var w = border.X + border.Z;
        if (w > size.X && w > 0f)
        {
            var f = MathF.Max(0f, size.X) / w;
            border.X *= f;
            border.Z *= f;
        }
        var h = border.Y + border.W;
        if (h > size.Y && h > 0f)
        {
            var f = MathF.Max(0f, size.Y) / h;
            border.Y *= f;
            border.W *= f;
        }
        return border;
    }

    /// <summary>UV of a point given as fractions of the rectangle (y up).</summary>
    public static Vector2 MapUV(Vector4 uv, float nx, float ny) =>
        new(uv.X + (uv.Z - uv.X) * nx, uv.W + (uv.Y - uv.W) * ny);

    private static void AddNormalised(VertexHelper vh, UIRect r, Vector4 uv, Colour color, Vector2 n) =>
        vh.AddVert(new Vector3(r.XMin + r.Width * n.X, r.YMin + r.Height * n.Y, 0f), color, MapUV(uv, n.X, n.Y));

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var rad = degrees * Rotation.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static float Wrap(float degrees)
    {
        var r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
