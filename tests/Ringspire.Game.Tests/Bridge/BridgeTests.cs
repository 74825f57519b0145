/*
 * Checks the traffic between the game and its host platform in both directions. Outgoing calls on
 * NexaToPlatform land in a RecordingHost, which notes them and gives prepared answers. Replies
 * come back as "code:payload" strings, through the runtime's messages or straight into
 * PlatformToNexa, which hands the payload to the listener registered for that code. Tests of the
 * bridge create their GameTestRuntime first and then set its host, because the static entry points
 * work against the current runtime. The second class adds a small content folder with a Splash
 * scene for notices that depend on the scene.
 */
using Common.GameCore;
using Ringspire.Engine.Core;

namespace Ringspire.Game.Tests.Bridge;

public sealed class BridgeTests
{
    /// <summary>
    /// WatchVideo registers the callback and calls the host. The first "103:1" uses the listener
    /// up, so the identical second reply finds nobody and the list keeps one entry.
    /// </summary>
    [Fact]
    public void A_video_result_reaches_its_listener_once()
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        var results = new List<string>();
        Assert.True(NexaToPlatform.WatchVideo(results.Add));
        Assert.Equal(["WatchVideoBridge"], host.Calls.Select(c => c.Method));

        t.Runtime.Messages.Send("PlatformToNexa", "Response", "103:1");
        t.Runtime.Messages.Send("PlatformToNexa", "Response", "103:1");
        Assert.Equal(["1"], results);
    }

    [Fact]
    public void A_second_video_while_one_is_pending_is_refused_with_a_toast_and_no_host_call()
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        var toasts = new List<string>();
        NexaToPlatform.ShowToast = toasts.Add;
        try
        {
            Assert.True(NexaToPlatform.WatchVideo(_ => { }));
            // The first request has had no reply yet, so this one is turned down before it reaches
            // the host; the single recorded call proves it.
            Assert.False(NexaToPlatform.WatchVideo(_ => { }));
            Assert.Equal(["wait a moment!"], toasts);
            Assert.Single(host.Calls);
        }
        finally
        {
            // Unhooks the toast even when an assertion fails, so the delegate does not outlive the
            // test.
            NexaToPlatform.ShowToast = null;
        }
    }

    /// <summary>
    /// Code 0 reports false, 5 and 999 report true, and 1000 does not call the callback at all,
    /// which is what the empty expected text means. The listener is gone afterwards in all four
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("108:0", "False")]
    [InlineData("108:5", "True")]
    [InlineData("108:1000", "")]
    [InlineData("108:999", "True")]
    public void Interstitial_codes_report_shown_below_one_thousand_only(string response, string expected)
    {
        using var t = new GameTestRuntime();
        t.Runtime.Host = new RecordingHost();
        var seen = new List<bool>();
        NexaToPlatform.PlayFullAd(3, "next", seen.Add);
        PlatformToNexa.Instance.Response(response);
        Assert.Equal(expected, string.Join(",", seen));
        Assert.False(PlatformToNexa.Instance.HasListener(ENotice.PlayAds));
    }

    /// <summary>
    /// The rows cover a missing colon, a code that is not a number, an empty code and one too large
    /// for an int. "103" names a valid code but still fails for want of a colon.
    /// </summary>
    [Theory]
    [InlineData("no colon")]
    [InlineData("abc:1")]
    [InlineData(":1")]
    [InlineData("")]
    [InlineData("103")]
    [InlineData("99999999999:1")]
    public void Malformed_responses_are_ignored_and_the_listener_stays(string response)
    {
        using var t = new GameTestRuntime();
        t.Runtime.Host = new RecordingHost();
        var results = new List<string>();
        NexaToPlatform.WatchVideo(results.Add);
        PlatformToNexa.Instance.Response(response);
        Assert.Empty(results);
        // A well-formed reply afterwards proves that the bad one did not use up the listener.
        PlatformToNexa.Instance.Response("103:1");
        Assert.Equal(["1"], results);
    }

    /// <summary>
    /// Only the first colon separates, so "103:a:b" delivers "a:b". An empty payload still notifies
    /// the listener, with an empty string.
    /// </summary>
    [Theory]
    [InlineData("103:", "")]
    [InlineData("103:a:b", "a:b")]
    public void Payload_is_everything_after_the_first_colon(string response, string payload)
    {
        using var t = new GameTestRuntime();
        var results = new List<string>();
        PlatformToNexa.Instance.AddListener(ENotice.WatchVideo, results.Add);
        PlatformToNexa.Instance.Response(response);
        Assert.Equal([payload], results);
    }

    [Fact]
    public void A_non_numeric_interstitial_code_notifies_nobody()
    {
        using var t = new GameTestRuntime();
        t.Runtime.Host = new RecordingHost();
        var seen = new List<bool>();
        NexaToPlatform.PlayFullAd(1, "x", seen.Add);
        // The code 108 is valid but its payload does not parse as a number, so the callback gets
        // neither true nor false.
        PlatformToNexa.Instance.Response("108:oops");
        Assert.Empty(seen);
    }

    [Fact]
    public void The_deferred_response_waits_for_the_end_of_the_frame()
    {
        using var t = new GameTestRuntime();
        var results = new List<string>();
        PlatformToNexa.Instance.AddListener(ENotice.WatchVideo, results.Add);
        PlatformToNexa.Instance.ResponseAsync("103:1");
        // Nothing may arrive inside the call itself; the reply is delivered while the next frame
        // runs.
        Assert.Empty(results);
        t.Frames(1);
        Assert.Equal(["1"], results);
    }

    /// <summary>
    /// With no host the calls return 0, an empty string or false instead of throwing. A host with
    /// no prepared answer also leads to version 0.
    /// </summary>
    [Fact]
    public void A_failing_host_gives_neutral_values()
    {
        using var t = new GameTestRuntime();
        t.Runtime.Host = null;
        Assert.Equal(0, NexaToPlatform.GetVersionCode());
        Assert.Equal("", NexaToPlatform.GetABDataById(728));
        Assert.False(NexaToPlatform.InvokeAndroidBool("Anything"));
        t.Runtime.Host = new RecordingHost();
        Assert.Equal(0, AppFace.Instance.GetVersionCode());
    }

    [Fact]
    public void A_host_answer_longer_than_the_cap_is_cut_and_a_callback_too()
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        host.Answers["GetABDataByIdBridge"] = new string('a', 10 * 1024 * 1024);
        var results = new List<string>();
        PlatformToNexa.Instance.AddListener(ENotice.WatchVideo, results.Add);

        Assert.Equal(new string('a', Ringspire.Engine.Content.OutsideText.MaxLength), NexaToPlatform.GetABDataById(728));
        t.Runtime.Messages.Send("PlatformToNexa", "Response", "103:" + new string('1', 100_000));

        // The cap applies to the whole message before it is split, so the four characters of
        // "103:" count towards it and the payload is that much shorter. This shows a cut only
        // while the cap is below 100,004.
        Assert.Equal(Ringspire.Engine.Content.OutsideText.MaxLength - 4, Assert.Single(results).Length);
    }

    /// <summary>
    /// An empty answer is not kept, so the second call asks again and keeps "BR". The third call
    /// returns that without asking, hence two host calls and no "DE".
    /// </summary>
    [Fact]
    public void Device_information_is_asked_again_only_after_an_empty_answer()
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        host.Answers["GetDevicesInfoBridge"] = "";
        Assert.Equal("", NexaToPlatform.GetDevicesInfo());
        host.Answers["GetDevicesInfoBridge"] = "{\"country\":\"BR\"}";
        Assert.Equal("{\"country\":\"BR\"}", NexaToPlatform.GetDevicesInfo());
        host.Answers["GetDevicesInfoBridge"] = "{\"country\":\"DE\"}";
        Assert.Equal("{\"country\":\"BR\"}", NexaToPlatform.GetDevicesInfo());
        Assert.Equal(2, host.Calls.Count);
    }

    [Fact]
    public void Analytics_reach_the_host_with_the_statistics_object_second()
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        Utils.Upload103("fb_level_funnel", entrance: "12", tab: "t", remark: "r", statisticsObject: "s");
        var (method, args) = Assert.Single(host.Calls);
        Assert.Equal("Upload103Bridge", method);
        // The host receives its arguments by position, so this order is part of the contract:
        // name, statistics object, entrance, tab, remark.
        Assert.Equal(["fb_level_funnel", "s", "12", "t", "r"], args.Cast<string>());
    }

    /// <summary>
    /// No scene has been loaded here, so neither notification may post its notice, 9 or 10.
    /// SplashNotificationTests covers the case where they do.
    /// </summary>
    [Fact]
    public void Notifications_count_only_in_the_splash_scene()
    {
        using var t = new GameTestRuntime();
        var posted = new List<int>();
        Common.GameCore.NoticeCenter.instance.Register(9, (id, _) => posted.Add(id));
        Common.GameCore.NoticeCenter.instance.Register(10, (id, _) => posted.Add(id));
        PlatformToNexa.Instance.NotifyBaseDataUpdate("");
        PlatformToNexa.Instance.NotifyOpenAdsShow("");
        Assert.Empty(posted);
    }

    /// <summary>
    /// Below 1000 there is no suffix. Without a format the decimals grow with the unit: two for K,
    /// three for M, four for G. A given format replaces that, so 1234 with "F1" becomes 1.234 and
    /// then "1.2K".
    /// </summary>
    [Theory]
    [InlineData(999, null, "999")]
    [InlineData(1000, null, "1.00K")]
    [InlineData(1500, null, "1.50K")]
    [InlineData(2_500_000, null, "2.500M")]
    [InlineData(3_000_000_000, null, "3.0000G")]
    [InlineData(1234, "F1", "1.2K")]
    public void Short_number_texts(double number, string? format, string expected) =>
        Assert.Equal(expected, Utils.NumToString(number, format));

    [Fact]
    public void Find_reports_missing_children_and_finds_present_ones()
    {
        using var t = new GameTestRuntime();
        var root = new SceneObject("root");
        var child = new SceneObject("Panel");
        child.Transform.SetParent(root.Transform);
        Assert.Same(child, root.Find("Panel"));
        Assert.Null(root.Find("Nope"));
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so each one gets its own content folder,
/// released in Dispose.
/// </summary>
public sealed class SplashNotificationTests : IDisposable
{
    private readonly TempFolder m_content = new();

    public SplashNotificationTests()
    {
        // The folder must exist first, since File.WriteAllText does not create it. The build list
        // names Splash as its one scene, which gives LoadFirstScene something to load.
        Directory.CreateDirectory(Path.Combine(m_content.Path, "Scenes"));
        File.WriteAllText(Path.Combine(m_content.Path, "Scenes", "build.json"), "[\"Splash\"]");
        File.WriteAllText(Path.Combine(m_content.Path, "Scenes", "Splash.json"), "{\"objects\": []}");
    }

    public void Dispose() => m_content.Dispose();

    [Fact]
    public void In_splash_an_experiment_change_is_re_read_before_the_notice_goes_out()
    {
        using var t = new GameTestRuntime(contentRoot: m_content.Path);
        var host = new RecordingHost();
        // Set before the scene loads, so the first reading of the experiment finds the switch off.
        host.Answers["GetABDataByIdBridge"] = "[{\"switch\":\"0\"}]";
        t.Runtime.Host = host;
        t.Runtime.LoadFirstScene();
        Assert.False(GiftCardABTest.Instance.bSwitch);

        var seenSwitch = new List<bool>();
        // The handler reads the switch at the moment the notice arrives. A notice sent before the
        // new answer was read would record false here.
        Common.GameCore.NoticeCenter.instance.Register(9, (_, _) => seenSwitch.Add(GiftCardABTest.Instance.bSwitch));
        var ads = 0;
        Common.GameCore.NoticeCenter.instance.Register(10, (_, _) => ads++);
        host.Answers["GetABDataByIdBridge"] = "[{\"switch\":\"1\"}]";
        t.Runtime.Messages.Send("PlatformToNexa", "Touch", "");
        PlatformToNexa.Instance.NotifyBaseDataUpdate("");
        PlatformToNexa.Instance.NotifyOpenAdsShow("");
        Assert.Equal([true], seenSwitch);
        Assert.Equal(1, ads);
    }

    /// <summary>
    /// The rows include a fraction, a number above the int maximum of 2,147,483,647 and a text with
    /// a line break that must not split a log entry in two.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("1\n[info] fake")]
    public void An_integer_callback_with_a_non_integer_is_logged_and_changes_nothing(string argument)
    {
        using var t = new GameTestRuntime();
        var previous = Ringspire.Engine.Logging.Log.Sink;
        var lines = new LogLines();
        Ringspire.Engine.Logging.Log.Sink = lines;
        try
        {
            Ringspire.Engine.Logging.Log.Enabled = true;
            var platform = PlatformToNexa.Instance;
            // The flags start as true so that a bad argument wrongly taken as 0 would show up as a
            // change.
            TimeMgr.Instance.isUseNetTime = true;
            platform.IsOfficialServer = true;

            platform.SetUseNetWorkTime(argument);
            platform.UseOfficialServer(argument);
            platform.NexaLog(argument);

            Assert.True(TimeMgr.Instance.isUseNetTime);
            Assert.True(platform.IsOfficialServer);
            Assert.True(Ringspire.Engine.Logging.Log.Enabled);
            // One rejection is expected from each of the three callbacks.
            Assert.Equal(3, lines.Written.Count(l => l.StartsWith("host callback ", StringComparison.Ordinal) && l.Contains("ignored")));
            Assert.All(lines.Written, l => Assert.DoesNotContain('\n', l));

            // A whole number still works.
            platform.SetUseNetWorkTime("0");
            platform.UseOfficialServer("0");
            Assert.False(TimeMgr.Instance.isUseNetTime);
            Assert.False(platform.IsOfficialServer);
        }
        finally
        {
            // Puts the earlier sink back even after a failed assertion.
            Ringspire.Engine.Logging.Log.Sink = previous;
        }
    }

    private sealed class LogLines : Ringspire.Engine.Logging.ILogSink
    {
        public readonly List<string> Written = new();
        public void Write(Ringspire.Engine.Logging.LogLevel level, string message) => Written.Add(message);
    }
}
