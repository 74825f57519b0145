using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Routines;

namespace Ringspire.Engine.Tests.Core;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
    }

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
        t.Runtime.RunFrame(30);
        Assert.Equal(["real"], done);
        Assert.True(t.Runtime.Clock.Time < 1f);
    }
}
