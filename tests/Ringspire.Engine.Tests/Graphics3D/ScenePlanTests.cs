/*
 * Checks the path from scene objects to what the window draws: the matrices of SceneMatrices, the
 * mirror between engine and window coordinates, and the sorted draw lists and blob shadows of
 * ScenePlan. The matrix tests push points through view and projection with Clip or Ndc and compare
 * them with the engine's own transforms and camera. The plan tests place renderers, a camera and
 * sometimes a light in a TestRuntime, call Build, and read the plan's lists afterwards.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Raylib.Graphics3D;

namespace Ringspire.Engine.Tests.Scene3D;

public sealed class ScenePlanTests
{
    /// <summary>
    /// A portrait window, in pixels. The projection and WorldToScreen must get the same pair, or
    /// their results could not be compared.
    /// </summary>
    private const int Width = 720;
    private const int Height = 1280;

    [Fact]
    public void World_matrix_composes_the_parent_chain()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        // The parent's scale is even, so multiplying scales part by part and multiplying whole
        // matrices agree; an uneven one over a rotated child would bring in shear.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalRotation = Rotation.Euler(30, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 1);

        var world = SceneMatrices.World(child.Transform);
        // The origin tests the translation, the unit vector a single axis, and the mixed point
        // rotation and the uneven child scale together.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -1f, 2f) })
        {
            var expected = child.Transform.TransformPoint(local);
            var actual = Vector3.Transform(local, world);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} instead of {expected}");
        }
        // A yaw of 90° turns the parent's +Z onto +X: the child sits 2 units along +X from it.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), world.Translation) < 1e-4f);
    }

    [Fact]
    public void Point_ahead_of_the_camera_along_engine_z_is_in_front_after_the_mirror()
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var view = SceneMatrices.View(camera);
        var projection = SceneMatrices.Projection(camera, Width, Height);

        var ahead = Clip(new Vector3(0, 0, 5), view, projection);
        // A positive W means in front of the camera. It is checked before the divisions, since a
        // negative W would flip the signs of the results.
        Assert.True(ahead.W > 0f);
        Assert.InRange(ahead.Z / ahead.W, -1f, 1f);
        Assert.InRange(ahead.X / ahead.W, -1e-5f, 1e-5f);

        Assert.True(Clip(new Vector3(0, 0, -5), view, projection).W < 0f, "a point behind the camera must be behind it");
        // The mirror between the two coordinate systems could swap left and right unnoticed on the
        // centre line, so points off to the side and above are needed as well.
        var right = Clip(new Vector3(1, 0, 5), view, projection);
        Assert.True(right.X / right.W > 0f, "engine +X must show on the right");
        var up = Clip(new Vector3(0, 1, 5), view, projection);
        Assert.True(up.Y / up.W > 0f, "engine +Y must show above the middle");
    }

    [Theory]
    [InlineData(0f, 3f, -8f, 20f, 0f)]
    [InlineData(2f, 6f, -10f, 30f, -15f)]
    [InlineData(-4f, 1f, 3f, 5f, 160f)]
    public void Window_projection_lands_where_the_engine_camera_says(float x, float y, float z, float pitch, float yaw)
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        var view = SceneMatrices.View(camera);
        var projection = SceneMatrices.Projection(camera, Width, Height);
        foreach (var point in new[] { new Vector3(0, 0.5f, 0), new Vector3(1.5f, 2f, -0.5f), new Vector3(-1f, 0f, 2f) })
        {
            var (screen, depth) = camera.WorldToScreen(point, Width, Height);
            // Dividing by W for a point behind the camera gives a mirrored position with no
            // meaning, so such points are skipped.
            if (depth <= 0f) continue;
            var clip = Clip(point, view, projection);
            // Maps -1 to 1 onto pixels. Y is flipped because pixel rows count downward: (0, 0)
            // lands on (360, 640) and (1, 1) on (720, 0).
            var pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * Width, (1f - clip.Y / clip.W) * 0.5f * Height);
            Assert.True(Vector2.Distance(screen, pixel) < 0.05f, $"{point}: window {pixel}, camera {screen}");
        }
    }

    [Fact]
    public void Mirrored_upload_keeps_model_points_and_turns_fronts_counter_clockwise()
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(new Vector3(0, 1, -6), new Vector3(8, 0, 0));
        var view = SceneMatrices.View(camera);
        var projection = SceneMatrices.Projection(camera, Width, Height);
        var obj = new SceneObject("block");
        obj.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 0.2f);
        obj.Transform.LocalRotation = Rotation.Euler(10, 25, 5);
        // ToWindow turns the engine's world matrix into one for vertices that are already
        // mirrored.
        var model = SceneMatrices.ToWindow(SceneMatrices.World(obj.Transform));
        var mesh = ProceduralMeshes.BevelBox(Vector3.One, 0.1f);
        var tris = mesh.GetTriangles(0);
        var facingCamera = 0;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var b = mesh.Vertices[tris[i + 1]];
            var c = mesh.Vertices[tris[i + 2]];
            var worldA = Vector3.Transform(a, SceneMatrices.World(obj.Transform));
            // Mirroring after the world transform must equal transforming the mirrored vertex with
            // the window matrix. If the two differ, uploaded meshes land in the wrong place.
            Assert.True(Vector3.Distance(CoordinateConversion.ToRaylib(worldA), Vector3.Transform(CoordinateConversion.ToRaylib(a), model)) < 1e-4f);
            // Front faces toward the camera in the engine…
            var normal = Vector3.TransformNormal(Vector3.Cross(b - a, c - a), SceneMatrices.World(obj.Transform));
            // The block is rotated and moved but not scaled, so the transformed cross product is
            // still at right angles to the triangle. A positive dot product with this direction
            // means that the camera sees its front.
            var toCamera = camera.Transform.Position - worldA;
            // Triangles facing away or seen edge-on are left out, because their order on screen is
            // reversed or lost in rounding.
            if (Vector3.Dot(normal, toCamera) <= 1e-4f) continue;
            facingCamera++;
            // …are counter-clockwise on screen once uploaded mirrored with the order reversed (a, c, b).
            var pa = Ndc(CoordinateConversion.ToRaylib(a), model, view, projection);
            var pc = Ndc(CoordinateConversion.ToRaylib(c), model, view, projection);
            var pb = Ndc(CoordinateConversion.ToRaylib(b), model, view, projection);
            // Twice the signed area of a, c, b with Y up. For (0, 0), (1, 0), (0, 1) it is 1, so a
            // positive value means counter-clockwise.
            var area = (pc.X - pa.X) * (pb.Y - pa.Y) - (pc.Y - pa.Y) * (pb.X - pa.X);
            Assert.True(area > 0f, $"triangle {i / 3} turns clockwise in the window");
        }
        // Without this the test would also pass if the loop had skipped every triangle.
        Assert.True(facingCamera > 10);
    }

    [Fact]
    public void Perspective_maps_near_and_far_to_the_depth_range()
    {
        var p = SceneMatrices.Perspective(60f, 0.5f, 0.5f, 100f);
        // The view looks down -Z, so the near plane at 0.5 is at z = -0.5 and must map to -1, and
        // the far plane at 100 to +1.
        var near = Vector4.Transform(new Vector4(0, 0, -0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, -100f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Blended_draws_go_back_to_front_after_the_opaque_ones_front_to_back()
    {
        using var t = new TestRuntime();
        MakeCamera(Vector3.Zero, Vector3.Zero);
        var shaders = t.Runtime.Scene3D.Shaders;
        var box = ProceduralMeshes.Box(Vector3.One);
        // The renderers are created out of depth order, so the expected lists cannot come from
        // creation order.
        MakeRenderer("near glass", new Vector3(0, 0, 3), box, shaders.Find("Standard/Alpha")!, 0.5f);
        MakeRenderer("far glass", new Vector3(0.5f, 0, 9), box, shaders.Find("Standard/Alpha")!, 0.5f);
        MakeRenderer("mid water", new Vector3(-1, 0, 6), box, shaders.Find("Water")!, 0.8f);
        // With an alpha of 0 there is nothing to see, and the object must appear in neither list.
        MakeRenderer("gone", new Vector3(0, 0, 12), box, shaders.Find("Unlit/Alpha")!, 0f);
        MakeRenderer("far stone", new Vector3(0, 0, 20), box, shaders.Standard, 1f);
        MakeRenderer("near stone", new Vector3(0, 1, 4), box, shaders.Standard, 1f);
        var sparks = new SceneObject("sparks");
        sparks.Transform.LocalPosition = new Vector3(0, 0, 7.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        // No frame runs in this test, so the system must hold particles as soon as it is added for
        // the plan to have something to place.
        Assert.True(ps.ParticleCount > 0);

        var plan = new ScenePlan();
        Assert.True(plan.Build(t.Runtime.Scene3D, Width, Height));
        Assert.Equal(["near stone", "far stone"], Names(plan.Opaque));
        // Particles are sorted in with the blended meshes by depth: 9, 7.5, 6, 3. Blending needs
        // the farther surface drawn first.
        Assert.Equal(["far glass", "sparks", "mid water", "near glass"], Names(plan.Transparent));
        for (var i = 1; i < plan.TransparentCount; i++) Assert.True(plan.Transparent[i - 1].Depth >= plan.Transparent[i].Depth);
    }

    [Fact]
    public void Sort_keeps_equal_depths_in_their_order()
    {
        // SubMesh serves here as a tag for the starting position. Far first puts the two fives
        // ahead, 1 before 3, then the twos, 0 before 2; an unstable sort could swap equal items.
        var items = new DrawItem[] { new() { Depth = 2, SubMesh = 0 }, new() { Depth = 5, SubMesh = 1 }, new() { Depth = 2, SubMesh = 2 }, new() { Depth = 5, SubMesh = 3 } };
        ScenePlan.SortByDepth(items, farFirst: true);
        Assert.Equal([1, 3, 0, 2], items.Select(i => i.SubMesh));
    }

    [Fact]
    public void No_camera_plans_nothing()
    {
        using var t = new TestRuntime();
        MakeRenderer("stone", new Vector3(0, 0, 4), ProceduralMeshes.Box(Vector3.One), t.Runtime.Scene3D.Shaders.Standard, 1f);
        var plan = new ScenePlan();
        // Without a camera Build returns false and leaves the opaque list empty, even though a
        // visible renderer exists.
        Assert.False(plan.Build(t.Runtime.Scene3D, Width, Height));
        Assert.Equal(0, plan.OpaqueCount);
    }

    [Fact]
    public void Shadows_fall_under_raised_casters_fade_with_height_and_leave_rings_open()
    {
        using var t = new TestRuntime();
        MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var lightObject = new SceneObject("light");
        lightObject.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        var light = lightObject.AddComponent<DirectionalLight>();
        light.shadowStrength = 0.5f;
        var shaders = t.Runtime.Scene3D.Shaders;
        var box = ProceduralMeshes.Box(Vector3.One);
        // The three unit boxes differ in one respect each: "low" has its underside at 0, "high" at
        // 1, and "fading" rests like "low" but is half transparent.
        MakeRenderer("low", new Vector3(2, 0.5f, 0), box, shaders.Standard, 1f);
        MakeRenderer("high", new Vector3(-2, 1.5f, 0), box, shaders.Standard, 1f);
        MakeRenderer("fading", new Vector3(0, 0.5f, 3), box, shaders.Find("Standard/Alpha")!, 0.5f);
        // This cylinder's top is exactly at 0, so nothing of it rises above that height to cast a
        // shadow.
        MakeRenderer("ground", new Vector3(0, -0.5f, 0), ProceduralMeshes.Cylinder(3, 1, 24), shaders.Standard, 1f);
        MakeRenderer("sea", new Vector3(0, 0.1f, 0), ProceduralMeshes.Box(new Vector3(20, 0.1f, 20)), shaders.Find("Water")!, 0.8f);
        MakeRenderer("ring", new Vector3(0, 0.5f, 0), ProceduralMeshes.RingArcs(1.5f, 1.8f, 0.4f, [new Vector2(20, 150), new Vector2(200, 140)], 64), shaders.Standard, 1f);
        MakeRenderer("no shadow", new Vector3(0, 0.5f, -3), box, shaders.Standard, 1f).castShadows = false;

        var plan = new ScenePlan();
        plan.Build(t.Runtime.Scene3D, Width, Height);
        var shadows = plan.Shadows.ToArray();
        // Seven renderers leave four shadows: low, high, fading and ring. The ground, the water
        // and the renderer with castShadows off add none.
        Assert.Equal(4, shadows.Length);
        // Shadows carry no name, so they are picked out by where their casters stand, and the ring
        // by its open middle. Moving a caster means changing these limits too.
        var low = Assert.Single(shadows, s => s.Centre.X > 1.5f);
        var high = Assert.Single(shadows, s => s.Centre.X < -1.5f);
        var fading = Assert.Single(shadows, s => s.Centre.Z > 2.5f);
        var ring = Assert.Single(shadows, s => s.Hollow > 0f);
        Assert.Equal(ScenePlan.GroundHeight, low.Centre.Y);
        // Straight down light: the shadow lies right under its caster.
        Assert.True(Vector2.Distance(new Vector2(2, 0), new Vector2(low.Centre.X, low.Centre.Z)) < 1e-4f);
        Assert.Equal(0.5f, low.Strength, 4);
        // A raised caster gets a weaker and wider shadow than the same box at rest.
        Assert.True(high.Strength < low.Strength && high.Strength > 0f);
        Assert.True(high.HalfSize.X > low.HalfSize.X);
        // The light's strength and the material's alpha multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, fading.Strength, 4);
        Assert.Equal(0f, low.Hollow);
        // Hollow is the share of the radius left open, here 1.5 / 1.8, about 0.83.
        Assert.InRange(ring.Hollow, 0.8f, 0.86f);
    }

    [Fact]
    public void Raised_shadows_drift_down_the_light()
    {
        using var t = new TestRuntime();
        MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0));
        var lightObject = new SceneObject("light");
        // Pitched down 45° and turned toward +X: light travels down and along +X.
        lightObject.Transform.LocalRotation = Rotation.Euler(45, 90, 0);
        lightObject.AddComponent<DirectionalLight>();
        var box = ProceduralMeshes.Box(Vector3.One);
        MakeRenderer("resting", new Vector3(0, 0.5f, 0), box, t.Runtime.Scene3D.Shaders.Standard, 1f);
        MakeRenderer("raised", new Vector3(0, 1.5f, 4), box, t.Runtime.Scene3D.Shaders.Standard, 1f);
        var plan = new ScenePlan();
        plan.Build(t.Runtime.Scene3D, Width, Height);
        var resting = Assert.Single(plan.Shadows.ToArray(), s => s.Centre.Z < 2f);
        var raised = Assert.Single(plan.Shadows.ToArray(), s => s.Centre.Z > 2f);
        // The resting box touches height 0, so a slanted light has no distance over which to move
        // its shadow.
        Assert.Equal(0f, resting.Centre.X, 4);
        // The raised box has its underside at 1, so its shadow moves toward +X; Z stays at 4
        // because the light has no part along Z.
        Assert.True(raised.Centre.X > 0.2f, $"shadow at x {raised.Centre.X}");
        Assert.Equal(4f, raised.Centre.Z, 3);
    }

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("camera");
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = Rotation.Euler(euler);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Builds an object at the scene root with its own material, whose alpha comes from the
    /// argument. The renderer is returned so that a test can change it before Build, as with
    /// castShadows.
    /// </summary>
    private static MeshRenderer MakeRenderer(string name, Vector3 position, Mesh mesh, Shader shader, float alpha)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Materials = [new Material(shader) { Color = new Colour(1, 0.5f, 0.2f, alpha) }];
        return renderer;
    }

    private static string[] Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new string[items.Length];
        // An item belongs either to a particle system or to a renderer. Particles are asked first,
        // and the renderer is relied on to be there when they are null.
        for (var i = 0; i < items.Length; i++) names[i] = items[i].Particles?.SceneObject.Name ?? items[i].Renderer!.SceneObject.Name;
        return names;
    }

    /// <summary>
    /// The point is mirrored into window coordinates before the matrices apply. System.Numerics
    /// multiplies row vectors from the left, so view comes before projection.
    /// </summary>
    private static Vector4 Clip(Vector3 enginePoint, Matrix4x4 view, Matrix4x4 projection) =>
        Vector4.Transform(new Vector4(CoordinateConversion.ToRaylib(enginePoint), 1f), view * projection);

    /// <summary>
    /// Takes a vertex that is already mirrored, so the model matrix must come from ToWindow. The
    /// division assumes that the point lies in front of the camera.
    /// </summary>
    private static Vector2 Ndc(Vector3 windowLocal, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection)
    {
        var c = Vector4.Transform(new Vector4(windowLocal, 1f), model * view * projection);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }
}
