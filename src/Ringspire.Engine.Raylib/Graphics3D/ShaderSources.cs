namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// The GLSL 330 programs of the 3D shaders, by the shader names content uses. Lighting runs in the
/// window's (mirrored) world frame. Kept free of raylib calls so the bare benchmark compiles the very
/// same sources.
/// </summary>
public static class ShaderSources
{
    /// <summary>Uniform names the programs share; the renderer sets them by these names.</summary>
    public static class Uniforms
    {
        public const string Color = "u_color";
        public const string Emission = "u_emission";
        public const string Glossiness = "u_gloss";
        public const string LightDirection = "u_lightDir";
        public const string LightColour = "u_lightColor";
        public const string AmbientSky = "u_ambientSky";
        public const string AmbientGround = "u_ambientGround";
        public const string CameraPosition = "u_cameraPos";
        public const string FogColour = "u_fogColor";
        public const string FogRange = "u_fogRange";
        public const string Time = "u_time";
        public const string ViewProjection = "u_viewProjection";
    }

    /// <summary>
    /// Attribute locations of the instanced vertex stage's per-instance values: the model matrix's four
    /// columns, the normal matrix's three, the colour, then emission (xyz) with gloss (w).
    /// </summary>
    public static class InstanceAttributes
    {
        public const int ModelColumn0 = 3;
        public const int NormalColumn0 = 7;
        public const int Colour = 10;
        public const int EmissionGloss = 11;
        public const int First = ModelColumn0;
        public const int Count = 9;
    }

