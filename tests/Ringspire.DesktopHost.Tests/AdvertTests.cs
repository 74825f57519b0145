/*
 * Plays the host's simulated adverts through the same bridge calls the game makes and checks what
 * the game gets back. A request goes to DesktopHost.Call, the test runtime advances game time or
 * taps the overlay, and the outcome is read from the receiver's responses and the logged advert
 * events. Each test has its own runtime and host, with a rewarded video of 5 seconds and an
 * interstitial of 3. Time must be advanced through the runtime, since the countdown follows its
 * frames and not the wall clock.
 */
using System.Numerics;
using Ringspire.DesktopHost.Adverts;
using Ringspire.DesktopHost.Tests.Support;
using Ringspire.Engine.UI;

namespace Ringspire.DesktopHost.Tests;

public sealed class AdvertTests : IDisposable
{
    private readonly HostTestRuntime m_t = new();
    private readonly DesktopHost m_host;

    public AdvertTests()
    {
        // The numbers in the tests below rest on these lengths: 4.5 seconds is just short of a
        // video, and 6 seconds outlasts either kind.
        m_host = new DesktopHost(m_t.DataFolder, new HostSettings { RewardedVideoSeconds = 5f, InterstitialSeconds = 3f });
        m_host.Attach(m_t.Runtime);
        m_t.Runtime.Host = m_host;
    }

    public void Dispose() => m_t.Dispose();

    /// <summary>
    /// Throws until an advert has made the overlay, so use it only after a request.
    /// </summary>
    private AdvertOverlay Overlay => m_host.Adverts.Overlay ?? throw new InvalidOperationException("no overlay was made");

    private Vector2 CloseButton => m_t.CentreOf((RectTransform)Overlay.Transform.Find("Close")!);

    private void Request(string method)
    {
        // This bridge call takes a level and an entrance, which come back in the shown event; the
        // others are called without arguments.
        if (method == "PlayAdsBridge") m_host.Call(method, 12, "settlement");
        else m_host.Call(method);
    }

    /// <summary>Requests, lets it show a frame, then closes it after <paramref name="closeAfter"/> seconds (never when negative).</summary>
    private void PlayThrough(string method, double closeAfter)
    {
        Request(method);
        m_t.Frames(1);
        if (closeAfter >= 0)
        {
            m_t.Seconds(closeAfter);
            m_t.Tap(CloseButton);
        }
        else
        {
            // Longer than either configured length, so the advert ends by itself.
            m_t.Seconds(6);
        }
        m_t.Frames(2);
    }

