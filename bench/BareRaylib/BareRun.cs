/*
 * Loads a scene without a window, turns its plan into a flat list of draws, and times plain raylib
 * calls replaying that list. Run goes in a fixed order: step the runtime, build the plan, open the
 * window, then compile programs and upload meshes, which need the window's graphics context. Add
 * fills the list, using ProgramFor and Upload so that a shader name or sub-mesh met twice is
 * loaded once. The frame loop works from the prepared lists without stepping the runtime again,
 * and everything uploaded is released before the window closes.
 */
using System.Diagnostics;
using System.Numerics;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Raylib.Graphics3D;
using Ringspire.Engine.Resources;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.BareRaylib;

/// <summary>
/// The same scene drawn with plain raylib calls: the scene is read once (headless) into a flat list
/// of meshes, matrices and colours, then every frame draws the sky, the meshes with the shipped
/// programs, the same number of shadow and particle quads, and nothing else. The floor our
/// renderer is measured against.
/// </summary>
internal static class BareRun
{
    /// <summary>
    /// Program is an index shared by the programs and materials lists and the uniform location
    /// arrays. Model is already converted and transposed for raylib, so the frame loop passes it on
    /// unchanged.
    /// </summary>
    private sealed record Draw(Raylib_cs.Mesh Mesh, int Program, Vector4 Colour, float Gloss, Matrix4x4 Model);

