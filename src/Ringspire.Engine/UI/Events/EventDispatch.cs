using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// Delivers events to handler components. A handler failing is logged and the other handlers
/// still run. Lists are pooled per handler type so dispatching allocates nothing.
/// </summary>
public static class EventDispatch
{
    private static class Pool<T> where T : class
    {
        [ThreadStatic] private static List<T>? s_list;

        public static List<T> Rent()
        {
            var list = s_list ?? new List<T>();
            s_list = null;
            return list;
        }

        public static void Return(List<T> list)
        {
            list.Clear();
            s_list = list;
        }
    }

    /// <summary>Calls <paramref name="call"/> on every active handler of type T on <paramref name="target"/>; true when one ran.</summary>
    public static bool Execute<T, TData>(SceneObject? target, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy) return false;
        var handlers = Pool<T>.Rent();
        try
        {
            target.GetComponents(handlers);
            var ran = false;
            foreach (var h in handlers)
            {
                if (h is Component c && !c.IsActiveAndEnabled) continue;
                ran = true;
                try
                {
                    call(h, data);
                }
                catch (Exception e)
                {
                    Log.Error($"{h.GetType().Name} on \"{target.Name}\" failed handling {typeof(T).Name}: {e}");
                }
            }
            return ran;
        }
        finally
        {
            Pool<T>.Return(handlers);
        }
    }

    /// <summary>Delivers to the first object, from <paramref name="start"/> upwards, that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T, TData>(SceneObject? start, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        var handler = GetHandler<T>(start);
        if (handler is not null) Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object, from <paramref name="start"/> upwards, with an active handler of type T.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        }
        return null;
    }

    public static bool HasHandler<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }
}
