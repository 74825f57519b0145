using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>
/// An event with one argument that widgets raise (an option index, a link name). Listeners added
/// or removed while it runs take effect from the next call; a failing listener is logged and the
/// others still run.
/// </summary>
public abstract class ValueEvent<T>
{
    private readonly UIEvent<T> m_event = new();

    public int ListenerCount => m_event.ListenerCount;

    public void AddListener(Action<T> listener) => m_event.AddListener(listener);

    public void RemoveListener(Action<T> listener) => m_event.RemoveListener(listener);

    public void RemoveAllListeners() => m_event.RemoveAllListeners();

    public void Invoke(T value) => m_event.Invoke(value);
}
