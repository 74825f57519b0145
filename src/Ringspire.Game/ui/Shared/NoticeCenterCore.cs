using System.Diagnostics.CodeAnalysis;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// The registration side of an event bus, for either center: per id a multicast callback in
/// registration order. Delegates are immutable, so a dispatch runs over the list registered when
/// it began. Each center posts through <see cref="TryGetListeners"/> with its own payload kind.
/// </summary>
public abstract class NoticeCenterCore<TId, TCallback>
    where TId : notnull
    where TCallback : Delegate
{
    protected readonly Dictionary<TId, TCallback> m_NoticeDict = new();

    /// <summary>Adds a listener at the end of the id's list; registering twice means being called twice.</summary>
    public void Register(TId id, TCallback callback)
    {
        m_NoticeDict[id] = m_NoticeDict.TryGetValue(id, out var existing)
            ? (TCallback)Delegate.Combine(existing, callback)
            : callback;
    }

    /// <summary>
    /// Removes the last registration equal to <paramref name="callback"/> (same method on the same
    /// receiver); an id left without listeners is forgotten.
    /// </summary>
    public void Remove(TId id, TCallback callback)
    {
        if (!m_NoticeDict.TryGetValue(id, out var existing)) return;
        var remaining = (TCallback?)Delegate.Remove(existing, callback);
        if (remaining is null) m_NoticeDict.Remove(id);
        else m_NoticeDict[id] = remaining;
    }

    internal bool HasListeners(TId id) => m_NoticeDict.ContainsKey(id);

    /// <summary>The listeners of the id as registered now; false when nobody listens.</summary>
    protected bool TryGetListeners(TId id, [NotNullWhen(true)] out TCallback? callbacks) =>
        m_NoticeDict.TryGetValue(id, out callbacks);
}
