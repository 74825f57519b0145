/*
 * Draws product icons and the parts of the prize wheel screen as vector shapes on a canvas the
 * caller supplies. The methods keep no state beyond shared colours: each one lays its shapes at
 * fixed coordinates from back to front, so the order of the calls decides what covers what.
 * Sticker, Solid, Line, Radial and the other bare calls come from Paint, and the outlines come
 * from Shapes. Methods that rotate, scale, move or clip the canvas save it first and restore it
 * after, so the caller gets its transform and clip back. Paths and paints are disposed by the
 * method that makes them.
 */
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Painting;

/// <summary>The prize goods, each drawn on the 96-unit design square as a plain product shape (no brands).</summary>
public static class Goods
{
    /// <summary>
    /// The first three colours are shared by the phone, watch, tablet, console and laptop, so a
    /// change here recolours all five. The pearl below serves the earbuds, the console's cross and
    /// the laptop's base.
    /// </summary>
    private static readonly SKColor s_body = Palette.Hex("#3B2A5E");
    private static readonly SKColor s_bodyLight = Palette.Hex("#5C4A86");
    private static readonly SKColor s_edge = Palette.Hex("#22163D");
    private static readonly SKColor s_white = Palette.Hex("#FFFFFF");
    private static readonly SKColor s_pearl = Palette.Hex("#EDE8F5");

