/*
 * Opaque colours that the sprite drawing code reads as static fields, with helpers that derive
 * variants from them. Hex parses each field once, when the type is initialised. WithAlpha makes
 * translucent shades and Mix makes in-between ones; both return a new colour and leave the field
 * unchanged.
 */
using SkiaSharp;

namespace Ringspire.AtlasGen;

/// <summary>
/// The game's colours, taken from the title screen: night violet to dusk coral, cream type,
/// candy accents. docs/CONTENT.md ("Atlases and art") lists the same values for screen authors.
/// </summary>
public static class Palette
{
    // Backdrop and depth.
    public static readonly SKColor Night = Hex("#1E1250");
    public static readonly SKColor Violet = Hex("#6A2C8C");
    public static readonly SKColor Dusk = Hex("#F0795A");
    /// <summary>
    /// Held opaque; shadows and recessed tracks choose the strength when they draw, for example
    /// 0.35 under a resting pill button.
    /// </summary>
    public static readonly SKColor Shadow = Hex("#2A0B4A");
    public static readonly SKColor Ink = Hex("#3A1F5C");
    public static readonly SKColor InkSoft = Hex("#7A6391");

    // Surfaces.
    public static readonly SKColor Cream = Hex("#FFF6E0");
    public static readonly SKColor CreamDeep = Hex("#FBE6CC");
    public static readonly SKColor CreamLine = Hex("#EBCFB2");
    public static readonly SKColor Blush = Hex("#FFD9F2");
    public static readonly SKColor Lavender = Hex("#D3C4FF");
    public static readonly SKColor LavenderDeep = Hex("#A58CF0");

    // Actions.
    public static readonly SKColor CoralLight = Hex("#FFA27A");
    public static readonly SKColor Coral = Hex("#F46A55");
    public static readonly SKColor CoralLip = Hex("#C0434A");
    public static readonly SKColor PurpleLight = Hex("#A98BFF");
    public static readonly SKColor Purple = Hex("#7A52E0");
    public static readonly SKColor PurpleLip = Hex("#4E2FA6");
    public static readonly SKColor GreyLight = Hex("#D4CCDF");
    public static readonly SKColor Grey = Hex("#B3A9C4");
    public static readonly SKColor GreyLip = Hex("#8A809C");

    // Meaning.
    public static readonly SKColor CashLight = Hex("#7BE89E");
    public static readonly SKColor Cash = Hex("#34C46E");
    public static readonly SKColor CashDeep = Hex("#1F8E4D");
    public static readonly SKColor Mint = Hex("#47E5D3");
    public static readonly SKColor Teal = Hex("#36BFAE");
    public static readonly SKColor TealDeep = Hex("#23877C");
    public static readonly SKColor WarningLight = Hex("#FFD27A");
    public static readonly SKColor Warning = Hex("#FFAA33");
    public static readonly SKColor Danger = Hex("#F2545B");
    public static readonly SKColor DangerDeep = Hex("#B8323F");
    public static readonly SKColor GoldLight = Hex("#FFE38A");
    public static readonly SKColor Gold = Hex("#FFC83D");
    public static readonly SKColor GoldDeep = Hex("#D9921E");
    public static readonly SKColor Pink = Hex("#FF77AE");
    public static readonly SKColor PinkDeep = Hex("#D84C86");
    public static readonly SKColor Sky = Hex("#6CC6FF");
    public static readonly SKColor SkyDeep = Hex("#2F86D6");

    /// <summary>
    /// Six digits give an opaque colour. SKColor.Parse throws on malformed text, and since the
    /// fields call this during type initialisation, one bad literal makes the first use of Palette
    /// fail with a TypeInitializationException.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Replaces the alpha instead of multiplying it: 0.35 * 255 = 89.25 gives 89, and results
    /// outside 0 to 255 are clamped before the cast. Pass a float: the constant 1 would bind to
    /// SKColor's own byte overload and mean 1 of 255. The inner call passes a byte, so it reaches
    /// that overload and does not recurse.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));

    /// <summary>Linear blend of two colours (t = 0 gives a).</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
}
