/*
 * Fires real balls through the input, the shooter and the physics world, and checks what they do
 * to a tower, a ring and the store of parked balls. Each test loads a level from a plan, waits
 * until play has started and then taps fire. Balls made at the start of a level wait among the
 * persistent objects, move into the active scene to fly and are parked again once spent.
 * BulletScript's list and revival flag are static, so the tests read them without going through
 * the level.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;

namespace Ringspire.Game.Tests.Level;

/// <summary>Balls fired from the muzzle and moved by the physics world, as in play.</summary>
public sealed class FlightTests : IDisposable
{
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    /// <summary>Taps fire for one frame and runs until that ball has gone.</summary>
    private BulletScript FireOne()
    {
        // The key is held for a single frame so that one ball leaves; Assert.Single also requires
        // that no earlier ball is still flying.
        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        m_bed.Release(Key.Space);
        var ball = Assert.Single(BulletScript.bulletList);
        // A ball that meets a ring ends the wait through the revival flag, so a caller that needs
        // a spent ball must check IsSpent itself.
        m_bed.FramesUntil(() => ball.IsSpent || BulletScript.bOnRevival, limit: 60);
        return ball;
    }

    [Fact]
    public void A_ball_through_the_rings_gap_knocks_out_the_bottom_block_and_the_tower_drops()
    {
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.StartAndWait(level);
        var tower = level.Tower(0);
        var bottom = level.BottomBlock(0);
        var height = tower.Position.Y;

        var ball = FireOne();

        Assert.True(ball.IsSpent);
        Assert.False(BulletScript.bOnRevival);
        // A block that is hit leaves the tower at once, which takes the child count from 3 to 2,
        // and plays its own ending apart from it.
        Assert.Null(bottom.Transform.Parent);
        Assert.True(bottom.GetComponent<ObstacleDestroy>()!.Enabled);
        Assert.Equal(2, tower.ChildCount);
        // The blocks still standing keep theirs switched off until they are hit.
        var waiting = 0;
        for (var k = 0; k < tower.ChildCount; k++)
        {
            if (tower.GetChild(k).SceneObject.GetComponent<ObstacleDestroy>() is not { } prepared) continue;
            Assert.False(prepared.Enabled);
            waiting++;
        }
        // The loop skips children without the component, so this makes sure that at least one was
        // really checked.
        Assert.True(waiting > 0);
        // The counter reads one less than the pieces standing: 1 for two pieces here, and 2 for
        // three in the revival test.
        Assert.Equal(1, level.Manager.CurrentObstaclestoDestroy);
        // The tower drops by one unit, the height of the lost block, and is compared with the
        // height read before the shot.
        m_bed.Frames(2);
        Assert.Equal(height - 1f, tower.Position.Y, 1e-4f);
        Assert.Empty(m_bed.EventsOf("ring-hit"));
        // Knocked out, it swells and is gone half a second after its first frame.
        m_bed.Seconds(0.35);
        Assert.True(bottom.IsAlive);
        m_bed.Seconds(0.2);
        Assert.False(bottom.IsAlive);

        // The next ball meets the new bottom block the same way; with one piece left the ring goes.
        FireOne();
        Assert.Equal(1, tower.ChildCount);
        Assert.False(level.Ring(0).ActiveSelf);
        FireOne();
        m_bed.Frames(1);
        Assert.True(level.Level.Finished);
    }

    [Fact]
    public void The_first_shots_of_a_level_fly_balls_made_when_the_level_started()
    {
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.StartAndWait(level);
        var scenes = m_bed.Runtime.Scenes;
        // Both scenes are searched because a ball changes scene when it is fired; looking in one
        // alone would miss either the parked or the flying balls.
        List<SceneObject> Balls() => scenes.ActiveScene.Roots.Concat(scenes.Persistent.Roots).Where(r => r.GetComponent<BulletScript>() is not null).ToList();
        var balls = Balls();
        Assert.Equal(PlayerController.PrewarmedBalls, balls.Count);
        // Parked, they wait among the objects kept across loads.
        Assert.All(balls, b => Assert.Same(scenes.Persistent, b.Scene));
        Assert.All(balls, b => Assert.False(b.ActiveSelf));
        Assert.Empty(BulletScript.bulletList);
        var bottom = level.BottomBlock(0);

        var ball = FireOne();

        Assert.Contains(ball.SceneObject, balls);
        // An unchanged total shows that the shot took a parked ball and made no new one.
        Assert.Equal(PlayerController.PrewarmedBalls, Balls().Count);
        Assert.Null(bottom.Transform.Parent);
    }

    [Fact]
    public void Balls_parked_in_one_level_fly_in_the_next_and_go_with_its_scene_while_in_flight()
    {
        var first = m_bed.Load(LevelPlan.Of(3, 2), "Level7");
        m_bed.StartAndWait(first);
        FireOne();
        var scenes = m_bed.Runtime.Scenes;
        var parked = scenes.Persistent.Roots.Where(r => r.GetComponent<BulletScript>() is not null).ToList();
        // The fired ball is counted too, so it has already gone back to the persistent scene.
        Assert.Equal(PlayerController.PrewarmedBalls, parked.Count);

        var next = m_bed.Load(LevelPlan.Of(3, 2), "Level8");
        m_bed.StartAndWait(next);

        Assert.All(parked, b => Assert.True(b.IsAlive));
        // Starting a second level keeps the balls already parked and does not add another set to
        // them.
        Assert.Equal(PlayerController.PrewarmedBalls, scenes.Persistent.Roots.Count(r => r.GetComponent<BulletScript>() is not null));
        // Fired by hand because FireOne returns only when the ball's flight is over, and the scene
        // has to be read while it is still flying.
        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        m_bed.Release(Key.Space);
        var ball = Assert.Single(BulletScript.bulletList);
        Assert.Contains(ball.SceneObject, parked);
        // Belonging to the level's scene during flight is what makes a ball go with it on a scene
        // change, while parked ones stay.
        Assert.Same(scenes.ActiveScene, ball.SceneObject.Scene);
    }

    [Fact]
    public void A_ball_that_meets_a_ring_arc_stops_play_and_offers_the_revival()
    {
        // The first ring has an arc in the line of fire, so the ball is stopped before it reaches
        // the blocks.
        var plan = new LevelPlan { Steps = [new StepPlan { Blocks = 3 }, new StepPlan()], Arcs = [(120f, 120f)] };
        var level = m_bed.Load(plan);
        m_bed.StartAndWait(level);

        FireOne();

        Assert.True(BulletScript.bOnRevival);
        Assert.False(level.Manager.GameStarted);
        Assert.Equal(EViewState.Open, UIMgr.Instance.GetState<RevivalView>());
        Assert.Single(m_bed.EventsOf("ring-hit"));
        // The tower and its counter are as they were before the shot: a ring hit costs no block.
        Assert.Equal(3, level.Tower(0).ChildCount);
        Assert.Equal(2, level.Manager.CurrentObstaclestoDestroy);
    }
}
