using System.Collections.Concurrent;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Prefs;

/// <summary>
/// The background writer of one preference file: writes the newest queued text atomically, one
/// write at a time, so the main thread only serialises. One writer per file path in the process, so
/// a store opened again on the same file (a restart, a test) waits for the previous writes.
/// </summary>
internal sealed class PendingWrites
{
    private static readonly ConcurrentDictionary<string, PendingWrites> s_byPath = new(StringComparer.Ordinal);

    private readonly string m_path;
    private readonly object m_lock = new();
    private string? m_queued;
    private Task m_worker = Task.CompletedTask;
    private bool m_failed;
    private bool m_running;

    private PendingWrites(string path) => m_path = path;

    public static PendingWrites For(string path) => s_byPath.GetOrAdd(Path.GetFullPath(path), static p => new PendingWrites(p));

    public void Queue(string content)
    {
        lock (m_lock)
        {
            m_queued = content;
            if (m_running) return;
            m_running = true;
            m_worker = Task.Run(WriteQueued);
        }
    }

    /// <summary>Blocks until every queued text is on disk.</summary>
    public void WaitIdle()
    {
        Task worker;
        lock (m_lock) worker = m_worker;
        worker.Wait();
    }

    /// <summary>Whether a write failed since the last call (the store then marks itself dirty again).</summary>
    public bool TakeFailure()
    {
        lock (m_lock)
        {
            var failed = m_failed;
            m_failed = false;
            return failed;
        }
    }

    private void WriteQueued()
    {
        while (true)
        {
            string? content;
            lock (m_lock)
            {
                content = m_queued;
                m_queued = null;
                if (content is null)
                {
                    // Cleared under the lock, so a text queued from now on starts a new worker.
                    m_running = false;
                    return;
                }
            }
            try
            {
                PreferenceStore.WriteAtomically(m_path, content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (m_lock) m_failed = true;
                Log.Error($"prefs: could not write {m_path}: {e.Message}");
            }
        }
    }
}
