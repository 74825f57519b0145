using Ringspire.Engine.Maths;

namespace Ringspire.Engine.UI;

/// <summary>
/// How a graphic is shaded: a shader looked up by name in the backend plus named colour and float
/// parameters. A graphic without one uses the default (textured, vertex-coloured, alpha-blended).
/// Graphics sharing an instance batch together; changing a parameter redraws every user.
/// </summary>
public sealed class UIMaterial
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Colour> m_colours = new(StringComparer.Ordinal);

    public UIMaterial(string shaderName, string? name = null)
    {
        ShaderName = shaderName;
        Name = name ?? shaderName;
    }

    /// <summary>A copy with the same shader and parameters (for per-graphic edits).</summary>
    public UIMaterial(UIMaterial source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        foreach (var (k, v) in source.m_floats) m_floats[k] = v;
        foreach (var (k, v) in source.m_colours) m_colours[k] = v;
    }

    public string Name { get; set; }

    public string ShaderName { get; set; }

    /// <summary>Moves on with every parameter change, so backends re-apply uniforms only when needed.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => m_floats;
    public IReadOnlyDictionary<string, Colour> Colours => m_colours;

    public void SetFloat(string name, float value)
    {
        m_floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => m_floats.ContainsKey(name);

    public void SetColor(string name, Colour value)
    {
        m_colours[name] = value;
        Version++;
    }

    public Colour GetColor(string name) => m_colours.TryGetValue(name, out var v) ? v : Colour.White;

    /// <summary>Any backend-side state (a compiled shader, uniform locations).</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"UIMaterial({Name}, {ShaderName})";
}
