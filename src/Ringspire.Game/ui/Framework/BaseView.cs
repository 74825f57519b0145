using System.Collections;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using Ringspire.Engine.UI;

namespace Common.GameCore.MVC;

/// <summary>
/// A framework screen: owns the tree instantiated from <see cref="Path"/> on first open, and is
/// placed on its layer by the framework UI manager. Not a component, so its routines run on the
/// manager's.
/// </summary>
public abstract class BaseView : IView
{
    protected SceneObject? m_ViewObject;
    private Type? m_backFromView;
    private Type? m_openFromView;

    public abstract string Path { get; }
    public abstract EViewType ViewType { get; }
    public virtual bool NeedUpdate => false;
    public virtual bool ShowBanner => false;
    public virtual int order => 0;

    /// <summary>The root of the loaded tree, or null before the first open (and after destruction).</summary>
    public Transform? root => IsLoaded ? m_ViewObject!.Transform : null;

    public Type? BackFromView { get => m_backFromView; set => m_backFromView = value; }
    public Type? OpenFromView { get => m_openFromView; set => m_openFromView = value; }

    /// <summary>The tree exists and was not destroyed.</summary>
    protected bool IsLoaded => m_ViewObject.Alive();

    public abstract void Init();
    public abstract void OnShow();
    public abstract void UpdateData(int code);
    public virtual void OnLanguage() { }
    public virtual void Update() { }
    public virtual void OnBack() { }
    public abstract void OnClose();
    public abstract void OnDestroy();

    /// <summary>Keeps full-screen layouts inside the safe area (the first child of the root is the safe panel).</summary>
    public virtual void AdjustSafeArea()
    {
        if (ViewType != EViewType.Main && ViewType != EViewType.Middle) return;
        if (root is not { ChildCount: > 0 } r || r.GetChild(0) is not RectTransform panel) return;
        var screen = Runtime.Current.Screen;
        var safe = screen.SafeArea;
        var scale = UIMgr.ScaleFactor;
        panel.OffsetMin = new Vector2(safe.X, safe.Y) / scale;
        panel.OffsetMax = new Vector2(safe.X + safe.Width - screen.Width, safe.Y + safe.Height - screen.Height) / scale;
    }

    public virtual void Show()
    {
        if (!BeginShow()) return;
        UIMgr.ShowView(this);
        OnShow();
    }

    public virtual void Hide() => Close();

    public virtual void Close()
    {
        if (!IsLoaded) return;
        m_ViewObject!.SetActive(false);
        UIMgr.CloseView(this);
        OnClose();
    }

    public virtual void Back() => OnBack();

    /// <summary>Loads the tree under the canvas of the view's layer if needed, then shows it.</summary>
    public void Open()
    {
        var canvas = UIMgr.GetCanvas(this);
        if (canvas is null)
        {
            Log.ContentError($"{GetType().Name}: the framework UI root has no canvas for {ViewType}");
            return;
        }
        OpenWithParent(canvas);
    }

    /// <summary>Loads the tree under <paramref name="parent"/> if needed, then shows it.</summary>
    public void OpenWithParent(Transform parent)
    {
        if (!IsLoaded)
        {
            m_ViewObject = UIMgr.LoadView(this, parent);
            if (m_ViewObject is null) return;
            AdjustSafeArea();
            Init();
            OnLanguage();
        }
        Show();
    }

    /// <summary>Destroys the tree; a later open loads a fresh one and runs <see cref="Init"/> again.</summary>
    public void Destroy()
    {
        if (!IsLoaded) return;
        OnDestroy();
        Runtime.Current.Destroy(m_ViewObject);
        m_ViewObject = null;
    }

    /// <summary>Close for use as a callback that passes an argument.</summary>
    public void Close(object? obj) => Close();

    public SceneObject? Find(string url) => ViewLookup.Find(m_ViewObject, url);

    public SceneObject? Find(SceneObject? go, string url, bool ignoreError = false) => ViewLookup.Find(go, url, ignoreError);

    public T? Find<T>(string url) where T : class => ViewLookup.Find<T>(m_ViewObject, url);

    public T? Find<T>(SceneObject? go, string url, bool ignoreError = false) where T : class => ViewLookup.Find<T>(go, url, ignoreError);

    public Routine StartRoutine(IEnumerator routine) => RoutineHost.Framework.StartRoutine(routine);
    public void StopRoutine(IEnumerator routine) => RoutineHost.Framework.StopRoutine(routine);
    public void StopRoutine(Routine? handle) => RoutineHost.Framework.StopRoutine(handle);
    public Routine WaitForFrame(Action cb) => RoutineHost.Framework.WaitForFrame(cb);
    public Routine WaitForSeconds(float sec, Action action) => RoutineHost.Framework.WaitForSeconds(sec, action);
    public Routine WaitForRealSeconds(float sec, Action? action) => RoutineHost.Framework.WaitForRealSeconds(sec, action);

    /// <summary>Activates the root and draws it on top; false (with a log line) when the view was never opened.</summary>
    protected bool BeginShow()
    {
        if (!IsLoaded)
        {
            Log.Error("请使用Open()");
            return false;
        }
        m_ViewObject!.SetActive(true);
        m_ViewObject.Transform.SetAsLastSibling();
        return true;
    }
}
