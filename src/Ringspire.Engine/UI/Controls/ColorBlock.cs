using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>The tints a selectable's target graphic takes in each state, and how fast it changes.</summary>
public struct ColorBlock
{
    public Colour Normal;
    public Colour Highlighted;
    public Colour Pressed;
    public Colour Selected;
    public Colour Disabled;
    public float ColorMultiplier;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Colour.White,
        Highlighted = new Colour(0.96f, 0.96f, 0.96f),
        Pressed = new Colour(0.78f, 0.78f, 0.78f),
        Selected = new Colour(0.96f, 0.96f, 0.96f),
        Disabled = new Colour(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
