using System.Collections.Concurrent;

namespace Ringspire.Engine.Prefs;

/// <summary>
/// The background writer of one preference file: writes the newest queued snapshot atomically, one
/// write at a time, so the main thread only serialises. One writer per file path in the process, so
/// a store opened again on the same file (a restart, a test) waits for the previous writes.
/// Snapshots travel in buffers the writer keeps and hands back, and the work item is the writer
/// itself, so queueing allocates nothing once the buffers are big enough.
/// </summary>
internal sealed class PendingWrites : IThreadPoolWorkItem
{
    private static readonly ConcurrentDictionary<string, PendingWrites> s_byPath = new(StringComparer.Ordinal);

    private readonly string m_path;
    private readonly object m_lock = new();
    private byte[]? m_queued;
    private int m_queuedLength;
    // Buffers not in use: the one just written and the one a newer snapshot replaced.
    private readonly SpareBuffers m_spares = new();
    private SpareDescriptor? m_descriptor;
    private string? m_failure;
    private bool m_succeeded;
    private bool m_running;

    private PendingWrites(string path) => m_path = path;

    public static PendingWrites For(string path) => s_byPath.GetOrAdd(Path.GetFullPath(path), static p => new PendingWrites(p));

    /// <summary>Copies <paramref name="content"/> for the writer; a snapshot not yet written is replaced.</summary>
    /// <param name="content">The store's text.</param>
    /// <param name="descriptor">The store's spare descriptor, for a write that finds none free; null for none.</param>
    public void Queue(ReadOnlySpan<byte> content, SpareDescriptor? descriptor = null)
    {
        lock (m_lock)
        {
            m_descriptor = descriptor;
            var buffer = m_spares.Take(content.Length);
            content.CopyTo(buffer);
            if (m_queued is not null) m_spares.GiveBack(m_queued);
            m_queued = buffer;
            m_queuedLength = content.Length;
            if (m_running) return;
            m_running = true;
            try
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                return;
            }
            catch (OutOfMemoryException)
            {
                // The pool could not start a thread (a process short of memory or open files): this
                // caller writes itself, below, outside the lock.
            }
        }
        WriteQueued();
    }

    /// <summary>Blocks until every queued snapshot is on disk.</summary>
    public void WaitIdle()
    {
        lock (m_lock)
        {
            while (m_running) Monitor.Wait(m_lock);
        }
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

    void IThreadPoolWorkItem.Execute() => WriteQueued();

    private void WriteQueued()
    {
        while (true)
        {
            byte[]? content;
            int length;
            SpareDescriptor? descriptor;
            lock (m_lock)
            {
                descriptor = m_descriptor;
                content = m_queued;
                length = m_queuedLength;
                m_queued = null;
                if (content is null)
                {
                    // Cleared under the lock, so a snapshot queued from now on starts the writer again.
                    m_running = false;
                    Monitor.PulseAll(m_lock);
                    return;
                }
            }
            try
            {
                if (descriptor is not null) descriptor.Write(m_path, content.AsSpan(0, length), PreferenceStore.WriteAtomically);
                else PreferenceStore.WriteAtomically(m_path, content.AsSpan(0, length));
                lock (m_lock)
                {
                    m_failure = null;
                    m_succeeded = true;
                }
            }
            catch (Exception e)
            {
                // Reported by the store on the main thread, once per run of failures; whatever went
                // wrong, the writer carries on and waiting for it ends.
                lock (m_lock)
                {
                    m_failure = $"could not write {m_path}: {e.Message}";
                    m_succeeded = false;
                }
            }
            finally
            {
                lock (m_lock) m_spares.GiveBack(content);
            }
        }
    }
}
