using Ringspire.Engine.Maths;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// How a surface looks: a shader, a main colour ("_Color"), an optional main texture and named
/// colour and float parameters the shaders read ("_Glossiness", "_Emission", …). A renderer owns
/// its materials (copies of what content gave it), so changing one changes that renderer only.
/// </summary>
public sealed class Material : IFadeable
{
    public const string ColorName = "_Color";

    private readonly Dictionary<string, Colour> m_colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader;
    }

    public Shader Shader { get; set; }

    /// <summary>The main colour; its alpha is the opacity of transparent shaders.</summary>
    public Colour Color { get; set; } = Colour.White;

    public Texture2D? MainTexture { get; set; }

    /// <summary>The resource path it was loaded from, or null for materials made in code or inline.</summary>
    public string? Path { get; init; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    public IReadOnlyDictionary<string, Colour> Colours => m_colours;
    public IReadOnlyDictionary<string, float> Floats => m_floats;

    public void SetColor(string name, Colour colour)
    {
        if (name == ColorName) Color = colour;
        else m_colours[name] = colour;
    }

    public Colour GetColor(string name) =>
        name == ColorName ? Color : m_colours.TryGetValue(name, out var c) ? c : Colour.Clear;

    public void SetFloat(string name, float value) => m_floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => m_floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasProperty(string name) => name == ColorName || m_colours.ContainsKey(name) || m_floats.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Shader) { Color = Color, MainTexture = MainTexture, Path = Path };
        foreach (var (k, v) in m_colours) copy.m_colours[k] = v;
        foreach (var (k, v) in m_floats) copy.m_floats[k] = v;
        return copy;
    }
}
