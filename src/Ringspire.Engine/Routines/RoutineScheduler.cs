using System.Collections;
using System.Runtime.CompilerServices;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Routines;

/// <summary>
/// Steps routines. A routine's first step runs inside <see cref="Start(Component?, IEnumerator)"/>; later steps run once a
/// frame after the every-frame callbacks, or at the end of the frame for <see cref="WaitEndOfFrame"/>.
/// Routines end with their component's object: deactivating or destroying it stops them.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock m_clock;
    private readonly List<Routine> m_running = new();
    private readonly List<Routine> m_endOfFrame = new();
    private readonly List<Routine> m_endOfFrameSnapshot = new();
    // Stopped routines by enumerator, so starting the enumerator again resumes the same stack.
    private readonly ConditionalWeakTable<IEnumerator, Routine> m_stopped = new();
    private bool m_needsCompaction;
    // The steps of a reserved routine that has not run yet.
    private readonly IEnumerator m_nothing = Array.Empty<object>().GetEnumerator();

    public RoutineScheduler(Clock clock) => m_clock = clock;

    public int RunningCount
    {
        // Counted one by one because stopped and finished routines stay listed until the next
        // Compact.
        get
        {
            var n = 0;
            foreach (var r in m_running) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component? owner, IEnumerator steps)
    {
        if (owner is not null && !(owner.IsAlive && owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"Routine not started: {owner.SceneObject.Name} is inactive.");
            return new Routine(owner, steps) { IsFinished = true };
        }
        Routine routine;
        if (m_stopped.TryGetValue(steps, out var stopped) && !stopped.IsFinished && stopped.Owner == owner)
        {
            m_stopped.Remove(steps);
            routine = stopped;
        }
        else
        {
            routine = new Routine(owner, steps);
        }
        return Run(routine);
    }

    private Routine Run(Routine routine)
    {
        routine.IsRunning = true;
        routine.Wait = Routine.WaitKind.None;
        // A routine stopped and started again before the list was compacted is still listed.
        if (!routine.Listed)
        {
            routine.Listed = true;
            m_running.Add(routine);
        }
        Step(routine);
        return routine;
    }

    /// <summary>
    /// A routine of <paramref name="owner"/> that has not run, kept to be started later with
    /// <see cref="Start(Component, IEnumerator, Routine)"/>: made while a level loads, so starting it
    /// in play allocates nothing.
    /// </summary>
    public Routine Reserve(Component owner) => new(owner, m_nothing) { IsFinished = true };

    /// <summary>
    /// Starts <paramref name="steps"/> on <paramref name="reuse"/> when that routine belongs to
    /// <paramref name="owner"/> and is not running (reserved, finished or stopped), so a component that
    /// runs a routine again and again keeps one; otherwise like <see cref="Start(Component?, IEnumerator)"/>.
    /// A stopped routine taken this way forgets its old steps.
    /// </summary>
    public Routine Start(Component owner, IEnumerator steps, Routine reuse)
    {
        if (reuse.IsRunning || reuse.Owner != owner || !(owner.IsAlive && owner.SceneObject.ActiveInHierarchy)) return Start(owner, steps);
        if (!reuse.IsFinished) m_stopped.Remove(reuse.Steps);
        reuse.Rearm(steps);
        return Run(reuse);
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        m_needsCompaction = true;
        // The weak table drops the entry once nothing else holds the enumerator, even though the
        // routine itself refers to it.
        if (!routine.IsFinished) m_stopped.AddOrUpdate(routine.Steps, routine);
    }

    public void Stop(Component owner, IEnumerator steps)
    {
        foreach (var r in m_running)
        {
            if (r.IsRunning && r.Owner == owner && r.Steps == steps) Stop(r);
        }
    }

    public void StopAll(Component owner)
    {
        foreach (var r in m_running)
        {
            if (r.IsRunning && r.Owner == owner) Stop(r);
        }
    }

    /// <summary>Resumes every routine whose wait is over (called once a frame).</summary>
    internal void Tick()
    {
        var frame = m_clock.FrameCount;
        // Steps may append routines to the list; those have had their first step in Start and are
        // left out of this pass.
        var count = m_running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = m_running[i];
            // A routine that already stepped this frame (started during it) waits for the next one.
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (IsReady(r)) Step(r);
        }
        Compact();
    }

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void TickEndOfFrame()
    {
        if (m_endOfFrame.Count == 0) return;
        m_endOfFrameSnapshot.Clear();
        // Works on a copy because a step may yield WaitEndOfFrame again, which adds to
        // m_endOfFrame and must wait for the next frame's end.
        m_endOfFrameSnapshot.AddRange(m_endOfFrame);
        m_endOfFrame.Clear();
        foreach (var r in m_endOfFrameSnapshot)
        {
            r.InEndOfFrameList = false;
            // The entry may be out of date: the routine can have been stopped, or restarted and
            // now be waiting for something else.
            if (r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame) Step(r);
        }
        m_endOfFrameSnapshot.Clear();
        Compact();
    }

    /// <summary>
    /// End-of-frame waits fall to the last case, so Tick passes them over. A stopped routine is not
    /// finished, so whoever waits for it stays waiting until it is started again and ends.
    /// </summary>
    private bool IsReady(Routine r) => r.Wait switch
    {
        Routine.WaitKind.NextFrame or Routine.WaitKind.None => true,
        Routine.WaitKind.GameTime => m_clock.Time >= r.WaitUntilTime,
        Routine.WaitKind.RealTime => m_clock.RealtimeSinceStartup >= r.WaitUntilTime,
        Routine.WaitKind.Custom => r.CustomWait is null || !r.CustomWait.KeepWaiting,
        Routine.WaitKind.Routine => r.WaitFor is null || r.WaitFor.IsFinished,
        _ => false,
    };

    private void Step(Routine r)
    {
        r.LastStepFrame = m_clock.FrameCount;
        r.Wait = Routine.WaitKind.None;
        r.CustomWait = null;
        r.WaitFor = null;
        while (r.IsRunning)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on {r.Owner?.SceneObject.Name ?? "(none)"} failed: {e}");
                // An exception in a nested enumerator ends the whole routine, not just that frame.
                // It counts as finished, which releases routines waiting for it.
                Finish(r);
                return;
            }
            if (!more)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    Finish(r);
                    return;
                }
                // The enumerator below carries on in the same step, so the end of a nested one
                // costs no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds s:
                    r.Wait = Routine.WaitKind.GameTime;
                    // At time 2.0 a wait of 0.5 gives 2.5, and the first Tick at or past 2.5
                    // resumes it. The deadline is not exact: late frames resume late.
                    r.WaitUntilTime = m_clock.Time + s.Seconds;
                    return;
                case WaitRealSeconds rs:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.WaitUntilTime = m_clock.RealtimeSinceStartup + rs.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    // A routine stopped and restarted before the frame's end may still be listed;
                    // the flag keeps it from being entered twice.
                    if (!r.InEndOfFrameList)
                    {
                        r.InEndOfFrameList = true;
                        m_endOfFrame.Add(r);
                    }
                    return;
                case IWait w:
                    r.Wait = Routine.WaitKind.Custom;
                    r.CustomWait = w;
                    return;
                case Routine other:
                    if (other.IsFinished) continue;
                    r.Wait = Routine.WaitKind.Routine;
                    r.WaitFor = other;
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts in this same step, and its yields are handled
                    // as the routine's own.
                    r.Frames.Push(nested);
                    continue;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        r.IsRunning = false;
        m_needsCompaction = true;
    }

    private void Compact()
    {
        if (!m_needsCompaction) return;
        m_needsCompaction = false;
        var kept = 0;
        // Shifts running routines down in order: with A, B, C and B stopped, C moves to index 1
        // and the last slot is cut. Clearing Listed lets a later Start add the routine again.
        for (var i = 0; i < m_running.Count; i++)
        {
            var r = m_running[i];
            if (r.IsRunning) m_running[kept++] = r;
            else r.Listed = false;
        }
        m_running.RemoveRange(kept, m_running.Count - kept);
    }
}
