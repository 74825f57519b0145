using Ringspire.AtlasGen.Painting;
using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>
/// The game's application icon: the title screen's tower of round candy tiers with the ball on top,
/// on its dusk backdrop, a gold ring turning around it with its gap in front. Drawn from the same
/// shapes at every size (small sizes drop the fine light), so each size a desktop asks for is sharp
/// rather than scaled.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes written: what desktops, menus, task bars and the window's title ask for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels as PNG bytes.</summary>
    public static byte[] Png(int size)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / 512f);
            Draw(canvas, detailed: size >= 48);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Draws on a 512 × 512 canvas.</summary>
    private static void Draw(SKCanvas c, bool detailed)
    {
        var tile = new SKRect(16, 16, 496, 496);
        const float corner = 104;
        using (var back = Paint.Vertical(tile.Top, tile.Bottom, [Palette.Night, Palette.Violet, Palette.Dusk], [0f, 0.55f, 1f]))
            c.DrawRoundRect(tile, corner, corner, back);
        using (var glow = Paint.Radial(new SKPoint(256, 250), 210, Palette.GoldLight.WithAlpha(0.30f), Palette.GoldLight.WithAlpha(0f)))
            c.DrawRoundRect(tile, corner, corner, glow);

        // The title screen's tower: round tiers narrowing upwards, each lighter on its top.
        using (var shadow = Paint.Solid(Palette.Shadow.WithAlpha(0.5f)))
            c.DrawOval(new SKRect(118, 420, 394, 462), shadow);
        (SKColor Top, SKColor Body, SKColor Deep)[] tiers =
        [
            (Palette.Hex("#F6D9A8"), Palette.Hex("#E2B77C"), Palette.Hex("#B98752")),
            (Palette.Hex("#A8F5EA"), Palette.Mint, Palette.TealDeep),
            (Palette.Blush, Palette.Pink, Palette.PinkDeep),
            (Palette.Hex("#EEE8FF"), Palette.Lavender, Palette.Purple),
        ];
        var ring = new SKRect(78, 268, 434, 352);
        const float ringWidth = 30;
        // The back half of the ring, behind the tower.
        using (var ringBack = Paint.Line(Palette.GoldDeep, ringWidth, SKStrokeCap.Butt))
            c.DrawArc(ring, 180, 180, false, ringBack);
        var bottom = 440f;
        for (var i = 0; i < tiers.Length; i++)
        {
            var half = 112 - i * 16;
            const float height = 66;
            var cap = half * 0.28f;
            var body = new SKRect(256 - half, bottom - height - cap, 256 + half, bottom);
            var bodyRect = body;
            using (var path = Shapes.Build(b =>
            {
                b.MoveTo(bodyRect.Left, bodyRect.Top + cap);
                b.LineTo(bodyRect.Left, bodyRect.Bottom - cap);
                b.ArcTo(new SKRect(bodyRect.Left, bodyRect.Bottom - 2 * cap, bodyRect.Right, bodyRect.Bottom), 180, -180, false);
                b.LineTo(bodyRect.Right, bodyRect.Top + cap);
                b.Close();
            }))
            {
                using var fill = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, 0), new SKPoint(body.Right, 0),
                        [tiers[i].Deep, tiers[i].Body, tiers[i].Body, tiers[i].Deep], [0f, 0.35f, 0.6f, 1f], SKShaderTileMode.Clamp),
                };
                c.DrawPath(path, fill);
            }
            using (var top = Paint.Solid(tiers[i].Top))
                c.DrawOval(new SKRect(body.Left, body.Top, body.Right, body.Top + 2 * cap), top);
            bottom -= height;
        }

        // The ball on top, and the front half of the ring with the gap it gets through.
        var ball = new SKPoint(256, bottom - 58);
        using (var shade = Paint.Radial(new SKPoint(ball.X - 14, ball.Y - 16), 62, Palette.GoldLight, Palette.GoldDeep))
            c.DrawCircle(ball, 44, shade);
        if (detailed)
        {
            using var shine = Paint.Solid(SKColors.White.WithAlpha(0.75f));
            c.DrawOval(new SKRect(ball.X - 26, ball.Y - 30, ball.X - 2, ball.Y - 12), shine);
        }
        using (var ringFront = Paint.Line(Palette.Gold, ringWidth, SKStrokeCap.Round))
        {
            c.DrawArc(ring, 0, 58, false, ringFront);
            c.DrawArc(ring, 122, 58, false, ringFront);
        }
        if (detailed)
        {
            using var ringLight = Paint.Line(Palette.GoldLight, 8, SKStrokeCap.Round);
            var inner = ring;
            inner.Inflate(0, -7);
            inner.Offset(0, -7);
            c.DrawArc(inner, 6, 46, false, ringLight);
            c.DrawArc(inner, 128, 46, false, ringLight);
        }
    }
}
