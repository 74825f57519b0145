/*
 * Checks how a sequence lays tweens, intervals and callbacks on one timeline and then plays them
 * as a unit. Each test builds its sequence first and steps a TestRuntime afterwards, because
 * building is refused once the sequence plays. Results are read from transform values at chosen
 * frames and from callbacks that record their order or frame number. The last two tests cover the
 * refusals, which leave the timeline unchanged and show up as log lines.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    [Fact]
    public void Timeline_places_children_and_callbacks_in_time_order()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        var log = new List<string>();
        void Note(string what) => log.Add($"{what}@{t.Runtime.Clock.FrameCount}");

        // Positions before the prepend: Append puts a at 0-1, Join starts b together with a, the
        // interval stretches the end to 1.5, and Insert and InsertCallback use absolute times.
        // PrependInterval then shifts all of these by 0.5, inserted items included, so "at-1"
        // fires at 1.5 s, frame 90. The sequence's own OnStart is not shifted and fires on frame
        // 1, as the leading interval is part of its play time.
        Tween.Sequence()
            .AppendCallback(() => Note("begin"))
            .Append(a.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear))
            .Join(b.TweenLocalMoveX(1, 0.5f).SetEase(EaseType.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("after-interval"))
            .Insert(0.25f, c.TweenLocalMoveX(1, 0.5f).SetEase(EaseType.Linear)
                .OnStart(() => Note("c-start")).OnComplete(() => Note("c-end")))
            .InsertCallback(1f, () => Note("at-1"))
            .PrependInterval(0.5f)
            .OnStart(() => Note("start"))
            .OnComplete(() => Note("done"));

        t.Frames(60);
        // Everything moved half a second later: a runs 0.5-1.5, b 0.5-1.0, c 0.75-1.25.
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Equal(0.5f, c.LocalPosition.X, 3);

        t.Frames(60);
        Assert.Equal(["start@1", "begin@30", "c-start@45", "c-end@75", "at-1@90", "after-interval@120", "done@120"], log);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(1f, c.LocalPosition.X);
    }

    [Fact]
    public void Chained_tweens_start_from_where_the_previous_one_ended()
    {
        using var t = new TestRuntime();
        var frame = new SceneObject("frame").Transform;
        frame.LocalScale = new System.Numerics.Vector3(0.001f);
        var opened = false;
        Tween.Sequence()
            .Append(frame.TweenScale(1.1f, 0.2f))
            .Append(frame.TweenScale(1f, 0.05f))
            .SetEase(EaseType.OutQuad)
            .OnComplete(() => opened = true);

        var peak = 0f;
        for (var i = 0; i < 15; i++)
        {
            t.Frames(1);
            // Frames sample the curve and need not hit the top exactly. At frame 8 the eased
            // timeline stands at about 0.196 of 0.25 s, just before the first tween ends, so the
            // peak seen is slightly under 1.1.
            peak = MathF.Max(peak, frame.LocalScale.X);
        }

        Assert.True(peak > 1.09f, $"peak {peak}");
        // Had the second tween taken its start value while the sequence was being built, it would
        // have grown from 0.001 and the scale would have dropped sharply after the peak.
        Assert.Equal(1f, frame.LocalScale.X);
        Assert.True(opened);
    }

    [Fact]
    public void A_sequence_ease_bends_the_whole_timeline()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        Tween.Sequence().Append(tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear)).SetEase(EaseType.InQuad);
        t.Frames(30);
        // Half the time under InQuad is 0.5 squared, so the timeline stands at 0.25 s and the
        // linear child at 0.25.
        Assert.Equal(0.25f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void A_child_starts_after_its_delay_from_the_value_it_finds_then()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var started = 0L;
        var seq = Tween.Sequence().Append(tr.TweenLocalMoveX(10, 1).SetEase(EaseType.Linear)
            .SetDelay(0.5f).OnStart(() => started = t.Runtime.Clock.FrameCount));
        Assert.Equal(1.5f, seq.Duration);

        t.Frames(15);
        // Moves the target during the child's delay. The child must pick up this 5 when it starts,
        // not the 0 that was there when it was built.
        tr.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        t.Frames(14);
        Assert.Equal(0, started);
        Assert.Equal(5f, tr.LocalPosition.X);

        t.Frames(31);
        Assert.Equal(30, started);
        // Frame 60 is 0.5 s into the move, halfway from 5 to 10. A start value of 0 would give 5
        // here.
        Assert.Equal(7.5f, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void When_a_move_starts_its_on_start_can_launch_the_next_move()
    {
        using var t = new TestRuntime();
        var tower = new SceneObject("tower").Transform;
        var ring = new SceneObject("ring").Transform;
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(tower.TweenLocalMoveY(3, 2).SetEase(EaseType.InSine)
                .OnStart(() => ring.TweenLocalMoveY(ring.LocalPosition.Y + 0.006f, 1).SetEase(EaseType.OutQuad)));

        t.Frames(30);
        // The tower's move starts on this frame and launches the ring's tween, which has not moved
        // the ring yet.
        Assert.Equal(0f, ring.LocalPosition.Y);
        // Three frames more than the ring's one second.
        t.Seconds(1.05);
        Assert.Equal(0.006f, ring.LocalPosition.Y);
        t.Seconds(1.5);
        Assert.Equal(3f, tower.LocalPosition.Y);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var log = new List<string>();
        var inner = Tween.Sequence()
            .Append(tr.TweenLocalMoveX(1, 0.5f))
            .AppendCallback(() => log.Add("inner"));
        Tween.Sequence()
            .AppendCallback(() => log.Add("outer-begin"))
            .Append(inner)
            .Append(tr.TweenLocalMoveX(2, 0.5f))
            .OnComplete(() => log.Add("outer-done"));

        t.Frames(30);
        Assert.Equal(["outer-begin", "inner"], log);
        // The inner sequence fills the first 0.5 s of its parent, so its closing callback falls on
        // the same frame that the next move may begin; hence the tolerance.
        Assert.Equal(1f, tr.LocalPosition.X, 3);
        t.Frames(30);
        Assert.Equal(["outer-begin", "inner", "outer-done"], log);
        Assert.Equal(2f, tr.LocalPosition.X);
    }

    [Fact]
    public void Building_is_refused_once_the_sequence_plays_or_for_a_tween_already_playing()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var tr = new SceneObject("a").Transform;
        var playing = tr.TweenLocalMoveY(5, 1).SetEase(EaseType.Linear);
        var seq = Tween.Sequence().Append(tr.TweenLocalMoveX(1, 1));
        t.Frames(1);

        // Two refused calls here and one below make the three warnings. The sequence already plays
        // after one frame, and `playing` has begun on its own.
        seq.Append(tr.TweenScale(2, 1)).AppendCallback(() => { });
        Tween.Sequence().Append(playing);

        Assert.Equal(1f, seq.Duration);
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith("Warning", StringComparison.Ordinal)));
        t.Seconds(1);
        // The refused tweens still run on their own.
        Assert.Equal(5f, tr.LocalPosition.Y);
        Assert.Equal(2f, tr.LocalScale.X);
    }

    [Fact]
    public void Timing_settings_and_controls_of_a_nested_tween_are_refused()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var tr = new SceneObject("a").Transform;
        var child = tr.TweenLocalMoveX(1, 1);
        var seq = Tween.Sequence().Append(child);

        // Once nested, a tween takes its timing from the parent, so these three calls and the Kill
        // below each log one line and change nothing.
        child.SetDelay(3).SetLoops(4).Pause();
        child.Kill();

        Assert.Equal(1f, seq.Duration);
        Assert.True(child.IsPlaying);
        Assert.Equal(4, log.Lines.Count);
        t.Seconds(1);
        Assert.Equal(1f, tr.LocalPosition.X);
        Assert.False(child.IsActive);
    }
}
