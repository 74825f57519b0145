/*
 * Exercises two toast views side by side: the framework's, which needs LoadFrameworkRoot first,
 * and the game's, reached through the global UIMgr. Each test opens a toast, finds its panel and
 * label through Parts, then advances the bed's clock to watch the panel scale drop to zero. Both
 * shrink after about two seconds, but they differ in panel height and in what happens to the text.
 * Reports are read from the uploads that reach the recording host.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Views;

using FwToast = Common.GameCore.Toast;
using FwUIMgr = Common.GameCore.UIMgr;

public sealed class ToastTests
{
    /// <summary>
    /// Must be long enough to wrap in the toast panel, because the height test expects more than
    /// one and a half times the height of a single line.
    /// </summary>
    private const string TwoLines = "Your reward is on its way and will arrive in the balance shortly, thank you for playing today";

    [Fact]
    public void The_framework_toast_shows_its_message_shrinks_after_two_seconds_and_keeps_the_text()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var toast = FwUIMgr.GetView<FwToast>();
        toast.OpenMsg("Saved");
        var (content, label) = Parts(toast.root!);
        Assert.Equal("Saved", label.Value);

        // 1.95 s is just short of the two-second wait, so the panel is still full size; at 2.15 s
        // the shrink must already have finished.
        bed.Seconds(1.95);
        Assert.Equal(Vector3.One, content.LocalScale);
        bed.Seconds(0.2);
        Assert.Equal(Vector3.Zero, content.LocalScale);
        Assert.Equal("Saved", label.Value);
        // Shrinking hides the panel by scale alone: the view still counts as open.
        Assert.Equal(Common.GameCore.EViewState.Open, FwUIMgr.GetState<FwToast>());
    }

    [Fact]
    public void A_second_toast_replaces_the_first_at_once_and_restarts_the_countdown()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var toast = FwUIMgr.GetView<FwToast>();
        toast.OpenMsg("first");
        bed.Seconds(1);
        toast.OpenMsg("second");
        var (content, label) = Parts(toast.root!);
        Assert.Equal("second", label.Value);

        // This is 2.9 s after the first message but 1.9 s after the second. A countdown left
        // running from the first would have shrunk the panel by now.
        bed.Seconds(1.9);
        Assert.Equal(Vector3.One, content.LocalScale);
        bed.Seconds(0.25);
        Assert.Equal(Vector3.Zero, content.LocalScale);

        // The panel is at scale zero here, so opening must restore full scale at once, with no
        // frame run in between.
        toast.OpenMsg("third");
        Assert.Equal(Vector3.One, content.LocalScale);
        Assert.Equal("third", label.Value);
    }

    [Fact]
    public void The_framework_panel_is_exactly_as_tall_as_the_text_and_the_game_panel_twenty_units_taller()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var framework = FwUIMgr.GetView<FwToast>();
        framework.OpenMsg("short");
        var (fwContent, fwLabel) = Parts(framework.root!);
        // The height is read now because the next OpenMsg resizes this same panel.
        var oneLine = fwContent.SizeDelta.Y;
        framework.OpenMsg(TwoLines);
        Assert.Equal(fwLabel.PreferredHeight, fwContent.SizeDelta.Y);
        Assert.True(fwContent.SizeDelta.Y > oneLine * 1.5f, $"two lines ({fwContent.SizeDelta.Y}) against one ({oneLine})");

        var game = global::UIMgr.Instance.GetView<global::Toast>();
        game.OpenMsg(TwoLines);
        var (gmContent, gmLabel) = Parts(game.root!);
        Assert.Equal(gmLabel.PreferredHeight + 20f, gmContent.SizeDelta.Y);
        // Holds because both labels need the same height for the same text, so the panels differ
        // by the margin of 20 alone.
        Assert.Equal(fwContent.SizeDelta.Y + 20f, gmContent.SizeDelta.Y);
    }

    [Fact]
    public void The_game_toast_forgets_its_text_once_shrunk_and_reports_nothing()
    {
        using var bed = new ViewTestBed();
        var toast = global::UIMgr.Instance.GetView<global::Toast>();
        toast.OpenMsg("Video_failure text");
        var (content, label) = Parts(toast.root!);
        Assert.Equal("Video_failure text", label.Value);
        bed.Seconds(2.2);
        Assert.Equal(Vector3.Zero, content.LocalScale);
        // The game toast clears its label after shrinking, whereas the framework toast keeps it.
        Assert.Equal(string.Empty, label.Value);
        Assert.Empty(bed.Uploads());
    }

    [Theory]
    [InlineData("greeting", null, "Hello there")]
    [InlineData("count", new object[] { 3, 5 }, "3 left of 5")]
    public void A_framework_toast_by_key_shows_the_message_and_reports_the_show_then_the_toast(string key, object[]? args, string expected)
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        var toast = FwUIMgr.GetView<FwToast>();
        // A null args row takes the overload without arguments; otherwise the array fills the
        // placeholders, so "{0} left of {1}" with 3 and 5 gives "3 left of 5".
        if (args is null) toast.Open(key);
        else toast.Open(key, args);
        Assert.Equal(expected, Parts(toast.root!).Label.Value);
        // The fields are event, statistics object, entrance, tab and remark, so the view name and
        // the message both travel as the entrance. The list is compared whole, which fixes the
        // order and rules out extra uploads.
        Assert.Equal(["all_interface_show||Toast||", $"all_toast_show||{expected}||"], bed.Uploads());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_key_shows_and_reports_nothing(string? key)
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        FwUIMgr.GetView<FwToast>().Open(key);
        FwUIMgr.GetView<FwToast>().Open(key, 1);
        // GetView alone does not open the toast, so a state of None shows that both overloads
        // returned before opening it.
        Assert.Equal(Common.GameCore.EViewState.None, FwUIMgr.GetState<FwToast>());
        Assert.Empty(bed.Uploads());
    }

    [Fact]
    public void The_bridge_shows_its_wait_message_through_the_framework_toast()
    {
        using var bed = new ViewTestBed();
        bed.LoadFrameworkRoot();
        Assert.True(NexaToPlatform.WatchVideo(_ => { }));
        // The second request follows with no frame in between; it is refused, and the refusal is
        // what raises the toast.
        Assert.False(NexaToPlatform.WatchVideo(_ => { }));
        var toast = FwUIMgr.GetView<FwToast>();
        Assert.Equal("wait a moment!", Parts(toast.root!).Label.Value);
        Assert.Contains("all_toast_show||wait a moment!||", bed.Uploads());
    }

    /// <summary>
    /// Relies on both toast trees naming their nodes "Content" and "lb_message"; renaming either
    /// node breaks these tests. Take the root after opening the toast.
    /// </summary>
    private static (RectTransform Content, Text Label) Parts(Transform root)
    {
        var content = (RectTransform)root.Find("Content")!;
        return (content, content.Find("lb_message")!.SceneObject.GetComponent<Text>()!);
    }
}