    /// <summary>
    /// The out names must match the inputs in Common or the programs will not link. The normal is
    /// transformed with w = 0 so that translation cannot shift it.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for a run of instances: the model and normal matrices, colour, emission
    /// and gloss come with each instance; the view and projection are one uniform for the run.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 3) in vec4 instanceModel0;
        layout(location = 4) in vec4 instanceModel1;
        layout(location = 5) in vec4 instanceModel2;
        layout(location = 6) in vec4 instanceModel3;
        layout(location = 7) in vec4 instanceNormal0;
        layout(location = 8) in vec4 instanceNormal1;
        layout(location = 9) in vec4 instanceNormal2;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceEmissionGloss;
        uniform mat4 u_viewProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        flat out vec4 fragInstanceColor;
        flat out vec4 fragInstanceEmissionGloss;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            mat3 normalMatrix = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragInstanceColor = instanceColor;
            fragInstanceEmissionGloss = instanceEmissionGloss;
            gl_Position = u_viewProjection * world;
        }
        """;

    private const string FragmentInputs = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        """;

    private const string MaterialUniforms = """
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform float u_gloss;
        """;

    // The instanced stage hands each instance's material values down unchanged.
    private const string InstanceMaterial = """
        flat in vec4 fragInstanceColor;
        flat in vec4 fragInstanceEmissionGloss;
        #define u_color fragInstanceColor
        #define u_emission (fragInstanceEmissionGloss.xyz)
        #define u_gloss (fragInstanceEmissionGloss.w)
        """;

    private const string Common = FragmentInputs + "\n" + MaterialUniforms + "\n" + SceneUniforms;

    private const string SceneUniforms = """
        uniform sampler2D texture0;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambientSky;
        uniform vec3 u_ambientGround;
        uniform vec3 u_cameraPos;
        uniform vec3 u_fogColor;
        uniform vec2 u_fogRange;
        uniform float u_time;
        out vec4 finalColor;

        vec3 applyFog(vec3 c)
        {
            if (u_fogRange.y <= u_fogRange.x) return c;
            float d = length(u_cameraPos - fragPosition);
            float f = clamp((d - u_fogRange.x) / (u_fogRange.y - u_fogRange.x), 0.0, 1.0);
            return mix(c, u_fogColor, f * f);
        }

        // Soft, friendly lighting: wrapped diffuse, sky/ground ambient, a gentle highlight and a rim.
        vec3 shade(vec3 albedo, vec3 n, vec3 v)
        {
            vec3 l = -normalize(u_lightDir);
            float ndl = dot(n, l);
            float diffuse = clamp(ndl * 0.75 + 0.25, 0.0, 1.0);
            diffuse *= diffuse;
            vec3 ambient = mix(u_ambientGround, u_ambientSky, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float power = mix(12.0, 90.0, u_gloss);
            float spec = pow(max(dot(n, h), 0.0), power) * u_gloss * 0.55 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 lit = albedo * (ambient + u_lightColor * diffuse) + u_lightColor * spec + u_ambientSky * rim;
            return lit + u_emission;
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the second normalise; back faces flip theirs so both
    /// sides are lit. ALPHA must be defined ahead of this text, and may refer to the local tex.
    /// </summary>
    private const string LitMain = """
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(u_cameraPos - fragPosition);
            vec3 c = shade(tex.rgb * u_color.rgb, n, v);
            finalColor = vec4(applyFog(c), ALPHA);
        }
        """;

    private const string UnlitMain = """
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 c = tex.rgb * u_color.rgb + u_emission;
            finalColor = vec4(applyFog(c), ALPHA);
        }
        """;

    /// <summary>
    /// Ignores the mesh normal and tilts an upward one by the wave slopes, so it suits level
    /// surfaces. Phases come from world x and z, which lets ripples run on across neighbouring
    /// meshes. Opacity rises towards grazing angles: a colour alpha of 0.5 gives 0.4 seen straight
    /// on and 0.5 edge-on, plus a little where it glitters. Texture alpha is not used.
    /// </summary>
    private const string WaterMain = """
        void main()
        {
            vec2 p = fragPosition.xz;
            float t = u_time;
            // Two crossing wave trains make the ripples; their slopes bend the normal.
            vec2 d1 = vec2(0.8, 0.6);
            vec2 d2 = vec2(-0.5, 0.85);
            float a1 = dot(p, d1) * 1.9 + t * 1.4;
            float a2 = dot(p, d2) * 2.7 - t * 1.1;
            vec2 slope = d1 * cos(a1) * 0.16 + d2 * cos(a2) * 0.11;
            slope += vec2(sin(p.y * 5.3 + t * 2.1), cos(p.x * 4.7 - t * 1.7)) * 0.035;
            vec3 n = normalize(vec3(-slope.x, 1.0, -slope.y));
            vec3 v = normalize(u_cameraPos - fragPosition);
            vec3 l = -normalize(u_lightDir);
            vec2 flow = fragTexCoord * 4.0 + vec2(t * 0.03, t * 0.02) + slope * 0.15;
            vec4 tex = texture(texture0, flow);
            vec3 deep = u_color.rgb * tex.rgb;
            float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 sky = mix(u_ambientSky, vec3(1.0), 0.35);
            float height = sin(a1) * 0.5 + sin(a2) * 0.5;
            vec3 c = deep * (0.8 + 0.3 * max(dot(n, l), 0.0) + 0.08 * height);
            c = mix(c, sky, fresnel * 0.55);
            vec3 h = normalize(l + v);
            float sparkle = pow(max(dot(n, h), 0.0), 160.0) * 1.4;
            // Small glints dancing on the crests, seen from any angle.
            float glint = pow(max(0.0, sin(p.x * 7.3 + t * 2.6) * sin(p.y * 8.9 - t * 2.1) * (0.5 + 0.5 * height)), 18.0) * 0.55;
            c += u_lightColor * (sparkle + glint);
            float alpha = clamp(u_color.a * mix(0.8, 1.0, fresnel) + (sparkle + glint) * 0.3, 0.0, 1.0);
            finalColor = vec4(applyFog(c), alpha);
        }
        """;

    /// <summary>
    /// Common comes first because #version must precede other code. Raw strings end without a line
    /// break, so the "\n" on each side keeps #define on its own line.
    /// </summary>
    public const string StandardFragment = Common + "\n#define ALPHA 1.0\n" + LitMain;
    /// <summary>
    /// Both alphas multiply: colour 0.5 with texel 0.5 gives 0.25. The parentheses keep the macro
    /// whole inside a larger expression.
    /// </summary>
    public const string StandardAlphaFragment = Common + "\n#define ALPHA (u_color.a * tex.a)\n" + LitMain;
    public const string UnlitFragment = Common + "\n#define ALPHA 1.0\n" + UnlitMain;
    public const string UnlitAlphaFragment = Common + "\n#define ALPHA (u_color.a * tex.a)\n" + UnlitMain;
    /// <summary>
    /// Needs no ALPHA, since WaterMain works out its own opacity.
    /// </summary>
    public const string WaterFragment = Common + "\n" + WaterMain;

    /// <summary>"Standard" for runs of instances (with <see cref="InstancedVertex"/>): the same lighting per instance.</summary>
    public const string StandardInstancedFragment = FragmentInputs + "\n" + InstanceMaterial + "\n" + SceneUniforms + "\n#define ALPHA 1.0\n" + LitMain;

    /// <summary>The instanced fragment program for a shader name, or null for names drawn one mesh at a time.</summary>
    public static string? InstancedFragmentFor(string shaderName) => shaderName == "Standard" ? StandardInstancedFragment : null;

    /// <summary>The fragment program for a shader name, or null for names the window does not know.</summary>
    public static string? FragmentFor(string shaderName) => shaderName switch
    {
        "Standard" => StandardFragment,
        "Standard/Alpha" => StandardAlphaFragment,
        "Unlit" => UnlitFragment,
        "Unlit/Alpha" => UnlitAlphaFragment,
        "Water" => WaterFragment,
        _ => null,
    };

    /// <summary>All shader names with programs, in a fixed order.</summary>
    public static readonly string[] Names = ["Standard", "Standard/Alpha", "Unlit", "Unlit/Alpha", "Water"];

    /// <summary>
    /// Ground shadows, drawn as quads with the default vertex program: the texture coordinate spans the
    /// patch from −1 to 1, and the vertex colour carries the darkness (alpha) and the hollow middle (red).
    /// </summary>
    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float r = length(fragTexCoord);
            float h = fragColor.r;
            float cover;
            if (h > 0.0)
            {
                float w = (1.0 - h) * 0.5;
                cover = 1.0 - smoothstep(w * 0.2, w * 1.7, abs(r - (1.0 + h) * 0.5));
            }
            else cover = 1.0 - smoothstep(0.3, 1.0, r);
            float a = fragColor.a * cover;
            finalColor = vec4(0.08, 0.1, 0.22, a);
        }
        """;
}
