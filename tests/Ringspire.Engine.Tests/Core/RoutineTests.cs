/*
 * Checks how routines, which are C# iterators started on a component, advance with the frames of a
 * TestRuntime. Each test creates the runtime, starts an iterator through a component, moves time
 * on with Seconds, Frames or RunFrame, and reads a list that the iterator's body fills. A body
 * runs no further than its next yield, so the list shows which steps have run and in what order.
 */
using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Routines;

namespace Ringspire.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The number is logged before the wait, so the list's length equals the steps taken. The loop
    /// has no end, so a routine running it ends by being stopped.
    /// </summary>
    private static IEnumerator Counter(List<int> log)
    {
        for (var i = 0; ; i++)
        {
            log.Add(i);
            yield return new WaitSeconds(1f);
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_a_restarted_routine_continues_after_its_last_wait()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<int>();
        var steps = Counter(log);
        var routine = host.StartRoutine(steps);
        Assert.Equal([0], log);

        t.Seconds(1.01);
        Assert.Equal([0, 1], log);

        host.StopRoutine(routine);
        t.Seconds(3);
        Assert.Equal([0, 1], log);

        // The iterator is still paused at its yield with i = 1. Starting it again steps it at
        // once, so i becomes 2 and is logged without a new one-second wait.
        host.StartRoutine(steps);
        Assert.Equal([0, 1, 2], log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        using var t = new TestRuntime();
        var obj = new SceneObject("h");
        var host = obj.AddComponent<Host>();
        var log = new List<int>();
        var routine = host.StartRoutine(Counter(log));
        obj.SetActive(false);
        Assert.False(routine.IsRunning);
        t.Seconds(2);
        Assert.Equal([0], log);
    }

    [Fact]
    public void Nested_enumerators_and_end_of_frame_waits_resume_in_order()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }
        IEnumerator Outer()
        {
            // Starting Outer also runs Inner up to its null. The next frame finishes Inner, goes
            // on in Outer and passes the end-of-frame wait, so one frame adds three entries.
            yield return Inner();
            log.Add("outer");
            yield return WaitEndOfFrame.Instance;
            log.Add("end-of-frame");
        }
        host.StartRoutine(Outer());
        Assert.Equal(["inner"], log);
        t.Frames(1);
        Assert.Equal(["inner", "inner-done", "outer", "end-of-frame"], log);
    }

    [Fact]
    public void Real_time_waits_see_long_frames_but_game_time_is_clamped()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var done = new List<string>();
        IEnumerator Wait(object wait, string tag)
        {
            yield return wait;
            done.Add(tag);
        }
        host.StartRoutine(Wait(new WaitRealSeconds(5), "real"));
        host.StartRoutine(Wait(new WaitSeconds(5), "game"));
        // One frame of 30 s ends the 5 s real wait, while the game clock gains less than 1 s and
        // leaves the other wait open.
        t.Runtime.RunFrame(30);
        Assert.Equal(["real"], done);
        Assert.True(t.Runtime.Clock.Time < 1f);
    }
}

public sealed class RoutineFrameTests
{
    private sealed class Starter : Component
    {
        public readonly List<long> Steps = new();
        public bool Start;
        public System.Collections.IEnumerator Body()
        {
            while (true)
            {
                Steps.Add(Engine.Loop.Runtime.Current.Clock.FrameCount);
                yield return null;
            }
        }

        protected internal override void OnUpdate()
        {
            if (!Start) return;
            // Clearing the flag first makes one request start one routine, from inside the frame's
            // update.
            Start = false;
            StartRoutine(Body());
        }
    }

    [Fact]
    public void A_routine_started_during_a_frame_resumes_on_the_next_one()
    {
        using var t = new TestRuntime();
        var s = new SceneObject("s").AddComponent<Starter>();
        t.Frames(1);
        s.Start = true;
        // Frame 2 starts the routine and logs 2. Resuming it again in that frame would give 2, 2,
        // 3, 4.
        t.Frames(3);
        Assert.Equal([2, 3, 4], s.Steps);
    }

    [Fact]
    public void Stopping_and_starting_again_in_one_frame_keeps_one_routine()
    {
        using var t = new TestRuntime();
        var s = new SceneObject("s").AddComponent<Starter>();
        var steps = s.Body();
        var routine = s.StartRoutine(steps);
        for (var i = 0; i < 10; i++)
        {
            // The same iterator goes back in after each stop, so a stopped entry that stayed
            // listed would raise the count above 1.
            s.StopRoutine(routine);
            routine = s.StartRoutine(steps);
        }
        Assert.Equal(1, t.Runtime.Routines.RunningCount);
        t.Frames(2);
        Assert.Equal(1, t.Runtime.Routines.RunningCount);
    }
}
