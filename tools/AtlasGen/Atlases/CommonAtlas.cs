/*
 * Describes the UI/Atlas/Common atlas as a list of sprite specs: a name, a pixel size, a drawing
 * callback and, for art that is stretched, a slice border. Build joins the lists of six iterators,
 * and the callbacks run later, when AtlasBuilder.Render gives them a transparent canvas of the
 * sprite's size. Drawing outside that size is cut off, so shadows and lips need room inside it.
 * Layers are painted back to front, which makes the order of statements in a callback matter.
 */
using Ringspire.AtlasGen.Painting;
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Atlases;

/// <summary>"UI/Atlas/Common": the toolkit's controls and the shared icons every screen uses.</summary>
public static class CommonAtlas
{
    public const string Path = "UI/Atlas/Common";

    /// <summary>
    /// The spread runs the iterators to their end here, but nothing is painted yet. The cash icon
    /// reads fonts.Bold when it is drawn, so the fonts must stay usable until the atlas has been
    /// built.
    /// </summary>
    public static AtlasSpec Build(Fonts fonts) => new(Path, [.. Surfaces(), .. Buttons(), .. Controls(), .. Meters(), .. IconSet(fonts), .. Effects()]);

    /// <summary>
    /// A border has to be wider than the corner radius plus any margin or lip on that side;
    /// otherwise part of the curve falls in the stretched middle and is distorted. Change a radius
    /// and its border together.
    /// </summary>
    private static IEnumerable<SpriteSpec> Surfaces()
    {
        // The radius of 44 fits inside the border of 52, which leaves 8 pixels of straight edge
        // before the stretched part begins.
        yield return new("panel", 160, 160, c => Widgets.DrawPanel(c, new SKRect(0, 0, 160, 160), 44)) { Border = Border.All(52) };
        // Drawn under a panel, its rectangle 48 larger on every side and 14 lower.
        yield return new("panel_shadow", 256, 256, c => Shadow(c, new SKRect(48, 48, 208, 208), 44, Palette.Shadow.WithAlpha(0.55f), 14, 0)) { Border = Border.All(100) };
        yield return new("panel_dark", 128, 128, c =>
        {
            var r = new SKRect(0, 0, 128, 128);
            RoundRect(c, r, 36, Palette.Night.WithAlpha(0.62f), Palette.Shadow.WithAlpha(0.7f));
            InnerStroke(c, r, 36, Palette.Lavender.WithAlpha(0.22f), 2.5f);
        }) { Border = Border.All(40) };
        yield return new("panel_inset", 96, 96, c =>
        {
            var r = new SKRect(0, 0, 96, 96);
            RoundRect(c, r, 24, Palette.Hex("#F6DCC2"), Palette.Hex("#F9E4CE"));
            InnerStroke(c, r, 24, Palette.CreamLine, 2f);
        }) { Border = Border.All(30) };
        // The lip is the same shape as the body moved 8 down and painted first, so an 8-pixel
        // strip shows below. The bottom border is 44 for that reason, 36 plus the 8 of the lip.
        yield return new("card", 128, 136, c =>
        {
            RoundRect(c, new SKRect(0, 8, 128, 136), 28, Palette.CreamLine);
            var body = new SKRect(0, 0, 128, 128);
            RoundRect(c, body, 28, SKColors.White, Palette.Hex("#FFF9F0"));
            InnerStroke(c, body, 28, Palette.CreamLine.WithAlpha(0.6f), 2f);
        }) { Border = new Border(36, 44, 36, 36) };
        // The body ends at 100 and the lip at 112, so 12 pixels of lip show. With the radius of 24
        // that takes 36 at the bottom, inside the border of 40.
        yield return new("header_ribbon", 200, 112, c =>
        {
            RoundRect(c, new SKRect(0, 10, 200, 112), 24, Palette.CoralLip);
            var body = new SKRect(0, 0, 200, 100);
            RoundRect(c, body, 24, Palette.CoralLight, Palette.Coral);
            Gloss(c, body, 24, 0.3f);
        }) { Border = new Border(40, 40, 40, 36) };
        yield return new("rounded", 64, 64, c => RoundRect(c, new SKRect(0, 0, 64, 64), 20, SKColors.White)) { Border = Border.All(24) };
        yield return new("circle", 64, 64, c => { using var p = Solid(SKColors.White); c.DrawCircle(32, 32, 32, p); });
        yield return Widgets.Pill("divider", 64, 6, (c, r, rad) => RoundRect(c, r, rad, SKColors.White));
        // The colour changes only from top to bottom, so 8 pixels of width are enough and
        // stretching it sideways loses nothing. The middle colour sits at 0.55 * 512, about y 282.
        yield return new("bg_gradient", 8, 512, c =>
        {
            using var p = Vertical(0, 512, [Palette.Night, Palette.Violet, Palette.Dusk], [0f, 0.55f, 1f]);
            c.DrawRect(0, 0, 8, 512, p);
        });
        // The body is inset 16 at the sides and bottom and 12 at the top to leave room for the
        // soft shadow. Adding the radius of 36 gives 52 and 48, which the borders of 56 and 52
        // cover.
        yield return new("toast_bg", 160, 120, c =>
        {
            var body = new SKRect(16, 12, 144, 104);
            Shadow(c, body, 36, Palette.Shadow.WithAlpha(0.45f), 6, 4);
            RoundRect(c, body, 36, Palette.Night.WithAlpha(0.94f), Palette.Shadow.WithAlpha(0.94f));
            InnerStroke(c, body, 36, Palette.Lavender.WithAlpha(0.28f), 2.5f);
        }) { Border = new Border(56, 56, 56, 52) };
    }

