using Ringspire.Engine.Core;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.UI;

namespace Common.GameCore
{
    /// <summary>The framework copy's layers, in drawing order.</summary>
    public enum EViewType
    {
        Ground = 0, InGame = 1, Main = 2, SubDialog = 3, Middle = 4, Dialog = 5, Guide = 6, Transition = 7, Other = 8, Toast = 9,
    }

    /// <summary>What the UI manager reports about a view.</summary>
    public enum EViewState
    {
        None = 0, Open = 1, Close = 2,
    }
}

namespace Common.GameCore.MVC
{
    /// <summary>A framework screen: a plain object owning one instantiated UI tree, placed on a layer by the framework UI manager.</summary>
    public interface IView : IViewCore
    {
        EViewType ViewType { get; }
        void UpdateData(int code);
        void OpenWithParent(Transform parent);
    }

    /// <summary>Base of the framework's controller singletons; routines run on the framework UI manager's component.</summary>
    public abstract class BaseControl<T> : ControlCore<T> where T : BaseControl<T>, new()
    {
        private protected override RoutineHost RoutineRunner => RoutineHost.Framework;
    }

    /// <summary>Base of the framework's model singletons: keeps the views to tell about data changes.</summary>
    public abstract class BaseModel<T> : ModelCore<T, IView> where T : BaseModel<T>, new()
    {
        protected BaseModel() : base(static (view, code) => view.UpdateData(code))
        {
        }
    }
}
