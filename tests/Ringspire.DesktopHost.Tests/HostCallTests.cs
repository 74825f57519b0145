/*
 * Checks the host's side of the bridge calls other than adverts and banners: analytics, questions
 * answered from the settings, plain notices, and calls that must be refused. Each test calls the
 * host as the game would, then reads the returned value, the receiver's calls or the analytics
 * file. Since that file is written in the background, it is read through AnalyticsLines, which
 * flushes the host first.
 */
using System.Text.Json.Nodes;
using Ringspire.DesktopHost.Tests.Support;

namespace Ringspire.DesktopHost.Tests;

public sealed class HostCallTests : IDisposable
{
    private readonly HostTestRuntime m_t = new();
    private readonly DesktopHost m_host;

    public HostCallTests()
    {
        m_host = new DesktopHost(m_t.DataFolder, new HostSettings());
        m_host.Attach(m_t.Runtime);
        m_t.Runtime.Host = m_host;
    }

    public void Dispose() => m_t.Dispose();

    private string[] AnalyticsLines()
    {
        // Without the flush, events still queued for the writer could be missing from the file. A
        // file that was never created counts as no lines.
        m_host.Flush();
        var path = Path.Combine(m_t.DataFolder, AnalyticsLog.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Each row holds the method, its arguments and the exact line expected. Quotes and line breaks
    /// are escaped, so an event stays on one line, while Chinese characters are written as they
    /// are.
    /// </summary>
    public static TheoryData<string, object[], string> AnalyticsCalls => new()
    {
        { "Upload103Bridge", ["fb_level_completed", "", "", "", ""], """{"method":"Upload103Bridge","args":["fb_level_completed","","","",""]}""" },
        // The statistics object travels second, as the game passes it.
        { "Upload103Bridge", ["fb_revive_click", "", "video", "", ""], """{"method":"Upload103Bridge","args":["fb_revive_click","","video","",""]}""" },
        { "Upload103Bridge", ["puzzle_balance", "", "50", "Phone \"X\"", ""], """{"method":"Upload103Bridge","args":["puzzle_balance","","50","Phone \"X\"",""]}""" },
        { "Upload103Bridge", ["all_toast_show", "", "网络错误", "", "a\nb"], """{"method":"Upload103Bridge","args":["all_toast_show","","网络错误","","a\nb"]}""" },
        { "UploadAfEvent", ["level_complete_1"], """{"method":"UploadAfEvent","args":["level_complete_1"]}""" },
        { "UploadAfEvent", ["ad_impress_10"], """{"method":"UploadAfEvent","args":["ad_impress_10"]}""" },
    };

    [Theory]
    [MemberData(nameof(AnalyticsCalls))]
    public void Analytics_calls_become_one_json_line_each(string method, object[] args, string line)
    {
        m_host.Call(method, args);
        // The second, identical call shows that events are appended and not merged or overwritten.
        m_host.Call(method, args);

        Assert.Equal([line, line], AnalyticsLines());
        Assert.Empty(m_t.Receiver.Calls);
    }

    /// <summary>
    /// Upload103Bridge takes exactly five arguments and UploadAfEvent exactly one; these counts lie
    /// one to either side. The check comes before anything is queued, so the file stays without
    /// lines.
    /// </summary>
    [Theory]
    [InlineData("Upload103Bridge", 4)]
    [InlineData("Upload103Bridge", 6)]
    [InlineData("UploadAfEvent", 0)]
    [InlineData("UploadAfEvent", 2)]
    public void Analytics_with_the_wrong_number_of_arguments_fail_and_write_nothing(string method, int count)
    {
        var args = Enumerable.Repeat<object>("x", count).ToArray();

        Assert.Throws<ArgumentException>(() => m_host.Call(method, args));
        Assert.Empty(AnalyticsLines());
    }

    [Fact]
    public void Answers_come_from_the_settings()
    {
        // The settings are changed after the host was built, so answers must be read from them at
        // call time.
        m_host.Settings.VersionCode = 321;
        m_host.Settings.DeviceInfo["country"] = "BR";
        m_host.Settings.Experiments[728] = """[{"switch":"0"}]""";

        Assert.Equal(321, m_host.CallInt("GetVersionCodeBridge"));
        Assert.Equal("BR", (string?)JsonNode.Parse(m_host.CallString("GetDevicesInfoBridge"))!["country"]);
        Assert.Equal("""[{"switch":"0"}]""", m_host.CallString("GetABDataByIdBridge", 728));
        // Experiment 842 is among the default settings and is untouched by setting 728.
        Assert.Equal("""[{"switch_norm":"1"}]""", m_host.CallString("GetABDataByIdBridge", 842));
        // An experiment the host does not run is answered with the empty text.
        Assert.Equal("", m_host.CallString("GetABDataByIdBridge", 1));
    }

    [Fact]
    public void Experiment_ids_must_be_ints()
    {
        // The text "728" is refused and not converted, although it would parse as a number.
        Assert.Throws<ArgumentException>(() => m_host.CallString("GetABDataByIdBridge", "728"));
        Assert.Throws<ArgumentException>(() => m_host.CallString("GetABDataByIdBridge"));
    }

    [Theory]
    [InlineData("FinishLoadingBridge")]
    [InlineData("EnterGameBridge")]
    public void Notices_to_the_host_are_taken_without_answer_or_record(string method)
    {
        m_host.Call(method);
        // A few frames give a delayed answer the chance to show up before its absence is checked.
        m_t.Frames(3);

        Assert.Empty(AnalyticsLines());
        Assert.Empty(m_t.Receiver.Calls);
    }

    /// <summary>
    /// A method is found by its name together with the kind of call. GetVersionCodeBridge works
    /// through CallInt but is missing for Call, and WatchVideoBridge works through Call but is
    /// missing for CallInt.
    /// </summary>
    [Theory]
    [InlineData("call")]
    [InlineData("int")]
    [InlineData("string")]
    [InlineData("bool")]
    public void Methods_the_host_lacks_fail_like_a_missing_host_method(string kind)
    {
        Action call = kind switch
        {
            "call" => () => m_host.Call("GetVersionCodeBridge"),
            "int" => () => m_host.CallInt("WatchVideoBridge"),
            "string" => () => m_host.CallString("NoSuchBridge"),
            _ => () => m_host.CallBool("IsIphoneXMachine"),
        };

        Assert.Throws<MissingMethodException>(call);
    }

    [Fact]
    public void An_unwritable_analytics_file_costs_the_event_not_the_game()
    {
        // A folder where the file should be makes the append fail.
        var path = Path.Combine(m_t.DataFolder, AnalyticsLog.FileName);
        Directory.CreateDirectory(path);

        Assert.Null(Record.Exception(() => m_host.Call("UploadAfEvent", "game_stay_1")));
        // The first write must fail while the folder is still in the way. Without this flush the
        // writer might reach game_stay_1 only after the folder is deleted, and the line would then
        // appear in the file.
        m_host.Flush();

        Directory.Delete(path);
        m_host.Call("UploadAfEvent", "game_stay_2");
        // Only the second event is there: the lost one is not kept for a retry, and the failure
        // does not stop later writes.
        Assert.Equal(["""{"method":"UploadAfEvent","args":["game_stay_2"]}"""], AnalyticsLines());
    }

    [Fact]
    public void A_host_created_from_its_data_folder_writes_the_settings_file()
    {
        // LoadOrCreate writes the file with default values, since the data folder has none yet.
        // This host is never attached to a runtime, which answering from settings does not need.
        var host = new DesktopHost(m_t.DataFolder, HostSettingsFile.LoadOrCreate(m_t.DataFolder));

        Assert.True(File.Exists(Path.Combine(m_t.DataFolder, HostSettings.FileName)));
        Assert.Equal(new HostSettings().VersionCode, host.CallInt("GetVersionCodeBridge"));
    }
}
