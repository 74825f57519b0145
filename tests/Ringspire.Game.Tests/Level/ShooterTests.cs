/*
 * Checks how the shooter fires, what its balls do to blocks, bonus pieces and rings, and how it
 * walks from step to step. A test takes a running level from Playing, or loads one unstarted when
 * the time before play matters, then sets keys or pointer, or makes a hit through LevelPlay, and
 * steps frames by hand. Flying balls and running tower drops are read from the static
 * BulletScript.bulletList and BulletScript.tweenDict, so counts depend on what is already in them.
 * FiringFrames and WalkTrace turn behaviour over time into frame numbers, which the tests compare
 * with 60 frames a second.
 */
using System.Numerics;
using Ringspire.Engine.Input;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.Tests.Level;

public sealed class ShooterTests : IDisposable
{
    /// <summary>
    /// Lies over the panel that a plan with HudButton puts up, while s_corner lies clear of it; the
    /// pointer test depends on that difference.
    /// </summary>
    private static readonly Vector2 s_middle = new(360f, 640f);
    private static readonly Vector2 s_corner = new(40f, 1240f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own test
    /// bed and disposes it afterwards.
    /// </summary>
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// Returns once play has begun, so input held after this call can fire in the very next frame.
    /// Without a plan the level has a step of three blocks and then one of two.
    /// </summary>
    private LevelHandles Playing(LevelPlan? plan = null)
    {
        var level = m_bed.Load(plan ?? LevelPlan.Of(3, 2));
        m_bed.StartAndWait(level);
        return level;
    }

    /// <summary>Turns the shooter round, so its balls fly off into empty space and hit nothing.</summary>
    private static void AimAway(LevelHandles level) => level.Shooter.Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);

