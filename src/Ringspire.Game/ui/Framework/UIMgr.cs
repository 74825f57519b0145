using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;

namespace Common.GameCore;

using Common.GameCore.MVC;
using Ringspire.Game.UI;

/// <summary>
/// The framework UI manager, on the persistent framework UI root. Owns every framework view
/// object (one per class name, made on first request), the ten layer canvases they are drawn on,
/// and the back key. Its operations are static and work on the single instance.
/// </summary>
public sealed class UIMgr : UIMgrCore<IView>
{
    public const string RootPath = "Common/UI/UIRoot";
    public const string MaskPath = "Common/UI/Mask";
    public const string BlankPath = "Common/UI/Blank";
    public const string RootCanvasName = "UICanvas";

    private const int LayerCount = (int)EViewType.Toast + 1;

    // The back key goes to the first of these layers that shows something.
    private static readonly EViewType[] s_backOrder =
    [
        EViewType.Other, EViewType.Transition, EViewType.Guide, EViewType.Dialog,
        EViewType.Middle, EViewType.SubDialog, EViewType.Main, EViewType.InGame,
    ];

    private static readonly string[] s_layerNames = Enum.GetNames<EViewType>();

    private static UIMgr? s_instance { get => Singleton<RunState>.InstanceOrNull?.Instance; set => Singleton<RunState>.Instance.Instance = value; }

    public Transform? GroundCanvas;
    public Transform? InGameCanvas;
    public Transform? MainCanvas;
    public Transform? SubDialogCanvas;
    public Transform? MiddleCanvas;
    public Transform? DialogCanvas;
    public Transform? GuideCanvas;
    public Transform? TransitionCanvas;
    public Transform? OtherCanvas;
    public Transform? ToastCanvas;

    private readonly Dictionary<EViewType, CanvasLayer> m_CurrentViewDict = new();
    private readonly CanvasLayer?[] m_layers = new CanvasLayer?[LayerCount];
    private Canvas? m_uiCanvas;
    private float m_scaleFactor = 1f;

    /// <summary>The single manager of the current run, or null when the framework UI root is not loaded.</summary>
    public static UIMgr? Instance => s_instance.Alive() ? s_instance : null;

    /// <summary>Called with a stored tree just before a view's copy of it is made.</summary>
    public static Action<SceneObject>? CreateHandler { get => Singleton<RunState>.InstanceOrNull?.CreateHandler; set => Singleton<RunState>.Instance.CreateHandler = value; }

    /// <summary>Called for every view shown.</summary>
    public static Action<IView>? ShowHandler { get => Singleton<RunState>.InstanceOrNull?.ShowHandler; set => Singleton<RunState>.Instance.ShowHandler = value; }

    /// <summary>Called for every view closed.</summary>
    public static Action<IView>? CloseHandler { get => Singleton<RunState>.InstanceOrNull?.CloseHandler; set => Singleton<RunState>.Instance.CloseHandler = value; }

    /// <summary>The root canvas, the child "UICanvas" of the root.</summary>
    public Canvas? UICanvas => m_uiCanvas;

    /// <summary>Window pixels per canvas unit of the root canvas (follows window resizes).</summary>
    public static float ScaleFactor
    {
        get
        {
            var mgr = Instance;
            if (mgr is null) return 1f;
            var live = mgr.m_uiCanvas.Alive() ? mgr.m_uiCanvas!.ScaleFactor : 0f;
            return live > 0f ? live : mgr.m_scaleFactor;
        }
    }

    // ---- views ------------------------------------------------------------------------------------

    /// <summary>The single view object of class T, made on first request.</summary>
    public static T GetView<T>() where T : class, IView, new() => Require() is { } mgr ? mgr.ViewOf<T>() : new T();

    /// <summary>The single view object of a class; null when the class is not a view that can be made.</summary>
    public static IView? GetView(Type type) => Require() is { } mgr ? mgr.ViewOf(type) : MakeView(type);

    public static EViewState GetState<T>() where T : IView => GetState(typeof(T));

    public static EViewState GetState(Type type) => Instance is { } mgr ? (EViewState)mgr.StateOf(type) : EViewState.None;

