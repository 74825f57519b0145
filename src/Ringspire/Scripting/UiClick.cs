using System.Numerics;
using Ringspire.Engine.Content;
using Ringspire.Engine.Input;
using Ringspire.Engine.UI;

namespace Ringspire.Scripting;

/// <summary>
/// Clicks a UI node the way a player would: the pointer moves to the centre of the node's rectangle,
/// presses, and releases on the next frame, so the event system delivers the click. Before anything
/// is injected the node is checked: it must exist, be active, have a click handler (its own or an
/// ancestor's), be interactable, and be what the pointer hits at that point (not covered by another
/// canvas, an advert overlay say).
/// </summary>
public static class UiClick
{
    public static IEnumerable<ScriptWait> Run(ScriptContext context, string path)
    {
        var point = Aim(context, path);
        context.Enqueue(InputEvent.Move(point));
        context.Enqueue(InputEvent.Down());
        yield return ScriptWait.ForFrames(1);
        context.Enqueue(InputEvent.Up());
        yield return ScriptWait.ForFrames(1);
    }

    /// <summary>The window point to click for the node at <paramref name="path"/>; a <see cref="ScriptError"/> when it cannot be clicked.</summary>
    public static Vector2 Aim(ScriptContext context, string path)
    {
        var runtime = context.Runtime;
        var ui = UISystem.For(runtime);
        ui.Update();
        var target = UiPaths.Resolve(runtime, path);
        if (!target.ActiveInHierarchy) throw new ScriptError($"\"{OutsideText.Quote(path)}\" is not active");
        var handler = EventDispatch.GetHandler<IPointerClickHandler>(target)
            ?? throw new ScriptError($"\"{OutsideText.Quote(path)}\" is not clickable: neither it nor an object above it handles clicks");
        if (handler.GetComponent<Selectable>() is { } selectable && !(selectable.IsActiveAndEnabled && selectable.IsInteractable()))
            throw new ScriptError($"\"{OutsideText.Quote(path)}\" is not interactable");
        if (target.Transform is not RectTransform rect || !ui.LocalToScreen(rect, rect.Rect.Center, out var point))
            throw new ScriptError($"\"{OutsideText.Quote(path)}\" is not laid out on a canvas");
        if (point.X < 0 || point.Y < 0 || point.X >= runtime.Screen.Width || point.Y >= runtime.Screen.Height)
            throw new ScriptError($"\"{OutsideText.Quote(path)}\" has its centre outside the window");
        if (ui.EventSystem is null) throw new ScriptError("no event system handles the pointer yet; let a frame run first");
        var hit = ui.Raycast(point);
        if (hit is null || EventDispatch.GetHandler<IPointerClickHandler>(hit.SceneObject) != handler)
        {
            var cover = hit is null ? "nothing takes the pointer there" : $"\"{hit.SceneObject.Transform.GetPath()}\" is on top";
            throw new ScriptError($"\"{OutsideText.Quote(path)}\" cannot be clicked at its centre: {cover}");
        }
        return point;
    }
}
