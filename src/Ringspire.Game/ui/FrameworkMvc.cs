using System.Collections;
using Ringspire.Engine.Core;
using Ringspire.Engine.Routines;
using Ringspire.Game.Shared;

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
        void OnLanguage();
        void UpdateData(int code);
        void OpenWithParent(Transform parent);
    }

    /// <summary>Base of the framework's controller singletons; routines run on the framework UI manager's component.</summary>
    public abstract class BaseControl<T> where T : BaseControl<T>, new()
    {
        protected BaseControl() => Init();

        public static T Instance => Singleton<T>.Instance;

        protected abstract void Init();

        public Routine StartRoutine(IEnumerator routine) => RoutineHost.Framework.StartRoutine(routine);
        public void StopRoutine(IEnumerator routine) => RoutineHost.Framework.StopRoutine(routine);
        public void StopRoutine(Routine? handle) => RoutineHost.Framework.StopRoutine(handle);
        public Routine WaitForFrame(Action cb) => RoutineHost.Framework.WaitForFrame(cb);
        public Routine WaitForSeconds(float sec, Action action) => RoutineHost.Framework.WaitForSeconds(sec, action);
    }

    /// <summary>Base of the framework's model singletons: keeps the views to tell about data changes.</summary>
    public abstract class BaseModel<T> where T : BaseModel<T>, new()
    {
        protected readonly ModelListeners<IView> m_DataUpdateViews = new();

        public static T Instance => Singleton<T>.Instance;

        public void RegisterDataUpdate(IView? view) => m_DataUpdateViews.Register(view);

        public void UnRegisterDataUpdate(IView? view) => m_DataUpdateViews.Unregister(view);

        /// <summary>Tells every registered listener; they may (un)register while being told.</summary>
        public void DataUpdate(int code) => m_DataUpdateViews.Tell(code, static (view, c) => view.UpdateData(c));
    }
}
