using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Scenes;
using Ringspire.Engine.Threading;

namespace Ringspire.Engine.Host;

/// <summary>
/// Delivers a message (method name and one text argument) to the first component of a named
/// active scene object that has such a method: <c>void M(string)</c> or <c>void M()</c>.
/// Messages from other threads are posted to the main thread first.
/// </summary>
public sealed class MessageRouter
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly SceneManager m_scenes;
    private readonly MainThreadDispatcher m_dispatcher;

    internal MessageRouter(SceneManager scenes, MainThreadDispatcher dispatcher)
    {
        m_scenes = scenes;
        m_dispatcher = dispatcher;
    }

    /// <summary>Raised for every message delivered or dropped (object, method, argument, delivered).</summary>
    public event Action<string, string, string, bool>? MessageSent;

    /// <summary>Delivers now, on the main thread. Returns whether a receiver was found.</summary>
    public bool Send(string objectName, string methodName, string argument)
    {
        argument = OutsideText.Cap(argument ?? string.Empty, $"message {methodName} to \"{objectName}\"");
        var obj = m_scenes.FindObject(objectName);
        var delivered = false;
        if (obj is not null)
        {
            foreach (var component in obj.Components)
            {
                if (!component.IsAlive) continue;
                var method = s_methods.GetOrAdd((component.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
                if (method is null) continue;
                MessageSent?.Invoke(objectName, methodName, argument, true);
                delivered = true;
                method.Invoke(component, method.GetParameters().Length == 1 ? [argument] : null);
                break;
            }
        }
        if (!delivered)
        {
            MessageSent?.Invoke(objectName, methodName, argument, false);
            Log.Warning($"Message {methodName} to \"{objectName}\" found no receiver.");
        }
        return delivered;
    }

    /// <summary>Queues a message for the start of the next frame; safe from any thread.</summary>
    public void Post(string objectName, string methodName, string argument) =>
        m_dispatcher.Post(() => Send(objectName, methodName, argument));

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return type.GetMethod(name, flags, [typeof(string)]) ?? type.GetMethod(name, flags, Type.EmptyTypes);
    }
}
