using System.Collections.Concurrent;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Threading;

/// <summary>Runs work posted from any thread on the main thread, at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> m_queue = new();

    public void Post(Action work) => m_queue.Enqueue(work);

    public bool HasWork => !m_queue.IsEmpty;

    /// <summary>Runs what is queued now; work posted while draining waits for the next frame.</summary>
    internal void Drain()
    {
        var count = m_queue.Count;
        for (var i = 0; i < count && m_queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error("Posted work failed: " + e);
            }
        }
    }
}
