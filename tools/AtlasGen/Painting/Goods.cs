using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Painting;

/// <summary>The prize goods, each drawn on the 96-unit design square as a plain product shape (no brands).</summary>
public static class Goods
{
    private static readonly SKColor Body = Palette.Hex("#3B2A5E");
    private static readonly SKColor BodyLight = Palette.Hex("#5C4A86");
    private static readonly SKColor Edge = Palette.Hex("#22163D");
    private static readonly SKColor White = Palette.Hex("#FFFFFF");
    private static readonly SKColor Pearl = Palette.Hex("#EDE8F5");

    public static void Phone(SKCanvas c)
    {
        using var body = Shapes.RoundRect(new SKRect(28, 6, 68, 90), 10);
        Sticker(c, body, BodyLight, Body, Edge, 3f, 3f, 0f);
        Screen(c, new SKRect(32, 14, 64, 82), 5);
        using var notch = Solid(Edge);
        c.DrawRoundRect(new SKRect(42, 9, 54, 12), 1.5f, 1.5f, notch);
        using var dot = Solid(SKColors.White.WithAlpha(0.75f));
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 4; j++) c.DrawRoundRect(new SKRect(36 + i * 9, 22 + j * 11, 42 + i * 9, 28 + j * 11), 2, 2, dot);
        }
    }

    public static void Earbuds(SKCanvas c)
    {
        using var case_ = Shapes.RoundRect(new SKRect(22, 50, 74, 88), 16);
        Sticker(c, case_, White, Pearl, Palette.LavenderDeep, 3f, 3f, 0.2f);
        using var seam = Line(Palette.LavenderDeep, 2f);
        c.DrawLine(24, 62, 72, 62, seam);
        Bud(c, 30, 14, -1);
        Bud(c, 58, 14, 1);
    }

    private static void Bud(SKCanvas c, float x, float y, int side)
    {
        using var stem = Shapes.RoundRect(new SKRect(x + 3, y + 14, x + 11, y + 42), 4);
        Sticker(c, stem, White, Pearl, Palette.LavenderDeep, 2.5f, 2f, 0f);
        using var head = Shapes.Circle(x + 7 - side * 2, y + 12, 10);
        Sticker(c, head, White, Pearl, Palette.LavenderDeep, 2.5f, 2f, 0.3f);
        using var tip = Solid(Palette.Grey);
        c.DrawCircle(x + 7 - side * 6, y + 12, 4, tip);
    }

    public static void Watch(SKCanvas c)
    {
        using var strap = Shapes.RoundRect(new SKRect(34, 4, 62, 92), 8);
        Sticker(c, strap, Palette.PinkDeep, Palette.Hex("#B53B6F"), Palette.Hex("#7E2450"), 3f, 2f, 0f);
        using var face = Shapes.RoundRect(new SKRect(24, 24, 72, 72), 14);
        Sticker(c, face, BodyLight, Body, Edge, 3f, 3f, 0f);
        Screen(c, new SKRect(30, 30, 66, 66), 9);
        using var hand = Line(SKColors.White, 3f);
        c.DrawLine(48, 48, 48, 36, hand);
        c.DrawLine(48, 48, 57, 52, hand);
        using var crown = Solid(Edge);
        c.DrawRoundRect(new SKRect(72, 40, 77, 52), 2, 2, crown);
    }

    public static void Tablet(SKCanvas c)
    {
        using var body = Shapes.RoundRect(new SKRect(8, 18, 88, 78), 9);
        Sticker(c, body, BodyLight, Body, Edge, 3f, 3f, 0f);
        Screen(c, new SKRect(15, 24, 81, 72), 4);
        using var hill = Solid(Palette.Mint.WithAlpha(0.8f));
        c.DrawOval(new SKRect(16, 54, 60, 84), hill);
        using var sun = Solid(Palette.Gold);
        c.DrawCircle(66, 36, 6, sun);
    }

    public static void Console(SKCanvas c)
    {
        using var pad = Shapes.Build(b =>
        {
            b.MoveTo(20, 30);
            b.CubicTo(34, 24, 62, 24, 76, 30);
            b.CubicTo(90, 36, 94, 74, 84, 78);
            b.CubicTo(74, 82, 66, 64, 58, 62);
            b.LineTo(38, 62);
            b.CubicTo(30, 64, 22, 82, 12, 78);
            b.CubicTo(2, 74, 6, 36, 20, 30);
            b.Close();
        });
        Sticker(c, pad, BodyLight, Body, Edge, 3f, 3f, 0.15f);
        using var cross = Solid(Pearl);
        c.DrawRoundRect(new SKRect(20, 40, 36, 46), 2, 2, cross);
        c.DrawRoundRect(new SKRect(25, 35, 31, 51), 2, 2, cross);
        SKColor[] keys = [Palette.Coral, Palette.Gold, Palette.Cash, Palette.Sky];
        float[][] at = [[66, 36], [74, 43], [66, 50], [58, 43]];
        for (var i = 0; i < 4; i++)
        {
            using var key = Solid(keys[i]);
            c.DrawCircle(at[i][0], at[i][1], 4, key);
        }
    }

    public static void Laptop(SKCanvas c)
    {
        using var lid = Shapes.RoundRect(new SKRect(18, 16, 78, 62), 6);
        Sticker(c, lid, BodyLight, Body, Edge, 3f, 2f, 0f);
        Screen(c, new SKRect(23, 21, 73, 57), 3);
        using var base_ = Shapes.Build(b =>
        {
            b.MoveTo(12, 64);
            b.LineTo(84, 64);
            b.LineTo(92, 76);
            b.LineTo(4, 76);
            b.Close();
        });
        using var rounded = Shapes.Rounded(base_, 3f);
        Sticker(c, rounded, Pearl, Palette.GreyLight, Palette.GreyLip, 3f, 3f, 0f);
        using var pad = Solid(Palette.Grey);
        c.DrawRoundRect(new SKRect(40, 69, 56, 73), 1.5f, 1.5f, pad);
    }

    public static void GiftCard(SKCanvas c, SKTypeface bold)
    {
        c.Save();
        c.RotateDegrees(-8, 48, 48);
        using var card = Shapes.RoundRect(new SKRect(8, 24, 88, 74), 8);
        Sticker(c, card, Palette.Hex("#FF9BC4"), Palette.Pink, Palette.PinkDeep, 3f, 3f, 0.3f);
        using var ribbon = Solid(Palette.Gold);
        c.DrawRect(new SKRect(26, 24, 34, 74), ribbon);
        c.DrawRect(new SKRect(8, 44, 88, 51), ribbon);
        using var bow = Shapes.Star(30, 47, 10, 4, 4, 1.5f);
        using var bowPaint = Solid(Palette.GoldLight);
        c.DrawPath(bow, bowPaint);
        Text(c, "GIFT", 62, 62, bold, 14, Palette.Cream);
        c.Restore();
    }

    public static void Speaker(SKCanvas c)
    {
        using var body = Shapes.RoundRect(new SKRect(24, 8, 72, 88), 20);
        Sticker(c, body, Palette.Hex("#4FD0C1"), Palette.Teal, Palette.TealDeep, 3f, 3f, 0.2f);
        using var grille = Solid(Palette.TealDeep);
        c.DrawCircle(48, 58, 17, grille);
        using var cone = Vertical(44, 72, Palette.Hex("#2C6F69"), Palette.Hex("#1C4C48"));
        c.DrawCircle(48, 58, 13, cone);
        using var centre = Solid(Palette.Mint);
        c.DrawCircle(48, 58, 4, centre);
        using var tweeter = Solid(Palette.TealDeep);
        c.DrawCircle(48, 26, 7, tweeter);
    }

    /// <summary>The Lucky Puzzle: a violet mystery box with a gold question mark.</summary>
    public static void Lucky(SKCanvas c, SKTypeface bold)
    {
        using var box = Shapes.RoundRect(new SKRect(14, 34, 82, 88), 8);
        Sticker(c, box, Palette.PurpleLight, Palette.Purple, Palette.PurpleLip, 3.5f, 4f, 0.2f);
        using var lid = Shapes.RoundRect(new SKRect(8, 22, 88, 40), 6);
        Sticker(c, lid, Palette.Hex("#C4AEFF"), Palette.PurpleLight, Palette.PurpleLip, 3.5f, 3f, 0.3f);
        Text(c, "?", 48, 62, bold, 38, Palette.Gold, Palette.PurpleLip, 6f);
        using var spark = Shapes.Star(80, 14, 9, 3, 4);
        using var gold = Solid(Palette.GoldLight);
        c.DrawPath(spark, gold);
    }

    /// <summary>A gold jigsaw piece: a goods not yet revealed.</summary>
    public static void Fragment(SKCanvas c)
    {
        using var piece = Shapes.Build(b =>
        {
            b.MoveTo(18, 26);
            b.LineTo(38, 26);
            b.CubicTo(30, 10, 58, 10, 50, 26);
            b.LineTo(72, 26);
            b.LineTo(72, 44);
            b.CubicTo(88, 36, 88, 64, 72, 56);
            b.LineTo(72, 80);
            b.LineTo(18, 80);
            b.LineTo(18, 58);
            b.CubicTo(32, 64, 32, 38, 18, 46);
            b.Close();
        });
        Sticker(c, piece, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3.5f, 4f, 0.35f);
    }

    private static void Screen(SKCanvas c, SKRect r, float radius)
    {
        RoundRect(c, r, radius, Palette.Hex("#7FD8FF"), Palette.Hex("#8D6BEF"));
        using var sheen = Solid(SKColors.White.WithAlpha(0.22f));
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(r.Left, r.Top);
            b.LineTo(r.Left + r.Width * 0.55f, r.Top);
            b.LineTo(r.Left, r.Top + r.Height * 0.55f);
            b.Close();
        });
        c.Save();
        using (var clip = Shapes.RoundRect(r, radius)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawPath(path, sheen);
        c.Restore();
    }
}