    /// <summary>
    /// The number before the colon tells the request kind and the one after it the result. A video
    /// answers 103:1 only when it finished, so closing it at 4.5 of 5 seconds still gives 103:0. An
    /// interstitial answers 108:1 however it ended. The interactive spin sends no answer at all,
    /// only the closed event.
    /// </summary>
    [Theory]
    [InlineData("WatchVideoBridge", -1, "103:1", "finished")]
    [InlineData("WatchVideoBridge", 1.0, "103:0", "closed")]
    [InlineData("WatchVideoBridge", 4.5, "103:0", "closed")]
    [InlineData("PlayAdsBridge", 0, "108:1", "closed")]
    [InlineData("PlayAdsBridge", -1, "108:1", "finished")]
    [InlineData("OpenOKSpinInteractive", 0, null, "closed")]
    public void Each_advert_answers_once_by_how_it_ended(string method, double closeAfter, string? answer, string end)
    {
        PlayThrough(method, closeAfter);

        Assert.Equal(answer is null ? [] : [answer], m_t.Receiver.Responses);
        var closed = Assert.Single(m_t.EventsOf(AdvertPlayer.ClosedEvent));
        Assert.Equal(end, (string?)closed["end"]);
        Assert.False(Overlay.SceneObject.ActiveSelf);
        // Nothing more arrives later.
        m_t.Seconds(6);
        // The 6 extra seconds take the clock past the advert's full length, so a timer left
        // running after an early close would show up as a second answer.
        Assert.Equal(answer is null ? 0 : 1, m_t.Receiver.Responses.Count());
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_rewarded_video_pays_only_once_its_full_length_has_run(float seconds)
    {
        // Set after the host was built: the length is read from the settings when an advert is
        // requested.
        m_host.Settings.RewardedVideoSeconds = seconds;
        Request("WatchVideoBridge");

        // Stops 0.1 seconds short, where nothing may have been paid; the next step of 0.2 ends 0.1
        // seconds past the length.
        m_t.Seconds(seconds - 0.1);
        Assert.Empty(m_t.Receiver.Calls);
        Assert.True(Overlay.IsShowing);

        m_t.Seconds(0.2);
        Assert.Equal(["103:1"], m_t.Receiver.Responses);
        Assert.False(Overlay.IsShowing);
    }

    [Fact]
    public void The_countdown_and_the_bar_follow_game_time()
    {
        Request("WatchVideoBridge");
        var countdown = Overlay.Transform.Find("Panel/Countdown")!.SceneObject.GetComponent<Text>()!;
        var bar = Overlay.Transform.Find("Panel/Progress/Fill")!.SceneObject.GetComponent<Image>()!;

        Assert.Equal("Reward in 5 s", countdown.Value);
        // 3.5 seconds are left, and the label rounds up to 4. The bar has filled 1.5 / 5 = 0.3,
        // with a margin for the frame step.
        m_t.Seconds(1.5);
        Assert.Equal("Reward in 4 s", countdown.Value);
        Assert.InRange(bar.FillAmount, 0.28f, 0.32f);
        // 4.5 seconds have run, so the remaining half second still reads as 1 and not 0.
        m_t.Seconds(3);
        Assert.Equal("Reward in 1 s", countdown.Value);
    }

    [Fact]
    public void Shown_events_say_what_was_asked_for()
    {
        m_host.Call("PlayAdsBridge", 12, "settlement");

        var shown = Assert.Single(m_t.EventsOf(AdvertPlayer.ShownEvent));
        Assert.Equal("interstitial", (string?)shown["kind"]);
        Assert.Equal(12, (int)shown["level"]!);
        Assert.Equal("settlement", (string?)shown["entrance"]);
        Assert.Equal(3.0, (double)shown["seconds"]!, 3);
    }

    [Theory]
    [InlineData("WatchVideoBridge", "WatchVideoBridge", "103:0")]
    [InlineData("WatchVideoBridge", "PlayAdsBridge", "108:0")]
    [InlineData("PlayAdsBridge", "WatchVideoBridge", "103:0")]
    public void A_request_while_an_advert_shows_is_answered_not_shown_at_once(string first, string second, string refusal)
    {
        Request(first);
        m_t.Seconds(1);
        Request(second);
        m_t.Frames(1);

        // The only answer is the refusal of the second request, with that request's own number.
        // The first advert is still running and has not answered yet, and the single shown event
        // proves that the second one never appeared.
        Assert.Equal([refusal], m_t.Receiver.Responses);
        Assert.Single(m_t.EventsOf(AdvertPlayer.ShownEvent));
        Assert.True(Overlay.IsShowing);
    }

    [Fact]
    public void The_overlay_is_above_every_canvas_and_keeps_clicks_from_the_game()
    {
        var clicks = 0;
        var game = RectTransform.CreateObject("GameCanvas");
        // A high sorting order, so the overlay has to rise above a canvas that is itself near the
        // top.
        game.SceneObject.AddComponent<Canvas>().SortingOrder = 30000;
        var button = RectTransform.CreateObject("Play", game);
        // Anchored to the whole canvas with no extra size, so the button covers each point that is
        // tapped.
        button.AnchorMin = Vector2.Zero;
        button.AnchorMax = Vector2.One;
        button.SizeDelta = Vector2.Zero;
        button.SceneObject.AddComponent<Image>();
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        m_t.Frames(2);
        var middle = m_t.CentreOf(button);

        Request("PlayAdsBridge");
        m_t.Frames(1);
        // The raycast must hit the advert's backdrop and not the game's button beneath it.
        Assert.Equal("Backdrop", UISystem.For(m_t.Runtime).Raycast(middle)?.SceneObject.Name);
        m_t.Tap(middle);
        Assert.Equal(0, clicks);
        Assert.True(Overlay.IsShowing);

        m_t.Tap(CloseButton);
        // The same tap reaches the game once the advert is closed, which shows that the button
        // worked all along and that the overlay no longer blocks it.
        m_t.Tap(middle);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_overlay_survives_scene_loads_and_keeps_counting()
    {
        Request("WatchVideoBridge");
        m_t.Seconds(2);
        m_t.Runtime.Scenes.LoadScene("Level1");
        // 2 + 3.2 seconds pass the 5 second length only if the time before the scene load still
        // counts.
        m_t.Seconds(3.2);

        Assert.Equal(["103:1"], m_t.Receiver.Responses);
    }

    [Fact]
    public void Steady_frames_of_a_showing_advert_redraw_only_its_progress_bar_and_keep_each_seconds_label()
    {
        Request("WatchVideoBridge");
        // The first frames build meshes and the label of each second once.
        m_t.Seconds(1.2);
        var countdown = Overlay.Transform.Find("Panel/Countdown")!.SceneObject.GetComponent<Text>()!;
        var fill = Overlay.Transform.Find("Panel/Progress/Fill")!.SceneObject.GetComponent<Image>()!;
        var label = countdown.Value;
        var filled = fill.FillAmount;
        var stats = UISystem.For(m_t.Runtime).Stats;
        // Copies the counters as they stand now, to be compared with the same stats object after
        // the ten frames.
        var (structures, layouts, meshes) = (stats.StructureRebuilds, stats.LayoutPasses, stats.MeshRebuilds);

        // Ten frames inside the same second of the countdown.
        m_t.Frames(10);

        Assert.True(Overlay.IsShowing);
        Assert.Equal("Reward in 4 s", label);
        // Same object, not merely equal text: a steady frame must not build a new string.
        Assert.Same(label, countdown.Value);
        Assert.True(fill.FillAmount > filled, "the progress bar moves every frame");
        Assert.Equal(structures, stats.StructureRebuilds);
        Assert.Equal(layouts, stats.LayoutPasses);
        // One mesh per frame for ten frames, which is the progress bar alone; the label and the
        // panel add none.
        Assert.Equal(meshes + 10, stats.MeshRebuilds);

        // The next advert of the same kind shows the labels made for the first one.
        m_t.Seconds(6);
        Assert.False(Overlay.IsShowing);
        Request("WatchVideoBridge");
        m_t.Seconds(1.2);
        // 1.2 seconds into the second advert 3.8 are left, so the label is again the one for 4
        // seconds, and it must be the very same string.
        Assert.Same(label, countdown.Value);
    }
}
