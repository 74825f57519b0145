using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Tweens;
using Ringspire.Engine.UI;

namespace Common;

/// <summary>
/// What the two carousels share: the 5-second auto scroll, the 1-second slides along local x and
/// the drag that picks a direction.
/// </summary>
public abstract class Carousel : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float AutoScrollSeconds = 5f;
    public const float SlideSeconds = 1f;

    /// <summary>How close to 0 counts as resting (layout writes positions back as floats).</summary>
    public const float RestTolerance = 0.01f;

    public bool ScrollToLeft = true;

    /// <summary>Slides to the next item in the auto-scroll direction; called every 5 seconds by name.</summary>
    public void ScrollNext() => Scroll(ScrollToLeft);

    /// <summary>Brings the next item in from the right (left = true) or the previous one from the left; ignored during a slide.</summary>
    public abstract void Scroll(bool bLeft);

    /// <summary>Moves <paramref name="target"/>'s local x to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public void Scroll(Transform target, float endValue, float duration) => target.TweenLocalMoveX(endValue, duration);

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData) { }

    /// <summary>A drag to the right shows the previous item, to the left the next one.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        // The whole drag decides, not the last frame's movement: a finger that stops before it
        // lifts still meant a direction.
        var dx = eventData.Position.X - eventData.PressPosition.X;
        if (dx > 0f) Scroll(false);
        else if (dx < 0f) Scroll(true);
    }

    /// <summary>Starts the auto scroll when there is more than one item.</summary>
    protected void StartAutoScroll(int count)
    {
        if (count > 1) InvokeRepeating(nameof(ScrollNext), AutoScrollSeconds, AutoScrollSeconds);
    }

    /// <summary>The carousel's own width, the distance of one slide.</summary>
    protected float Width => (Transform as RectTransform)?.Rect.Width ?? 0f;

    protected static bool Rests(Transform? item) => item is not null && MathF.Abs(item.LocalPosition.X) <= RestTolerance;

    protected static void PlaceX(Transform item, float x)
    {
        var p = item.LocalPosition;
        item.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    protected static int Wrap(int index, int count) => ((index % count) + count) % count;
}
