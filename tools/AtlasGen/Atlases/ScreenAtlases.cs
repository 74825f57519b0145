/*
 * Describes three atlases, UI/Atlas/Main, UI/Atlas/Settlement and UI/Atlas/DailyTask, as lists of
 * sprite specs whose callbacks paint when the atlas is built. The helpers at the end hold the
 * compound drawings: LevelDisc for the level markers, Inside to put an icon on a disc, Reward and
 * Chest for prizes. Icons are drawn in a square of Icons.Design units, so a helper scales the
 * canvas before calling one and restores it afterwards. Names are unique within one atlas, not
 * across them: rays is also a sprite of the common atlas.
 */
using Ringspire.AtlasGen.Painting;
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Atlases;

/// <summary>The atlases the home, settlement and daily-task screens load by name.</summary>
public static class ScreenAtlases
{
    /// <summary>"UI/Atlas/Main": the home screen's level track.</summary>
    public static AtlasSpec Home(Fonts fonts) => new("UI/Atlas/Main",
    [
        new("yellow_level_icon_big", 144, 152, c => LevelDisc(c, 144, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, star: true)),
        new("blue_level_icon", 104, 112, c => LevelDisc(c, 104, Palette.Hex("#9ADBFF"), Palette.Sky, Palette.SkyDeep, star: false)),
        new("level_icon_integration", 104, 112, c =>
        {
            LevelDisc(c, 104, Palette.PurpleLight, Palette.Purple, Palette.PurpleLip, star: false);
            // The disc has to be painted first, since the icon goes on top of it. At 0.62 of 104
            // the token is about 64 pixels wide.
            Inside(c, 104, 0.62f, Icons.Token);
        }),
        new("level_icon_money", 104, 112, c =>
        {
            LevelDisc(c, 104, Palette.CashLight, Palette.Cash, Palette.CashDeep, star: false);
            Inside(c, 104, 0.66f, cv => Icons.Cash(cv, fonts.Bold));
        }),
        Widgets.Pill("level_connector", 48, 18, (c, r, rad) => RoundRect(c, r, rad, Palette.Shadow.WithAlpha(0.35f))),
        Widgets.Pill("level_connector_done", 48, 18, (c, r, rad) => Widgets.GlossyBar(c, r, rad, Palette.GoldLight, Palette.Gold)),
        Widgets.Pill("counter_pill", 96, 72, (c, r, rad) =>
        {
            RoundRect(c, r, rad, Palette.Night.WithAlpha(0.6f), Palette.Shadow.WithAlpha(0.7f));
            InnerStroke(c, r, rad, Palette.Lavender.WithAlpha(0.3f), 2.5f);
        }),
        new("level_icon_done", 88, 96, c => LevelDisc(c, 88, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, star: false)),
        Widgets.RoundButton("btn_round_success", ButtonColours.Success, 148),
        Widgets.RoundButton("btn_round_gold", ButtonColours.Gold, 148),
        Widgets.RoundButton("btn_round_sky", ButtonColours.Sky, 148),
        Icons.Sprite("icon_puzzle", 96, Goods.Fragment),
        new("tip_bubble", 120, 96, c =>
        {
            // The body leaves 4 pixels above, 6 at the sides and 10 below, where the shadow falls.
            // At the bottom 10 plus the radius of 30 uses up the whole border of 40, so a larger
            // radius needs a larger border.
            var body = new SKRect(6, 4, 114, 86);
            Shadow(c, body, 30, Palette.Shadow.WithAlpha(0.3f), 4, 4);
            RoundRect(c, body, 30, SKColors.White, Palette.Cream);
            InnerStroke(c, body, 30, Palette.CreamLine, 2.5f);
        }) { Border = new Border(40, 40, 40, 40) },
        new("tip_tail", 48, 32, c =>
        {
            // A triangle pointing down, its flat side on the top edge of the canvas so it can join
            // the bubble. It is filled with the bubble's second colour, and the two should change
            // together.
            using var tail = Shapes.Build(b =>
            {
                b.MoveTo(4, 0);
                b.LineTo(44, 0);
                b.LineTo(24, 28);
                b.Close();
            });
            using var fill = Solid(Palette.Cream);
            c.DrawPath(tail, fill);
        }),
        new("progress_bar_track", 584, 64, c =>
        {
            // The visible track is 576 by 56, and the bar inside progress_bar_fill is 560 by 36.
            // Centred, that leaves 8 pixels at the ends and 10 above and below.
            var r = new SKRect(4, 4, 580, 60);
            RoundRect(c, r, 28, Palette.Night.WithAlpha(0.72f), Palette.Shadow.WithAlpha(0.8f));
            InnerStroke(c, r, 28, Palette.Lavender.WithAlpha(0.32f), 2.5f);
        }),
        new("progress_bar_fill", 560, 40, c => Widgets.GlossyBar(c, new SKRect(0, 2, 560, 38), 18, Palette.GoldLight, Palette.Gold)),
        new("shade_top", 16, 256, c =>
        {
            // Fades from 0.72 opacity at the top to nothing at the bottom; shade_bottom is its
            // mirror image. The colour does not vary sideways, so 16 pixels of width can be
            // stretched freely.
            using var p = Vertical(0, 256, Palette.Night.WithAlpha(0.72f), Palette.Night.WithAlpha(0f));
            c.DrawRect(new SKRect(0, 0, 16, 256), p);
        }),
        new("shade_bottom", 16, 256, c =>
        {
            using var p = Vertical(0, 256, Palette.Night.WithAlpha(0f), Palette.Night.WithAlpha(0.72f));
            c.DrawRect(new SKRect(0, 0, 16, 256), p);
        }),
    ]);

