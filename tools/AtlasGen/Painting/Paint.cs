using SkiaSharp;

namespace Ringspire.AtlasGen.Painting;

/// <summary>Drawing helpers shared by every sprite: gradient fills, soft shadows, strokes, gloss and lettering.</summary>
public static class Paint
{
    public static SKPaint Solid(SKColor colour) => new() { IsAntialias = true, Color = colour, Style = SKPaintStyle.Fill };

    public static SKPaint Vertical(float top, float bottom, SKColor from, SKColor to) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [from, to], SKShaderTileMode.Clamp),
    };

    public static SKPaint Vertical(float top, float bottom, SKColor[] colours, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colours, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    public static SKPaint Line(SKColor colour, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Color = colour,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A rounded rectangle filled top to bottom from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor top, SKColor bottom)
    {
        using var p = Vertical(r.Top, r.Bottom, top, bottom);
        c.DrawRoundRect(r, radius, radius, p);
    }

    public static void RoundRect(SKCanvas c, SKRect r, float radius, SKColor colour)
    {
        using var p = Solid(colour);
        c.DrawRoundRect(r, radius, radius, p);
    }

    /// <summary>A blurred copy of the rounded rectangle, moved down by <paramref name="dy"/>.</summary>
    public static void Shadow(SKCanvas c, SKRect r, float radius, SKColor colour, float sigma, float dy)
    {
        using var p = Solid(colour);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        var moved = r;
        moved.Offset(0, dy);
        c.DrawRoundRect(moved, radius, radius, p);
    }

    public static void PathShadow(SKCanvas c, SKPath path, SKColor colour, float sigma, float dy)
    {
        using var p = Solid(colour);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A stroke lying inside the rounded rectangle's edge.</summary>
    public static void InnerStroke(SKCanvas c, SKRect r, float radius, SKColor colour, float width)
    {
        using var p = Line(colour, width);
        var inset = r;
        inset.Inflate(-width / 2, -width / 2);
        c.DrawRoundRect(inset, Math.Max(0, radius - width / 2), Math.Max(0, radius - width / 2), p);
    }

    /// <summary>A soft white sheen over the top part of a shape, fading out by its middle.</summary>
    public static void Gloss(SKCanvas c, SKRect r, float radius, float alpha, float depth = 0.55f)
    {
        var g = new SKRect(r.Left + radius * 0.35f, r.Top + 3, r.Right - radius * 0.35f, r.Top + r.Height * depth);
        using var p = Vertical(g.Top, g.Bottom, SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(0f));
        var gr = Math.Min(radius, g.Height / 2);
        c.DrawRoundRect(g, gr, gr, p);
    }

    /// <summary>
    /// A candy sticker: a darker copy underneath (its depth), the body in a top-to-bottom gradient,
    /// an outline in the edge colour and a sheen.
    /// </summary>
    public static void Sticker(SKCanvas c, SKPath path, SKColor light, SKColor body, SKColor edge, float edgeWidth = 4f, float depth = 4f, float gloss = 0.35f)
    {
        var b = path.Bounds;
        using (var under = Solid(edge))
        {
            c.Save();
            c.Translate(0, depth);
            c.DrawPath(path, under);
            c.Restore();
        }
        using (var fill = Vertical(b.Top, b.Bottom, light, body)) c.DrawPath(path, fill);
        if (gloss > 0)
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var sheen = Vertical(b.Top, b.Top + b.Height * 0.5f, SKColors.White.WithAlpha(gloss), SKColors.White.WithAlpha(0f));
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.5f), sheen);
            c.Restore();
        }
        if (edgeWidth > 0)
        {
            using var stroke = Line(edge, edgeWidth);
            c.DrawPath(path, stroke);
        }
    }

    /// <summary>Letters centred on (<paramref name="x"/>, <paramref name="y"/>) (the middle of the capital height).</summary>
    public static void Text(SKCanvas c, string text, float x, float y, SKTypeface face, float size, SKColor colour, SKColor? outline = null, float outlineWidth = 0)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        font.MeasureText("H", out var cap);
        var baseline = y + cap.Height / 2;
        if (outline is { } o && outlineWidth > 0)
        {
            using var stroke = Line(o, outlineWidth);
            c.DrawText(text, x, baseline, SKTextAlign.Center, font, stroke);
        }
        using var fill = Solid(colour);
        c.DrawText(text, x, baseline, SKTextAlign.Center, font, fill);
    }

    /// <summary>The rectangle inset by <paramref name="left"/>, <paramref name="top"/>, <paramref name="right"/>, <paramref name="bottom"/>.</summary>
    public static SKRect Inset(float width, float height, float left, float top, float right, float bottom) =>
        new(left, top, width - right, height - bottom);
}
