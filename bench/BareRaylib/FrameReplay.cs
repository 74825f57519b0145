/*
 * Turns a recorded frame file into device resources and a command list that can be drawn again and
 * again. Read decodes the file into Command objects without touching the device; with a window
 * open, the constructor then runs the definition commands, keeps the rest for Issue and derives a
 * rearranged list for IssueAsBefore. Both walk their list through Run, except that rearranged
 * meshes go to DrawAsBefore. Record ids key the dictionaries of programs, meshes and textures. Run
 * carries the current program, bound texture and device state from one command to the next, so
 * commands depend on their order.
 */
using System.Numerics;
using Ringspire.Engine.Raylib.DrawRecording;
using Ringspire.Engine.Raylib.Graphics3D;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.BareRaylib;

/// <summary>
/// A recorded window frame made ready to draw again with raw Raylib-cs calls: its meshes, textures
/// and programs made on the device from the record's own data, and its operations as a list of
/// commands. <see cref="Issue"/> replays them as the game issued them; <see cref="IssueAsBefore"/>
/// draws the same work the way the window drew it before its draws were sorted and instanced (the sky
/// filled first with no depth test, then one library DrawMesh per mesh in plan order, each setting its
/// uniforms through the library).
/// </summary>
internal sealed class FrameReplay : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly Dictionary<uint, Shader> m_programs = new();
    /// <summary>
    /// Per program id, maps the uniform location stored in the record to the one this device gave
    /// the same name. A driver picks locations when it links a program, so a recorded 7 may be 3
    /// here; -1 is stored when the name is not active.
    /// </summary>
    private readonly Dictionary<uint, Dictionary<int, int>> m_locations = new();
    /// <summary>
    /// Holds just the names whose location is zero or more, so a failed lookup means the shader has
    /// no such uniform and Value skips the call.
    /// </summary>
    private readonly Dictionary<uint, Dictionary<string, int>> m_names = new();
    /// <summary>
    /// One material per program, already carrying its shader. Copies of the struct share one native
    /// Maps array, so a texture set for one mesh stays there until the next mesh with that program
    /// replaces it.
    /// </summary>
    private readonly Dictionary<uint, Material> m_materials = new();
    private readonly Dictionary<uint, Mesh> m_meshes = new();
    private readonly Dictionary<uint, Texture2D> m_textures = new();
    /// <summary>
    /// Drawing commands in recorded order, without the definitions. The rearranged list holds many
    /// of the same Command objects, so changing one during a replay would alter both lists.
    /// </summary>
    private readonly List<Command> m_commands = new();
    private readonly List<Command> m_asBefore;
    private readonly HashSet<uint> m_setThisFrame = new();
    /// <summary>
    /// Filled while the rearranged list is planned, from the floats of Begin3D (the last one wins),
    /// and read by DrawAsBefore.
    /// </summary>
    private SceneFrameValues m_scene;
    /// <summary>
    /// Indexed by the order of instanced runs in a frame, not by mesh. Capacity is in bytes, and
    /// (0, 0) marks a slot whose buffer has not been made yet.
    /// </summary>
    private readonly List<(uint Id, int Capacity)> m_instanceBuffers = new();
    private int m_runsThisFrame;
    /// <summary>
    /// A device texture id, not a record id. Zero means BindTexture has not run since the last
    /// EndRun or frame start.
    /// </summary>
    private uint m_boundTexture;
    private FrameDrawCounts m_counts;

    public int SurfaceWidth { get; private set; }
    public int SurfaceHeight { get; private set; }

    /// <summary>
    /// When set, every scissor rectangle shrinks to one pixel: the same calls and vertex work with
    /// almost no pixels to shade, which separates the call cost of a frame from its pixel cost.
    /// </summary>
    public bool OnePixel { get; init; }

    /// <summary>What the last issued frame asked of the device.</summary>
    public FrameDrawCounts Counts => m_counts;

    /// <summary>Reads a record (before the window opens: only the surface size is needed then).</summary>
    public static List<Command>? Read(string path, out int width, out int height)
    {
        using var reader = new FrameRecordReader(File.OpenRead(path));
        width = height = 0;
        // Without a header the result is null and both sizes stay 0, so the caller must test the
        // list before using the sizes.
        if (reader.Header() is not { } size) return null;
        (width, height) = size;
        var commands = new List<Command>();
        // The End operation stops the loop and is not stored. Each Command.Read call must consume
        // exactly its operation's values, or the next Op call would start in the middle of data.
        for (var op = reader.Op(); op != FrameOp.End; op = reader.Op()) commands.Add(Command.Read(op, reader));
        return commands;
    }

    /// <summary>Makes the record's resources on the device (the window must be open).</summary>
    public FrameReplay(List<Command> commands, int width, int height)
    {
        SurfaceWidth = width;
        SurfaceHeight = height;
        // Definitions run at once, in record order, so an initial uniform finds its program only
        // if that program was defined earlier.
        foreach (var c in commands)
        {
            switch (c.Op)
            {
                case FrameOp.DefineProgram: MakeProgram(c); break;
                case FrameOp.DefineMesh: MakeMesh(c); break;
                case FrameOp.DefineTexture: MakeTexture(c); break;
                case FrameOp.InitialUniform: SetInitially(c); break;
                default: m_commands.Add(c); break;
            }
        }
        // Planning needs the complete command list, because it searches ahead for the sky, so it
        // comes after the loop.
        m_asBefore = PlanAsBefore();
    }

    /// <summary>One frame as the game issued it.</summary>
    public void Issue()
    {
        m_counts = default;
        // Restarting at zero makes the nth instanced run of this frame reuse the nth buffer of the
        // frame before.
        m_runsThisFrame = 0;
        m_boundTexture = 0;
        foreach (var c in m_commands) Run(c);
    }

    /// <summary>
    /// One frame of the same work the way the window drew it before: the sky first over the whole area
    /// with no depth test, then every mesh (each instance of an instanced run on its own) in plan order
    /// through the library's DrawMesh, material uniforms and the scene-wide ones (once a program a frame)
    /// set through SetShaderValue; shadows, particles, screen drawables and the UI as recorded.
    /// </summary>
    public void IssueAsBefore()
    {
        m_counts = default;
        m_boundTexture = 0;
        m_setThisFrame.Clear();
        foreach (var c in m_asBefore)
        {
            if (c.Before) DrawAsBefore(in c.Draw);
            else Run(c);
        }
    }

    /// <summary>The command list of <see cref="IssueAsBefore"/>, worked out once: the frame does not change.</summary>
    private List<Command> PlanAsBefore()
    {
        var list = new List<Command>();
        // Opaque meshes wait here until the opaque pass ends. For example, a mesh with plan index
        // 2 followed by a run with indices 0 and 1 leaves as three draws in the order 0, 1, 2.
        var opaque = new List<Command>();
        var section = 0; // 0: outside 3D, 1: opaque pass, 2: after it
        var (areaWidth, areaHeight) = (0, 0);
        foreach (var c in m_commands)
        {
            switch (c.Op)
            {
                case FrameOp.EnterArea:
                    // The area's size is kept for the sky fill that Begin3D may add later.
                    list.Add(c);
                    (areaWidth, areaHeight) = (c.I[2], c.I[3]);
                    break;
                // The fill goes into the list ahead of Begin3D because it is measured in pixels
                // and needs the area's pixel projection, which Begin3D replaces. It starts at 0, 0
                // since that projection counts from the area's own corner.
                case FrameOp.Begin3D:
                    // The sky used to be filled first, under everything, with no depth test.
                    if (SkyOf() is { } sky)
                        list.Add(new Command { Op = FrameOp.Rect, I = [0, 0, areaWidth, areaHeight], Colour0 = sky.Top, Colour1 = sky.Bottom });
                    m_scene = SceneFrameValues.FromFloats(c.F!);
                    list.Add(c);
                    section = 1;
                    break;
                case FrameOp.DrawMesh when section == 1:
                    opaque.Add(new Command { Op = FrameOp.DrawMesh, Before = true, Draw = c.Draw });
                    break;
                case FrameOp.DrawInstanced when section == 1:
                    var d = c.Instanced!;
                    for (var i = 0; i < d.Count; i++)
                    {
                        // The instances lie end to end in one float array, so instance i starts at
                        // i times the floats per instance, and the colour, gloss, emission and
                        // model are all read from this slice.
                        var f = d.Instances.AsSpan(i * InstanceLayout.Floats, InstanceLayout.Floats);
                        const int c0 = InstanceLayout.Colour, e0 = InstanceLayout.Emission;
                        // Each instance becomes an ordinary draw with the run's plain program and
                        // its own plan index, so that sorting can place it between meshes of other
                        // runs.
                        var draw = new MeshDrawRecord(d.Mesh, d.PlainProgram, d.Texture, d.Mirrored, d.Pass, d.PlanIndices[i],
                            new Vector4(f[c0], f[c0 + 1], f[c0 + 2], f[c0 + 3]), f[InstanceLayout.Glossiness], new Vector3(f[e0], f[e0 + 1], f[e0 + 2]),
                            InstanceLayout.ModelOf(f));
                        opaque.Add(new Command { Op = FrameOp.DrawMesh, Before = true, Draw = draw });
                    }
                    break;
                // Turning depth writes off marks the end of the opaque pass. The sorted meshes
                // must enter the list before this command, or they would be drawn without writing
                // depth.
                case FrameOp.DepthMask when section == 1 && !c.On:
                    opaque.Sort((a, b) => a.Draw.PlanIndex.CompareTo(b.Draw.PlanIndex));
                    list.AddRange(opaque);
                    list.Add(c);
                    section = 2;
                    break;
                // Meshes after the opaque pass are not collected or sorted; they keep their
                // recorded place among the commands around them.
                case FrameOp.DrawMesh when section == 2:
                    list.Add(new Command { Op = FrameOp.DrawMesh, Before = true, Draw = c.Draw });
                    break;
                // The sky is already in the list as a rectangle, and its recorded form would paint
                // it a second time.
                case FrameOp.Sky or FrameOp.SceneScissor:
                    break;
                // Inside 3D these set up the recorded raw draws. DrawMesh from the library binds
                // its own program, texture and vertex array, so they are dropped; outside 3D they
                // pass through the default case.
                case FrameOp.UseProgram or FrameOp.Uniform or FrameOp.UniformMatrix or FrameOp.BindTexture or FrameOp.EndRun when section > 0:
                    break;
                case FrameOp.End3D:
                    list.Add(c);
                    section = 0;
                    break;
                default:
                    list.Add(c);
                    break;
            }
        }
        return list;
    }

    /// <summary>
    /// The unload calls need the graphics context, so this must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in m_meshes.Values) RL.UnloadMesh(m);
        foreach (var t in m_textures.Values) RL.UnloadTexture(t);
        foreach (var s in m_programs.Values) Rlgl.UnloadShaderProgram(s.Id);
        foreach (var (id, _) in m_instanceBuffers)
        {
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        }
    }

    /// <summary>
    /// Takes the first sky in the whole record, or null when there is none, in which case no fill
    /// is planned.
    /// </summary>
    private (Color Top, Color Bottom)? SkyOf()
    {
        foreach (var c in m_commands)
        {
            if (c.Op == FrameOp.Sky) return (c.Colour0, c.Colour1);
        }
        return null;
    }

    private void DrawAsBefore(in MeshDrawRecord d)
    {
        var program = d.Program;
        var scene = m_scene;
        var shader = m_programs[program];
        var names = m_names[program];
        // Add returns true just the first time a program is seen in a frame, so a second mesh with
        // the same program skips the eight scene-wide values, which the program keeps between
        // draws.
        if (m_setThisFrame.Add(program))
        {
            Value(shader, names, "u_lightDir", scene.LightDirection, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_lightColor", scene.LightColour, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_ambientSky", scene.AmbientSky, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_ambientGround", scene.AmbientGround, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_cameraPos", scene.CameraPosition, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_fogColor", scene.FogColour, ShaderUniformDataType.Vec3);
            Value(shader, names, "u_fogRange", scene.FogRange, ShaderUniformDataType.Vec2);
            Value(shader, names, "u_time", scene.Time, ShaderUniformDataType.Float);
        }
        Value(shader, names, "u_color", d.Colour, ShaderUniformDataType.Vec4);
        Value(shader, names, "u_gloss", d.Glossiness, ShaderUniformDataType.Float);
        Value(shader, names, "u_emission", d.Emission, ShaderUniformDataType.Vec3);
        var material = m_materials[program];
        unsafe
        {
            // The map is set for each mesh, even when the texture is unknown, since a texture left
            // by an earlier mesh would otherwise show on this one.
            material.Maps[0].Texture = TextureOf(d.Texture);
        }
        // A negative determinant means the model flips the winding of its triangles: a scale of
        // (-1, 1, 1) gives -1. Front faces are then culled instead of back faces, and the setting
        // goes back right after the draw.
        var mirrored = d.Model.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(0);
        var mesh = m_meshes[d.Mesh];
        // Transposing moves the translation from the fourth row, where System.Numerics keeps it,
        // to the fourth column, where raylib's matrix layout expects it.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(d.Model));
        if (mirrored) Rlgl.SetCullFace(1);
        // Each SetShaderValue binds the program, and so does the draw.
        m_counts.ProgramBinds += 4;
        m_counts.MeshDraws++;
        m_counts.Instances++;
        m_counts.MeshTriangles += mesh.TriangleCount;
    }

    private void Value<T>(Shader shader, Dictionary<string, int> names, string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (names.TryGetValue(name, out var location)) RL.SetShaderValue(shader, location, value, type);
    }

    /// <summary>
    /// An id the record did not define falls back to raylib's default 1x1 white texture, which
    /// leaves the shader's colour unchanged when multiplied with it.
    /// </summary>
    private Texture2D TextureOf(uint id) =>
        m_textures.TryGetValue(id, out var t) ? t : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private uint TextureId(uint id) => m_textures.TryGetValue(id, out var t) ? t.Id : Rlgl.GetTextureIdDefault();

    /// <summary>
    /// Gives -1 both for a location the record never listed and for a uniform this device dropped,
    /// so callers need a single test for below zero.
    /// </summary>
    private int Location(uint program, int oursLocation) =>
        m_locations.TryGetValue(program, out var map) && map.TryGetValue(oursLocation, out var l) ? l : -1;

    /// <summary>
    /// Uniform commands carry a location but no program id, so they apply to the program that the
    /// latest UseProgram stored here.
    /// </summary>
    private uint m_program;

    private unsafe void Run(Command c)
    {
        switch (c.Op)
        {
            case FrameOp.Clear:
                // Shapes queued in the batch are drawn with whatever state holds when it is
                // flushed, so they go out before the state changes. The flushes in the cases below
                // serve the same end.
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(c.Colour0);
                break;
            case FrameOp.EnterArea:
            {
                int x = c.I[0], y = c.I[1], w = c.I[2], h = c.I[3], sh = c.I[5];
                // The record counts y from the top and OpenGL from the bottom. With a surface
                // height of 1280, y = 100 and h = 200, the lower edge is at 1280 - 100 - 200 =
                // 980.
                var glY = sh - y - h;
                Rlgl.Viewport(x, glY, w, h);
                PixelProjection(w, h);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, glY, OnePixel ? 1 : w, OnePixel ? 1 : h);
                break;
            }
            case FrameOp.LeaveArea:
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                Rlgl.Viewport(0, 0, c.I[4], c.I[5]);
                PixelProjection(c.I[4], c.I[5]);
                break;
            case FrameOp.Begin3D:
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                // Saves the area's pixel projection, which End3D pops. The two commands must come
                // in pairs, and the pop must happen in projection mode.
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixProjection(c.M0);
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.SetMatrixModelView(c.M1);
                Rlgl.EnableDepthTest();
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                break;
            case FrameOp.End3D:
                Rlgl.DrawRenderBatchActive();
                // Depth writes and culling may have been switched off inside the 3D section, so
                // both are put back on for whatever follows.
                Rlgl.EnableDepthMask();
                Rlgl.EnableBackfaceCulling();
                Rlgl.MatrixMode(MatrixMode.Projection);
                Rlgl.PopMatrix();
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                // With no depth test, 2D shapes cover one another in the order they are drawn.
                Rlgl.DisableDepthTest();
                break;
            case FrameOp.UseProgram:
                m_program = c.Id;
                Rlgl.EnableShader(m_programs[c.Id].Id);
                m_counts.ProgramBinds++;
                break;
            case FrameOp.Uniform:
            {
                var location = Location(m_program, c.I[0]);
                if (location < 0) break;
                var type = (ShaderUniformDataType)c.I[1];
                // The values are sent as one element of the recorded type, so the float array must
                // hold at least as many floats as that type reads.
                fixed (float* data = c.F) Rlgl.SetUniform(location, data, (int)type, 1);
                break;
            }
            case FrameOp.UniformMatrix:
            {
                var location = Location(m_program, c.I[0]);
                if (location >= 0) Rlgl.SetUniformMatrix(location, c.M0);
                break;
            }
            case FrameOp.BindTexture:
                Rlgl.ActiveTextureSlot(0);
                m_boundTexture = TextureId(c.Id);
                Rlgl.EnableTexture(m_boundTexture);
                break;
            case FrameOp.DrawMesh:
            {
                var mesh = m_meshes[c.Draw.Mesh];
                // Uses the mirrored flag from the record, whereas DrawAsBefore works it out from
                // the model matrix.
                if (c.Draw.Mirrored) Rlgl.SetCullFace(0);
                Rlgl.EnableVertexArray(mesh.VaoId);
                // A mesh defined without indices has a null pointer here and is drawn straight
                // from its vertices. With indices, 12 triangles mean 36 elements.
                if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, mesh.VertexCount);
                if (c.Draw.Mirrored) Rlgl.SetCullFace(1);
                m_counts.MeshDraws++;
                m_counts.Instances++;
                m_counts.MeshTriangles += mesh.TriangleCount;
                break;
            }
            case FrameOp.DrawInstanced:
                DrawInstanced(c.Instanced!);
                break;
            case FrameOp.EndRun:
                // The unbind is skipped when no BindTexture came before in this run. The vertex
                // array and program are released either way, so that later batch drawing starts
                // without them.
                if (m_boundTexture != 0)
                {
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.DisableTexture();
                }
                Rlgl.DisableVertexArray();
                Rlgl.DisableShader();
                m_boundTexture = 0;
                break;
            case FrameOp.DepthMask:
                if (c.On) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                break;
            case FrameOp.Cull:
                if (c.On) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                break;
            case FrameOp.Blend:
                Rlgl.SetBlendMode((BlendMode)c.I[0]);
                break;
            case FrameOp.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            case FrameOp.Scissor or FrameOp.SceneScissor:
                Rlgl.DrawRenderBatchActive();
                // Math.Min keeps an empty rectangle empty: in one-pixel mode 300x40 becomes 1x1,
                // but 0x40 becomes 0x1 and still shows nothing. The y value goes to OpenGL
                // unflipped, unlike the area's.
                Rlgl.Scissor(c.I[0], c.I[1], OnePixel ? Math.Min(1, c.I[2]) : c.I[2], OnePixel ? Math.Min(1, c.I[3]) : c.I[3]);
                break;
            case FrameOp.ShaderMode:
                // Id 0 ends the custom shader; any other id must belong to a defined program.
                if (c.Id != 0) RL.BeginShaderMode(m_programs[c.Id]);
                else RL.EndShaderMode();
                break;
            case FrameOp.Quads:
                Quads(c);
                break;
            case FrameOp.Sky:
                Sky(c);
                break;
            case FrameOp.Rect:
            {
                int x = c.I[0], y = c.I[1], w = c.I[2], h = c.I[3];
                // On selects a left-to-right gradient. Otherwise two equal colours make a flat
                // rectangle and two different ones a top-to-bottom gradient, which is how the
                // planned sky fill is drawn.
                if (c.On) RL.DrawRectangleGradientH(x, y, w, h, c.Colour0, c.Colour1);
                else if (c.Colour0.R == c.Colour1.R && c.Colour0.G == c.Colour1.G && c.Colour0.B == c.Colour1.B && c.Colour0.A == c.Colour1.A) RL.DrawRectangle(x, y, w, h, c.Colour0);
                else RL.DrawRectangleGradientV(x, y, w, h, c.Colour0, c.Colour1);
                m_counts.Shapes++;
                break;
            }
            case FrameOp.Disc:
                RL.DrawCircleGradient(c.I[0], c.I[1], c.F![0], c.Colour0, c.Colour1);
                m_counts.Shapes++;
                break;
            case FrameOp.Ring:
            {
                var f = c.F!;
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                Rlgl.Translatef(f[0], f[1], 0f);
                // Squashes the ring vertically into an ellipse about its centre: with f[6] = 0.5,
                // an outer radius of 40 reaches 40 pixels sideways and 20 up and down. The
                // translation comes first so the centre itself is not scaled.
                Rlgl.Scalef(1f, f[6], 1f);
                RL.DrawRing(Vector2.Zero, f[2], f[3], f[4], f[5], c.I[0], c.Colour0);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PopMatrix();
                m_counts.Shapes++;
                break;
            }
        }
    }

    private unsafe void DrawInstanced(InstancedDrawRecord d)
    {
        var mesh = m_meshes[d.Mesh];
        const int stride = InstanceLayout.Floats * sizeof(float);
        // One buffer a run, as the game keeps them.
        var index = m_runsThisFrame++;
        // Slots are added one at a time as the run number reaches the end of the list, so the
        // index below is valid.
        if (index == m_instanceBuffers.Count) m_instanceBuffers.Add((0, 0));
        var (buffer, capacity) = m_instanceBuffers[index];
        if (d.Count * stride > capacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            // Growth at least doubles the size, so slowly rising counts do not reallocate each
            // time: 1000 bytes that must hold 1200 become 2000, while a need of 5000 gives 5000.
            capacity = Math.Max(d.Count * stride, capacity * 2);
            buffer = Rlgl.LoadVertexBuffer(null, capacity, true);
            m_instanceBuffers[index] = (buffer, capacity);
        }
        // Attribute settings belong to the bound vertex array, so the mesh's array must be bound
        // before the loop below runs.
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (float* data = d.Instances) Rlgl.UpdateVertexBuffer(buffer, data, d.Count * stride, 0);
        Rlgl.EnableVertexBuffer(buffer);
        for (var a = 0; a < ShaderSources.InstanceAttributes.Count; a++)
        {
            var location = (uint)(ShaderSources.InstanceAttributes.First + a);
            // Each attribute is four floats, so attribute a starts 16 * a bytes into an instance;
            // the third one (a = 2) starts at byte 32. The divisor of 1 makes it advance once per
            // instance instead of once per vertex.
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, a * 4 * sizeof(float));
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }
        if (d.Mirrored) Rlgl.SetCullFace(0);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, d.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, d.Count);
        if (d.Mirrored) Rlgl.SetCullFace(1);
        // The settings would stay in the mesh's vertex array, which plain draws of the same mesh
        // also use, so they are undone here.
        for (var a = 0; a < ShaderSources.InstanceAttributes.Count; a++)
        {
            var location = (uint)(ShaderSources.InstanceAttributes.First + a);
            Rlgl.SetVertexAttributeDivisor(location, 0);
            Rlgl.DisableVertexAttribute(location);
        }
        Rlgl.DisableVertexBuffer();
        m_counts.MeshDraws++;
        m_counts.Instances += d.Count;
        m_counts.MeshTriangles += mesh.TriangleCount * d.Count;
    }

    private void Quads(Command c)
    {
        var v = c.Vertices!;
        // Five floats make a vertex: x, y, z, then two texture coordinates. An array of 40 floats
        // is 8 vertices, or 2 quads.
        var count = v.Length / Command.FloatsPerVertex;
        Rlgl.SetTexture(TextureId(c.Id));
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < count; i++)
        {
            // The room check runs at the first vertex of each quad, so a full batch is flushed
            // between quads and never inside one.
            if (i % 4 == 0) Rlgl.CheckRenderBatchLimit(4);
            var o = i * Command.FloatsPerVertex;
            var colour = c.VertexColours![i];
            // Colour and texture coordinate must be set before the vertex call, because the vertex
            // takes the values current at that moment.
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Rlgl.TexCoord2f(v[o + 3], v[o + 4]);
            if (c.On) Rlgl.Vertex2f(v[o], v[o + 1]);
            else Rlgl.Vertex3f(v[o], v[o + 1], v[o + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        m_counts.QuadBatches++;
        m_counts.Quads += count / 4;
    }

    private void Sky(Command c)
    {
        Rlgl.DrawRenderBatchActive();
        // With both matrices at identity, the corners below are clip-space positions, and -1 to 1
        // covers the whole viewport.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Colour1.R, c.Colour1.G, c.Colour1.B, c.Colour1.A);
        // A z of 1 is the far plane, so with the depth test on the sky fills just the pixels where
        // nothing nearer was drawn. The corners run anticlockwise, which keeps the quad from being
        // culled as a back face.
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(c.Colour0.R, c.Colour0.G, c.Colour0.B, c.Colour0.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        // The camera's matrices, recorded with the sky, are put back after the flush; restoring
        // them earlier would draw the queued quad through the camera.
        Rlgl.SetMatrixProjection(c.M0);
        Rlgl.SetMatrixModelView(c.M1);
        m_counts.QuadBatches++;
        m_counts.Quads++;
    }

    private static void PixelProjection(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Passing height as the bottom and 0 as the top puts the origin at the upper left with y
        // growing downwards, one unit to a pixel.
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void MakeProgram(Command c)
    {
        // For an empty vertex source null is passed, which makes raylib use its default vertex
        // shader.
        var shader = RL.LoadShaderFromMemory(c.Text0.Length == 0 ? null : c.Text0, c.Text1);
        m_programs[c.Id] = shader;
        var map = new Dictionary<int, int>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (name, location) in c.Uniforms!)
        {
            var bare = RL.GetShaderLocation(shader, name);
            // The -1 of an inactive uniform is stored as well; Location returns it and the caller
            // skips the value.
            map[location] = bare;
            if (bare >= 0) names[name] = bare;
        }
        m_locations[c.Id] = map;
        m_names[c.Id] = names;
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        m_materials[c.Id] = material;
    }

    private unsafe void SetInitially(Command c)
    {
        var location = Location(c.Id, c.I[0]);
        if (location < 0) return;
        // A uniform call acts on the program in use, so the program is enabled first. The program
        // keeps the value, which is why once before the first frame is enough.
        Rlgl.EnableShader(m_programs[c.Id].Id);
        fixed (float* data = c.F) Rlgl.SetUniform(location, data, c.I[1], 1);
        Rlgl.DisableShader();
    }

    private unsafe void MakeMesh(Command c)
    {
        // The counts must be set before the Alloc calls, which size their arrays from them.
        var mesh = new Mesh { VertexCount = c.I[0], TriangleCount = c.I[1] };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        // Copy writes through a raw pointer with no length check, so the record's arrays must
        // match the counts: 24 vertices need 72 position floats, 72 normal floats and 48 texture
        // coordinates.
        Copy(c.Positions!, (float*)mesh.Vertices);
        if (c.Normals!.Length > 0) Copy(c.Normals, (float*)mesh.Normals);
        if (c.TexCoords!.Length > 0) Copy(c.TexCoords, (float*)mesh.TexCoords);
        if (c.Indices!.Length > 0)
        {
            mesh.AllocIndices();
            for (var i = 0; i < c.Indices.Length; i++) mesh.Indices[i] = c.Indices[i];
        }
        // Uploading writes the vertex array id into the struct, so the mesh is stored afterwards;
        // a copy taken earlier would lack the id.
        RL.UploadMesh(ref mesh, false);
        m_meshes[c.Id] = mesh;

        static void Copy(float[] from, float* to)
        {
            for (var i = 0; i < from.Length; i++) to[i] = from[i];
        }
    }

    private unsafe void MakeTexture(Command c)
    {
        fixed (byte* pixels = c.Pixels)
        {
            // The image only borrows the pinned managed array, so it must not be unloaded through
            // raylib. The pixels must hold width * height * 4 bytes.
            var image = new Image { Data = pixels, Width = c.I[0], Height = c.I[1], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            // Mipmaps come before the filter because raylib looks at the texture's mipmap count
            // when it chooses the filter mode.
            if (c.On) RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, (TextureFilter)c.I[2]);
            RL.SetTextureWrap(texture, (TextureWrap)c.I[3]);
            m_textures[c.Id] = texture;
        }
    }
}

/// <summary>One decoded operation of a frame record, with the values it carries.</summary>
internal sealed class Command
{
    public const int FloatsPerVertex = 5;

    public FrameOp Op;

    /// <summary>A mesh draw to issue the way the window drew before (library DrawMesh).</summary>
    public bool Before;
    public uint Id;
    /// <summary>
    /// The meaning of each entry depends on the operation. For an area, 0 to 3 are x, y, width and
    /// height, and 4 and 5 are the surface size; for a uniform, 0 is the recorded location and 1
    /// the type.
    /// </summary>
    public int[] I = [];
    public float[]? F;
    public bool On;
    /// <summary>
    /// Projection and model-view for Begin3D and Sky; a matrix uniform uses M0 alone.
    /// </summary>
    public Matrix4x4 M0, M1;
    public Color Colour0, Colour1;
    public string Text0 = "", Text1 = "";
    public (string Name, int Location)[]? Uniforms;
    public float[]? Positions, Normals, TexCoords, Vertices;
    public ushort[]? Indices;
    public byte[]? Pixels;
    public Color[]? VertexColours;
    public MeshDrawRecord Draw;
    public InstancedDrawRecord? Instanced;

    /// <summary>
    /// The order of the reads is the file format. C# evaluates list and tuple elements from left to
    /// right, so the first value read lands in the first slot; reordering a line here would misread
    /// existing records.
    /// </summary>
    public static Command Read(FrameOp op, FrameRecordReader r)
    {
        var c = new Command { Op = op };
        switch (op)
        {
            case FrameOp.Clear:
                c.Colour0 = Colour(r);
                break;
            case FrameOp.EnterArea or FrameOp.LeaveArea:
                c.I = [r.Int(), r.Int(), r.Int(), r.Int(), r.Int(), r.Int()];
                break;
            case FrameOp.Begin3D:
                c.M0 = r.Matrix();
                c.M1 = r.Matrix();
                c.F = r.Floats();
                break;
            case FrameOp.DefineProgram:
            {
                c.Id = r.UInt();
                c.Text0 = r.Text();
                c.Text1 = r.Text();
                var n = r.Int();
                c.Uniforms = new (string, int)[n];
                for (var i = 0; i < n; i++) c.Uniforms[i] = (r.Text(), r.Int());
                break;
            }
            case FrameOp.DefineMesh:
                c.Id = r.UInt();
                c.I = [r.Int(), r.Int()];
                c.Positions = r.Floats();
                c.Normals = r.Floats();
                c.TexCoords = r.Floats();
                c.Indices = r.UShorts();
                break;
            case FrameOp.DefineTexture:
                c.Id = r.UInt();
                c.I = [r.Int(), r.Int(), r.Int(), r.Int()];
                c.On = r.Bool();
                c.Pixels = r.Bytes();
                break;
            case FrameOp.UseProgram or FrameOp.BindTexture or FrameOp.ShaderMode:
                c.Id = r.UInt();
                break;
            case FrameOp.Uniform:
                c.I = [r.Int(), r.Int()];
                c.F = r.Floats();
                break;
            case FrameOp.InitialUniform:
                c.Id = r.UInt();
                c.I = [r.Int(), r.Int()];
                c.F = r.Floats();
                break;
            case FrameOp.UniformMatrix:
                c.I = [r.Int()];
                c.M0 = r.Matrix();
                break;
            case FrameOp.DrawMesh:
                c.Draw = r.MeshDraw();
                break;
            case FrameOp.DrawInstanced:
                c.Instanced = r.Instanced();
                break;
            case FrameOp.DepthMask or FrameOp.Cull:
                c.On = r.Bool();
                break;
            case FrameOp.Blend:
                c.I = [r.Int()];
                break;
            case FrameOp.Scissor or FrameOp.SceneScissor:
                c.I = [r.Int(), r.Int(), r.Int(), r.Int()];
                break;
            case FrameOp.Quads:
            {
                c.Id = r.UInt();
                c.On = r.Bool();
                var n = r.Int();
                c.Vertices = new float[n * FloatsPerVertex];
                c.VertexColours = new Color[n];
                for (var i = 0; i < n; i++)
                {
                    // Vertices are interleaved in the file, five floats and then a colour, but are
                    // split here into two arrays that share the vertex index.
                    for (var k = 0; k < FloatsPerVertex; k++) c.Vertices[i * FloatsPerVertex + k] = r.Float();
                    c.VertexColours[i] = Colour(r);
                }
                break;
            }
            case FrameOp.Sky:
                c.Colour0 = Colour(r);
                c.Colour1 = Colour(r);
                c.M0 = r.Matrix();
                c.M1 = r.Matrix();
                break;
            case FrameOp.Rect:
                c.I = [r.Int(), r.Int(), r.Int(), r.Int()];
                c.Colour0 = Colour(r);
                c.Colour1 = Colour(r);
                c.On = r.Bool();
                break;
            case FrameOp.Disc:
                c.I = [r.Int(), r.Int()];
                c.F = [r.Float()];
                c.Colour0 = Colour(r);
                c.Colour1 = Colour(r);
                break;
            case FrameOp.Ring:
                c.F = [r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float(), r.Float()];
                c.I = [r.Int()];
                c.Colour0 = Colour(r);
                break;
            case FrameOp.Flush or FrameOp.EndRun or FrameOp.End3D:
                break;
            default:
                // An unknown operation has an unknown length, so it cannot be skipped without
                // losing the position of the next one.
                throw new InvalidDataException($"unknown frame operation {(int)op}");
        }
        return c;
    }

    private static Color Colour(FrameRecordReader r)
    {
        var (red, green, blue, alpha) = r.Colour();
        return new Color(red, green, blue, alpha);
    }
}
