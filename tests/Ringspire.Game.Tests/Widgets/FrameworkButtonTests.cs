/*
 * Covers the framework button: clicks with their sound and report, the tag built from the object
 * path, long presses, and disabling with its grey look and cool-down. Tests build a button with
 * MakeButton, run a frame or two so it can start, then drive it with pointer input and simulated
 * time. Tests that need toasts, the grey material or a tagged path load the framework root first,
 * and those that check sounds add an AudioMgr. Long-press tests log the callbacks through Recorder
 * to compare their order and timing.
 */
using System.Numerics;
using Common.GameCore;
using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Widgets;

public sealed class FrameworkButtonTests
{
    /// <summary>
    /// Events and Times are parallel lists: entry i of one belongs to entry i of the other, so they
    /// must be added to together, as Add does.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<string> Events = new();
        public readonly List<float> Times = new();

        public void Attach(global::UIButton button, WidgetBed bed)
        {
            button.OnClick(_ => Add("click", bed))
                .OnLongPress(_ => Add("long", bed))
                .OnLongPressIng(on => Add(on ? "ing+" : "ing-", bed));
        }

        /// <summary>
        /// Gives the time of the first event with that name and throws if it has not happened.
        /// </summary>
        public float TimeOf(string e) => Times[Events.IndexOf(e)];

