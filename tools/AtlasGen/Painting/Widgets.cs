using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Painting;

/// <summary>Colours of one button style: sheen top, body, and the darker lip under it.</summary>
public readonly record struct ButtonColours(SKColor Light, SKColor Body, SKColor Lip)
{
    public static ButtonColours Primary => new(Palette.CoralLight, Palette.Coral, Palette.CoralLip);
    public static ButtonColours Secondary => new(Palette.PurpleLight, Palette.Purple, Palette.PurpleLip);
    public static ButtonColours Success => new(Palette.CashLight, Palette.Cash, Palette.CashDeep);
    public static ButtonColours Gold => new(Palette.GoldLight, Palette.Gold, Palette.GoldDeep);
    public static ButtonColours Sky => new(Palette.Hex("#9ADBFF"), Palette.Sky, Palette.SkyDeep);
    public static ButtonColours Disabled => new(Palette.GreyLight, Palette.Grey, Palette.GreyLip);
}

/// <summary>The stretchable pieces of the visual language: pill buttons, panels, tracks, frames.</summary>
public static class Widgets
{
    public const int ButtonWidth = 200;
    public const int ButtonHeight = 140;
    public const int ButtonMargin = 10;
    public const int ButtonLip = 12;

    /// <summary>
    /// A pill button: a soft shadow, the lip, the body in a vertical gradient with a sheen. Pressed,
    /// the body sinks onto the lip. Sliced so any width keeps round ends.
    /// </summary>
    public static SpriteSpec PillButton(string name, ButtonColours colours, bool pressed = false) =>
        new(name, ButtonWidth, ButtonHeight, c => DrawPill(c, ButtonWidth, ButtonHeight, colours, pressed))
        {
            Border = new Border(66, 74, 66, 64),
        };

    public static void DrawPill(SKCanvas c, float w, float h, ButtonColours colours, bool pressed)
    {
        const float m = ButtonMargin, lip = ButtonLip;
        var sink = pressed ? lip * 0.6f : 0f;
        var lipRect = new SKRect(m, m + lip, w - m, h - m);
        var body = new SKRect(m, m + sink, w - m, h - m - lip + sink);
        var r = body.Height / 2;
        Shadow(c, lipRect, r, Palette.Shadow.WithAlpha(pressed ? 0.22f : 0.35f), 3.5f, pressed ? 1.5f : 3f);
        RoundRect(c, lipRect, r, colours.Lip);
        RoundRect(c, body, r, colours.Light, colours.Body);
        InnerStroke(c, body, r, SKColors.White.WithAlpha(0.28f), 2.5f);
        Gloss(c, body, r, pressed ? 0.22f : 0.34f, 0.5f);
    }

    /// <summary>A round button with a lip (icons sit on it).</summary>
    public static SpriteSpec RoundButton(string name, ButtonColours colours, int size = 120) =>
        new(name, size, size + 8, c =>
        {
            var cx = size / 2f;
            var r = size / 2f - 10;
            using (var sh = Solid(Palette.Shadow.WithAlpha(0.35f)))
            {
                sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f);
                c.DrawCircle(cx, cx + 14, r, sh);
            }
            using (var lip = Solid(colours.Lip)) c.DrawCircle(cx, cx + 10, r, lip);
            using (var body = Vertical(cx - r, cx + r, colours.Light, colours.Body)) c.DrawCircle(cx, cx, r, body);
            using (var edge = Line(SKColors.White.WithAlpha(0.28f), 2.5f)) c.DrawCircle(cx, cx, r - 1.25f, edge);
            using var sheen = Vertical(cx - r, cx, SKColors.White.WithAlpha(0.34f), SKColors.White.WithAlpha(0f));
            c.DrawOval(new SKRect(cx - r * 0.7f, cx - r + 4, cx + r * 0.7f, cx + r * 0.05f), sheen);
        });

    /// <summary>The cream panel every dialog is made of.</summary>
    public static void DrawPanel(SKCanvas c, SKRect r, float radius)
    {
        RoundRect(c, r, radius, Palette.Cream, Palette.CreamDeep);
        InnerStroke(c, r, radius, SKColors.White.WithAlpha(0.85f), 3f);
    }

    /// <summary>A horizontal pill of fixed height whose ends keep their shape (sliced left and right).</summary>
    public static SpriteSpec Pill(string name, int width, int height, Action<SKCanvas, SKRect, float> fill) =>
        new(name, width, height, c =>
        {
            var r = new SKRect(0, 0, width, height);
            fill(c, r, height / 2f);
        })
        {
            Border = new Border(height / 2 + 2, 0, height / 2 + 2, 0),
        };

    /// <summary>A vertical pill of fixed width (sliced top and bottom).</summary>
    public static SpriteSpec VerticalPill(string name, int width, int height, Action<SKCanvas, SKRect, float> fill) =>
        new(name, width, height, c =>
        {
            var r = new SKRect(0, 0, width, height);
            fill(c, r, width / 2f);
        })
        {
            Border = new Border(0, width / 2 + 2, 0, width / 2 + 2),
        };

    /// <summary>A bar in a gradient with a sheen along its top.</summary>
    public static void GlossyBar(SKCanvas c, SKRect r, float radius, SKColor light, SKColor body)
    {
        RoundRect(c, r, radius, light, body);
        using var sheen = Vertical(r.Top, r.MidY, SKColors.White.WithAlpha(0.45f), SKColors.White.WithAlpha(0f));
        var s = new SKRect(r.Left + radius * 0.5f, r.Top + r.Height * 0.12f, r.Right - radius * 0.5f, r.MidY);
        c.DrawRoundRect(s, s.Height / 2, s.Height / 2, sheen);
    }

    /// <summary>A recessed track: dark, with a deeper top edge (light falls from above).</summary>
    public static void Track(SKCanvas c, SKRect r, float radius, float alpha)
    {
        RoundRect(c, r, radius, Palette.Shadow.WithAlpha(alpha + 0.12f), Palette.Shadow.WithAlpha(alpha));
        c.Save();
        using (var clip = Shapes.RoundRect(r, radius)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var inner = Line(Palette.Shadow.WithAlpha(0.35f), 4f);
        var top = r;
        top.Offset(0, 2.5f);
        c.DrawRoundRect(top, radius, radius, inner);
        c.Restore();
    }

    /// <summary>A ring (for radial fills and the spinner's track).</summary>
    public static void Ring(SKCanvas c, float cx, float cy, float outer, float thickness, SKPaint paint)
    {
        using var path = Shapes.Build(b =>
        {
            b.AddCircle(cx, cy, outer, SKPathDirection.Clockwise);
            b.AddCircle(cx, cy, outer - thickness, SKPathDirection.CounterClockwise);
        }, SKPathFillType.EvenOdd);
        c.DrawPath(path, paint);
    }
}
