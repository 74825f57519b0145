using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// The views shown on one layer of a UI manager, the last one on top, for either copy. It carries
/// the rules of all three layer kinds: the plain layer uses the virtual operations as they are, the
/// order and record layers of each copy override them with the protected rules below.
/// </summary>
public abstract class CanvasLayerCore<TView> where TView : class, IViewCore
{
    public readonly List<TView> viewList = new();
    protected readonly int m_limit;
    protected readonly Transform m_canvas;

    protected CanvasLayerCore(Transform canvas, int limit)
    {
        m_canvas = canvas;
        m_limit = limit;
    }

    /// <summary>The transform the layer's views are parented under.</summary>
    public Transform Canvas => m_canvas;

    /// <summary>Places the view on top and returns the previous top (null when the layer was empty).</summary>
    public virtual TView? ShowView(TView view) => ShowAlone(view);

    /// <summary>Appends the view; null when the layer already holds its limit.</summary>
    public virtual TView? Add(TView view)
    {
        if (IsFull) return null;
        viewList.Add(view);
        return view;
    }

    public virtual bool Remove(TView view) => viewList.Remove(view);

    public virtual void Clear(TView view) => viewList.Remove(view);

    public virtual TView? GetLast() => viewList.Count > 0 ? viewList[^1] : null;

    public virtual void Back() => GetLast()?.Back();

    /// <summary>Runs the per-frame update of the views that ask for one; a failing view does not stop the others.</summary>
    public virtual void Update()
    {
        for (var i = 0; i < viewList.Count; i++)
        {
            var view = viewList[i];
            if (!view.NeedUpdate) continue;
            try
            {
                view.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{view.GetType().Name}.Update failed: {e}");
            }
        }
    }

    protected bool IsFull => m_limit >= 1 && viewList.Count >= m_limit;

    // ---- plain layer ------------------------------------------------------------------------------

    /// <summary>One view at a time: the previous top is hidden (closed, animated if a dialog) and dropped.</summary>
    protected TView? ShowAlone(TView view)
    {
        var last = GetLast();
        if (ReferenceEquals(last, view)) return last;
        if (last is not null)
        {
            last.Hide();
            viewList.Remove(last);
        }
        Add(view);
        return last;
    }

    // ---- order layer ------------------------------------------------------------------------------

    /// <summary>Views stay open together; nothing is hidden.</summary>
    protected TView? ShowAlongside(TView view)
    {
        var last = GetLast();
        if (ReferenceEquals(last, view)) return last;
        // Shown again from below another view: it takes its ordered place again instead of a
        // second entry, which would outlive its close.
        viewList.Remove(view);
        Add(view);
        return last;
    }

    /// <summary>Inserts before the first view of a higher order and draws it just below that view; equal orders keep the order shown.</summary>
    protected TView? InsertByOrder(TView view)
    {
        if (IsFull) return null;
        var index = -1;
        for (var i = 0; i < viewList.Count; i++)
        {
            if (viewList[i].order <= view.order) continue;
            index = i;
            break;
        }
        if (index < 0)
        {
            viewList.Add(view);
            return view;
        }
        var above = viewList[index].root;
        var own = view.root;
        if (above is not null && own is not null && above.Parent == own.Parent) own.SetSiblingIndex(above.GetSiblingIndex());
        viewList.Insert(index, view);
        return view;
    }

    // ---- record layer -----------------------------------------------------------------------------

    /// <summary>Records the view's class unless it is already the top record, then shows it alone.</summary>
    protected TView? ShowRecorded(Stack<Type> records, TView view)
    {
        var type = view.GetType();
        if (records.Count == 0 || records.Peek() != type)
        {
            view.OpenFromView = records.Count > 0 ? records.Peek() : null;
            if (records.Count > 0) view.BackFromView = null;
            records.Push(type);
        }
        return ShowAlone(view);
    }

    /// <summary>
    /// Drops the view; when it is the top record and the history holds at least
    /// <paramref name="leastRecords"/>, pops it and opens the view of the record below (if any),
    /// telling it where it came back from.
    /// </summary>
    protected bool RemoveRecorded(Stack<Type> records, TView view, int leastRecords, Func<Type, TView?> viewOf)
    {
        var removed = viewList.Remove(view);
        if (records.Count >= leastRecords && records.Count > 0 && records.Peek() == view.GetType())
        {
            var popped = records.Pop();
            if (records.Count > 0 && viewOf(records.Peek()) is { } previous)
            {
                previous.BackFromView = popped;
                previous.Open();
            }
        }
        return removed;
    }

    /// <summary>A home view starts a new history: the old top becomes its way back, the history is cleared.</summary>
    protected TView? ShowHomeRecorded(Stack<Type> records, TView view)
    {
        if (records.Count > 0) view.BackFromView = records.Peek();
        records.Clear();
        return ShowView(view);
    }
}