    /// <summary>Frames (counted from 0) in which a new ball was made, over <paramref name="frames"/> frames.</summary>
    private List<int> FiringFrames(int frames)
    {
        // Seeded with the balls already in flight, so only later shots count. A ball is known by
        // its object, and spent balls fly again: one that came back within a single call would be
        // missed, so keep the window shorter than the three seconds a ball lives.
        var seen = new HashSet<BulletScript>(BulletScript.bulletList);
        var firing = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            m_bed.Frames(1);
            foreach (var ball in BulletScript.bulletList)
            {
                // Add returns true only for a ball not met before, which makes this frame its
                // firing frame.
                if (seen.Add(ball)) firing.Add(f);
            }
        }
        return firing;
    }

    /// <summary>
    /// Pins the firing rhythm: a shot at once if the shooter is rested, otherwise the wait since
    /// the last shot decides, whether or not the key was let go meanwhile.
    /// </summary>
    [Fact]
    public void Holding_fire_makes_a_ball_at_the_muzzle_in_the_first_frame_and_never_two_within_0_07_seconds()
    {
        var level = Playing();
        AimAway(level);
        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        var first = Assert.Single(BulletScript.bulletList);
        var muzzle = level.Shooter.ShootPosition!;
        // Exact equality: at the end of its first frame the ball has not yet moved from the
        // muzzle.
        Assert.Equal(muzzle.Position, first.Transform.Position);
        // The shooter was turned by 180 degrees, so its force of 70 points along negative Z. The
        // turn leaves tiny rounding errors in the other axes, hence the tolerance.
        Assert.Equal(new Vector3(0f, 0f, -70f), first.SceneObject.GetComponent<RigidBody>()!.Velocity, new VectorTolerance(1e-3f));
        Assert.Equal(70f, level.Shooter.force);
        Assert.Equal(0.07f, level.Shooter.fireRate);

        // At 60 frames a second, 0.07 s is more than four frames: a ball every fifth frame.
        Assert.Equal([4, 9, 14, 19, 24, 29], FiringFrames(30));

        // The 30 frames above ended with a shot in their last frame (index 29). Two idle frames
        // and index 2, the third frame of the new window, make five frames again.
        m_bed.Release(Key.Space);
        m_bed.Frames(2);
        m_bed.Hold(Key.Space);
        // Pressed again two frames after the last ball: the next waits out the 0.07 s.
        Assert.Equal([2, 7], FiringFrames(8));
        m_bed.Release(Key.Space);
        m_bed.Frames(10);
        m_bed.Hold(Key.Space);
        // Eleven frames after the last shot the wait is long over, so the first frame fires.
        Assert.Equal([0], FiringFrames(1));
    }

    /// <summary>
    /// Space stays held through the whole wait for the start, so the shots after StartGame come
    /// from a key already down and not from a new press.
    /// </summary>
    [Fact]
    public void Nothing_fires_before_play_starts_or_while_the_shooter_walks()
    {
        var level = m_bed.Load(LevelPlan.Of(1, 2));
        m_bed.Hold(Key.Space);
        Assert.Empty(FiringFrames(130));
        m_bed.StartGame();
        m_bed.Frames(2);
        Assert.NotEmpty(BulletScript.bulletList);
        m_bed.Release(Key.Space);
        // The shooter was not turned away, so the balls just fired are heading for the tower. They
        // are removed to leave the next hit as the only one.
        BulletScript.Clear();
        m_bed.Frames(1);

        // The step has a single block, so this one hit clears it and sets the shooter walking.
        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        m_bed.Frames(1);
        Assert.True(level.Shooter.IsMoving);
        m_bed.Hold(Key.Space);
        // 100 frames are about 1.7 s, which still falls within the walk; a longer window could run
        // into the next step's play.
        Assert.Empty(FiringFrames(100));
    }

    /// <summary>
    /// Where a press began decides for its whole length, but a press begun off the panel is also
    /// silent while the pointer is over it. The ten-frame windows are twice the five-frame firing
    /// interval, so an empty list cannot come from the wait between shots.
    /// </summary>
    [Fact]
    public void A_press_that_began_over_the_ui_never_fires_even_off_it_while_a_press_off_the_ui_and_space_do()
    {
        AimAway(Playing(new LevelPlan { Steps = [new StepPlan { Blocks = 3 }, new StepPlan()], HudButton = true }));

        m_bed.PointerAt(s_middle);
        m_bed.PointerDown();
        Assert.Empty(FiringFrames(3));
        m_bed.PointerAt(s_corner);
        Assert.Empty(FiringFrames(10));
        m_bed.PointerUp();
        m_bed.Frames(1);

        m_bed.PointerDown();
        Assert.Equal([0, 5], FiringFrames(6));
        // Dragged over the panel: no balls while over it.
        m_bed.PointerAt(s_middle);
        Assert.Empty(FiringFrames(10));
        m_bed.PointerUp();
        m_bed.Frames(1);

        // The keyboard needs no pointer at all, wherever the pointer rests.
        m_bed.Hold(Key.Space);
        Assert.Equal([0, 5], FiringFrames(6));
    }

    /// <summary>
    /// The two checks bracket the lifetime: at 2.95 s the ball still flies, at 3.05 s it is out of
    /// play.
    /// </summary>
    [Fact]
    public void Balls_live_three_seconds_and_clear_removes_every_ball_and_running_drop()
    {
        var level = Playing();
        var ball = LevelPlay.Ball(m_bed);
        m_bed.Seconds(2.95);
        Assert.True(ball.InFlight);
        Assert.Contains(ball, BulletScript.bulletList);
        m_bed.Seconds(0.1);
        LevelPlay.AssertOutOfPlay(m_bed, ball);

        var balls = new[] { LevelPlay.Ball(m_bed), LevelPlay.Ball(m_bed) };
        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        // The hit block's tower is now sinking, and that drop is the one entry Clear must remove
        // along with the two balls.
        Assert.Single(BulletScript.tweenDict);
        BulletScript.Clear();
        Assert.Empty(BulletScript.bulletList);
        Assert.Empty(BulletScript.tweenDict);
        Assert.All(balls, b => LevelPlay.AssertOutOfPlay(m_bed, b));
    }

    /// <summary>
    /// Follows one hit through its effects: those on ball, block, counters and notice are checked
    /// before the tower drop is stepped on in frames of 0.01 s.
    /// </summary>
    [Fact]
    public void A_block_hit_knocks_the_block_out_counts_it_and_drops_the_tower_one_unit_ease_in_sine()
    {
        var level = Playing();
        var tower = level.Tower(0);
        var top = tower.LocalPosition.Y;
        var block = level.BottomBlock(0);
        var ticks = new List<ENotice>();
        // Registered before the hit, since the notice is sent in the course of it.
        NoticeCenter.instance.Register(ENotice.ObstacleDestroy, (id, _) => ticks.Add(id));
        // Only the growth is checked, so the test does not rely on the counter starting at zero.
        var before = GameModel.Instance.BeDestroyed;

        var ball = LevelPlay.Hit(m_bed, block);

        Assert.True(ball.IsSpent);
        Assert.DoesNotContain(ball, BulletScript.bulletList);
        Assert.False(ball.SceneObject.ActiveInHierarchy);
        Assert.Null(block.Transform.Parent);
        Assert.NotNull(block.GetComponent<ObstacleDestroy>());
        Assert.False(block.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, level.Manager.ObstaclesDestroyed);
        Assert.Equal(1, level.Manager.CurrentObstaclestoDestroy);
        Assert.Equal(1, m_bed.Runtime.Prefs.GetInt("Shots"));
        Assert.Equal([ENotice.ObstacleDestroy], ticks);
        Assert.Equal(before + 1, GameModel.Instance.BeDestroyed);
        Assert.Contains("vibrate 50 ms", m_bed.LogLines);
        var drop = Assert.Single(BulletScript.tweenDict);
        // The entry holds the height the tower is heading for, not its present one.
        Assert.Equal(top - 1f, drop.Value);

        m_bed.Game.Frames(1, 0.01);
        // One frame of 0.01 s is a quarter of the drop, which therefore lasts 0.04 s. Ease-in sine
        // gives 1 - cos(pi / 8), about 0.076, so the tower has sunk by 0.076 units.
        Assert.Equal(top - Ease.Evaluate(EaseType.InSine, 0.25f), tower.LocalPosition.Y, 1e-4f);
        // Makes 0.05 s in all, past the end of the drop: the tower rests exactly on its target and
        // the entry is gone.
        m_bed.Game.Frames(4, 0.01);
        Assert.Equal(top - 1f, tower.LocalPosition.Y);
        Assert.Empty(BulletScript.tweenDict);
        Assert.Equal("Audio/Game/hit", m_bed.Played[^1]);
    }

    /// <summary>
    /// The second drop must build on the height the first was heading for. Added to the height of
    /// the moment it would end near top - 1.076 and leave the tower hanging too high for its
    /// remaining blocks.
    /// </summary>
    [Fact]
    public void Two_blocks_hit_within_one_drop_leave_the_tower_exactly_two_units_lower()
    {
        var level = Playing();
        var tower = level.Tower(0);
        var top = tower.LocalPosition.Y;
        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        m_bed.Game.Frames(1, 0.01);
        Assert.True(tower.LocalPosition.Y < top && tower.LocalPosition.Y > top - 1f);
        // The first block has left the tower, so BottomBlock now gives the one above it.
        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        Assert.Contains("isTween: Tower", m_bed.LogLines);
        Assert.Equal(top - 2f, Assert.Single(BulletScript.tweenDict).Value);
        m_bed.Game.Frames(5, 0.01);
        Assert.Equal(top - 2f, tower.LocalPosition.Y);
    }

    /// <summary>
    /// The ball is used up as on a block, but the piece adds to the Gem preference and leaves both
    /// block counters as they were.
    /// </summary>
    [Fact]
    public void A_bonus_piece_is_collected_without_touching_the_count()
    {
        var level = Playing(new LevelPlan { Steps = [new StepPlan { Blocks = 2, Diamond = true }, new StepPlan()] });
        var diamond = level.Tower(0).Find("Diamond")!.SceneObject;
        var count = level.Manager.CurrentObstaclestoDestroy;
        var ball = LevelPlay.Hit(m_bed, diamond);
        Assert.False(diamond.IsAlive);
        LevelPlay.AssertOutOfPlay(m_bed, ball);
        Assert.Equal(1, m_bed.Runtime.Prefs.GetInt("Gem"));
        Assert.Equal(count, level.Manager.CurrentObstaclestoDestroy);
        Assert.Equal(0, level.Manager.ObstaclesDestroyed);
        Assert.Equal("Audio/Game/win", m_bed.Played[^1]);
    }

    [Theory]
    [InlineData(CashMode.Normal, null)]
    [InlineData(CashMode.Point, "jifen(Clone)")]
    [InlineData(CashMode.Cash, "money(Clone)")]
    public void A_block_hit_shows_the_reward_burst_of_the_mode_on_the_island_under_the_block(CashMode mode, string? burst)
    {
        var level = Playing();
        // Has to be set before the hit, because the burst is chosen as the block is struck.
        GameModel.Instance.Mode = mode;
        var block = level.BottomBlock(0);
        // Read before the hit, which takes the block off its tower.
        var at = block.Transform.Position;
        LevelPlay.Hit(m_bed, block);
        var step = level.Tower(0).Parent!;
        // Bursts are looked for among the children of the tower's parent, and the "(Clone)" ending
        // tells them from what the step was built with.
        var spawned = Enumerable.Range(0, step.ChildCount).Select(step.GetChild).Where(c => c.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
        if (burst is null)
        {
            Assert.Empty(spawned);
            return;
        }
        var effect = Assert.Single(spawned);
        Assert.Equal(burst, effect.Name);
        // X and Z come from the block, but the height is fixed at 0.5 however high the block sat.
        Assert.Equal(new Vector3(at.X, 0.5f, at.Z), effect.Position);
    }

    /// <summary>
    /// The ring does not use up the ball that struck it: that ball flies on until its three seconds
    /// end. While bOnRevival is set, a ball meeting a block is spent at once, and the block stays
    /// on its tower uncounted.
    /// </summary>
    [Fact]
    public void A_ring_hit_stops_play_opens_one_revival_screen_and_later_contacts_are_discarded()
    {
        var level = Playing();
        var ball = LevelPlay.HitRing(m_bed, level, 0);
        Assert.True(BulletScript.bOnRevival);
        Assert.False(level.Manager.GameStarted);
        Assert.Equal(EViewState.Open, UIMgr.Instance.GetState<RevivalView>());
        Assert.True(ball.InFlight);
        Assert.Equal("Audio/Game/fail", m_bed.Played[^1]);

        // A second ring contact must add neither another screen nor another ring-hit event.
        LevelPlay.HitRing(m_bed, level, 0);
        var shown = m_bed.EventsOf("view-shown").Count(e => (string?)e["view"] == nameof(RevivalView));
        Assert.Equal(1, shown);
        var hit = Assert.Single(m_bed.EventsOf("ring-hit"));
        Assert.Equal(0, (int)hit["step"]!);

        var block = level.BottomBlock(0);
        var count = level.Manager.CurrentObstaclestoDestroy;
        var late = LevelPlay.Hit(m_bed, block);
        Assert.True(late.IsSpent);
        Assert.DoesNotContain(late, BulletScript.bulletList);
        Assert.Equal(level.Tower(0), block.Transform.Parent);
        Assert.Equal(count, level.Manager.CurrentObstaclestoDestroy);
        Assert.Contains("Bullet Trigger On Revival: " + block.Name, m_bed.LogLines);

        m_bed.Seconds(3.1);
        Assert.True(ball.IsSpent);
        Assert.DoesNotContain(ball, BulletScript.bulletList);
    }

    [Fact]
    public void The_counter_text_is_written_only_when_the_count_changes()
    {
        var level = Playing();
        var text = level.Shooter.CurrentObstacleToDestroytext!;
        var shown = text.Value;
        Assert.Equal("2", shown);
        m_bed.Frames(5);
        // Compares references, not characters: five frames with an unchanged count must leave the
        // same string object in place.
        Assert.Same(shown, text.Value);
        level.Manager.CurrentObstaclestoDestroy = 12;
        m_bed.Frames(1);
        Assert.Equal("12", text.Value);
    }

    /// <summary>
    /// Walks a two-step level from load to its last step. The badge appears as soon as step 1 is
    /// current, while the counter stays hidden until play starts again, so for a while only the
    /// badge shows.
    /// </summary>
    [Fact]
    public void The_body_and_counter_wait_for_the_start_the_counter_hides_while_walking_and_the_badge_marks_the_last_step()
    {
        var level = m_bed.Load(LevelPlan.Of(1, 2));
        m_bed.Frames(1);
        var body = level.Shooter.playerGo!;
        var panel = level.Shooter.CurrentObstacleToDestroytext!.Transform.Parent!.SceneObject;
        Assert.Equal("Cube", body.Name);
        Assert.False(body.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        m_bed.StartAndWait(level);
        Assert.True(body.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Assert.False(level.Shooter.BossLevel!.ActiveSelf);

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        m_bed.Frames(2);
        Assert.False(panel.ActiveSelf);
        m_bed.FramesUntil(() => level.Level.i == 1);
        // One further frame lets the shooter update what it shows after the step has changed.
        m_bed.Frames(1);
        Assert.True(level.Shooter.BossLevel.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        m_bed.FramesUntil(() => level.Manager.GameStarted);
        m_bed.Frames(1);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// timefirfire is the firing time left, in seconds: it falls while firing and rises while not.
    /// The gauge shows 1 - timefirfire / MaxTime, so 0 is fully cooled.
    /// </summary>
    [Fact]
    public void An_overheated_shooter_ends_its_frame_early_and_cools_only_while_not_firing()
    {
        var level = Playing(new LevelPlan { Steps = [new StepPlan { Blocks = 3 }, new StepPlan()], HasCold = true, MaxTime = 0.5f, Budget = 0.1f });
        AimAway(level);
        var shooter = level.Shooter;
        var gauge = shooter.TimeImage!;
        // Waiting for the start cooled the shooter down completely.
        Assert.Equal(0f, gauge.FillAmount, 1e-4f);
        Assert.True(shooter.timefirfire >= 0.5f);

        // Leaves room for about six frames of fire. After the first, 0.1 - 1/60 = 0.083 is left
        // and the gauge reads 1 - 0.083 / 0.5 = 0.83.
        shooter.timefirfire = 0.1f;
        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        Assert.Equal(1f - (0.1f - 1f / 60f) / 0.5f, gauge.FillAmount, 1e-4f);
        m_bed.Frames(6);
        Assert.True(shooter.timefirfire <= 0f);
        var fill = gauge.FillAmount;
        // Changed while overheated to expose the early end of the frame: the text keeps its old
        // "2", the gauge stands still and nothing cools as long as the key is down.
        level.Manager.CurrentObstaclestoDestroy = 9;
        Assert.Empty(FiringFrames(10));
        Assert.Equal("2", shooter.CurrentObstacleToDestroytext!.Value);
        Assert.Equal(fill, gauge.FillAmount);
        Assert.True(shooter.timefirfire <= 0f);

        m_bed.Release(Key.Space);
        m_bed.Frames(6);
        Assert.Equal("9", shooter.CurrentObstacleToDestroytext.Value);
        // Six frames give back 0.1 s from a value at or just below zero. The tolerance covers
        // whether the budget ran out at 0 or one frame beneath it.
        Assert.Equal(5f / 60f, shooter.timefirfire, 0.02f);
        Assert.True(gauge.FillAmount < fill);
    }

    /// <summary>Runs frames until step <paramref name="step"/> is current; the frame numbers at which the shooter stood on each waypoint.</summary>
    private Dictionary<int, int> WalkTrace(LevelHandles level, int step)
    {
        var visits = new Dictionary<int, int>();
        var pos = level.Level.Positions;
        var frame = 0;
        while (level.Level.i < step)
        {
            m_bed.Frames(1);
            frame++;
            for (var p = 0; p < pos.Length; p++)
            {
                // Waypoints are matched by position at the end of a frame, so a walk that stepped
                // past one without standing on it would leave it out. TryAdd keeps the first frame
                // of each; frames count from 1.
                if (Vector3.Distance(pos[p].Position, level.Shooter.Transform.Position) < 1e-3f) visits.TryAdd(p, frame);
            }
            // Makes a walk that never arrives fail after 400 frames, about 6.7 s, where the loop
            // would otherwise not end.
            Assert.True(frame < 400, "the walk did not arrive");
        }
        return visits;
    }

    /// <summary>
    /// Each walk covers two waypoints: the one to step 1 ends on waypoint 1, the one to step 2 on
    /// waypoint 3.
    /// </summary>
    [Fact]
    public void The_walks_visit_waypoints_zero_and_one_then_two_and_three_turning_on_the_way()
    {
        var level = m_bed.Load(LevelPlan.Of(1, 1, 2));
        m_bed.StartAndWait(level);
        var pos = level.Level.Positions;
        var shooter = level.Shooter.Transform;

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        // One second passes between the clearing hit and the first move; the other half second is
        // half of a one-second leg.
        m_bed.Seconds(1.0 + 0.5);
        // Half-way along the first leg, turned part of the way towards waypoint 0.
        Assert.Equal(0, level.Walk.Index);
        Assert.Equal((new Vector3(0f, 0f, -6f) + pos[0].Position) / 2f, shooter.Position, new VectorTolerance(0.3f));
        var facing = Vector3.Transform(Vector3.UnitZ, shooter.WorldRotation);
        Assert.True(facing.X > 0.05f, "the shooter turns towards the waypoint on its right");

        var first = WalkTrace(level, 1);
        Assert.Equal([0, 1], first.Keys.Order());
        Assert.InRange(first[1] - first[0], 59, 61);
        Assert.Equal(1, level.Manager.CurrentStep);
        Assert.False(level.Shooter.IsMoving);
        var leg = Vector3.Normalize(pos[1].Position - pos[0].Position);
        // On arrival the shooter faces along the last leg, from waypoint 0 to waypoint 1.
        Assert.Equal(leg, Vector3.Transform(Vector3.UnitZ, shooter.WorldRotation), new VectorTolerance(1e-4f));

        m_bed.FramesUntil(() => level.Manager.GameStarted);
        LevelPlay.Hit(m_bed, level.BottomBlock(1));
        var second = WalkTrace(level, 2);
        // It starts on waypoint 1, where the first walk ended.
        Assert.Equal(1, second[1]);
        second.Remove(1);
        Assert.Equal([2, 3], second.Keys.Order());
        Assert.True(second[2] < second[3]);
        Assert.Equal(3, level.Walk.Index);
        Assert.Equal(2, level.Manager.CurrentStep);
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors whose distance is at most the tolerance, the limit itself
    /// included.
    /// </summary>
    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearness gives no finer one to
        /// rely on, so all get the same.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
