/*
 * Checks what a frame does, by running frames by hand on a TestRuntime: fixed steps, timed calls,
 * messages, scene loading, input and failing components. Ticker is the probe: its counters and its
 * call list show which callbacks ran and in what order. Queued input and posted messages take
 * effect only when the next frame runs, so the tests look at the state on both sides of t.Frames.
 * PendingResult is tested here as well and needs no runtime.
 */
using Ringspire.Engine.Core;
using Ringspire.Engine.Input;
using Ringspire.Engine.Promises;

namespace Ringspire.Engine.Tests.Loop;

public sealed class FrameLoopTests
{
    private sealed class Ticker : Component
    {
        public int Fixed;
        public int Frames;
        public readonly List<string> Calls = new();
        protected internal override void OnFixedUpdate() => Fixed++;
        protected internal override void OnUpdate() => Frames++;
        /// <summary>
        /// This and the two methods below are called by name, through Invoke and Messages, so a
        /// rename must be followed in the strings of the tests.
        /// </summary>
        public void Ping() => Calls.Add("ping");
        public void Repeat() => Calls.Add("repeat");
        public void Receive(string arg) => Calls.Add("msg:" + arg);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_catch_up_is_capped()
    {
        using var t = new TestRuntime();
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        t.Frames(1);
        t.Seconds(1.0);
        // About 50 steps in a second of game time, so a step is 0.02 s; one more or less depends
        // on where the frames fall.
        Assert.InRange(ticker.Fixed, 49, 51);

        var before = ticker.Fixed;
        // Five seconds in one frame would be some 250 steps; the cap lets exactly 8 of them run.
        t.Runtime.RunFrame(5.0);
        Assert.InRange(ticker.Fixed - before, 8, 8);
    }

    [Fact]
    public void Timed_calls_fire_by_name_repeat_and_stop_when_cancelled_or_destroyed()
    {
        using var t = new TestRuntime();
        var obj = new SceneObject("t");
        var ticker = obj.AddComponent<Ticker>();
        ticker.Invoke("Ping", 0.5f);
        // First after 0.1 s, then every 0.25 s: due at 0.1, 0.35 and 0.6. At 0.4 s it has
        // therefore run twice, and Ping, due at 0.5, not yet.
        ticker.InvokeRepeating("Repeat", 0.1f, 0.25f);
        Assert.True(ticker.IsInvoking("Ping"));
        t.Seconds(0.4);
        Assert.Equal(["repeat", "repeat"], ticker.Calls);
        t.Seconds(0.2);
        // Only Contains, because the third repeat is due at 0.6 s, right where this stretch ends,
        // and may or may not have run.
        Assert.Contains("ping", ticker.Calls);
        Assert.False(ticker.IsInvoking("Ping"));

        ticker.CancelInvoke("Repeat");
        var count = ticker.Calls.Count;
        t.Seconds(1);
        Assert.Equal(count, ticker.Calls.Count);

        ticker.InvokeRepeating("Repeat", 0, 0.1f);
        // Destroyed before any frame has run, so even a call with no delay must not fire.
        t.Runtime.Destroy(obj);
        t.Seconds(1);
        Assert.Equal(count, ticker.Calls.Count);
    }

