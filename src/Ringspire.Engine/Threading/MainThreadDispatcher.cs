using System.Collections.Concurrent;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Threading;

/// <summary>Runs work posted from any thread on the main thread, at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> m_queue = new();
    private readonly ManualResetEventSlim m_posted = new(false);

    public void Post(Action work)
    {
        m_queue.Enqueue(work);
        m_posted.Set();
    }

    public bool HasWork => !m_queue.IsEmpty;

    /// <summary>Wakes a thread in <see cref="WaitForWork"/>: something else for the next frame has come in.</summary>
    public void Wake() => m_posted.Set();

    /// <summary>
    /// Blocks the calling thread until work is queued or the time is up; true when work is queued.
    /// For drivers that step frames on demand (tools, tests) and would otherwise spin.
    /// </summary>
    public bool WaitForWork(int milliseconds)
    {
        if (!m_queue.IsEmpty) return true;
        m_posted.Reset();
        // Work posted between the first look and the reset is seen here; later work sets the event again.
        if (!m_queue.IsEmpty) return true;
        return m_posted.Wait(milliseconds) || !m_queue.IsEmpty;
    }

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
