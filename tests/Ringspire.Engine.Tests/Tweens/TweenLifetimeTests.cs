/*
 * Checks how tweens end and what happens to their pooled objects afterwards: through a destroyed
 * target, a kill, a normal finish, or a callback or setter that throws. Each test starts tweens on
 * scene objects, steps a TestRuntime by hand at 60 frames a second, and then reads positions,
 * handle states and the pool counts. The runtime has to be created before the objects and tweens,
 * which carry no reference to it. Expected values follow from the frame count, so a changed
 * duration means recounting the frames.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class TweenLifetimeTests
{
    [Fact]
    public void A_destroyed_target_stops_its_tweens_without_callbacks()
    {
        using var t = new TestRuntime();
        var block = new SceneObject("block");
        var fading = new SceneObject("faded").AddComponent<FadingComponent>();
        var calls = new List<string>();
        var move = block.Transform.TweenLocalMoveY(5, 1).OnUpdate(() => calls.Add("update")).OnComplete(() => calls.Add("move"));
        var fade = fading.TweenFade(0, 1).OnComplete(() => calls.Add("fade"));
        // The interval keeps the sequence waiting when its target goes: ten frames are about 0.167
        // s, short of 0.2 s, so the scale child has not begun.
        var seq = Tween.Sequence().AppendInterval(0.2f).Append(block.Transform.TweenScale(2, 1)).OnComplete(() => calls.Add("seq"));
        t.Frames(10);
        var y = block.Transform.LocalPosition.Y;
        var alpha = fading.Alpha;
        // Drops the updates of the first ten frames, so that whatever is in the list later was
        // called after the destruction.
        calls.Clear();

        t.Runtime.Destroy(block);
        t.Runtime.Destroy(fading.SceneObject);
        // Two seconds outlast the 1 s tweens and the 1.2 s sequence, so a survivor would have
        // reached its end and called back.
        t.Frames(120);

        Assert.Empty(calls);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(y, block.Transform.LocalPosition.Y);
        Assert.Equal(alpha, fading.Alpha);
    }

    [Fact]
    public void Completing_a_tween_of_a_destroyed_target_ends_it_silently()
    {
        using var t = new TestRuntime();
        var block = new SceneObject("block");
        var completed = false;
        var move = block.Transform.TweenLocalMoveY(5, 1).OnComplete(() => completed = true);
        t.Runtime.Destroy(block);

        // Called before a frame has passed since the destruction, so the handle itself must notice
        // the dead target: no callback, and y stays 0 instead of jumping to 5.
        move.Complete();

        Assert.False(completed);
        Assert.False(move.IsActive);
        Assert.Equal(0f, block.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var old = a.TweenLocalMoveX(1, 0.1f);
        t.Frames(10);
        Assert.False(old.IsActive);
        // The finished tween is the one object in the pool. The count falling to 0 after the next
        // start shows that the new tween took that same object, which the stale handle still
        // points to.
        Assert.Equal(1, t.Runtime.Tweens.PooledCount);

        var fresh = b.TweenLocalMoveX(2, 1).SetEase(EaseType.Linear);
        Assert.Equal(0, t.Runtime.Tweens.PooledCount);

        old.Kill();
        old.Pause();
        old.Complete();
        old.SetEase(EaseType.InBounce).SetLoops(5);
        Assert.False(old.IsActive);
        Assert.NotEqual(old, fresh);
        Assert.True(fresh.IsPlaying);
        // The two lines come from SetEase and SetLoops; Kill, Pause and Complete on a finished
        // handle log nothing.
        Assert.Equal(2, log.Lines.Count(l => l.Contains("has finished or was killed")));

        t.Frames(30);
        // Halfway through one linear second towards 2 gives 1. A bounce ease or loops let in by
        // the stale handle would spoil this value or the end value.
        Assert.Equal(1f, b.LocalPosition.X, 3);
        t.Frames(30);
        Assert.Equal(2f, b.LocalPosition.X);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void Finished_sequences_return_themselves_and_their_children_to_the_pools()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").Transform;
        Tween.Sequence().Append(a.TweenLocalMoveX(1, 0.1f)).Append(a.TweenScale(2, 0.1f));
        a.TweenLocalMoveY(1, 0.1f).Kill();
        t.Frames(15);
        // Four objects return: the sequence, its two children and the killed move. The sequence
        // lasts 0.2 s, or 12 frames, so 15 are enough.
        Assert.Equal(4, t.Runtime.Tweens.PooledCount);

        for (var round = 0; round < 3; round++)
        {
            Tween.Sequence().Append(a.TweenLocalMoveX(round, 0.1f)).Append(a.TweenScale(1, 0.1f));
            a.TweenLocalMoveY(1, 0.1f);
            // Each round needs the same four objects, so an empty pool here and four again
            // afterwards mean that nothing new was allocated and nothing leaked.
            Assert.Equal(0, t.Runtime.Tweens.PooledCount);
            t.Frames(15);
            Assert.Equal(4, t.Runtime.Tweens.PooledCount);
        }
    }

    [Fact]
    public void Callbacks_may_start_and_kill_tweens_during_the_tick()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var c = new SceneObject("c").Transform;
        TweenHandle victim = default;
        var chained = default(TweenHandle);
        // The lambda captures the variable, not its value, so it sees the handle assigned to
        // victim below, before the first tick. This tween is started first and therefore steps
        // first, which lets it kill the victim before that one moves.
        a.TweenLocalMoveX(1, 0.5f).OnUpdate(() => victim.Kill())
            .OnComplete(() => chained = a.TweenLocalMoveY(3, 0.5f).SetEase(EaseType.Linear));
        victim = b.TweenLocalMoveX(1, 1);

        t.Frames(30);
        // The kill came before the victim's first step in the same tick.
        Assert.Equal(0f, b.LocalPosition.X);
        Assert.True(chained.IsActive);
        Assert.Equal(0f, a.LocalPosition.Y);

        // A tween made in a callback starts on the next frame and runs its whole length.
        t.Frames(15);
        // Half of the 0.5 s towards 3. Had the chained tween also stepped in the tick that created
        // it, it would be a frame ahead.
        Assert.Equal(1.5f, a.LocalPosition.Y, 3);
        t.Frames(15);
        Assert.Equal(3f, a.LocalPosition.Y);

        var repeat = 0;
        void Again()
        {
            // Runs three times: the start tween ends and starts a move to 1, that starts a move to
            // 2, and the third call stops. The last value written is therefore 2, though repeat is
            // 3.
            if (++repeat < 3) c.TweenLocalMoveX(repeat, 0).OnComplete(Again);
        }
        c.TweenLocalMoveX(0, 0).OnComplete(Again);
        t.Frames(5);
        Assert.Equal(3, repeat);
        Assert.Equal(2f, c.LocalPosition.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_a_failing_setter_stops_only_its_tween()
    {
        using var t = new TestRuntime();
        using var log = new LogLines();
        var a = new SceneObject("a").Transform;
        var completed = false;
        a.TweenLocalMoveX(1, 0.1f).OnUpdate(() => throw new InvalidOperationException("update broke")).OnComplete(() => completed = true);
        var broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1, 1);
        var other = a.TweenLocalMoveY(1, 0.1f);

        t.Frames(10);

        Assert.True(completed);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(1f, a.LocalPosition.Y);
        Assert.False(broken.IsActive);
        Assert.False(other.IsActive);
        Assert.Contains(log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("update broke"));
        // A failing setter ends its tween at the first throw, hence a single line. The failing
        // update callback leaves its tween running to completion.
        Assert.Single(log.Lines, l => l.Contains("setter broke"));
    }

    [Fact]
    public void Reserved_tweens_of_every_kind_are_the_ones_started_next()
    {
        using var t = new TestRuntime();
        var tweens = t.Runtime.Tweens;
        tweens.Reserve(perKind: 2, running: 64);
        var kinds = Enum.GetValues<TweenKind>().Length;
        Assert.Equal(2 * kinds, tweens.PooledCount);
        // Reserving the same amount again adds nothing: the number is a level to fill up to, not
        // an amount to add.
        tweens.Reserve(perKind: 2, running: 64);
        Assert.Equal(2 * kinds, tweens.PooledCount);

        var block = new SceneObject("block").Transform;
        var fading = new SceneObject("faded").AddComponent<FadingComponent>();
        var value = 0f;
        var colour = Ringspire.Engine.Maths.Colour.White;
        // One of each kind; a pool holding the wrong class for its kind would fail the cast here.
        block.TweenLocalMoveY(5, 1);
        block.TweenLocalRotate(new System.Numerics.Vector3(0, 90, 0), 1);
        Tween.To(() => value, v => value = v, 1f, 1);
        fading.TweenFade(0, 1);
        Tween.To(() => colour, c => colour = c, Ringspire.Engine.Maths.Colour.Black, 1);
        Tween.Delay(1);
        Tween.Sequence();
        // One start per kind takes one of the two reserved objects and leaves the other. A new
        // TweenKind member must also be started above, or both counts fail.
        Assert.Equal(kinds, tweens.PooledCount);
        Assert.Equal(kinds, tweens.ActiveCount);

        t.Seconds(0.5);
        Assert.True(value is > 0.2f and < 0.8f, $"the float tween runs: {value}");
        Assert.True(fading.Alpha is > 0.2f and < 0.8f, $"the fade runs: {fading.Alpha}");
    }
}