    public static void DelView<T>() where T : IView => DelView(typeof(T));

    /// <summary>Drops a view object and its tree at once: no close animation, no return to an earlier view.</summary>
    public static void DelView(Type type) => Instance?.DeleteView(type);

    // ---- loading ------------------------------------------------------------------------------------

    /// <summary>Instantiates the view's tree under the canvas of its layer.</summary>
    public static SceneObject? LoadView(IView view) => LoadView(view, GetCanvas(view));

    /// <summary>Instantiates the view's tree under <paramref name="parent"/>, named after the path's last segment; dialogs get the mask first and the blank last.</summary>
    public static SceneObject? LoadView(IView view, Transform? parent)
    {
        var tree = ResMgr.Instance.LoadUI(view.Path);
        if (tree is null) return null;
        CreateHandler?.Invoke(tree);
        var instance = Instantiator.Instantiate(tree, parent);
        instance.Name = ViewLookup.LastSegment(view.Path);
        if (view is Dialog)
        {
            LoadPrefab(MaskPath, instance.Transform)?.Transform.SetAsFirstSibling();
            LoadPrefab(BlankPath, instance.Transform);
        }
        return instance;
    }

    /// <summary>A copy of any framework stored tree under <paramref name="parent"/>.</summary>
    public static SceneObject? LoadPrefab(string path, Transform? parent)
    {
        var tree = ResMgr.Instance.LoadPrefab(path);
        return tree is null ? null : Instantiator.Instantiate(tree, parent);
    }

    // ---- layer bookkeeping (called by the views) --------------------------------------------------

    /// <summary>Reports the show and places the view on its layer; returns the layer's previous top.</summary>
    public static IView? ShowView(IView view)
    {
        if (Require() is not { } mgr) return null;
        UploadShow(view);
        ShowHandler?.Invoke(view);
        var previous = mgr.LayerOf(view).ShowView(view);
        ViewEvents.Shown(view.GetType(), mgr.LayerNameOf(view), ViewEvents.Framework, view.root);
        return previous;
    }

    /// <summary>Takes the view off its layer (the record layer may bring back the view below); <paramref name="report"/> false for a view that was not shown any more.</summary>
    public static void CloseView(IView view, bool report = true)
    {
        if (Instance is not { } mgr) return;
        if (report) ViewEvents.Closed(view.GetType(), mgr.LayerNameOf(view), ViewEvents.Framework, view.root);
        mgr.LayerOf(view).Remove(view);
        CloseHandler?.Invoke(view);
    }

    /// <summary>Shows a home view: on a record layer it starts a new history.</summary>
    public static IView? ShowHome(IView view)
    {
        if (Require() is not { } mgr) return null;
        if (mgr.LayerOf(view) is not RecordCanvasLayer record) return ShowView(view);
        UploadShow(view);
        ShowHandler?.Invoke(view);
        var previous = record.ShowHome(view);
        ViewEvents.Shown(view.GetType(), mgr.LayerNameOf(view), ViewEvents.Framework, view.root);
        return previous;
    }

    public static void UploadShow(IView view) =>
        AppFace.Instance.Upload("all_interface_show", view.GetType().Name, string.Empty, string.Empty, string.Empty);

    // ---- lookups ------------------------------------------------------------------------------------

    /// <summary>The top view of a layer, or null.</summary>
    public static IView? GetLast(EViewType type) => Instance?.LayerFor(type).GetLast();

    /// <summary>The layer container of a view type (the Main layer for a type without its own).</summary>
    public static CanvasLayer? GetLayer(EViewType type) => Require()?.LayerFor(type);

    /// <summary>The canvas transform the view is parented under.</summary>
    public static Transform? GetCanvas(IView view) => Require()?.LayerOf(view).Canvas;

    // ---- greying ------------------------------------------------------------------------------------

    public static void SetToGrey(Graphic graphic) => graphic.Material = Require()?.mat_Grey;

    public static void ResetGraphic(Graphic graphic) => graphic.Material = null;

    public static void ResetGraphic(Graphic graphic, UIMaterial? material) => graphic.Material = material;

