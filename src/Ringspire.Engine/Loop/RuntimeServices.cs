namespace Ringspire.Engine.Loop;

/// <summary>
/// What a runtime owns besides its built-in parts: one slot per type, holding the run's singletons
/// and the hooks the executable or a test sets (a link opener, a toast handler, a server address).
/// A new runtime starts with every slot empty, so nothing one run set leaks into the next.
/// </summary>
public sealed class RuntimeServices
{
    // Marks a slot whose instance is being created, to catch a constructor that reaches its own instance.
    private static readonly object s_creating = new();
    private static int s_slotCount;

    private object?[] m_slots = new object?[32];

    /// <summary>The value of type <typeparamref name="T"/>, or null when none was set or made.</summary>
    public T? Get<T>() where T : class
    {
        var index = Slot<T>.Index;
        return index < m_slots.Length ? m_slots[index] as T : null;
    }

    /// <summary>Sets (or, with null, clears) the value of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        var index = Slot<T>.Index;
        if (index >= m_slots.Length) Array.Resize(ref m_slots, Math.Max(index + 1, m_slots.Length * 2));
        m_slots[index] = value;
    }

    /// <summary>The value of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T GetOrCreate<T>() where T : class, new() => GetOrCreate(static () => new T());

    /// <summary>The value of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        var index = Slot<T>.Index;
        if (index < m_slots.Length)
        {
            var held = m_slots[index];
            if (held is T value) return value;
            if (ReferenceEquals(held, s_creating))
                throw new InvalidOperationException($"{typeof(T).Name} reached its own instance while being created.");
        }
        else
        {
            Array.Resize(ref m_slots, Math.Max(index + 1, m_slots.Length * 2));
        }
        m_slots[index] = s_creating;
        try
        {
            var created = create();
            m_slots[index] = created;
            return created;
        }
        finally
        {
            if (ReferenceEquals(m_slots[index], s_creating)) m_slots[index] = null;
        }
    }

    /// <summary>Whether a value of type <typeparamref name="T"/> is held.</summary>
    public bool Has<T>() where T : class => Get<T>() is not null;

    // Each type gets its slot number once; the number says nothing about any one runtime.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
