using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Game.UI.Game;

/// <summary>Makes the persistent game UI root: from "UI/UIRoot", or a bare one when that tree is missing or broken.</summary>
internal static class GameUIRoot
{
    private static readonly string[] s_layerCanvases =
        ["MainCanvas", "DialogCanvas", "GuideCanvas", "TransitionCanvas", "OtherCanvas", "ToastCanvas"];

    public static UIMgr Create()
    {
        var tree = ResMgr.Instance.LoadPrefab(UIMgr.RootPath);
        if (tree is not null)
        {
            var root = Instantiator.Instantiate(tree);
            Runtime.Current.KeepAcrossLoads(root);
            if (root.Transform.Find(UIMgr.CanvasName)?.SceneObject.GetComponent<UIMgr>() is { } mgr) return mgr;
            Log.ContentError($"\"{UIMgr.RootPath}\" has no child \"{UIMgr.CanvasName}\" with the game UI manager");
            Runtime.Current.Destroy(root);
        }
        return CreateBare();
    }

    /// <summary>A root with the canvas and six full-screen layers, so the game's screens still have somewhere to go.</summary>
    private static UIMgr CreateBare()
    {
        var root = new SceneObject("UIRoot");
        Runtime.Current.KeepAcrossLoads(root);
        var canvas = RectTransform.CreateObject(UIMgr.CanvasName, root.Transform);
        canvas.SceneObject.AddComponent<Canvas>();
        foreach (var name in s_layerCanvases)
        {
            var layer = RectTransform.CreateObject(name, canvas);
            layer.AnchorMin = Vector2.Zero;
            layer.AnchorMax = Vector2.One;
            layer.SizeDelta = Vector2.Zero;
        }
        return canvas.SceneObject.AddComponent<UIMgr>();
    }
}
