/*
 * Covers the waiting views, the pointer-catching blank and the banner classes, in both the
 * framework and the game UI managers. Tests of framework views call LoadFrameworkRoot first, while
 * those of game views go straight to the global UIMgr. Pointer checks lay the UI out by hand
 * before raycasting at the screen centre, because a headless run draws no frame that would do it.
 */
using System.Numerics;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Views;

using Common.GameCore;
using Common.GameCore.Banner;
using FwUIMgr = Common.GameCore.UIMgr;
using FwWaitingView = Common.GameCore.WaitingView;

public sealed class WaitingAndBannerTests
{
    [Fact]
    public void Both_waiting_views_cover_every_other_view_of_their_order_layer_and_log_show_and_close()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var order20 = FwUIMgr.GetView<FwOrder20>();
        order20.Open();
        var waiting = FwUIMgr.GetView<FwWaitingView>();
        waiting.Open();
        // The waiting view is opened second yet must come first in the layer's list and have the
        // lower sibling index, so placement does not follow the order of opening.
        Assert.Equal([waiting, (Common.GameCore.MVC.IView)order20], FwUIMgr.GetLayer(EViewType.Other)!.viewList);
        Assert.True(waiting.root!.GetSiblingIndex() < order20.root!.GetSiblingIndex());
        waiting.Close();

        var game = global::UIMgr.Instance.GetView<global::WaitingView>();
        game.Open();
        Assert.Equal(10, game.order);
        Assert.Same(game, global::UIMgr.Instance.GetLayer(global::EViewType.Other).GetLast());
        // Both waiting views log the same text, hence two shows; the game's view is left open,
        // hence a single close.
        Assert.Equal(2, bed.LogLines.Count(l => l == "WaitingView Show"));
        Assert.Equal(1, bed.LogLines.Count(l => l == "WaitingView Close"));
    }

    [Fact]
    public void The_waiting_view_blocks_the_pointer_and_its_spinner_keeps_turning_with_time_stopped()
    {
        using var bed = new ViewTestBed();
        var waiting = global::UIMgr.Instance.GetView<global::WaitingView>();
        waiting.Open();
        bed.Layout();
        var centre = new Vector2(bed.Runtime.Screen.Width / 2f, bed.Runtime.Screen.Height / 2f);
        Assert.Same(waiting.root!.SceneObject, UISystem.For(bed.Runtime).Raycast(centre)?.SceneObject);

        // Seconds still runs frames at time scale zero, so the spinner can turn only if it ignores
        // scaled time.
        bed.Runtime.Clock.TimeScale = 0f;
        var spinner = waiting.root.Find("Spinner")!;
        var before = spinner.LocalRotation;
        bed.Seconds(0.25);
        Assert.NotEqual(before, spinner.LocalRotation);
    }

    [Fact]
    public void The_blank_draws_nothing_yet_catches_the_pointer()
    {
        using var bed = new ViewTestBed();
        var dialog = global::UIMgr.Instance.GetView<GmDialogA>();
        dialog.Open();
        dialog.Close();
        bed.Layout();
        var blank = dialog.Parts.Blank!.GetComponent<global::UIBlank>()!;
        // With no vertices there is nothing to see, so the raycast below must hit the blank by its
        // rectangle and not by drawn geometry.
        Assert.Equal(0, blank.MeshVertices.Length);
        var centre = new Vector2(bed.Runtime.Screen.Width / 2f, bed.Runtime.Screen.Height / 2f);
        Assert.Same(blank, UISystem.For(bed.Runtime).Raycast(centre));
    }

    [Fact]
    public void The_banner_manager_tells_the_host_only_about_changes()
    {
        using var bed = new ViewTestBed();
        var face = new ForwardingFace();
        AppFace.AssembleAppFace(face);
        // The manager starts out hidden, so hiding again is no change and the face hears nothing.
        // Of the three calls that follow, the repeated true is dropped, leaving true and false.
        BannerMgr.instance.ShowBanner(false);
        Assert.Empty(face.Banners);
        BannerMgr.instance.ShowBanner(true);
        BannerMgr.instance.ShowBanner(true);
        BannerMgr.instance.ShowBanner(false);
        Assert.Equal([true, false], face.Banners);
    }

    /// <summary>
    /// Worked sizes: 1440 by 2560 scales to 1080 wide and 1080 × 2560 / 1440 = 1920 high, where
    /// both rules agree. 1920 by 1080 is fixed at 1920 high, giving 1920 × 1920 / 1080 = 3413.33
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1080, 2340)]
    [InlineData(1440, 2560, 1080, 1920)]
    [InlineData(1920, 1080, 3413.3333, 1920)]
    public void The_flow_banner_canvas_is_1080_wide_on_tall_screens_else_1920_high(int width, int height, double w, double h)
    {
        var size = FlowBanner.ReferenceSize(width, height);
        Assert.Equal(w, size.X, 2);
        Assert.Equal(h, size.Y, 2);
    }

    [Fact]
    public void The_flow_banner_covers_the_reported_screen_rectangle_in_canvas_units()
    {
        // The bed does not copy a FlowBanner tree, so the test writes one. The callback runs after
        // the shipped files are copied, so the UI folder already exists, and before the runtime
        // starts.
        using var bed = new ViewTestBed(addContent: content => File.WriteAllText(Path.Combine(content, "UI", "FlowBanner.json"),
            """{"name": "FlowBanner", "rect": {}, "children": [{"name": "Image", "rect": {"anchors": [0, 0], "pivot": [0, 0]}}]}"""));
        bed.LoadFrameworkRoot();
        // The screen size is set before opening. At 1080 by 2340 the reference size equals the
        // screen, so one pixel is one canvas unit and the rectangle comes through unchanged.
        bed.Runtime.Screen.Width = 1080;
        bed.Runtime.Screen.Height = 2340;
        var banner = FwUIMgr.GetView<FlowBanner>();
        banner.Open(new RectInt(0, 0, 1080, 180));
        var image = (RectTransform)banner.root!.Find("Image")!;
        Assert.Equal(Vector2.Zero, image.AnchoredPosition);
        Assert.Equal(new Vector2(1080, 180), image.SizeDelta);
    }

    [Fact]
    public void The_banner_placeholder_is_its_tree_on_the_other_layer()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var banner = FwUIMgr.GetView<Common.GameCore.Banner.Banner>();
        banner.Open();
        Assert.Equal(EViewState.Open, FwUIMgr.GetState<Common.GameCore.Banner.Banner>());
        // Being last in the Other layer shows that the view registered itself there, and the Image
        // child shows that its tree was loaded.
        Assert.Same(banner, FwUIMgr.GetLast(EViewType.Other));
        Assert.NotNull(banner.root!.Find("Image"));
    }
}
