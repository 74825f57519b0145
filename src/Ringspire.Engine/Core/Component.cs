using System.Collections;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;

namespace Ringspire.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the lifecycle methods a subclass
/// overrides: <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it becomes active and enabled or stops being so, <see cref="OnStart"/>
/// before its first frame, then every frame <see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/>, and <see cref="OnDestroy"/> when destruction is carried out at the end
/// of a frame.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? m_owner;
    private bool m_enabled = true;

    internal bool m_created;
    internal bool m_enableCalled;
    internal bool m_started;
    internal bool m_startQueued;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => m_owner ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime this component lives in: its object's (the current one while it is not attached).</summary>
    public Runtime Runtime => m_owner?.Runtime ?? Runtime.Current;

    /// <summary>Like <see cref="Runtime"/>, but null rather than a failure when there is no runtime at all.</summary>
    protected internal Runtime? RuntimeOrNull => m_owner?.Runtime ?? Runtime.CurrentOrNull;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            if (m_owner is null || !m_owner.ActiveInHierarchy || !m_created) return;
            if (value) EnableNow();
            else DisableNow();
        }
    }

    /// <summary>Enabled, attached to an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => m_enabled && m_owner is { ActiveInHierarchy: true } && IsAlive;

    internal bool HasStarted => m_started;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application lost (true) or regained (false) focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    /// <summary>This object touched a trigger collider, or a body entered this trigger.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    /// <summary>A contact with a solid collider began; the collision names the other collider.</summary>
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    // ---- routines -----------------------------------------------------------------------------

    /// <summary>Starts a routine on this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator steps) => Runtime.Routines.Start(this, steps);

    /// <summary>A routine of this component kept for <see cref="StartRoutine(Routine, IEnumerator)"/> (see <see cref="RoutineScheduler.Reserve"/>).</summary>
    public Routine ReserveRoutine() => Runtime.Routines.Reserve(this);

    /// <summary>Starts a routine on <paramref name="reuse"/> when it is this component's and not running, else on a new one.</summary>
    public Routine StartRoutine(Routine reuse, IEnumerator steps) => Runtime.Routines.Start(this, steps, reuse);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Runtime.Routines.Stop(routine);
    }

    public void StopRoutine(IEnumerator steps) => Runtime.Routines.Stop(this, steps);

    public void StopAllRoutines() => RuntimeOrNull?.Routines.StopAll(this);

    // ---- timed calls by method name ---------------------------------------------------------------

    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.TimedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds and then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        Runtime.TimedCalls.Schedule(this, methodName, delay, period);

    /// <summary>Readies the timed call of <paramref name="methodName"/> ahead of its first <see cref="Invoke"/> (see <see cref="Timing.TimedCalls.Prepare"/>).</summary>
    public void PrepareInvoke(string methodName) => Runtime.TimedCalls.Prepare(this, methodName);

    public void CancelInvoke(string methodName) => RuntimeOrNull?.TimedCalls.Cancel(this, methodName);

    public void CancelInvoke() => RuntimeOrNull?.TimedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => RuntimeOrNull?.TimedCalls.IsPending(this, methodName) ?? false;

    // ---- lifecycle plumbing -----------------------------------------------------------------------

    internal void Attach(SceneObject owner) => m_owner = owner;

    internal bool IsAttached => m_owner is not null;

    internal void ActivateLifecycle()
    {
        if (!IsAlive) return;
        var runtime = RuntimeOrNull;
        if (!m_created)
        {
            m_created = true;
            runtime?.Register(this);
            Guarded(static c => c.OnCreate());
            if (!IsAlive || m_owner is null || !m_owner.ActiveInHierarchy) return;
        }
        if (m_enabled) EnableNow();
    }

    internal void DeactivateLifecycle()
    {
        RuntimeOrNull?.Routines.StopAll(this);
        if (m_enableCalled) DisableNow();
    }

    private void EnableNow()
    {
        if (m_enableCalled) return;
        m_enableCalled = true;
        if (!m_started && !m_startQueued)
        {
            m_startQueued = true;
            RuntimeOrNull?.QueueStart(this);
        }
        Guarded(static c => c.OnEnable());
    }

    private void DisableNow()
    {
        if (!m_enableCalled) return;
        m_enableCalled = false;
        Guarded(static c => c.OnDisable());
    }

    /// <summary>A failing callback is logged; the object, the scene load and the frame carry on.</summary>
    private void Guarded(Action<Component> callback)
    {
        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            Logging.Log.Error($"{GetType().Name} on \"{m_owner?.Name}\" failed: {e}");
        }
    }

    /// <summary>A start not yet run stays queued; one that ran will run again at the next enabling.</summary>
    internal void ForgetStart()
    {
        if (!m_startQueued) m_started = false;
    }

    internal void RunStart()
    {
        m_startQueued = false;
        if (m_started || !IsActiveAndEnabled) return;
        m_started = true;
        OnStart();
    }

    internal void RunDestroy()
    {
        if (m_enableCalled) DisableNow();
        if (m_created) OnDestroy();
    }
}
