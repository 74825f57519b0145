/*
 * Describes the UI/Atlas/Puzzle atlas: the goods, the wheel and its parts, slot markers, dots and
 * progress bars. Puzzle fills one list in which a drawing callback per goods serves both the small
 * icon and, through Picture, the larger gallery cards. Nothing is painted until the atlas is
 * built, so the fonts held by some callbacks must remain usable until then.
 */
using Ringspire.AtlasGen.Painting;
using SkiaSharp;
using static Ringspire.AtlasGen.Painting.Paint;

namespace Ringspire.AtlasGen.Atlases;

/// <summary>
/// The puzzle-prize atlas: per goods its icon ("goods_x") and three gallery pictures
/// ("goods_x_1" … "_3"), the Lucky Puzzle and the fragment shown before a lot is revealed.
/// </summary>
public static class PrizeAtlases
{
    public const int IconSize = 160;
    public const int PictureWidth = 320;
    public const int PictureHeight = 240;
    public const int BubbleSize = 200;

    /// <summary>The wheel disc; slot k's sector is centred 60 × k degrees clockwise from the top.</summary>
    public const int WheelSize = 640;

    private static readonly SKColor[] s_backdrops = [Palette.Lavender, Palette.Hex("#FFD9C7"), Palette.Hex("#C8F5EC")];

    public static AtlasSpec Puzzle(Fonts fonts)
    {
        // The name goes into the sprite names and the callback draws in the 96-unit icon square.
        // Adding a row here adds four sprites, for example goods_phone and goods_phone_1 to
        // goods_phone_3.
        var goods = new (string Name, Action<SKCanvas> Draw)[]
        {
            ("phone", Goods.Phone), ("earbuds", Goods.Earbuds), ("watch", Goods.Watch), ("tablet", Goods.Tablet),
            ("console", Goods.Console), ("laptop", Goods.Laptop), ("giftcard", c => Goods.GiftCard(c, fonts.Bold)), ("speaker", Goods.Speaker),
        };
        var sprites = new List<SpriteSpec>();
        foreach (var (name, draw) in goods)
        {
            sprites.Add(Icons.Sprite("goods_" + name, IconSize, draw));
            for (var k = 1; k <= 3; k++) sprites.Add(Picture($"goods_{name}_{k}", k, draw));
        }
        sprites.Add(Icons.Sprite("goods_lucky", IconSize, c => Goods.Lucky(c, fonts.Bold)));
        // The lucky goods get a single picture, in the upright first pose.
        sprites.Add(Picture("goods_lucky_1", 1, c => Goods.Lucky(c, fonts.Bold)));
        sprites.Add(Icons.Sprite("img_fragment", IconSize, Goods.Fragment));
        sprites.Add(Icons.Sprite("puzzle_overlay", IconSize, Goods.PuzzleOverlay));
        sprites.Add(new SpriteSpec("bubble", BubbleSize, BubbleSize, PrizeParts.Bubble));
        sprites.Add(new SpriteSpec("wheel_disc", WheelSize, WheelSize, PrizeParts.WheelDisc));
        sprites.Add(new SpriteSpec("wheel_pointer", 112, 136, PrizeParts.WheelPointer));
        sprites.Add(new SpriteSpec("wheel_hub", 200, 208, c => PrizeParts.WheelHub(c, fonts.Bold)));
        sprites.Add(new SpriteSpec("slot_won", 132, 132, PrizeParts.SlotWon));
        sprites.Add(new SpriteSpec("dot_on", 36, 36, c => PrizeParts.Dot(c, on: true)));
        sprites.Add(new SpriteSpec("dot_off", 36, 36, c => PrizeParts.Dot(c, on: false)));
        sprites.Add(new SpriteSpec("title_glow", 360, 120, PrizeParts.TitleGlow));
        // Fixed-size bars for horizontal fills (a filled image is not sliced, so each bar has its drawn length).
        sprites.Add(new SpriteSpec("bar_track", 400, 44, c => Widgets.Track(c, new SKRect(0, 0, 400, 44), 22, 0.3f)));
        // Centred in bar_track, the fill leaves an even margin: (400 - 388) / 2 = 6 and (44 - 32)
        // / 2 = 6.
        sprites.Add(new SpriteSpec("bar_fill", 388, 32, c => Widgets.GlossyBar(c, new SKRect(0, 0, 388, 32), 16, Palette.CashLight, Palette.Cash)));
        sprites.Add(new SpriteSpec("bar_fill_gold", 388, 32, c => Widgets.GlossyBar(c, new SKRect(0, 0, 388, 32), 16, Palette.GoldLight, Palette.Gold)));
        return new AtlasSpec("UI/Atlas/Puzzle", sprites);
    }

    /// <summary>A gallery picture: the goods on a soft card, each variant with its own backdrop and pose.</summary>
    private static SpriteSpec Picture(string name, int variant, Action<SKCanvas> draw) =>
        new(name, PictureWidth, PictureHeight, c =>
        {
            var card = new SKRect(0, 0, PictureWidth, PictureHeight);
            // Variants count from 1, so variant 1 takes the first backdrop; the remainder makes a
            // higher number wrap round instead of running past the array.
            var back = s_backdrops[(variant - 1) % s_backdrops.Length];
            RoundRect(c, card, 32, Palette.Mix(back, SKColors.White, 0.45f), back);
            using (var glow = Radial(new SKPoint(160, 120), 130, SKColors.White.WithAlpha(0.8f), SKColors.White.WithAlpha(0f))) c.DrawCircle(160, 120, 130, glow);
            // Scale, tilt in degrees and sideways shift; any variant besides 1 and 2 gets the last
            // pose.
            var (scale, angle, dx) = variant switch { 1 => (2.1f, 0f, 0f), 2 => (1.8f, -12f, -40f), _ => (1.7f, 10f, 44f) };
            c.Save();
            // Transforms reach the drawing last to first: the icon's centre (48, 48) moves to the
            // origin, is scaled and turned there, then carried to its place. In variant 2 that
            // centre lands on (120, 122).
            c.Translate(160 + dx, 122);
            c.RotateDegrees(angle);
            c.Scale(scale);
            c.Translate(-48, -48);
            draw(c);
            c.Restore();
            if (variant == 1) return;
            // The star goes on the side the goods have moved away from: x 250 when they shift 40
            // left, x 74 when they shift 44 right. It is drawn after Restore, so these are card
            // pixels.
            using var sparkle = Shapes.Star(variant == 2 ? 250 : 74, 60, 16, 5, 4);
            using var gold = Solid(Palette.GoldLight);
            c.DrawPath(sparkle, gold);
        });
}
