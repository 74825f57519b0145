/*
 * Checks what stops and what goes on when play is halted, either by an application pause
 * (Runtime.Pause or a queued input event) or by Runtime.HoldPlay. The tests put a Player or a
 * Counter into a TestRuntime, run frames with Frames or Seconds, and compare counts and clock
 * readings taken before, during and after the halt. Play runs only while neither halt is in force,
 * which is why one test overlaps the two. The last test drives a bare Clock, where the order of
 * BeginFrame and Hold decides which frame loses its step.
 */
using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Timing;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Tests.Loop;

public sealed class PauseTests
{
    private sealed class Player : Component
    {
        public int Updates;
        public int LateUpdates;
        public int FixedSteps;
        public int Invoked;
        public readonly List<bool> Pauses = new();
        public bool GameWaitDone;
        public bool RealWaitDone;
        protected internal override void OnUpdate() => Updates++;
        protected internal override void OnLateUpdate() => LateUpdates++;
        protected internal override void OnFixedUpdate() => FixedSteps++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        public void Tick() => Invoked++;

        public IEnumerator WaitGame()
        {
            yield return new WaitSeconds(1f);
            GameWaitDone = true;
        }

        public IEnumerator WaitReal()
        {
            yield return new WaitRealSeconds(1f);
            RealWaitDone = true;
        }
    }

    private sealed class Counter : IFrameSystem
    {
        public int Runs;
        public void RunFrame(Runtime runtime) => Runs++;
    }

    [Fact]
    public void While_paused_nothing_of_play_runs_and_it_all_goes_on_where_it_stood()
    {
        using var t = new TestRuntime();
        var node = new SceneObject("player");
        var player = node.AddComponent<Player>();
        player.StartRoutine(player.WaitGame());
        player.InvokeRepeating(nameof(Player.Tick), 0.1f, 0.1f);
        // Linear easing makes the expected place plain: 10 units in 2 s is 5 units per second, so
        // x is about 2.5 when the pause starts.
        var tween = node.Transform.TweenLocalMoveX(10f, 2f).SetEase(EaseType.Linear);
        t.Seconds(0.5);
        var (updates, late, fixedSteps, invoked) = (player.Updates, player.LateUpdates, player.FixedSteps, player.Invoked);
        var x = node.Transform.LocalPosition.X;
        var time = t.Runtime.Clock.Time;
        var unscaled = t.Runtime.Clock.UnscaledTime;
        var real = t.Runtime.Clock.RealtimeSinceStartup;

        t.Runtime.Pause(true);
        t.Seconds(3);

        Assert.Equal((updates, late, fixedSteps, invoked), (player.Updates, player.LateUpdates, player.FixedSteps, player.Invoked));
        Assert.Equal(x, node.Transform.LocalPosition.X);
        Assert.False(player.GameWaitDone);
        Assert.True(tween.IsActive);
        Assert.Equal(time, t.Runtime.Clock.Time);
        Assert.Equal(unscaled, t.Runtime.Clock.UnscaledTime);
        // Of the three clock readings, real time alone moves on through the pause, by the 3 s just
        // run.
        Assert.InRange(t.Runtime.Clock.RealtimeSinceStartup - real, 2.99, 3.02);

        t.Runtime.Pause(false);
        // With 0.6 s more, game time totals about 1.1 s: the 1 s wait is over, x is near 1.1 * 5 =
        // 5.5, and the 0.1 s repeat has fired about six more times.
        t.Seconds(0.6);
        Assert.InRange(t.Runtime.Clock.Time - time, 0.59f, 0.61f);
        Assert.True(player.GameWaitDone);
        Assert.InRange(node.Transform.LocalPosition.X, 5.4f, 5.6f);
        Assert.InRange(player.Invoked - invoked, 5, 7);
        // One callback per change, although the pause lasted many frames.
        Assert.Equal([true, false], player.Pauses);
    }

    /// <summary>
    /// The 1 s wait runs out during the 2 s pause, but routines do not resume while play is
    /// stopped, so its end is seen in the first frame afterwards.
    /// </summary>
    [Fact]
    public void Real_time_waits_count_through_a_pause_and_end_when_play_goes_on()
    {
        using var t = new TestRuntime();
        var player = new SceneObject("player").AddComponent<Player>();
        player.StartRoutine(player.WaitReal());
        t.Frames(1);
        t.Runtime.Pause(true);
        t.Seconds(2);
        Assert.False(player.RealWaitDone);
        t.Runtime.Pause(false);
        t.Frames(1);
        Assert.True(player.RealWaitDone);
    }

