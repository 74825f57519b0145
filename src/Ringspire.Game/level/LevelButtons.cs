using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Level;

/// <summary>The level-selection buttons both level menus lay out: one child per level, named after its scene.</summary>
internal static class LevelButtons
{
    /// <summary>
    /// Names child i "Level" + (i + 1), writes i + 1 on its first child's text, hides its second child
    /// (the lock) and lets it be pressed; <paramref name="onEach"/> may wire the button.
    /// </summary>
    public static void Prepare(SceneObject? parent, Action<Button, int>? onEach = null)
    {
        if (parent is null) return;
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var level = i + 1;
            child.SceneObject.Name = LevelNames.Of(level);
            if (child.ChildCount > 0 && child.GetChild(0).SceneObject.GetComponent<Text>() is { } label)
                label.Value = level.ToString(CultureInfo.InvariantCulture);
            if (child.ChildCount > 1) child.GetChild(1).SceneObject.SetActive(false);
            if (child.SceneObject.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
                onEach?.Invoke(button, level);
            }
        }
    }
}
