using System.Collections;
using Ringspire.Engine.Routines;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// A plain object (controller or view) whose step-by-step routines run on the component of its
/// copy's UI manager; each copy names its host.
/// </summary>
public abstract class RoutineClient
{
    /// <summary>The host of this copy's routines.</summary>
    private protected abstract RoutineHost RoutineRunner { get; }

    public Routine StartRoutine(IEnumerator routine) => RoutineRunner.StartRoutine(routine);
    public void StopRoutine(IEnumerator routine) => RoutineRunner.StopRoutine(routine);
    public void StopRoutine(Routine? handle) => RoutineRunner.StopRoutine(handle);
    public Routine WaitForFrame(Action cb) => RoutineRunner.WaitForFrame(cb);
    public Routine WaitForSeconds(float sec, Action action) => RoutineRunner.WaitForSeconds(sec, action);
}
