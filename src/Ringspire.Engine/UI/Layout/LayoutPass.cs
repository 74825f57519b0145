using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.UI;

/// <summary>
/// One layout of a canvas tree: sizes are calculated children first and set parents first,
/// horizontally and then vertically, so a text's height can follow the width it was given.
/// </summary>
internal sealed class LayoutPass
{
    public void Run(CanvasTree tree)
    {
        var elements = tree.LayoutElements;
        var controllers = tree.LayoutControllers;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = elements.Count - 1; i >= 0; i--)
            {
                var c = elements[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    var e = (ILayoutElement)c;
                    if (axis == 0) e.CalculateLayoutInputHorizontal();
                    else e.CalculateLayoutInputVertical();
                }
                catch (Exception ex)
                {
                    Report(c, ex);
                }
            }
            foreach (var c in controllers)
            {
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    var controller = (ILayoutController)c;
                    if (axis == 0) controller.SetLayoutHorizontal();
                    else controller.SetLayoutVertical();
                }
                catch (Exception ex)
                {
                    Report(c, ex);
                }
            }
        }
    }

    private static void Report(Component c, Exception e) =>
        Log.Error($"layout of {c.GetType().Name} on \"{c.SceneObject.Name}\" failed: {e}");
}
