using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's own parameterless method, by name, on scaled game
/// time. Methods are looked up once per type and name; the bound delegate is made when scheduled.
/// Finished calls are kept aside with their delegate, so a component that schedules the same
/// method again and again (a ring that stops and goes) allocates nothing after the first time.
/// </summary>
public sealed class TimedCalls
{
    /// <summary>
    /// Failed lookups are kept as null too, so a wrong name is searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly Clock m_clock;
    private const int MaxSpare = 128;

    private readonly List<Entry> m_entries = new(MaxSpare);
    private readonly List<Entry> m_spare = new(MaxSpare + 1);
    private bool m_needsCompaction;

    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = string.Empty;
        public Action Call = null!;
        public double Due;
        /// <summary>
        /// Negative means a single call; zero or more repeats.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    public TimedCalls(Clock clock) => m_clock = clock;

    /// <summary>Finished or prepared calls kept aside for the same call again.</summary>
    internal int SpareCount => m_spare.Count;

    public void Schedule(Component target, string methodName, float delay, float period)
    {
        var entry = TakeSpare(target, methodName) ?? Make(target, methodName);
        if (entry is null) return;
        entry.Due = m_clock.Time + Math.Max(0f, delay);
        entry.Period = period;
        entry.Cancelled = false;
        m_entries.Add(entry);
    }

    /// <summary>
    /// Makes the call of <paramref name="target"/>'s <paramref name="methodName"/> now and keeps it
    /// aside, so scheduling it later allocates nothing: for effects made while a level loads whose
    /// first play schedules their end. Does nothing when such a call is already kept or pending.
    /// </summary>
    public void Prepare(Component target, string methodName)
    {
        if (HasSpare(target, methodName) || IsPending(target, methodName)) return;
        if (Make(target, methodName) is not { } entry) return;
        entry.Cancelled = true;
        if (m_spare.Count >= MaxSpare) m_spare.RemoveAt(0);
        m_spare.Add(entry);
    }

    private static Entry? Make(Component target, string methodName)
    {
        var method = s_methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null || method.ReturnType != typeof(void))
        {
            Log.Error($"Timed call: {target.GetType().Name} has no parameterless method \"{methodName}\".");
            return null;
        }
        return new Entry
        {
            Target = target,
            Name = methodName,
            Call = (Action)Delegate.CreateDelegate(typeof(Action), target, method),
        };
    }

    private bool HasSpare(Component target, string methodName)
    {
        foreach (var e in m_spare)
        {
            if (e.Target == target && string.Equals(e.Name, methodName, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private Entry? TakeSpare(Component target, string methodName)
    {
        for (var i = m_spare.Count - 1; i >= 0; i--)
        {
            var e = m_spare[i];
            if (e.Target != target || !string.Equals(e.Name, methodName, StringComparison.Ordinal)) continue;
            m_spare.RemoveAt(i);
            return e;
        }
        return null;
    }

    /// <summary>Drops cancelled calls; those of live components wait aside for the same call again.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < m_entries.Count; i++)
        {
            var e = m_entries[i];
            if (!e.Cancelled)
            {
                m_entries[kept++] = e;
                continue;
            }
            if (!e.Target.IsAlive) continue;
            if (m_spare.Count >= MaxSpare)
            {
                // Oldest out: spare calls of destroyed components must not be kept alive.
                m_spare.RemoveAt(0);
            }
            m_spare.Add(e);
        }
        m_entries.RemoveRange(kept, m_entries.Count - kept);
        for (var i = m_spare.Count - 1; i >= 0; i--)
        {
            if (!m_spare[i].Target.IsAlive) m_spare.RemoveAt(i);
        }
    }

    /// <summary>Cancels the target's pending calls of one method, or all of them when the name is null.</summary>
    public void Cancel(Component target, string? methodName)
    {
        foreach (var e in m_entries)
        {
            if (e.Target == target && (methodName is null || e.Name == methodName) && !e.Cancelled)
            {
                e.Cancelled = true;
                m_needsCompaction = true;
            }
        }
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var e in m_entries)
        {
            if (!e.Cancelled && e.Target == target && e.Name == methodName) return true;
        }
        return false;
    }

    internal void Tick()
    {
        var now = m_clock.Time;
        var count = m_entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = m_entries[i];
            if (e.Cancelled) continue;
            if (!e.Target.IsAlive)
            {
                e.Cancelled = true;
                m_needsCompaction = true;
                continue;
            }
            if (e.Due > now) continue;
            if (e.Period >= 0)
            {
                // A zero period repeats once a frame.
                e.Due = e.Period > 0 ? e.Due + e.Period : now + 1e-6;
                if (e.Due <= now) e.Due = now + e.Period;
            }
            else
            {
                e.Cancelled = true;
                m_needsCompaction = true;
            }
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Log.Error($"Timed call {e.Target.GetType().Name}.{e.Name} failed: {ex}");
            }
        }
        if (m_needsCompaction)
        {
            m_needsCompaction = false;
            Compact();
        }
    }
}
