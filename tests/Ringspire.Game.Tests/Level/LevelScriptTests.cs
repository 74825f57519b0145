/*
 * Follows a level from creation through the rise of its towers, the start of play, the clearing of
 * steps and completion, to its unloading. Each test loads a LevelPlan, then alternates between
 * hits delivered by LevelPlay and frames run by the bed, because many changes show only in the
 * frame after a hit. Time is counted in frames at 60 a second, and ranges such as 119 to 121 allow
 * one frame of rounding either way.
 */
using System.Numerics;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Tweens;

namespace Ringspire.Game.Tests.Level;

public sealed class LevelScriptTests : IDisposable
{
    private const float Tolerance = 1e-5f;
    private static readonly Colour s_final = Html("#33CC66");

    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    private static Colour Html(string text) => Colour.TryParseHtml(text, out var c) ? c : throw new FormatException(text);

    private static LevelPlan WithTreasure(int firstBlocks, int lastBlocks, int health) => new()
    {
        Steps = [new StepPlan { Blocks = firstBlocks }, new StepPlan { Blocks = lastBlocks, TreasureHealth = health }],
    };

    /// <summary>
    /// Records each code GameModel sends to its listeners, in order, so that a test can check both
    /// which came and how many.
    /// </summary>
    private sealed class TickRecorder : IDataUpdate
    {
        public readonly List<int> Codes = new();
        public void UpdateData(int code) => Codes.Add(code);
    }

