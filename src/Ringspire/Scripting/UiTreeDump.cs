using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Scripting;

/// <summary>
/// The live UI trees as JSON, one entry per active root canvas in drawing order: every object with
/// its active flags and components, and what a player would read off it (texts, sprite names, fill
/// amounts of filled images, whether controls are interactable, input field contents).
/// </summary>
public static class UiTreeDump
{
    public const string EventType = "ui-tree";

    public static void Emit(Runtime runtime) =>
        runtime.Events.Emit(EventType, new JsonObject { ["canvases"] = Build(runtime) });

    public static JsonArray Build(Runtime runtime)
    {
        var ui = UISystem.For(runtime);
        ui.Update();
        var canvases = new JsonArray();
        foreach (var canvas in RootCanvases(runtime))
        {
            canvases.Add(new JsonObject
            {
                ["name"] = canvas.SceneObject.Name,
                ["sortingOrder"] = canvas.SortingOrder,
                ["scene"] = canvas.SceneObject.Scene?.Name,
                ["root"] = Describe(canvas.SceneObject),
            });
        }
        return canvases;
    }

    /// <summary>The enabled root canvases, lowest sorting order (drawn first) to highest; ties keep registration order.</summary>
    public static IEnumerable<Canvas> RootCanvases(Runtime runtime) =>
        UISystem.For(runtime).Canvases
            .Where(static c => c.IsAlive && c.IsActiveAndEnabled && c.IsRootCanvas)
            .OrderBy(static c => c.SortingOrder)
            .ToArray();

    private static JsonObject Describe(SceneObject obj)
    {
        var node = new JsonObject
        {
            ["name"] = obj.Name,
            ["active"] = obj.ActiveSelf,
            ["activeInHierarchy"] = obj.ActiveInHierarchy,
        };
        var components = new JsonArray();
        foreach (var c in obj.Components)
        {
            if (!c.IsAlive) continue;
            components.Add(ComponentTypes.NameOf(c.GetType()));
            switch (c)
            {
                case Text text:
                    node["text"] = text.Value;
                    break;
                case Image image:
                    if (image.Sprite is { } sprite) node["sprite"] = sprite.Name;
                    if (image.Type == ImageType.Filled) node["fillAmount"] = image.FillAmount;
                    break;
                case InputField field:
                    node["value"] = field.Text;
                    node["focused"] = field.IsFocused;
                    break;
            }
            if (c is Selectable selectable) node["interactable"] = selectable.Enabled && selectable.IsInteractable();
        }
        node["components"] = components;
        var t = obj.Transform;
        if (t.ChildCount > 0)
        {
            var children = new JsonArray();
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (child.IsAlive) children.Add(Describe(child));
            }
            node["children"] = children;
        }
        return node;
    }
}
