/*
 * Checks the loading bar and the parts of LoadingHelper that run without a server: the background
 * load of the level scene, the clock sync and the swap of the cash level table. For the bar,
 * OpenView hands the view a pending result, and frames are stepped until the bar is full and the
 * result settles. The sync and the swap are static calls that take the raw answer text and report
 * by their return value whether it was used.
 */
using System.Text.Json.Nodes;
using Common.GameCore;
using Ringspire.Engine.Promises;
using Ringspire.Game.Tests.Flow;
using FrameworkUi = Common.GameCore.UIMgr;
using LoadingView = Vantor.UI.LoadingView;

namespace Ringspire.Game.Tests.Launch;

/// <summary>The loading screen's bar and the steps of the loading sequence that need no server.</summary>
public sealed class LoadingTests : IDisposable
{
    private readonly FlowBed m_bed = new(levelScenes: [1, 100]);

    public void Dispose() => m_bed.Dispose();

    private LoadingView OpenView(PendingResult<bool> done)
    {
        var view = FrameworkUi.GetView<LoadingView>();
        view.Open(done);
        return view;
    }

    private static string Shown(LoadingView view) => view._sliderText!.Value;

    [Fact]
    public void The_default_bar_shows_8_after_one_second_50_after_six_and_99_just_before_twelve_and_never_100()
    {
        var done = new PendingResult<bool>();
        var view = OpenView(done);
        var seen = new List<string>();

        // At 60 frames a second and a twelfth of the bar per second, the stops fall at 1 s, about
        // 6.02 s and 11.9 s. That is 8.3, 50.1 and 99.2 per cent, cut down to whole numbers.
        m_bed.Frames(60);
        Assert.Equal("Loading... 8%", Shown(view));
        m_bed.Frames(301);
        Assert.Equal("Loading... 50%", Shown(view));
        m_bed.Frames(353);
        Assert.Equal("Loading... 99%", Shown(view));
        Assert.False(done.IsSettled);
        // The bar is full near frame 720, a few frames from here. The limit of 30 lets a bar that
        // never finishes fail the next check instead of looping for ever.
        for (var i = 0; i < 30 && !done.IsSettled; i++)
        {
            m_bed.Frames(1);
            seen.Add(Shown(view));
        }

        Assert.True(done.IsSettled);
        Assert.All(seen, text => Assert.Equal("Loading... 99%", text));
        Assert.Equal(1f, view._slider!.Value, 3);
        Assert.Equal(0f, view.acc1);
    }

    [Fact]
    public void A_higher_stored_speed_is_capped_so_the_bar_still_takes_twelve_seconds()
    {
        var view = FrameworkUi.GetView<LoadingView>();
        // Uncapped, half the bar per second would finish in two seconds. With the cap it is still
        // short at 700 frames (11.7 s) and full by 730 (12.2 s).
        view.INITSPEED = 0.5f;
        var done = new PendingResult<bool>();
        view.Open(done);

        Assert.Equal(1f / 12f, view.m_Speed, 6);
        m_bed.Frames(700);
        Assert.False(done.IsSettled);
        m_bed.Frames(30);
        Assert.True(done.IsSettled);
    }

    /// <summary>
    /// It takes two signals that count, and the same one may count twice: 10 and 10 speed up the
    /// bar, a single 10 does not. Notice 9 counts only with the switch on, and 7 does not count
    /// beside a 10.
    /// </summary>
    [Theory]
    // The host's opening advert counts; changed experiment data counts only with the cash side on.
    [InlineData(true, new[] { 10, 10 }, true)]
    [InlineData(true, new[] { 9, 10 }, true)]
    [InlineData(false, new[] { 9, 10 }, false)]
    [InlineData(true, new[] { 10 }, false)]
    [InlineData(true, new[] { 7, 10 }, false)]
    public void The_second_early_signal_makes_the_bar_accelerate(bool giftCard, int[] notices, bool faster)
    {
        m_bed.Host.AB[728] = giftCard ? """[{"switch":"1"}]""" : """[{"switch":"0"}]""";
        var done = new PendingResult<bool>();
        var view = OpenView(done);
        var helper = LoadingHelper.Instance;

        foreach (var notice in notices) helper.OnABDataChange(notice, null);
        // Six seconds at the plain speed fill only half the bar, so a settled result here can come
        // only from the acceleration.
        m_bed.Frames(360);

        Assert.Equal(faster ? 0.2f : 0f, view.acc1);
        // With 0.2 per second squared the bar is full in well under six seconds.
        Assert.Equal(faster, done.IsSettled);
    }