    /// <summary>
    /// Primary, secondary and success come with a pressed picture; the gold, disabled, round and
    /// close buttons have a single one here.
    /// </summary>
    private static IEnumerable<SpriteSpec> Buttons()
    {
        yield return Widgets.PillButton("btn_primary", ButtonColours.Primary);
        yield return Widgets.PillButton("btn_primary_pressed", ButtonColours.Primary, pressed: true);
        yield return Widgets.PillButton("btn_secondary", ButtonColours.Secondary);
        yield return Widgets.PillButton("btn_secondary_pressed", ButtonColours.Secondary, pressed: true);
        yield return Widgets.PillButton("btn_success", ButtonColours.Success);
        yield return Widgets.PillButton("btn_success_pressed", ButtonColours.Success, pressed: true);
        yield return Widgets.PillButton("btn_gold", ButtonColours.Gold);
        yield return Widgets.PillButton("btn_disabled", ButtonColours.Disabled);
        yield return Widgets.RoundButton("btn_round", ButtonColours.Secondary);
        yield return Widgets.RoundButton("btn_round_primary", ButtonColours.Primary);
        // After the shift by 4 the disc's centre is at (52, 52) on the 104 by 112 canvas. The
        // shadow circle reaches down to 4 + 48 + 12 + 40 = 104, so 8 pixels remain below it for
        // the blur.
        yield return new("btn_close", 104, 112, c =>
        {
            c.Save();
            c.Translate(4, 4);
            var cx = 48f;
            using (var sh = Solid(Palette.Shadow.WithAlpha(0.35f)))
            {
                sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
                c.DrawCircle(cx, cx + 12, 40, sh);
            }
            using (var lip = Solid(Palette.CoralLip)) c.DrawCircle(cx, cx + 8, 40, lip);
            using (var body = Vertical(8, 88, Palette.CoralLight, Palette.Coral)) c.DrawCircle(cx, cx, 40, body);
            using (var edge = Line(SKColors.White.WithAlpha(0.5f), 3f)) c.DrawCircle(cx, cx, 38.5f, edge);
            // The icon is drawn in a 96-unit square. At 0.75 it is 72 wide, and (96 - 72) / 2 = 12
            // puts its middle back on the disc's centre at 48.
            c.Translate(12, 12);
            c.Scale(0.75f);
            Icons.Close(c);
            c.Restore();
        });
    }

