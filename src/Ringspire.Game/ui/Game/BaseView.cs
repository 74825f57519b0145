using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.UI;

/// <summary>
/// A game screen: owns the tree instantiated from its path on first open, and is placed on its
/// layer by the game UI manager. Not a component, so its routines run on the manager's. Over the
/// shared view core it adds the notch adjustment and the wait handle.
/// </summary>
public abstract class BaseView : ViewCore<EViewType>, IView
{
    private ViewOperation? operation;

    /// <summary>On notched devices the top bar of a full view moves down (the root's first child).</summary>
    public virtual void AdjustIPhoneX()
    {
        if (ViewType != EViewType.Main || !UIMgr.Instance.IsIPhoneX) return;
        if (root is { ChildCount: > 0 } r && r.GetChild(0) is RectTransform panel) panel.OffsetMax = new Vector2(0f, -100f);
    }

    /// <summary>Loads the tree under the canvas of the view's layer if needed, then shows it.</summary>
    public void Open() => LoadAndShow(null);

    /// <summary>The view's wait handle, set pending: a routine that yields it resumes after <see cref="Finish"/>.</summary>
    public ViewOperation Waiting()
    {
        operation ??= new ViewOperation();
        operation.Begin();
        return operation;
    }

    public void Finish() => operation?.Finish();

    public SceneObject? Find(SceneObject? go, string url) => ViewLookup.Find(go, url);

    public T? Find<T>(SceneObject? go, string url) where T : class => ViewLookup.Find<T>(go, url);

    // The game manager is made on demand, so its component hosts the routines from the first one on.
    private protected override RoutineHost RoutineRunner
    {
        get
        {
            _ = UIMgr.Instance;
            return RoutineHost.Game;
        }
    }

    private protected override SceneObject? LoadTree(Transform? parent) => UIMgr.Instance.LoadView(this);

    private protected override void PrepareTree()
    {
        AdjustIPhoneX();
        Init();
        OnLanguage();
    }

    private protected override void PlaceOnLayer() => UIMgr.Instance.ShowView(this);

    private protected override void TakeOffLayer(bool wasShown) => UIMgr.Instance.CloseView(this, wasShown);
}
