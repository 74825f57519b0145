using Ringspire.Engine.Logging;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// The listeners a model tells about its data changes, shared by both framework copies' model
/// bases (they differ only in the listener type). Telling walks a copy, so listeners may register
/// or unregister while being told; one that fails is logged and the rest are still told.
/// </summary>
public sealed class ModelListeners<TListener> where TListener : class
{
    private readonly List<TListener> m_listeners = new();

    // Listeners may register or leave while being told, and telling may tell again: each telling
    // walks its own copy, taken from these spares so a hit's update allocates nothing.
    private readonly Stack<List<TListener>> m_spareCopies = new();

    public IReadOnlyList<TListener> Items => m_listeners;

    public void Register(TListener? listener)
    {
        if (listener is null || m_listeners.Contains(listener)) return;
        m_listeners.Add(listener);
    }

    public void Unregister(TListener? listener)
    {
        if (listener is not null) m_listeners.Remove(listener);
    }

    public void Tell(int code, Action<TListener, int> update)
    {
        var copy = m_spareCopies.Count > 0 ? m_spareCopies.Pop() : new List<TListener>();
        copy.AddRange(m_listeners);
        try
        {
            for (var i = 0; i < copy.Count; i++)
            {
                var listener = copy[i];
                try
                {
                    update(listener, code);
                }
                catch (Exception e)
                {
                    Log.Error($"{listener.GetType().Name}.UpdateData({code}) failed: {e}");
                }
            }
        }
        finally
        {
            copy.Clear();
            m_spareCopies.Push(copy);
        }
    }
}
