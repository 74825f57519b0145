using Ringspire.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>One compiled 3D program with its uniform locations and the raylib material that carries it.</summary>
internal sealed class SceneProgram
{
    public SceneProgram(string name, Raylib_cs.Shader shader, int order, string vertexSource, string fragmentSource, bool instanced = false)
    {
        Name = name;
        Order = order;
        Shader = shader;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Instanced = instanced;
        ViewProjection = Loc(ShaderSources.Uniforms.ViewProjection);
        Color = Loc(ShaderSources.Uniforms.Color);
        Emission = Loc(ShaderSources.Uniforms.Emission);
        Glossiness = Loc(ShaderSources.Uniforms.Glossiness);
        LightDirection = Loc(ShaderSources.Uniforms.LightDirection);
        LightColour = Loc(ShaderSources.Uniforms.LightColour);
        AmbientSky = Loc(ShaderSources.Uniforms.AmbientSky);
        AmbientGround = Loc(ShaderSources.Uniforms.AmbientGround);
        CameraPosition = Loc(ShaderSources.Uniforms.CameraPosition);
        FogColour = Loc(ShaderSources.Uniforms.FogColour);
        FogRange = Loc(ShaderSources.Uniforms.FogRange);
        Time = Loc(ShaderSources.Uniforms.Time);
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        Mvp = Loc("mvp");
        Material = RL.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public string Name { get; }
    public Raylib_cs.Shader Shader { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>True for a program that draws runs of instances (per-instance matrices and material values).</summary>
    public bool Instanced { get; }

    public readonly int ViewProjection;
    public Material Material;
    public readonly int Color, Emission, Glossiness, LightDirection, LightColour, AmbientSky, AmbientGround, CameraPosition, FogColour, FogRange, Time;
    public readonly int Model, Normal, Mvp;

    /// <summary>Where the program comes in the opaque pass: draws are grouped by program in this order.</summary>
    public int Order { get; }

    /// <summary>The material uniforms the program holds now (a program keeps its uniforms between draws).</summary>
    public MaterialValues Applied;

    /// <summary>The frame number the scene-wide uniforms were last set for.</summary>
    public long FrameSet = -1;

    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    public unsafe void Unload()
    {
        // The material would otherwise free the textures last bound to it, which it does not own.
        Material.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.UnloadMaterial(Material);
    }
}

/// <summary>
/// The 3D programs by shader name, compiled on first use; a program that does not compile, or a
/// name the window has no program for, falls back to "Standard" with one log line.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private readonly Dictionary<string, SceneProgram?> m_programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneProgram?> m_instanced = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);
    private Raylib_cs.Shader m_shadow;
    private bool m_shadowTried;
    private bool m_shadowLoaded;

    public SceneProgram? For(string name)
    {
        if (m_programs.TryGetValue(name, out var program)) return program ?? Fallback(name);
        program = Compile(name, m_programs.Count);
        m_programs[name] = program;
        return program ?? Fallback(name);
    }

    /// <summary>
    /// The instanced variant of a shader name's program, or null when the name is drawn one mesh at a
    /// time (or the variant did not compile: its draws then go one at a time with the plain program).
    /// </summary>
    public SceneProgram? InstancedFor(string name)
    {
        if (m_instanced.TryGetValue(name, out var program)) return program;
        program = null;
        if (ShaderSources.InstancedFragmentFor(name) is { } fragment)
        {
            var shader = RL.LoadShaderFromMemory(ShaderSources.InstancedVertex, fragment);
            if (RL.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                program = new SceneProgram(name, shader, For(name)?.Order ?? 0, ShaderSources.InstancedVertex, fragment, instanced: true);
            else Log.Error($"3D shader \"{name}\" for instances did not compile; drawn one mesh at a time");
        }
        m_instanced[name] = program;
        return program;
    }

    /// <summary>The ground-shadow program (default vertex stage), or null when it did not compile.</summary>
    public Raylib_cs.Shader? Shadow()
    {
        if (!m_shadowTried)
        {
            m_shadowTried = true;
            m_shadow = RL.LoadShaderFromMemory(null, ShaderSources.ShadowFragment);
            m_shadowLoaded = RL.IsShaderValid(m_shadow);
            if (!m_shadowLoaded) Log.Error("the ground shadow shader did not compile; shadows are off");
        }
        return m_shadowLoaded ? m_shadow : null;
    }

    public void Dispose()
    {
        foreach (var program in m_programs.Values) program?.Unload();
        m_programs.Clear();
        foreach (var program in m_instanced.Values) program?.Unload();
        m_instanced.Clear();
        if (m_shadowLoaded) RL.UnloadShader(m_shadow);
        m_shadowLoaded = false;
        m_shadowTried = false;
    }

    private SceneProgram? Fallback(string name)
    {
        if (m_reported.Add(name)) Log.Warning($"3D shader \"{name}\" is not available; drawn with Standard");
        return name == "Standard" ? null : For("Standard");
    }

    private static SceneProgram? Compile(string name, int order)
    {
        var fragment = ShaderSources.FragmentFor(name);
        if (fragment is null) return null;
        var shader = RL.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"3D shader \"{name}\" did not compile");
            return null;
        }
        return new SceneProgram(name, shader, order, ShaderSources.LitVertex, fragment);
    }
}
