using Ringspire.Engine.Core;

namespace Ringspire.Game.UI.Shared;

/// <summary>Model singleton of either copy: keeps the listeners it tells about data changes (each copy names their kind).</summary>
public abstract class ModelCore<T, TListener>
    where T : ModelCore<T, TListener>, new()
    where TListener : class
{
    protected readonly ModelListeners<TListener> m_DataUpdateViews;
    private readonly Action<TListener, int> m_update;

    /// <param name="update">How a listener is told a code; a static lambda, so telling allocates nothing.</param>
    protected ModelCore(Action<TListener, int> update)
    {
        m_update = update;
        m_DataUpdateViews = new ModelListeners<TListener>();
    }

    public static T Instance => Singleton<T>.Instance;

    public void RegisterDataUpdate(TListener? view) => m_DataUpdateViews.Register(view);

    public void UnRegisterDataUpdate(TListener? view) => m_DataUpdateViews.Unregister(view);

    /// <summary>Tells every registered listener; they may (un)register while being told.</summary>
    public void DataUpdate(int code) => m_DataUpdateViews.Tell(code, m_update);
}
