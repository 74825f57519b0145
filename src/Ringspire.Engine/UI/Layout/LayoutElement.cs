/*
 * Supplies hand-set layout sizes for an object, which LayoutUtility weighs against those of its
 * other layout elements. Each size is looked up separately, so one left negative falls through to
 * another component's value. Setters request a new layout only when the value really changes.
 */
using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>Overrides the sizes an object reports to layout (negative: no opinion), or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [StoredField] private bool ignoreLayout;
    [StoredField] private float minWidth = -1f;
    [StoredField] private float minHeight = -1f;
    [StoredField] private float preferredWidth = -1f;
    [StoredField] private float preferredHeight = -1f;
    [StoredField] private float flexibleWidth = -1f;
    [StoredField] private float flexibleHeight = -1f;
    /// <summary>
    /// Ranks above layout groups, which report 0, so a size set here wins over the group's own on
    /// the same object.
    /// </summary>
    [StoredField] private int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    /// <summary>
    /// Nothing to calculate: the sizes are stored values, not derived from content or children.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Switching on or off changes which components take part, and also whether IgnoreLayout
    /// counts, since only enabled components are asked.
    /// </summary>
    protected override void OnEnable() => UISystem.Of(this)?.MarkStructureDirty();

    protected override void OnDisable() => UISystem.Of(this)?.MarkStructureDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UISystem.Of(this)?.MarkLayoutDirty();
    }
}
