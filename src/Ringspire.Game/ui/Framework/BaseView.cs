using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.UI;

namespace Common.GameCore.MVC;

/// <summary>
/// A framework screen: owns the tree instantiated from its path on first open, and is placed on
/// its layer by the framework UI manager. Not a component, so its routines run on the manager's.
/// Over the shared view core it adds the language hook, opening under a given parent, the safe
/// area and real-time waits.
/// </summary>
public abstract class BaseView : ViewCore<EViewType>, IView
{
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
    public void OpenWithParent(Transform parent) => LoadAndShow(parent);

    public SceneObject? Find(SceneObject? go, string url, bool ignoreError = false) => ViewLookup.Find(go, url, ignoreError);

    public T? Find<T>(SceneObject? go, string url, bool ignoreError = false) where T : class => ViewLookup.Find<T>(go, url, ignoreError);

    public Routine WaitForRealSeconds(float sec, Action? action) => RoutineHost.Framework.WaitForRealSeconds(sec, action);

    private protected override RoutineHost RoutineRunner => RoutineHost.Framework;

    private protected override SceneObject? LoadTree(Transform? parent) => UIMgr.LoadView(this, parent);

    private protected override void PrepareTree()
    {
        AdjustSafeArea();
        Init();
        OnLanguage();
    }

    private protected override void PlaceOnLayer() => UIMgr.ShowView(this);

    private protected override void TakeOffLayer(bool wasShown) => UIMgr.CloseView(this, wasShown);
}
