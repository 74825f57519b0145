/*
 * Checks the controls on running tweens: kill, complete, pause, play and time scale, and the kills
 * that work by target or on everything. Tests start tweens in a TestRuntime, step some frames, use
 * a control, then often step further to see that nothing moves or fires afterwards. Handles stay
 * usable after their tween has ended, which lets the tests ask IsActive or repeat a call. Linear
 * easing is set where a value partway is checked, so it follows directly from the frame count.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Tweens;

public sealed class TweenControlTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end(bool complete)
    {
        using var t = new TestRuntime();
        var tower = new SceneObject("tower").Transform;
        var completions = 0;
        var drop = tower.TweenLocalMoveY(-1, 1).SetEase(EaseType.Linear).OnComplete(() => completions++);
        t.Frames(30);

        drop.Kill(complete);
        var afterKill = tower.LocalPosition.Y;
        // Runs past the tween's natural end, so a killed tween that still ticked would move the
        // tower or complete again.
        t.Frames(60);

        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? -1f : -0.5f, afterKill, 3);
        Assert.Equal(afterKill, tower.LocalPosition.Y);
        Assert.False(drop.IsActive);
    }

    [Fact]
    public void Completing_a_delayed_tween_fires_start_update_and_complete_at_once()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var log = new List<string>();
        var h = tr.TweenLocalMoveY(3, 1).SetDelay(5)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update")).OnComplete(() => log.Add("complete"));
        // Two frames are far short of the five-second delay, so none of the callbacks has fired
        // before Complete.
        t.Frames(2);

        h.Complete();

        Assert.Equal(["start", "update", "complete"], log);
        Assert.Equal(3f, tr.LocalPosition.Y);
        // Completing a finished tween does nothing, so the log keeps its three entries.
        h.Complete();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Completing_a_sequence_fires_the_remaining_callbacks_in_order()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").Transform;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("0"))
            .Append(a.TweenLocalMoveX(1, 1).OnComplete(() => log.Add("move")))
            .AppendCallback(() => log.Add("1"))
            .Append(a.TweenScale(2, 1))
            .OnComplete(() => log.Add("done"));
        t.Frames(10);

        // The callback at time 0 has already fired during the ten frames, so only "move", "1" and
        // "done" are left. Complete runs them in timeline order and does not repeat "0".
        seq.Complete();

        Assert.Equal(["0", "move", "1", "done"], log);
        Assert.Equal(1f, a.LocalPosition.X);
        Assert.Equal(new Vector3(2), a.LocalScale);
    }

    [Fact]
    public void A_drop_completed_from_its_own_callback_bookkeeping_finishes_once()
    {
        using var t = new TestRuntime();
        var tower = new SceneObject("tower").Transform;
        var running = new Dictionary<TweenHandle, float>();
        var first = tower.TweenLocalMoveY(-1, 0.04f).SetEase(EaseType.InSine);
        // The callback is attached in a separate statement because the lambda needs the handle,
        // which is not assigned until the tween has been created.
        first.OnComplete(() => running.Remove(first));
        running[first] = -1;
        t.Frames(1);

        // A second hit while the drop runs: finish the first, then drop again from its target.
        var baseY = running[first];
        // The target has to be read from the dictionary before this call: completing runs the
        // callback at once, and that removes the entry. The tower then stands at -1 and the second
        // drop runs from there to -2.
        first.Complete();
        var second = tower.TweenLocalMoveY(baseY - 1, 0.04f).SetEase(EaseType.InSine);
        // 0.04 s is 2.4 frames, so the third frame finishes the drop.
        t.Frames(3);

        Assert.Empty(running);
        Assert.Equal(-2f, tower.LocalPosition.Y);
        Assert.False(second.IsActive);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var h = tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear);
        t.Frames(30);
        h.Pause();
        t.Frames(120);
        Assert.Equal(0.5f, tr.LocalPosition.X, 3);
        Assert.True(h.IsActive);
        Assert.False(h.IsPlaying);

        h.Play();
        Assert.True(h.IsPlaying);
        // Thirty frames were played before the pause, so thirty remain. Still being active after
        // 29 shows that the 120 paused frames did not count.
        t.Frames(29);
        Assert.True(h.IsActive);
        t.Frames(1);
        Assert.Equal(1f, tr.LocalPosition.X);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Time_scale_can_change_while_the_tween_runs()
    {
        using var t = new TestRuntime();
        var tr = new SceneObject("a").Transform;
        var h = tr.TweenLocalMoveX(1, 1).SetEase(EaseType.Linear);
        t.Frames(30);
        h.SetTimeScale(2);
        Assert.Equal(2f, h.TimeScale);
        // Fourteen frames at double speed add 28/60 to the 0.5 already covered, giving 0.9667; the
        // fifteenth reaches 1.
        t.Frames(14);
        Assert.True(h.IsActive);
        Assert.Equal(0.9667f, tr.LocalPosition.X, 3);
        t.Frames(1);
        Assert.False(h.IsActive);

        // A time scale of zero holds the tween at its start without ending it.
        var held = tr.TweenLocalMoveY(1, 1).SetTimeScale(0);
        t.Frames(60);
        Assert.Equal(0f, tr.LocalPosition.Y);
        Assert.True(held.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_stands_still()
    {
        using var t = new TestRuntime();
        var scaled = new SceneObject("scaled").Transform;
        var unscaled = new SceneObject("unscaled").Transform;
        // Stops game time for the runtime. A tween follows that clock unless SetUnscaled is
        // called, so only the second one moves.
        t.Runtime.Clock.TimeScale = 0;
        scaled.TweenLocalMoveX(1, 1);
        unscaled.TweenLocalMoveX(1, 1).SetUnscaled();

        t.Frames(60);

        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(1f, unscaled.LocalPosition.X);
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("object")]
    public void Kill_by_target_stops_its_tweens_and_sequences_holding_one(string by)
    {
        using var t = new TestRuntime();
        var node = new SceneObject("node");
        var other = new SceneObject("other").Transform;
        var fired = false;
        var move = node.Transform.TweenLocalMoveX(1, 1);
        var scale = node.Transform.TweenScale(2, 1);
        var seq = Tween.Sequence().Append(node.Transform.TweenLocalMoveY(1, 1)).Join(other.TweenLocalMoveY(1, 1)).OnComplete(() => fired = true);
        var unrelated = other.TweenLocalMoveX(1, 1);

        var killed = Tween.Kill(by == "transform" ? node.Transform : node);

        // The sequence counts as one even though it holds two tweens. It is stopped as a whole
        // because one of its children acts on the node, while the separate tween on `other` keeps
        // running.
        Assert.Equal(3, killed);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(seq.IsActive);
        Assert.True(unrelated.IsActive);
        t.Seconds(1);
        Assert.False(fired);
        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(1f, other.LocalPosition.X);
    }

    [Fact]
    public void Kill_by_target_finds_tweens_linked_with_set_target_and_can_complete_them()
    {
        using var t = new TestRuntime();
        var view = new object();
        var value = 0f;
        var done = 0;
        // A value tween works through delegates, so SetTarget supplies the object that a kill can
        // look for. The delay has no such link and must survive; had it completed, `done` would be
        // 11.
        Tween.To(() => value, v => value = v, 1, 1).SetTarget(view).OnComplete(() => done++);
        Tween.Delay(1).OnComplete(() => done += 10);

        Assert.Equal(1, t.Runtime.Tweens.Kill(view, complete: true));

        Assert.Equal(1f, value);
        Assert.Equal(1, done);
        Assert.Equal(1, t.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_stops_every_running_tween()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("a").Transform;
        a.TweenLocalMoveX(1, 1);
        Tween.Sequence().Append(a.TweenScale(2, 1));
        t.Frames(1);
        Tween.Delay(3);

        // Three top-level tweens: the move, the sequence with its child counted as one, and the
        // delay, which has not had a frame yet.
        Assert.Equal(3, Tween.KillAll());
        Assert.Equal(0, t.Runtime.Tweens.ActiveCount);
    }
}
