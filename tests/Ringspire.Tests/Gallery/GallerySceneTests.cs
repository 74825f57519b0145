/*
 * Checks the widget gallery in two ways. Two tests start the game through its command line with
 * the gallery option, then read the exit code, the runtime left in Runtime.Current and the
 * captured log. The others open the scene in a GalleryBed, look objects up by path, and compare
 * component state before or after simulated pointer input. Tests that tap must call CloseDropdown
 * first, because the list the gallery opens catches taps outside it. The log sink is shared static
 * state, so each test that swaps it puts the previous one back in a finally block.
 */
using Ringspire.Engine.UI;
using Ringspire.Tests.Support;
using Ringspire.Game.UI.Widgets.Effects;

namespace Ringspire.Tests.Gallery;

public sealed class GallerySceneTests
{
    [Fact]
    public void The_gallery_option_runs_the_gallery_scene_headless_without_content_errors()
    {
        using var run = new GameRun();
        var errors = new StringWriter();
        // Log.Sink is static and outlives the test. Without the saved value and the finally block,
        // later tests would go on writing into this test's sink.
        var previous = Engine.Logging.Log.Sink;
        var sink = new ErrorLines();
        Engine.Logging.Log.Sink = sink;
        try
        {
            var code = GameCommandLine.Run(
                ["--gallery", "--headless", "--frames", "10", "--content", Engine.Resources.ResourceStore.LocateContentFolder(),
                 "--data-dir", run.DataDir, "--device-id", "test-device"],
                new StringWriter(), errors, () => false);

            Assert.Equal(ExitCodes.Ok, code);
            // Reading Runtime.Current here relies on it still pointing at the finished run's
            // runtime after GameCommandLine.Run has returned.
            Assert.Equal("Gallery", Engine.Loop.Runtime.Current.Scenes.ActiveScene.Name);
            Assert.Equal(10, Engine.Loop.Runtime.Current.Clock.FrameCount);
            // The sink keeps just the messages with the "content: " prefix, so other log output
            // does not fail this check.
            Assert.Empty(sink.Content);
            Assert.Equal(string.Empty, errors.ToString());
        }
        finally
        {
            Engine.Logging.Log.Sink = previous;
        }
    }

    [Fact]
    public void The_gallery_keeps_its_diagnostic_lines_to_itself_unless_the_log_is_asked_for()
    {
        using var run = new GameRun();
        var previous = Engine.Logging.Log.Sink;
        var sink = new AllLines();
        Engine.Logging.Log.Sink = sink;
        try
        {
            // One sink serves both rounds and is cleared at the start of each, so lines from one
            // run cannot count for the other. The quiet round comes first, before --log has
            // switched forced logging on.
            foreach (var log in new[] { false, true })
            {
                sink.Lines.Clear();
                string[] args = ["--gallery", "--headless", "--frames", "10", "--content", Engine.Resources.ResourceStore.LocateContentFolder(),
                    "--data-dir", run.DataDir, "--device-id", "test-device"];
                var code = GameCommandLine.Run(log ? [.. args, "--log"] : args, new StringWriter(), new StringWriter(), () => false);

                Assert.Equal(ExitCodes.Ok, code);
                if (log) Assert.NotEmpty(sink.Lines);
                else Assert.Empty(sink.Lines);
            }
        }
        finally
        {
            Engine.Logging.Log.Sink = previous;
            // A run with --log leaves Forced set after it returns. Resetting it stops the second
            // round from turning the log on for later tests.
            Engine.Logging.Log.Forced = false;
        }
    }

