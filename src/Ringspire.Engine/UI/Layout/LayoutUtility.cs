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

    /// <summary>Min, preferred (at least min) and flexible sizes on one axis, read in one pass over the components.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        float minV = 0f, prefV = 0f, flexV = 0f;
        int minP = int.MinValue, prefP = int.MinValue, flexP = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            Take(axis == 0 ? e.MinWidth : e.MinHeight, priority, ref minV, ref minP);
            Take(axis == 0 ? e.PreferredWidth : e.PreferredHeight, priority, ref prefV, ref prefP);
            Take(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, priority, ref flexV, ref flexP);
        }
        min = minV;
        preferred = MathF.Max(minV, prefV);
        flexible = flexV;
    }

    /// <summary>Whether the object takes no part in its parent's layout group.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        // Indexed: enumerating the read-only list would allocate on every layout pass.
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static void Take(float v, int priority, ref float value, ref int best)
    {
        if (v < 0f) return;
        if (priority > best)
        {
            best = priority;
            value = v;
        }
        else if (priority == best && v > value)
        {
            value = v;
        }
    }

    // 0 min width, 1 preferred width, 2 flexible width, 3 min height, 4 preferred height, 5 flexible height.
    private static float GetProperty(RectTransform rect, int property, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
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
