namespace Common.GameCore;

/// <summary>Listener of the framework notice center: the notice id and its payload (possibly null).</summary>
public delegate void NoticeCallback(int id, object? payload);

/// <summary>
/// The framework's event bus: notices are plain integer ids with an object payload, dispatched
/// synchronously to every listener of the id in registration order.
/// </summary>
public sealed class NoticeCenter
{
    private readonly Dictionary<int, NoticeCallback> m_NoticeDict = new();

    public static NoticeCenter instance => Ringspire.Engine.Core.Singleton<NoticeCenter>.Instance;

    /// <summary>Adds a listener at the end of the id's list; registering twice means being called twice.</summary>
    public void Register(int id, NoticeCallback callback)
    {
        m_NoticeDict[id] = m_NoticeDict.TryGetValue(id, out var existing)
            ? (NoticeCallback)Delegate.Combine(existing, callback)
            : callback;
    }

    /// <summary>
    /// Removes the last registration equal to <paramref name="callback"/> (same method on the same
    /// receiver); an id left without listeners is forgotten.
    /// </summary>
    public void Remove(int id, NoticeCallback callback)
    {
        if (!m_NoticeDict.TryGetValue(id, out var existing)) return;
        var remaining = (NoticeCallback?)Delegate.Remove(existing, callback);
        if (remaining is null) m_NoticeDict.Remove(id);
        else m_NoticeDict[id] = remaining;
    }

    /// <summary>
    /// Calls every listener of the id before returning. Delegates are immutable, so the list is the
    /// one registered when the dispatch began; a failing listener stops the dispatch and the error
    /// reaches the poster.
    /// </summary>
    public void SentNotification(int id, object? payload)
    {
        if (m_NoticeDict.TryGetValue(id, out var callbacks)) callbacks(id, payload);
    }

    internal bool HasListeners(int id) => m_NoticeDict.ContainsKey(id);
}
