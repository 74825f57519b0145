using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;
using Ringspire.Game.UI.Shared;
using Ringspire.Game.UI;
using Ringspire.Game.UI.Game;

/// <summary>
/// The game UI manager, on the child "Canvas" of the persistent root made from "UI/UIRoot" on
/// first use. Owns every game view object (one per class name, made on first request) and the six
/// layer canvases they are drawn on. It runs the layers' per-frame updates; the back key is the
/// framework manager's. (There is no multi-touch to switch off: the desktop has one pointer.)
/// </summary>
public sealed class UIMgr : UIMgrCore<IView>
{
    public const string RootPath = "UI/UIRoot";
    public const string CanvasName = "Canvas";
    public const string MaskPath = "UI/Mask";
    public const string BlankPath = "UI/Blank";
    public const string OutlineShader = "TSF Shaders/UI/OutlineEx";

    private const int LayerCount = (int)EViewType.Toast + 1;
    private static readonly string[] s_layerNames = Enum.GetNames<EViewType>();


    public Transform? MainCanvas;
    public Transform? DialogCanvas;
    public Transform? GuideCanvas;
    public Transform? TransitionCanvas;
    public Transform? OtherCanvas;
    public Transform? ToastCanvas;

    private readonly Dictionary<EViewType, CanvasLayer> m_CurrentViewDict = new();
    private readonly CanvasLayer?[] m_layers = new CanvasLayer?[LayerCount];
    private Canvas? m_rootCanvas;

    /// <summary>The manager, making the game UI root on first use.</summary>
    public static UIMgr Instance
    {
        get
        {
            if (Runtime.Current.Services.Get<UIMgr>() is { IsAlive: true } live) return live;
            var created = GameUIRoot.Create();
            Runtime.Current.Services.Set(created);
            return created;
        }
    }

    /// <summary>Whether the host reports a notched screen (read once).</summary>
    public bool IsIPhoneX { get; private set; }

    /// <summary>The canvas on the manager's own object.</summary>
    public Canvas? RootCanvas => m_rootCanvas;

    // ---- views ------------------------------------------------------------------------------------

    /// <summary>The single view object of class T, made on first request.</summary>
    public T GetView<T>() where T : class, IView, new() => ViewOf<T>();

    /// <summary>The single view object of a class; null when the class is not a view that can be made.</summary>
    public IView? GetView(Type type) => ViewOf(type);

    public EViewState GetState<T>() where T : IView => GetState(typeof(T));

    public EViewState GetState(Type type) => (EViewState)StateOf(type);

    public void DelView<T>() where T : IView => DelView(typeof(T));

    /// <summary>Drops a view object and its tree at once: no close animation, no return to an earlier view.</summary>
    public void DelView(Type type) => DeleteView(type);

    /// <summary>Instantiates the view's tree under the canvas of its layer, with the language's fonts; dialogs get the mask first and the blank last.</summary>
    public SceneObject? LoadView(IView view)
    {
        var tree = ResMgr.Instance.LoadPrefab(view.Path);
        if (tree is null) return null;
        var instance = Instantiator.Instantiate(tree, LayerOf(view).Canvas);
        PathUtil.ReplaceFonts(instance);
        if (view is Dialog)
        {
            LoadPrefab(MaskPath, instance.Transform)?.Transform.SetAsFirstSibling();
            LoadPrefab(BlankPath, instance.Transform);
        }
        return instance;
    }

    // ---- layer bookkeeping (called by the views) --------------------------------------------------

    /// <summary>Reports the show and places the view on its layer; returns the layer's previous top.</summary>
    public IView? ShowView(IView view)
    {
        UploadShow(view);
        var previous = LayerOf(view).ShowView(view);
        ViewEvents.Shown(view.GetType(), LayerNameOf(view), ViewEvents.Game, view.root);
        return previous;
    }

    /// <summary>Takes the view off its layer (the record layer may bring back the view below); <paramref name="report"/> false for a view that was not shown any more.</summary>
    public void CloseView(IView view, bool report = true)
    {
        if (report) ViewEvents.Closed(view.GetType(), LayerNameOf(view), ViewEvents.Game, view.root);
        LayerOf(view).Remove(view);
    }

