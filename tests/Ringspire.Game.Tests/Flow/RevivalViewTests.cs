/*
 * Runs the revival screen inside a FlowBed and checks its countdown, its continue and give-up
 * buttons, and what each way out does to game state, host calls and uploaded events. xUnit builds
 * a new instance for each test case, so every case gets its own bed, which Dispose tears down.
 * Open stores the level before it opens the view; the tests then move time with Seconds or Frames,
 * tap by path, and decide a video's outcome with Answer.
 */
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Flow;

public sealed class RevivalViewTests : IDisposable
{
    private readonly FlowBed m_bed = new(levelScenes: [7]);

    public void Dispose() => m_bed.Dispose();

    /// <summary>
    /// The view takes no level argument, so the level reaches it through the stored preference,
    /// which has to be written before Open. With 5 stored, for example, a revival uploads
    /// "fb_revive_video|5".
    /// </summary>
    private RevivalView Open(int level)
    {
        PlayerPrefsMgr.Instance.LevelNumber = level;
        var view = FlowBed.Ui.GetView<RevivalView>();
        view.Open();
        return view;
    }

    private static string Clock(RevivalView view) => FlowBed.TextAt(view, "Circle/Text").Value;

    [Fact]
    public void The_countdown_shows_whole_seconds_rounded_up_and_does_nothing_at_zero()
    {
        var view = Open(3);
        Assert.Equal("10s", Clock(view));
        Assert.Equal(1f, view.Find<Image>("Circle/Fill")!.FillAmount);

        // The three steps leave 9.5 s, 0.9 s and then 0.1 s less than nothing. Rounding up gives
        // 10 and 1, and the overshoot has to read "0s", not a negative number.
        m_bed.Seconds(0.5);
        Assert.Equal("10s", Clock(view));
        m_bed.Seconds(8.6);
        Assert.Equal("1s", Clock(view));
        m_bed.Seconds(1.0);
        Assert.Equal("0s", Clock(view));
        Assert.Equal(0f, view.Find<Image>("Circle/Fill")!.FillAmount);

        // The count is taken after the clock has run out, so five more idle seconds prove that
        // expiry neither closes the view nor calls the host.
        var calls = m_bed.Host.Calls.Count;
        m_bed.Seconds(5);
        Assert.Equal("0s", Clock(view));
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<RevivalView>());
        Assert.Equal(calls, m_bed.Host.Calls.Count);
        Assert.Equal("Watch a short video to continue from here.", FlowBed.TextAt(view, "Desc").Value);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void From_level_3_the_video_icon_shows_and_the_give_up_button_grows_in_after_2_s(int level, bool paid)
    {
        var view = Open(level);

        Assert.Equal(paid, FlowBed.Shown(view, "ContinueBtn/Icon"));
        Assert.Equal(paid ? RevivalView.TextBesideIcon : RevivalView.TextCentred, ((RectTransform)view.Find<Transform>("ContinueBtn/Text")!).AnchoredPosition);
        // The checks fall at 1.9 s, 2.1 s and 3.3 s: just before the button's delay ends, just
        // after it, and once the growth has had time to reach full scale.
        m_bed.Seconds(1.9);
        Assert.False(FlowBed.Shown(view, "ThanksBtn"));
        m_bed.Seconds(0.2);
        Assert.Equal(paid, FlowBed.Shown(view, "ThanksBtn"));
        m_bed.Seconds(1.2);
        Assert.Equal(paid, FlowBed.Shown(view, "ThanksBtn"));
        if (paid) Assert.Equal(Vector3.One, view.Find<Transform>("ThanksBtn")!.LocalScale);
    }

