using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

namespace Common.GameCore;

/// <summary>
/// Whole-second countdowns run as a routine on a given component, on real time or on game time.
/// Stopping keeps the routine so that <see cref="RecoverClocker"/> resumes it where it was.
/// </summary>
public sealed class Clocker
{
    private static readonly WaitSeconds s_oneSecond = new(1f);

    private readonly Component m_behaviour;
    private Routine? m_clocker;
    private bool m_clocking;

    public Clocker(Component behaviour) => m_behaviour = behaviour;

    public bool IsClocking => m_clocking;

    /// <summary>Counts down on real time; after a long pause the missed seconds are reported in one step.</summary>
    public void StartRealTimeClocker(Action<int> onClock, int second, bool invokeStart, float delay) =>
        Hold(m_behaviour.StartRoutine(RealTimeSteps(onClock, second, invokeStart)));

    /// <summary>Counts down one second of game time at a time, after an optional delay.</summary>
    public void StartClocker(Action<int> onClock, int second, bool invokeStart, float delay) =>
        Hold(m_behaviour.StartRoutine(GameTimeSteps(onClock, second, invokeStart, delay)));

    public void StopClocker()
    {
        if (!m_clocking || m_clocker is null) return;
        m_behaviour.StopRoutine(m_clocker);
        m_clocking = false;
    }

    public void RecoverClocker()
    {
        if (m_clocking || m_clocker is null || m_clocker.IsFinished) return;
        m_clocking = true;
        Hold(m_behaviour.StartRoutine(m_clocker.Steps));
    }

    /// <summary>Keeps the newest countdown; one that already ended (in its first step) leaves nothing held.</summary>
    private void Hold(Routine routine)
    {
        if (routine.IsFinished)
        {
            m_clocker = null;
            m_clocking = false;
            return;
        }
        m_clocker = routine;
    }

    private IEnumerator RealTimeSteps(Action<int> onClock, int second, bool invokeStart)
    {
        m_clocking = true;
        if (invokeStart) onClock(second);
        var t = Runtime.Current.Clock.RealtimeSinceStartup;
        if (second <= 0)
        {
            End();
            yield break;
        }
        while (true)
        {
            var now = Runtime.Current.Clock.RealtimeSinceStartup;
            var elapsed = now - t;
            if (elapsed <= 1.0)
            {
                yield return null;
                continue;
            }
            var n = (int)Math.Floor(elapsed);
            t = now;
            second -= n;
            if (second <= 0)
            {
                End();
                onClock(second);
                yield break;
            }
            onClock(second);
        }
    }

    private IEnumerator GameTimeSteps(Action<int> onClock, int second, bool invokeStart, float delay)
    {
        m_clocking = true;
        if (delay > 0) yield return new WaitSeconds(delay);
        if (invokeStart) onClock(second);
        if (second <= 0)
        {
            End();
            yield break;
        }
        while (true)
        {
            yield return s_oneSecond;
            second -= 1;
            if (second <= 0)
            {
                End();
                onClock(second);
                yield break;
            }
            onClock(second);
        }
    }

    private void End()
    {
        m_clocking = false;
        m_clocker = null;
    }
}
