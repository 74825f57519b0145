using System.Numerics;
using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// Everything a layout depends on besides the text. Equal settings and text give an equal
/// layout, which is how the text graphic knows it can keep the last one.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    public BakedFont? Font { get; init; }

    /// <summary>Font size in layout units (canvas units for a text graphic).</summary>
    public int FontSize { get; init; } = 14;

    /// <summary>Multiplies the distance from one line's top to the next.</summary>
    public float LineSpacing { get; init; } = 1f;

    public bool RichText { get; init; } = true;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; init; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; init; } = VerticalWrapMode.Truncate;

    /// <summary>Picks the largest whole size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] at which the text fits.</summary>
    public bool BestFit { get; init; }

    public int MinSize { get; init; } = 10;

    public int MaxSize { get; init; } = 40;

    public Colour Color { get; init; } = Colour.White;

    /// <summary>The rectangle's size.</summary>
    public Vector2 Extents { get; init; }

    /// <summary>Where runs of Thai may break (a word dictionary); null: between any two letter clusters.</summary>
    public ILineBreaker? LineBreaker { get; init; }

    /// <summary>The rectangle's pivot: output positions are relative to it (y up).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
}