    public static void Phone(SKCanvas c)
    {
        using var body = Shapes.RoundRect(new SKRect(28, 6, 68, 90), 10);
        Sticker(c, body, s_bodyLight, s_body, s_edge, 3f, 3f, 0f);
        // The glass leaves 4 units of body at the sides and 8 at top and bottom; the notch at y 9
        // to 12 fits in that top strip.
        Screen(c, new SKRect(32, 14, 64, 82), 5);
        using var notch = Solid(s_edge);
        c.DrawRoundRect(new SKRect(42, 9, 54, 12), 1.5f, 1.5f, notch);
        using var dot = Solid(SKColors.White.WithAlpha(0.75f));
        // App icons in 3 columns and 4 rows, 6 units square. The columns start at x 36, 45 and 54,
        // so the last ends at 60 and leaves the same 4 units to the glass edge (64) as the first
        // does on the left.
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 4; j++) c.DrawRoundRect(new SKRect(36 + i * 9, 22 + j * 11, 42 + i * 9, 28 + j * 11), 2, 2, dot);
        }
    }

    public static void Earbuds(SKCanvas c)
    {
        using var case_ = Shapes.RoundRect(new SKRect(22, 50, 74, 88), 16);
        Sticker(c, case_, s_white, s_pearl, Palette.LavenderDeep, 3f, 3f, 0.2f);
        using var seam = Line(Palette.LavenderDeep, 2f);
        c.DrawLine(24, 62, 72, 62, seam);
        // The buds go over the case: their stems reach y 56 while the case starts at y 50, so
        // drawing them first would hide the stem ends.
        Bud(c, 30, 14, -1);
        Bud(c, 58, 14, 1);
    }

    /// <summary>
    /// Draws one bud; side is −1 or 1 and shifts the head and tip against its sign, so that both
    /// buds face inwards. With x 30 and side −1 the head is centred at x 39 and the tip at 43; with
    /// x 58 and side 1 they are at 63 and 59.
    /// </summary>
    private static void Bud(SKCanvas c, float x, float y, int side)
    {
        using var stem = Shapes.RoundRect(new SKRect(x + 3, y + 14, x + 11, y + 42), 4);
        Sticker(c, stem, s_white, s_pearl, Palette.LavenderDeep, 2.5f, 2f, 0f);
        using var head = Shapes.Circle(x + 7 - side * 2, y + 12, 10);
        Sticker(c, head, s_white, s_pearl, Palette.LavenderDeep, 2.5f, 2f, 0.3f);
        using var tip = Solid(Palette.Grey);
        c.DrawCircle(x + 7 - side * 6, y + 12, 4, tip);
    }

    public static void Watch(SKCanvas c)
    {
        // The strap is one piece from top to bottom; the face drawn after it hides the middle,
        // leaving a band above and below.
        using var strap = Shapes.RoundRect(new SKRect(34, 4, 62, 92), 8);
        Sticker(c, strap, Palette.PinkDeep, Palette.Hex("#B53B6F"), Palette.Hex("#7E2450"), 3f, 2f, 0f);
        using var face = Shapes.RoundRect(new SKRect(24, 24, 72, 72), 14);
        Sticker(c, face, s_bodyLight, s_body, s_edge, 3f, 3f, 0f);
        Screen(c, new SKRect(30, 30, 66, 66), 9);
        using var hand = Line(SKColors.White, 3f);
        c.DrawLine(48, 48, 48, 36, hand);
        c.DrawLine(48, 48, 57, 52, hand);
        using var crown = Solid(s_edge);
        // Starts exactly at the face's right edge, x 72, so the crown stands out 5 units from it.
        c.DrawRoundRect(new SKRect(72, 40, 77, 52), 2, 2, crown);
    }

    public static void Tablet(SKCanvas c)
    {
        using var body = Shapes.RoundRect(new SKRect(8, 18, 88, 78), 9);
        Sticker(c, body, s_bodyLight, s_body, s_edge, 3f, 3f, 0f);
        var screen = new SKRect(15, 24, 81, 72);
        Screen(c, screen, 4);
        // The landscape is a picture on the screen: it stops at the screen's edge, not at the frame's.
        c.Save();
        // The radius has to match the one given to Screen above, or the hill's clip and the glass
        // would have different corners. The clip matters because the hill's oval runs down to y
        // 84, past the screen's edge at 72 and the body's at 78.
        c.ClipRoundRect(new SKRoundRect(screen, 4, 4), antialias: true);
        using var hill = Solid(Palette.Mint.WithAlpha(0.8f));
        c.DrawOval(new SKRect(16, 54, 60, 84), hill);
        c.Restore();
        using var sun = Solid(Palette.Gold);
        c.DrawCircle(66, 36, 6, sun);
    }

    public static void Console(SKCanvas c)
    {
        // The outline mirrors about x 48 (20 pairs with 76, 34 with 62, 2 with 94), so a point
        // moved on one side needs its partner moved too.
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
        Sticker(c, pad, s_bodyLight, s_body, s_edge, 3f, 3f, 0.15f);
        using var cross = Solid(s_pearl);
        // Two bars with the same centre, (28, 43), form the direction cross.
        c.DrawRoundRect(new SKRect(20, 40, 36, 46), 2, 2, cross);
        c.DrawRoundRect(new SKRect(25, 35, 31, 51), 2, 2, cross);
        // Colours and centres pair up by index, and the loop's count of 4 is written separately,
        // so another key needs all three changed. The keys form a diamond around (66, 43): top,
        // right, bottom, left.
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
        Sticker(c, lid, s_bodyLight, s_body, s_edge, 3f, 2f, 0f);
        Screen(c, new SKRect(23, 21, 73, 57), 3);
        // The base widens from 72 units at the hinge to 88 at the front, which makes it look as if
        // it lies flat towards the viewer.
        using var base_ = Shapes.Build(b =>
        {
            b.MoveTo(12, 64);
            b.LineTo(84, 64);
            b.LineTo(92, 76);
            b.LineTo(4, 76);
            b.Close();
        });
        using var rounded = Shapes.Rounded(base_, 3f);
        Sticker(c, rounded, s_pearl, Palette.GreyLight, Palette.GreyLip, 3f, 3f, 0f);
        using var pad = Solid(Palette.Grey);
        c.DrawRoundRect(new SKRect(40, 69, 56, 73), 1.5f, 1.5f, pad);
    }

    public static void GiftCard(SKCanvas c, SKTypeface bold)
    {
        c.Save();
        // A tilt of 8 degrees anticlockwise about the square's centre. It applies to all that
        // follows up to Restore, so the ribbon, bow and lettering keep straight coordinates and
        // still line up with the card.
        c.RotateDegrees(-8, 48, 48);
        using var card = Shapes.RoundRect(new SKRect(8, 24, 88, 74), 8);
        Sticker(c, card, Palette.Hex("#FF9BC4"), Palette.Pink, Palette.PinkDeep, 3f, 3f, 0.3f);
        using var ribbon = Solid(Palette.Gold);
        c.DrawRect(new SKRect(26, 24, 34, 74), ribbon);
        c.DrawRect(new SKRect(8, 44, 88, 51), ribbon);
        // The bow sits at (30, 47), where the upright band (x 26 to 34) and the level band (y 44
        // to 51) cross.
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
        // Grille, cone and centre share the point (48, 58) with radii 17, 13 and 4. They must go
        // from largest to smallest, or the grille would cover the others.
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
        // The lid is drawn after the box, overlaps its top by 6 units and stands out 6 on each
        // side, which hides the box's upper edge.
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
        // Runs clockwise from the top left, with knobs at the top and right, a straight bottom and
        // a socket on the left. A curve reaches only three quarters of the way to its control
        // points: the top knob, from y 26 with controls at y 10, peaks at y 14. The controls at x
        // 30 and 58 lie outside the neck (38 to 50), which makes the knob a little wider than its
        // neck.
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

    /// <summary>
    /// Jigsaw cuts laid over a goods icon: the lot is a piece of the goods, not the goods itself.
    /// Two cuts with a knob each split the square into four pieces; one piece is lifted out.
    /// </summary>
    public static void PuzzleOverlay(SKCanvas c)
    {
        using var cuts = Shapes.Build(b =>
        {
            b.MoveTo(48, 6);
            b.LineTo(48, 30);
            b.CubicTo(38, 26, 38, 42, 48, 38);
            b.LineTo(48, 90);
            // A second MoveTo starts a separate line in the same path. Neither line is closed, as
            // closing would stroke an extra edge back to its start.
            b.MoveTo(6, 48);
            b.LineTo(28, 48);
            b.CubicTo(24, 58, 40, 58, 36, 48);
            b.LineTo(90, 48);
        });
        // The same path is stroked twice, wide and dark, then narrow and light, which leaves 1.25
        // units of shade on each side of the light line. In the other order the shade would dull
        // the light.
        using (var shade = Line(Palette.Shadow.WithAlpha(0.35f), 5f)) c.DrawPath(cuts, shade);
        using (var light = Line(SKColors.White.WithAlpha(0.9f), 2.5f)) c.DrawPath(cuts, light);
        // The lifted piece: the lower-right quarter, outlined in gold with its knob.
        using var piece = Shapes.Build(b =>
        {
            b.MoveTo(60, 60);
            b.LineTo(70, 60);
            // The knob peaks at y 52.5, so the piece's outline stays below the level cut at y 48
            // and reads as lifted away from it.
            b.CubicTo(66, 50, 82, 50, 78, 60);
            b.LineTo(90, 60);
            b.LineTo(90, 90);
            b.LineTo(60, 90);
            b.Close();
        });
        Sticker(c, piece, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 2.5f, 2.5f, 0.4f);
    }

    /// <summary>
    /// Paints a device's glass: a gradient with a pale triangle of light in the top left corner.
    /// Callers draw icons, hands or pictures afterwards, so those lie over the light.
    /// </summary>
    private static void Screen(SKCanvas c, SKRect r, float radius)
    {
        RoundRect(c, r, radius, Palette.Hex("#7FD8FF"), Palette.Hex("#8D6BEF"));
        using var sheen = Solid(SKColors.White.WithAlpha(0.22f));
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(r.Left, r.Top);
            // The triangle takes 55% of the top and left edges, so it scales with the screen: on
            // the phone's 32 × 68 glass it is 17.6 wide and 37.4 high.
            b.LineTo(r.Left + r.Width * 0.55f, r.Top);
            b.LineTo(r.Left, r.Top + r.Height * 0.55f);
            b.Close();
        });
        c.Save();
        // The triangle has a square corner, and the clip trims it to the glass's rounded one.
        // Restore then lifts the clip for the caller.
        using (var clip = Shapes.RoundRect(r, radius)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawPath(path, sheen);
        c.Restore();
    }
}

