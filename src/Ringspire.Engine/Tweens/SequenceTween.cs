/*
 * Plays tweens and callbacks as one tween on a shared timeline. The building calls fill m_entries
 * in order of start time and stretch Length; they belong before the first play, which
 * SequenceHandle checks through CanBuild. In play, the timing in TweenCore calls Render, which
 * turns progress into a timeline position, and MoveTo walks the entries forward or backward from
 * m_pos to reach it. Children are owned through Parent and recycled together with the sequence.
 */
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline. A sequence is built before it first plays, then
/// its time (eased as a whole) positions the children: each child plays from the moment the time
/// reaches its start, callbacks fire as the time passes them, in timeline order. A pass played
/// backward (a yoyo leg) only applies values; a restarted pass rewinds the children, last first,
/// so every property returns to the value it had before the sequence began.
/// </summary>
internal sealed class SequenceTween : TweenCore
{
    /// <summary>
    /// Idle means not reached yet or rewound, Active a child partly played, Done a child at its end
    /// or a callback passed.
    /// </summary>
    private enum EntryState : byte { Idle, Active, Done }

    private struct Entry
    {
        public double Start;
        public double Length;
        public TweenCore? Child;
        public Action? Callback;
        public EntryState State;
    }

    private Entry[] m_entries = new Entry[4];
    private int m_count;
    /// <summary>
    /// Where Join places its child. Append and Insert move it; Join, callbacks and appended
    /// intervals leave it alone.
    /// </summary>
    private double m_lastStart;
    private double m_pos;
    private long m_loop;
    private bool m_forwardLeg = true;

    internal override TweenKind Kind => TweenKind.Sequence;

    internal static SequenceHandle Start()
    {
        var manager = TweenManager.ForNewTween();
        if (manager is null) return default;
        var s = manager.Rent<SequenceTween>(TweenKind.Sequence, 0);
        s.Easing = EaseType.Linear;
        return new SequenceHandle(new TweenHandle(s));
    }

    /// <summary>True while children and callbacks may still be added.</summary>
    internal bool CanBuild => State == TweenState.Running && Parent is null && !HasTicked && !HasBegun;

    internal void Append(TweenCore child)
    {
        // Read before Place, which stretches Length. Appending 2 s and then 1 s gives starts 0 and
        // 2 and Length 3; joining 4 s then also starts at 2 and makes Length 6.
        var at = Length;
        if (Place(child, at)) m_lastStart = at;
    }

    internal void Join(TweenCore child) => Place(child, m_lastStart);

    internal void Insert(double at, TweenCore child)
    {
        at = Sanitise(at, "Insert");
        if (Place(child, at)) m_lastStart = at;
    }

    internal void AppendInterval(double seconds) => Length += Sanitise(seconds, "AppendInterval");

    internal void PrependInterval(double seconds)
    {
        seconds = Sanitise(seconds, "PrependInterval");
        // Starting from the old Length keeps an interval at the end that no entry covers.
        var length = Length + seconds;
        for (var i = 0; i < m_count; i++)
        {
            ref var e = ref m_entries[i];
            e.Start += seconds;
            length = Math.Max(length, e.Start + e.Length);
        }
        m_lastStart += seconds;
        Length = length;
    }

    internal void AppendCallback(Action callback) => AddEntry(new Entry { Start = Length, Callback = callback });

    internal void InsertCallback(double at, Action callback) =>
        AddEntry(new Entry { Start = Sanitise(at, "InsertCallback"), Callback = callback });

    internal override void ResetPass()
    {
        base.ResetPass();
        for (var i = 0; i < m_count; i++) m_entries[i].State = EntryState.Idle;
    }

    /// <summary>
    /// Children get the state too, since Complete and CanAdopt look at a tween's own State.
    /// </summary>
    internal override void MarkFinished()
    {
        base.MarkFinished();
        for (var i = 0; i < m_count; i++) m_entries[i].Child?.MarkFinished();
    }

    internal override bool TargetsAlive()
    {
        if (!base.TargetsAlive()) return false;
        for (var i = 0; i < m_count; i++)
        {
            var child = m_entries[i].Child;
            if (child is not null && !child.TargetsAlive()) return false;
        }
        return true;
    }

    internal override bool Matches(object target)
    {
        if (base.Matches(target)) return true;
        for (var i = 0; i < m_count; i++)
        {
            var child = m_entries[i].Child;
            if (child is not null && child.Matches(target)) return true;
        }
        return false;
    }

    internal override void Recycle()
    {
        for (var i = 0; i < m_count; i++)
        {
            var child = m_entries[i].Child;
            if (child is null) continue;
            child.Parent = null;
            child.Recycle();
        }
        // Drops the references but keeps the grown array for the next use. The base call comes
        // last because it gives this instance back.
        Array.Clear(m_entries, 0, m_count);
        m_count = 0;
        m_lastStart = 0;
        m_pos = 0;
        m_loop = 0;
        m_forwardLeg = true;
        base.Recycle();
    }