    /// <summary>"UI/Atlas/Settlement": the level-complete rewards.</summary>
    public static AtlasSpec Settlement(Fonts fonts) => new("UI/Atlas/Settlement",
    [
        new("cash", 256, 256, c => Reward(c, 256, cv => Icons.Cash(cv, fonts.Bold))),
        new("integration", 256, 256, c => Reward(c, 256, Icons.Token)),
        new("bg_title", 320, 136, c =>
        {
            // The tails come first so that the ribbon covers their inner ends: of the left tail's
            // 80 pixels, the body starting at x 24 leaves 24 in view. The side borders of 100 hold
            // a whole tail, so stretching affects just the plain middle.
            using var tails = Solid(Palette.CoralLip);
            c.DrawRoundRect(new SKRect(0, 40, 80, 120), 16, 16, tails);
            c.DrawRoundRect(new SKRect(240, 40, 320, 120), 16, 16, tails);
            var body = new SKRect(24, 12, 296, 108);
            Shadow(c, body, 28, Palette.Shadow.WithAlpha(0.35f), 5, 6);
            RoundRect(c, new SKRect(24, 22, 296, 118), 28, Palette.CoralLip);
            RoundRect(c, body, 28, Palette.CoralLight, Palette.Coral);
            Gloss(c, body, 28, 0.3f);
        }) { Border = new Border(100, 60, 100, 56) },
        new("rays", 384, 384, c =>
        {
            using var p = Radial(new SKPoint(192, 192), 192, Palette.GoldLight.WithAlpha(0.8f), Palette.GoldLight.WithAlpha(0f));
            for (var i = 0; i < 16; i++)
            {
                // Sixteen wedges stand 22.5 degrees apart, and starting 5 degrees early centres
                // each on its step: wedge 1 covers 17.5 to 27.5 degrees, with 12.5 left empty
                // before the next.
                var start = i * 22.5f - 5f;
                using var wedge = Shapes.Build(b =>
                {
                    b.MoveTo(192, 192);
                    b.ArcTo(new SKRect(0, 0, 384, 384), start, 10f, false);
                    b.Close();
                });
                c.DrawPath(wedge, p);
            }
        }),
        Icons.Sprite("confetti_heart", 40, c =>
        {
            // Coordinates are in the 96-unit icon square, not in the 40 pixels of the finished
            // sprite, so the middle is near 48. The other confetti pieces work the same way.
            using var heart = Shapes.Heart(48, 50, 76);
            using var p = Solid(Palette.Pink);
            c.DrawPath(heart, p);
        }),
        Icons.Sprite("confetti_star", 40, c =>
        {
            using var star = Shapes.Star(48, 50, 44, 20, 5, 4f);
            using var p = Solid(Palette.Gold);
            c.DrawPath(star, p);
        }),
        Icons.Sprite("confetti_square", 40, c => RoundRect(c, new SKRect(14, 14, 82, 82), 12, Palette.Mint)),
    ]);