    /// <summary>
    /// Parts that are laid over each other or swapped share a canvas size: both toggles, the
    /// checkbox and its check, the radio and its dot, the slider's track and fill, the two input
    /// frames. Resizing one means resizing its partner.
    /// </summary>
    private static IEnumerable<SpriteSpec> Controls()
    {
        yield return new("toggle_off", 152, 88, c => Switch(c, on: false));
        yield return new("toggle_on", 152, 88, c => Switch(c, on: true));
        yield return new("checkbox", 72, 72, c =>
        {
            var r = new SKRect(4, 4, 68, 68);
            Shadow(c, r, 18, Palette.Shadow.WithAlpha(0.2f), 2, 2);
            RoundRect(c, r, 18, SKColors.White, Palette.Hex("#FFF6EA"));
            InnerStroke(c, r, 18, Palette.LavenderDeep, 4f);
        });
        // The same path is stroked twice, first in the lip colour 2 pixels lower, then in coral at
        // its true place, which leaves a thin dark edge under the tick. Restore must come before
        // the second stroke, or both would coincide.
        yield return new("checkbox_check", 72, 72, c =>
        {
            using var tick = Shapes.Tick(17, 20, 40, 30);
            using var under = Line(Palette.CoralLip, 10f);
            c.Save();
            c.Translate(0, 2);
            c.DrawPath(tick, under);
            c.Restore();
            using var stroke = Line(Palette.Coral, 10f);
            c.DrawPath(tick, stroke);
        });
        // The ring is 4 wide at radius 26, so it covers radii 24 to 28. The fill stops at 27,
        // under the ring, and no gap shows between the two.
        yield return new("radio", 64, 64, c =>
        {
            using (var fill = Vertical(4, 60, SKColors.White, Palette.Hex("#FFF6EA"))) c.DrawCircle(32, 32, 27, fill);
            using var ring = Line(Palette.LavenderDeep, 4f);
            c.DrawCircle(32, 32, 26, ring);
        });
        // Centred like the radio's ring; radius 14 leaves a gap of 10 to the ring's inner edge at
        // 24.
        yield return new("radio_dot", 64, 64, c =>
        {
            using var dot = Vertical(18, 46, Palette.PurpleLight, Palette.Purple);
            c.DrawCircle(32, 32, 14, dot);
        });
        yield return Widgets.Pill("slider_track", 64, 28, (c, r, rad) => Widgets.Track(c, r, rad, 0.32f));
        yield return Widgets.Pill("slider_fill", 64, 28, (c, r, rad) => Widgets.GlossyBar(c, r, rad, Palette.CoralLight, Palette.Coral));
        // The body spans 10 to 70. Its shadow is 4 lower and ends at 74, which leaves 10 pixels of
        // the 84 for the blur.
        yield return new("slider_handle", 80, 84, c =>
        {
            using (var sh = Solid(Palette.Shadow.WithAlpha(0.4f)))
            {
                sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
                c.DrawCircle(40, 44, 30, sh);
            }
            using (var body = Vertical(10, 70, SKColors.White, Palette.CreamDeep)) c.DrawCircle(40, 40, 30, body);
            using (var edge = Line(Palette.CreamLine, 2f)) c.DrawCircle(40, 40, 29, edge);
            using var core = Vertical(28, 52, Palette.CoralLight, Palette.Coral);
            c.DrawCircle(40, 40, 12, core);
        });
        // The focused frame differs from this one only in stroke colour and thickness, so
        // exchanging them leaves the slicing unchanged.
        yield return new("input_frame", 96, 96, c => Frame(c, Palette.LavenderDeep.WithAlpha(0.9f), 3f)) { Border = Border.All(32) };
        yield return new("input_frame_focus", 96, 96, c => Frame(c, Palette.Coral, 4.5f)) { Border = Border.All(32) };
        // Frame paints the upper 96 pixels over a lip that starts 8 lower, so the bottom border is
        // 40 where the other sides have 32.
        yield return new("dropdown_frame", 96, 104, c =>
        {
            RoundRect(c, new SKRect(0, 8, 96, 104), 26, Palette.LavenderDeep.WithAlpha(0.55f));
            Frame(c, Palette.LavenderDeep, 3f, 96);
        }) { Border = new Border(32, 40, 32, 32) };
        yield return new("dropdown_arrow", 48, 36, c =>
        {
            using var chevron = Shapes.Chevron(24, 17, 30, 16);
            using var stroke = Line(Palette.Purple, 8f);
            c.DrawPath(chevron, stroke);
        });
        // The list body sits 24 from the sides, 16 from the top and 32 from the bottom, with more
        // room below because the shadow falls downwards. With the radius of 28 that makes 52, 44
        // and 60, each 4 less than its border of 56, 48 or 64.
        yield return new("dropdown_list", 176, 176, c =>
        {
            var r = new SKRect(24, 16, 152, 144);
            Shadow(c, r, 28, Palette.Shadow.WithAlpha(0.4f), 8, 8);
            RoundRect(c, r, 28, SKColors.White, Palette.Hex("#FFF8EE"));
            InnerStroke(c, r, 28, Palette.CreamLine, 2f);
        }) { Border = new Border(56, 64, 56, 48) };
        yield return new("dropdown_item", 64, 64, c => RoundRect(c, new SKRect(0, 0, 64, 64), 16, Palette.Lavender.WithAlpha(0.55f))) { Border = Border.All(20) };
        yield return Widgets.VerticalPill("scrollbar_track", 16, 80, (c, r, rad) => RoundRect(c, r, rad, Palette.Shadow.WithAlpha(0.16f)));
        yield return Widgets.VerticalPill("scrollbar_handle", 16, 80, (c, r, rad) => RoundRect(c, r, rad, Palette.LavenderDeep, Palette.Purple));
    }

