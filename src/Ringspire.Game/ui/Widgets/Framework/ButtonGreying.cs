using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Common.GameCore;

/// <summary>Greys a button's whole subtree out and back through a UI manager's material calls.</summary>
internal static class ButtonGreying
{
    /// <summary>Calls <paramref name="shade"/> on every graphic under <paramref name="button"/> (itself included) and sets their vertex grey.</summary>
    public static void Apply(Component button, bool grey, Action<Graphic> shade)
    {
        var graphics = ListPool<Graphic>.Get();
        // Inactive parts too: a badge shown later must not pop up in colour on a greyed button.
        button.SceneObject.CollectComponentsInChildren(graphics, includeInactive: true);
        foreach (var graphic in graphics)
        {
            shade(graphic);
            GreyVertexColours.Set(graphic, grey);
        }
        ListPool<Graphic>.Release(graphics);
    }
}
