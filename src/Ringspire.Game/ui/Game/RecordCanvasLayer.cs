using Ringspire.Engine.Core;

/// <summary>
/// The layer of full views, with the navigation history: closing the top view brings back the
/// one it was opened from. Closing the last one empties the history.
/// </summary>
public class RecordCanvasLayer : CanvasLayer
{
    protected readonly Stack<Type> m_recordStack = new();

    public RecordCanvasLayer(Transform canvas, int limit) : base(canvas, limit)
    {
    }

    /// <summary>The history, top first.</summary>
    public IReadOnlyCollection<Type> Records => m_recordStack;

    public override IView? ShowView(IView view)
    {
        var type = view.GetType();
        if (m_recordStack.Count == 0 || m_recordStack.Peek() != type)
        {
            view.OpenFromView = m_recordStack.Count > 0 ? m_recordStack.Peek() : null;
            if (m_recordStack.Count > 0) view.BackFromView = null;
            m_recordStack.Push(type);
        }
        return base.ShowView(view);
    }

    public override bool Remove(IView view)
    {
        var removed = base.Remove(view);
        if (m_recordStack.Count >= 1 && m_recordStack.Peek() == view.GetType())
        {
            var popped = m_recordStack.Pop();
            if (m_recordStack.Count > 0 && UIMgr.Instance.GetView(m_recordStack.Peek()) is { } previous)
            {
                previous.BackFromView = popped;
                previous.Open();
            }
        }
        return removed;
    }

    /// <summary>Shows a home view as the start of a new history.</summary>
    public virtual IView? ShowHome(IView view)
    {
        if (m_recordStack.Count > 0) view.BackFromView = m_recordStack.Peek();
        m_recordStack.Clear();
        return ShowView(view);
    }
}
