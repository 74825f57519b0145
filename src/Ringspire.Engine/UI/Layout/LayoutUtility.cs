using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>Reads an object's layout sizes from its <see cref="ILayoutElement"/>s: the highest priority with an opinion wins.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, 0, 0f) : GetProperty(rect, 3, 0f);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        MathF.Max(GetMinSize(rect, axis), axis == 0 ? GetProperty(rect, 1, 0f) : GetProperty(rect, 4, 0f));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, 2, 0f) : GetProperty(rect, 5, 0f);

    /// <summary>Whether the object takes no part in its parent's layout group.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is ILayoutIgnorer { IgnoreLayout: true } && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    // 0 min width, 1 preferred width, 2 flexible width, 3 min height, 4 preferred height, 5 flexible height.
    private static float GetProperty(RectTransform rect, int property, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var v = property switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            if (v < 0f) continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
