/*
 * Follows analytics calls from the game's models to the host that receives them. The first test
 * uses a real desktop host on a temporary folder, drives the models and then reads analytics.jsonl
 * back through Lines. The second swaps in a RecordingHost to check which advert counts send a
 * milestone event.
 */
using System.Text.Json.Nodes;
using Common.GameCore;

namespace Ringspire.Game.Tests.Bridge;

/// <summary>Analytics of the models travel through the installed game face and the desktop host into analytics.jsonl.</summary>
public sealed class AnalyticsEndToEndTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Reads the file in written order, one JSON object per line with a method name and an argument
    /// array. The cast needs a DesktopHost in the current runtime, so call this while the test's
    /// runtime is alive.
    /// </summary>
    private List<(string Method, string[] Args)> Lines()
    {
        // The host writes in the background; wait for it.
        ((Ringspire.DesktopHost.DesktopHost)Ringspire.Engine.Loop.Runtime.Current.Host!).Flush();
        var path = m_data.File(Ringspire.DesktopHost.DesktopHost.AnalyticsFileName);
        return File.ReadAllLines(path)
            .Select(l => JsonNode.Parse(l)!.AsObject())
            .Select(o => ((string)o["method"]!, o["args"]!.AsArray().Select(a => a!.ToString()).ToArray()))
            .ToList();
    }

    [Fact]
    public void Model_events_reach_the_analytics_file_in_order()
    {
        using var t = new GameTestRuntime(prefsFile: m_data.File("prefs.json"));
        t.Runtime.Host = new Ringspire.DesktopHost.DesktopHost(m_data.Path, Ringspire.DesktopHost.HostSettingsFile.LoadOrCreate(m_data.Path));

        // Before the game face is installed, face uploads are dropped.
        AppFace.Instance.Upload("dropped", "", "", "", "");
        AppFace.AssembleAppFace(AppFaceMgr.instance);

        CurrencyModel.Instance.Cash = 6f;
        PrizesModel.Instance.AddGoods2BagList(1001, 3);
        GameControl.Instance.WatchVideo(_ => { });
        // Answers the video requested just above; the impression event expected as the last line
        // follows from it.
        t.Runtime.Messages.Send("PlatformToNexa", "Response", "103:1");

        var lines = Lines();
        Assert.DoesNotContain(lines, l => l.Args.Length > 0 && l.Args[0] == "dropped");
        Assert.Equal("Upload103Bridge", lines[0].Method);
        Assert.Equal(["blast_cash_balance", "", "5", "", ""], lines[0].Args);
        // The host receives operation code, statistics object, entrance, tab and remark in that
        // order, so index 3 is the tab.
        Assert.Contains(lines, l => l.Method == "Upload103Bridge" && l.Args[0] == "puzzle_balance" && l.Args[3] != "");
        Assert.Equal("UploadAfEvent", lines[^1].Method);
        Assert.Equal(["ad_impress_1"], lines[^1].Args);
        Assert.Equal(1, PlayerPrefsMgr.instance.PlayAdsIntTimes);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Only_listed_advert_counts_send_an_impression_milestone(int nth, bool sends)
    {
        using var t = new GameTestRuntime();
        var host = new RecordingHost();
        t.Runtime.Host = host;
        // Starting one below nth lets a single answered advert bring the counter to nth: 6 becomes
        // 7, which sends ad_impress_7, while 7 becoming 8 sends nothing.
        PlayerPrefsMgr.instance.PlayAdsIntTimes = nth - 1;
        GameControl.Instance.PlayFullAd(3, "");
        PlatformToNexa.Instance.Response("108:1");
        Assert.Equal(sends, host.Calls.Any(c => c.Method == "UploadAfEvent" && (string)c.Args[0] == "ad_impress_" + nth));
        Assert.Equal(nth, PlayerPrefsMgr.instance.PlayAdsIntTimes);
    }
}