    [Fact]
    public void Creation_hides_and_places_every_tower_stretches_ring_segments_and_counts_the_level()
    {
        var ticks = new TickRecorder();
        GameModel.Instance.RegisterDataUpdate(ticks);
        // A value left over from earlier play, so that the reset to 0 by the new level can be
        // seen.
        GameModel.Instance.BeDestroyed = 5;
        // Drops anything the set-up above reported; what remains afterwards comes from loading the
        // level alone.
        ticks.Codes.Clear();

        var level = m_bed.Load(WithTreasure(3, 2, 4));

        for (var k = 0; k < 2; k++)
        {
            Assert.False(level.Tower(k).SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), level.Tower(k).LocalPosition);
            Assert.Equal(new Vector3(1f, 136f, 1f), level.Ring(k).Transform.GetChild(0).LocalScale);
        }
        // (3 − 1) + (treasure + 2 blocks − 1) + health 4.
        Assert.Equal(8, GameModel.Instance.totalToDestroy);
        Assert.Equal(0, GameModel.Instance.BeDestroyed);
        Assert.Equal([(int)ENotice.DestroyTick], ticks.Codes);
    }

    [Fact]
    public void The_first_tower_rises_ease_in_sine_in_two_seconds_while_its_ring_rises_ease_out_quad_in_one()
    {
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        var tower = level.Tower(0);
        var ring = level.Ring(0).Transform;

        // The first frame activates tower 0 only. Its count is 2 because the three pieces count as
        // one fewer.
        m_bed.Frames(1);
        Assert.True(tower.SceneObject.ActiveSelf);
        Assert.False(level.Tower(1).SceneObject.ActiveSelf);
        Assert.Equal(2, level.Manager.CurrentObstaclestoDestroy);
        Assert.True(ring.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(ring.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(level.Level.bStartAnimFinish);

        // The rise started in the first frame and has run one frame; 29 more make half a second.
        m_bed.Frames(29);
        // At half of its second, OutQuad gives 0.75, so the ring is at -0.001 + 0.0045 = 0.0035.
        // The tower is at a quarter of its two seconds.
        Assert.Equal(-0.001f + 0.006f * Ease.Evaluate(EaseType.OutQuad, 0.5f), ring.LocalPosition.Y, Tolerance);
        Assert.Equal(0.5f + 2f * Ease.Evaluate(EaseType.InSine, 0.25f), tower.LocalPosition.Y, Tolerance);
        m_bed.Frames(30);
        // After 60 frames the ring has arrived, while the tower is only halfway through its time
        // and, with InSine at about 0.29, near 1.09.
        Assert.Equal(0.005f, ring.LocalPosition.Y, Tolerance);
        Assert.Equal(0.5f + 2f * Ease.Evaluate(EaseType.InSine, 0.5f), tower.LocalPosition.Y, Tolerance);

        var more = m_bed.FramesUntil(() => level.Level.bStartAnimFinish);
        // The 60 frames already run are added, so the whole rise takes about 120 frames, or two
        // seconds.
        Assert.InRange(60 + more, 119, 121);
        Assert.Equal(2.5f, tower.LocalPosition.Y, Tolerance);
        // The end of the rise recolours slot 0 alone; slot 2 keeps its starting colour until the
        // step is cleared.
        Assert.Equal(s_final, level.Level.ringMaterials[0].Materials[0].Color);
        Assert.NotEqual(s_final, level.Level.ringMaterials[0].Materials[2].Color);
        Assert.False(level.Manager.GameStarted);
    }

    [Fact]
    public void Play_pressed_during_the_rise_starts_at_the_end_of_the_frame_the_rise_ends()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        m_bed.Frames(1);
        // Set by hand so that the test can see the start of play clear it.
        BulletScript.bOnRevival = true;
        m_bed.StartGame();

        Assert.Equal(EViewState.Open, UIMgr.Instance.GetState<GameView>());
        var waited = m_bed.FramesUntil(() => level.Level.bStartAnimFinish);
        // The wait shows that pressing play did not cut the rise short; play starts in the very
        // frame the rise ends.
        Assert.True(waited > 100);
        Assert.True(level.Manager.GameStarted);
        Assert.True(level.Manager.CanFire);
        Assert.False(BulletScript.bOnRevival);
        var started = Assert.Single(m_bed.EventsOf("level-started"));
        Assert.Equal(PlayerPrefsMgr.Instance.LevelNumber, (int)started["level"]!);
        Assert.Equal("Level7", (string)started["scene"]!);
    }

    [Fact]
    public void Play_pressed_after_the_rise_starts_at_the_end_of_the_next_frame()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        m_bed.FramesUntil(() => level.Level.bStartAnimFinish);
        m_bed.Frames(10);
        m_bed.StartGame();
        // With the rise long over, the press alone still changes nothing; one frame has to run
        // first.
        Assert.False(level.Manager.GameStarted);
        m_bed.Frames(1);
        Assert.True(level.Manager.GameStarted);
    }

    [Fact]
    public void A_later_step_rises_ease_out_quad_with_its_ring_ease_in_sine_plays_after_two_seconds_and_fires_one_second_later()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 3));
        m_bed.StartAndWait(level);

        LevelPlay.KnockOutBlocks(m_bed, level, 0);
        Assert.True(level.Level.Finished);
        Assert.True(level.Shooter.IsMoving);
        Assert.False(level.Ring(0).ActiveSelf);
        var cleared = Assert.Single(m_bed.EventsOf("step-cleared"));
        Assert.Equal(0, (int)cleared["step"]!);

        // The walk takes as long as it needs; the frame that ends this wait is also the first
        // frame of the new rise, so the counts below start at 1.
        m_bed.FramesUntil(() => level.Level.i == 1);
        var tower = level.Tower(1);
        var ring = level.Ring(1).Transform;
        Assert.False(level.Manager.GameStarted);
        Assert.False(level.Manager.CanFire);
        Assert.False(level.Level.Finished);
        Assert.Equal(2, level.Manager.CurrentObstaclestoDestroy);
        Assert.True(tower.SceneObject.ActiveSelf);

        m_bed.Frames(29);
        // The curves are swapped compared with the first step: here the ring uses InSine over one
        // second and the tower OutQuad over two.
        Assert.Equal(-0.001f + 0.006f * Ease.Evaluate(EaseType.InSine, 0.5f), ring.LocalPosition.Y, Tolerance);
        m_bed.Frames(30);
        // 60 frames in, OutQuad at half time gives 0.75, so the tower stands at 0.5 + 1.5 = 2.
        Assert.Equal(0.5f + 2f * Ease.Evaluate(EaseType.OutQuad, 0.5f), tower.LocalPosition.Y, Tolerance);

        var toPlay = 60 + m_bed.FramesUntil(() => level.Manager.GameStarted);
        Assert.InRange(toPlay, 119, 121);
        Assert.False(level.Manager.CanFire);
        Assert.Equal(s_final, level.Level.ringMaterials[1].Materials[0].Color);
        // Play resumes before firing does; the shooter has to wait another 60 frames or so.
        var toFire = m_bed.FramesUntil(() => level.Manager.CanFire);
        Assert.InRange(toFire, 59, 61);
    }

    [Fact]
    public void A_cleared_step_turns_its_ring_white_and_sends_the_shooter_on_a_second_later()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        m_bed.StartAndWait(level);
        var start = level.Shooter.Transform.Position;
        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        m_bed.Frames(1);
        // Created after the first hit and never delivered to anything, so only the clearing of the
        // step can take it out of play.
        var inFlight = LevelPlay.Ball(m_bed);

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        m_bed.Frames(1);
        // The game flow removes the balls still in flight when a step is cleared.
        LevelPlay.AssertOutOfPlay(m_bed, inFlight);
        var slots = level.Level.ringMaterials[0].Materials;
        Assert.Equal(Colour.White, slots[0].Color);
        Assert.Equal(Colour.White, slots[2].Color);
        Assert.True(level.Manager.CanFire);

        // With the frame already run this is still short of a second, so the shooter must not have
        // moved; the next 0.2 s pass that mark.
        m_bed.Seconds(0.9);
        Assert.Equal(start, level.Shooter.Transform.Position);
        m_bed.Seconds(0.2);
        Assert.False(level.Manager.CanFire);
        Assert.NotEqual(start, level.Shooter.Transform.Position);
    }

    [Fact]
    public void A_tower_of_one_piece_counts_nothing_keeps_its_ring_through_the_hit_and_clears_in_that_frame()
    {
        var level = m_bed.Load(LevelPlan.Of(1, 2));
        m_bed.StartAndWait(level);
        // One piece less one is 0, so the count cannot tell that a block is still standing.
        Assert.Equal(0, level.Manager.CurrentObstaclestoDestroy);

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        // The notice after the only hit finds no piece left, so it leaves the ring alone.
        Assert.True(level.Ring(0).ActiveSelf);
        Assert.False(level.Level.Finished);
        m_bed.Frames(1);
        Assert.True(level.Level.Finished);
        Assert.False(level.Ring(0).ActiveSelf);
    }

    [Fact]
    public void The_last_piece_drives_the_count_to_minus_one_and_the_next_frame_shows_zero()
    {
        var level = m_bed.Load(LevelPlan.Of(2, 2));
        m_bed.StartAndWait(level);
        var text = level.Shooter.CurrentObstacleToDestroytext!;
        Assert.Equal("1", text.Value);

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        Assert.Equal(0, level.Manager.CurrentObstaclestoDestroy);
        // One piece left: the ring goes, so the last piece is shot with the way clear.
        Assert.False(level.Ring(0).ActiveSelf);
        m_bed.Frames(1);
        Assert.Equal("0", text.Value);

        LevelPlay.Hit(m_bed, level.BottomBlock(0));
        // The count started at 1 for two pieces, so the second hit takes it below zero; the next
        // frame brings it back to 0 before the text is read.
        Assert.Equal(-1, level.Manager.CurrentObstaclestoDestroy);
        m_bed.Frames(1);
        Assert.Equal(0, level.Manager.CurrentObstaclestoDestroy);
        Assert.Equal("0", text.Value);
    }

    [Fact]
    public void The_last_step_counts_its_blocks_and_the_treasure_and_finishes_once_the_treasure_has_left()
    {
        var level = m_bed.Load(WithTreasure(1, 2, 3));
        m_bed.StartAndWait(level);
        LevelPlay.ClearAndWalkOn(m_bed, level, 0);
        // The last step counts each block and each point of treasure health: 2 + 3 = 5, with
        // nothing taken off.
        Assert.Equal(2 + 3, level.Manager.CurrentObstaclestoDestroy);
        m_bed.Frames(1);
        Assert.True(level.Shooter.BossLevel!.ActiveSelf);

        LevelPlay.KnockOutBlocks(m_bed, level, 1);
        Assert.Equal(3, level.Manager.CurrentObstaclestoDestroy);
        Assert.False(level.Ring(1).ActiveSelf);
        // Each hit takes one point of health, so three balls bring the count from 3 to 0.
        for (var k = 0; k < 3; k++) LevelPlay.Hit(m_bed, level.Treasure.SceneObject);
        Assert.Equal(0, level.Manager.CurrentObstaclestoDestroy);

        // The count is done, but the treasure still stands on the tower until its jump is over.
        m_bed.Seconds(1.1);
        Assert.False(level.Manager.LevelComplere);
        // Completion must follow within 20 more frames, which puts it between 1.1 and about 1.4
        // seconds after the last hit.
        m_bed.FramesUntil(() => level.Manager.LevelComplere, limit: 20);
        Assert.Equal(0, level.Tower(1).ChildCount);
        Assert.Contains("Level Complete", m_bed.LogLines);
        Assert.False(level.Shooter.BossLevel.ActiveSelf);
        Assert.False(level.Manager.GameStarted);
        // Each step reports its clearing exactly once, and in order.
        Assert.Equal([0, 1], m_bed.EventsOf("step-cleared").Select(e => (int)e["step"]!));
    }

    [Fact]
    public void An_unloaded_level_stops_listening_and_its_rise_ends_quietly()
    {
        var level = m_bed.Load(WithTreasure(2, 1, 2));
        // Ten frames leave the tower in the middle of its two-second rise when the scene is
        // replaced.
        m_bed.Frames(10);
        m_bed.Write("Scenes/Empty", """{"objects": []}""");
        m_bed.Runtime.Scenes.LoadScene("Empty");
        m_bed.Frames(1);
        Assert.False(level.Level.IsAlive);

        m_bed.StartGame();
        // 200 frames outlast the 120 of the rise, so a leftover tween or callback would have had
        // time to run.
        m_bed.Frames(200);
        Assert.False(NoticeCenter.instance.HasListeners(ENotice.GameStart));
        Assert.False(NoticeCenter.instance.HasListeners(ENotice.GameLoad));
        Assert.False(NoticeCenter.instance.HasListeners(ENotice.ObstacleDestroy));
        // With the level gone, starting the game no longer opens the game view.
        Assert.Equal(EViewState.None, UIMgr.Instance.GetState<GameView>());
        Assert.DoesNotContain("LevelScript destroyed", m_bed.LogLines);
    }
}
