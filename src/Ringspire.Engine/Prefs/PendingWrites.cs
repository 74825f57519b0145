using System.Collections.Concurrent;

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
    private string? m_failure;
    private bool m_succeeded;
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

    /// <summary>
    /// What became of the writes since the last call: the newest failure (null when none failed
    /// since), and whether one succeeded after it.
    /// </summary>
    public (string? Failure, bool Succeeded) TakeOutcome()
    {
        lock (m_lock)
        {
            var outcome = (m_failure, m_succeeded);
            m_failure = null;
            m_succeeded = false;
            return outcome;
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
                lock (m_lock)
                {
                    m_failure = null;
                    m_succeeded = true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Reported by the store on the main thread, once per run of failures.
                lock (m_lock)
                {
                    m_failure = $"could not write {m_path}: {e.Message}";
                    m_succeeded = false;
                }
            }
        }
    }
}
