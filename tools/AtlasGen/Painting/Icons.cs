/*
 * Draws the game's pictures from code on a 96-unit square. Sprite wraps a drawing method in a
 * SpriteSpec whose callback scales the canvas first, so the methods work in design units whatever
 * the output size. The coloured icons take outlines from Shapes, paint them with Sticker and add
 * details on top; the cream glyphs go through WithGlyphShadow, which runs their drawing twice. No
 * state is kept between calls, and since later shapes cover earlier ones, the order of draw calls
 * is the layering.
 */
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Painting;

/// <summary>
/// The icon set, each drawn on a 96-unit square and scaled to the sprite's size, so the same
/// picture serves a small counter icon and a large reward.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Side of the square that the coordinates below assume. Being a float, it keeps the division
    /// in Sprite fractional: 48 pixels gives a scale of 0.5, not 0.
    /// </summary>
    public const float Design = 96f;

    /// <summary>A square sprite of <paramref name="size"/> pixels showing <paramref name="draw"/>.</summary>
    public static SpriteSpec Sprite(string name, int size, Action<SKCanvas> draw) =>
        new(name, size, size, c =>
        {
            // Must come before the drawing, since it affects only later calls. Stroke widths scale
            // too: at 192 pixels a 3.5-unit edge becomes 7 pixels.
            c.Scale(size / Design);
            draw(c);
        });

    // ---- money and rewards ---------------------------------------------------------------------

    /// <summary>A green banknote with a dollar sign.</summary>
    public static void Cash(SKCanvas c, SKTypeface bold)
    {
        c.Save();
        // A negative angle turns counter-clockwise on screen, so the right end rises. Everything
        // up to the last Restore is tilted together.
        c.RotateDegrees(-10, 48, 50);
        using (var back = Shapes.RoundRect(new SKRect(14, 30, 88, 74), 9))
        {
            c.Save();
            // Moves the back note to 10..84 by 23..67, so a 7-unit strip shows above the front
            // note, whose top is at 30.
            c.Translate(-4, -7);
            Sticker(c, back, Palette.Hex("#A9F0C0"), Palette.CashLight, Palette.CashDeep, 3f, 3f, 0f);
            c.Restore();
        }
        using var bill = Shapes.RoundRect(new SKRect(8, 30, 84, 76), 9);
        Sticker(c, bill, Palette.CashLight, Palette.Cash, Palette.CashDeep, 3.5f, 4f, 0.3f);
        using (var oval = Solid(Palette.CashDeep.WithAlpha(0.28f))) c.DrawOval(new SKRect(30, 38, 62, 68), oval);
        // (46, 53) is the centre of both the bill and the oval, and Text centres the capital
        // height there.
        Text(c, "$", 46, 53, bold, 30, Palette.Cream, Palette.CashDeep, 5f);
        using (var dot = Solid(Palette.Cream.WithAlpha(0.7f)))
        {
            // The two dots mirror each other through the bill's centre, 28 units across and 13 up
            // or down.
            c.DrawCircle(18, 40, 3, dot);
            c.DrawCircle(74, 66, 3, dot);
        }
        c.Restore();
    }

    /// <summary>A gold coin with a star stamped on it.</summary>
    public static void Coin(SKCanvas c)
    {
        // Centred at 46 rather than 48 because the darker copy hangs 5 units lower: the coin spans
        // 8 to 84 and its depth reaches 89.
        using var rim = Shapes.Circle(48, 46, 38);
        Sticker(c, rim, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3.5f, 5f, 0.3f);
        using (var inner = Line(Palette.GoldDeep.WithAlpha(0.55f), 3f)) c.DrawCircle(48, 46, 28, inner);
        using var star = Shapes.Star(48, 47, 17, 7.5f, 5, 2f);
        using (var stamp = Solid(Palette.GoldDeep.WithAlpha(0.8f))) c.DrawPath(star, stamp);
        c.Save();
        // The light star is shifted up and left over the dark one, leaving a dark sliver at the
        // lower right that makes it look stamped.
        c.Translate(-1.2f, -1.6f);
        using (var lit = Solid(Palette.Hex("#FFF1B8"))) c.DrawPath(star, lit);
        c.Restore();
    }

    /// <summary>The points token ("integration"): a violet gem.</summary>
    public static void Token(SKCanvas c)
    {
        // Starting at -90 degrees puts a corner at the top, (48, 8) before rounding, and its
        // opposite at (48, 88).
        using var gem = Shapes.Polygon(48, 48, 40, 6, -90, 4f);
        Sticker(c, gem, Palette.Hex("#C9B5FF"), Palette.Purple, Palette.PurpleLip, 3.5f, 5f, 0f);
        using var facet = Shapes.Build(b =>
        {
            b.MoveTo(48, 16);
            b.LineTo(72, 32);
            b.LineTo(48, 44);
            b.LineTo(24, 32);
            b.Close();
        });
        using (var top = Solid(SKColors.White.WithAlpha(0.42f))) c.DrawPath(facet, top);
        using var lines = Line(Palette.PurpleLip.WithAlpha(0.5f), 2.5f);
        // The three lines meet at (48, 44), the facet's lowest corner, and come after the
        // translucent facet so that it doesn't wash them out.
        c.DrawLine(48, 44, 48, 78, lines);
        c.DrawLine(24, 32, 48, 44, lines);
        c.DrawLine(72, 32, 48, 44, lines);
        using var spark = Shapes.Star(30, 58, 7, 2.2f, 4);
        using var white = Solid(SKColors.White.WithAlpha(0.9f));
        c.DrawPath(spark, white);
    }

    /// <summary>A coral present with a gold ribbon and bow.</summary>
    public static void Gift(SKCanvas c)
    {
        // Both loops are separate contours of one path, so a single Sticker call shades them as
        // one. Drawn first, so that the lid, starting at 28, covers their flat bottoms at 30.
        using (var bow = Shapes.Build(b =>
        {
            b.MoveTo(48, 30);
            b.CubicTo(30, 6, 14, 18, 26, 30);
            b.Close();
            b.MoveTo(48, 30);
            b.CubicTo(66, 6, 82, 18, 70, 30);
            b.Close();
        }))
        {
            Sticker(c, bow, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3f, 2f, 0f);
        }
        using var box = Shapes.RoundRect(new SKRect(16, 42, 80, 84), 8);
        Sticker(c, box, Palette.CoralLight, Palette.Coral, Palette.CoralLip, 3.5f, 4f, 0.2f);
        // Overlaps the box, whose top is at 42, by 4 units to hide the join.
        using var lid = Shapes.RoundRect(new SKRect(10, 28, 86, 46), 7);
        Sticker(c, lid, Palette.Hex("#FFB89A"), Palette.CoralLight, Palette.CoralLip, 3.5f, 3f, 0.3f);
        using var ribbon = Solid(Palette.Gold);
        c.DrawRect(new SKRect(42, 30, 54, 83), ribbon);
        using var ribbonEdge = Line(Palette.GoldDeep, 2f);
        // The edge lines start at 47, just under the lid's bottom at 46, so the ribbon is outlined
        // on the box only.
        c.DrawLine(42, 47, 42, 83, ribbonEdge);
        c.DrawLine(54, 47, 54, 83, ribbonEdge);
    }

    /// <summary>A plump gold star.</summary>
    public static void Star(SKCanvas c)
    {
        using var star = Shapes.Star(48, 50, 42, 20, 5, 6f);
        Sticker(c, star, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3.5f, 4f, 0.35f);
    }

    /// <summary>A gold padlock.</summary>
    public static void Lock(SKCanvas c)
    {
        // From 180 degrees, a sweep of 180 traces the upper half of the oval, ending at (28, 34)
        // and (68, 34), where the legs carry on.
        using (var shackle = Line(Palette.GreyLip, 10f)) c.DrawArc(new SKRect(28, 12, 68, 56), 180, 180, false, shackle);
        using (var shackleLit = Line(Palette.GreyLight, 4f)) c.DrawArc(new SKRect(28, 12, 68, 56), 195, 150, false, shackleLit);
        // The legs run down to 44, past the body's top at 40, so the body drawn next hides their
        // ends.
        using (var legs = Line(Palette.GreyLip, 10f, SKStrokeCap.Butt)) { c.DrawLine(28, 34, 28, 44, legs); c.DrawLine(68, 34, 68, 44, legs); }
        using var body = Shapes.RoundRect(new SKRect(16, 40, 80, 86), 12);
        Sticker(c, body, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3.5f, 4f, 0.3f);
        using var hole = Solid(Palette.GoldDeep);
        c.DrawCircle(48, 58, 7, hole);
        // The slot begins at 60, inside the circle that reaches down to 65, so the two merge into
        // one keyhole.
        c.DrawRoundRect(new SKRect(45, 60, 51, 74), 3, 3, hole);
    }

    /// <summary>A white tick on a green disc.</summary>
    public static void Check(SKCanvas c)
    {
        using var disc = Shapes.Circle(48, 46, 38);
        Sticker(c, disc, Palette.CashLight, Palette.Cash, Palette.CashDeep, 3.5f, 5f, 0.25f);
        using var tick = Shapes.Tick(30, 32, 36, 26);
        using var stroke = Line(Palette.Cream, 10f);
        c.DrawPath(tick, stroke);
    }

    /// <summary>A play triangle in a rounded frame: "watch a video".</summary>
    public static void Video(SKCanvas c)
    {
        using var frame = Shapes.RoundRect(new SKRect(10, 20, 86, 76), 14);
        Sticker(c, frame, Palette.Hex("#FFB3D1"), Palette.Pink, Palette.PinkDeep, 3.5f, 4f, 0.3f);
        // Three corners from 0 degrees make the triangle point right: its tip is at x 69 and its
        // back edge at 43.5, before rounding.
        using var play = Shapes.Polygon(52, 48, 17, 3, 0, 3f);
        using var white = Solid(Palette.Cream);
        c.DrawPath(play, white);
    }

    // ---- glyphs (cream, for coloured buttons) -------------------------------------------------

    private static SKPaint GlyphFill() => Solid(Palette.Cream);

    /// <summary>
    /// Calls draw once 3 units lower in the faint shadow colour, then again in cream on top. The
    /// callback must paint with the colour it is given, and must balance its own Save and Restore
    /// calls, or the Restore here would undo the wrong state.
    /// </summary>
    private static void WithGlyphShadow(SKCanvas c, Action<SKCanvas, SKColor> draw)
    {
        c.Save();
        c.Translate(0, 3);
        draw(c, Palette.Shadow.WithAlpha(0.35f));
        c.Restore();
        draw(c, Palette.Cream);
    }

    /// <summary>
    /// The hole is a real opening in the path, so the background shows through it.
    /// </summary>
    public static void Settings(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var gear = Shapes.Gear(48, 48, 38, 29, 12, 8);
        using var p = Solid(colour);
        cv.DrawPath(gear, p);
    });

    /// <summary>
    /// Returns a new path on each call, which the caller disposes.
    /// </summary>
    private static SKPath Speaker()
    {
        // Not held in a using, because Rounded disposes the path it receives.
        var path = Shapes.Build(b =>
        {
            b.MoveTo(12, 36);
            b.LineTo(28, 36);
            b.LineTo(48, 18);
            b.LineTo(48, 78);
            b.LineTo(28, 60);
            b.LineTo(12, 60);
            b.Close();
        });
        return Shapes.Rounded(path, 4f);
    }

    /// <summary>
    /// Both arcs run from -50 to 50 degrees, even about the horizontal through y 48, and bulge to x
    /// 66 and 84.
    /// </summary>
    public static void SoundOn(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var speaker = Speaker();
        using var p = Solid(colour);
        cv.DrawPath(speaker, p);
        using var wave = Line(colour, 7f);
        cv.DrawArc(new SKRect(42, 32, 66, 64), -50, 100, false, wave);
        cv.DrawArc(new SKRect(44, 18, 84, 78), -50, 100, false, wave);
    });

    /// <summary>
    /// The cross takes the place of the waves and is centred on the same height, 48.
    /// </summary>
    public static void SoundOff(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var speaker = Speaker();
        using var p = Solid(colour);
        cv.DrawPath(speaker, p);
        using var cross = Line(colour, 8f);
        cv.DrawLine(60, 36, 82, 60, cross);
        cv.DrawLine(82, 36, 60, 60, cross);
    });

    /// <summary>
    /// The phone is stroked, not filled, so its inside stays open around the dot. The bars sit 28
    /// and 40 units either side of x 48, the outer pair shorter to suggest fading movement.
    /// </summary>
    public static void Vibration(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var phone = Line(colour, 7f);
        cv.DrawRoundRect(new SKRect(32, 14, 64, 82), 8, 8, phone);
        using var dot = Solid(colour);
        cv.DrawCircle(48, 72, 3.5f, dot);
        using var buzz = Line(colour, 6f);
        cv.DrawLine(20, 34, 20, 62, buzz);
        cv.DrawLine(76, 34, 76, 62, buzz);
        cv.DrawLine(8, 40, 8, 56, buzz);
        cv.DrawLine(88, 40, 88, 56, buzz);
    });

    /// <summary>
    /// The head is an open path stroked with the shaft's paint, so closing it would add a bar
    /// across its back. The shaft starts at 22, beside the tip at 20, and their wide strokes blend.
    /// </summary>
    public static void Back(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var arrow = Line(colour, 11f);
        cv.DrawLine(22, 48, 76, 48, arrow);
        using var head = Shapes.Build(b =>
        {
            b.MoveTo(46, 22);
            b.LineTo(20, 48);
            b.LineTo(46, 74);
        });
        cv.DrawPath(head, arrow);
    });

    /// <summary>
    /// Round caps add 5.5 units past each end, so the cross covers about 24 to 72 along each axis,
    /// not just 28 to 68.
    /// </summary>
    public static void Close(SKCanvas c) => WithGlyphShadow(c, (cv, colour) =>
    {
        using var cross = Line(colour, 11f);
        cv.DrawLine(28, 28, 68, 68, cross);
        cv.DrawLine(68, 28, 28, 68, cross);
    });
}