    /// <summary>
    /// The gauges and rings carry no border, so they are drawn at their full length or diameter;
    /// the progress bars come from Widgets.Pill.
    /// </summary>
    private static IEnumerable<SpriteSpec> Meters()
    {
        yield return Widgets.Pill("progress_frame", 96, 52, (c, r, rad) =>
        {
            Widgets.Track(c, r, rad, 0.4f);
            InnerStroke(c, r, rad, SKColors.White.WithAlpha(0.12f), 2f);
        });
        // The fill is 40 high against the frame's 52, so when centred it leaves 6 pixels of track
        // above and below.
        yield return Widgets.Pill("progress_fill", 96, 40, (c, r, rad) => Widgets.GlossyBar(c, r, rad, Palette.CashLight, Palette.Cash));
        yield return Widgets.Pill("progress_fill_gold", 96, 40, (c, r, rad) => Widgets.GlossyBar(c, r, rad, Palette.GoldLight, Palette.Gold));
        yield return new("gauge_h", 480, 48, c => Widgets.GlossyBar(c, new SKRect(0, 0, 480, 48), 24, Palette.GoldLight, Palette.Gold));
        // The sheen is 10 wide with radius 5, half its width, so its ends are round like those of
        // the bar, whose radius of 24 is half of 48.
        yield return new("gauge_v", 48, 240, c =>
        {
            using var p = Vertical(0, 240, Palette.Mint, Palette.Teal);
            c.DrawRoundRect(new SKRect(0, 0, 48, 240), 24, 24, p);
            using var sheen = Solid(SKColors.White.WithAlpha(0.3f));
            c.DrawRoundRect(new SKRect(9, 14, 19, 226), 5, 5, sheen);
        });
        // The sweep begins and ends with GoldLight so that no hard seam shows where the gradient
        // closes on itself. The ring's four measures match those of ring_track, which lets it lie
        // exactly over the track.
        yield return new("ring", 200, 200, c =>
        {
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateSweepGradient(new SKPoint(100, 100), [Palette.GoldLight, Palette.Gold, Palette.Warning, Palette.GoldLight], [0f, 0.35f, 0.7f, 1f]),
            };
            Widgets.Ring(c, 100, 100, 96, 26, p);
            using var shine = Line(SKColors.White.WithAlpha(0.35f), 3f);
            c.DrawCircle(100, 100, 90, shine);
        });
        yield return new("ring_track", 200, 200, c =>
        {
            using var p = Solid(Palette.Shadow.WithAlpha(0.35f));
            Widgets.Ring(c, 100, 100, 96, 26, p);
        });
        yield return new("spinner", 128, 128, c =>
        {
            // Bar i is turned i * 30 degrees clockwise and grows more opaque with i: 0.15 for bar
            // 0, about 0.61 for bar 6 and 1 for bar 11. The brightest thus stands next to the
            // faintest and reads as the head of a trail. Save and Restore keep the turns from
            // adding up.
            for (var i = 0; i < 12; i++)
            {
                c.Save();
                c.RotateDegrees(i * 30f, 64, 64);
                using var bar = Line(Palette.Cream.WithAlpha(0.15f + 0.85f * (i / 11f)), 11f);
                c.DrawLine(64, 14, 64, 36, bar);
                c.Restore();
            }
        });
        // The white disc has radius 20 and the red one 15, which leaves a white rim of 5.
        yield return new("badge_dot", 44, 44, c =>
        {
            using (var ring = Solid(SKColors.White)) c.DrawCircle(22, 22, 20, ring);
            using var dot = Vertical(6, 38, Palette.Hex("#FF7C82"), Palette.Danger);
            c.DrawCircle(22, 22, 15, dot);
        });
    }

    /// <summary>
    /// Cash is wrapped in a lambda because it also needs a font; the other icon methods take just
    /// the canvas and are passed directly.
    /// </summary>
    private static IEnumerable<SpriteSpec> IconSet(Fonts fonts)
    {
        yield return Icons.Sprite("icon_cash", 96, c => Icons.Cash(c, fonts.Bold));
        yield return Icons.Sprite("icon_token", 96, Icons.Token);
        yield return Icons.Sprite("icon_coin", 96, Icons.Coin);
        yield return Icons.Sprite("icon_gift", 96, Icons.Gift);
        yield return Icons.Sprite("icon_star", 96, Icons.Star);
        yield return Icons.Sprite("icon_lock", 96, Icons.Lock);
        yield return Icons.Sprite("icon_check", 96, Icons.Check);
        yield return Icons.Sprite("icon_video", 96, Icons.Video);
        yield return Icons.Sprite("icon_settings", 96, Icons.Settings);
        yield return Icons.Sprite("icon_sound_on", 96, Icons.SoundOn);
        yield return Icons.Sprite("icon_sound_off", 96, Icons.SoundOff);
        yield return Icons.Sprite("icon_vibration", 96, Icons.Vibration);
        yield return Icons.Sprite("icon_back", 96, Icons.Back);
        yield return Icons.Sprite("icon_close", 96, Icons.Close);
        // The points token under the name the game's screens use for it.
        yield return Icons.Sprite("icon_integration", 96, Icons.Token);
    }

    private static IEnumerable<SpriteSpec> Effects()
    {
        // Opacity reaches zero at radius 64, half the canvas, so the glow ends without a visible
        // rim. Keep the gradient's radius and the canvas size in step.
        yield return new("glow", 128, 128, c =>
        {
            using var p = Radial(new SKPoint(64, 64), 64, SKColors.White.WithAlpha(0.9f), SKColors.White.WithAlpha(0f));
            c.DrawCircle(64, 64, 64, p);
        });
        yield return new("rays", 256, 256, c =>
        {
            using var p = Radial(new SKPoint(128, 128), 128, Palette.GoldLight.WithAlpha(0.75f), Palette.GoldLight.WithAlpha(0f));
            for (var i = 0; i < 12; i++)
            {
                // Starting 6 degrees early centres each 12-degree wedge on a multiple of 30: wedge
                // 1 runs from 24 to 36, and 18 degrees stay empty before the next. Angles count
                // clockwise from three o'clock.
                var start = i * 30f - 6f;
                using var wedge = Shapes.Build(b =>
                {
                    b.MoveTo(128, 128);
                    // With the last argument false the path draws a line from the centre to the
                    // start of the arc; true would begin a new contour there and lose the wedge's
                    // point.
                    b.ArcTo(new SKRect(0, 0, 256, 256), start, 12f, false);
                    b.Close();
                });
                c.DrawPath(wedge, p);
            }
        });
    }

    /// <summary>
    /// Paints a toggle in either state on the same track, with only the track colours and the
    /// knob's position differing.
    /// </summary>
    private static void Switch(SKCanvas c, bool on)
    {
        var track = new SKRect(6, 6, 146, 78);
        var r = track.Height / 2;
        if (on) RoundRect(c, track, r, Palette.Cash, Palette.CashLight);
        else RoundRect(c, track, r, Palette.Grey, Palette.GreyLight);
        Widgets.Track(c, track, r, 0.05f);
        // These are the centres of the track's round ends: 6 + 36 = 42 on the left and 146 - 36 =
        // 110 on the right. A knob of radius 30 therefore keeps 6 pixels of track around it at
        // either end.
        var cx = on ? 110f : 42f;
        using (var sh = Solid(Palette.Shadow.WithAlpha(0.35f)))
        {
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.DrawCircle(cx, 45, 30, sh);
        }
        using var knob = Vertical(12, 72, SKColors.White, Palette.CreamDeep);
        c.DrawCircle(cx, 42, 30, knob);
        using var edge = Line(SKColors.White, 2f);
        c.DrawCircle(cx, 42, 29, edge);
    }

    /// <summary>
    /// Here width is the thickness of the stroke, not the size of the frame, which is fixed at 96
    /// across. The radius of 26 has to stay below the callers' border of 32.
    /// </summary>
    private static void Frame(SKCanvas c, SKColor stroke, float width, float height = 96)
    {
        var r = new SKRect(0, 0, 96, height);
        RoundRect(c, r, 26, SKColors.White, Palette.Hex("#FFFBF4"));
        InnerStroke(c, r, 26, stroke, width);
    }
}
