/*
 * Checks the framework's view manager: how views are created, shown, layered, closed and deleted,
 * and what they report on the way. Nearly every test builds a bed, loads the framework root, gets
 * small test views by class and opens them; the views record their callbacks in Calls, which gives
 * the expected order. Layers differ in their rules: plain ones hold one view, order layers keep
 * several sorted, the main layer records a history, and dialogs animate. Animated steps finish
 * only when the bed runs frames or seconds, so a check made right after a call sees the state
 * before the animation.
 */
using System.Numerics;
using Ringspire.Engine.UI;
using FwUIMgr = Common.GameCore.UIMgr;

namespace Ringspire.Game.Tests.Views;

using Common.GameCore;
using Common.GameCore.MVC;
using Ringspire.Game.UI;

public sealed class FrameworkViewTests
{
    [Fact]
    public void A_view_is_made_once_per_class_and_its_tree_loaded_once()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var view = FwUIMgr.GetView<FwPlainA>();
        Assert.Same(view, FwUIMgr.GetView<FwPlainA>());
        Assert.Same(view, FwUIMgr.GetView(typeof(FwPlainA)));

        view.Open();
        var tree = view.root;
        view.Close();
        view.Open();

        Assert.Same(tree, view.root);
        // Init and OnLanguage run only when the tree is first loaded; opening again after a close
        // adds just OnShow.
        Assert.Equal(["Init", "OnLanguage", "OnShow", "OnClose", "OnShow"], view.Calls);
        Assert.Equal("Plain", tree!.Name);
        Assert.Same(FwUIMgr.Instance!.MainCanvas!.Parent!.Find("TransitionCanvas"), tree.Parent);
    }

    [Fact]
    public void State_is_none_without_a_tree_then_follows_open_and_close_and_delete_starts_afresh()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        Assert.Equal(EViewState.None, FwUIMgr.GetState<FwPlainA>());
        var first = FwUIMgr.GetView<FwPlainA>();
        // Getting a view creates the object but loads no tree, so the state stays None until Open.
        Assert.Equal(EViewState.None, FwUIMgr.GetState<FwPlainA>());

        first.Open();
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwPlainA>());
        first.Close();
        Assert.Equal(EViewState.Close, FwUIMgr.GetState(typeof(FwPlainA)));

        first.Open();
        FwUIMgr.DelView<FwPlainA>();
        Assert.Equal(EViewState.None, FwUIMgr.GetState<FwPlainA>());
        Assert.Null(first.root);
        // Deleting an open view closes it first, so OnClose comes before OnDestroy and cleanup in
        // OnClose is not missed.
        Assert.Equal(["Init", "OnLanguage", "OnShow", "OnClose", "OnShow", "OnClose", "OnDestroy"], first.Calls);

        var second = FwUIMgr.GetView<FwPlainA>();
        Assert.NotSame(first, second);
        second.Open();
        // The new object starts with Init again, so nothing kept in the deleted view carries over.
        Assert.Equal(["Init", "OnLanguage", "OnShow"], second.Calls);
    }

    [Fact]
    public void Showing_a_view_on_a_plain_layer_closes_the_one_below_and_the_last_shown_is_on_top()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwPlainA>();
        var b = FwUIMgr.GetView<FwPlainB>();
        a.Open();
        b.Open();

        Assert.Same(b, FwUIMgr.GetLast(EViewType.Transition));
        // Opening b took a off the list as well as closing it; the layer holds only what is shown.
        Assert.Equal([b], FwUIMgr.GetLayer(EViewType.Transition)!.viewList);
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwPlainA>());
        Assert.Equal("OnClose", a.Calls[^1]);

        // Opening a view that is already on the layer must not enter it twice.
        b.Open();
        Assert.Single(FwUIMgr.GetLayer(EViewType.Transition)!.viewList);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Views_on_an_order_layer_stay_open_together_drawn_by_order(bool lowFirst)
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        IView low = FwUIMgr.GetView<FwOrder10>();
        IView high = FwUIMgr.GetView<FwOrder20>();
        if (lowFirst) { low.Open(); high.Open(); }
        else { high.Open(); low.Open(); }

        // The list runs from low to high order whichever view opened first, and the sibling index
        // has to agree with it because that decides what is drawn on top.
        Assert.Equal([low, high], FwUIMgr.GetLayer(EViewType.Other)!.viewList);
        Assert.True(low.root!.GetSiblingIndex() < high.root!.GetSiblingIndex());
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwOrder10>());
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwOrder20>());
    }

    [Fact]
    public void A_view_shown_again_below_a_higher_order_keeps_one_entry_and_its_place()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        IView low = FwUIMgr.GetView<FwOrder10>();
        IView high = FwUIMgr.GetView<FwOrder20>();
        low.Open();
        high.Open();
        // Showing the lower view again must not lift it above the higher one, unlike on a plain
        // layer, where the last shown is on top.
        low.Open();
        Assert.Equal([low, high], FwUIMgr.GetLayer(EViewType.Other)!.viewList);
        Assert.True(low.root!.GetSiblingIndex() < high.root!.GetSiblingIndex());

        low.Close();
        high.Close();
        // A second entry for the low view would be left behind here after its single close.
        Assert.Empty(FwUIMgr.GetLayer(EViewType.Other)!.viewList);
    }

    [Fact]
    public void Without_a_root_in_the_scene_the_first_request_loads_the_stored_root_and_says_so()
    {
        using var bed = new ViewTestBed();
        // LoadFrameworkRoot is left out on purpose, so the manager has to fetch the root itself.
        // It works, but logs a content error.
        var view = FwUIMgr.GetView<FwPlainA>();
        view.Open();
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwPlainA>());
        Assert.Equal("TransitionCanvas", view.root!.Parent!.Name);
        Assert.Contains(bed.ContentErrors, l => l.Contains("no framework UI root", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_a_full_view_returns_to_the_one_it_was_opened_from_and_the_bottom_record_stays()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwFullA>();
        var b = FwUIMgr.GetView<FwFullB>();
        a.Open();
        b.Open();
        Assert.Equal(typeof(FwFullA), b.OpenFromView);
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwFullA>());

        // Closing b shows a again without a call to a.Open, and a learns from BackFromView which
        // view it was returned to from.
        b.Close();
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwFullA>());
        Assert.Equal(typeof(FwFullB), a.BackFromView);
        Assert.Same(a, FwUIMgr.GetLast(EViewType.Main));

        a.Close();
        var records = ((RecordCanvasLayer)FwUIMgr.GetLayer(EViewType.Main)!).Records;
        // With nothing below it to return to, a closes but its record stays, so a record in the
        // history doesn't mean that the view is open.
        Assert.Equal([typeof(FwFullA)], records);
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwFullA>());
    }

    [Fact]
    public void A_home_view_starts_a_new_history_remembering_what_was_on_top()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        FwUIMgr.GetView<FwFullA>().Open();
        FwUIMgr.GetView<FwFullB>().Open();
        var home = FwUIMgr.GetView<FwHome>();
        home.Open();

        Assert.Equal(typeof(FwFullB), home.BackFromView);
        Assert.Null(home.OpenFromView);
        // Both earlier records are dropped, so closing the home view can't lead back to them; only
        // BackFromView still names the last one.
        Assert.Equal([typeof(FwHome)], ((RecordCanvasLayer)FwUIMgr.GetLayer(EViewType.Main)!).Records);
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwFullB>());
    }

    [Fact]
    public void A_loaded_dialog_has_the_mask_first_its_frame_and_the_blank_last()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var dialog = FwUIMgr.GetView<FwDialogA>();
        dialog.Open();

        var root = dialog.root!;
        Assert.Equal("Dialog", root.Name);
        // Child order is drawing order: the mask lies behind the frame and the blank in front of
        // it. The test views reach these objects through Parts, which must point to the same
        // instances.
        Assert.Equal(["Mask(Clone)", "Panel", "Blank(Clone)"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.NotNull(root.GetChild(0).SceneObject.GetComponent<Image>());
        Assert.NotNull(root.GetChild(2).SceneObject.GetComponent<Common.GameCore.UIBlank>());
        Assert.Same(root.GetChild(1).SceneObject, dialog.Parts.Frame);
        Assert.Same(root.GetChild(2).SceneObject, dialog.Parts.Blank);
        Assert.Empty(bed.ContentErrors);
    }

    [Fact]
    public void The_open_animation_pops_the_frame_past_full_size_and_settles_at_one()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var dialog = FwUIMgr.GetView<FwDialogA>();
        dialog.Open();
        var frame = dialog.Parts.Frame!.Transform;
        Assert.Equal(new Vector3(0.001f), frame.LocalScale);
        Assert.Equal(Vector3.Zero, dialog.Parts.Blank!.Transform.LocalScale);
        // OnShow runs before the frame has grown, so code that needs the full size belongs in
        // AfterOpenTween.
        Assert.Equal(["Init", "OnLanguage", "OnShow"], dialog.Calls);

        var peak = 0f;
        for (var i = 0; i < 20; i++)
        {
            bed.Frames(1);
            // The largest scale is collected frame by frame, because the settled value of 1 would
            // not show that the frame went past it.
            peak = MathF.Max(peak, frame.LocalScale.X);
        }
        Assert.InRange(peak, 1.05f, 1.1001f);
        Assert.Equal(Vector3.One, frame.LocalScale);
        Assert.Equal("AfterOpenTween", dialog.Calls[^1]);
    }

    [Fact]
    public void A_dialog_opened_over_another_waits_half_a_second_plus_its_delay_while_the_other_closes()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwDialogA>();
        a.Open();
        // The wait lets the first dialog finish opening, so what follows measures only the change
        // from one to the other.
        bed.Seconds(0.5);
        var b = FwUIMgr.GetView<FwDelayedDialog>();
        b.Open();

        Assert.Equal(Vector3.One, a.Parts.Blank!.Transform.LocalScale);
        // The first dialog still counts as open while its closing animation runs, and turns to
        // Close only when that ends, within 0.3 seconds.
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwDialogA>());
        bed.Seconds(0.3);
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwDialogA>());
        Assert.Equal(0f, a.Parts.Frame!.Transform.LocalScale.X, 4);

        bed.Seconds(0.45);
        // After 0.3 + 0.45 = 0.75 seconds the second dialog still has its starting scale; after
        // 0.35 more, at 1.1 seconds, it is fully open.
        Assert.Equal(new Vector3(0.001f), b.Parts.Frame!.Transform.LocalScale);
        bed.Seconds(0.35);
        Assert.Equal(Vector3.One, b.Parts.Frame!.Transform.LocalScale);
        Assert.Same(b, FwUIMgr.GetLast(EViewType.Dialog));
    }

    [Fact]
    public void Showing_the_top_dialog_again_closes_and_shows_it_again_without_a_second_entry()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwDialogA>();
        a.Open();
        bed.Seconds(0.5);
        a.Open();

        // OnClose and OnShow follow each other within the same call, with no closing animation
        // between them, and the opening animation starts over from the small scale.
        Assert.Equal(["Init", "OnLanguage", "OnShow", "AfterOpenTween", "OnClose", "OnShow"], a.Calls);
        Assert.Single(FwUIMgr.GetLayer(EViewType.Dialog)!.viewList);
        Assert.Equal(new Vector3(0.001f), a.Parts.Frame!.Transform.LocalScale);
        bed.Seconds(0.5);
        Assert.Equal(Vector3.One, a.Parts.Frame!.Transform.LocalScale);
    }

    [Fact]
    public void A_dialog_reopened_during_its_close_animation_stays_open()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwDialogA>();
        a.Open();
        bed.Seconds(0.5);
        a.Close();
        bed.Frames(3);
        a.Open();
        // One second is longer than the closing animation, so if its end were still pending it
        // would have closed the reopened dialog by now.
        bed.Seconds(1);

        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwDialogA>());
        Assert.Same(a, FwUIMgr.GetLast(EViewType.Dialog));
        Assert.Equal(Vector3.One, a.Parts.Frame!.Transform.LocalScale);
    }

    [Fact]
    public void A_dialog_without_the_default_animation_opens_and_closes_at_once()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var dialog = FwUIMgr.GetView<FwStillDialog>();
        dialog.Open();
        // No frame has run since Open, so the full size was there from the start; the close below
        // is just as immediate.
        Assert.Equal(Vector3.One, dialog.Parts.Frame!.Transform.LocalScale);
        dialog.Close();
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwStillDialog>());
        Assert.Equal("OnClose", dialog.Calls[^1]);
    }

    [Fact]
    public void The_back_key_reaches_the_framework_dialog_which_stays_open()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var middle = FwUIMgr.GetView<FwMiddle>();
        middle.Open();
        var dialog = FwUIMgr.GetView<FwDialogA>();
        dialog.Open();
        bed.Seconds(0.5);

        bed.PressBack();

        Assert.Equal(1, dialog.Count("OnBack"));
        Assert.Equal(0, middle.Count("OnBack"));
        // The wait is long enough for a closing animation to end, so the state below would be
        // Close if the back key had started one.
        bed.Seconds(0.5);
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwDialogA>());
    }

    [Fact]
    public void The_back_key_goes_to_the_only_full_view_when_nothing_is_above_it()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var home = FwUIMgr.GetView<FwHome>();
        home.Open();
        bed.PressBack();
        Assert.Equal(1, home.Count("OnBack"));
        // The key only calls OnBack; closing is left to what a view does there.
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<FwHome>());
    }

    [Fact]
    public void The_back_key_during_a_close_animation_does_nothing()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var dialog = FwUIMgr.GetView<FwDialogA>();
        dialog.Open();
        bed.Seconds(0.5);
        dialog.Close();
        // No frame has run since Close, so the animation is still under way and the call is
        // dropped before it reaches OnBack.
        dialog.Back();
        Assert.Equal(0, dialog.Count("OnBack"));
    }

    [Fact]
    public void Deleting_an_open_dialog_drops_it_without_animation_or_a_return_to_an_earlier_view()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var a = FwUIMgr.GetView<FwFullA>();
        a.Open();
        FwUIMgr.GetView<FwFullB>().Open();
        var dialog = FwUIMgr.GetView<FwDialogA>();
        dialog.Open();

        FwUIMgr.DelView<FwDialogA>();
        FwUIMgr.DelView<FwFullB>();
        // Two frames give any leftover animation or delayed return the chance to show itself
        // before the checks.
        bed.Frames(2);

        Assert.Equal(EViewState.None, FwUIMgr.GetState<FwDialogA>());
        Assert.Equal(["Init", "OnLanguage", "OnShow", "OnClose", "OnDestroy"], dialog.Calls);
        // An ordinary close of the second full view would have shown the first again; deleting it
        // does not.
        Assert.Equal(EViewState.Close, FwUIMgr.GetState<FwFullA>());
        Assert.Null(FwUIMgr.GetLast(EViewType.Dialog));
        Assert.NotSame(dialog, FwUIMgr.GetView<FwDialogA>());
    }

    [Fact]
    public void Only_views_that_ask_for_it_are_updated_every_frame_while_on_their_layer()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var ticking = FwUIMgr.GetView<FwTicking>();
        var quiet = FwUIMgr.GetView<FwQuiet>();
        ticking.Open();
        quiet.Open();
        bed.Frames(3);
        ticking.Close();
        bed.Frames(3);

        // Three frames while open give three updates, and the three frames after the close add
        // none.
        Assert.Equal(3, ticking.Count("Update"));
        Assert.Equal(0, quiet.Count("Update"));
    }

    [Fact]
    public void Shown_and_closed_views_are_reported_to_the_event_stream_and_to_analytics_in_order()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        FwUIMgr.GetView<FwPlainA>().Open();
        FwUIMgr.GetView<FwPlainB>().Open();
        FwUIMgr.GetView<FwPlainB>().Close();

        Assert.Equal([("FwPlainA", "Transition", "framework"), ("FwPlainB", "Transition", "framework")], bed.ViewEvents("view-shown"));
        Assert.Equal([("FwPlainA", "Transition", "framework"), ("FwPlainB", "Transition", "framework")], bed.ViewEvents("view-closed"));
        var order = bed.Events.Select(e => (string)e["type"]! + ":" + (string?)e["view"]).Where(s => s.StartsWith("view-", StringComparison.Ordinal));
        // Opening the second view closes the first before the second is reported as shown, so the
        // closed event comes between the two shown ones.
        Assert.Equal(["view-shown:FwPlainA", "view-closed:FwPlainA", "view-shown:FwPlainB", "view-closed:FwPlainB"], order);
        // Analytics gets a line for each show and none for a close.
        Assert.Equal(["all_interface_show||FwPlainA||", "all_interface_show||FwPlainB||"], bed.Uploads());
    }

    [Fact]
    public void A_full_view_asks_for_the_banner_only_when_the_wanted_state_changes()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        // The bed's face records each banner request, which is why the cast is needed to read
        // them.
        var face = (ForwardingFace)AppFace.Instance;
        FwUIMgr.GetView<FwFullA>().Open();
        FwUIMgr.GetView<FwFullB>().Open();
        FwUIMgr.GetView<FwFullB>().Close();
        // Three shows take place, A, then B, then A again as B closes, but only two requests are
        // made: one that would change nothing is not sent.
        Assert.Equal([true, false], face.Banners);
    }

    [Fact]
    public void The_safe_panel_of_a_full_view_covers_the_safe_area_which_is_the_whole_window()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var full = FwUIMgr.GetView<FwFullA>();
        full.Open();
        var panel = (RectTransform)full.root!.GetChild(0);
        // Zero offsets on both corners mean that the panel reaches the edges of its parent, with
        // no margin kept free.
        Assert.Equal(Vector2.Zero, panel.OffsetMin);
        Assert.Equal(Vector2.Zero, panel.OffsetMax);
    }

    [Fact]
    public void A_view_whose_tree_is_missing_reports_it_and_stays_unloaded()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var view = FwUIMgr.GetView<FwMissing>();
        view.Open();
        view.Show();
        Assert.Equal(EViewState.None, FwUIMgr.GetState<FwMissing>());
        // Not even Init has run, so a view's code can count on its tree being there in every
        // callback.
        Assert.Empty(view.Calls);
        Assert.Contains(bed.ContentErrors, l => l.Contains("Test/Nothing", StringComparison.Ordinal));
        // The logged text tells the caller, in Chinese, to use Open(), since Show alone does not
        // load a tree.
        Assert.Contains("请使用Open()", bed.LogLines);
    }

    [Fact]
    public void A_second_framework_root_destroys_itself_and_the_first_keeps_the_views()
    {
        using var bed = new ViewTestBed();
        var first = bed.LoadFrameworkRoot();
        var view = FwUIMgr.GetView<FwPlainA>();
        Ringspire.Engine.Content.Instantiator.Instantiate(Common.GameCore.ResMgr.Instance.LoadUI(FwUIMgr.RootPath)!);
        // The second root needs a frame to remove itself; afterwards the manager, its views and
        // the routine host all still belong to the first.
        bed.Frames(1);
        Assert.Same(first, FwUIMgr.Instance);
        Assert.Same(view, FwUIMgr.GetView<FwPlainA>());
        Assert.Same(first, RoutineHost.Framework.Host);
    }

    [Fact]
    public void Greying_puts_the_root_grey_material_on_and_resetting_takes_it_off()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var image = RectTransform.CreateObject("Icon").SceneObject.AddComponent<Image>();
        FwUIMgr.SetToGrey(image);
        Assert.Equal("UI/Grey", image.Material!.ShaderName);
        // The very material held by the root is used, not a copy, so changing it would affect
        // every greyed graphic, and greying needs a loaded root.
        Assert.Same(FwUIMgr.Instance!.mat_Grey, image.Material);
        FwUIMgr.ResetGraphic(image);
        Assert.Null(image.Material);
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.5, 31)]
    public void Waiting_for_real_seconds_counts_unscaled_frames_even_with_time_stopped(double seconds, int framesUntilCalled)
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        bed.Runtime.Clock.TimeScale = 0f;
        var calledAt = -1;
        var frame = 0;
        // The callback captures the variable itself, so it stores the number of the frame in which
        // it runs. With 0 seconds it runs inside this call, while frame is still 0.
        FwUIMgr.GetView<FwPlainA>().WaitForRealSeconds((float)seconds, () => calledAt = frame);
        // The limit of 40 frames ends the loop if the callback never comes, and calledAt then
        // stays -1 and fails the check.
        for (frame = 1; frame <= 40 && calledAt < 0; frame++) bed.Frames(1);
        Assert.Equal(seconds == 0 ? 0 : framesUntilCalled, calledAt);
    }
}
