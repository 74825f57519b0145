namespace Ringspire.Engine.Loop;

/// <summary>
/// The runtime's ordered list of frame systems. The runtime adds its own steps; backends and the
/// game's composition add theirs (the UI toolkit, the renderer). The list is kept as an array that is
/// rebuilt only when it changes, so running a frame allocates nothing.
/// </summary>
public sealed class FrameSystems
{
    private readonly List<Entry> m_entries = new();
    private Entry[] m_order = [];
    private long m_sequence;

    /// <summary>One registered system: where it runs, under what name, and whether it runs while play is stopped.</summary>
    public sealed record Entry(FrameSlot Slot, string Name, IFrameSystem System, long Sequence, bool RunsWhilePaused = false);

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<Entry> Order => m_order;

    /// <summary>
    /// Adds a system at the end of its slot; adding the same one twice keeps the first. Only systems
    /// added with <paramref name="runsWhilePaused"/> run while play is stopped (<see cref="Runtime.IsPlayStopped"/>):
    /// input, posted work, layout and drawing, never the play.
    /// </summary>
    public void Add(FrameSlot slot, string name, IFrameSystem system, bool runsWhilePaused = false)
    {
        ArgumentNullException.ThrowIfNull(system);
        foreach (var e in m_entries)
        {
            if (ReferenceEquals(e.System, system)) return;
        }
        m_entries.Add(new Entry(slot, name, system, m_sequence++, runsWhilePaused));
        Rebuild();
    }

    public bool Remove(IFrameSystem system)
    {
        var removed = m_entries.RemoveAll(e => ReferenceEquals(e.System, system)) > 0;
        if (removed) Rebuild();
        return removed;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class, IFrameSystem
    {
        foreach (var e in m_order)
        {
            if (e.System is T t) return t;
        }
        return null;
    }

    /// <summary>
    /// Runs every system once, in order; while play is stopped only those that run then. A system
    /// added during the frame runs from the next; play stopped or restarted mid-frame counts from the
    /// next system on.
    /// </summary>
    internal void Run(Runtime runtime)
    {
        var order = m_order;
        for (var i = 0; i < order.Length; i++)
        {
            var entry = order[i];
            if (runtime.IsPlayStopped && !entry.RunsWhilePaused) continue;
            entry.System.RunFrame(runtime);
        }
    }

    private void Rebuild()
    {
        var order = m_entries.ToArray();
        Array.Sort(order, static (a, b) => a.Slot != b.Slot ? a.Slot.CompareTo(b.Slot) : a.Sequence.CompareTo(b.Sequence));
        m_order = order;
    }
}

/// <summary>A frame system made of one step of the runtime's own.</summary>
internal sealed class FrameStep(Action<Runtime> step) : IFrameSystem
{
    public void RunFrame(Runtime runtime) => step(runtime);
}