    [Fact]
    public void Only_systems_added_to_run_while_paused_run_then()
    {
        using var t = new TestRuntime();
        var play = new Counter();
        var always = new Counter();
        t.Runtime.Systems.Add(FrameSlot.Update, "play", play);
        t.Runtime.Systems.Add(FrameSlot.LateUpdate, "always", always, runsWhilePaused: true);
        t.Frames(2);
        t.Runtime.HoldPlay(true);
        t.Frames(3);
        // Two frames of play and three held ones: "play" counts only the first two, "always"
        // counts 2 + 3 = 5.
        Assert.Equal((2, 5), (play.Runs, always.Runs));
        t.Runtime.HoldPlay(false);
        t.Frames(1);
        Assert.Equal((3, 6), (play.Runs, always.Runs));
    }

    [Fact]
    public void Holding_play_stops_it_without_the_applications_pause_callbacks()
    {
        using var t = new TestRuntime();
        var player = new SceneObject("player").AddComponent<Player>();
        t.Frames(2);
        var updates = player.Updates;
        t.Runtime.HoldPlay(true);
        t.Frames(5);
        Assert.Equal(updates, player.Updates);
        Assert.Empty(player.Pauses);

        // An application pause and its end while play is held leave it held.
        t.Runtime.Pause(true);
        t.Runtime.Pause(false);
        t.Frames(2);
        // The two halts are kept apart: ending the application pause does not release the hold, so
        // it takes HoldPlay(false) to bring the updates back.
        Assert.True(t.Runtime.IsPlayStopped);
        Assert.Equal(updates, player.Updates);
        t.Runtime.HoldPlay(false);
        t.Frames(1);
        Assert.Equal(updates + 1, player.Updates);
    }

    [Fact]
    public void Pause_events_in_the_input_queue_take_effect_in_order_at_the_next_frame()
    {
        using var t = new TestRuntime();
        var player = new SceneObject("player").AddComponent<Player>();
        t.Frames(1);
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(true));
        // Enqueue only stores the event; the state changes when the next frame reads the queue.
        Assert.False(t.Runtime.IsApplicationPaused);
        t.Frames(1);
        Assert.True(t.Runtime.IsApplicationPaused);
        Assert.Equal([true], player.Pauses);

        // Out and back within one frame: both heard, in order, and play goes on.
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(false));
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(true));
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(false));
        t.Frames(1);
        // The leading true is from the earlier frame; the three events queued together add false,
        // true, false without being merged into their final state.
        Assert.Equal([true, false, true, false], player.Pauses);
        Assert.False(t.Runtime.IsPlayStopped);
    }

    [Fact]
    public void A_frame_in_which_play_stops_or_restarts_costs_and_adds_no_game_time()
    {
        using var t = new TestRuntime();
        t.Frames(10);
        var before = t.Runtime.Clock.Time;
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(true));
        // The frame that reads the pause event already adds nothing, so the time stays exactly at
        // the value before it, not one step later.
        t.Frames(30);
        Assert.Equal(before, t.Runtime.Clock.Time);
        t.Runtime.Input.Enqueue(InputEvent.ApplicationPause(false));
        t.Frames(60);
        // Sixty frames make a whole second only if the frame that reads the resume event counts
        // its full step.
        Assert.Equal(1.0, t.Runtime.Clock.Time - before, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Held_clock_counts_frames_and_real_time_but_no_game_time(float timeScale)
    {
        var clock = new Clock { TimeScale = timeScale };
        clock.BeginFrame(0.1);
        // BeginFrame has already added its step, so holding from this frame takes that step back
        // and leaves all four readings at zero.
        clock.Hold(true, fromThisFrame: true);
        Assert.Equal((0f, 0f, 0f, 0f), (clock.Time, clock.UnscaledTime, clock.DeltaTime, clock.UnscaledDeltaTime));
        clock.BeginFrame(0.1);
        clock.BeginFrame(0.1);
        Assert.Equal(3, clock.FrameCount);
        Assert.Equal(0.3, clock.RealtimeSinceStartup, 6);
        Assert.Equal(0f, clock.UnscaledTime);
        clock.BeginFrame(0.1);
        // Releasing from this frame gives it back its 0.1 s; with a time scale of 0.5 game time
        // gets 0.05 s, with 0 none.
        clock.Hold(false, fromThisFrame: true);
        Assert.Equal(0.1f, clock.UnscaledTime, 5);
        Assert.Equal(0.1f * timeScale, clock.Time, 5);
        Assert.Equal(0.1f * timeScale, clock.DeltaTime, 5);

        // Between frames a hold counts from the next frame: the last frame keeps its step.
        clock.Hold(true);
        Assert.Equal(0.1f, clock.UnscaledTime, 5);
        clock.BeginFrame(0.1);
        Assert.Equal(0.1f, clock.UnscaledTime, 5);
        clock.Hold(false);
        clock.BeginFrame(0.1);
        Assert.Equal(0.2f, clock.UnscaledTime, 5);
    }
}
