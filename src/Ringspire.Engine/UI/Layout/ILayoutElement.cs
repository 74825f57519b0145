namespace Ringspire.Engine.UI;

/// <summary>
/// Something with a size opinion (text, an image, a layout group, a <see cref="LayoutElement"/>).
/// The layout pass asks each one to calculate, children before parents, first horizontally and then
/// vertically (so heights may depend on the widths already set). A negative value means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: its children's (a layout group) or its own (a size fitter). Runs parents first.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A layout controller that arranges its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A layout controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>Lets an element opt out of its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
