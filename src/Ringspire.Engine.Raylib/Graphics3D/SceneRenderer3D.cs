using System.Numerics;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Raylib.UI;
using Ringspire.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// Draws a runtime's 3D scene into the window: the opaque pass, the camera's sky gradient behind
/// it on the far plane, the soft ground shadows, then blended surfaces and particles back to front. Everything it needs from one
/// frame to the next (device meshes, programs, textures, the plan's lists) is cached, so a steady
/// frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer3D : IDisposable
{
    private const int TrimEveryFrames = 120;
    private const float ShadowLift = 0.004f;
    private const string Glossiness = "_Glossiness";
    private const string Emission = "_Emission";

    private readonly ScenePlan m_plan = new();
    private readonly GpuMeshCache m_meshes = new();
    private readonly SceneShaders m_shaders = new();
    private readonly SceneTextures m_textures = new();
    private readonly UITextureCache m_atlases;
    private RlTexture m_dot;
    private bool m_dotLoaded;
    private readonly MeshRun m_run = new();
    private readonly OpaqueOrder m_opaqueOrder = new();
    private SceneProgram?[] m_programOf = new SceneProgram?[64];
    private OpaqueDraw[] m_order = new OpaqueDraw[64];
    private RlMesh[] m_parts = new RlMesh[64];
    private long m_frame;

    // Scene-wide values of the frame, in the window's frame.
    private Vector3 m_lightDirection;
    private Vector3 m_lightColour;
    private Vector3 m_ambientSky;
    private Vector3 m_ambientGround;
    private Vector3 m_cameraPosition;
    private Vector3 m_fogColour;
    private Vector2 m_fogRange;
    private float m_time;
    private Matrix4x4 m_viewProjection;

    public SceneRenderer3D(UITextureCache atlases) => m_atlases = atlases;

    /// <summary>The camera the last frame was drawn with; null when it had none.</summary>
    public Camera? Camera => m_plan.Camera;

    /// <summary>What the last drawn frame asked of the device.</summary>
    public SceneDrawCounts Counts => m_run.Counts;

    /// <summary>Draws the scene when it has a camera; false (nothing drawn) when it has none.</summary>
    public bool Draw(Runtime runtime, int width, int height)
    {
        m_frame++;
        if (m_frame % TrimEveryFrames == 0) m_meshes.Trim(m_frame);
        m_run.ResetCounts();
        if (!m_plan.Build(runtime.Scene3D, width, height)) return false;
        var camera = m_plan.Camera!;
        PrepareFrame(runtime, camera);
        m_viewProjection = m_plan.View * m_plan.Projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(SceneMatrices.ForRaylib(m_plan.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(SceneMatrices.ForRaylib(m_plan.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        DrawOpaque();
        m_run.End();

        Rlgl.DisableDepthMask();
        DrawSky(camera);
        DrawShadows();
        var transparent = m_plan.Transparent;
        for (var i = 0; i < transparent.Length; i++)
        {
            ref readonly var item = ref transparent[i];
            if (item.Particles is { } ps) DrawParticles(ps, camera);
            else DrawMesh(in item);
        }
        m_run.End();

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        return true;
    }

    public void Dispose()
    {
        m_meshes.Dispose();
        m_shaders.Dispose();
        m_textures.Dispose();
        if (m_dotLoaded) RL.UnloadTexture(m_dot);
        m_dotLoaded = false;
    }

    private void PrepareFrame(Runtime runtime, Camera camera)
    {
        if (m_plan.Light is { } light)
        {
            m_lightDirection = CoordinateConversion.ToRaylib(light.Transform.Forward);
            m_lightColour = Rgb(light.colour) * light.intensity;
            m_ambientSky = Rgb(light.ambientSky);
            m_ambientGround = Rgb(light.ambientGround);
        }
        else
        {
            m_lightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
            m_lightColour = Vector3.One;
            m_ambientSky = new Vector3(0.55f, 0.62f, 0.78f);
            m_ambientGround = new Vector3(0.35f, 0.3f, 0.32f);
        }
        m_cameraPosition = CoordinateConversion.ToRaylib(camera.Transform.Position);
        m_fogColour = Rgb(camera.fogColour);
        m_fogRange = new Vector2(camera.fogStart, camera.fogEnd);
        m_time = runtime.Clock.Time;
    }

    private void SetFrameUniforms(SceneProgram p)
    {
        p.FrameSet = m_frame;
        m_run.Set(p.LightDirection, m_lightDirection, ShaderUniformDataType.Vec3);
        m_run.Set(p.LightColour, m_lightColour, ShaderUniformDataType.Vec3);
        m_run.Set(p.AmbientSky, m_ambientSky, ShaderUniformDataType.Vec3);
        m_run.Set(p.AmbientGround, m_ambientGround, ShaderUniformDataType.Vec3);
        m_run.Set(p.CameraPosition, m_cameraPosition, ShaderUniformDataType.Vec3);
        m_run.Set(p.FogColour, m_fogColour, ShaderUniformDataType.Vec3);
        m_run.Set(p.FogRange, m_fogRange, ShaderUniformDataType.Vec2);
        m_run.Set(p.Time, m_time, ShaderUniformDataType.Float);
    }

    /// <summary>The opaque pass in <see cref="OpaqueOrder"/>: one program bind per program a frame.</summary>
    private void DrawOpaque()
    {
        var opaque = m_plan.Opaque;
        if (m_order.Length < opaque.Length)
        {
            var size = Math.Max(opaque.Length, m_order.Length * 2);
            m_order = new OpaqueDraw[size];
            m_parts = new RlMesh[size];
            m_programOf = new SceneProgram?[size];
        }
        var count = 0;
        for (var i = 0; i < opaque.Length; i++)
        {
            ref readonly var item = ref opaque[i];
            if (!m_meshes.TryGet(item.Mesh!, item.SubMesh, m_frame, out m_parts[i])) continue;
            if (m_shaders.For(item.Material!.Shader.Name) is not { } program) continue;
            m_programOf[i] = program;
            m_order[count++] = new OpaqueDraw(i, program.Order);
        }
        var order = m_order.AsSpan(0, count);
        m_opaqueOrder.Sort(order);
        for (var k = 0; k < order.Length; k++)
        {
            ref readonly var draw = ref order[k];
            ref readonly var item = ref opaque[draw.Item];
            DrawPart(m_programOf[draw.Item]!, in item, in m_parts[draw.Item], m_textures.For(item.Material!.MainTexture).Id);
        }
    }

    private void DrawMesh(in DrawItem item)
    {
        if (!m_meshes.TryGet(item.Mesh!, item.SubMesh, m_frame, out var part)) return;
        if (m_shaders.For(item.Material!.Shader.Name) is not { } program) return;
        DrawPart(program, in item, in part, m_textures.For(item.Material.MainTexture).Id);
    }

    private void DrawPart(SceneProgram program, in DrawItem item, in RlMesh part, uint texture)
    {
        m_run.Use(program);
        if (program.FrameSet != m_frame) SetFrameUniforms(program);
        var material = item.Material!;
        var c = material.Color;
        var e = material.GetColor(Emission);
        var values = new MaterialValues(new Vector4(c.R, c.G, c.B, c.A), material.GetFloat(Glossiness, 0.35f), new Vector3(e.R, e.G, e.B) * e.A);
        m_run.Draw(in part, in values, texture, SceneMatrices.ToWindow(item.World), m_viewProjection);
    }

    /// <summary>
    /// The sky gradient as one quad on the far plane, after the opaque pass: the depth test keeps
    /// it to the pixels no surface covered, so the rasteriser shades each pixel once instead of
    /// filling the whole window with sky first.
    /// </summary>
    private void DrawSky(Camera camera)
    {
        m_run.End();
        var top = camera.skyTop.ToRaylib();
        var bottom = camera.skyBottom.ToRaylib();
        Rlgl.DrawRenderBatchActive();
        // The batch is drawn with the matrices set when it is flushed: both identity for the quad.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Clip space with no transform: z = 1 is the far plane, which the depth test (less or
        // equal) lets through wherever the cleared depth is still there.
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(SceneMatrices.ForRaylib(m_plan.Projection));
        Rlgl.SetMatrixModelView(SceneMatrices.ForRaylib(m_plan.View));
    }

    private void DrawShadows()
    {
        var shadows = m_plan.Shadows;
        if (shadows.Length == 0 || m_shaders.Shadow() is not { } shader) return;
        m_run.End();
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(shader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Length; i++)
        {
            ref readonly var b = ref shadows[i];
            Rlgl.CheckRenderBatchLimit(4);
            var c = CoordinateConversion.ToRaylib(b.Centre) + new Vector3(0, ShadowLift, 0);
            Rlgl.Color4f(b.Hollow, 0f, 0f, Math.Clamp(b.Strength, 0f, 1f));
            Corner(c, -b.HalfSize.X, -b.HalfSize.Y, -1, -1);
            Corner(c, -b.HalfSize.X, b.HalfSize.Y, -1, 1);
            Corner(c, b.HalfSize.X, b.HalfSize.Y, 1, 1);
            Corner(c, b.HalfSize.X, -b.HalfSize.Y, 1, -1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();

        static void Corner(Vector3 c, float dx, float dz, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(c.X + dx, c.Y, c.Z + dz);
        }
    }

    private void DrawParticles(ParticleSystem ps, Camera camera)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        m_run.End();
        var sprite = ps.sprite;
        uint texture;
        Vector4 uv;
        var aspect = 1f;
        if (sprite is not null)
        {
            texture = m_atlases.IdFor(UITexture.ForAtlas(sprite.Atlas));
            uv = sprite.OuterUV;
            if (sprite.Height > 0f) aspect = sprite.Width / sprite.Height;
        }
        else
        {
            texture = Dot();
            uv = new Vector4(0, 0, 1, 1);
        }
        var right = CoordinateConversion.ToRaylib(camera.Transform.Right);
        var up = CoordinateConversion.ToRaylib(camera.Transform.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, colour) = ps.Appearance(in p);
            if (size <= 0f || colour.A <= 0.003f) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var centre = CoordinateConversion.ToRaylib(ps.WorldPosition(in p));
            var (sin, cos) = MathF.SinCos(p.Rotation * Rotation.Deg2Rad);
            var half = size * 0.5f;
            var r = (right * cos + up * sin) * (half * aspect);
            var u = (up * cos - right * sin) * half;
            Rlgl.Color4f(colour.R, colour.G, colour.B, colour.A);
            Rlgl.TexCoord2f(uv.X, uv.W);
            Vertex(centre - r - u);
            Rlgl.TexCoord2f(uv.Z, uv.W);
            Vertex(centre + r - u);
            Rlgl.TexCoord2f(uv.Z, uv.Y);
            Vertex(centre + r + u);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Vertex(centre - r + u);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>A soft round dot for particles without a sprite, made once.</summary>
    private uint Dot()
    {
        if (!m_dotLoaded)
        {
            var image = RL.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
            m_dot = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            RL.SetTextureFilter(m_dot, TextureFilter.Bilinear);
            m_dotLoaded = RL.IsTextureValid(m_dot);
        }
        return m_dotLoaded ? m_dot.Id : Rlgl.GetTextureIdDefault();
    }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
}
