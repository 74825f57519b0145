/*
 * Checks how enumerators started on a component are stepped, made to wait, stopped and reused.
 * Time moves only through the TestRuntime, by frames, by seconds or by one RunFrame of a chosen
 * length, so each log shows exactly when a step ran. The first class covers waits, nesting and
 * stopping; the second covers frame timing and routines that are reserved and started again, and
 * borrows Probe and Counter from the first. StartRoutine runs the first step before it returns,
 * which most expected logs rely on.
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

    internal sealed class Probe : Component
    {
    }

    /// <summary>
    /// Never ends by itself. The position lives in the enumerator, not in the routine, so an
    /// enumerator that is stopped and started again goes on counting from where it stood.
    /// </summary>
    internal static IEnumerator Counter(List<int> log)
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

        // Just over the one-second wait, so exactly one further step runs.
        t.Seconds(1.01);
        Assert.Equal([0, 1], log);

        host.StopRoutine(routine);
        t.Seconds(3);
        Assert.Equal([0, 1], log);

        // Starting steps the enumerator at once: it moves past the wait it was stopped in and logs
        // 2 without any time passing.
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
        // Deactivation ends the routine rather than pausing it, and the two seconds below add no
        // step.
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
            // Yielding an enumerator runs it to its end before Outer goes on. Its first step
            // belongs to the same StartRoutine call, hence "inner" is logged before any frame.
            yield return Inner();
            log.Add("outer");
            yield return WaitEndOfFrame.Instance;
            log.Add("end-of-frame");
        }
        host.StartRoutine(Outer());
        Assert.Equal(["inner"], log);
        // One frame is enough for the rest: Inner resumes after its null and ends, Outer continues
        // straight away, and its end-of-frame wait is met in that same frame.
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
        // A single frame of 30 seconds satisfies the real wait of 5, but the game clock advances
        // by less than one second, so the game wait is still pending.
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
        /// <summary>
        /// Logs the frame number at each step, so a step run twice in one frame would show as a
        /// repeated number.
        /// </summary>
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
            // Cleared before starting, so one request from the test starts one routine.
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
        t.Frames(3);
        // Frame 1 passes with the flag unset. Frame 2 starts the routine, which logs 2 at once;
        // had it also been resumed in that frame, the list would begin 2, 2.
        Assert.Equal([2, 3, 4], s.Steps);
    }

    [Fact]
    public void Stopping_and_starting_again_in_one_frame_keeps_one_routine()
    {
        using var t = new TestRuntime();
        var s = new SceneObject("s").AddComponent<Starter>();
        var steps = s.Body();
        var routine = s.StartRoutine(steps);
        // No frame runs inside the loop, so ten stopped routines must drop out of the running
        // count without the help of a frame.
        for (var i = 0; i < 10; i++)
        {
            s.StopRoutine(routine);
            routine = s.StartRoutine(steps);
        }
        Assert.Equal(1, t.Runtime.Routines.RunningCount);
        t.Frames(2);
        Assert.Equal(1, t.Runtime.Routines.RunningCount);
    }

    private static IEnumerator Twice(List<string> log, string name)
    {
        log.Add(name + " 1");
        yield return new WaitSeconds(1f);
        log.Add(name + " 2");
    }

    [Fact]
    public void A_reserved_routine_runs_one_set_of_steps_after_another_and_stays_the_same_routine()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<RoutineTests.Probe>();
        var log = new List<string>();
        // A reserved routine belongs to its host but neither runs nor counts as running until it
        // is given steps.
        var kept = host.ReserveRoutine();
        Assert.False(kept.IsRunning);
        Assert.Equal(0, t.Runtime.Routines.RunningCount);

        // This overload returns the routine that really runs the steps: the one passed in if it
        // could be reused, otherwise another.
        Assert.Same(kept, host.StartRoutine(kept, Twice(log, "a")));
        Assert.True(kept.IsRunning);
        t.Seconds(1.1);
        Assert.True(kept.IsFinished);

        // Started again in the frame it finished, before the list was compacted, and in a later one.
        Assert.Same(kept, host.StartRoutine(kept, Twice(log, "b")));
        t.Seconds(0.5);
        // Half way through the wait of "b": a count of 1 shows that the restart did not enter the
        // routine twice.
        Assert.Equal(1, t.Runtime.Routines.RunningCount);
        t.Seconds(0.6);
        // 0.5 and 0.6 seconds have ended "b"; the extra frame puts the next restart after the
        // frame in which it finished.
        t.Frames(1);
        Assert.Same(kept, host.StartRoutine(kept, Twice(log, "c")));
        t.Seconds(1.1);
        Assert.Equal(["a 1", "a 2", "b 1", "b 2", "c 1", "c 2"], log);
        Assert.Equal(0, t.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void A_running_or_foreign_routine_is_not_taken_over()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<RoutineTests.Probe>();
        var other = new SceneObject("o").AddComponent<RoutineTests.Probe>();
        var log = new List<string>();
        var kept = host.ReserveRoutine();
        host.StartRoutine(kept, Twice(log, "a"));

        // The kept routine is still waiting in "a", so the call falls back to a routine of its own
        // and both sets of steps run.
        var second = host.StartRoutine(kept, Twice(log, "b"));
        Assert.NotSame(kept, second);
        // Reserved by host but started by other: the steps run in a routine owned by other.
        var foreign = other.StartRoutine(host.ReserveRoutine(), Twice(log, "c"));
        Assert.Equal(other, foreign.Owner);
        t.Seconds(1.1);
        // First steps are logged as each start is made; the second ones follow in the order of
        // starting.
        Assert.Equal(["a 1", "b 1", "c 1", "a 2", "b 2", "c 2"], log);
    }

    [Fact]
    public void A_stopped_routine_reused_with_new_steps_forgets_the_old_ones()
    {
        using var t = new TestRuntime();
        var host = new SceneObject("h").AddComponent<RoutineTests.Probe>();
        var log = new List<int>();
        var old = RoutineTests.Counter(log);
        // Logs 0 at once, the only step the old enumerator takes before it is stopped.
        var kept = host.StartRoutine(host.ReserveRoutine(), old);
        host.StopRoutine(kept);
        var names = new List<string>();
        Assert.Same(kept, host.StartRoutine(kept, Twice(names, "new")));
        t.Seconds(1.1);
        Assert.Equal(["new 1", "new 2"], names);

        // Starting the old enumerator again makes a routine of its own, from where it stood.
        var again = host.StartRoutine(old);
        Assert.NotSame(kept, again);
        // The 1 comes from the restart just above. Had the reused routine still held the old
        // steps, the 1.1 seconds would have logged further numbers before it.
        Assert.Equal([0, 1], log);
    }
}
