using Ringspire.Engine.Core;

namespace Common.GameCore.MVC;

/// <summary>
/// The layer of full views, with the navigation history: closing the top view brings back the
/// one it was opened from. The bottom record is kept.
/// </summary>
public class RecordCanvasLayer : CanvasLayer
{
    // Closing pops only while another record lies below.
    private const int LeastRecordsToPop = 2;

    private readonly Func<Type, IView?> m_viewOf = UIMgr.GetView;

    protected readonly Stack<Type> m_recordStack = new();

    public RecordCanvasLayer(Transform canvas, int limit) : base(canvas, limit)
    {
    }

    /// <summary>The history, top first.</summary>
    public IReadOnlyCollection<Type> Records => m_recordStack;

    public override IView? ShowView(IView view) => ShowRecorded(m_recordStack, view);

    public override bool Remove(IView view) => RemoveRecorded(m_recordStack, view, LeastRecordsToPop, m_viewOf);

    /// <summary>Shows a home view as the start of a new history.</summary>
    public virtual IView? ShowHome(IView view) => ShowHomeRecorded(m_recordStack, view);
}
