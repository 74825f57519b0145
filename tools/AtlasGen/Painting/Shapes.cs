/*
 * Computes the outlines that icons fill or stroke, as Skia paths. Each public method returns a new
 * path that the caller must dispose. Star, Polygon and Gear place their points by angle, where y
 * grows downward and -90 degrees is therefore up, and can pass the result through Rounded, which
 * disposes its input and returns a replacement. Tick and Chevron stay open and are meant for
 * stroking, while the other shapes are closed.
 */
using SkiaSharp;

namespace Ringspire.AtlasGen.Painting;

/// <summary>Outlines the icons are made of, all built from numbers (no art files).</summary>
public static class Shapes
{
    /// <summary>Builds a path with <paramref name="build"/>.</summary>
    public static SKPath Build(Action<SKPathBuilder> build, SKPathFillType fill = SKPathFillType.Winding)
    {
        // The fill type is set before the callback runs, so the callback can still override it.
        using var builder = new SKPathBuilder { FillType = fill };
        build(builder);
        return builder.Detach();
    }

    /// <summary>A star of <paramref name="points"/> points; the first points straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rounding = 0f)
    {
        var path = new SKPathBuilder();
        // Even steps lie on the outer radius and odd ones on the inner, so five points need ten
        // corners, 36 degrees apart.
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        var built = path.Detach();
        path.Dispose();
        // Rounded disposes built, so exactly one live path leaves this method either way.
        return rounding > 0 ? Rounded(built, rounding) : built;
    }

    /// <summary>A regular polygon; the first corner at <paramref name="startDegrees"/> (0 = right, clockwise on screen).</summary>
    public static SKPath Polygon(float cx, float cy, float radius, int corners, float startDegrees = -90f, float rounding = 0f)
    {
        var path = new SKPathBuilder();
        for (var i = 0; i < corners; i++)
        {
            // 360f keeps the division fractional. Six corners from -90 give -90, -30, 30 and so
            // on, turning clockwise on screen.
            var a = (startDegrees + i * 360f / corners) * MathF.PI / 180f;
            var p = new SKPoint(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        var built = path.Detach();
        path.Dispose();
        return rounding > 0 ? Rounded(built, rounding) : built;
    }

    /// <summary>A gear wheel with a round hole.</summary>
    public static SKPath Gear(float cx, float cy, float outer, float inner, float hole, int teeth)
    {
        var path = new SKPathBuilder();
        var step = MathF.PI * 2 / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a = -MathF.PI / 2 + i * step;
            // Turns a radius and an offset t, counted in tooth steps from this tooth's middle,
            // into a point. With 8 teeth a step is 45 degrees, so the tip spans 7.2 degrees either
            // side and the base 12.6.
            SKPoint P(float r, float t) => new(cx + r * MathF.Cos(a + t * step), cy + r * MathF.Sin(a + t * step));
            if (i == 0) path.MoveTo(P(inner, -0.28f));
            else path.LineTo(P(inner, -0.28f));
            path.LineTo(P(outer, -0.16f));
            path.LineTo(P(outer, 0.16f));
            path.LineTo(P(inner, 0.28f));
        }
        path.Close();
        // Rounding comes before the hole is added, so it acts on the teeth alone. Rounded disposes
        // the detached path.
        using var rounded = Rounded(path.Detach(), 3f);
        path.Dispose();
        // Under even-odd filling, the area inside both the wheel and the circle counts as outside,
        // which opens the hole.
        using var withHole = new SKPathBuilder(rounded) { FillType = SKPathFillType.EvenOdd };
        withHole.AddCircle(cx, cy, hole, SKPathDirection.CounterClockwise);
        return withHole.Detach();
    }

    /// <summary>
    /// Returns an outline for Sticker, which needs a path to clip and measure, whereas
    /// Paint.RoundRect paints straight away.
    /// </summary>
    public static SKPath RoundRect(SKRect r, float radius)
    {
        return Build(b => b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise));
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        return Build(b => b.AddCircle(cx, cy, r, SKPathDirection.Clockwise));
    }

    /// <summary>A heart whose point is at the bottom.</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        // Offsets are fractions of half the size: for size 40 the point lies 19 below the centre
        // and the notch 9 above. The second curve mirrors the first.
        var s = size / 2;
        var path = new SKPathBuilder();
        path.MoveTo(cx, cy + s * 0.95f);
        path.CubicTo(cx - s * 1.45f, cy - s * 0.05f, cx - s * 0.75f, cy - s * 1.15f, cx, cy - s * 0.45f);
        path.CubicTo(cx + s * 0.75f, cy - s * 1.15f, cx + s * 1.45f, cy - s * 0.05f, cx, cy + s * 0.95f);
        path.Close();
        return Detach(path);
    }

    /// <summary>A tick mark as a stroke centre line (draw with a round stroke).</summary>
    public static SKPath Tick(float x, float y, float w, float h)
    {
        var path = new SKPathBuilder();
        // For (30, 32, 36, 26), the stroke goes from (30, 46.3) down to (43.7, 58) and up to (66,
        // 32).
        path.MoveTo(x, y + h * 0.55f);
        path.LineTo(x + w * 0.38f, y + h);
        path.LineTo(x + w, y);
        return Detach(path);
    }

    /// <summary>A downward chevron as a stroke centre line.</summary>
    public static SKPath Chevron(float cx, float cy, float w, float h)
    {
        var path = new SKPathBuilder();
        path.MoveTo(cx - w / 2, cy - h / 2);
        path.LineTo(cx, cy + h / 2);
        path.LineTo(cx + w / 2, cy - h / 2);
        return Detach(path);
    }

    /// <summary>A path with its corners cut by arcs of <paramref name="radius"/>.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        // Takes ownership of path: it is disposed below, so a caller must use only the result. The
        // fill style makes GetFillPath return the cut outline itself rather than the outline of a
        // stroke.
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = paint.GetFillPath(path);
        path.Dispose();
        return result;
    }

    /// <summary>
    /// Ends the builder's life, so it must be the last use of it.
    /// </summary>
    private static SKPath Detach(SKPathBuilder builder)
    {
        var path = builder.Detach();
        builder.Dispose();
        return path;
    }
}
