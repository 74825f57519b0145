using System.Collections;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using Ringspire.Engine.UI;

/// <summary>
/// A game screen: owns the tree instantiated from <see cref="Path"/> on first open, and is placed
/// on its layer by the game UI manager. Not a component, so its routines run on the manager's.
/// </summary>
public abstract class BaseView : IView
{
    protected SceneObject? m_ViewObject;
    private Type? m_backFromView;
    private Type? m_openFromView;
    private ViewOperation? operation;

    public virtual int order => 0;
    public abstract string Path { get; }
    public abstract EViewType ViewType { get; }
    public virtual bool ShowBanner => false;
    public virtual bool NeedUpdate => false;

    /// <summary>The root of the loaded tree, or null before the first open (and after destruction).</summary>
    public Transform? root => IsLoaded ? m_ViewObject!.Transform : null;

    public Type? BackFromView { get => m_backFromView; set => m_backFromView = value; }
    public Type? OpenFromView { get => m_openFromView; set => m_openFromView = value; }

    /// <summary>The tree exists and was not destroyed.</summary>
    protected bool IsLoaded => m_ViewObject.Alive();

    public abstract void Init();
    public abstract void OnShow();
    public abstract void UpdateData(int code);
    public abstract void OnClose();
    public abstract void OnDestroy();
    public virtual void Update() { }
    public virtual void OnBack() { }

    /// <summary>Sets the view's texts from the message table: after <see cref="Init"/>, and again whenever the game's language changes.</summary>
    public virtual void OnLanguage() { }

    /// <summary>On notched devices the top bar of a full view moves down (the root's first child).</summary>
    public virtual void AdjustIPhoneX()
    {
        if (ViewType != EViewType.Main || !UIMgr.Instance.IsIPhoneX) return;
        if (root is { ChildCount: > 0 } r && r.GetChild(0) is RectTransform panel) panel.OffsetMax = new Vector2(0f, -100f);
    }

    public virtual void Show()
    {
        if (!BeginShow()) return;
        UIMgr.Instance.ShowView(this);
        OnShow();
    }

    public virtual void Hide() => Close();

    public virtual void Close()
    {
        if (!IsLoaded) return;
        m_ViewObject!.SetActive(false);
        UIMgr.Instance.CloseView(this);
        OnClose();
    }

    public virtual void Back() => OnBack();

    /// <summary>Loads the tree under the canvas of the view's layer if needed, then shows it.</summary>
    public void Open()
    {
        if (!IsLoaded)
        {
            m_ViewObject = UIMgr.Instance.LoadView(this);
            if (m_ViewObject is null) return;
            AdjustIPhoneX();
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

    /// <summary>The view's wait handle, set pending: a routine that yields it resumes after <see cref="Finish"/>.</summary>
    public ViewOperation Waiting()
    {
        operation ??= new ViewOperation();
        operation.Begin();
        return operation;
    }

    public void Finish() => operation?.Finish();

    public SceneObject? Find(string url) => ViewLookup.Find(m_ViewObject, url);

    public SceneObject? Find(SceneObject? go, string url) => ViewLookup.Find(go, url);

    public T? Find<T>(string url) where T : class => ViewLookup.Find<T>(m_ViewObject, url);

    public T? Find<T>(SceneObject? go, string url) where T : class => ViewLookup.Find<T>(go, url);

    public Routine StartRoutine(IEnumerator routine) => Host.StartRoutine(routine);
    public void StopRoutine(IEnumerator routine) => Host.StopRoutine(routine);
    public void StopRoutine(Routine? handle) => Host.StopRoutine(handle);
    public Routine WaitForFrame(Action cb) => Host.WaitForFrame(cb);
    public Routine WaitForSeconds(float sec, Action action) => Host.WaitForSeconds(sec, action);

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

    // The game manager is made on demand, so its component hosts the routines from the first one on.
    private static RoutineHost Host
    {
        get
        {
            _ = UIMgr.Instance;
            return RoutineHost.Game;
        }
    }
}