    /// <summary>"UI/Atlas/DailyTask": task rows and the two chests.</summary>
    public static AtlasSpec DailyTask(Fonts fonts) => new("UI/Atlas/DailyTask",
    [
        Widgets.PillButton("go_btn", ButtonColours.Sky),
        Widgets.PillButton("claim_btn", ButtonColours.Success),
        Widgets.PillButton("claimed_btn", ButtonColours.Disabled),
        new("daily_rewards_money_img_money", 200, 200, c => Chest(c, Palette.Cash, Palette.CashDeep, cv => Icons.Cash(cv, fonts.Bold))),
        new("daily_rewards_money_img_integration", 200, 200, c => Chest(c, Palette.Purple, Palette.PurpleLip, Icons.Token)),
        Icons.Sprite("level_icon_money_d", 80, cv => Icons.Cash(cv, fonts.Bold)),
        Icons.Sprite("level_icon_integration_d", 80, Icons.Token),
        new("task_row", 128, 136, c =>
        {
            // The same build as the common atlas's card: a lip 8 lower painted first, and 8 extra
            // pixels in the bottom border to keep it unstretched.
            RoundRect(c, new SKRect(0, 8, 128, 136), 28, Palette.CreamLine);
            RoundRect(c, new SKRect(0, 0, 128, 128), 28, SKColors.White, Palette.Hex("#FFF9F0"));
        }) { Border = new Border(36, 44, 36, 36) },
        new("marker", 56, 56, c =>
        {
            using var p = Solid(Palette.Shadow.WithAlpha(0.45f));
            c.DrawCircle(28, 28, 24, p);
            using var ring = Line(Palette.Lavender.WithAlpha(0.5f), 3f);
            c.DrawCircle(28, 28, 22.5f, ring);
        }),
        new("marker_done", 56, 56, c =>
        {
            // The disc has the same centre and radius as in marker, so a finished task can change
            // its picture without a jump.
            using var p = Vertical(4, 52, Palette.GoldLight, Palette.Gold);
            c.DrawCircle(28, 28, 24, p);
            using var tick = Shapes.Tick(17, 20, 22, 16);
            using var stroke = Line(Palette.Cream, 6f);
            c.DrawPath(tick, stroke);
        }),
    ]);