    // ---- component ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (Instance is { } existing && existing != this)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        s_instance = this;
        Runtime.KeepAcrossLoads(SceneObject);
        m_uiCanvas = Transform.Find(RootCanvasName)?.SceneObject.GetComponent<Canvas>();
        if (m_uiCanvas is null) Log.ContentError($"the framework UI root has no child \"{RootCanvasName}\" with a canvas");
        m_scaleFactor = m_uiCanvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        mat_Grey ??= new UIMaterial(GreyShader, "mat_Grey");
        BuildLayers();
        RoutineHost.Framework.Install(this);
        NexaToPlatform.ShowToast = Toast.ShowText;
        FollowLanguage();
    }

    protected override void OnUpdate()
    {
        if (Runtime.Input.BackPressed)
        {
            foreach (var type in s_backOrder)
            {
                var layer = m_layers[(int)type];
                if (layer?.GetLast() is null) continue;
                layer.Back();
                Runtime.Input.TakeBack();
                break;
            }
        }
        foreach (var layer in m_layers) layer?.Update();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
        StopFollowingLanguage();
    }

    /// <summary>The instance, loading the stored root when no scene brought one (with a content-error line).</summary>
    private static UIMgr? Require()
    {
        if (Instance is { } mgr) return mgr;
        if (Singleton<RunState>.InstanceOrNull is not { MissingRoot: false } state) return null;
        Log.ContentError($"no framework UI root in the scene; loading \"{RootPath}\"");
        var tree = ResMgr.Instance.LoadUI(RootPath);
        if (tree is not null) Instantiator.Instantiate(tree).Name = ViewLookup.LastSegment(RootPath);
        if (Instance is { } loaded) return loaded;
        state.MissingRoot = true;
        return null;
    }

    private void BuildLayers()
    {
        var canvases = new[]
        {
            GroundCanvas, InGameCanvas, MainCanvas, SubDialogCanvas, MiddleCanvas,
            DialogCanvas, GuideCanvas, TransitionCanvas, OtherCanvas, ToastCanvas,
        };
        var rootCanvas = m_uiCanvas.Alive() ? m_uiCanvas!.Transform : Transform;
        var main = Resolve(EViewType.Main, canvases[(int)EViewType.Main], rootCanvas, rootCanvas);
        for (var i = 0; i < LayerCount; i++)
        {
            var type = (EViewType)i;
            var canvas = type == EViewType.Main ? main : Resolve(type, canvases[i], rootCanvas, main);
            CanvasLayer layer = type switch
            {
                EViewType.Ground or EViewType.InGame or EViewType.Middle or EViewType.Other => new OrderCanvasLayer(canvas, 0),
                EViewType.Main => new RecordCanvasLayer(canvas, 1),
                _ => new CanvasLayer(canvas, 1),
            };
            m_layers[i] = layer;
            m_CurrentViewDict[type] = layer;
        }
    }

    /// <summary>The canvas set on the root; else a child of the root canvas named after the field; else the fallback.</summary>
    private static Transform Resolve(EViewType type, Transform? field, Transform rootCanvas, Transform fallback) =>
        ResolveLayerCanvas(s_layerNames[(int)type], field, rootCanvas, fallback, "framework");

    private CanvasLayer LayerFor(EViewType type) =>
        (uint)type < LayerCount ? m_layers[(int)type]! : m_layers[(int)EViewType.Main]!;

    private protected override string CopyName => ViewEvents.Framework;

    private protected override CanvasLayer LayerOf(IView view) => LayerFor(view.ViewType);

    private protected override string LayerNameOf(IView view) =>
        (uint)view.ViewType < LayerCount ? s_layerNames[(int)view.ViewType] : s_layerNames[(int)EViewType.Main];

    /// <summary>What the framework's manager keeps per run: the live manager, the hooks, whether the stored root was missing.</summary>
    private sealed class RunState
    {
        public UIMgr? Instance;
        public bool MissingRoot;
        public Action<SceneObject>? CreateHandler;
        public Action<IView>? ShowHandler;
        public Action<IView>? CloseHandler;
    }
}
