using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// A screen of either copy: owns the tree instantiated from <see cref="Path"/> on first open and
/// is placed on its layer by its copy's UI manager. Each copy's <c>BaseView</c> says which manager
/// loads and places it and how a freshly loaded tree is prepared.
/// </summary>
public abstract class ViewCore<TViewType> : RoutineClient where TViewType : struct, Enum
{
    protected SceneObject? m_ViewObject;
    private Type? m_backFromView;
    private Type? m_openFromView;

    public virtual int order => 0;
    public abstract string Path { get; }
    public abstract TViewType ViewType { get; }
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

    public virtual void Show()
    {
        if (!BeginShow()) return;
        PlaceOnLayer();
        OnShow();
    }

    public virtual void Hide() => Close();

    public virtual void Close()
    {
        if (!IsLoaded) return;
        // A view closed again after its layer closed it is taken off once more, but not reported again.
        var wasShown = m_ViewObject!.ActiveSelf;
        m_ViewObject.SetActive(false);
        TakeOffLayer(wasShown);
        OnClose();
    }

    public virtual void Back() => OnBack();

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

    public T? Find<T>(string url) where T : class => ViewLookup.Find<T>(m_ViewObject, url);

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

    /// <summary>Loads the tree if needed (under <paramref name="parent"/> where the copy takes one), prepares it, then shows the view.</summary>
    private protected void LoadAndShow(Transform? parent)
    {
        if (!IsLoaded)
        {
            m_ViewObject = LoadTree(parent);
            if (m_ViewObject is null) return;
            PrepareTree();
        }
        Show();
    }

    /// <summary>The copy's manager instantiates the view's tree.</summary>
    private protected abstract SceneObject? LoadTree(Transform? parent);

    /// <summary>Runs once per loaded tree: the layout adjustment and the init hooks of the copy.</summary>
    private protected abstract void PrepareTree();

    /// <summary>Tells the copy's manager the view is shown (it reports it and places it on its layer).</summary>
    private protected abstract void PlaceOnLayer();

    /// <summary>Tells the copy's manager the view closed (its layer drops it).</summary>
    private protected abstract void TakeOffLayer(bool wasShown);
}
