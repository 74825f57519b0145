/*
 * Checks what each kind of tween writes to its target: positions, scales, rotations, alpha, and
 * plain values through delegates. Start maps a kind's name to a Case, which bundles the running
 * handle, a reader for the current value and the values expected halfway and at the end. One
 * theory takes all the kinds through the same steps using the names from Kinds. The remaining
 * tests cover default and unknown easing, independent axes, parented targets, OnUpdate, delays,
 * and odd durations or null targets, where LogLines captures the messages.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class TweenKindTests
{
    /// <summary>
    /// Holds the values that the delegate-driven tweens read and write. The expected midpoints in
    /// Start depend on these starting values: 0 for Value, and black with full alpha for Colour, so
    /// alpha is 0.65 on its way from 1 to 0.3.
    /// </summary>
    private sealed class Box
    {
        public float Value;
        public Colour Colour = Colour.Black;
    }

    /// <summary>
    /// Read fetches the live value on each call. Positions, scales, rotations, alphas and colours
    /// are all packed into a Vector4 so that one test can compare them; unused components are 0 on
    /// both sides.
    /// </summary>
    private readonly record struct Case(TweenHandle Handle, Func<Vector4> Read, Vector4 Mid, Vector4 End);

    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Starts one kind of tween, 1 s long, on fresh targets; reports its expected halfway and end values under a linear ease.</summary>
    private static Case Start(string kind, Transform tr, Fader fader, Box box) => kind switch
    {
        "move" => new(tr.TweenMove(new Vector3(2, 4, -6), 1), () => V(tr.Position), new(1, 2, -3, 0), new(2, 4, -6, 0)),
        "local-move" => new(tr.TweenLocalMove(new Vector3(0.3f, 0.7f, 0.1f), 1), () => V(tr.LocalPosition), new(0.15f, 0.35f, 0.05f, 0), new(0.3f, 0.7f, 0.1f, 0)),
        "local-move-x" => new(tr.TweenLocalMoveX(0.3f, 1), () => V(tr.LocalPosition), new(0.15f, 0, 0, 0), new(0.3f, 0, 0, 0)),
        "local-move-y" => new(tr.TweenLocalMoveY(0.7f, 1), () => V(tr.LocalPosition), new(0, 0.35f, 0, 0), new(0, 0.7f, 0, 0)),
        "local-move-z" => new(tr.TweenLocalMoveZ(-0.1f, 1), () => V(tr.LocalPosition), new(0, 0, -0.05f, 0), new(0, 0, -0.1f, 0)),
        "scale" => new(tr.TweenScale(1.7f, 1), () => V(tr.LocalScale), new(1.35f, 1.35f, 1.35f, 0), new(1.7f, 1.7f, 1.7f, 0)),
        "scale-axes" => new(tr.TweenScale(new Vector3(3, 1, 0), 1), () => V(tr.LocalScale), new(2, 1, 0.5f, 0), new(3, 1, 0, 0)),
        "rotate" => new(tr.TweenRotate(new Vector3(0, 90, 0), 1), () => Q(tr.WorldRotation), Q(Rotation.Euler(0, 45, 0)), Q(Rotation.Euler(0, 90, 0))),
        "local-rotate" => new(tr.TweenLocalRotate(new Vector3(-90, 0, 0), 1), () => Q(tr.LocalRotation), Q(Rotation.Euler(-45, 0, 0)), Q(Rotation.Euler(-90, 0, 0))),
        "fade" => new(fader.TweenFade(0.3f, 1), () => new Vector4(fader.Alpha, 0, 0, 0), new(0.65f, 0, 0, 0), new(0.3f, 0, 0, 0)),
        "value" => new(Tween.To(() => box.Value, v => box.Value = v, 0.7f, 1), () => new Vector4(box.Value, 0, 0, 0), new(0.35f, 0, 0, 0), new(0.7f, 0, 0, 0)),
        "colour" => new(Tween.To(() => box.Colour, c => box.Colour = c, new Colour(0.2f, 0.6f, 1f, 0.3f), 1),
            () => new Vector4(box.Colour.R, box.Colour.G, box.Colour.B, box.Colour.A), new(0.1f, 0.3f, 0.5f, 0.65f), new(0.2f, 0.6f, 1f, 0.3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// These names must match the cases in Start, which throws for a name it does not know. A kind
    /// added there is tested only once it is listed here too.
    /// </summary>
    public static TheoryData<string> Kinds() => new(
        "move", "local-move", "local-move-x", "local-move-y", "local-move-z", "scale", "scale-axes",
        "rotate", "local-rotate", "fade", "value", "colour");

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_passes_halfway_and_lands_exactly_on_its_target(string kind)
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("target").Transform;
        var c = Start(kind, tr, new Fader(), new Box());
        // The Mid values assume linear progress. Under the default ease the halfway point would
        // already be at three quarters.
        c.Handle.SetEase(EaseType.Linear);

        t.Frames(30);
        var mid = c.Read();
        for (var i = 0; i < 4; i++) Assert.Equal(c.Mid[i], mid[i], 3);

        t.Frames(30);
        // Exact equality, unlike the tolerance at the midpoint: the last tick must land on the
        // target itself, not on a rounded interpolation close to it.
        Assert.Equal(c.End, c.Read());
        Assert.False(c.Handle.IsActive);

        // A finished tween must not write again, so the value has to survive further frames.
        t.Frames(5);
        Assert.Equal(c.End, c.Read());
    }

    [Fact]
    public void Tweens_default_to_an_ease_out_quad()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("target").Transform;
        tr.TweenLocalMoveX(1, 1);
        t.Frames(30);
        // Ease-out quad at half time is 1 - 0.5 squared, or 0.75.
        Assert.Equal(0.75f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void An_unknown_ease_is_refused_and_the_tween_keeps_its_own()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var tr = new SceneObject("target").Transform;
        // The rejected value must leave Linear in place. Falling back to the default ease would
        // read 0.75 at frame 30, not 0.5.
        tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear).SetEase((EaseType)999);
        t.Frames(30);
        Assert.Equal(0.5f, tr.LocalPosition.X, 3);
        Assert.Contains(log.Lines, l => l.Contains("Unknown ease 999"));
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_free_for_other_tweens()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("target").Transform;
        tr.LocalPosition = new Vector3(5, 5, 5);
        tr.TweenLocalMoveX(1, 1);
        // The Y move ends halfway through the X move. If the X tween wrote whole positions from
        // its own start, it would undo Y, and Z would not be sure to stay at 5.
        tr.TweenLocalMoveY(2, 0.5f);
        t.Seconds(1);
        Assert.Equal(new Vector3(1, 2, 5), tr.LocalPosition);
    }

    [Fact]
    public void World_move_under_a_moved_and_scaled_parent_reaches_the_world_position()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalRotation = Rotation.Euler(0, 90, 0);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, keepWorldPlacement: false);

        // The target is in world space, so the parent's offset, turn and scale must all be undone
        // to get the local position. Y shows the scale: world 2 is local 1 under a parent scaled
        // by 2.
        child.TweenMove(new Vector3(1, 2, 3), 0.5f);
        t.Seconds(0.5);

        var p = child.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }

    [Fact]
    public void Value_tween_counts_down_and_reports_each_step_through_on_update()
    {
        using var t = new TestRuntime();
        var fill = 1f;
        var shown = new List<string>();
        Tween.To(() => fill, v => fill = v, 0f, 10f)
            .SetEase(EaseType.Linear)
            .OnUpdate(() => shown.Add($"{(int)MathF.Ceiling(fill * 10)}s"));

        t.Seconds(10);

        Assert.Equal(0f, fill);
        // Ten seconds at 60 frames gives one update per frame, 600 in all. After the first, fill
        // is about 0.998, which rounds up to "10s"; only the last reaches 0 and shows "0s".
        Assert.Equal(600, shown.Count);
        Assert.Equal("10s", shown[0]);
        Assert.Equal("0s", shown[^1]);
        // Distinct keeps the order of first appearance, so this also shows that the countdown
        // skips no second.
        Assert.Equal(["10s", "9s", "8s", "7s", "6s", "5s", "4s", "3s", "2s", "1s", "0s"], shown.Distinct());
    }

    [Fact]
    public void Delay_tween_completes_after_its_seconds_and_changes_nothing()
    {
        using var t = new TestRuntime();
        long doneAt = 0;
        Tween.Delay(0.5f).OnComplete(() => doneAt = t.Runtime.Clock.FrameCount);
        t.Frames(29);
        Assert.Equal(0, doneAt);
        // Steps past the due frame, so the recorded 30 comes from the callback and not from where
        // the test stopped.
        t.Frames(5);
        Assert.Equal(30, doneAt);
    }

    [Fact]
    public void Zero_or_invalid_durations_jump_to_the_target_on_the_first_tick()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenLocalMoveX(4, 0);
        // A negative duration acts like zero but is also logged. Both tweens still wait for the
        // first tick before they write.
        b.TweenLocalMoveX(4, -1);
        t.Frames(1);
        Assert.Equal(4f, a.LocalPosition.X);
        Assert.Equal(4f, b.LocalPosition.X);
        Assert.Contains(log.Lines, l => l.Contains("duration -1"));
    }

    [Fact]
    public void A_null_target_starts_nothing_and_says_so()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        Transform? missing = null;
        // The call on a null reference gets as far as the tween code, which logs the problem and
        // returns an inactive handle instead of throwing. The fade below does the same, making two
        // log lines.
        var h = missing!.TweenLocalMoveY(1, 1);
        var f = ((IFadeable)null!).TweenFade(0, 1);
        Assert.False(h.IsActive);
        Assert.False(f.IsActive);
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("target is null")));
    }
}
