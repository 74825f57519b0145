namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// A shading program, known by name. The window backend has the programs; the engine only knows
/// their names and whether they blend (drawn after the opaque pass, back to front).
/// </summary>
public sealed class Shader
{
    internal Shader(string name, bool transparent, bool lit)
    {
        Name = name;
        IsTransparent = transparent;
        IsLit = lit;
    }

    public string Name { get; }

    /// <summary>Blends with what is behind it, by the material colour's alpha.</summary>
    public bool IsTransparent { get; }

    /// <summary>Takes the scene's light; unlit shaders show the material colour as it is.</summary>
    public bool IsLit { get; }

    public override string ToString() => Name;
}

/// <summary>The shaders of a runtime by name: "Standard" (lit, opaque), "Standard/Alpha" (lit, fading), "Unlit", "Unlit/Alpha", "Water".</summary>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> m_shaders = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        AddBuiltIn("Standard", transparent: false, lit: true);
        AddBuiltIn("Standard/Alpha", transparent: true, lit: true);
        AddBuiltIn("Unlit", transparent: false, lit: false);
        AddBuiltIn("Unlit/Alpha", transparent: true, lit: false);
        AddBuiltIn("Water", transparent: true, lit: true);
    }

    public IEnumerable<Shader> All => m_shaders.Values;

    /// <summary>The shader named <paramref name="name"/>, or null (with no log line: callers decide).</summary>
    public Shader? Find(string? name) => name is not null && m_shaders.TryGetValue(name, out var s) ? s : null;

    public Shader Standard => m_shaders["Standard"];

    private void AddBuiltIn(string name, bool transparent, bool lit) => m_shaders[name] = new Shader(name, transparent, lit);
}
