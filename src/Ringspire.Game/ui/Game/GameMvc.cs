using Ringspire.Engine.Routines;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.UI;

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
public interface IView : IViewCore, IDataUpdate
{
    EViewType ViewType { get; }
    ViewOperation Waiting();
    void Finish();
}

/// <summary>Base of the game's controller singletons; routines run on the game UI manager's component.</summary>
public abstract class BaseControl<T> : ControlCore<T> where T : BaseControl<T>, new()
{
    private protected override RoutineHost RoutineRunner => RoutineHost.Game;
}

/// <summary>Base of the game's model singletons: keeps the listeners to tell about data changes.</summary>
public abstract class BaseModel<T> : ModelCore<T, IDataUpdate> where T : BaseModel<T>, new()
{
    protected BaseModel() : base(static (view, code) => view.UpdateData(code))
    {
    }
}
