/*
 * Turns a method name into a delegate bound to its component and calls it from Tick once game time
 * reaches the entry's due time. Schedule appends entries, and Tick runs the due ones in the order
 * they were scheduled, not by due time. Cancelling only flags an entry; flagged entries are
 * removed after Tick's loop, so a call may schedule or cancel others, or itself.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Timing;

/// <summary>
/// Delayed and repeating calls of a component's own parameterless method, by name, on scaled game
/// time. Methods are looked up once per type and name; the bound delegate is made when scheduled.
/// </summary>
public sealed class TimedCalls
{
    /// <summary>
    /// Failed lookups are kept as null too, so a wrong name is searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly Clock m_clock;
    private readonly List<Entry> m_entries = new();
    private bool m_needsCompaction;

    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Negative means a single call; zero or more repeats.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    public TimedCalls(Clock clock) => m_clock = clock;

    public void Schedule(Component target, string methodName, float delay, float period)
    {
        var method = s_methods.GetOrAdd((target.GetType(), methodName), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        // A method that returns a value is refused with the same message as a missing one.
        if (method is null || method.ReturnType != typeof(void))
        {
            Log.Error($"Timed call: {target.GetType().Name} has no parameterless method \"{methodName}\".");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        // A negative delay counts as zero. Scheduling the same method twice gives two entries, and
        // Cancel flags both.
        m_entries.Add(new Entry
        {
            Target = target,
            Name = methodName,
            Call = call,
            Due = m_clock.Time + Math.Max(0f, delay),
            Period = period,
        });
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
        // Entries added by a call lie past this count, so even a zero delay waits for the next
        // Tick.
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
            // Rescheduled or flagged before the call, so IsPending is already false inside a
            // single call, and a call that throws leaves its entry consistent.
            if (e.Period >= 0)
            {
                // A zero period repeats once a frame.
                e.Due = e.Period > 0 ? e.Due + e.Period : now + 1e-6;
                // With due 1.0 and period 0.5, a Tick at 1.2 sets 1.5 and keeps the rhythm. A Tick
                // at 1.7 finds 1.5 already past and sets 2.2, so missed calls are dropped, not
                // caught up.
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
            m_entries.RemoveAll(static e => e.Cancelled);
        }
    }
}
