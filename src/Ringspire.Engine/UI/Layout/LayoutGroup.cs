using Ringspire.Engine.Core;

namespace Ringspire.Engine.UI;

/// <summary>Where content sits inside a larger rectangle.</summary>
public enum ChildAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Base of layout groups: collects the active children that take part in layout, reports the
/// group's own sizes, and positions children from the group's top-left corner inside the padding.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    [StoredField] private UIPadding padding;
    [StoredField] private ChildAlignment childAlignment;

    private readonly List<RectTransform> m_children = new();
    private readonly float[] m_totalMin = new float[2];
    private readonly float[] m_totalPreferred = new float[2];
    private readonly float[] m_totalFlexible = new float[2];

    public UIPadding Padding { get => padding; set => SetProperty(ref padding, value); }
    public ChildAlignment ChildAlignment { get => childAlignment; set => SetProperty(ref childAlignment, value); }

    /// <summary>The children laid out in the current pass.</summary>
    protected List<RectTransform> RectChildren => m_children;

    protected RectTransform? RectTransform => Transform as RectTransform;

    public float MinWidth => m_totalMin[0];
    public float PreferredWidth => m_totalPreferred[0];
    public float FlexibleWidth => m_totalFlexible[0];
    public float MinHeight => m_totalMin[1];
    public float PreferredHeight => m_totalPreferred[1];
    public float FlexibleHeight => m_totalFlexible[1];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        m_children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy || LayoutUtility.IsIgnored(child)) continue;
            m_children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => m_totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => m_totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => m_totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        m_totalMin[axis] = totalMin;
        m_totalPreferred[axis] = totalPreferred;
        m_totalFlexible[axis] = totalFlexible;
    }

    /// <summary>0 at the start (left, top), 0.5 centred, 1 at the end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts, from the top-left, after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding) =>
        GetStartOffset(axis, requiredSpaceWithoutPadding, RectTransform?.Rect.Size[axis] ?? 0f);

    /// <summary>The same, for callers that know the group's size on the axis.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding, float available)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentTopLeft(axis, position, size);

    /// <summary>Places a child without changing its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromParentTopLeft(axis, position, child.Rect.Size[axis]);

    /// <summary>A child's size on an axis inside the group's rectangle (cheaper than asking the child).</summary>
    protected static float ChildSize(RectTransform child, UIRect groupRect, int axis) => child.RectIn(groupRect).Size[axis];

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UISystem.Of(this)?.MarkLayoutDirty();
    }

    protected override void OnEnable() => UISystem.Of(this)?.MarkStructureDirty();

    protected override void OnDisable() => UISystem.Of(this)?.MarkStructureDirty();
}
