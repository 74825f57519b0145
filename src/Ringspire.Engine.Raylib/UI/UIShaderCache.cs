using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib.UI;

/// <summary>
/// Shaders for UI materials by name. "UI/Grey" (and any material whose "_Grey" float is set) draws
/// in greyscale; other names draw with the default shader, logged once per name.
/// </summary>
internal sealed class UIShaderCache : IDisposable
{
    public const string GreyShaderName = "UI/Grey";

    public const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private readonly HashSet<string> m_unknown = new(StringComparer.Ordinal);
    private Shader m_grey;
    private bool m_greyTried;
    private bool m_greyLoaded;

    /// <summary>The shader to draw a material with, or null for the default one.</summary>
    public Shader? For(UIMaterial? material)
    {
        if (material is null) return null;
        if (material.ShaderName == GreyShaderName || material.GetFloat("_Grey") > 0.5f) return Grey();
        if (material.HasFloat("_Grey")) return null;
        if (m_unknown.Add(material.ShaderName)) Log.Warning($"UI shader \"{material.ShaderName}\" is not available; drawn with the default one");
        return null;
    }

    public void Dispose()
    {
        if (m_greyLoaded) RL.UnloadShader(m_grey);
        m_greyLoaded = false;
    }

    private Shader? Grey()
    {
        if (!m_greyTried)
        {
            m_greyTried = true;
            m_grey = RL.LoadShaderFromMemory(null, GreyFragment);
            m_greyLoaded = RL.IsShaderValid(m_grey);
            if (!m_greyLoaded) Log.Error("the greyscale UI shader did not compile; grey materials draw in colour");
        }
        return m_greyLoaded ? m_grey : null;
    }
}