    /// <summary>
    /// Level 100 still has its own scene; one level further starts again at Level1.
    /// </summary>
    [Theory]
    [InlineData(1, "Level1")]
    [InlineData(100, "Level100")]
    [InlineData(101, "Level1")]
    public void The_level_scene_of_the_stored_level_loads_in_the_background_and_waits(int level, string scene)
    {
        PlayerPrefsMgr.Instance.LevelNumber = level;
        OpenView(new PendingResult<bool>());
        m_bed.Frames(5);

        var operation = LoadingHelper.Instance.Operation!;
        Assert.Equal(scene, operation.SceneName);
        // The load is under way but held back: after five frames the operation is not done and
        // another scene is still active.
        Assert.False(operation.IsDone);
        Assert.NotEqual(scene, m_bed.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// currentTime has to be a JSON whole number in an object. Quoted digits, a fraction, another
    /// key, an array and text that is no JSON are refused without an exception, while 0 is a valid
    /// time and not taken as missing.
    /// </summary>
    [Theory]
    [InlineData("""{"currentTime": 0}""", true)]
    [InlineData("""{"currentTime": 1893499200000, "zone": "UTC"}""", true)]
    [InlineData("""{"currentTime": "1893499200000"}""", false)]
    [InlineData("""{"currentTime": 1893499200000.5}""", false)]
    [InlineData("""{"time": 1893499200000}""", false)]
    [InlineData("""[1893499200000]""", false)]
    [InlineData("""<html>busy</html>""", false)]
    public void Only_a_whole_number_of_milliseconds_sets_the_clock(string answer, bool used)
    {
        var before = TimeMgr.Instance.NowTime;

        Assert.Equal(used, LoadingHelper.TrySyncTime(answer));

        Assert.Equal(used, TimeMgr.Instance.isSynced);
        // Refused answers stop here, since some of them cannot be parsed or have no currentTime to
        // read.
        if (!used) return;
        var ms = JsonNode.Parse(answer)!["currentTime"]!.GetValue<long>();
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime, TimeMgr.Instance.NowTime, TimeSpan.FromSeconds(1));
        Assert.NotEqual(before, TimeMgr.Instance.NowTime);
    }

    /// <summary>
    /// The table must arrive as a string that itself holds a JSON array; the same array placed
    /// directly in the object is refused. In the rows column, -1 means that no replacement is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("""{"cashlevel": "[{\"key\": 1, \"threshold\": 900, \"minValue\": 11, \"maxValue\": 22}, {\"key\": 2, \"threshold\": 9000, \"minValue\": 5, \"maxValue\": 6}]"}""", 2)]
    [InlineData("""{"cashlevel": [{"key": 1, "threshold": 900, "minValue": 11, "maxValue": 22}]}""", -1)]
    [InlineData("""{"cashlevel": "not a table"}""", -1)]
    [InlineData("""{"other": "[]"}""", -1)]
    [InlineData("""not json""", -1)]
    [InlineData(null, -1)]
    public void Only_a_table_carried_as_text_replaces_the_packaged_cash_levels(string? data, int rows)
    {
        var packaged = ConfigMgr.Instance.GetAllConfig<CashLevel>();
        // An empty packaged table would make the later comparison for refused data meaningless.
        Assert.NotEmpty(packaged);

        var replaced = LoadingHelper.ReplaceCashLevels(data);

        Assert.Equal(rows >= 0, replaced);
        var now = ConfigMgr.Instance.GetAllConfig<CashLevel>();
        var events = m_bed.Bed.Events.OfType(LoadingHelper.TableReplacedEvent);
        if (rows < 0)
        {
            // Refused data must leave the packaged rows in place and raise no event.
            Assert.Equal(packaged, now);
            Assert.Empty(events);
            return;
        }
        Assert.Equal(rows, now.Length);
        // The value 11 comes from the first row of the test data, so the content has changed and
        // not only the row count.
        Assert.Equal(11, now[0].minValue);
        var e = Assert.Single(events);
        Assert.Equal("CashLevel", (string?)e["table"]);
        Assert.Equal(rows, (int)e["rows"]!);
    }
}
