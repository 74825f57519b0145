/*
 * Plays short levels on a test bed and checks what blocks and the treasure do, frame by frame at
 * 60 frames a second. Most tests load a plan, start the game and drive it with the LevelPlay
 * helpers, then step the bed and read the scene objects, the GameModel singleton, the log or the
 * played sounds. Timing matters throughout: starting values are read before the hit that changes
 * them, and waits are chosen to land just before or just after a change. The last two tests build
 * a treasure on a bare object, with no level around it.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Graphics3D;
using Ringspire.Engine.Physics;

namespace Ringspire.Game.Tests.Level;

public sealed class TreasureTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own bed and
    /// Dispose tears it down afterwards.
    /// </summary>
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// The treasure sits on the second and last step, index 1, which is why the helper below clears
    /// step 0 and only knocks out the blocks of step 1.
    /// </summary>
    private static LevelPlan TreasureLevel(int health = 2) => new()
    {
        Steps = [new StepPlan { Blocks = 1 }, new StepPlan { Blocks = 1, TreasureHealth = health }],
    };

    /// <summary>Plays to the last step and knocks out its blocks, leaving the treasure alone on its tower.</summary>
    private LevelHandles AtTreasure(int health = 2)
    {
        var level = m_bed.Load(TreasureLevel(health));
        m_bed.StartAndWait(level);
        LevelPlay.ClearAndWalkOn(m_bed, level, 0);
        LevelPlay.KnockOutBlocks(m_bed, level, 1);
        return level;
    }

    [Fact]
    public void Blocks_become_triggers_on_their_first_frame()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        var collider = level.Tower(0).GetChild(0).SceneObject.GetComponent<BoxCollider>()!;
        // The level's first frame shows the tower; the block's own first frame is the next.
        m_bed.Frames(1);
        // Checked first so that the missing trigger flag below cannot be put down to a tower that
        // is still hidden.
        Assert.True(collider.SceneObject.ActiveInHierarchy);
        Assert.False(collider.isTrigger);
        m_bed.Frames(1);
        Assert.True(collider.isTrigger);
    }

    [Fact]
    public void A_knocked_out_block_stops_colliding_at_once_then_swells_and_fades_and_is_gone_after_half_a_second()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        m_bed.Frames(1);
        var block = level.Tower(0).GetChild(0).SceneObject;
        var collider = block.GetComponent<BoxCollider>()!;
        var material = block.GetComponent<MeshRenderer>()!.Materials[0];
        // Read before the knock-out, because every later size is a multiple of this one.
        var scale = block.Transform.LocalScale;

        // Adding the component is the knock-out itself; the three checks below run before any
        // frame has passed.
        block.AddComponent<ObstacleDestroy>();
        Assert.False(collider.Enabled);
        Assert.Null(block.Transform.Parent);
        Assert.Equal("Standard/Alpha", material.Shader.Name);

        // Its first frame starts the swell and the fade and runs them a frame; nine more make 10/60 s.
        m_bed.Frames(1);
        m_bed.Seconds(0.15);
        // The fade lasts 0.3 s, so after 10 frames alpha is 1 - 0.1667 / 0.3, about 0.444.
        Assert.Equal(1f - (10f / 60f) / 0.3f, material.Alpha, 1e-3f);
        // The swell adds 70% over 30 frames; a third of the way through, the block is about 1.233
        // times its size.
        Assert.Equal(scale.X * (1f + 0.7f * (10f / 30f)), block.Transform.LocalScale.X, 0.03f);
        m_bed.Seconds(0.15);
        Assert.Equal(0f, material.Alpha);
        // This brings the total to just under 0.49 s, short of the half second; the 0.05 s after
        // it crosses that mark.
        m_bed.Seconds(0.17);
        Assert.True(block.IsAlive);
        m_bed.Seconds(0.05);
        Assert.False(block.IsAlive);
        Assert.Equal(scale.X * 1.7f, block.Transform.LocalScale.X, 1e-4f);
    }

    [Theory]
    [InlineData(CashMode.Point, "TokenToSHow(Clone)", "TokenToExplode(Clone)")]
    [InlineData(CashMode.Cash, "CashToSHow(Clone)", "CashToExplode(Clone)")]
    [InlineData(CashMode.Normal, "Closed", "Open")]
    public void Game_load_dresses_the_treasure_for_the_reward_mode(CashMode mode, string closed, string opened)
    {
        var level = m_bed.Load(TreasureLevel());
        // The mode has to be set before StartGame, since the treasure picks its looks while
        // handling the game load.
        GameModel.Instance.Mode = mode;
        var treasure = level.Treasure;
        var oldClosed = treasure.DiamondObj2!;
        m_bed.StartGame();
        Assert.Contains("OnGameLoad", m_bed.LogLines);
        // DiamondObj2 is the closed look and DiamondObj the open one; both are replaced in the
        // cash and point modes.
        Assert.Equal(closed, treasure.DiamondObj2!.Name);
        Assert.Equal(opened, treasure.DiamondObj!.Name);
        Assert.Same(treasure.Transform, treasure.DiamondObj2.Transform.Parent);
        Assert.Same(treasure.Transform, treasure.DiamondObj.Transform.Parent);
        if (mode == CashMode.Normal) return;
        Assert.False(treasure.DiamondObj.ActiveSelf);
        Assert.False(oldClosed.ActiveSelf);
    }

    [Theory]
    [InlineData(CashMode.Normal, null)]
    [InlineData(CashMode.Cash, "money_B(Clone)")]
    [InlineData(CashMode.Point, "jifen_B(Clone)")]
    public void A_treasure_hit_wears_it_down_flashes_and_shows_the_modes_burst_above_it(CashMode mode, string? burst)
    {
        // Three health lets the treasure survive the hit with two left, so none of the breaking
        // sequence mixes into these checks.
        var level = AtTreasure(health: 3);
        GameModel.Instance.Mode = mode;
        var treasure = level.Treasure;
        var count = level.Manager.CurrentObstaclestoDestroy;
        var destroyed = GameModel.Instance.BeDestroyed;

        var ball = LevelPlay.Hit(m_bed, treasure.SceneObject);

        Assert.True(ball.IsSpent);
        Assert.DoesNotContain(ball, BulletScript.bulletList);
        Assert.False(ball.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, treasure.TreasureHealth);
        Assert.Equal(count - 1, level.Manager.CurrentObstaclestoDestroy);
        Assert.Equal(destroyed + 1, GameModel.Instance.BeDestroyed);
        var roots = m_bed.Runtime.Scenes.ActiveScene.Roots;
        var flash = Assert.Single(roots, r => r.Name == "RedYelloBox(Clone)");
        Assert.Equal(treasure.Transform.Position, flash.Transform.Position);
        var effect = roots.SingleOrDefault(r => r.Name == burst);
        // Both bursts' names end in "_B(Clone)" and the flash's does not, so this one test rules
        // out either burst in normal mode.
        if (burst is null) Assert.DoesNotContain(roots, r => r.Name.EndsWith("_B(Clone)", StringComparison.Ordinal));
        else Assert.Equal(treasure.Transform.Position + Vector3.UnitY, effect!.Transform.Position);
    }

    [Fact]
    public void The_next_treasure_hit_plays_the_parked_flash_again_from_full_colour_where_the_treasure_is()
    {
        // Two hits take the health from 3 to 1, so the treasure is still unbroken when the flash
        // is played again.
        var level = AtTreasure(health: 3);
        var treasure = level.Treasure;
        LevelPlay.Hit(m_bed, treasure.SceneObject);
        var roots = m_bed.Runtime.Scenes.ActiveScene.Roots;
        var flash = Assert.Single(roots, r => r.Name == "RedYelloBox(Clone)");
        var material = flash.Transform.Find("Flash")!.SceneObject.GetComponent<MeshRenderer>()!.Materials[0];
        var alpha = material.Alpha;
        var scale = flash.Transform.LocalScale;
        m_bed.Seconds(0.6);
        // Over: parked, faded out, not destroyed.
        Assert.True(flash.IsAlive);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0f, material.Alpha, 1e-4f);

        LevelPlay.Hit(m_bed, treasure.SceneObject);

        Assert.True(flash.ActiveSelf);
        // Still exactly one flash among the roots: the second hit reused the parked object instead
        // of adding a clone.
        Assert.Single(m_bed.Runtime.Scenes.ActiveScene.Roots, r => r.Name == "RedYelloBox(Clone)");
        Assert.Equal(treasure.Transform.Position, flash.Transform.Position);
        Assert.Equal(alpha, material.Alpha, 1e-3f);
        // Below 1.5 times the first size means the swell restarted; 0.3 s later it is past that
        // mark, with the colour already gone.
        Assert.True(flash.Transform.LocalScale.X < scale.X * 1.5f);
        m_bed.Seconds(0.3);
        Assert.Equal(0f, material.Alpha, 1e-4f);
        Assert.True(flash.Transform.LocalScale.X > scale.X * 1.5f);
    }

    [Fact]
    public void The_broken_treasure_jumps_leaves_its_tower_opens_towards_the_shooter_and_settles_four_point_two_seconds_after_the_last_hit()
    {
        var level = AtTreasure(health: 1);
        var treasure = level.Treasure;
        var tower = level.Tower(1);
        // The height is local to the tower, so it is only compared while the treasure is still the
        // tower's child.
        var rest = treasure.Transform.LocalPosition.Y;
        var lid = treasure.TrunkDoor!.Transform;

        LevelPlay.Hit(m_bed, treasure.SceneObject);
        m_bed.Frames(1);
        Assert.True(treasure.Complete);
        Assert.Single(m_bed.EventsOf("treasure-broken"));
        Assert.Equal(Ringspire.Engine.Maths.Colour.White, level.Level.ringMaterials[^1].Materials[0].Color);

        // Counts frames since the hit, starting with the one just run, so that the final check can
        // measure the whole sequence.
        var frames = 1;
        void Run(double seconds)
        {
            var n = (int)Math.Round(seconds * 60);
            m_bed.Frames(n);
            frames += n;
        }

        Run(0.5);
        Assert.Equal(rest + 5f, treasure.Transform.LocalPosition.Y, 0.2f);
        Run(0.6);
        // Frame 67, about 1.12 s: before the 1.2 s mark, so the treasure must still be on its
        // tower. Nine more frames pass that mark.
        Assert.True(treasure.Transform.LocalPosition.Y < rest + 10f);
        Assert.Same(tower, treasure.Transform.Parent);
        Run(0.15);
        Assert.Null(treasure.Transform.Parent);
        Assert.Equal(0, tower.ChildCount);
        var toShooter = level.Shooter.Transform.Position - treasure.Transform.Position;
        var facing = Vector3.Transform(Vector3.UnitZ, treasure.Transform.WorldRotation);
        // A dot product above 0.999 allows the front to be at most about 2.6 degrees off the line
        // to the shooter.
        Assert.True(Vector3.Dot(Vector3.Normalize(toShooter), facing) > 0.999f);
        Assert.True(level.Manager.LevelComplere);

        Run(1.0);
        // Frame 136, just past 2.2 s. The lid has made a quarter turn, which reads as about 270
        // degrees.
        Assert.True(Ringspire.Engine.Maths.Rotation.ToEuler(lid.LocalRotation).X is > 260f and < 280f);
        Assert.True(treasure.DiamondObj!.ActiveSelf);
        Assert.False(treasure.DiamondObj2!.ActiveSelf);
        Assert.True(level.Level.ConfetiEffect!.ActiveSelf);
        Assert.DoesNotContain("Audio/Game/win", m_bed.Played);

        // 1 + 0.2 + 1 + 2 s; each of the four waits may end a frame late on the float clock.
        var until = frames + m_bed.FramesUntil(() => m_bed.Played.Contains("Audio/Game/win"), limit: 200);
        // 4.2 s is 252 frames; a late frame for each of the four waits gives 256, and the range
        // leaves one more.
        Assert.InRange(until, 252, 257);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_treasure_given_no_health_opens_on_its_first_frame(int health)
    {
        var obj = new SceneObject("Treasure");
        // Kept inactive while it is built, so the health is already in place when the component
        // first becomes active.
        obj.SetActive(false);
        var treasure = obj.AddComponent<Treasure>();
        treasure.TreasureHealth = health;
        obj.SetActive(true);
        Assert.False(treasure.Complete);
        m_bed.Frames(1);
        Assert.True(treasure.Complete);
        m_bed.Seconds(1.25);
        Assert.Null(treasure.Transform.Parent);
    }

    [Fact]
    public void The_treasure_listens_for_game_load_only_between_init_and_de_init()
    {
        var treasure = new SceneObject("Treasure").AddComponent<Treasure>();
        treasure.Init();
        NoticeCenter.instance.SentNotification(ENotice.GameLoad);
        Assert.Single(m_bed.LogLines, "OnGameLoad");
        treasure.DeInit();
        NoticeCenter.instance.SentNotification(ENotice.GameLoad);
        // The log keeps the earlier line, so finding exactly one again proves that the second
        // notification was not heard.
        Assert.Single(m_bed.LogLines, "OnGameLoad");
    }
}
