/*
 * Resizes its own rectangle, one axis at a time, to the minimum or preferred size that
 * LayoutUtility reads from the components on the same object. The layout pass calls each setter
 * after that axis has been calculated, so the sizes read are current.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to what the layout elements on it (a layout group, a text) ask for.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    [StoredField] private FitMode horizontalFit;
    [StoredField] private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            horizontalFit = value;
            UISystem.Of(this)?.MarkLayoutDirty();
        }
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            verticalFit = value;
            UISystem.Of(this)?.MarkLayoutDirty();
        }
    }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    /// <summary>
    /// Marks the structure dirty, not just the layout, because the set of active controllers
    /// changes here.
    /// </summary>
    protected override void OnEnable() => UISystem.Of(this)?.MarkStructureDirty();

    protected override void OnDisable() => UISystem.Of(this)?.MarkStructureDirty();

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        // The preferred size is already at least the minimum, so no clamp is needed.
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
