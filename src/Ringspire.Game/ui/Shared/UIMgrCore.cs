using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.UI;
using Ringspire.Game.Data;

namespace Ringspire.Game.UI.Shared;

/// <summary>
/// What both UI managers share: the three materials set up in the root's stored tree (the grey one
/// made from <see cref="GreyShader"/> when missing), the one view object per class name (made on first request, kept
/// until deleted), the state query and deletion. Each copy's <c>UIMgr</c> adds its layers, its
/// loading and its reports, and answers the state in its own <c>EViewState</c>.
/// </summary>
public abstract class UIMgrCore<TView> : Component where TView : class, IViewCore
{
    /// <summary>No view object, or no loaded tree.</summary>
    protected const int StateNone = 0;

    /// <summary>The tree is loaded and active.</summary>
    protected const int StateOpen = 1;

    /// <summary>The tree is loaded but inactive.</summary>
    protected const int StateClose = 2;

    /// <summary>The shader of the greyed-out look when the root sets no grey material.</summary>
    public const string GreyShader = "UI/Grey";

    public UIMaterial? mat_Shadow;
    public UIMaterial? mat_Grey;
    public UIMaterial? mat_Default;

    /// <summary>View objects by simple class name: two classes of one name share an entry.</summary>
    protected readonly Dictionary<string, TView> m_AllViewDict = new(StringComparer.Ordinal);

    private Action<string>? m_onLanguage;

    /// <summary>Every view with a loaded tree, open or closed, sets its texts again (the language changed).</summary>
    public void ApplyLanguage()
    {
        ApplyReadingDirection();
        foreach (var view in m_AllViewDict.Values)
        {
            if (view.root is null) continue;
            LanguagePass.Run(view.GetType(), view.OnLanguage);
        }
    }

    /// <summary>From now on a change of the game's language runs <see cref="ApplyLanguage"/>.</summary>
    protected void FollowLanguage()
    {
        m_onLanguage ??= _ => ApplyLanguage();
        GameLanguage.Instance.Changed += m_onLanguage;
        ApplyReadingDirection();
    }

    /// <summary>Screens are laid out from the right for the languages read from the right.</summary>
    private void ApplyReadingDirection()
    {
        if (RuntimeOrNull is { } runtime) UISystem.For(runtime).RightToLeft = GameLanguage.IsRightToLeft(GameLanguage.Instance.Code);
    }

    protected void StopFollowingLanguage()
    {
        if (m_onLanguage is not null) GameLanguage.Instance.Changed -= m_onLanguage;
    }

    /// <summary>
    /// The canvas a layer draws on: the one the root sets, else a child of <paramref name="searchRoot"/>
    /// named after the layer, else the fallback (with a content-error line naming the copy).
    /// </summary>
    private protected static Transform ResolveLayerCanvas(string layerName, Transform? field, Transform searchRoot, Transform fallback, string copy)
    {
        if (field is not null && field.SceneObject.IsAlive) return field;
        var byName = searchRoot.Find(layerName + "Canvas");
        if (byName is not null) return byName;
        Log.ContentError($"the {copy} UI root sets no {layerName}Canvas; its views go under {fallback.Name}");
        return fallback;
    }

    /// <summary>The single view object of class T, made and kept on first request.</summary>
    protected T ViewOf<T>() where T : class, TView, new()
    {
        var key = typeof(T).Name;
        if (m_AllViewDict.TryGetValue(key, out var existing))
        {
            if (existing is T typed) return typed;
            Log.Error($"view name {key} is taken by {existing.GetType().FullName}; {typeof(T).FullName} gets a view of its own that the manager does not keep");
            return new T();
        }
        var view = new T();
        m_AllViewDict[key] = view;
        return view;
    }

    /// <summary>The single view object of a class, made and kept on first request; null when the class is not a view that can be made.</summary>
    protected TView? ViewOf(Type type)
    {
        if (m_AllViewDict.TryGetValue(type.Name, out var existing)) return existing;
        var view = MakeView(type);
        if (view is not null) m_AllViewDict[type.Name] = view;
        return view;
    }

    /// <summary>A new view object of a class with a parameterless constructor; null when the class is not such a view.</summary>
    protected static TView? MakeView(Type type)
    {
        if (!typeof(TView).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null) return null;
        return (TView)Activator.CreateInstance(type)!;
    }

    /// <summary><see cref="StateNone"/>, <see cref="StateOpen"/> or <see cref="StateClose"/>.</summary>
    protected int StateOf(Type type)
    {
        if (!m_AllViewDict.TryGetValue(type.Name, out var view) || view.root is null) return StateNone;
        return view.root.SceneObject.ActiveSelf ? StateOpen : StateClose;
    }

    /// <summary>Drops a view object and its tree at once: no close animation, no return to an earlier view.</summary>
    protected void DeleteView(Type type)
    {
        var state = StateOf(type);
        if (state == StateNone) return;
        var view = m_AllViewDict[type.Name];
        if (state == StateOpen)
        {
            view.root!.SceneObject.SetActive(false);
            view.OnClose();
            ViewEvents.Closed(view.GetType(), LayerNameOf(view), CopyName, view.root);
        }
        LayerOf(view).Clear(view);
        view.Destroy();
        m_AllViewDict.Remove(type.Name);
    }

    /// <summary>The copy's name in view reports.</summary>
    private protected abstract string CopyName { get; }

    /// <summary>The layer the view lives on.</summary>
    private protected abstract CanvasLayerCore<TView> LayerOf(TView view);

    /// <summary>The name of that layer in view reports.</summary>
    private protected abstract string LayerNameOf(TView view);
}