    /// <summary>
    /// Paints a raised round marker from back to front: shadow, lip, body, rim, sheen and, if asked
    /// for, a glint. The size is the sprite's width, and callers make the canvas 8 taller for the
    /// lip and shadow. At size 104 the radius is 44, the lip ends at 52 + 7 + 44 = 103 and the
    /// shadow circle at 106 of 112.
    /// </summary>
    private static void LevelDisc(SKCanvas c, int size, SKColor light, SKColor body, SKColor lip, bool star)
    {
        // Serves as both x and y, which keeps the disc in the upper square and the spare height at
        // the bottom.
        var cx = size / 2f;
        var r = size / 2f - 8;
        using (var sh = Solid(Palette.Shadow.WithAlpha(0.35f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawCircle(cx, cx + 10, r, sh);
        }
        using (var under = Solid(lip)) c.DrawCircle(cx, cx + 7, r, under);
        using (var fill = Vertical(cx - r, cx + r, light, body)) c.DrawCircle(cx, cx, r, fill);
        using (var edge = Line(SKColors.White.WithAlpha(0.6f), 4f)) c.DrawCircle(cx, cx, r - 2, edge);
        // Fades out exactly at the disc's centre, where the oval ends, so its lower edge does not
        // show.
        using var sheen = Vertical(cx - r, cx, SKColors.White.WithAlpha(0.4f), SKColors.White.WithAlpha(0f));
        c.DrawOval(new SKRect(cx - r * 0.7f, cx - r + 5, cx + r * 0.7f, cx), sheen);
        if (!star) return;
        // A four-pointed star up and to the right of the centre. At size 144 the radius is 64,
        // which puts it at about (107, 37).
        using var glint = Shapes.Star(cx + r * 0.55f, cx - r * 0.55f, r * 0.28f, r * 0.09f, 4);
        using var white = Solid(SKColors.White.WithAlpha(0.95f));
        c.DrawPath(glint, white);
    }

    /// <summary>Draws a 96-unit icon centred on a disc, covering <paramref name="fraction"/> of its width.</summary>
    private static void Inside(SKCanvas c, int size, float fraction, Action<SKCanvas> icon)
    {
        var s = size * fraction;
        c.Save();
        // The icon is centred across and lifted 2 pixels. With size 104 and fraction 0.62, s is
        // 64.48 and the offsets are 19.76 and 17.76.
        c.Translate((size - s) / 2, (size - s) / 2 - 2);
        c.Scale(s / Icons.Design);
        icon(c);
        c.Restore();
    }

    /// <summary>A large reward: rays and a glow behind the icon.</summary>
    private static void Reward(SKCanvas c, int size, Action<SKCanvas> icon)
    {
        // Paints the glow and the icon; the rays are a separate sprite.
        var cx = size / 2f;
        using (var glow = Radial(new SKPoint(cx, cx), cx, Palette.GoldLight.WithAlpha(0.85f), Palette.GoldLight.WithAlpha(0f))) c.DrawCircle(cx, cx, cx, glow);
        c.Save();
        // The margin of 0.14 on both sides and the icon's 0.72 add up to 1, so the icon is
        // centred. At 256 it is about 184 pixels wide and starts near 36; change one factor and
        // the other has to follow.
        c.Translate(size * 0.14f, size * 0.14f);
        c.Scale(size * 0.72f / Icons.Design);
        icon(c);
        c.Restore();
    }

    /// <summary>A treasure chest in the accent colour, its contents peeking out of the open lid.</summary>
    private static void Chest(SKCanvas c, SKColor band, SKColor bandDeep, Action<SKCanvas> contents)
    {
        // The contents are painted before the chest so the lid can hide their lower part. The icon
        // fills x 52 to 148 and y 10 to 106, and the lid begins at 70, so about the upper 60
        // pixels stay in view.
        c.Save();
        c.Translate(52, 10);
        c.Scale(96f / Icons.Design);
        contents(c);
        c.Restore();
        using var box = Shapes.RoundRect(new SKRect(24, 92, 176, 184), 16);
        Sticker(c, box, Palette.Hex("#D9A46A"), Palette.Hex("#B97A3E"), Palette.Hex("#7A4A22"), 4f, 6f, 0.2f);
        // Overlaps the box from y 92 to 104 and is 6 wider on each side, which hides the box's top
        // edge.
        using var lid = Shapes.RoundRect(new SKRect(18, 70, 182, 104), 14);
        Sticker(c, lid, Palette.Hex("#E7B57C"), Palette.Hex("#C98A4C"), Palette.Hex("#7A4A22"), 4f, 4f, 0.3f);
        // Painted after the box and lid because it crosses both. It is centred on x 100, like the
        // chest and its contents.
        using var strap = Solid(band);
        c.DrawRect(new SKRect(86, 72, 114, 182), strap);
        using var strapEdge = Line(bandDeep, 3f);
        c.DrawRect(new SKRect(86, 72, 114, 182), strapEdge);
        // Comes last so it lies over the strap, with its top at y 104, where the lid ends.
        using var lockPlate = Shapes.RoundRect(new SKRect(88, 104, 112, 130), 5);
        Sticker(c, lockPlate, Palette.GoldLight, Palette.Gold, Palette.GoldDeep, 2.5f, 2f, 0f);
    }
}
