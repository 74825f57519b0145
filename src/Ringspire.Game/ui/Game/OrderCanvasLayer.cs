using Ringspire.Engine.Core;

/// <summary>A layer whose views stay open together, drawn in ascending <see cref="IView.order"/>.</summary>
public class OrderCanvasLayer : CanvasLayer
{
    public OrderCanvasLayer(Transform canvas, int limit) : base(canvas, limit)
    {
    }

    public override IView? ShowView(IView view)
    {
        var last = GetLast();
        if (ReferenceEquals(last, view)) return last;
        // Shown again from below another view: it takes its ordered place again instead of a
        // second entry, which would outlive its close.
        viewList.Remove(view);
        Add(view);
        return last;
    }

    /// <summary>Inserts before the first view of a higher order and draws it just below that view.</summary>
    public override IView? Add(IView view)
    {
        if (m_limit >= 1 && viewList.Count >= m_limit) return null;
        var index = viewList.FindIndex(v => v.order > view.order);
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
}
