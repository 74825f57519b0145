/*
 * Checks which way and how far rotation tweens travel, as well as where they end. Angles read back
 * from a transform wrap within one turn, so an end value alone cannot tell three turns from none.
 * TurnedZ therefore steps the runtime itself and sums the change per frame, while the lid and
 * world-rotation tests step time directly and look only at the orientation reached.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class RotationTweenTests
{
    /// <summary>Runs frames and adds up how far the Z angle turned, frame by frame, unwrapped.</summary>
    private static float TurnedZ(TestRuntime t, Transform tr, int frames)
    {
        var total = 0f;
        var last = tr.LocalEulerAngles.Z;
        for (var i = 0; i < frames; i++)
        {
            t.Frames(1);
            var now = tr.LocalEulerAngles.Z;
            var step = now - last;
            // Undoes the wrap at 360: going from 350 to 10 reads as -340 and becomes +20. This
            // holds only while the wheel turns less than 180 degrees a frame; the fastest case
            // here peaks near 25.
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            total += step;
            last = now;
        }
        return total;
    }

    [Theory]
    [InlineData(RotateMode.WholeDifference, 1140f)]
    [InlineData(RotateMode.Shortest, 60f)]
    public void Wheel_travel_depends_on_the_rotate_mode(RotateMode mode, float expectedTurn)
    {
        using var t = new TestRuntime();
        var wheel = new SceneObject("wheel").Transform;
        wheel.TweenLocalRotate(new Vector3(0, 0, 3 * 360 + 60), 3f, mode).SetEase(EaseType.InOutQuart);

        var turned = TurnedZ(t, wheel, 180);

        Assert.Equal(expectedTurn, turned, 1);
        // Quaternion equality compares components, and a rotation and its negation look the same
        // but differ there. The expected value is therefore built from the same 1140 degrees the
        // tween was given, not from 60.
        Assert.Equal(Rotation.Euler(0, 0, 1140), wheel.LocalRotation);
        Assert.Equal(60f, wheel.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Whole_difference_travel_starts_from_the_current_angle()
    {
        using var t = new TestRuntime();
        var wheel = new SceneObject("wheel").Transform;
        wheel.LocalEulerAngles = new Vector3(0, 0, 120);
        wheel.TweenLocalRotate(new Vector3(0, 0, 1080 + 4 * 60), 2f, RotateMode.WholeDifference).SetEase(EaseType.Linear);

        // From 120 to 1320 is 1200 degrees: ten full turns' worth of frames, three turns and a third.
        Assert.Equal(1200f, TurnedZ(t, wheel, 120), 1);
        // 1320 less three full turns reads back as 240.
        Assert.Equal(240f, wheel.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Lid_opens_by_a_relative_local_angle()
    {
        using var t = new TestRuntime();
        var lid = new SceneObject("lid").Transform;
        lid.LocalEulerAngles = new Vector3(10, 0, 0);
        var x = lid.LocalEulerAngles.X;
        lid.TweenLocalRotate(new Vector3(x - 90, 0, 0), 1f).SetEase(EaseType.Linear);

        t.Frames(30);
        // Halfway from 10 to -80 is -35, which reads back as 325; the end, -80, reads as 280.
        Assert.Equal(325f, lid.LocalEulerAngles.X, 1);
        t.Frames(30);
        Assert.Equal(280f, lid.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void World_rotation_under_a_turned_parent_reaches_the_world_angles()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent").Transform;
        parent.LocalRotation = Rotation.Euler(0, 45, 0);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, keepWorldPlacement: false);

        child.TweenRotate(new Vector3(0, 180, 0), 0.5f);
        t.Seconds(0.5);

        var expected = Rotation.Euler(0, 180, 0);
        // The absolute value accepts either sign of the quaternion, as both describe one
        // orientation. The threshold allows about half a degree of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, child.WorldRotation)) > 0.99999f);
    }
}
