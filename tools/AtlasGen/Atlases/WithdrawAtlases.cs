using Ringspire.AtlasGen.Painting;
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Atlases;

/// <summary>
/// The withdrawal atlases, under the folder name the withdrawal screens use ("Altas/"): one tile
/// per payment service (a plain monogram and name, no brand marks) and the cards' labels and
/// money-type icons.
/// </summary>
public static class WithdrawAtlases
{
    /// <summary>Service names by payment number (1 … 34), as shown on the tiles.</summary>
    public static readonly string[] Services =
    [
        "PayPal", "Amazon Pay", "LINE Pay", "Alipay", "DANA", "GCash", "MoMo", "PicPay", "QIWI", "TrueMoney",
        "Bizum", "Mobiamo", "Multibanco", "Paylib", "Sberbank", "Worldpay", "PayPay", "Omise", "SiamPay", "JKOPay",
        "Taiwan Pay", "Stripe", "Fotumo", "WeChat Pay", "Braintree", "GoPay", "GrabPay", "Paytm", "Cashfree", "MobiKwik",
        "FreeCharge", "Rakuten Pay", "Origami Pay", "Roblox",
    ];

    private static readonly SKColor[] s_tileColours =
    [
        Palette.SkyDeep, Palette.Warning, Palette.Cash, Palette.Sky, Palette.Teal, Palette.Purple, Palette.PinkDeep,
        Palette.CashDeep, Palette.Coral, Palette.GoldDeep, Palette.TealDeep, Palette.PurpleLip, Palette.Danger,
    ];

    public static AtlasSpec Collection(Fonts fonts) => new("Altas/Collection",
        Services.Select((name, i) => Tile($"method_{i + 1}", name, s_tileColours[i % s_tileColours.Length], fonts)).ToList());

    public static AtlasSpec CollectionNew(Fonts fonts) => new("Altas/CollectionNew",
    [
        CardBackground("cashout_bg_label_blue", Palette.Hex("#9ADBFF"), Palette.Sky, Palette.SkyDeep),
        CardBackground("cashout_bg_label_purple", Palette.PurpleLight, Palette.Purple, Palette.PurpleLip),
        CardBackground("cashout_bg_label_green", Palette.CashLight, Palette.Cash, Palette.CashDeep),
        Icons.Sprite("Coin", 120, Icons.Coin),
        // In this game money type 2 is the cash balance, so its icon is the banknote.
        Icons.Sprite("Gem", 120, c => Icons.Cash(c, fonts.Bold)),
        Icons.Sprite("Sprite_777", 120, c => Badge(c, "777", Palette.Danger, Palette.DangerDeep, fonts.Bold, 30)),
        Icons.Sprite("ABCSprite", 120, c => Badge(c, "ABC", Palette.Sky, Palette.SkyDeep, fonts.Bold, 28)),
        Icons.Sprite("Other_1", 120, Icons.Gift),
        Icons.Sprite("Other_2", 120, Icons.Star),
        new("select_frame", 96, 96, c => InnerStroke(c, new SKRect(0, 0, 96, 96), 24, Palette.Coral, 5f)) { Border = Border.All(30) },
        new("select_badge", 56, 56, SelectBadge),
        new("info_pill", 72, 72, c => RoundRect(c, new SKRect(2, 2, 70, 70), 22, Palette.Night.WithAlpha(0.42f))) { Border = Border.All(28) },
        new("guide_finger", 150, 170, Finger),
    ]);