    public static FrameStats Run(BenchOptions o)
    {
        // Read the scene and let it run a moment (particles spread) without a window.
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = o.Content ?? ResourceStore.LocateContentFolder() });
        runtime.Scenes.LoadScene(o.Scene);
        // At least two frames run even when the warm-up is 0 or 1; the default 60 gives one second
        // of game time.
        for (var i = 0; i < Math.Max(2, o.Warmup); i++) runtime.RunFrame(1.0 / 60.0);
        var plan = new ScenePlan();
        if (!plan.Build(runtime.Scene3D, o.Width, o.Height))
        {
            Console.Error.WriteLine("BareRaylib: the scene has no camera");
            return default;
        }
        var camera = plan.Camera!;
        var light = plan.Light;
        var particleQuads = 0;
        // Items without particles add 0 here; they are drawn as meshes instead.
        foreach (var item in plan.Transparent) particleQuads += item.Particles?.ParticleCount ?? 0;

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(o.Width, o.Height, "BareRaylib");
        // A rate of 0, the default option, leaves raylib's frame limiter off.
        RL.SetTargetFPS(o.Fps);

        var programs = new List<Raylib_cs.Shader>();
        var materials = new List<Raylib_cs.Material>();
        var names = new Dictionary<string, int>();
        // Gives each shader name one index: the first name gets 0, the next new one 1. Shader and
        // material are added together so that the index fits both lists. A name with no fragment
        // source of its own gets the standard one.
        int ProgramFor(string name)
        {
            if (names.TryGetValue(name, out var i)) return i;
            var shader = RL.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.FragmentFor(name) ?? ShaderSources.StandardFragment);
            var material = RL.LoadMaterialDefault();
            material.Shader = shader;
            programs.Add(shader);
            materials.Add(material);
            return names[name] = programs.Count - 1;
        }
        var draws = new List<Draw>();
        // The key includes the sub-mesh number, so a mesh with two sub-meshes is uploaded as two
        // raylib meshes.
        var uploaded = new Dictionary<(Ringspire.Engine.Graphics3D.Mesh, int), Raylib_cs.Mesh>();
        void Add(in DrawItem item)
        {
            if (!uploaded.TryGetValue((item.Mesh!, item.SubMesh), out var mesh))
            {
                mesh = Upload(item.Mesh!, item.SubMesh);
                uploaded[(item.Mesh!, item.SubMesh)] = mesh;
            }
            var m = item.Material!;
            var c = m.Color;
            // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
            // hence the transpose.
            draws.Add(new Draw(mesh, ProgramFor(m.Shader.Name), new Vector4(c.R, c.G, c.B, c.A), m.GetFloat("_Glossiness", 0.35f),
                Matrix4x4.Transpose(CoordinateConversion.ToRaylib(item.World))));
        }
        foreach (var item in plan.Opaque) Add(item);
        // Transparent meshes are added after the opaque ones, so they blend over what is already
        // drawn. Particle items are skipped because their quads were counted above.
        foreach (var item in plan.Transparent)
        {
            if (item.Particles is null) Add(item);
        }
        var shadowQuads = plan.ShadowCount;
        // A null vertex source selects raylib's default vertex shader. This program stays out of
        // the list, so the uniform loop below skips it and it is unloaded separately.
        var shadow = RL.LoadShaderFromMemory(null, ShaderSources.ShadowFragment);

        // Scene-wide uniforms once: nothing moves.
        var lightDir = CoordinateConversion.ToRaylib(light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
        var lightColour = light is null ? Vector3.One : new Vector3(light.colour.R, light.colour.G, light.colour.B) * light.intensity;
        // Uniform values belong to a program and persist between draws, so one write to each is
        // enough. This must follow the Add calls, which fill the list.
        foreach (var s in programs)
        {
            Set(s, ShaderSources.Uniforms.LightDirection, lightDir);
            Set(s, ShaderSources.Uniforms.LightColour, lightColour);
            Set(s, ShaderSources.Uniforms.AmbientSky, light is null ? new Vector3(0.55f, 0.62f, 0.78f) : new Vector3(light.ambientSky.R, light.ambientSky.G, light.ambientSky.B));
            Set(s, ShaderSources.Uniforms.AmbientGround, light is null ? new Vector3(0.35f, 0.3f, 0.32f) : new Vector3(light.ambientGround.R, light.ambientGround.G, light.ambientGround.B));
            Set(s, ShaderSources.Uniforms.CameraPosition, CoordinateConversion.ToRaylib(camera.Transform.Position));
            Set(s, ShaderSources.Uniforms.FogColour, new Vector3(camera.fogColour.R, camera.fogColour.G, camera.fogColour.B));
            RL.SetShaderValue(s, RL.GetShaderLocation(s, ShaderSources.Uniforms.FogRange), new Vector2(camera.fogStart, camera.fogEnd), ShaderUniformDataType.Vec2);
        }
        // Locations are looked up once, in the order of the programs list, to keep name lookups
        // out of the timed loop.
        var colourLocs = programs.Select(s => RL.GetShaderLocation(s, ShaderSources.Uniforms.Color)).ToArray();
        var glossLocs = programs.Select(s => RL.GetShaderLocation(s, ShaderSources.Uniforms.Glossiness)).ToArray();
        var timeLocs = programs.Select(s => RL.GetShaderLocation(s, ShaderSources.Uniforms.Time)).ToArray();
        // Both matrices are fixed here, so resizing the window changes the sky rectangle but not
        // the projection.
        var projection = Matrix4x4.Transpose(plan.Projection);
        var view = Matrix4x4.Transpose(plan.View);
        // The byte cast truncates: a channel of 0.5 becomes 127.
        var top = new Color((byte)(camera.skyTop.R * 255), (byte)(camera.skyTop.G * 255), (byte)(camera.skyTop.B * 255), (byte)255);
        var bottom = new Color((byte)(camera.skyBottom.R * 255), (byte)(camera.skyBottom.G * 255), (byte)(camera.skyBottom.B * 255), (byte)255);

        var watch = new Stopwatch();
        var measured = 0;
        // Closing the window ends the run early, so the mean is taken over the frames counted, not
        // the number asked for.
        for (var frame = 0; frame < o.Warmup + o.Frames && !RL.WindowShouldClose(); frame++)
        {
            // The clock starts at the top of the first measured frame; with a warm-up of 60,
            // frames 0 to 59 are left out.
            if (frame == o.Warmup) watch.Start();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), top, bottom);
            // Batched vertices use the matrices in force when the batch is drawn, so the sky must
            // go out before the 3D matrices replace the 2D ones.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Saves the 2D projection, which the matching pop restores at the end of the frame.
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            var t = (float)RL.GetTime();
            for (var i = 0; i < draws.Count; i++)
            {
                var d = draws[i];
                var s = programs[d.Program];
                // Several draws can share a program, so colour and gloss are written again before
                // each mesh.
                RL.SetShaderValue(s, colourLocs[d.Program], d.Colour, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(s, glossLocs[d.Program], d.Gloss, ShaderUniformDataType.Float);
                RL.SetShaderValue(s, timeLocs[d.Program], t, ShaderUniformDataType.Float);
                // A translucent mesh (alpha 0.5, say) is tested against depth but does not write
                // it, so it cannot hide later draws. The mask is switched back on after each mesh.
                if (d.Colour.W < 1f) Rlgl.DisableDepthMask();
                RL.DrawMesh(d.Mesh, materials[d.Program], d.Model);
                Rlgl.EnableDepthMask();
            }
            // As many shadow and particle quads as the scene has, in one batch each.
            Rlgl.DisableDepthMask();
            // With culling off, the flat quads are visible from below as well as from above.
            Rlgl.DisableBackfaceCulling();
            RL.BeginShaderMode(shadow);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < shadowQuads; i++) Quad(new Vector3(i * 0.01f, 0.004f, 0), 1f, new Vector4(0, 0, 0, 0.3f));
            Rlgl.End();
            // Leaving the shader mode changes the program, which draws the pending shadow quads;
            // the particles then use the default shader.
            RL.EndShaderMode();
            Rlgl.Begin(DrawMode.Quads);
            // Lays the quads out 13 to a row: quad 14 is in column 1, row 1, at x -1.7 and y 2.3.
            for (var i = 0; i < particleQuads; i++) Quad(new Vector3((i % 13) * 0.3f - 2f, 2f + (i / 13) * 0.3f, 0), 0.25f, new Vector4(1, 0.8f, 0.4f, 0.9f));
            Rlgl.End();
            // Draws the particles while the 3D matrices and depth state still apply; after the pop
            // below they would be placed by the 2D projection.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            RL.EndDrawing();
            if (frame >= o.Warmup) measured++;
        }
        watch.Stop();
        // Unloading needs the graphics context, so it comes before CloseWindow.
        foreach (var mesh in uploaded.Values) RL.UnloadMesh(mesh);
        foreach (var s in programs) RL.UnloadShader(s);
        RL.UnloadShader(shadow);
        RL.CloseWindow();
        runtime.Shutdown();
        // If the window closed during warm-up nothing was measured, and the mean is reported as 0
        // instead of dividing by zero.
        return new FrameStats(measured, measured > 0 ? watch.Elapsed.TotalMilliseconds / measured : 0, 0, draws.Count, shadowQuads + particleQuads);
    }

    /// <summary>
    /// Finds the location by name on each call, which is acceptable only because it runs before
    /// timing starts. Raylib ignores a uniform the program does not have.
    /// </summary>
    private static void Set(Raylib_cs.Shader s, string name, Vector3 value) =>
        RL.SetShaderValue(s, RL.GetShaderLocation(s, name), value, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Must be called between Begin(Quads) and End. The size is half an edge: centre 0 with size 1
    /// spans -1 to 1. Texture coordinates also run from -1 to 1, putting 0,0 at the centre.
    /// </summary>
    private static void Quad(Vector3 c, float size, Vector4 colour)
    {
        // Makes room for all four vertices first, so a full batch is drawn between quads and not
        // in the middle of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4f(colour.X, colour.Y, colour.Z, colour.W);
        Rlgl.TexCoord2f(-1, -1); Rlgl.Vertex3f(c.X - size, c.Y, c.Z - size);
        Rlgl.TexCoord2f(-1, 1); Rlgl.Vertex3f(c.X - size, c.Y, c.Z + size);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + size, c.Y + size * 0.01f, c.Z + size);
        Rlgl.TexCoord2f(1, -1); Rlgl.Vertex3f(c.X + size, c.Y, c.Z - size);
    }

    /// <summary>One sub-mesh as a raylib mesh (all vertices, mirrored Z, reversed triangles), the simplest correct upload.</summary>
    private static unsafe Raylib_cs.Mesh Upload(Ringspire.Engine.Graphics3D.Mesh mesh, int subMesh)
    {
        var tris = mesh.GetTriangles(subMesh);
        // Each triangle corner gets its own vertex and no index buffer is used: 6 indices give 6
        // vertices and 2 triangles.
        var rl = new Raylib_cs.Mesh { VertexCount = tris.Length, TriangleCount = tris.Length / 3 };
        // The allocations take their size from VertexCount, so the counts must be set first.
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        // Mirroring Z flips the winding, and swapping the last two corners restores it: i = 3, 4,
        // 5 read entries 3, 5, 4.
        for (var i = 0; i < tris.Length; i++)
        {
            // Reverse each triangle: 0, 2, 1.
            var src = tris[i - i % 3 + (i % 3 == 0 ? 0 : 3 - i % 3)];
            var p = mesh.Vertices[src];
            var n = mesh.Normals[src];
            // Vertices beyond the end of the UV array get 0,0; normals have no such fallback and
            // must cover each index used.
            var t = mesh.UV.Length > src ? mesh.UV[src] : Vector2.Zero;
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = -p.Z;
            rl.Normals[i * 3] = n.X; rl.Normals[i * 3 + 1] = n.Y; rl.Normals[i * 3 + 2] = -n.Z;
            rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
        }
        // Stores the buffer ids in the struct through the reference, so the copy returned must be
        // taken afterwards. False asks for static buffers.
        RL.UploadMesh(ref rl, false);
        return rl;
    }
}
