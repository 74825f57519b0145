using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Common.GameCore;

/// <summary>How a pooled member is parked while it waits in the pool.</summary>
public enum PoolBehaviour
{
    /// <summary>Deactivate the member.</summary>
    Deactivate = 0,
    /// <summary>Keep it active but invisible and inert through the group component on its root.</summary>
    GroupHide = 1,
}

/// <summary>Instances of one stored tree, handed out and taken back instead of made and destroyed.</summary>
public sealed class ObjectPool
{
    public readonly SceneObject objectTemplate;
    public readonly List<PoolObject> poolObjects = new();
    public readonly Transform parent;
    public readonly PoolBehaviour poolBehaviour;

    public ObjectPool(SceneObject objectTemplate, int initialSize, Transform parent, PoolBehaviour poolBehaviour)
    {
        this.objectTemplate = objectTemplate;
        this.parent = parent;
        this.poolBehaviour = poolBehaviour;
        for (var i = 0; i < initialSize; i++) CreateObject();
    }

    public PoolObject CreateObject()
    {
        var instance = Instantiator.Instantiate(objectTemplate);
        var member = instance.AddComponent<PoolObject>();
        member.pool = this;
        if (poolBehaviour == PoolBehaviour.GroupHide) member.group = GroupVisibility.FindOrAdd(instance);
        poolObjects.Add(member);
        ReturnObjectToPool(member);
        return member;
    }

    public SceneObject GetObject(out bool instantiated)
    {
        instantiated = false;
        // Members handed out into a scene die with it; they are dropped here rather than handed out.
        poolObjects.RemoveAll(static m => !m.IsAlive);
        PoolObject? member = null;
        foreach (var m in poolObjects)
        {
            if (m.isInPool) { member = m; break; }
        }
        if (member is null)
        {
            member = CreateObject();
            instantiated = true;
        }
        Unpark(member);
        member.isInPool = false;
        return member.SceneObject;
    }

    public SceneObject GetObject() => GetObject(out _);

    /// <summary>Hands out a member under <paramref name="newParent"/>, keeping its local placement.</summary>
    public SceneObject GetObject(Transform? newParent, out bool instantiated)
    {
        var obj = GetObject(out instantiated);
        obj.Transform.SetParent(newParent, keepWorldPlacement: false);
        return obj;
    }

    public SceneObject GetObject(Transform? newParent) => GetObject(newParent, out _);

    public void ReturnObjectToPool(PoolObject poolObject)
    {
        if (!poolObject.IsAlive) return;
        poolObject.StopLifeTimer();
        poolObject.Transform.SetParent(parent, keepWorldPlacement: false);
        Park(poolObject);
        poolObject.isInPool = true;
    }

    public void ReturnAllObjectsToPool()
    {
        foreach (var m in poolObjects.ToArray()) ReturnObjectToPool(m);
    }

    /// <summary>Gives an object back to its pool; one that belongs to no pool only gets a warning.</summary>
    public static void ReturnObjectToPool(SceneObject obj)
    {
        var member = obj.GetComponent<PoolObject>();
        if (member is null)
        {
            Log.Warning("[ObjectPool] ReturnToPool: The gameObject " + obj.Name + " does not belong to any pool.");
            return;
        }
        member.pool?.ReturnObjectToPool(member);
    }

    /// <summary>Returns every child, last first, because children leave the parent as they go.</summary>
    public static void ReturnChildObjectsToPool(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--) ReturnObjectToPool(parent.GetChild(i).SceneObject);
    }

    public static Transform CreatePoolContainer(Transform? containerParent, string name)
    {
        var container = new SceneObject(name);
        container.SetActive(false);
        if (containerParent is not null) container.Transform.SetParent(containerParent, keepWorldPlacement: false);
        return container.Transform;
    }

    private void Park(PoolObject member)
    {
        if (poolBehaviour == PoolBehaviour.Deactivate) member.SceneObject.SetActive(false);
        else member.group?.SetVisible(false);
    }

    private void Unpark(PoolObject member)
    {
        if (poolBehaviour == PoolBehaviour.Deactivate) member.SceneObject.SetActive(true);
        else member.group?.SetVisible(true);
    }
}

/// <summary>Added to every pool member: whether it waits in the pool, and its pool.</summary>
public sealed class PoolObject : Component
{
    public bool isInPool;
    public ObjectPool? pool;
    public IGroupVisibility? group;
    private Ringspire.Engine.Routines.Routine? m_lifeTimer;

    /// <summary>Returns the member to its pool after <paramref name="seconds"/> of game time, unless it goes first.</summary>
    internal void StartLifeTimer(float seconds)
    {
        StopLifeTimer();
        m_lifeTimer = StartRoutine(LifeTimer(seconds));
    }

    internal void StopLifeTimer()
    {
        if (m_lifeTimer is { IsRunning: true }) StopRoutine(m_lifeTimer);
        m_lifeTimer = null;
    }

    private System.Collections.IEnumerator LifeTimer(float seconds)
    {
        yield return new Ringspire.Engine.Routines.WaitSeconds(seconds);
        m_lifeTimer = null;
        ResMgr.Instance.RecycleObject(SceneObject);
    }
}

/// <summary>
/// What the group-hide pool behaviour needs from a user-interface group: see-through, inert and
/// transparent to pointer rays while parked.
/// </summary>
public interface IGroupVisibility
{
    void SetVisible(bool visible);
}

/// <summary>Finds or adds the UI group component used to hide pooled members.</summary>
public static class GroupVisibility
{
    private static readonly Func<SceneObject, IGroupVisibility> s_canvasGroups =
        static obj => new CanvasGroupVisibility(obj.GetComponent<Ringspire.Engine.UI.CanvasGroup>() ?? obj.AddComponent<Ringspire.Engine.UI.CanvasGroup>());

    /// <summary>The finder of this run: the canvas group one unless replaced.</summary>
    public static Func<SceneObject, IGroupVisibility> FindOrAdd
    {
        get => Singleton<RunHooks>.InstanceOrNull?.FindOrAdd ?? s_canvasGroups;
        set => Singleton<RunHooks>.Instance.FindOrAdd = value;
    }

    private sealed class RunHooks
    {
        public Func<SceneObject, IGroupVisibility>? FindOrAdd;
    }

    /// <summary>Parks a member through its canvas group: alpha 0, not interactable, not blocking rays.</summary>
    private sealed class CanvasGroupVisibility(Ringspire.Engine.UI.CanvasGroup group) : IGroupVisibility
    {
        public void SetVisible(bool visible)
        {
            group.Alpha = visible ? 1f : 0f;
            group.Interactable = visible;
            group.BlocksRaycasts = visible;
        }
    }
}

/// <summary>A stack of released instances handed out again, with optional get and release actions.</summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet;
    private readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }
    public int countActive => countAll - countInactive;
    public int countInactive => m_Stack.Count;

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else
        {
            element = m_Stack.Pop();
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Pool of lists shared by a run; a released list comes back empty. Without a runtime lists are not pooled.</summary>
public static class ListPool<T>
{
    private static ObjectPool<List<T>>? s_ListPool => Singleton<Lists>.InstanceOrNull?.Pool;

    public static List<T> Get() => s_ListPool?.Get() ?? new List<T>();

    public static void Release(List<T> toRelease)
    {
        if (s_ListPool is { } pool) pool.Release(toRelease);
        else toRelease.Clear();
    }

    private sealed class Lists
    {
        public readonly ObjectPool<List<T>> Pool = new(null, static l => l.Clear());
    }
}
