namespace Ringspire.Engine.Promises;

/// <summary>
/// A result that arrives later. It settles exactly once, as resolved or rejected; continuations run
/// in the order they were attached, at settlement or at once when attached afterwards. Settle it on
/// the main thread (post from workers through the dispatcher).
/// </summary>
public sealed class PendingResult<T>
{
    private List<Action<T>>? m_onResolved;
    private List<Action<Exception>>? m_onRejected;
    private T? m_value;
    private Exception? m_error;

    public enum SettleState { Pending, Resolved, Rejected }

    public SettleState State { get; private set; }

    public bool IsSettled => State != SettleState.Pending;

    public T? Value => m_value;

    public Exception? Error => m_error;

    public static PendingResult<T> Resolved(T value)
    {
        var p = new PendingResult<T>();
        p.Resolve(value);
        return p;
    }

    public static PendingResult<T> Rejected(Exception error)
    {
        var p = new PendingResult<T>();
        p.Reject(error);
        return p;
    }

    /// <summary>Resolves with a value; returns false (and changes nothing) when already settled.</summary>
    public bool Resolve(T value)
    {
        if (IsSettled) return false;
        m_value = value;
        State = SettleState.Resolved;
        var handlers = m_onResolved;
        m_onResolved = null;
        m_onRejected = null;
        if (handlers is not null) foreach (var h in handlers) h(value);
        return true;
    }

    public bool Reject(Exception error)
    {
        if (IsSettled) return false;
        m_error = error;
        State = SettleState.Rejected;
        var handlers = m_onRejected;
        m_onResolved = null;
        m_onRejected = null;
        if (handlers is not null) foreach (var h in handlers) h(error);
        return true;
    }

    /// <summary>Runs <paramref name="onResolved"/> with the value; returns this result for more continuations.</summary>
    public PendingResult<T> Done(Action<T> onResolved)
    {
        switch (State)
        {
            case SettleState.Resolved: onResolved(m_value!); break;
            case SettleState.Pending: (m_onResolved ??= new()).Add(onResolved); break;
        }
        return this;
    }

    public PendingResult<T> Catch(Action<Exception> onRejected)
    {
        switch (State)
        {
            case SettleState.Rejected: onRejected(m_error!); break;
            case SettleState.Pending: (m_onRejected ??= new()).Add(onRejected); break;
        }
        return this;
    }

    /// <summary>A new result: the mapped value, or this result's rejection (or the mapping's failure).</summary>
    public PendingResult<TOut> Then<TOut>(Func<T, TOut> map)
    {
        var next = new PendingResult<TOut>();
        Done(v =>
        {
            TOut mapped;
            try { mapped = map(v); }
            catch (Exception e) { next.Reject(e); return; }
            next.Resolve(mapped);
        });
        Catch(e => next.Reject(e));
        return next;
    }

    /// <summary>A new result that follows the result <paramref name="chain"/> returns.</summary>
    public PendingResult<TOut> Then<TOut>(Func<T, PendingResult<TOut>> chain)
    {
        var next = new PendingResult<TOut>();
        Done(v =>
        {
            PendingResult<TOut> inner;
            try { inner = chain(v); }
            catch (Exception e) { next.Reject(e); return; }
            inner.Done(x => next.Resolve(x)).Catch(e => next.Reject(e));
        });
        Catch(e => next.Reject(e));
        return next;
    }

    /// <summary>Resolves when both have resolved; rejects with the first rejection.</summary>
    public static PendingResult<(T, TOther)> All<TOther>(PendingResult<T> a, PendingResult<TOther> b)
    {
        var both = new PendingResult<(T, TOther)>();
        a.Done(va => b.Done(vb => both.Resolve((va, vb))));
        a.Catch(e => both.Reject(e));
        b.Catch(e => both.Reject(e));
        return both;
    }
}