/// <summary>The prize screen's own parts: bubbles, the wheel and its pointer, page dots.</summary>
public static class PrizeParts
{
    /// <summary>
    /// Centre and rim tints of the wheel's sectors, paired by index and picked with k % 3. Six
    /// sectors take the three tints twice, so no neighbours match, not even sectors 5 and 0, and
    /// opposite sectors look alike.
    /// </summary>
    private static readonly SKColor[] s_sectorLight = [Palette.Cream, Palette.Hex("#E7DDFF"), Palette.Hex("#FFE3D6")];
    private static readonly SKColor[] s_sectorBody = [Palette.CreamDeep, Palette.Lavender, Palette.Hex("#FFC9B3")];

    /// <summary>A soap bubble: clear in the middle, tinted at the rim, with a highlight top-left.</summary>
    public static void Bubble(SKCanvas c)
    {
        const float cx = 100, cy = 100, r = 92;
        using (var body = Radial(new SKPoint(cx, cy), r, SKColors.White.WithAlpha(0.10f), Palette.Lavender.WithAlpha(0.55f))) c.DrawCircle(cx, cy, r, body);
        using (var rim = Radial(new SKPoint(cx, cy), r, SKColors.White.WithAlpha(0f), Palette.Hex("#9ADBFF").WithAlpha(0.9f)))
        {
            // The gradient becomes a ring by stroking it. A 7-unit stroke centred at r − 3.5
            // covers radii 85 to 92 and so ends exactly at the bubble's edge; the white edge below
            // uses the same rule with 3 and 1.5.
            rim.Style = SKPaintStyle.Stroke;
            rim.StrokeWidth = 7;
            c.DrawCircle(cx, cy, r - 3.5f, rim);
        }
        using (var edge = Line(SKColors.White.WithAlpha(0.85f), 3f)) c.DrawCircle(cx, cy, r - 1.5f, edge);
        using (var tint = Radial(new SKPoint(cx + 40, cy + 50), 70, Palette.Pink.WithAlpha(0.35f), Palette.Pink.WithAlpha(0f))) c.DrawCircle(cx + 40, cy + 50, 70, tint);
        using (var shine = Solid(SKColors.White.WithAlpha(0.85f)))
        {
            c.Save();
            // Tilts the long highlight only; the small dot is drawn after Restore, at its plain
            // coordinates.
            c.RotateDegrees(-40, 62, 58);
            c.DrawOval(new SKRect(40, 44, 86, 66), shine);
            c.Restore();
            c.DrawCircle(132, 150, 7, shine);
        }
    }

