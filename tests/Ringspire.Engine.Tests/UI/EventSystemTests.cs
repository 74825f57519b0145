/*
 * Tests how pointer input finds its target and which events that target receives. Some tests
 * raycast directly after a UI update; others queue movement, presses and wheel turns and step
 * frames, then compare the exact order logged by the small recording components. With the default
 * window one canvas unit is one pixel, so distances in the tests are also pixel distances. Each
 * test gets its runtime from Setup and disposes it at the end.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Engine.Tests.UI;

public sealed class EventSystemTests
{
    /// <summary>
    /// Writes each pointer event to a list, so tests can compare order as well as presence. It
    /// takes no drag events, which lets a parent claim the drag.
    /// </summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, ILongPressHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        /// <summary>
        /// The click itself tells whether a long press came first, so a handler can ignore that
        /// click if it wants.
        /// </summary>
        public void OnPointerClick(PointerEventData e) => Log.Add(e.LongPressed ? "click-after-long" : "click");
        public void OnLongPress(PointerEventData e) => Log.Add("long");
        public void OnScroll(PointerEventData e) => Log.Add($"scroll {e.ScrollDelta.Y}");
    }

    private sealed class Dragger : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Total;
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e)
        {
            Log.Add("drag");
            // Adding up the deltas shows how much movement was reported, including what was left
            // out before the drag began.
            Total += e.Delta;
        }
        public void OnEndDrag(PointerEventData e) => Log.Add($"end {e.Position.X}");
    }

    /// <summary>
    /// Settles the empty canvas before handing it over, so graphics added later need a further
    /// update or frame before they can be hit. The caller must dispose the runtime.
    /// </summary>
    private static (TestRuntime T, Canvas Canvas) Setup()
    {
        var t = UIKit.Runtime();
        var canvas = UIKit.Canvas();
        t.Settle();
        return (t, canvas);
    }

    [Fact]
    public void The_top_most_graphic_in_draw_order_takes_the_hit()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var back = UIKit.Image(canvas, "back", Vector2.Zero, new Vector2(200, 200));
        // Covers x from 0 to 100, while back covers -100 to 100 and the overlay image -90 to -70.
        // The points below each pick one of these overlaps.
        var front = UIKit.Image(canvas, "front", new Vector2(50, 0), new Vector2(100, 100));
        var overlay = UIKit.Canvas("overlay", sortingOrder: 5);
        var above = UIKit.Image(overlay, "above", new Vector2(-80, 0), new Vector2(20, 20));
        var ui = t.UI();
        ui.Update();

        Assert.Same(front, ui.Raycast(UIKit.Screen(50, 0)));
        Assert.Same(back, ui.Raycast(UIKit.Screen(-50, 0)));
        Assert.Same(above, ui.Raycast(UIKit.Screen(-80, 0)));
        Assert.Null(ui.Raycast(UIKit.Screen(300, 0)));

        front.RaycastTarget = false;
        // No update runs after the flag changes, so the raycast has to read it directly.
        Assert.Same(back, ui.Raycast(UIKit.Screen(50, 0)));

        front.RaycastTarget = true;
        // The first sibling is drawn first and so ends up underneath. Unlike the flag above, the
        // new order is followed by an update before it is tested.
        front.RectTransform!.SetAsFirstSibling();
        ui.Update();
        Assert.Same(back, ui.Raycast(UIKit.Screen(50, 0)));
    }

    [Fact]
    public void Invisible_catchers_block_but_groups_that_do_not_block_and_collapsed_objects_let_through()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var back = UIKit.Image(canvas, "back", Vector2.Zero, new Vector2(200, 200));
        var blank = UIKit.Image(canvas, "blank", Vector2.Zero, new Vector2(200, 200));
        // Fully transparent but still a raycast target, which is how an invisible click catcher is
        // made.
        blank.Color = Colour.Clear;
        var ui = t.UI();
        ui.Update();
        Assert.Same(blank, ui.Raycast(UIKit.Screen(0, 0)));

        var group = blank.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        ui.Update();
        Assert.Same(back, ui.Raycast(UIKit.Screen(0, 0)));

        // Blocking is turned on again so that the zero scale alone can explain why the hit passes
        // through.
        group.BlocksRaycasts = true;
        blank.Transform.LocalScale = Vector3.Zero;
        ui.Update();
        Assert.Same(back, ui.Raycast(UIKit.Screen(0, 0)));
    }

    [Fact]
    public void Masks_clip_hits_to_the_viewport()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var viewport = UIKit.Box(canvas, "viewport", Vector2.Zero, new Vector2(100, 100));
        var mask = viewport.Add<RectMask>();
        // The content spans y from -250 to 50 and the viewport -50 to 50, so y = 40 lies in both
        // and y = -80 is inside the content but cut off by the mask.
        var content = UIKit.Image(mask, "content", new Vector2(0, -100), new Vector2(100, 300));
        var ui = t.UI();
        ui.Update();

        Assert.Same(content, ui.Raycast(UIKit.Screen(0, 40)));
        Assert.Null(ui.Raycast(UIKit.Screen(0, -80)));
        var drawn = ui.GetDrawList().Groups[0].Batches.Single();
        Assert.True(drawn.Clipped);
        // The window centre is (540, 960), and half of 100 taken from each gives the corner (490,
        // 910).
        Assert.Equal(new UIClipRect(490, 910, 100, 100), drawn.Clip);
    }

    [Fact]
    public void Press_and_release_on_one_object_clicks_and_pointer_over_ui_follows_the_hit()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var a = UIKit.Image(canvas, "a", new Vector2(-100, 0), new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        var b = UIKit.Image(canvas, "b", new Vector2(100, 0), new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();

        t.Tap(UIKit.Screen(-100, 0));
        Assert.Equal(["enter", "down", "up", "click"], a.Log);
        Assert.True(t.Runtime.Input.IsPointerOverUI);

        a.Log.Clear();
        // The pointer is already there after the tap, so no second "enter" is expected.
        t.MoveTo(UIKit.Screen(-100, 0));
        t.Press();
        t.Frames(1);
        t.MoveTo(UIKit.Screen(100, 0));
        // Move and release fall into one frame. The exit comes first, and the up still goes to the
        // pressed object, but neither object gets a click because press and release hit different
        // ones.
        t.Release();
        t.Frames(1);
        Assert.Equal(["down", "exit", "up"], a.Log);
        Assert.Equal(["enter"], b.Log);

        t.MoveTo(UIKit.Screen(400, 500));
        t.Frames(1);
        Assert.False(t.Runtime.Input.IsPointerOverUI);
        Assert.Equal(["enter", "exit"], b.Log);
    }

    [Fact]
    public void A_left_press_remembers_whether_it_began_over_the_ui_until_the_button_is_released()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        UIKit.Image(canvas, "panel", Vector2.Zero, new Vector2(100, 100));
        var input = t.Runtime.Input;

        // Pressed over the panel, then dragged off it: the press still belongs to the UI.
        t.MoveTo(UIKit.Screen(0, 0));
        t.Press();
        t.Frames(1);
        Assert.True(input.LeftPressBeganOverUI);
        t.MoveTo(UIKit.Screen(400, 500));
        t.Frames(1);
        Assert.False(input.IsPointerOverUI);
        Assert.True(input.LeftPressBeganOverUI);
        t.Release();
        t.Frames(1);
        // The flag outlives the pointer leaving the panel and is cleared by the release.
        Assert.False(input.LeftPressBeganOverUI);

        // Pressed off the UI, then moved over it: not a UI press.
        t.Press();
        t.Frames(1);
        Assert.False(input.LeftPressBeganOverUI);
        t.MoveTo(UIKit.Screen(0, 0));
        t.Frames(1);
        Assert.True(input.IsPointerOverUI);
        Assert.False(input.LeftPressBeganOverUI);
        t.Release();
        t.Frames(1);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_click_and_reports_movement()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        // The list handles drags and the item inside it handles pointer events, so one press
        // involves both objects.
        var list = UIKit.Image(canvas, "list", Vector2.Zero, new Vector2(400, 400));
        var dragger = list.SceneObject.AddComponent<Dragger>();
        var item = UIKit.Image(list, "item", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();

        t.MoveTo(UIKit.Screen(0, 0));
        t.Press();
        t.Frames(1);
        t.MoveTo(UIKit.Screen(4, 0));
        t.Frames(1);
        // Four pixels are too little to count as a drag.
        Assert.Empty(dragger.Log);
        t.MoveTo(UIKit.Screen(30, 0));
        t.Frames(1);
        t.MoveTo(UIKit.Screen(60, 0));
        t.Frames(1);
        t.Release();
        t.Frames(1);

        Assert.Equal(["begin", "drag", "drag", $"end {UIKit.Screen(60, 0).X}"], dragger.Log);
        // The reported deltas are 26 and 30, which make 56. The first 4 pixels, moved before the
        // drag began, are not in the sum.
        Assert.Equal(new Vector2(56, 0), dragger.Total);
        // The up comes before the exit, so it was sent when the drag was taken over at x = 30, not
        // at the release. At x = 60 the pointer has left the item, whose edge is at 50, and no
        // click follows.
        Assert.Equal(["enter", "down", "up", "exit"], item.Log);
    }

    [Fact]
    public void Holding_still_fires_one_long_press_and_the_release_still_clicks()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var r = UIKit.Image(canvas, "hold", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();

        t.MoveTo(UIKit.Screen(0, 0));
        t.Press();
        t.Seconds(0.4);
        // Nothing has fired at 0.4 s, and by 0.7 s it must have, so the hold time lies between the
        // two.
        Assert.DoesNotContain("long", r.Log);
        t.Seconds(0.3);
        // One more second of holding shows that the long press does not repeat.
        t.Seconds(1.0);
        t.Release();
        t.Frames(1);
        Assert.Equal(["enter", "down", "long", "up", "click-after-long"], r.Log);
    }

    [Fact]
    public void Wheel_goes_to_the_handler_under_the_pointer()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var r = UIKit.Image(canvas, "wheel", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Recorder>();
        t.MoveTo(UIKit.Screen(0, 0));
        t.Runtime.Input.Enqueue(Input.InputEvent.Wheel(-2));
        t.Frames(1);
        // The list also holds an "enter" from the pointer arriving, so the test looks for the
        // scroll entry and not for an exact list.
        Assert.Contains("scroll -2", r.Log);
    }

    [Fact]
    public void Pressing_a_selectable_selects_it_and_pressing_elsewhere_clears_the_selection()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var button = UIKit.Image(canvas, "button", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        // A plain image has nothing selectable on it, so pressing it counts as pressing elsewhere.
        UIKit.Image(canvas, "plain", new Vector2(300, 0), new Vector2(100, 100));

        t.Tap(UIKit.Screen(0, 0));
        Assert.Same(button.SceneObject, EventSystem.Current!.CurrentSelected);
        t.Tap(UIKit.Screen(300, 0));
        Assert.Null(EventSystem.Current!.CurrentSelected);
    }

    [Fact]
    public void One_event_system_per_runtime_is_made_when_a_canvas_starts()
    {
        var (t, _) = Setup();
        using var __ = t;
        UIKit.Canvas("second");
        // The second canvas starts during these frames and has to find the existing event system
        // rather than add another.
        t.Frames(2);
        // Both the persistent and the active scene are searched, so a duplicate at the root of
        // either one would be found.
        var systems = t.Runtime.Scenes.Persistent.Roots.Concat(t.Runtime.Scenes.ActiveScene.Roots)
            .Select(o => o.GetComponent<EventSystem>()).Where(e => e is not null).ToList();
        Assert.Single(systems);
        Assert.Same(systems[0], EventSystem.Current);
    }
}
