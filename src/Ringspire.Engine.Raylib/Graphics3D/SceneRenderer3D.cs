/*
 * Turns the plan of a 3D scene into device draws and mirrors the steps to a frame recorder when
 * one is attached. Draw is the entry point: it builds the plan, has PrepareFrame store the frame's
 * light, fog and camera values, sets the matrices, then runs DrawOpaque, DrawSky, DrawShadows and
 * the blended items in that order. Meshes go through the shared MeshRun, while sky, shadows and
 * particles go through raylib's quad batch, so the run is ended and the batch flushed wherever one
 * gives way to the other. The frame number tells whether a program already holds this frame's
 * uniforms.
 */
using System.Numerics;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Raylib.DrawRecording;
using Ringspire.Engine.Raylib.UI;
using Ringspire.Engine.Raylib.Window;
using Ringspire.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using EngineMaterial = Ringspire.Engine.Graphics3D.Material;

namespace Ringspire.Engine.Raylib.Graphics3D;

/// <summary>
/// Draws a runtime's 3D scene into the window: the opaque pass (the "Standard" meshes in instanced
/// runs), the camera's sky gradient behind it on the far plane, the soft ground shadows, then blended
/// surfaces and particles back to front. Everything it needs from one
/// frame to the next (device meshes, programs, textures, the plan's lists) is cached, so a steady
/// frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer3D : IDisposable
{
    /// <summary>
    /// Counted in calls of Draw, including those that find no camera.
    /// </summary>
    private const int TrimEveryFrames = 120;
    /// <summary>
    /// Raises the shadow quads just above the ground plane, so their depth does not tie with a
    /// surface lying exactly at ground height.
    /// </summary>
    private const float ShadowLift = 0.004f;
    /// <summary>
    /// Material property names, which ValuesOf looks up for each draw.
    /// </summary>
    private const string Glossiness = "_Glossiness";
    private const string Emission = "_Emission";

    private readonly ScenePlan m_plan = new();
    private readonly GpuMeshCache m_meshes = new();
    private readonly SceneShaders m_shaders = new();
    private readonly SceneTextures m_textures = new();
    /// <summary>
    /// Passed in and used by others too, as is the ledger, so Dispose leaves both alone.
    /// </summary>
    private readonly UITextureCache m_atlases;
    private readonly DrawLedger m_ledger;
    /// <summary>
    /// Holds a usable texture only while m_dotLoaded is true; Dot creates it on first need.
    /// </summary>
    private RlTexture m_dot;
    private bool m_dotLoaded;
    private readonly MeshRun m_run;
    private readonly OpaqueOrder m_opaqueOrder = new();
    private readonly InstanceRuns m_runs = new();
    // The opaque pass's arrays, one slot per planned draw, all of one length (they grow together):
    // as many as the plan makes room for (ScenePlan), so they do not grow in play either.
    private const int OpaqueRoom = 512;
    /// <summary>
    /// This array, m_instancedOf, m_parts, m_models and m_textureOf are indexed by a draw's place
    /// in the plan's opaque list. A draw that is skipped leaves an old value in its slot, which is
    /// harmless because no entry of m_order points there.
    /// </summary>
    private SceneProgram?[] m_programOf = new SceneProgram?[OpaqueRoom];
    private SceneProgram?[] m_instancedOf = new SceneProgram?[OpaqueRoom];
    /// <summary>
    /// Packed from the front, without gaps for skipped draws; only the first part, as long as the
    /// frame's count, is sorted and read.
    /// </summary>
    private OpaqueDraw[] m_order = new OpaqueDraw[OpaqueRoom];
    private RlMesh[] m_parts = new RlMesh[OpaqueRoom];
    private Matrix4x4[] m_models = new Matrix4x4[OpaqueRoom];
    private uint[] m_textureOf = new uint[OpaqueRoom];
    /// <summary>
    /// Filled from the start again for each run and indexed by position within the run, not by plan
    /// index. A run can't be longer than the opaque list, so one block of floats per slot is
    /// enough.
    /// </summary>
    private float[] m_instanceData = new float[OpaqueRoom * InstanceLayout.Floats];
    private int[] m_runItems = new int[OpaqueRoom];
    /// <summary>
    /// Raised at the start of Draw, before anything compares against it, so a program stamped in an
    /// earlier frame no longer matches.
    /// </summary>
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
    /// <summary>
    /// View times projection in row-vector order; the model matrix is kept apart, since it differs
    /// from draw to draw.
    /// </summary>
    private Matrix4x4 m_viewProjection;

    public SceneRenderer3D(UITextureCache atlases, DrawLedger ledger)
    {
        m_atlases = atlases;
        m_ledger = ledger;
        m_run = new MeshRun(ledger);
    }

    /// <summary>The device texture behind an id the 3D pass binds (material textures and the particle dot), for a frame record.</summary>
    internal TextureMaking? TextureFor(uint id)
    {
        // The dot is not in the material texture cache, so it is checked first. The filter
        // reported here has to match the one Dot sets.
        if (m_dotLoaded && m_dot.Id == id) return new TextureMaking(m_dot, TextureFilter.Bilinear, TextureWrap.Repeat);
        return m_textures.Find(id) is { } t ? new TextureMaking(t, TextureFilter.Trilinear, TextureWrap.Repeat) : null;
    }

    /// <summary>The camera the last frame was drawn with; null when it had none.</summary>
    public Camera? Camera => m_plan.Camera;

    /// <summary>What the last drawn frame asked of the device.</summary>
    public SceneDrawCounts Counts => m_run.Counts;

    /// <summary>
    /// Draws the scene when it has a camera; false (nothing drawn) when it has none. The rows
    /// <paramref name="hiddenTop"/> and <paramref name="hiddenBottom"/> at the area's edges, which the
    /// UI covers opaquely, are cut off with the scissor.
    /// </summary>
    public bool Draw(Runtime runtime, Letterbox frame, int hiddenTop, int hiddenBottom)
    {
        var (width, height) = (frame.Width, frame.Height);
        m_frame++;
        // Runs before the plan is built, so meshes used in this frame have not yet been stamped
        // with its number.
        if (m_frame % TrimEveryFrames == 0) m_meshes.Trim(m_frame);
        m_run.ResetCounts();
        // Leaves before any device state is changed, with the counts already reset, so a frame
        // without a camera needs no clean-up.
        if (!m_plan.Build(runtime.Scene3D, width, height)) return false;
        var camera = m_plan.Camera!;
        PrepareFrame(runtime, camera);
        m_viewProjection = m_plan.View * m_plan.Projection;

        // Quads queued earlier would otherwise be drawn with the 3D matrices and depth test,
        // because a batch uses the state in force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Matched by the PopMatrix at the end, which brings back the caller's projection. The
        // model-view matrix is not saved; it is left as identity.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(SceneMatrices.ForRaylib(m_plan.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(SceneMatrices.ForRaylib(m_plan.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        var cut = hiddenTop + hiddenBottom > 0;
        // Scissor rows count up from the bottom of the surface, so the bottom cut raises y and
        // both cuts shorten the height. With a surface and area 1080 high at Y 0, hiddenTop 100
        // and hiddenBottom 50 give y = 50 and height 930, which leaves the top 100 rows out. The
        // height stops at 0 when the cuts overlap.
        if (cut) SceneScissor(frame.X, frame.SurfaceHeight - frame.Y - height + hiddenBottom, width, Math.Max(0, height - hiddenTop - hiddenBottom));
        m_ledger.Recorder?.Begin3D(SceneMatrices.ForRaylib(m_plan.Projection), SceneMatrices.ForRaylib(m_plan.View),
            new SceneFrameValues(m_lightDirection, m_lightColour, m_ambientSky, m_ambientGround, m_cameraPosition, m_fogColour, m_fogRange, m_time));

        DrawOpaque();
        m_run.End();

        // From here on surfaces are tested against the opaque depth but write none, so a blended
        // surface can't hide another one; their look rests on the plan's back-to-front order.
        Rlgl.DisableDepthMask();
        m_ledger.Recorder?.Toggle(FrameOp.DepthMask, false);
        DrawSky(camera);
        DrawShadows();
        var transparent = m_plan.Transparent;
        for (var i = 0; i < transparent.Length; i++)
        {
            ref readonly var item = ref transparent[i];
            // A particle item has no mesh or material, so it must be told apart before DrawMesh,
            // which takes both as present.
            if (item.Particles is { } ps) DrawParticles(ps, camera);
            else DrawMesh(in item, i);
        }
        m_run.End();

        // Widens the scissor back to the whole frame area rather than switching it off.
        // SceneScissor flushes first, so quads still queued keep the narrower cut.
        if (cut) SceneScissor(frame.X, frame.SurfaceHeight - frame.Y - height, width, height);
        m_ledger.Recorder?.Op(FrameOp.End3D);
        Rlgl.DrawRenderBatchActive();
        // Undoes the depth mask set for the blended passes; left off, it would also stop a later
        // depth clear from taking effect.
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
        m_run.Dispose();
        m_meshes.Dispose();
        m_shaders.Dispose();
        m_textures.Dispose();
        if (m_dotLoaded) RL.UnloadTexture(m_dot);
        // Keeps a second call from unloading the dot twice, and TextureFor from handing out its
        // old id.
        m_dotLoaded = false;
    }

    private void SceneScissor(int x, int y, int width, int height)
    {
        // Queued quads belong to the old rectangle, so they are drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(x, y, width, height);
        m_ledger.Recorder?.Scissor(x, y, width, height, FrameOp.SceneScissor);
    }

    /// <summary>
    /// Reads the light that the plan chose, so it must run after Build and before the first program
    /// is used. Directions and positions are carried into the window's frame here, to match the
    /// mirrored model matrices.
    /// </summary>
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
            // Used when the scene has no active light. The direction is written straight in the
            // window's frame, so it isn't converted; normalising scales it to about (0.27, -0.89,
            // -0.36).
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

    /// <summary>
    /// The program must be in use already, as both callers make sure. Uniform values stay with a
    /// program between binds, so stamping FrameSet lets later draws of the same frame skip this.
    /// </summary>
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

    /// <summary>
    /// The opaque pass in <see cref="OpaqueOrder"/>: one program bind per program a frame; draws of one
    /// mesh, texture and facing under a program with an instanced variant go as one instanced draw.
    /// </summary>
    private void DrawOpaque()
    {
        var opaque = m_plan.Opaque;
        if (m_order.Length < opaque.Length)
        {
            // At least doubles, so a slowly growing scene does not reallocate each frame: 600
            // draws against 512 slots give 1024. Old contents are dropped, since the loop below
            // fills the slots anew.
            var size = Math.Max(opaque.Length, m_order.Length * 2);
            m_order = new OpaqueDraw[size];
            m_parts = new RlMesh[size];
            m_programOf = new SceneProgram?[size];
            m_instancedOf = new SceneProgram?[size];
            m_models = new Matrix4x4[size];
            m_textureOf = new uint[size];
            m_runItems = new int[size];
            m_instanceData = new float[size * InstanceLayout.Floats];
        }
        // Runs are named by plan indices, which mean nothing in the next frame.
        m_runs.Clear();
        var count = 0;
        for (var i = 0; i < opaque.Length; i++)
        {
            ref readonly var item = ref opaque[i];
            // A draw without a device mesh or a program is left out of the order altogether, and
            // the rest of the pass never sees it.
            if (!m_meshes.TryGet(item.Mesh!, item.SubMesh, m_frame, out m_parts[i])) continue;
            if (m_shaders.For(item.Material!.Shader.Name) is not { } program) continue;
            m_programOf[i] = program;
            m_models[i] = SceneMatrices.ToWindow(item.World);
            m_textureOf[i] = m_textures.For(item.Material.MainTexture).Id;
            // Stored even when null, so a slot can't keep the instanced program of an earlier
            // frame's draw.
            var instanced = m_instancedOf[i] = m_shaders.InstancedFor(program.Name);
            var run = i;
            // A negative determinant marks a mirrored object, such as one scaled by (-1, 1, 1).
            // Its triangles wind the other way, so it can't share a draw with unmirrored copies.
            if (instanced is not null) run = m_runs.Join(i, program.Order, m_parts[i].VaoId, m_textureOf[i], m_models[i].GetDeterminant() < 0f);
            m_order[count++] = new OpaqueDraw(i, program.Order, run);
        }
        var order = m_order.AsSpan(0, count);
        // Sorting makes the members of a run neighbours, which the loop below relies on. If draws
        // 0 and 2 share a mesh and draw 1 differs, all under one instanced program, their runs are
        // 0, 1, 0 and the order becomes 0, 2, 1: two device draws instead of three.
        m_opaqueOrder.Sort(order);
        for (var k = 0; k < order.Length;)
        {
            ref readonly var draw = ref order[k];
            if (m_instancedOf[draw.Item] is not { } instanced)
            {
                DrawPart(m_programOf[draw.Item]!, in opaque[draw.Item], in m_parts[draw.Item], m_textureOf[draw.Item], PlanPass.Opaque, draw.Item, in m_models[draw.Item]);
                k++;
                continue;
            }
            // Finds the first entry past the run. A run of one also goes through the instanced
            // program, so its program group isn't split by a second bind.
            var end = k + 1;
            while (end < order.Length && order[end].Program == draw.Program && order[end].Run == draw.Run) end++;
            DrawRun(instanced, order[k..end]);
            k = end;
        }
    }

    /// <summary>One run of instances: the same mesh, texture and facing, each with its own matrices and material values.</summary>
    private void DrawRun(SceneProgram instanced, ReadOnlySpan<OpaqueDraw> run)
    {
        var opaque = m_plan.Opaque;
        // Members share mesh, texture and facing, so the first one can speak for the run in the
        // draw call.
        var first = run[0].Item;
        m_run.Use(instanced);
        if (instanced.FrameSet != m_frame) SetFrameUniforms(instanced);
        const int floats = InstanceLayout.Floats;
        for (var j = 0; j < run.Length; j++)
        {
            var i = run[j].Item;
            // Keeps the plan index of each instance, so the draw call can be traced back to the
            // planned items.
            m_runItems[j] = i;
            var values = ValuesOf(opaque[i].Material!);
            InstanceLayout.Write(m_instanceData.AsSpan(j * floats, floats), in m_models[i], values.Color, values.Glossiness, values.Emission);
        }
        // The arrays are passed whole and usually hold old data past the run; run.Length marks how
        // much of them counts.
        m_run.DrawInstanced(in m_parts[first], m_instanceData, run.Length, m_textureOf[first], m_models[first].GetDeterminant() < 0f, m_viewProjection,
            PlanPass.Opaque, m_runItems, m_programOf[first]!);
    }

    /// <summary>
    /// Blended draws are looked up and drawn one at a time in list order, without grouping, because
    /// regrouping would break back to front. The index refers to the plan's transparent list, as
    /// PlanPass.Transparent says.
    /// </summary>
    private void DrawMesh(in DrawItem item, int planIndex)
    {
        if (!m_meshes.TryGet(item.Mesh!, item.SubMesh, m_frame, out var part)) return;
        if (m_shaders.For(item.Material!.Shader.Name) is not { } program) return;
        DrawPart(program, in item, in part, m_textures.For(item.Material.MainTexture).Id, PlanPass.Transparent, planIndex, SceneMatrices.ToWindow(item.World));
    }

    /// <summary>
    /// Shared by both passes. The program is put in use before its uniforms are set, and its frame
    /// values are sent only on its first use in the frame.
    /// </summary>
    private void DrawPart(SceneProgram program, in DrawItem item, in RlMesh part, uint texture, PlanPass pass, int planIndex, in Matrix4x4 model)
    {
        m_run.Use(program);
        if (program.FrameSet != m_frame) SetFrameUniforms(program);
        m_run.Draw(in part, ValuesOf(item.Material!), texture, model, m_viewProjection, pass, planIndex);
    }

    private static MaterialValues ValuesOf(EngineMaterial material)
    {
        var c = material.Color;
        var e = material.GetColor(Emission);
        // Emission's alpha acts as a strength: (1, 0.5, 0) with alpha 0.5 becomes (0.5, 0.25, 0).
        // Glossiness falls back to 0.35.
        return new MaterialValues(new Vector4(c.R, c.G, c.B, c.A), material.GetFloat(Glossiness, 0.35f), new Vector3(e.R, e.G, e.B) * e.A);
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
        // The default texture is plain white, so the vertex colours come through unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Clip space with no transform: z = 1 is the far plane, which the depth test (less or
        // equal) lets through wherever the cleared depth is still there.
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        // Corners run counter-clockwise, because back-face culling is still on. The two lower ones
        // carry the bottom colour and the two upper ones the top colour, and the device blends
        // between them.
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        // Has to come before the camera's matrices return, or the quad would be drawn as a small
        // square in the world.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(SceneMatrices.ForRaylib(m_plan.Projection));
        Rlgl.SetMatrixModelView(SceneMatrices.ForRaylib(m_plan.View));
        ref var counts = ref m_ledger.Counts;
        counts.QuadBatches++;
        counts.Quads++;
        m_ledger.Recorder?.Sky(top, bottom, SceneMatrices.ForRaylib(m_plan.Projection), SceneMatrices.ForRaylib(m_plan.View));
    }

    private void DrawShadows()
    {
        var shadows = m_plan.Shadows;
        // Checked before any state is touched, so there is nothing to put back on this path.
        if (shadows.Length == 0 || m_shaders.Shadow() is not { } shader) return;
        m_run.End();
        var recorder = m_ledger.Recorder;
        Rlgl.DisableBackfaceCulling();
        RL.BeginShaderMode(shader);
        recorder?.Toggle(FrameOp.Cull, false);
        recorder?.ShaderMode(shader, null, ShaderSources.ShadowFragment);
        var white = Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Quads);
        recorder?.BeginQuads(white, twoD: false);
        for (var i = 0; i < shadows.Length; i++)
        {
            ref readonly var b = ref shadows[i];
            // Flushes early if four more vertices would not fit, so a quad is never split between
            // two batches.
            Rlgl.CheckRenderBatchLimit(4);
            var c = CoordinateConversion.ToRaylib(b.Centre) + new Vector3(0, ShadowLift, 0);
            // The vertex colour carries data for the shadow shader, not a tint: red holds the open
            // share of the radius and alpha the strength, held to 0..1 because the light's shadow
            // strength may push it higher.
            var colour = QuadColour.Of(b.Hollow, 0f, 0f, Math.Clamp(b.Strength, 0f, 1f));
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            // HalfSize.Y runs along the world's Z. Texture coordinates go from -1 to 1, so (0, 0)
            // is the middle of the patch whatever its size.
            Corner(recorder, colour, c, -b.HalfSize.X, -b.HalfSize.Y, -1, -1);
            Corner(recorder, colour, c, -b.HalfSize.X, b.HalfSize.Y, -1, 1);
            Corner(recorder, colour, c, b.HalfSize.X, b.HalfSize.Y, 1, 1);
            Corner(recorder, colour, c, b.HalfSize.X, -b.HalfSize.Y, 1, -1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving shader mode flushes the queued quads, so it must come before culling is switched
        // back on.
        RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        recorder?.EndQuads();
        recorder?.ShaderMode(null);
        recorder?.Toggle(FrameOp.Cull, true);
        ref var counts = ref m_ledger.Counts;
        // Counted as one batch even when the limit check flushed on the way.
        counts.QuadBatches++;
        counts.Quads += shadows.Length;

        static void Corner(FrameRecorder? recorder, Color colour, Vector3 c, float dx, float dz, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(c.X + dx, c.Y, c.Z + dz);
            recorder?.Vertex(new Vector3(c.X + dx, c.Y, c.Z + dz), new Vector2(u, v), colour);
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
            // Width over height, so a 64 by 32 sprite gives 2 and a quad twice as wide as it is
            // tall. A sprite without height keeps 1, which avoids dividing by zero.
            if (sprite.Height > 0f) aspect = sprite.Width / sprite.Height;
        }
        else
        {
            texture = Dot();
            uv = new Vector4(0, 0, 1, 1);
        }
        // The quads are spanned by the camera's own right and up axes, so they face the view from
        // any angle.
        var right = CoordinateConversion.ToRaylib(camera.Transform.Right);
        var up = CoordinateConversion.ToRaylib(camera.Transform.Up);
        var recorder = m_ledger.Recorder;
        var blend = ps.additive ? BlendMode.Additive : BlendMode.Alpha;
        // Quads already queued must be drawn before blending and culling change under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(blend);
        recorder?.Op(FrameOp.Flush);
        recorder?.Toggle(FrameOp.Cull, false);
        recorder?.Blend(blend);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        recorder?.BeginQuads(texture, twoD: false);
        var quads = 0;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var (size, colour) = ps.Appearance(in p);
            // Particles too small or too faint to see cost no vertices, which is why quads are
            // counted apart from the particle list.
            if (size <= 0f || colour.A <= 0.003f) continue;
            Rlgl.CheckRenderBatchLimit(4);
            var centre = CoordinateConversion.ToRaylib(ps.WorldPosition(in p));
            var (sin, cos) = MathF.SinCos(p.Rotation * Rotation.Deg2Rad);
            var half = size * 0.5f;
            // Turns the two half axes within the camera plane; the aspect stretches only the
            // width. At 90 degrees r points along up and u along minus right, so the sprite lies
            // on its side.
            var r = (right * cos + up * sin) * (half * aspect);
            var u = (up * cos - right * sin) * half;
            var tint = QuadColour.Of(colour.R, colour.G, colour.B, colour.A);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            // The rectangle holds left, V of the upper edge, right, V of the lower edge, so the
            // lower corners take W and the upper ones Y.
            Vertex(recorder, tint, new Vector2(uv.X, uv.W), centre - r - u);
            Vertex(recorder, tint, new Vector2(uv.Z, uv.W), centre + r - u);
            Vertex(recorder, tint, new Vector2(uv.Z, uv.Y), centre + r + u);
            Vertex(recorder, tint, new Vector2(uv.X, uv.Y), centre - r + u);
            quads++;
        }
        Rlgl.End();
        // Draws the particles while their blend mode is still set; the next lines go back to alpha
        // blending and culling for the items that follow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        recorder?.EndQuads();
        recorder?.Op(FrameOp.Flush);
        recorder?.Blend(BlendMode.Alpha);
        recorder?.Toggle(FrameOp.Cull, true);
        ref var counts = ref m_ledger.Counts;
        counts.QuadBatches++;
        counts.Quads += quads;

        static void Vertex(FrameRecorder? recorder, Color tint, Vector2 uv, Vector3 v)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
            recorder?.Vertex(v, uv, tint);
        }
    }

    /// <summary>A soft round dot for particles without a sprite, made once.</summary>
    private uint Dot()
    {
        if (!m_dotLoaded)
        {
            var image = RL.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
            m_dot = RL.LoadTextureFromImage(image);
            // The pixels are on the device by now, so the copy in main memory can go.
            RL.UnloadImage(image);
            RL.SetTextureFilter(m_dot, TextureFilter.Bilinear);
            m_dotLoaded = RL.IsTextureValid(m_dot);
        }
        // If the upload failed, particles get the plain white default texture and show as squares,
        // and the next call tries again.
        return m_dotLoaded ? m_dot.Id : Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// Drops alpha; where it matters, as for emission, the caller applies it.
    /// </summary>
    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
}
