using Ringspire.Engine.Input;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Maths;

namespace Ringspire.Game.Tests.Level;

/// <summary>Firing for a long while: balls come back from the parked ones.</summary>
public sealed class SteadyPlayTests : IDisposable
{
    private readonly LevelTestBed m_bed = new();

    public void Dispose() => m_bed.Dispose();

    [Fact]
    public void A_spent_ball_flies_again_from_the_muzzle_with_its_state_reset_and_a_fresh_life()
    {
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.StartAndWait(level);
        level.Shooter.Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);
        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        // Released after a single frame, so exactly one ball is in play.
        m_bed.Release(Key.Space);
        var first = Assert.Single(BulletScript.bulletList);
        // Counted with one ball in flight. The same count after the second shot shows that the
        // reused ball's body entered the simulation once, with no duplicate.
        var launched = m_bed.Runtime.Physics.Bodies.Count;
        m_bed.Seconds(3.1);
        LevelPlay.AssertOutOfPlay(m_bed, first);
        // The parked ball rests somewhere else, so finding it at the muzzle later proves that
        // firing moved it.
        Assert.NotEqual(level.Shooter.ShootPosition!.Position, first.Transform.Position);

        m_bed.Hold(Key.Space);
        m_bed.Frames(1);
        m_bed.Release(Key.Space);
        var again = Assert.Single(BulletScript.bulletList);
        Assert.Same(first, again);
        Assert.True(again.InFlight);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(level.Shooter.ShootPosition.Position, again.Transform.Position);
        Assert.Equal(level.Shooter.ShootPosition.WorldRotation, again.Transform.WorldRotation);
        var body = again.SceneObject.GetComponent<RigidBody>()!;
        Assert.Equal(-70f, body.Velocity.Z, 1e-3f);
        Assert.Contains(body, m_bed.Runtime.Physics.Bodies);
        Assert.Equal(launched, m_bed.Runtime.Physics.Bodies.Count);

        // It moves again, and its three seconds start from this shot.
        var from = again.Transform.Position;
        m_bed.Frames(1);
        Assert.NotEqual(from, again.Transform.Position);
        // With the frame above this is 175 frames, about 2.92 s; nine more make 3.07 s, past the
        // life counted from the second shot.
        m_bed.Seconds(2.9);
        Assert.True(again.InFlight);
        m_bed.Seconds(0.15);
        LevelPlay.AssertOutOfPlay(m_bed, again);
    }

    [Fact]
    public void A_parked_ball_hits_blocks_like_a_new_one_and_a_tower_worth_of_shots_reuses_a_handful_of_balls()
    {
        // Eighty blocks outlast the sixty shots, so the step does not end and firing is not
        // interrupted.
        var level = m_bed.Load(LevelPlan.Of(80, 2));
        m_bed.StartAndWait(level);
        var count = level.Manager.CurrentObstaclestoDestroy;
        m_bed.Hold(Key.Space);
        // Collects distinct ball objects over the whole run; its size shows how many were needed
        // for all the shots.
        var balls = new HashSet<BulletScript>();
        for (var f = 0; f < 300; f++)
        {
            m_bed.Frames(1);
            foreach (var ball in BulletScript.bulletList) balls.Add(ball);
        }
        // Sixty shots, each spent on the block it knocked out a few frames later, by a handful of balls.
        var hits = level.Manager.ObstaclesDestroyed;
        Assert.InRange(hits, 55, 61);
        Assert.Equal(count - hits, level.Manager.CurrentObstaclestoDestroy);
        Assert.Equal(hits, m_bed.Runtime.Prefs.GetInt("Shots"));
        Assert.InRange(balls.Count, 1, 4);
    }

    // What firing allocates is measured in the benchmarks (the autoplay run's firing frames), on a
    // machine kept for it; here, only what steady firing does.
    [Fact]
    public void Firing_steadily_keeps_a_steady_number_of_balls_in_flight_once_the_first_came_back()
    {
        var level = m_bed.Load(LevelPlan.Of(3, 2));
        m_bed.StartAndWait(level);
        level.Shooter.Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);
        m_bed.Hold(Key.Space);
        // Three seconds of balls, then a little more: from here on each shot flies a parked ball.
        var balls = new HashSet<BulletScript>();
        for (var f = 0; f < 210; f++)
        {
            m_bed.Frames(1);
            balls.UnionWith(BulletScript.bulletList);
        }
        var flying = BulletScript.bulletList.Count;
        Assert.InRange(flying, 35, 37);

        var later = new HashSet<BulletScript>();
        for (var f = 0; f < 300; f++)
        {
            m_bed.Frames(1);
            later.UnionWith(BulletScript.bulletList);
        }

        Assert.Equal(flying, BulletScript.bulletList.Count);
        // Every shot of those five seconds flew a ball that had flown before.
        Assert.Subset(balls, later);
        Assert.True(level.Shooter.nextFire > m_bed.Runtime.Clock.Time - 0.07f, "the shooter was still firing");
    }
}
