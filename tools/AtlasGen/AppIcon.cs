using Ringspire.AtlasGen.Painting;
using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>
/// The game's application icon: a tower of candy blocks on the title screen's dusk backdrop, a
/// coral ring turning around it with its gap in front and a ball flying through. Drawn from the
/// same shapes at every size (small sizes drop the ball and the fine light), so each size a
/// desktop asks for is sharp rather than scaled.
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
        using (var glow = Paint.Radial(new SKPoint(256, 300), 230, Palette.Pink.WithAlpha(0.35f), Palette.Pink.WithAlpha(0f)))
            c.DrawRoundRect(tile, corner, corner, glow);

        // The ring is an ellipse seen from slightly above: its back half goes behind the tower.
        var ring = new SKRect(70, 222, 442, 338);
        const float ringWidth = 34;
        using var ringBack = Paint.Line(Palette.CoralLip, ringWidth, SKStrokeCap.Butt);
        c.DrawArc(ring, 180, 180, false, ringBack);

        // The tower: four blocks, narrowing a little towards the top, on a plinth.
        SKColor[][] blocks =
        [
            [Palette.SkyDeep, Palette.Sky],
            [Palette.PinkDeep, Palette.Pink],
            [Palette.TealDeep, Palette.Mint],
            [Palette.GoldDeep, Palette.Gold],
        ];
        Paint.RoundRect(c, new SKRect(150, 402, 362, 436), 17, Palette.Shadow.WithAlpha(0.55f));
        var bottom = 414f;
        for (var i = 0; i < blocks.Length; i++)
        {
            var half = 92 - i * 6;
            var r = new SKRect(256 - half, bottom - 72, 256 + half, bottom);
            Paint.RoundRect(c, r, 16, blocks[i][1], blocks[i][0]);
            if (detailed)
            {
                Paint.InnerStroke(c, r, 16, blocks[i][0].WithAlpha(0.9f), 5);
                Paint.Gloss(c, r, 16, 0.45f);
            }
            bottom -= 78;
        }

        // The front half of the ring with its gap, the way the ball gets through.
        using (var ringFront = Paint.Line(Palette.Coral, ringWidth, SKStrokeCap.Round))
        {
            c.DrawArc(ring, 0, 68, false, ringFront);
            c.DrawArc(ring, 112, 68, false, ringFront);
        }
        if (detailed)
        {
            using var ringLight = Paint.Line(Palette.CoralLight, 9, SKStrokeCap.Round);
            var inner = ring;
            inner.Inflate(0, -8);
            inner.Offset(0, -8);
            c.DrawArc(inner, 8, 52, false, ringLight);
            c.DrawArc(inner, 120, 52, false, ringLight);
        }

        if (!detailed) return;
        // The ball on its way up through the gap, with a short trail.
        using (var trail = Paint.Line(Palette.Cream.WithAlpha(0.35f), 26))
            c.DrawLine(256, 470, 256, 372, trail);
        var ball = new SKPoint(256, 338);
        using (var shade = Paint.Radial(new SKPoint(ball.X - 9, ball.Y - 10), 34, Palette.Cream, Palette.LavenderDeep))
            c.DrawCircle(ball, 27, shade);
        using (var edge = Paint.Line(Palette.Ink.WithAlpha(0.5f), 3))
            c.DrawCircle(ball, 27, edge);
    }
}