        private void Add(string e, WidgetBed bed)
        {
            Events.Add(e);
            Times.Add(bed.Runtime.Clock.Time);
        }
    }

    /// <summary>
    /// Without a parent the button lands directly on the test canvas, which gives it a short path.
    /// The image makes it a pointer target, and setup runs in the Inactive callback, so options
    /// such as EnableLongPress are set before the button starts.
    /// </summary>
    private static global::UIButton MakeButton(WidgetBed bed, Transform? parent = null, string name = "Btn", Action<global::UIButton>? setup = null)
    {
        var rt = bed.Box(name, Vector2.Zero, new Vector2(200, 100), parent);
        rt.SceneObject.AddComponent<Image>();
        return bed.Inactive<global::UIButton>(rt, b => setup?.Invoke(b));
    }

    private static AudioMgr AddAudio() => new SceneObject("AudioMgr").AddComponent<AudioMgr>();

    [Fact]
    public void A_click_runs_the_action_plays_sound_one_and_reports_the_tag_taken_from_the_path()
    {
        using var bed = new WidgetBed();
        var mgr = bed.LoadFrameworkRoot();
        AddAudio();
        // Placed under the framework's main canvas so that the path is
        // UIRoot/UICanvas/MainCanvas/MainView/Panel/btn_close, from which the expected tag is cut.
        var view = bed.Box("MainView", Vector2.Zero, new Vector2(1080, 1920), mgr.MainCanvas);
        var panel = bed.Box("Panel", Vector2.Zero, new Vector2(600, 600), view);
        var button = MakeButton(bed, panel, "btn_close");
        var clicked = new List<global::UIButton>();
        button.OnClick(clicked.Add);
        bed.Frames(2);

        bed.Tap(0, 0);

        Assert.Equal([button], clicked);
        Assert.Equal("MainView-Panel-btn_close", button.Tag);
        Assert.Contains("all_button_click|MainView-Panel-btn_close|||", bed.Face.Uploads);
        Assert.Single(bed.PlayedClips, c => c.EndsWith("UI/click", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("RATE_TITLE", "all_toast_show|Enjoying Ringspire?|||")]
    [InlineData("", null)]
    public void A_disabled_button_shows_its_message_instead_of_acting_and_still_clicks_audibly(string key, string? toast)
    {
        using var bed = new WidgetBed();
        bed.LoadFrameworkRoot();
        AddAudio();
        var button = MakeButton(bed);
        var runs = 0;
        button.OnClick(_ => runs++);
        // Auto-enable is off so the button is still disabled at the tap. The key is looked up as
        // the message to show; an empty key gives no toast, yet the click sound plays in both
        // cases.
        button.SetDisabled(key, autoEnable: false, grey: false);
        bed.Frames(2);

        bed.Tap(0, 0);

        Assert.Equal(0, runs);
        Assert.False(button.GetEnabled());
        Assert.Single(bed.PlayedClips, c => c.EndsWith("UI/click", StringComparison.Ordinal));
        var toasts = bed.Face.Uploads.Where(u => u.StartsWith("all_toast_show", StringComparison.Ordinal)).ToList();
        if (toast is null) Assert.Empty(toasts);
        else Assert.Equal([toast], toasts);
    }

    [Fact]
    public void A_button_whose_path_is_shorter_than_the_prefix_has_no_tag_and_reports_nothing()
    {
        using var bed = new WidgetBed();
        var button = MakeButton(bed, name: "B");
        var runs = 0;
        button.OnClick(_ => runs++);
        bed.Frames(2);

        bed.Tap(0, 0);

        // This path has 12 characters, fewer than the 16 that are cut off, so no tag can be made.
        // The action still runs, but no click is reported.
        Assert.Equal("TestCanvas/B", global::UIButton.GetObjectPath(button.Transform));
        Assert.Equal(1, runs);
        Assert.Equal(string.Empty, button.Tag);
        Assert.DoesNotContain(bed.Face.Uploads, u => u.StartsWith("all_button_click", StringComparison.Ordinal));
    }

    /// <summary>
    /// "UIRoot/UICanvas/" is exactly 16 characters. The cut counts characters, not segments:
    /// "Root/Canvas/Layer/View/btn" leaves "r/View/btn", and dropping "r" gives "View-btn". With no
    /// slash after the cut the rest is kept, as in "MainCanvas". Exactly 16 characters give an
    /// empty tag, and 15 or fewer give null.
    /// </summary>
    [Theory]
    [InlineData("UIRoot/UICanvas/MainCanvas/MainView/Panel/btn_close", "MainView-Panel-btn_close")]
    [InlineData("UIRoot/UICanvas/DialogCanvas/RateDialog/Panel/Star/star3", "RateDialog-Panel-Star-star3")]
    [InlineData("Root/Canvas/Layer/View/btn", "View-btn")]
    [InlineData("UIRoot/UICanvas/MainCanvas", "MainCanvas")]
    [InlineData("ABCDEFGHIJKLMNOP", "")]
    [InlineData("ABCDEFGHIJKLMNO", null)]
    [InlineData("TestCanvas/B", null)]
    public void The_tag_drops_sixteen_characters_and_the_next_segment_and_joins_the_rest_with_dashes(string path, string? tag)
    {
        Assert.Equal(tag, global::UIButton.TagFromPath(path));
    }

    [Fact]
    public void Holding_fires_the_long_press_once_at_its_time_and_swallows_the_click_of_the_release()
    {
        using var bed = new WidgetBed();
        AddAudio();
        var button = MakeButton(bed, setup: b => { b.EnableLongPress = true; b.LongPressSoundId = 2; });
        var rec = new Recorder();
        rec.Attach(button, bed);
        bed.Frames(2);

        bed.Press(0, 0);
        var pressed = bed.Runtime.Clock.Time;
        bed.Seconds(1.5);
        bed.Release();

        Assert.Equal(["ing+", "long"], rec.Events);
        // The hold is announced after 0.2 s and the long press arrives at 1.2 s. The bounds allow
        // for whole frames of 1/60 s, since the button can notice a time only when a frame runs.
        Assert.InRange(rec.TimeOf("ing+") - pressed, 0.2f, 0.2f + 2f / 60f);
        Assert.InRange(rec.TimeOf("long") - pressed, 1.2f - 1f / 60f, 1.2f + 2f / 60f);
        Assert.True(button.ReachLongPress);
        Assert.Single(bed.PlayedClips, c => c.EndsWith("UI/long_press", StringComparison.Ordinal));
        // The release at 1.5 s comes after the long press was delivered, so it must not count as a
        // click as well.
        Assert.DoesNotContain(bed.PlayedClips, c => c.EndsWith("UI/click", StringComparison.Ordinal));

        // The next press ends the delivered long press.
        bed.Press(0, 0);
        Assert.Equal(["ing+", "long", "ing-"], rec.Events);
    }

    [Fact]
    public void A_release_over_the_button_before_the_time_is_a_click_that_ends_the_long_press()
    {
        using var bed = new WidgetBed();
        var button = MakeButton(bed, setup: b => b.EnableLongPress = true);
        var rec = new Recorder();
        rec.Attach(button, bed);
        bed.Frames(2);

        bed.Press(0, 0);
        bed.Seconds(0.8);
        bed.Release();
        // Waits until 1.8 s after the press, past the 1.2 s mark, to show that the early release
        // really cancelled the long press.
        bed.Seconds(1);

        Assert.Equal(["ing+", "ing-", "click"], rec.Events);
        Assert.False(button.ListenLongPress);
    }

    [Fact]
    public void A_release_away_from_the_button_does_not_stop_the_count_and_the_long_press_still_fires()
    {
        using var bed = new WidgetBed();
        var audio = AddAudio();
        var button = MakeButton(bed, setup: b => { b.EnableLongPress = true; b.LongPressSoundId = 2; });
        var rec = new Recorder();
        rec.Attach(button, bed);
        bed.Frames(2);

        bed.Press(0, 0);
        bed.Seconds(0.5);
        // Single requires exactly one playing source at this point, which is the hold sound. It is
        // kept so the test can check that the sound stops once the long press fires.
        var holdSound = audio.SceneObject.Components.OfType<AudioSource>().Single(s => s.IsPlaying);
        // The point lies outside the 200 by 100 button, so the release there is not a click and
        // the count runs on to the long press.
        bed.MoveTo(400, 600);
        bed.Frames(1);
        bed.Release();
        bed.Seconds(1.5);

        // Only a click, a new press or reaching the long-press time stops the count.
        Assert.Equal(["ing+", "long"], rec.Events);
        Assert.False(holdSound.IsPlaying);
        Assert.False(button.ListenLongPress);
    }

    [Fact]
    public void A_button_without_long_press_only_clicks_however_long_it_is_held()
    {
        using var bed = new WidgetBed();
        var button = MakeButton(bed);
        var rec = new Recorder();
        rec.Attach(button, bed);
        bed.Frames(2);

        bed.Press(0, 0);
        // Two seconds is well past the 1.2 s long-press time, so the lone click shows that long
        // presses are off unless enabled.
        bed.Seconds(2);
        bed.Release();

        Assert.Equal(["click"], rec.Events);
    }

    /// <summary>
    /// The rows show that coming back needs both auto-enable and a cool-down above zero; with a
    /// cool-down of 0 the button stays disabled.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5, true)]
    [InlineData(false, 1.5, false)]
    [InlineData(true, 0, false)]
    public void Disabling_with_auto_enable_brings_the_button_back_after_its_cool_down(bool autoEnable, float cd, bool backAfter)
    {
        using var bed = new WidgetBed();
        var mgr = bed.LoadFrameworkRoot();
        var button = MakeButton(bed).SetCDTime(cd);
        var image = button.SceneObject.GetComponent<Image>()!;
        image.Color = new Colour(1f, 0f, 0f);
        bed.Frames(1);

        button.SetDisabled("k", autoEnable, grey: true);
        // At 1.4 s the 1.5 s cool-down is still running, so all three rows must be disabled and
        // grey here; the 0.2 s wait further down passes its end.
        bed.Seconds(1.4);
        Assert.False(button.GetEnabled());
        Assert.Same(mgr.mat_Grey, image.Material);
        // Vertex colours are rebuilt by the layout, so it must run before the mesh is read, here
        // and again after the cool-down.
        bed.Layout();
        Assert.All(image.MeshVertices.ToArray(), v => Assert.Equal(GreyVertexColours.ToGrey(new Colour(1f, 0f, 0f)), v.Color));

        bed.Seconds(0.2);
        bed.Layout();
        Assert.Equal(backAfter, button.GetEnabled());
        // The image had no material of its own, so re-enabling takes the grey one away and leaves
        // null.
        Assert.Equal(backAfter ? null : mgr.mat_Grey, image.Material);
        Assert.Equal(backAfter ? new Colour(1f, 0f, 0f) : GreyVertexColours.ToGrey(new Colour(1f, 0f, 0f)), image.MeshVertices[0].Color);
    }

    [Fact]
    public void Disabling_without_auto_enable_cancels_a_pending_re_enable()
    {
        using var bed = new WidgetBed();
        bed.LoadFrameworkRoot();
        var button = MakeButton(bed).SetCDTime(1f);
        bed.Frames(1);

        button.SetDisabled("k", autoEnable: true, grey: false);
        bed.Seconds(0.5);
        // The first call would re-enable the button at 1 s. This one at 0.5 s must cancel that, so
        // the button is still disabled at 2.5 s.
        button.SetDisabled("k", autoEnable: false, grey: false);
        bed.Seconds(2);

        Assert.False(button.GetEnabled());
    }

    [Fact]
    public void Greying_covers_the_whole_subtree_and_colouring_with_a_material_gives_it_to_the_button_only()
    {
        using var bed = new WidgetBed();
        var mgr = bed.LoadFrameworkRoot();
        var button = MakeButton(bed);
        var label = bed.Box("Label", Vector2.Zero, new Vector2(100, 40), button.Transform).SceneObject.AddComponent<Image>();
        var special = new UIMaterial("UI/Special");
        bed.Frames(1);

        button.ToGrey();
        Assert.Same(mgr.mat_Grey, button.SceneObject.GetComponent<Image>()!.Material);
        Assert.Same(mgr.mat_Grey, label.Material);

        // The special material goes to the button's own image alone. The label just loses the grey
        // material and gets its white vertex colour back, and the button becomes enabled.
        button.SetEnabled(special);
        bed.Layout();
        Assert.Same(special, button.SceneObject.GetComponent<Image>()!.Material);
        Assert.Null(label.Material);
        Assert.Equal(Colour.White, label.MeshVertices[0].Color);
        Assert.True(button.GetEnabled());
    }
}
