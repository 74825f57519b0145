/*
 * Checks that the physics world follows a ball along its whole path within a step, so that targets
 * lying between two frame ends are still met, and that contacts, deflections and callbacks keep
 * their rules. The fixtures come from PhysicsBed, whose objects carry a ContactLog that the tests
 * read through LogOf. A typical test creates the runtime, places a target, fires a ball along +Z,
 * runs a few frames and then compares the logs of both sides with the ball's final place or
 * velocity. The last tests look at repeatable results and at how the world's buffers are reused
 * and grown.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Tests.Tweens;
using static Ringspire.Engine.Tests.Physics.PhysicsBed;

namespace Ringspire.Engine.Tests.Physics;

public sealed class SweepTests
{
    /// <summary>
    /// A step of a third of a second carries a ball at 70 units per second about 23.3 units, past
    /// targets placed 5 to 12 units away in a single step.
    /// </summary>
    private const double Slow = 1.0 / 3.0;

    private sealed class DestroyOnTrigger : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => Engine.Loop.Runtime.Current.Destroy(SceneObject);
    }

    private sealed class ThrowOnTrigger : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("bad component");
    }

    /// <summary>
    /// Turns by a fixed angle each frame, whatever the step length, so the ring's turn depends on
    /// the frame count alone.
    /// </summary>
    private sealed class Spin : Component
    {
        public float degreesPerFrame;
        protected internal override void OnUpdate() => Transform.Rotate(0, degreesPerFrame, 0);
    }

    /// <summary>The target a fast ball is fired at along +Z, and the z of the face it meets.</summary>
    private static (Collider Target, float Face) Target(string kind) => kind switch
    {
        "block" => (Block("Obstacle", new Vector3(0, 0.5f, 10)), 9.5f),
        "trigger block" => (Block("Obstacle", new Vector3(0, 0.5f, 10), trigger: true), 9.5f),
        // Solid over the -Z half only: the ball meets the outer face at z = -1.6.
        "thin ring" => (Ring(Vector3.Zero, 90, 180), -RingOuter),
        "sphere" => (Sphere("Ball target", new Vector3(0, 0.5f, 10), 0.5f), 9.5f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Four targets, two step lengths and three offsets make 24 cases. Even at the normal step the
    /// ball moves about 1.17 units a frame, more than ten times the ring's thickness of 0.1.
    /// </summary>
    public static TheoryData<string, double, float> FastCases()
    {
        var data = new TheoryData<string, double, float>();
        foreach (var kind in new[] { "block", "trigger block", "thin ring", "sphere" })
        {
            foreach (var step in new[] { TestRuntime.Step, Slow })
            {
                // Start offsets put the frame ends at different places around the target.
                foreach (var offset in new[] { 0f, 0.37f, 0.71f }) data.Add(kind, step, offset);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FastCases))]
    public void A_fast_ball_never_passes_through_a_target(string kind, double step, float offset)
    {
        using var t = new TestRuntime();
        var (target, face) = Target(kind);
        var ball = Ball(new Vector3(0, 0.5f, -20 + offset), new Vector3(0, 0, BallSpeed));
        var ballSphere = ball.SceneObject.GetComponent<SphereCollider>()!;
        var maxZ = float.MinValue;
        // The time limit ends the run after three long steps or about 48 short ones; either
        // carries an unhindered ball more than 50 units, well beyond the z of 20 checked for
        // triggers.
        for (var i = 0; i < 60 && t.Runtime.Clock.Time < 0.8f; i++)
        {
            t.Frames(1, step);
            maxZ = MathF.Max(maxZ, ball.Transform.Position.Z);
        }

        var ballLog = LogOf(ball);
        var targetLog = LogOf(target);
        if (target.IsTrigger)
        {
            Assert.Equal([target], ballLog.Triggers);
            Assert.Equal([ballSphere], targetLog.Triggers);
            Assert.True(ball.Transform.Position.Z > 20, "a trigger is passed");
            return;
        }
        Assert.Single(ballLog.Collisions);
        Assert.Same(target, ballLog.Collisions[0].Collider);
        Assert.Single(targetLog.Collisions);
        Assert.Same(ballSphere, targetLog.Collisions[0].Collider);
        // The centre has to stay one radius short of the face: for the block 9.5 - 0.18 = 9.32,
        // with a tolerance of 0.002.
        Assert.True(maxZ <= face - BallRadius + 2e-3f, $"the ball reached z {maxZ}, beyond the face at {face}");
        Assert.True(ball.velocity.Z < 0, "the ball is turned back");
    }

    [Theory]
    // The ring's gap (60° wide) faces the ball: it flies through and meets the tower block inside.
    [InlineData(0f, "collision:Obstacle")]
    // Turned a quarter: the solid arc is in the way.
    [InlineData(90f, "collision:Stop")]
    public void A_ball_aimed_at_the_gap_passes_and_hits_the_block_inside(float turn, string first)
    {
        using var t = new TestRuntime();
        // The solid arc starts at 210° and sweeps 300°, ending at 150°, so the open part lies
        // around 180°, the -Z side the ball comes from. At the inner radius the gap is 1.5 wide,
        // against a ball 0.36 across.
        Ring(Vector3.Zero, 210, 300, turn);
        Block("Obstacle", new Vector3(0, 0.5f, 0));
        var ball = Ball(new Vector3(0, 0.5f, -20), new Vector3(0, 0, BallSpeed));
        t.Frames(3, Slow);
        Assert.Equal(first, LogOf(ball).Events[0]);
    }

    /// <summary>
    /// The closed ring surrounds the block, so the first event tells whether the ring was in the
    /// way. "nothing" matches no case of the switch and is the control with both colliders on.
    /// </summary>
    [Theory]
    [InlineData("nothing", "collision:Stop")]
    [InlineData("segment object inactive", "collision:Obstacle")]
    [InlineData("ring holder inactive", "collision:Obstacle")]
    [InlineData("ring collider disabled", "collision:Obstacle")]
    [InlineData("ring and block colliders disabled", null)]
    public void Hidden_objects_and_disabled_colliders_are_not_hit(string off, string? first)
    {
        using var t = new TestRuntime();
        var ring = Ring(Vector3.Zero, 0, 360);
        var block = Block("Obstacle", new Vector3(0, 0.5f, 0));
        switch (off)
        {
            case "segment object inactive": ring.SceneObject.SetActive(false); break;
            case "ring holder inactive": ring.Transform.Root.SceneObject.SetActive(false); break;
            case "ring collider disabled": ring.Enabled = false; break;
            case "ring and block colliders disabled": ring.Enabled = false; block.Enabled = false; break;
        }
        var ball = Ball(new Vector3(0, 0.5f, -20), new Vector3(0, 0, BallSpeed));
        t.Frames(3, Slow);
        var events = LogOf(ball).Events;
        if (first is null)
        {
            Assert.Empty(events);
            Assert.True(ball.Transform.Position.Z > 20);
        }
        else
        {
            Assert.Equal(first, events[0]);
        }
    }

    /// <summary>
    /// At 0.6 units per second the ball moves less than 0.1 units in the whole test and does not
    /// leave the 4-unit gate, so the second event can only come from switching it off and on.
    /// </summary>
    [Fact]
    public void A_body_switched_off_while_inside_a_trigger_hears_it_again_when_switched_back_on_there()
    {
        using var t = new TestRuntime();
        var gate = Block("Gate", new Vector3(0, 0.5f, 0), trigger: true, size: new Vector3(4, 4, 4));
        var ball = Ball(new Vector3(0, 0.5f, -1), new Vector3(0, 0, 0.6f));
        t.Frames(1);
        Assert.Equal(["trigger:Gate"], LogOf(ball).Events);

        // Still inside: switched off and on within one frame, without a physics step between.
        ball.SceneObject.SetActive(false);
        // Switching off removes the body from the world at once, not at the next step, and its
        // contact with the gate is forgotten too.
        Assert.DoesNotContain(ball, t.Runtime.Physics.Bodies);
        ball.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(["trigger:Gate", "trigger:Gate"], LogOf(ball).Events);
        t.Frames(5);
        Assert.Equal(2, LogOf(ball).Events.Count);
        Assert.Equal(2, LogOf(gate).Events.Count);
    }

    [Fact]
    public void Trigger_enter_is_heard_once_per_entry_by_both_sides()
    {
        using var t = new TestRuntime();
        var block = Block("Obstacle", new Vector3(0, 0.5f, 0), trigger: true);
        var ball = Ball(new Vector3(0, 0.5f, -2), new Vector3(0, 0, 3));
        var sphere = ball.SceneObject.GetComponent<SphereCollider>()!;

        // 1.6 s at 3 u/s: in through one face, about half a second inside, out through the other.
        t.Seconds(1.6);
        Assert.True(ball.Transform.Position.Z > 0.5f + BallRadius);
        Assert.Equal([block], LogOf(ball).Triggers);
        Assert.Equal([sphere], LogOf(block).Triggers);

        // Setting the position is a jump, not a flight: the way back from about z 2.8 leads across
        // the block but must not be swept, or a third event would be counted.
        ball.Transform.Position = new Vector3(0, 0.5f, -2);
        t.Seconds(1.6);
        Assert.Equal(2, LogOf(ball).Triggers.Count);
        Assert.Equal(2, LogOf(block).Triggers.Count);
    }

    [Fact]
    public void A_ball_with_a_trigger_sphere_passes_solid_colliders_as_triggers()
    {
        using var t = new TestRuntime();
        var wall = Block("Wall", new Vector3(0, 0.5f, 5));
        var ball = Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, BallSpeed));
        var sphere = ball.SceneObject.GetComponent<SphereCollider>()!;
        // One trigger among the two colliders is enough: the wall stays solid, yet the ball passes
        // it and ends near z 23.3.
        sphere.isTrigger = true;
        t.Frames(1, Slow);
        Assert.Equal([wall], LogOf(ball).Triggers);
        Assert.Equal([sphere], LogOf(wall).Triggers);
        Assert.Empty(LogOf(ball).Collisions);
        Assert.True(ball.Transform.Position.Z > 20);
    }

    /// <summary>
    /// The expected velocity is v minus (1 + bounciness) times its part along the normal. For [6,
    /// 0, 8] with full bounce, z is 8 - 2 * 8 = -8 and x stays 6.
    /// </summary>
    public static TheoryData<float[], float, float[]> DeflectionCases => new()
    {
        // Head on, half the normal speed comes back.
        { [0, 0, 10], 0.5f, [0, 0, -5] },
        // At an angle without bounce: the tangential part is kept, the normal part is gone.
        { [6, 0, 8], 0f, [6, 0, 0] },
        { [6, 0, 8], 1f, [6, 0, -8] },
    };

    [Theory]
    [MemberData(nameof(DeflectionCases))]
    public void A_solid_collider_deflects_the_ball_and_both_sides_hear_it(float[] velocity, float bounciness, float[] expected)
    {
        using var t = new TestRuntime();
        // The wall is 40 units wide so that a ball drifting up to 6 units sideways stays in front
        // of it. Its near face is at z 4.5, met with the centre at 4.32 after about half a second.
        var wall = Block("Wall", new Vector3(0, 0.5f, 5), size: new Vector3(40, 10, 1));
        var v = new Vector3(velocity[0], velocity[1], velocity[2]);
        var ball = Ball(new Vector3(0, 0.5f, 0), v);
        ball.bounciness = bounciness;
        var sphere = ball.SceneObject.GetComponent<SphereCollider>()!;
        t.Seconds(1);

        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), ball.velocity);
        var mine = Assert.Single(LogOf(ball).Collisions);
        Assert.Same(wall, mine.Collider);
        // Each side hears the normal pointing towards itself, and the relative velocity as its own
        // minus the other's, taken before the deflection: v for the ball, -v for the resting wall.
        Assert.Equal(new Vector3(0, 0, -1), mine.Normal);
        Assert.Equal(4.5f, mine.Point.Z, 2e-3f);
        Assert.Equal(v, mine.RelativeVelocity);
        var theirs = Assert.Single(LogOf(wall).Collisions);
        Assert.Same(sphere, theirs.Collider);
        Assert.Equal(new Vector3(0, 0, 1), theirs.Normal);
        Assert.Equal(-v, theirs.RelativeVelocity);
        Assert.True(ball.Transform.Position.Z < 4.5f - BallRadius + 2e-3f);
    }

    [Theory]
    [InlineData(0.35f)]
    [InlineData(0f)]
    public void A_glancing_ball_keeps_its_pace_along_a_ring(float bounciness)
    {
        using var t = new TestRuntime();
        var ring = Ring(Vector3.Zero, 0, 360);
        // Grazing the outer face at about 3° from the tangent.
        var angle = 3f * Rotation.Deg2Rad;
        // The aim crosses x = 0 with the centre at z -1.7795. Its closest distance to the ring's
        // axis is then 1.7795 * cos 3° = 1.777, just under the 1.78 at which the surfaces touch,
        // so the ball clips the ring.
        var ball = Ball(new Vector3(-10, 0.5f, -(RingOuter + BallRadius) - 10 * MathF.Tan(angle) + 0.0005f), new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * BallSpeed);
        ball.bounciness = bounciness;
        t.Frames(1, Slow);
        Assert.Single(LogOf(ring).Collisions);
        var travelled = ball.Transform.Position.X + 10;
        // Contact comes about 10 units along and the step allows 23.3, so a ball that lost the
        // rest of its step at the hit would fail here.
        Assert.True(travelled > 20f, $"the ball only got {travelled} along");
    }

    [Fact]
    public void A_ball_destroyed_by_its_trigger_callback_stops_there()
    {
        using var t = new TestRuntime();
        var near = Block("Obstacle", new Vector3(0, 0.5f, 5), trigger: true);
        var far = Block("Obstacle (1)", new Vector3(0, 0.5f, 8), trigger: true);
        var ball = Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, BallSpeed));
        ball.SceneObject.AddComponent<DestroyOnTrigger>();

        // One frame carries the ball 23 units: both blocks lie on its path.
        t.Frames(1, Slow);
        Assert.False(ball.IsAlive);
        Assert.Single(LogOf(near).Triggers);
        Assert.Empty(LogOf(far).Triggers);
        // The ball is left at the contact, 4.5 - 0.18 = 4.32; the rest of the step, which would
        // lead it into the far block's face at 7.5, is dropped.
        Assert.Equal(4.5f - BallRadius, ball.Transform.Position.Z, 2e-3f);
    }

    /// <summary>
    /// The objects are created farthest first, so a report in creation order would come out
    /// reversed. Both triggers let the ball on, and the wall ends the list.
    /// </summary>
    [Fact]
    public void Contacts_are_reported_in_path_order_not_registration_order()
    {
        using var t = new TestRuntime();
        Block("Wall", new Vector3(0, 0.5f, 12));
        Block("Far", new Vector3(0, 0.5f, 8), trigger: true);
        Block("Near", new Vector3(0, 0.5f, 4), trigger: true);
        var ball = Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, BallSpeed));
        t.Frames(1, Slow);
        Assert.Equal(["trigger:Near", "trigger:Far", "collision:Wall"], LogOf(ball).Events);
    }

    /// <summary>
    /// The block jumps from 5 units above the ball to cover y 0.1 to 1.1, with the ball's centre at
    /// 0.5 inside it. A resting ball has no path to sweep, so the overlap itself must be noticed.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, -1f)]
    [InlineData(false, 0f)]
    [InlineData(false, -1f)]
    public void A_target_that_moved_onto_the_ball_is_a_contact(bool trigger, float speed)
    {
        using var t = new TestRuntime();
        var block = Block("Obstacle", new Vector3(0, 5.5f, 0), trigger);
        var ball = Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, speed));
        t.Frames(2);
        Assert.Empty(LogOf(ball).Events);

        // A tower dropping onto the ball between frames.
        block.Transform.Position = new Vector3(0, 0.6f, 0);
        t.Frames(3);
        Assert.Equal([trigger ? "trigger:Obstacle" : "collision:Obstacle"], LogOf(ball).Events);
        Assert.Single(LogOf(block).Events);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var block = Block("Obstacle", new Vector3(0, 0.5f, 5), trigger: true);
        var ball = Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, BallSpeed));
        ball.SceneObject.AddComponent<ThrowOnTrigger>();
        t.Frames(1, Slow);
        // The exception stays within the one callback: the logs on both objects have their entry,
        // and the ball finishes its step instead of stopping at the block.
        Assert.Single(LogOf(ball).Triggers);
        Assert.Single(LogOf(block).Triggers);
        Assert.Contains(log.Lines, l => l.Contains("ThrowOnTrigger") && l.Contains("bad component"));
        Assert.True(ball.Transform.Position.Z > 20);
    }

    [Fact]
    public void Balls_pass_through_each_other()
    {
        using var t = new TestRuntime();
        var a = Ball(new Vector3(0, 0.5f, -5), new Vector3(0, 0, 10), "a");
        var b = Ball(new Vector3(0, 0.5f, 5), new Vector3(0, 0, -10), "b");
        t.Seconds(1);
        Assert.Empty(LogOf(a).Events);
        Assert.Empty(LogOf(b).Events);
        Assert.Equal(5f, a.Transform.Position.Z, 1e-3f);
    }

    /// <summary>A level-like scene: a turning ring with a gap, a tower of trigger blocks, a wall, balls fired at angles.</summary>
    private static (List<int> Bits, int Contacts) PlayScene()
    {
        using var t = new TestRuntime();
        var ring = Ring(Vector3.Zero, 20, 280);
        ring.Transform.Parent!.SceneObject.AddComponent<Spin>().degreesPerFrame = 7f;
        var logs = new List<ContactLog>();
        for (var j = 0; j < 4; j++) logs.Add(LogOf(Block(j == 0 ? "Obstacle" : $"Obstacle ({j})", new Vector3(0, 0.5f + j, 0), trigger: true)));
        Block("Wall", new Vector3(0, 2, 6), size: new Vector3(20, 6, 1));
        var balls = new List<RigidBody>();
        var bits = new List<int>();
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 5 == 0)
            {
                // Angles come from the frame number, not from chance: frames 0, 5 and 10 give
                // -20°, 5° and -10°, and the pattern repeats after eight shots.
                var angle = (frame * 13 % 40 - 20) * Rotation.Deg2Rad;
                var ball = Ball(new Vector3(0, 0.5f, -6), new Vector3(MathF.Sin(angle), 0.05f, MathF.Cos(angle)) * BallSpeed);
                ball.bounciness = 0.8f;
                balls.Add(ball);
            }
            // Every third frame is twice as long, so repeatability is checked with uneven steps
            // too.
            t.Frames(1, frame % 3 == 0 ? 1.0 / 30.0 : TestRuntime.Step);
            foreach (var b in balls)
            {
                var p = b.Transform.Position;
                // Bit patterns make the later comparison exact: the last digit counts, and even 0
                // and -0 differ.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
            }
        }
        var contacts = 0;
        foreach (var b in balls) contacts += LogOf(b).Events.Count;
        return (bits, contacts);
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        var first = PlayScene();
        var second = PlayScene();
        // An idle scene would repeat itself without proving anything, so a minimum of contacts is
        // required first.
        Assert.True(first.Contacts > 20, $"the scene should be busy, saw {first.Contacts} contacts");
        Assert.Equal(first.Bits, second.Bits);
    }

    [Fact]
    public void Steady_frames_keep_the_worlds_working_buffers_and_forget_contacts_that_ended()
    {
        using var t = new TestRuntime();
        var parts = new List<Component>
        {
            Block("Wall", new Vector3(0, 0.5f, 5), size: new Vector3(20, 10, 1)),
            Block("Back wall", new Vector3(0, 0.5f, -5), size: new Vector3(20, 10, 1)),
            Block("Obstacle", new Vector3(-3, 0.5f, 0), trigger: true),
            Ring(new Vector3(6, 0, 0), 0, 300),
        };
        var balls = new List<RigidBody>();
        for (var i = 0; i < 6; i++)
        {
            var ball = Ball(new Vector3(i * 0.5f - 1.5f, 0.5f, 0), new Vector3(0.6f * i - 1.5f, 0, BallSpeed));
            ball.bounciness = 1f;
            balls.Add(ball);
            parts.Add(ball);
        }
        t.Frames(1);
        var physics = t.Runtime.Physics;
        // These 200 direct physics runs let the buffers reach their working size before the
        // renewals are read, so the warm-up is not measured.
        for (var i = 0; i < 200; i++) physics.RunFrame(t.Runtime);
        var renewals = physics.BufferRenewals;
        var heard = 0;
        foreach (var part in parts) heard += LogOf(part).Events.Count;

        var mostContacts = 0;
        for (var i = 0; i < 200; i++)
        {
            physics.RunFrame(t.Runtime);
            mostContacts = Math.Max(mostContacts, physics.ContactCount);
        }

        // Starting from minus the earlier total leaves just the events of the second 200 runs.
        var heardSince = -heard;
        foreach (var part in parts) heardSince += LogOf(part).Events.Count;
        Assert.True(heardSince > 50, $"the balls should keep bouncing, heard {heardSince} contacts");
        Assert.Equal(renewals, physics.BufferRenewals);
        // Each ball touches at most a wall or two at a time: ended contacts are let go.
        Assert.True(mostContacts <= 2 * balls.Count, $"{mostContacts} contacts held at once by {balls.Count} balls");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Room_reserved_for_bodies_takes_a_volley_without_growing_the_worlds_arrays(bool reserve, bool grows)
    {
        using var t = new TestRuntime();
        Block("Wall", new Vector3(0, 0.5f, 30), size: new Vector3(20, 10, 1));
        t.Frames(1);
        var physics = t.Runtime.Physics;
        Ball(new Vector3(0, 0.5f, 0), new Vector3(0, 0, BallSpeed));
        t.Frames(1);
        // One ball is already flying and the loop adds 19, so room is asked for exactly the bodies
        // to come.
        if (reserve) physics.Reserve(19);
        // Read after the first ball and the reservation, so that growth caused by those is not
        // counted.
        var growths = physics.BufferGrowths;

        // A volley: one more ball a frame, twenty in flight.
        for (var i = 1; i < 20; i++)
        {
            Ball(new Vector3(i * 0.3f - 3f, 0.5f, 0), new Vector3(0, 0, BallSpeed));
            t.Frames(1);
        }

        Assert.Equal(20, physics.Bodies.Count);
        // Without the reservation the arrays have to grow, which shows that the counter reacts to
        // a volley of this size. The first ball has flown about 23.3 units in 20 frames, short of
        // the wall at 29.5, so contacts play no part.
        Assert.Equal(grows, physics.BufferGrowths > growths);
    }
}