    [Fact]
    public void Every_control_is_present_in_the_state_it_shows()
    {
        using var bed = new GalleryBed();
        // Seconds turns the time into whole frames, rounded up, and these come on top of the two
        // frames the bed runs in its constructor. The states below are read once, after that.
        bed.Seconds(2);

        Assert.True(bed.Get<Button>("GalleryCanvas/Buttons/Normal").IsInteractable());
        Assert.False(bed.Get<Button>("GalleryCanvas/Buttons/Disabled").IsInteractable());
        Assert.Equal("UI/Grey", bed.Get<Image>("GalleryCanvas/Buttons/Greyed").Material?.ShaderName);
        Assert.True(bed.Get<UIButton>("GalleryCanvas/Buttons/LongPress").EnableLongPress);

        Assert.True(bed.Get<Toggle>("GalleryCanvas/Toggles/SwitchOn").IsOn);
        Assert.False(bed.Get<Toggle>("GalleryCanvas/Toggles/SwitchOff").IsOn);
        var group = bed.Get<ToggleGroup>("GalleryCanvas/Toggles/Difficulty");
        Assert.Equal(3, group.Toggles.Count);
        Assert.Equal("Normal", group.FirstActive()?.SceneObject.Name);

        // The value is compared to three decimals, and the label must show the same value as a
        // whole percentage: 0.65 gives "65%".
        Assert.Equal(0.65f, bed.Get<Slider>("GalleryCanvas/SliderProgress/Slider").Value, 3);
        Assert.Equal("65%", bed.Get<Text>("GalleryCanvas/SliderProgress/SliderValue").Value);

        var dropdown = bed.Get<Dropdown>("GalleryCanvas/Dropdown/Field");
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(3, dropdown.Options.Count);

        var email = bed.Get<InputField>("GalleryCanvas/Input/Email");
        Assert.Equal("player@ringspire.fun", email.Text);
        Assert.True(email.IsFocused);

        var scroll = bed.Get<ScrollView>("GalleryCanvas/Scroll/View");
        Assert.Equal(12, scroll.Content!.ChildCount);
        // A range rather than an exact value, so the check passes for any resting position from
        // 0.6 to 0.8, both ends included.
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.6f, 0.8f);

        Assert.NotNull(bed.Find("GalleryCanvas/Dialog/Screen").GetComponent<RectMask>());
        // The digits are in red, green, blue, alpha order: black with alpha B3, which is 179 of
        // 255 or about 70% opaque.
        Assert.Equal("000000B3", bed.Get<Image>("GalleryCanvas/Dialog/Screen/Mask").Color.ToHtmlRgba());
        Assert.NotNull(bed.Find("GalleryCanvas/Toast/Content/lb_message").GetComponent<Text>());