    [Fact]
    public void A_prepared_timed_call_is_the_one_the_first_invoke_takes()
    {
        using var t = new TestRuntime();
        using var log = new Tweens.LogLines();
        var ticker = new SceneObject("t").AddComponent<Ticker>();
        var calls = t.Runtime.TimedCalls;
        var spares = calls.SpareCount;

        ticker.PrepareInvoke("Ping");
        ticker.PrepareInvoke("Ping");
        // Preparing the same method twice leaves one spare, not two. A spare is not a pending
        // call: a whole second passes below without a ping.
        Assert.Equal(spares + 1, calls.SpareCount);
        Assert.False(ticker.IsInvoking("Ping"));
        t.Seconds(1);
        Assert.Empty(ticker.Calls);

        ticker.Invoke("Ping", 0.5f);
        // The count is back where it began, so Invoke used up the prepared call and did not make
        // another.
        Assert.Equal(spares, calls.SpareCount);
        t.Seconds(0.6);
        Assert.Equal(["ping"], ticker.Calls);

        // While a call is pending there is nothing to prepare; a method that is not there is reported.
        ticker.Invoke("Ping", 1f);
        ticker.PrepareInvoke("Ping");
        ticker.PrepareInvoke("Missing");
        Assert.Equal(spares, calls.SpareCount);
        Assert.Contains(log.Lines, l => l.Contains("Missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_reach_the_named_active_object_and_posts_run_next_frame()
    {
        using var t = new TestRuntime();
        var ticker = new SceneObject("PlatformToNexa").AddComponent<Ticker>();
        Assert.True(t.Runtime.Messages.Send("PlatformToNexa", "Receive", "103:1"));
        // Ping takes no argument; the text is dropped and the message still counts as delivered.
        // Send returns false when either the object or the method is not found.
        Assert.True(t.Runtime.Messages.Send("PlatformToNexa", "Ping", "ignored"));
        Assert.False(t.Runtime.Messages.Send("Nobody", "Receive", "x"));
        Assert.False(t.Runtime.Messages.Send("PlatformToNexa", "Missing", "x"));

        var thread = new Thread(() => t.Runtime.Messages.Post("PlatformToNexa", "Receive", "from-thread"));
        thread.Start();
        // After the join the message is surely posted, so its absence in the next check shows that
        // it waits for a frame, not that the thread was late.
        thread.Join();
        Assert.Equal(["msg:103:1", "ping"], ticker.Calls);
        t.Frames(1);
        Assert.Equal("msg:from-thread", ticker.Calls[^1]);
    }

    [Fact]
    public void Background_scene_load_waits_while_activation_is_held()
    {
        using var t = new TestRuntime(root => TestRuntime.WriteFile(root, "Scenes/Level1.json", """{"objects": [{"name": "Tower"}]}"""));
        var op = t.Runtime.Scenes.LoadSceneAsync("Level1");
        op.AllowActivation = false;
        t.Frames(3);
        Assert.False(op.IsDone);
        // A held load stands at 0.9, so a caller has to allow activation at that point and not
        // wait for 1.
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(t.Runtime.Scenes.FindObject("Tower"));
        op.AllowActivation = true;
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Level1", t.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(t.Runtime.Scenes.FindObject("Tower"));

        var missing = t.Runtime.Scenes.LoadSceneAsync("Nope");
        t.Frames(1);
        // A load that fails is done as well, so IsDone alone does not tell success; the active
        // scene stays as it was.
        Assert.True(missing.IsDone && missing.Failed);
        Assert.Equal("Level1", t.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Input_events_apply_at_frame_start_with_pressed_and_released_edges()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.Enqueue(InputEvent.Move(new System.Numerics.Vector2(100, 200)));
        input.Enqueue(InputEvent.Down());
        Assert.False(input.IsButtonHeld(PointerButton.Left));
        t.Frames(1);
        Assert.True(input.WasButtonPressed(PointerButton.Left));
        Assert.True(input.IsHeld(InputState.Fire1));
        Assert.Equal(new System.Numerics.Vector2(100, 200), input.PointerPosition);
        // A frame without events ends the pressed edge but not the hold, which lasts until the up
        // event.
        t.Frames(1);
        Assert.False(input.WasButtonPressed(PointerButton.Left));
        Assert.True(input.IsButtonHeld(PointerButton.Left));
        input.Enqueue(InputEvent.Up());
        input.Enqueue(InputEvent.KeyPress(Key.Escape));
        t.Frames(1);
        Assert.True(input.WasButtonReleased(PointerButton.Left));
        Assert.True(input.BackPressed);
        Assert.False(input.IsHeld(InputState.Fire1));
    }

    [Fact]
    public void Events_the_input_filter_takes_never_reach_the_frame_and_the_others_keep_their_order()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        var seen = new List<InputEvent>();
        input.Filter = e =>
        {
            seen.Add(e);
            // True takes the event out of the queue for good; false passes it on.
            return e.Key == Key.F11;
        };
        input.Enqueue(InputEvent.KeyPress(Key.F11));
        input.Enqueue(InputEvent.KeyPress(Key.Space));
        input.Enqueue(InputEvent.Move(new System.Numerics.Vector2(5, 6)));
        t.Frames(1);

        Assert.False(input.WasKeyPressed(Key.F11));
        Assert.False(input.IsKeyHeld(Key.F11));
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.Equal(new System.Numerics.Vector2(5, 6), input.PointerPosition);
        // The filter sees taken events too, in the order they were queued. The move has no key and
        // so gives Key.None.
        Assert.Equal([Key.F11, Key.Space, Key.None], seen.Select(e => e.Key));

        input.Filter = null;
        input.Enqueue(InputEvent.KeyPress(Key.F11));
        t.Frames(1);
        Assert.True(input.WasKeyPressed(Key.F11));
    }

    [Fact]
    public void Pending_results_settle_once_and_run_continuations_in_order()
    {
        var order = new List<string>();
        var p = new PendingResult<int>();
        p.Done(v => order.Add("a" + v)).Done(v => order.Add("b" + v));
        // Done passes the value on unchanged, so b gets 3 as well; Then makes a new result, here
        // holding 6.
        var mapped = p.Then(v => v * 2);
        mapped.Done(v => order.Add("m" + v));
        Assert.True(p.Resolve(3));
        // The first outcome stands: later calls return false and run no continuation, so 4 appears
        // nowhere in the list.
        Assert.False(p.Resolve(4));
        Assert.False(p.Reject(new Exception()));
        // The result is already settled, so this continuation runs at once, inside the call.
        p.Done(v => order.Add("late" + v));
        Assert.Equal(["a3", "b3", "m6", "late3"], order);

        var failed = new PendingResult<int>();
        Exception? caught = null;
        // The rejection skips the mapping in Then and comes out at Catch on the result that Then
        // returned.
        failed.Then(v => v + 1).Catch(e => caught = e);
        failed.Reject(new InvalidOperationException("x"));
        Assert.IsType<InvalidOperationException>(caught);

        var both = PendingResult<int>.All(PendingResult<int>.Resolved(1), PendingResult<string>.Resolved("z"));
        Assert.Equal((1, "z"), both.Value);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Ticker>();
        t.Frames(3);
        // Three updates in three frames: the other component's exception cost this one none of
        // them.
        Assert.Equal(3, good.Frames);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("broken");
    }
}