    /// <summary>
    /// The wheel: six sectors in three alternating tints on a gold rim with bulbs. Slot k is the
    /// sector centred 60 × k degrees clockwise from the top, where the pointer sits.
    /// </summary>
    public static void WheelDisc(SKCanvas c)
    {
        const float cx = 320, cy = 320;
        using (var shadow = Solid(Palette.Shadow.WithAlpha(0.45f)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            c.DrawCircle(cx, cy + 8, 306, shadow);
        }
        using (var rim = Vertical(14, 626, Palette.GoldLight, Palette.GoldDeep)) c.DrawCircle(cx, cy, 306, rim);
        using (var rimEdge = Line(Palette.Hex("#A8660F"), 4f)) c.DrawCircle(cx, cy, 304, rimEdge);
        const float inner = 270;
        var box = new SKRect(cx - inner, cy - inner, cx + inner, cy + inner);
        for (var k = 0; k < 6; k++)
        {
            // Skia's angles run clockwise from +x; the top is −90°.
            var start = -90f + 60f * k - 30f;
            using var sector = Shapes.Build(b =>
            {
                b.MoveTo(cx, cy);
                // With false as the last argument the arc is joined to the centre by a straight
                // line, and Close adds the other side of the wedge.
                b.ArcTo(box, start, 60f, false);
                b.Close();
            });
            using var fill = Radial(new SKPoint(cx, cy), inner, s_sectorLight[k % 3], s_sectorBody[k % 3]);
            c.DrawPath(sector, fill);
        }
        // The dividers wait until all sectors are filled, since a later sector would otherwise
        // paint over half of the line it shares. Each lies where slot k ends: for k = 0 that is
        // −60°, ending near (455, 86).
        using (var divider = Line(Palette.Hex("#E9B04A"), 6f))
        {
            for (var k = 0; k < 6; k++)
            {
                var a = (-90f + 60f * k + 30f) * MathF.PI / 180f;
                c.DrawLine(cx, cy, cx + inner * MathF.Cos(a), cy + inner * MathF.Sin(a), divider);
            }
        }
        using (var innerEdge = Line(Palette.Hex("#A8660F"), 5f)) c.DrawCircle(cx, cy, inner + 2, innerEdge);
        // The gradient is centred on (0, 0), so one paint serves all the lit bulbs once the canvas
        // is moved to each bulb's place. Its radius of 12 exceeds the bulb's 9, so the rim gets
        // only three quarters of the way to gold.
        using var bulbOn = Radial(new SKPoint(0, 0), 12, SKColors.White, Palette.GoldLight);
        using var bulbOff = Solid(Palette.Hex("#FFF1C4"));
        using var bulbEdge = Line(Palette.GoldDeep, 2f);
        // An even count keeps lit and unlit bulbs alternating all the way round, as bulb 17 is
        // unlit next to lit bulb 0. Radius 288 is the middle of the gold band, which runs from 270
        // to 306.
        for (var i = 0; i < 18; i++)
        {
            var a = (-90f + 20f * i) * MathF.PI / 180f;
            var x = cx + 288 * MathF.Cos(a);
            var y = cy + 288 * MathF.Sin(a);
            c.Save();
            c.Translate(x, y);
            c.DrawCircle(0, 0, 9, i % 2 == 0 ? bulbOn : bulbOff);
            c.DrawCircle(0, 0, 9, bulbEdge);
            c.Restore();
        }
    }

    /// <summary>The pointer above the wheel: a coral drop pointing down with a gold cap.</summary>
    public static void WheelPointer(SKCanvas c)
    {
        // Starts and ends at the tip (56, 128) and mirrors about x 56, so both sides have to
        // change together to keep it pointing straight down.
        using var drop = Shapes.Build(b =>
        {
            b.MoveTo(56, 128);
            b.CubicTo(40, 100, 14, 72, 14, 50);
            b.CubicTo(14, 24, 34, 8, 56, 8);
            b.CubicTo(78, 8, 98, 24, 98, 50);
            b.CubicTo(98, 72, 72, 100, 56, 128);
            b.Close();
        });
        PathShadow(c, drop, Palette.Shadow.WithAlpha(0.4f), 4, 4);
        Sticker(c, drop, Palette.CoralLight, Palette.Coral, Palette.CoralLip, 4f, 4f, 0.35f);
        using var cap = Shapes.Circle(56, 48, 17);
        Sticker(c, cap, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 3f, 2f, 0.4f);
    }

    /// <summary>The hub in the wheel's centre: a coral button with a gold ring and an arrow up to the pointer.</summary>
    public static void WheelHub(SKCanvas c, SKTypeface bold)
    {
        const float cx = 100, cy = 100;
        using (var sh = Solid(Palette.Shadow.WithAlpha(0.4f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(cx, cy + 8, 86, sh);
        }
        using (var ring = Vertical(14, 186, Palette.GoldLight, Palette.GoldDeep)) c.DrawCircle(cx, cy, 88, ring);
        // The lip is the button's own circle moved down 6 units; the body drawn over it leaves
        // only a crescent showing, which gives the button its thickness.
        using (var lip = Solid(Palette.CoralLip)) c.DrawCircle(cx, cy + 6, 72, lip);
        using (var body = Vertical(28, 172, Palette.CoralLight, Palette.Coral)) c.DrawCircle(cx, cy, 72, body);
        // The light fades to nothing at y 100, just past the oval's end at 96, so its lower edge
        // is barely visible. The arrow and the lettering come later and are not washed out by it.
        using (var sheen = Vertical(28, 100, SKColors.White.WithAlpha(0.4f), SKColors.White.WithAlpha(0f))) c.DrawOval(new SKRect(52, 32, 148, 96), sheen);
        using var arrow = Shapes.Build(b =>
        {
            b.MoveTo(cx, 40);
            b.LineTo(cx + 26, 70);
            b.LineTo(cx - 26, 70);
            b.Close();
        });
        using (var cream = Solid(Palette.Cream)) c.DrawPath(arrow, cream);
        Text(c, "GO", cx, 112, bold, 44, Palette.Cream, Palette.CoralLip, 5f);
    }

    /// <summary>The mark over a won wheel slot: a dimmed disc with a green tick.</summary>
    public static void SlotWon(SKCanvas c)
    {
        using (var dim = Solid(Palette.Night.WithAlpha(0.45f))) c.DrawCircle(66, 66, 62, dim);
        using var badge = Shapes.Circle(66, 66, 34);
        Sticker(c, badge, Palette.CashLight, Palette.Cash, Palette.CashDeep, 3f, 3f, 0.35f);
        using var tick = Line(Palette.Cream, 8f);
        // An open path for the stroke: closing it would turn the tick into a triangle.
        using var path = Shapes.Build(b =>
        {
            b.MoveTo(50, 66);
            b.LineTo(62, 78);
            b.LineTo(84, 54);
        });
        c.DrawPath(path, tick);
    }

    /// <summary>A gallery page dot: a coral pip when on, a violet ring when off.</summary>
    public static void Dot(SKCanvas c, bool on)
    {
        if (on)
        {
            using var pip = Shapes.Circle(18, 18, 13);
            Sticker(c, pip, Palette.CoralLight, Palette.Coral, Palette.CoralLip, 2.5f, 2f, 0.35f);
            return;
        }
        using (var fill = Solid(Palette.Lavender.WithAlpha(0.8f))) c.DrawCircle(18, 18, 10, fill);
        using var ring = Line(Palette.LavenderDeep, 2.5f);
        c.DrawCircle(18, 18, 10, ring);
    }

    /// <summary>A soft gold glow behind a heading (stretch it; it has no hard edge).</summary>
    public static void TitleGlow(SKCanvas c)
    {
        using var glow = Radial(new SKPoint(180, 60), 180, Palette.GoldLight.WithAlpha(0.75f), Palette.GoldLight.WithAlpha(0f));
        c.Save();
        // Squashes the height to a third about the glow's own centre. The circle of radius 180
        // becomes an oval from (0, 0) to (360, 120), and the gradient shrinks with it, so it still
        // reaches zero right at the rim.
        c.Scale(1f, 1f / 3f, 180, 60);
        c.DrawCircle(180, 60, 180, glow);
        c.Restore();
    }
}