    protected override void Render(long loop, double progress, bool forwardLeg, bool timeForward, bool fire)
    {
        // Progress is flipped before easing, so a backward leg retraces the same eased path: 0.25
        // into it shows the position of 0.75.
        var p = (float)(forwardLeg ? progress : 1 - progress);
        var pos = Length <= 0 ? 0 : Ease.Evaluate(Easing, p) * Length;
        // A new pass began since the last render. With Length 2, Restart and a linear ease, going
        // from 1.8 to 0.2 of the next pass plays to 2, rewinds to 0, then plays to 0.2.
        if (loop != m_loop)
        {
            if (timeForward)
            {
                // Finish the pass being left, then begin the new one from its start.
                MoveTo(m_forwardLeg ? Length : 0, fire && m_forwardLeg);
                // A callback fired on the way may have killed the sequence, and then nothing more
                // may be changed here.
                if (!IsRunning) return;
                if (LoopType == LoopType.Restart) ReverseTo(0);
            }
            else
            {
                MoveTo(m_forwardLeg ? 0 : Length, fire: false);
                if (LoopType == LoopType.Restart) ForwardTo(Length, fire: false);
            }
            m_loop = loop;
            m_forwardLeg = forwardLeg;
        }
        MoveTo(pos, fire && forwardLeg);
    }

    private void MoveTo(double pos, bool fire)
    {
        // Equality counts as forward: m_pos starts at 0, and entries that start at 0 must still be
        // played when the first position is 0.
        if (pos >= m_pos) ForwardTo(pos, fire);
        else ReverseTo(pos);
    }

    private void ForwardTo(double pos, bool fire)
    {
        for (var i = 0; i < m_count; i++)
        {
            ref var e = ref m_entries[i];
            if (e.State == EntryState.Done || pos < e.Start) continue;
            if (e.Child is null)
            {
                e.State = EntryState.Done;
                if (!fire) continue;
                Fire(e.Callback);
                if (!IsRunning) return;
                continue;
            }
            var reached = pos >= e.Start + e.Length;
            // Capped at the child's end, so a long step cannot skip it: for a start of 1 and a
            // length of 2, pos 4 gives 2 and Done, while pos 2.5 gives 1.5 and Active.
            var local = reached ? e.Length : pos - e.Start;
            var child = e.Child;
            e.State = reached ? EntryState.Done : EntryState.Active;
            if (fire)
            {
                child.SeekForward(local, completing: false);
                if (!IsRunning) return;
            }
            else
            {
                child.SeekQuiet(local, timeForward: true);
            }
        }
        m_pos = pos;
    }

    private void ReverseTo(double pos)
    {
        // Last first, because a later child may have started from an earlier one's result. If A
        // moved a value from 0 to 5 and B from 5 to 8, rewinding B writes 5 and then A writes 0;
        // the other order would leave 5.
        for (var i = m_count - 1; i >= 0; i--)
        {
            ref var e = ref m_entries[i];
            if (e.State == EntryState.Idle) continue;
            // Entries wholly before pos stay as they are. The first test lets a zero-length entry
            // exactly at pos rewind, so a callback at 0 fires again after a restart.
            if (pos > e.Start && pos >= e.Start + e.Length) continue;
            var rewound = pos <= e.Start;
            e.State = rewound ? EntryState.Idle : EntryState.Active;
            if (e.Child is null) continue;
            e.Child.SeekQuiet(rewound ? 0 : pos - e.Start, timeForward: false);
            // Lets OnStart fire again in the next pass; the captured start values are kept.
            if (rewound) e.Child.ResetPass();
        }
        m_pos = pos;
    }

    private bool Place(TweenCore child, double at)
    {
        if (!CanAdopt(child)) return false;
        if (child.IsInfinite)
        {
            Log.Warning($"An endlessly looping {child.Describe()} plays once inside a sequence.");
            child.Loops = 1;
        }
        child.Parent = this;
        // EndTime includes the child's delay and loops: delay 0.5 and two loops of 1 s take 2.5 s.
        // It is copied now, so later changes to the child do not move the timeline.
        AddEntry(new Entry { Start = at, Length = child.EndTime, Child = child });
        return true;
    }

    private bool CanAdopt(TweenCore child)
    {
        // Adopting itself would make Parent point back to the same tween, and IsRunning and Root
        // would recurse without end.
        if (child == this || child.State != TweenState.Running || child.Parent is not null || child.HasTicked || child.HasBegun)
        {
            Log.Warning($"{child.Describe()} was not added to the sequence: it is this sequence, finished, already in a sequence or already playing.");
            return false;
        }
        return true;
    }

    private void AddEntry(Entry entry)
    {
        if (m_count == m_entries.Length) Array.Resize(ref m_entries, m_count * 2);
        // Keep timeline order; entries at the same time stay in the order they were added.
        var index = m_count;
        while (index > 0 && m_entries[index - 1].Start > entry.Start)
        {
            m_entries[index] = m_entries[index - 1];
            index--;
        }
        m_entries[index] = entry;
        m_count++;
        Length = Math.Max(Length, entry.Start + entry.Length);
    }

    private static double Sanitise(double seconds, string operation)
    {
        // NaN fails the first comparison and infinity the second, so neither can reach the start
        // times or Length.
        if (seconds >= 0 && double.IsFinite(seconds)) return seconds;
        Log.Warning($"Sequence {operation} got {seconds} seconds; 0 is used.");
        return 0;
    }
}
