using System.Collections;
using Ringspire.Engine.Core;

namespace Ringspire.Engine.Routines;

/// <summary>
/// A running step-by-step routine. Stopping keeps the enumerator, so starting the same enumerator
/// again continues after its last wait.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
        Frames.Push(steps);
    }

    public Component? Owner { get; }

    /// <summary>The enumerator this routine was started with.</summary>
    public IEnumerator Steps { get; private set; }

    /// <summary>Takes new steps, for a routine that is not running (see <see cref="RoutineScheduler.Start(Component, IEnumerator, Routine)"/>).</summary>
    internal void Rearm(IEnumerator steps)
    {
        Steps = steps;
        Frames.Clear();
        Frames.Push(steps);
        IsFinished = false;
    }

    public bool IsRunning { get; internal set; }

    public bool IsFinished { get; internal set; }

    // What the routine waits for now.
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal IWait? CustomWait;
    internal Routine? WaitFor;
    internal bool InEndOfFrameList;
    internal long LastStepFrame;
    internal bool Listed;

    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Custom, Routine }
}