    private static SpriteSpec Tile(string sprite, string name, SKColor colour, Fonts fonts) => new(sprite, 220, 132, c =>
    {
        var card = new SKRect(6, 4, 214, 122);
        Shadow(c, card, 22, Palette.Shadow.WithAlpha(0.25f), 3, 3);
        RoundRect(c, card, 22, SKColors.White, Palette.Hex("#FFF8EE"));
        InnerStroke(c, card, 22, Palette.CreamLine, 2f);
        using var disc = Shapes.Circle(50, 52, 28);
        Sticker(c, disc, Palette.Mix(colour, SKColors.White, 0.3f), colour, Palette.Mix(colour, SKColors.Black, 0.3f), 2.5f, 3f, 0.25f);
        var initials = string.Concat(name.Split(' ').Select(w => w[0])).ToUpperInvariant();
        if (initials.Length == 1) initials = name[..Math.Min(2, name.Length)];
        Text(c, initials, 50, 52, fonts.Bold, initials.Length > 2 ? 17 : 22, Palette.Cream);
        // The name gets the tile's width right of the disc: long names shrink to fit it.
        using var font = new SKFont(fonts.Bold, 23f) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };
        var width = font.MeasureText(name);
        if (width > 114f) font.Size = 23f * 114f / width;
        using var ink = Solid(Palette.Ink);
        font.MeasureText("H", out var cap);
        c.DrawText(name, 88, 52 + cap.Height / 2, SKTextAlign.Left, font, ink);
        using var bar = Solid(colour.WithAlpha(0.85f));
        c.DrawRoundRect(new SKRect(88, 80, 150, 88), 4, 4, bar);
    });

    /// <summary>
    /// A card's coloured surface: a rounded gradient body with a white inner edge and a sheen,
    /// resting on a darker lip, over a soft shadow; sliced so it stretches to any card.
    /// </summary>
    private static SpriteSpec CardBackground(string name, SKColor light, SKColor body, SKColor deep) => new(name, 240, 200, c =>
    {
        var lip = new SKRect(8, 14, 232, 190);
        var face = new SKRect(8, 6, 232, 180);
        Shadow(c, lip, 36, Palette.Shadow.WithAlpha(0.35f), 5, 4);
        RoundRect(c, lip, 36, deep);
        RoundRect(c, face, 36, light, body);
        InnerStroke(c, face, 36, SKColors.White.WithAlpha(0.32f), 3f);
        Gloss(c, face, 36, 0.22f, 0.45f);
    }) { Border = new Border(56, 64, 56, 56) };

    /// <summary>The tick in a coral disc that marks the chosen service.</summary>
    private static void SelectBadge(SKCanvas c)
    {
        using var disc = Shapes.Circle(28, 26, 22);
        Sticker(c, disc, Palette.CoralLight, Palette.Coral, Palette.CoralLip, 2.5f, 3f, 0.3f);
        using var tick = Shapes.Tick(17, 16, 22, 18);
        using var ink = Line(Palette.Cream, 5f);
        c.DrawPath(tick, ink);
    }

    /// <summary>A pointing hand in cream with a violet outline, the finger tip at the top left.</summary>
    private static void Finger(SKCanvas c)
    {
        c.Save();
        c.Translate(75, 90);
        c.RotateDegrees(-28);
        SKPath? hand = null;
        foreach (var part in (ReadOnlySpan<SKRect>)[new(-20, -78, 8, 10), new(-30, -6, 44, 62), new(6, -24, 28, 10), new(24, -18, 44, 14)])
        {
            using var piece = Shapes.RoundRect(part, Math.Min(part.Width, part.Height) / 2 - 1);
            var union = hand is null ? new SKPath(piece) : hand.Op(piece, SKPathOp.Union);
            hand?.Dispose();
            hand = union;
        }
        using var merged = hand!;
        Sticker(c, merged, SKColors.White, Palette.Cream, Palette.Ink, 4f, 5f, 0.2f);
        c.Restore();
    }

    private static void Badge(SKCanvas c, string text, SKColor body, SKColor deep, SKTypeface bold, float size)
    {
        using var disc = Shapes.RoundRect(new SKRect(10, 18, 86, 80), 16);
        Sticker(c, disc, Palette.Mix(body, SKColors.White, 0.3f), body, deep, 3.5f, 4f, 0.3f);
        Text(c, text, 48, 49, bold, size, Palette.Cream, deep, 4f);
    }
}
