using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Physics;

namespace Ringspire.Game.Tests.Level;

/// <summary>Contacts delivered by hand, as the physics world reports them, and the moves a player makes.</summary>
internal static class LevelPlay
{
    /// <summary>A ball from the level's ball template, in front of the shooter.</summary>
    public static BulletScript Ball(LevelTestBed bed)
    {
        var template = bed.Runtime.Resources.Load<SceneObject>("Prefabs/Bullet")!;
        var ball = Instantiator.Instantiate(template);
        ball.Transform.Position = new Vector3(0f, 0.5f, -5f);
        return ball.GetComponent<BulletScript>()!;
    }

    /// <summary>
    /// The ball is out of play: spent, off the list of balls in flight, switched off, and neither
    /// its body nor its collider is left in the physics world (it no longer moves or collides).
    /// </summary>
    public static void AssertOutOfPlay(LevelTestBed bed, BulletScript ball)
    {
        Assert.True(ball.IsSpent);
        Assert.False(ball.InFlight);
        Assert.DoesNotContain(ball, BulletScript.bulletList);
        Assert.False(ball.SceneObject.ActiveInHierarchy);
        var physics = bed.Runtime.Physics;
        Assert.DoesNotContain(ball.SceneObject.GetComponent<RigidBody>()!, physics.Bodies);
        Assert.DoesNotContain(ball.SceneObject.GetComponent<SphereCollider>()!, physics.Colliders);
        var at = ball.Transform.Position;
        bed.Frames(1);
        Assert.Equal(at, ball.Transform.Position);
    }

    /// <summary>A fresh ball touches <paramref name="piece"/>'s trigger; returns the ball.</summary>
    public static BulletScript Hit(LevelTestBed bed, SceneObject piece)
    {
        var ball = Ball(bed);
        ball.TriggerEnter(piece.GetComponent<Collider>()!);
        return ball;
    }

    /// <summary>A fresh ball touches segment 0 of ring <paramref name="step"/>.</summary>
    public static BulletScript HitRing(LevelTestBed bed, LevelHandles level, int step, BulletScript? ball = null)
    {
        ball ??= Ball(bed);
        var segment = level.Ring(step).Transform.GetChild(0).SceneObject.GetComponent<RingSegmentCollider>()!;
        ball.CollisionEnter(new Collision(segment, new Vector3(0f, 0.5f, -1.8f), -Vector3.UnitZ, Vector3.UnitZ * 70f));
        return ball;
    }

    /// <summary>Knocks out every block of tower <paramref name="step"/>, one ball a frame, bottom first.</summary>
    public static void KnockOutBlocks(LevelTestBed bed, LevelHandles level, int step)
    {
        while (HasBlock(level.Tower(step)))
        {
            Hit(bed, level.BottomBlock(step));
            bed.Frames(1);
        }
    }

    /// <summary>Clears step <paramref name="step"/> and lets the shooter walk on until the next step has risen and play resumed.</summary>
    public static void ClearAndWalkOn(LevelTestBed bed, LevelHandles level, int step)
    {
        KnockOutBlocks(bed, level, step);
        bed.FramesUntil(() => level.Level.i == step + 1);
        bed.FramesUntil(() => level.Manager.GameStarted);
    }

    private static bool HasBlock(Transform tower)
    {
        for (var k = 0; k < tower.ChildCount; k++)
        {
            if (tower.GetChild(k).Name.StartsWith("Obstacle", StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
