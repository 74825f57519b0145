/*
 * Checks the short-lived effects and dressing components of play: bursts spawned by name from
 * pools, ApplyMaterial, SpriteArea and the treasure flash. In the pool tests a container is
 * registered with a template path and a limit, Spawn hands out a copy or null, and the bed's clock
 * is moved on to see when the pool's list lets that copy go. The component tests fill in the
 * fields first and run a frame before they look at the result. Timings are checked a little before
 * and a little after the moment of change, so they hold across whole frames.
 */
using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;

namespace Ringspire.Game.Tests.Level;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts on its own runtime
    /// and content folder.
    /// </summary>
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// CreateContainer takes only a name and a limit, so the template path is set on the container
    /// afterwards and must be there before the first Spawn. For a name that already exists it
    /// returns the first container with its first limit; a second call here would change the path
    /// but not the limit.
    /// </summary>
    private static ParticleContainer Pool(string name, string path, int limit)
    {
        var pool = ParticleManager.Instance.CreateContainer(name, limit);
        pool.path = path;
        return pool;
    }

    [Fact]
    public void A_pool_of_one_refuses_a_spawn_in_the_first_half_of_the_previous_effect_and_allows_it_after()
    {
        Pool("Cash", "Prefabs/money", 1);
        var first = ParticleManager.Instance.Spawn("Cash");
        Assert.NotNull(first);
        // The item time of "money" is 1 s and a slot is held for half of it. At 0.4 s the only
        // slot is still taken and Spawn returns null; 0.2 s later, at 0.6 s, it is free.
        m_bed.Seconds(0.4);
        Assert.Null(ParticleManager.Instance.Spawn("Cash"));
        m_bed.Seconds(0.2);
        var second = ParticleManager.Instance.Spawn("Cash");
        Assert.NotNull(second);
        // The first effect is still there: only its pool slot was freed.
        Assert.True(first!.IsAlive);
        Assert.Equal([second!], ParticleManager.Instance.map["Cash"].list);
    }

    [Fact]
    public void A_burst_that_is_over_is_played_again_by_the_next_spawn_from_its_start()
    {
        // The times are chosen to end together: the item holds its slot for 0.5 s, the swelling
        // lasts 0.5 s, and the particles are gone by 0.1 + 0.3 = 0.4 s at the latest. The effect
        // can therefore be parked without cutting anything short.
        m_bed.Write("Prefabs/Burst", """
            {"name": "Burst", "components": [
              {"type": "ParticleItem", "time": 1},
              {"type": "TreasureEffect", "meshesh": []},
              {"type": "ParticleSystem", "burst": 3, "rate": 0, "duration": 0.1, "loop": false, "playOnAwake": true,
               "maxParticles": 3, "lifetime": [0.3, 0.3], "speed": [1, 1]}]}
            """);
        Pool("Cash", "Prefabs/Burst", 1);
        var first = ParticleManager.Instance.Spawn("Cash")!;
        // Read before a frame has run, because the effect swells its own transform. The second run
        // must start from this value, not from the swollen one.
        var scale = first.Transform.LocalScale;
        first.Transform.Position = new Vector3(3f, 0.5f, 0f);
        m_bed.Seconds(0.25);
        Assert.True(first.Transform.LocalScale.X > scale.X * 1.2f);
        m_bed.Seconds(0.3);
        // Over at 0.5 s: parked, not destroyed.
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);
        Assert.Empty(ParticleManager.Instance.map["Cash"].list);

        // The same object comes back, so whatever the first run changed has to be undone by Spawn:
        // the active state, the scale and the particle playback are checked in turn.
        var again = ParticleManager.Instance.Spawn("Cash")!;
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(scale, again.Transform.LocalScale);
        Assert.Equal([again], ParticleManager.Instance.map["Cash"].list);
        again.Transform.Position = new Vector3(-2f, 0.5f, 1f);
        m_bed.Frames(1);
        Assert.True(again.GetComponent<ParticleSystem>()!.IsPlaying);
        // It swells and rises from where it was put, and is over again 0.5 s later.
        m_bed.Seconds(0.25);
        Assert.True(again.Transform.LocalScale.X > scale.X * 1.2f);
        Assert.True(again.Transform.Position.Y > 0.5f);
        // Its pool slot was held for half its life, as for a new copy.
        Assert.Null(ParticleManager.Instance.Spawn("Cash"));
        // One frame, 0.25 s and 0.3 s take the second run past 0.5 s, which both parks the copy
        // and frees the slot.
        m_bed.Seconds(0.3);
        Assert.False(again.ActiveSelf);
        Assert.NotNull(ParticleManager.Instance.Spawn("Cash"));
    }

    [Fact]
    public void Pools_keep_their_first_limit_unknown_names_spawn_nothing_and_unlimited_pools_never_refuse()
    {
        // A limit of 0 means no limit, so five spawns at the same instant succeed and all stay
        // listed. Asking for the same name with limit 1 gives back this pool unchanged.
        var pool = Pool("Point", "Prefabs/jifen", 0);
        Assert.Same(pool, ParticleManager.Instance.CreateContainer("Point", 1));
        Assert.Equal(0, pool.limit);
        for (var k = 0; k < 5; k++) Assert.NotNull(ParticleManager.Instance.Spawn("Point"));
        Assert.Equal(5, pool.list.Count);
        // A name without a container gives null rather than an exception.
        Assert.Null(ParticleManager.Instance.Spawn("Nothing"));
    }

    [Fact]
    public void A_template_without_an_item_gets_one_and_an_item_on_a_child_is_used()
    {
        m_bed.Write("Prefabs/Bare", """{"name": "Bare"}""");
        // With an item time of 0.5 s the slot is held for 0.25 s, so the 0.3 s run below is enough
        // to empty the list.
        m_bed.Write("Prefabs/Nested", """{"name": "Nested", "children": [{"name": "Inner", "components": [{"type": "ParticleItem", "time": 0.5}]}]}""");
        Pool("Bare", "Prefabs/Bare", 1);
        Pool("Nested", "Prefabs/Nested", 1);

        var bare = ParticleManager.Instance.Spawn("Bare")!;
        var added = bare.GetComponent<ParticleItem>()!;
        Assert.Equal("Bare", added.itemName);
        // The added item lasts 1 s, which means a slot held for 0.5 s.
        Assert.Equal(1f, added.time);

        var nested = ParticleManager.Instance.Spawn("Nested")!;
        var inner = nested.Transform.Find("Inner")!.SceneObject;
        Assert.Null(nested.GetComponent<ParticleItem>());
        // The list holds the object that carries the item, here the child, while Spawn returns the
        // root. Code that looks up a spawned effect in the list must allow for the two being
        // different.
        Assert.Equal([inner], ParticleManager.Instance.map["Nested"].list);
        m_bed.Seconds(0.3);
        Assert.Empty(ParticleManager.Instance.map["Nested"].list);
    }

    [Fact]
    public void Destroying_an_item_takes_its_other_object_along_and_frees_its_slot()
    {
        Pool("Cash", "Prefabs/money", 1);
        var effect = ParticleManager.Instance.Spawn("Cash")!;
        var partner = new SceneObject("Partner");
        effect.GetComponent<ParticleItem>()!.toDestroy = partner;
        m_bed.Frames(1);
        m_bed.Runtime.Destroy(effect);
        m_bed.Frames(1);
        Assert.False(partner.IsAlive);
        // Only two frames have passed, far less than half the item's time, so a free slot here can
        // only come from the destruction.
        Assert.NotNull(ParticleManager.Instance.Spawn("Cash"));
    }

    [Fact]
    public void Apply_material_alternates_from_the_second_child_and_doubles_the_turn_before_each()
    {
        var tower = new SceneObject("Tower");
        // The tower stays inactive while its pieces and fields are set up, so that the component
        // finds them all in place when it is switched on.
        tower.SetActive(false);
        var children = new List<SceneObject>();
        for (var k = 0; k < 4; k++)
        {
            var piece = new SceneObject("Piece" + k);
            piece.Transform.SetParent(tower.Transform);
            piece.Transform.LocalScale = new Vector3(2f, 1f, 3f);
            piece.AddComponent<MeshRenderer>().materials = [new Material(m_bed.Runtime.Scene3D.Shaders.Standard) { Color = Colour.Black }];
            children.Add(piece);
        }
        var shaders = m_bed.Runtime.Scene3D.Shaders;
        var a = new Material(shaders.Standard) { Color = new Colour(1, 0, 0) };
        var b = new Material(shaders.Standard) { Color = new Colour(0, 0, 1) };
        var apply = tower.AddComponent<ApplyMaterial>();
        apply.Mats = [a, b];
        apply.Isrot = true;
        apply.r = new Vector3(0f, 10f, 0f);
        apply.scale = true;
        // A fixed seed keeps the stretch the same from run to run; the checks below still accept
        // the whole range.
        apply.Random = new Random(5);
        tower.SetActive(true);
        m_bed.Frames(1);

        Assert.Equal(Colour.Black, children[0].GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(Quaternion.Identity, children[0].Transform.LocalRotation);
        Assert.Equal(new Vector3(2f, 1f, 3f), children[0].Transform.LocalScale);
        // The first child is left alone, so the second takes the second material and the two then
        // alternate. The turn starts at 10 degrees and is doubled before use: 20, 40, 80.
        Colour[] expected = [b.Color, a.Color, b.Color];
        float[] turns = [20f, 40f, 80f];
        for (var k = 1; k < 4; k++)
        {
            var renderer = children[k].GetComponent<MeshRenderer>()!;
            Assert.Equal(expected[k - 1], renderer.Material!.Color);
            // The colour matches but the object differs: a piece has its own copy, so changing it
            // leaves the shared material as it was.
            Assert.NotSame(k % 2 == 1 ? b : a, renderer.Material);
            // Turning the forward axis and taking its angle in the XZ plane gives the yaw in
            // degrees, without comparing quaternions, whose sign may differ for the same rotation.
            var forward = Vector3.Transform(Vector3.UnitZ, children[k].Transform.LocalRotation);
            Assert.Equal(turns[k - 1], MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg, 0.01f);
            var s = children[k].Transform.LocalScale;
            Assert.Equal(1f, s.Y);
            // Dividing by the starting 2 and 3 leaves the random factor, which lies between 0.5
            // and 1.3 on X and Z; the height is not stretched.
            Assert.InRange(s.X / 2f, 0.5f, 1.3f);
            Assert.InRange(s.Z / 3f, 0.5f, 1.3f);
        }
        Assert.Equal(new Vector3(0f, 80f, 0f), apply.r);
        Assert.True(apply.f);
    }

    [Fact]
    public void Apply_material_without_turning_or_stretching_only_dresses_the_pieces()
    {
        var tower = new SceneObject("Tower");
        tower.SetActive(false);
        // The pieces have no MeshRenderer, so this also covers children with nothing to dress.
        var piece = new SceneObject("Piece0");
        piece.Transform.SetParent(tower.Transform);
        var second = new SceneObject("Piece1");
        second.Transform.SetParent(tower.Transform);
        second.Transform.LocalScale = new Vector3(2f, 1f, 3f);
        var apply = tower.AddComponent<ApplyMaterial>();
        apply.r = new Vector3(0f, 10f, 0f);
        apply.Mats = [new Material(m_bed.Runtime.Scene3D.Shaders.Standard), new Material(m_bed.Runtime.Scene3D.Shaders.Standard)];
        tower.SetActive(true);
        m_bed.Frames(1);
        Assert.Equal(Quaternion.Identity, second.Transform.LocalRotation);
        Assert.Equal(new Vector3(2f, 1f, 3f), second.Transform.LocalScale);
        // The doubling runs even when no turn is applied: one piece after the first takes 10 to
        // 20.
        Assert.Equal(new Vector3(0f, 20f, 0f), apply.r);
    }

    [Fact]
    public void A_sprite_area_builds_its_twenty_unit_quad_at_its_position_with_the_water_look()
    {
        m_bed.Write("Materials/WaterDecorate", """{"shader": "Water", "color": "#80C0FF"}""");
        // The picture's content does not matter here, only that a texture loads from this path.
        m_bed.Copy(Path.Combine(ResourceStore.LocateContentFolder(), "Font/UI_0.png"), "Sprites/WaterTex.png");
        var area = new SceneObject("Water").AddComponent<SpriteArea>();
        area.position = new Vector3(1f, -0.2f, 3f);
        m_bed.Frames(1);

        var mesh = area.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal("Quad", mesh.Name);
        // The position is the middle of the near edge: X runs from 1 - 10 to 1 + 10 and Z from 3
        // to 3 + 20. Two corners are repeated because the triangles share no vertices.
        Assert.Equal(
            [new(-9f, -0.2f, 3f), new(11f, -0.2f, 3f), new(11f, -0.2f, 23f), new(-9f, -0.2f, 23f), new(-9f, -0.2f, 3f), new(11f, -0.2f, 23f)],
            mesh.Vertices);
        Assert.Equal([new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 1f)], mesh.UV);
        // Each triangle is listed backwards, which makes the cross product of its edges point up,
        // in line with the normals.
        Assert.Equal([2, 1, 0, 5, 4, 3], mesh.GetTriangles(0));
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));

        var material = Assert.Single(area.SceneObject.GetComponent<MeshRenderer>()!.Materials);
        Assert.Equal("Water", material.Shader.Name);
        Assert.Equal("Sprites/WaterTex", material.MainTexture!.Path);
        // The shared asset is left as it was loaded.
        Assert.Null(m_bed.Runtime.Resources.Load<Material>("Materials/WaterDecorate")!.MainTexture);
    }

    [Fact]
    public void The_treasure_flash_swells_rises_and_fades_and_is_gone_after_half_a_second()
    {
        var template = m_bed.Runtime.Resources.Load<SceneObject>("Prefabs/RedYelloBox")!;
        var flash = Instantiator.Instantiate(template);
        flash.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The fade acts on the child's material, while the swelling and rising act on the root.
        var material = flash.Transform.Find("Flash")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[0];
        m_bed.Frames(1);
        // The fade is complete by 0.3 s, well before the object goes at 0.5 s.
        m_bed.Seconds(0.3);
        Assert.Equal(0f, material.Alpha, 1e-4f);
        Assert.True(flash.IsAlive);
        m_bed.Seconds(0.15);
        Assert.True(flash.IsAlive);
        Assert.True(flash.Transform.LocalScale.X > 1.9f);
        Assert.True(flash.Transform.LocalPosition.Y > 3.9f);
        // Just over 0.52 s in all. This copy came straight from the template and not from a pool,
        // and it ends destroyed, not parked.
        m_bed.Seconds(0.07);
        Assert.False(flash.IsAlive);
    }
}
