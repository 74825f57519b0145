using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// A list of callbacks a control calls (a click, a value change). Listeners added or removed
/// while it is invoking take effect from the next call; a failing listener is logged and the
/// others still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action listener) => m_listeners = [.. m_listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(m_listeners, listener);
        if (i >= 0) m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke()
    {
        foreach (var listener in m_listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> with one argument (the new value, an option index, a link name).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] m_listeners = [];

    public int ListenerCount => m_listeners.Length;

    public void AddListener(Action<T> listener) => m_listeners = [.. m_listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(m_listeners, listener);
        if (i >= 0) m_listeners = [.. m_listeners[..i], .. m_listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => m_listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in m_listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }
}