    /// <summary>Shows a home view on the Main layer as the start of a new history, whatever its own type.</summary>
    public IView? ShowHome(IView view)
    {
        UploadShow(view);
        var previous = ((RecordCanvasLayer)m_layers[(int)EViewType.Main]!).ShowHome(view);
        ViewEvents.Shown(view.GetType(), s_layerNames[(int)EViewType.Main], ViewEvents.Game, view.root);
        return previous;
    }

    /// <summary>Analytics for a shown view; the toast is not reported.</summary>
    public void UploadShow(IView view)
    {
        if (view is Toast) return;
        Utils.Upload103("fb_interface_show", view.GetType().Name, string.Empty, string.Empty, string.Empty);
    }

    /// <summary>The layer container of a view type (the Main layer for a type without its own).</summary>
    public CanvasLayer GetLayer(EViewType type) => LayerFor(type);

    // ---- greying ------------------------------------------------------------------------------------

    /// <summary>Outline-shaded graphics switch their own grey parameter; others take the grey material.</summary>
    public void SetToGrey(Graphic graphic)
    {
        if (graphic.Material is { ShaderName: OutlineShader } outline) outline.SetFloat("_Grey", 1f);
        else graphic.Material = mat_Grey;
    }

    public void ResetGraphic(Graphic graphic)
    {
        if (graphic.Material is { ShaderName: OutlineShader } outline) outline.SetFloat("_Grey", 0f);
        else graphic.Material = null;
    }

    // ---- component ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        m_rootCanvas = SceneObject.GetComponent<Canvas>();
        if (m_rootCanvas is null) Log.ContentError($"the game UI manager's object \"{SceneObject.Name}\" has no canvas");
        IsIPhoneX = NexaToPlatform.IsIphoneXMachine();
        mat_Grey ??= new UIMaterial(GreyShader, "mat_Grey");
        BuildLayers();
        RoutineHost.Game.Install(this);
        FollowLanguage();
    }

    protected override void OnUpdate()
    {
        foreach (var layer in m_layers) layer?.Update();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Services.Get<UIMgr>(), this)) Runtime.Services.Set<UIMgr>(null);
        StopFollowingLanguage();
    }

    private static SceneObject? LoadPrefab(string path, Transform parent)
    {
        var tree = ResMgr.Instance.LoadPrefab(path);
        return tree is null ? null : Instantiator.Instantiate(tree, parent);
    }

    private void BuildLayers()
    {
        var canvases = new[] { MainCanvas, DialogCanvas, GuideCanvas, TransitionCanvas, OtherCanvas, ToastCanvas };
        var main = Resolve(EViewType.Main, canvases[(int)EViewType.Main], Transform);
        for (var i = 0; i < LayerCount; i++)
        {
            var type = (EViewType)i;
            var canvas = type == EViewType.Main ? main : Resolve(type, canvases[i], main);
            CanvasLayer layer = type switch
            {
                EViewType.Main => new RecordCanvasLayer(canvas, 1),
                EViewType.Other => new OrderCanvasLayer(canvas, 0),
                _ => new CanvasLayer(canvas, 1),
            };
            m_layers[i] = layer;
            m_CurrentViewDict[type] = layer;
        }
    }

    /// <summary>The canvas set on the manager; else a child named after the field; else the fallback.</summary>
    private Transform Resolve(EViewType type, Transform? field, Transform fallback) =>
        ResolveLayerCanvas(s_layerNames[(int)type], field, Transform, fallback, "game");

    private CanvasLayer LayerFor(EViewType type) =>
        (uint)type < LayerCount ? m_layers[(int)type]! : m_layers[(int)EViewType.Main]!;

    private protected override string CopyName => ViewEvents.Game;

    private protected override CanvasLayer LayerOf(IView view) => LayerFor(view.ViewType);

    private protected override string LayerNameOf(IView view) =>
        (uint)view.ViewType < LayerCount ? s_layerNames[(int)view.ViewType] : s_layerNames[(int)EViewType.Main];
}
