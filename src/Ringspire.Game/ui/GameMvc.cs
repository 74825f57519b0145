using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Routines;

/// <summary>The game copy's layers, in drawing order.</summary>
public enum EViewType
{
    Main = 0, Dialog = 1, Guide = 2, Transition = 3, Other = 4, Toast = 5,
}

/// <summary>What the game UI manager reports about a view.</summary>
public enum EViewState
{
    None = 0, Open = 1, Close = 2,
}

/// <summary>Something a model tells about its data changes, with a code of its choosing.</summary>
public interface IDataUpdate
{
    void UpdateData(int code);
}

/// <summary>A pending wait of a game view: a routine that yields it resumes after <see cref="Finish"/>.</summary>
public sealed class ViewOperation : IWait
{
    public bool IsPending { get; private set; }
    public bool KeepWaiting => IsPending;
    public void Begin() => IsPending = true;
    public void Finish() => IsPending = false;
}

/// <summary>A game screen: a plain object owning one instantiated UI tree, placed on a layer by the game UI manager.</summary>
public interface IView : IDataUpdate
{
    string Path { get; }
    EViewType ViewType { get; }
    bool NeedUpdate { get; }
    bool ShowBanner { get; }
    int order { get; }
    Transform? root { get; }
    Type? BackFromView { get; set; }
    Type? OpenFromView { get; set; }
    ViewOperation Waiting();
    void Finish();
    void Init();
    void OnLanguage();
    void OnShow();
    void Update();
    void OnBack();
    void OnClose();
    void OnDestroy();
    void Open();
    void Show();
    void Hide();
    void Close();
    void Back();
    void Destroy();
}

/// <summary>Base of the game's controller singletons; routines run on the game UI manager's component.</summary>
public abstract class BaseControl<T> where T : BaseControl<T>, new()
{
    protected BaseControl() => Init();

    public static T Instance => Singleton<T>.Instance;

    protected abstract void Init();

    public Routine StartRoutine(IEnumerator routine) => RoutineHost.Game.StartRoutine(routine);
    public void StopRoutine(IEnumerator routine) => RoutineHost.Game.StopRoutine(routine);
    public void StopRoutine(Routine? handle) => RoutineHost.Game.StopRoutine(handle);
    public Routine WaitForFrame(Action cb) => RoutineHost.Game.WaitForFrame(cb);
    public Routine WaitForSeconds(float sec, Action action) => RoutineHost.Game.WaitForSeconds(sec, action);
}

/// <summary>Base of the game's model singletons: keeps the listeners to tell about data changes.</summary>
public abstract class BaseModel<T> where T : BaseModel<T>, new()
{
    protected readonly ModelListeners<IDataUpdate> m_DataUpdateViews = new();

    public static T Instance => Singleton<T>.Instance;

    public void RegisterDataUpdate(IDataUpdate? view) => m_DataUpdateViews.Register(view);

    public void UnRegisterDataUpdate(IDataUpdate? view) => m_DataUpdateViews.Unregister(view);

    /// <summary>Tells every registered listener; they may (un)register while being told.</summary>
    public void DataUpdate(int code) => m_DataUpdateViews.Tell(code, static (view, c) => view.UpdateData(c));
}