        Assert.NotNull(bed.Find("GalleryCanvas/Texts/Shadow").GetComponent<ShadowEffect>());
        Assert.NotNull(bed.Find("GalleryCanvas/Texts/Outline").GetComponent<OutlineAndShadow>());
        Assert.NotNull(bed.Find("GalleryCanvas/Texts/Spacing").GetComponent<TextSpacing>());
        // Get finds the component through its base type Text; IsType then demands the exact class,
        // so a plain Text or a subclass of LinkText would fail.
        Assert.IsType<NexaExtension.LinkText>(bed.Get<Text>("GalleryCanvas/Texts/Link"));
        Assert.IsType<NewLinkText>(bed.Get<Text>("GalleryCanvas/Texts/NewLink"));
        // Checked last so that it covers loading the scene as well as the two seconds of frames.
        Assert.Empty(bed.ContentErrors);
    }

    [Theory]
    [InlineData("GalleryCanvas/Fills/Horizontal1/Fill", FillMethod.Horizontal, 0.25f)]
    [InlineData("GalleryCanvas/Fills/Horizontal3/Fill", FillMethod.Horizontal, 1f)]
    [InlineData("GalleryCanvas/Fills/Vertical2/Fill", FillMethod.Vertical, 0.65f)]
    [InlineData("GalleryCanvas/Fills/Radial1/Fill", FillMethod.Radial360, 0.25f)]
    [InlineData("GalleryCanvas/Fills/Radial3/Fill", FillMethod.Radial360, 0.8f)]
    public void Filled_images_show_their_method_at_their_amount(string path, FillMethod method, float amount)
    {
        using var bed = new GalleryBed();

        var image = bed.Get<Image>(path);

        Assert.Equal(ImageType.Filled, image.Type);
        Assert.Equal(method, image.FillMethod);
        Assert.Equal(amount, image.FillAmount, 3);
        Assert.NotNull(image.Sprite);
    }

    [Fact]
    public void Holding_the_long_press_button_counts_and_a_short_tap_does_not()
    {
        using var bed = new GalleryBed();
        // The scene opens its dropdown by itself, and an open list would take the press meant for
        // the button.
        bed.CloseDropdown();
        var button = bed.ScreenPoint("GalleryCanvas/Buttons/LongPress");
        var label = bed.Get<Text>("GalleryCanvas/Buttons/HoldCount");

        // A hold of 0.1 seconds must stay under the long-press threshold and 1.5 seconds must pass
        // it. The second hold lasts many frames yet may count just once.
        bed.Press(button, 0.1);
        Assert.Equal("Held 0 times", label.Value);

        bed.Press(button, 1.5);
        Assert.Equal("Held 1 times", label.Value);
        // The component's own count must agree with the label. A total of 1 also shows that the
        // earlier short tap added nothing.
        Assert.Equal(1, bed.Get<Ringspire.Gallery.GalleryLongPressCounter>("GalleryCanvas/Buttons/LongPress").Count);
    }

    [Fact]
    public void Dragging_the_slider_handle_updates_its_label()
    {
        using var bed = new GalleryBed();
        bed.CloseDropdown();
        var slider = bed.Get<Slider>("GalleryCanvas/SliderProgress/Slider");

        // Presses at 20% of the slider's width and half its height. Press moves the pointer before
        // the button goes down and not while it is held, so the press itself has to set the value.
        bed.Press(bed.ScreenPoint("GalleryCanvas/SliderProgress/Slider", 0.2f), 0.05);

        // The slider starts at 0.65, well outside this range, so the check cannot pass unless the
        // press took effect. The margin of 0.05 allows for a handle position that does not match
        // the rectangle's fraction exactly.
        Assert.InRange(slider.Value, 0.15f, 0.25f);
        // The expected text is built from the value actually reached, rounded to a whole
        // percentage: 0.204 would give "20%".
        Assert.Equal($"{Math.Round(slider.Value * 100):0}%", bed.Get<Text>("GalleryCanvas/SliderProgress/SliderValue").Value);
    }

    [Theory]
    [InlineData("GalleryCanvas/Texts/Link", "terms")]
    [InlineData("GalleryCanvas/Texts/Link", "privacy")]
    [InlineData("GalleryCanvas/Texts/NewLink", "instructions")]
    public void Tapping_a_link_reports_its_name(string path, string name)
    {
        using var bed = new GalleryBed();
        bed.CloseDropdown();
        var text = bed.Get<Text>(path);
        // The name must match exactly one box. None, or a link split into several boxes, fails
        // here before anything is tapped.
        var box = Assert.Single(LinkBoxes(text, name));
        var ui = UISystem.For(bed.Runtime);
        // The box is in the text's local coordinates, so its centre is converted to a window
        // point, which is what Press expects.
        Assert.True(ui.LocalToScreen((RectTransform)text.Transform, new System.Numerics.Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f), out var screen));

        bed.Press(screen, 0.05);

        Assert.Equal(name, bed.Get<Ringspire.Gallery.GalleryLinkReport>("GalleryCanvas/Texts").LastTapped);
        Assert.Equal($"Tapped \"{name}\"", bed.Get<Text>("GalleryCanvas/Texts/Tapped").Value);
    }

    /// <summary>
    /// The two link classes are matched separately, each through its own HrefInfos. Any other Text
    /// gives an empty list, which makes the caller's Assert.Single fail instead of tapping a wrong
    /// spot.
    /// </summary>
    private static List<UIRect> LinkBoxes(Text text, string name) => text switch
    {
        Common.GameCore.LinkTextBase l => l.HrefInfos.Where(h => h.name == name).SelectMany(h => h.boxes).ToList(),
        NewLinkText n => n.HrefInfos.Where(h => h.name == name).SelectMany(h => h.boxes).ToList(),
        _ => [],
    };

    /// <summary>
    /// Keeps each message whatever its level, so even one diagnostic line breaks the quiet round.
    /// </summary>
    private sealed class AllLines : Engine.Logging.ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(Engine.Logging.LogLevel level, string message) => Lines.Add(message);
    }

    /// <summary>
    /// Filters by the same ordinal prefix as GalleryBed.ContentErrors, so both kinds of test agree
    /// on what a content error is.
    /// </summary>
    private sealed class ErrorLines : Engine.Logging.ILogSink
    {
        public readonly List<string> Content = new();
        public void Write(Engine.Logging.LogLevel level, string message)
        {
            if (message.StartsWith("content: ", StringComparison.Ordinal)) Content.Add(message);
        }
    }
}