    [Fact]
    public void On_the_first_levels_continuing_revives_at_once_without_a_video()
    {
        m_bed.EnterLevelScene(7);
        // Both flags start at the opposite of what is asserted below, so the test passes only if
        // the tap itself changes them.
        GameManager._gameManager!.GameStarted = false;
        BulletScript.bOnRevival = true;
        var view = Open(2);

        FlowBed.Tap(view, "ContinueBtn/");

        Assert.Equal(0, m_bed.CallCount("WatchVideoBridge"));
        Assert.Equal(EViewState.Close, FlowBed.Ui.GetState<RevivalView>());
        Assert.True(GameManager._gameManager!.GameStarted);
        Assert.False(BulletScript.bOnRevival);
        // The video event is uploaded with the level even though no video was requested on this
        // free path.
        Assert.Equal(["fb_revive_click|video", "fb_revive_video|2"], m_bed.Uploads("fb_revive"));
    }

    [Fact]
    public void A_watched_video_resumes_play_in_the_same_step()
    {
        m_bed.EnterLevelScene(7);
        BulletScript.bOnRevival = true;
        // The sum over all tasks serves as a baseline, so the test need not know which task counts
        // revivals.
        var revivalsBefore = DailyModel.Instance.StateList.Sum(s => s.completed);
        var view = Open(5);
        m_bed.Seconds(1);

        FlowBed.Tap(view, "ContinueBtn/");
        Assert.Equal(1, m_bed.CallCount("WatchVideoBridge"));
        // Read after the tap and compared exactly two seconds later: the countdown must stand
        // still while the video is pending.
        var paused = view.Countdown;
        m_bed.Seconds(2);
        Assert.Equal(paused, view.Countdown);

        // No frame is stepped between the answer and the checks, so the revival has to be finished
        // inside the answer's own handling.
        m_bed.Answer("103:1");

        Assert.Equal(EViewState.Close, FlowBed.Ui.GetState<RevivalView>());
        Assert.True(GameManager._gameManager!.GameStarted);
        Assert.False(BulletScript.bOnRevival);
        Assert.Equal(["fb_revive_click|video", "fb_revive_video|5"], m_bed.Uploads("fb_revive"));
        Assert.True(DailyModel.Instance.StateList.Sum(s => s.completed) > revivalsBefore);
    }

    [Fact]
    public void A_failed_video_shows_a_toast_and_the_countdown_goes_on()
    {
        var view = Open(4);
        FlowBed.Tap(view, "ContinueBtn/");
        m_bed.Answer("103:0");

        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<RevivalView>());
        var toast = FlowBed.Ui.GetView<Toast>();
        Assert.Equal("The video is not ready yet. Please try again later.", toast.Find<Text>("Content/lb_message")!.Value);
        // The fall is measured from the failed answer onwards; the small margin rules out a
        // countdown that is still frozen.
        var left = view.Countdown;
        m_bed.Seconds(1);
        Assert.True(view.Countdown < left - 0.05f);
        Assert.Empty(m_bed.Uploads("fb_revive"));
    }

    [Fact]
    public void Giving_up_reloads_the_level_with_the_home_screen_and_asks_for_an_interstitial()
    {
        var view = Open(7);
        // Level 7 has the delayed give-up button, so the test waits past its 2 s before tapping.
        m_bed.Seconds(2.5);

        FlowBed.Tap(view, "ThanksBtn");
        m_bed.Frames(1);

        Assert.Equal("Level7", m_bed.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(EViewState.Close, FlowBed.Ui.GetState<RevivalView>());
        Assert.Equal(EViewState.Open, FlowBed.Ui.GetState<MainView>());
        var ad = Assert.Single(m_bed.Host.Calls, c => c.Method == "PlayAdsBridge");
        Assert.Equal(new object[] { 7, "" }, ad.Args);
        Assert.Equal(["fb_revive_click|nothanks"], m_bed.Uploads("fb_revive"));
        // Single demands exactly one match, so a view that closed twice would fail here.
        Assert.Single(m_bed.Bed.Events.OfType("view-closed"), e => (string?)e["view"] == "RevivalView");
        Assert.False(view.CountdownRunning);
    }
}
