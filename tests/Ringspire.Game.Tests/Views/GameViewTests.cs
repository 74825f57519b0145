/*
 * Tests the game-side views through global::UIMgr, from building the root to opening, closing,
 * history, fonts, greying and reported events. Each test creates a ViewTestBed before it touches
 * UIMgr.Instance, because the first use builds the root from the bed's content. Probe views are
 * then fetched by class and driven with Open, Close or Back, while the test moves time on with
 * Seconds or Frames. Results are read from the probe's Calls list, the manager's state for the
 * class, and the events, uploads and errors the bed collects.
 */
using System.Collections;
using System.Numerics;
using Ringspire.Engine.Device;
using Ringspire.Engine.UI;
using Ringspire.Game.UI;

namespace Ringspire.Game.Tests.Views;

public sealed class GameViewTests
{
    [Fact]
    public void The_manager_makes_the_game_root_once_on_first_use_and_keeps_it_across_loads()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        Assert.Same(mgr, global::UIMgr.Instance);
        Assert.Equal("Canvas", mgr.SceneObject.Name);
        Assert.Same(mgr.RootCanvas, mgr.SceneObject.GetComponent<Canvas>());
        Assert.Same(bed.Runtime.Scenes.Persistent, mgr.SceneObject.Scene);
        Assert.Same(mgr, RoutineHost.Game.Host);
        // Enum.GetValues returns the members in order of value, so this pins both the order of
        // EViewType and the canvas behind each member.
        Assert.Equal(
            ["MainCanvas", "DialogCanvas", "GuideCanvas", "TransitionCanvas", "OtherCanvas", "ToastCanvas"],
            Enum.GetValues<global::EViewType>().Select(t => mgr.GetLayer(t).Canvas.Name));
        Assert.Empty(bed.ContentErrors);
    }

    [Fact]
    public void A_view_is_made_once_per_class_and_shown_again_without_a_new_init()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var view = mgr.GetView<GmPlain>();
        Assert.Same(view, mgr.GetView(typeof(GmPlain)));
        // Fetching a view does not open it, so the state stays None until the first Open.
        Assert.Equal(global::EViewState.None, mgr.GetState<GmPlain>());

        view.Open();
        Assert.Equal(global::EViewState.Open, mgr.GetState<GmPlain>());
        Assert.Equal("Plain(Clone)", view.root!.Name);
        view.Close();
        Assert.Equal(global::EViewState.Close, mgr.GetState<GmPlain>());
        view.Open();

        // Two shows share one Init, because Close keeps the instance and the second Open reuses
        // it.
        Assert.Equal(["Init", "OnShow", "OnClose", "OnShow"], view.Calls);
        // Deleting forgets the instance: the state falls back to None rather than Close, and the
        // next GetView builds a new object.
        mgr.DelView<GmPlain>();
        Assert.Equal(global::EViewState.None, mgr.GetState<GmPlain>());
        Assert.NotSame(view, mgr.GetView<GmPlain>());
    }

    [Fact]
    public void Closing_the_last_full_view_empties_the_history()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var a = mgr.GetView<GmFullA>();
        var b = mgr.GetView<GmFullB>();
        a.Open();
        b.Open();
        Assert.Equal(typeof(GmFullA), b.OpenFromView);

        // Closing B reopens A from the history and tells A which class it came back from.
        // OpenFromView is the opposite link, set on B when it opened over A.
        b.Close();
        Assert.Equal(global::EViewState.Open, mgr.GetState<GmFullA>());
        Assert.Equal(typeof(GmFullB), a.BackFromView);

        a.Close();
        // With no earlier full view to return to, closing A must leave no record, or a later close
        // could reopen a stale entry. Records is reached through the RecordCanvasLayer cast.
        Assert.Empty(((global::RecordCanvasLayer)mgr.GetLayer(global::EViewType.Main)).Records);
        Assert.Equal(global::EViewState.Close, mgr.GetState<GmFullA>());
    }

    [Fact]
    public void A_home_view_goes_to_the_main_layer_whatever_its_type_and_resets_the_history()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        mgr.GetView<GmHome>().Open();
        var guideHome = mgr.GetView<GmGuideHome>();
        guideHome.Open();

        // GmGuideHome declares the Guide type, yet IsHome sends it to Main. It still learns that
        // GmHome was there before it, although the history now holds GmGuideHome alone.
        Assert.Equal(typeof(GmHome), guideHome.BackFromView);
        Assert.Same(guideHome, mgr.GetLayer(global::EViewType.Main).GetLast());
        Assert.Null(mgr.GetLayer(global::EViewType.Guide).GetLast());
        Assert.Equal([typeof(GmGuideHome)], ((global::RecordCanvasLayer)mgr.GetLayer(global::EViewType.Main)).Records);
        // Each event is a tuple of class name, layer name and side. The last one is taken because
        // opening GmHome was reported earlier.
        Assert.Equal(("GmGuideHome", "Main", "game"), bed.ViewEvents("view-shown")[^1]);
    }

    [Fact]
    public void The_back_action_closes_the_top_game_dialog_after_its_animation()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var dialog = mgr.GetView<GmDialogA>();
        dialog.Open();
        // Half a second lets the opening animation end, so Back meets a dialog at rest.
        bed.Seconds(0.5);

        // The first Back starts the closing animation, during which the state is still Open. The
        // second Back arrives in that window and must be ignored, which is why OnBack is counted
        // once below.
        mgr.GetLayer(global::EViewType.Dialog).Back();
        Assert.Equal(Vector3.One, dialog.Parts.Blank!.Transform.LocalScale);
        Assert.Equal(global::EViewState.Open, mgr.GetState<GmDialogA>());
        mgr.GetLayer(global::EViewType.Dialog).Back();
        bed.Seconds(0.3);

        Assert.Equal(global::EViewState.Close, mgr.GetState<GmDialogA>());
        Assert.Equal(1, dialog.Count("OnBack"));
        // The closing animation shrinks the frame to zero; the comparison rounds to four decimals
        // because the scale is an animated float.
        Assert.Equal(0f, dialog.Parts.Frame!.Transform.LocalScale.X, 4);
        Assert.Null(mgr.GetLayer(global::EViewType.Dialog).GetLast());
    }

    [Fact]
    public void The_back_key_itself_is_left_to_the_framework_manager()
    {
        using var bed = new ViewTestBed();
        var dialog = global::UIMgr.Instance.GetView<GmDialogA>();
        dialog.Open();
        bed.Seconds(0.5);
        bed.PressBack();
        // GmDialogA would react to Back on its layer, so a count of zero shows that the key press
        // does not reach that layer from here.
        Assert.Equal(0, dialog.Count("OnBack"));
        Assert.Equal(global::EViewState.Open, global::UIMgr.Instance.GetState<GmDialogA>());
    }

    [Fact]
    public void A_game_dialog_gets_mask_first_and_blank_last_and_waits_half_a_second_when_shown_over_itself()
    {
        using var bed = new ViewTestBed();
        var dialog = global::UIMgr.Instance.GetView<GmDialogA>();
        dialog.Open();
        var root = dialog.root!;
        // The prefab supplies Panel, and the two clones are put around it as first and last child.
        // The next check relies on Blank being at index 2.
        Assert.Equal(["Mask(Clone)", "Panel", "Blank(Clone)"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        Assert.NotNull(root.GetChild(2).SceneObject.GetComponent<global::UIBlank>());
        bed.Seconds(0.5);
        Assert.Equal(Vector3.One, dialog.Parts.Frame!.Transform.LocalScale);

        // Opening again without closing repeats OnShow but neither Init nor OnClose.
        // AfterOpenTween appears once so far because the second animation has not run yet.
        dialog.Open();
        Assert.Equal(["Init", "OnShow", "AfterOpenTween", "OnShow"], dialog.Calls);
        // At 0.45 s the half-second wait is still on, so the frame sits at its starting scale of
        // 0.001. A further 0.35 s makes 0.80 s, leaving 0.3 s after the wait for the animation to
        // reach full size.
        bed.Seconds(0.45);
        Assert.Equal(new Vector3(0.001f), dialog.Parts.Frame!.Transform.LocalScale);
        bed.Seconds(0.35);
        Assert.Equal(Vector3.One, dialog.Parts.Frame!.Transform.LocalScale);
    }

    [Fact]
    public void Every_shown_view_but_the_toast_is_reported_once_per_show_with_the_host_argument_order()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var plain = mgr.GetView<GmPlain>();
        plain.Open();
        plain.Close();
        plain.Open();
        mgr.GetView<global::Toast>().OpenMsg("hi");

        // Both shows of GmPlain are uploaded and the toast is left out, yet the toast does appear
        // among the view-shown events. The empty fields between the bars are part of the expected
        // text.
        Assert.Equal(["fb_interface_show||GmPlain||", "fb_interface_show||GmPlain||"], bed.Uploads());
        Assert.Equal([("GmPlain", "Transition", "game"), ("GmPlain", "Transition", "game"), ("Toast", "Toast", "game")], bed.ViewEvents("view-shown"));
        Assert.Equal([("GmPlain", "Transition", "game")], bed.ViewEvents("view-closed"));
    }

    [Fact]
    public void A_view_closed_again_after_it_was_closed_is_reported_closed_once()
    {
        using var bed = new ViewTestBed();
        var plain = global::UIMgr.Instance.GetView<GmPlain>();
        plain.Open();
        plain.Close();
        plain.Close();

        // The second Close finds the view already closed and must not add another event.
        Assert.Equal([("GmPlain", "Transition", "game")], bed.ViewEvents("view-closed"));
        Assert.False(plain.root!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Views_that_ask_for_it_are_updated_every_frame_until_deleted()
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var ticking = mgr.GetView<GmTicking>();
        ticking.Open();
        // Two frames before the deletion give two Update calls, and the two frames after it must
        // add none. The probe's list stays readable because the test still holds the view.
        bed.Frames(2);
        mgr.DelView<GmTicking>();
        bed.Frames(2);
        Assert.Equal(2, ticking.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void A_routine_waiting_on_the_view_resumes_after_finish()
    {
        using var bed = new ViewTestBed();
        var view = global::UIMgr.Instance.GetView<GmPlain>();
        var steps = new List<string>();
        IEnumerator Flow()
        {
            steps.Add("asked");
            // The routine parks on the object from Waiting until Finish is called; three frames
            // passing must not wake it.
            yield return view.Waiting();
            steps.Add("answered");
        }
        view.StartRoutine(Flow());
        bed.Frames(3);
        Assert.Equal(["asked"], steps);

        view.Finish();
        bed.Frames(1);
        Assert.Equal(["asked", "answered"], steps);
        // Waiting hands back one object on repeated calls, so asking again does not start a
        // separate wait.
        Assert.Same(view.Waiting(), view.Waiting());
    }

    /// <summary>
    /// English keeps the font named in the prefab, while both Chinese values map to the default
    /// font in the zh-cn folder.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Font/UI")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh-cn/Font/default")]
    [InlineData(SystemLanguage.Chinese, "zh-cn/Font/default")]
    public void Loading_a_view_puts_the_language_font_on_every_text_inactive_ones_too(SystemLanguage language, string expected)
    {
        // The callback prepares the content before any view loads. It copies the stock font to the
        // zh-cn path, keeping the page image's file name beside the unchanged json, and writes a
        // prefab with one active and one inactive text.
        using var bed = new ViewTestBed(language, content =>
        {
            Directory.CreateDirectory(Path.Combine(content, "zh-cn", "Font"));
            File.Copy(Path.Combine(content, "Font", "UI.json"), Path.Combine(content, "zh-cn", "Font", "default.json"));
            File.Copy(Path.Combine(content, "Font", "UI_0.png"), Path.Combine(content, "zh-cn", "Font", "UI_0.png"));
            File.WriteAllText(Path.Combine(content, "Test", "Texts.json"), """
                {"name": "Texts", "rect": {}, "children": [
                  {"name": "On", "rect": {}, "components": [{"type": "Text", "font": "Font/UI"}]},
                  {"name": "Off", "active": false, "rect": {}, "components": [{"type": "Text", "font": "Font/UI"}]}]}
                """);
        });
        var view = global::UIMgr.Instance.GetView<GmTexts>();
        view.Open();
        // Inactive children must be asked for, otherwise the text named Off would be missed and
        // the count of 2 would fail.
        var texts = view.root!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.Equal(expected, t.FontPath));
    }

    [Theory]
    [InlineData("TSF Shaders/UI/OutlineEx", true)]
    [InlineData("UI/Default", false)]
    public void Greying_switches_the_outline_shader_parameter_or_swaps_in_the_grey_material(string shader, bool outline)
    {
        using var bed = new ViewTestBed();
        var mgr = global::UIMgr.Instance;
        var image = RectTransform.CreateObject("Icon").SceneObject.AddComponent<Image>();
        var own = new UIMaterial(shader);
        image.Material = own;

        mgr.SetToGrey(image);
        // An outline material stays in place and has its _Grey value raised to 1, whereas an image
        // with another shader gets the manager's mat_Grey instead.
        Assert.Same(outline ? own : mgr.mat_Grey, image.Material);
        if (outline) Assert.Equal(1f, own.GetFloat("_Grey"));

        mgr.ResetGraphic(image);
        if (outline)
        {
            Assert.Same(own, image.Material);
            Assert.Equal(0f, own.GetFloat("_Grey"));
        }
        else
        {
            // After a swap, resetting clears the material to null; the material assigned earlier
            // is not put back.
            Assert.Null(image.Material);
        }
    }

    [Fact]
    public void A_missing_game_root_leaves_a_content_error_and_a_bare_root_that_still_shows_views()
    {
        // The root file is deleted before UIMgr.Instance is first read, so building the root has
        // to cope without it.
        using var bed = new ViewTestBed(addContent: content => File.Delete(Path.Combine(content, "UI", "UIRoot.json")));
        var mgr = global::UIMgr.Instance;
        var view = mgr.GetView<GmPlain>();
        view.Open();
        Assert.Equal(global::EViewState.Open, mgr.GetState<GmPlain>());
        // The bare root still has its layer canvases, so the view finds its usual parent.
        Assert.Equal("TransitionCanvas", view.root!.Parent!.Name);
        Assert.Contains(bed.ContentErrors, l => l.Contains("UI/UIRoot", StringComparison.Ordinal));
    }
}

/// <summary>
/// Loads the prefab that the font test writes into its own content; the type and hooks come from
/// GmProbeView.
/// </summary>
internal sealed class GmTexts : GmProbeView
{
    public override string Path => "Test/Texts";
}
