using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Gallery;

/// <summary>
/// A read-only vertical scroll bar: places its handle along its track from the scroll view's
/// position, and scrolls the view to <c>startPosition</c> once its content is laid out.
/// </summary>
public sealed class GalleryScrollbar : Component
{
    [StoredField] private ScrollView? scrollView = null;
    [StoredField] private RectTransform? handle = null;
    [StoredField] private float startPosition = 1f;

    private float m_shown = float.NaN;
    private bool m_started;

    protected override void OnLateUpdate()
    {
        if (!scrollView.Alive() || handle is null || scrollView!.Content is not { } content || scrollView.Viewport is not { } viewport) return;
        // The start position needs the laid-out content, so it waits for a content taller than the view.
        if (!m_started && content.Rect.Height > viewport.Rect.Height)
        {
            m_started = true;
            scrollView.VerticalNormalizedPosition = startPosition;
        }
        var position = Math.Clamp(scrollView.VerticalNormalizedPosition, 0f, 1f);
        if (position == m_shown) return;
        m_shown = position;
        var visible = content.Rect.Height > 0f ? Math.Clamp(viewport.Rect.Height / content.Rect.Height, 0.1f, 1f) : 1f;
        var bottom = (1f - visible) * position;
        handle!.AnchorMin = new System.Numerics.Vector2(0f, bottom);
        handle.AnchorMax = new System.Numerics.Vector2(1f, bottom + visible);
    }
}
