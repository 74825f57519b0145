/*
 * Arranges children along a main axis and aligns them across the other, with one algorithm for
 * rows and columns. For each axis, the calculation step stores every child's minimum, preferred
 * and flexible size and reports the group's totals. The setting step then reads those lists and
 * totals to share out the size the group really received. The lists run parallel to RectChildren,
 * so calculation must come first for the same axis, and the child list must not change in between.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>
/// Lays children out in one row or one column with spacing. With "control child size" the group
/// sets the children's sizes from their min/preferred/flexible sizes; with "force expand" every
/// child counts as flexible, so spare room is shared out.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    [StoredField] private float spacing;
    [StoredField] private bool childForceExpandWidth = true;
    [StoredField] private bool childForceExpandHeight = true;
    /// <summary>
    /// Without control a child keeps its own size and is only aligned within the slot computed for
    /// it.
    /// </summary>
    [StoredField] private bool childControlWidth;
    [StoredField] private bool childControlHeight;

    public float Spacing { get => spacing; set => SetProperty(ref spacing, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetProperty(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetProperty(ref childForceExpandHeight, value); }
    public bool ChildControlWidth { get => childControlWidth; set => SetProperty(ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => SetProperty(ref childControlHeight, value); }

    // Per child and axis, from the calculation step; the setting step of the same axis reuses them.
    private readonly List<float>[] m_min = [new(), new()];
    private readonly List<float>[] m_preferred = [new(), new()];
    private readonly List<float>[] m_flexible = [new(), new()];

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private float AxisPadding(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private void CalcAlongAxis(int axis)
    {
        var pad = AxisPadding(axis);
        var totalMin = pad;
        var totalPreferred = pad;
        var totalFlexible = 0f;
        // True when this axis crosses the line of children: height for a row, width for a column.
        var alongOther = IsVertical ^ (axis == 1);
        var children = RectChildren;
        var groupRect = RectTransform?.Rect ?? default;
        var mins = m_min[axis];
        var preferreds = m_preferred[axis];
        var flexibles = m_flexible[axis];
        mins.Clear();
        preferreds.Clear();
        flexibles.Clear();
        foreach (var child in children)
        {
            GetChildSizes(child, groupRect, axis, out var min, out var preferred, out var flexible);
            mins.Add(min);
            preferreds.Add(preferred);
            flexibles.Add(flexible);
            if (alongOther)
            {
                // Across the line the children overlap in extent, so the largest one decides, not
                // the sum.
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child; the last one has no neighbour. An empty
        // group added none, so it stays at its padding.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Preferred is never reported below minimum, which the interpolation in
        // SetChildrenAlongAxis depends on.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var groupRect = RectTransform?.Rect ?? default;
        var size = groupRect.Size[axis];
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;
        var mins = m_min[axis];
        var preferreds = m_preferred[axis];
        var flexibles = m_flexible[axis];
        // The layout pass logs an exception and carries on, so a failed calculation can leave
        // lists that don't match the children. Indexing them would then fail, so the children stay
        // where they are.
        if (mins.Count != children.Count) return;
        if (IsVertical ^ (axis == 1))
        {
            var inner = size - AxisPadding(axis);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                // A child larger than the group keeps its minimum (the minimum wins over the limit).
                var required = MathF.Max(mins[i], MathF.Min(inner, flexibles[i] > 0f ? size : preferreds[i]));
                // A flexible child asks for the full size and is limited to the room inside the
                // padding; others stop at their preferred size.
                var start = GetStartOffset(axis, required, size);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = ChildSize(child, groupRect, axis);
                    // Aligns the child inside its slot: a slot of 100 and a child of 60, centred,
                    // shift it by 20.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment, own);
                }
            }
            return;
        }

        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        // Room beyond the preferred total goes to flexible children by weight: a surplus of 90
        // over weights 1 and 2 gives 30 and 60. If none is flexible, the whole block is aligned
        // instead; GetStartOffset adds the padding itself, so it is subtracted first.
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            if (totalFlexible == 0f) pos = GetStartOffset(axis, totalPreferred - AxisPadding(axis), size);
            else flexMultiplier = surplus / totalFlexible;
        }
        // Says how far the group has grown from minimum (0) to preferred (1). With totals of 100
        // and 200 and a size of 150 it is 0.5, so a child of 20 to 60 gets 40. Equal totals would
        // divide by zero, so they use 0.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childSize = mins[i] + (preferreds[i] - mins[i]) * minMaxLerp + flexibles[i] * flexMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = ChildSize(child, groupRect, axis);
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment, own);
            }
            // Advances by the slot, not the child's own size, so uncontrolled children stay evenly
            // spread.
            pos += childSize + spacing;
        }
    }

    private void GetChildSizes(RectTransform child, UIRect groupRect, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (control)
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            // The current size serves as both minimum and preferred, so the slot doesn't shrink
            // below it when room is short.
            min = ChildSize(child, groupRect, axis);
            preferred = min;
            flexible = 0f;
        }
        // Raises the weight to at least 1 but keeps a larger one, so a child with weight 3 still
        // gets three times the share.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}
