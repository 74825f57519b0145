/*
 * Drives a scroll view with simulated pointer and wheel input and checks where its content ends
 * up. Make builds the view and its tall content, Drag plays a press, a run of moves and an
 * optional release, and the tests read the content's anchored position, the velocity or the
 * normalized position. Input takes effect as frames run, so each step is followed by at least one
 * frame before anything is checked.
 */
using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    // A 400 × 400 view over 1200-tall content hung from the view's top: 800 units can scroll.
    private static ScrollView Make(TestRuntime t, ScrollMovement movement = ScrollMovement.Elastic)
    {
        var canvas = UIKit.Canvas();
        var view = UIKit.Image(canvas, "Scroll View", Vector2.Zero, new Vector2(400, 400));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        var content = RectTransform.CreateObject("Content", view.Transform);
        // Anchors and pivot both sit on the top edge, so AnchoredPosition.Y is 0 at the top of the
        // list and grows to 1200 - 400 = 800 at its end.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch across the view, so a width delta of 0 gives the content the view's
        // own width.
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        t.Settle();
        return scroll;
    }

    /// <summary>
    /// Presses at fromY, then moves perFrame units in each of the given frames; positive steps pull
    /// the content up. With release false the pointer stays down, so a test can look at the content
    /// while it is still held.
    /// </summary>
    private static void Drag(TestRuntime t, float fromY, float perFrame, int frames, bool release = true)
    {
        t.MoveTo(UIKit.Screen(0, fromY));
        t.Press();
        t.Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            t.MoveTo(UIKit.Screen(0, fromY + perFrame * i));
            t.Frames(1);
        }
        if (!release) return;
        t.Release();
        t.Frames(1);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_clips_to_the_view()
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t);
        Drag(t, -150, 20, 10, release: false);
        // The drag starts once the pointer passed the threshold (at +20), so 180 of the 200 count.
        Assert.Equal(180f, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.True(scroll.SceneObject.GetComponent<RectMask>() is not null);
        // The normalized position runs from 1 at the top to 0 at the end, so 180 of 800 units
        // gives 0.775.
        Assert.Equal(1f - 180f / 800f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_flick_coasts_then_settles_inside_the_bounds()
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t);
        Drag(t, -150, 10, 6);
        var released = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity.Y}");

        t.Seconds(4);
        var settled = scroll.Content.AnchoredPosition.Y;
        Assert.True(settled > released + 20f, $"coasted from {released} to {settled}");
        Assert.InRange(settled, 0f, 800f);
        // Velocity has to reach exactly zero rather than fade forever; the five extra frames then
        // confirm that the content stands still.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        t.Frames(5);
        Assert.Equal(settled, scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_hard_flick_past_the_end_springs_back_to_the_edge()
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t);
        // Six steps of 60 take the pointer from -190 to 170, inside the view's ±200. That is less
        // than the 800 units of travel, so the coasting after release has to carry the content to
        // the end.
        Drag(t, -190, 60, 6);
        t.Seconds(5);
        Assert.Equal(800f, scroll.Content!.AnchoredPosition.Y, 0);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulling_past_the_top_stretches_or_stops_and_returns_to_the_edge(ScrollMovement movement)
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t, movement);
        Drag(t, 150, -20, 10, release: false);
        var pulled = scroll.Content!.AnchoredPosition.Y;
        // The pointer travels 200 units down, of which 180 would count if the content followed
        // fully. Clamped content stays at 0, while elastic content goes below 0 but lags behind
        // the pointer, so it stays above -180.
        if (movement == ScrollMovement.Clamped) Assert.Equal(0f, pulled, 3);
        else Assert.InRange(pulled, -179f, -1f);

        t.Release();
        t.Seconds(2);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_normalised_position_can_be_set()
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t, ScrollMovement.Clamped);
        t.MoveTo(UIKit.Screen(0, 0));
        // Two notches towards the end move the content 100 units, 50 per notch. The event is only
        // queued here and is handled in the next frame.
        t.Runtime.Input.Enqueue(Input.InputEvent.Wheel(-2));
        t.Frames(1);
        Assert.Equal(100f, scroll.Content!.AnchoredPosition.Y, 2);

        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(800f, scroll.Content.AnchoredPosition.Y, 2);
        // Three more notches would add 150, but the content is already at its end and must stay at
        // 800.
        t.Runtime.Input.Enqueue(Input.InputEvent.Wheel(-3));
        t.Frames(1);
        Assert.Equal(800f, scroll.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_button_in_the_list_is_not_clicked_when_the_list_is_dragged()
    {
        using var t = UIKit.Runtime();
        var scroll = Make(t);
        var item = UIKit.Box(scroll.Content!, "Item", new Vector2(0, -350), new Vector2(300, 100));
        // With the anchors on the content's top edge, the item's -350 counts from there: the
        // view's top at 200 minus 350 gives -150.
        item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1f);
        item.Add<Image>();
        var button = item.Add<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Frames(1);

        // The item starts at view y = -150.
        Drag(t, -150, 15, 4);
        Assert.Equal(0, clicks);
        t.Seconds(2);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 40f);
        // The tap follows the item to where the scroll left it. The click that now arrives shows
        // that the button works and that the drag was what held the earlier click back.
        t.Tap(UIKit.Screen(0, -150 + scroll.Content.AnchoredPosition.Y));
        Assert.Equal(1, clicks);
    }
}
