using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Common.GameCore.MVC;

/// <summary>
/// The views shown on one layer of the framework UI manager; the last one is on top. A plain
/// layer shows one view at a time: showing another hides the one below.
/// </summary>
public class CanvasLayer
{
    public readonly List<IView> viewList = new();
    protected readonly int m_limit;
    protected readonly Transform m_canvas;

    public CanvasLayer(Transform canvas, int limit)
    {
        m_canvas = canvas;
        m_limit = limit;
    }

    /// <summary>The transform the layer's views are parented under.</summary>
    public Transform Canvas => m_canvas;

    /// <summary>Places the view on top and returns the previous top (null when the layer was empty).</summary>
    public virtual IView? ShowView(IView view)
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

    /// <summary>Appends the view; null when the layer already holds its limit.</summary>
    public virtual IView? Add(IView view)
    {
        if (m_limit >= 1 && viewList.Count >= m_limit) return null;
        viewList.Add(view);
        return view;
    }

    public virtual bool Remove(IView view) => viewList.Remove(view);

    public virtual void Clear(IView view) => viewList.Remove(view);

    public virtual IView? GetLast() => viewList.Count > 0 ? viewList[^1] : null;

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
}
