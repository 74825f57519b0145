/*
 * Checks how the host's settings file is created, read and repaired, using real files in the data
 * folder of a HostTestRuntime. Most tests write data/host.json first, call
 * HostSettingsFile.LoadOrCreate on the folder, and then inspect the returned settings, the file
 * and any copy set aside. Damage is handled at two levels: a file that is not a sound JSON object
 * is replaced as a whole, while a single bad member loses only its own value.
 * HostSettingsFile.Format turns settings into the text of the file, so comparing two formatted
 * texts compares all that is stored.
 */
using System.Text.Json.Nodes;
using Ringspire.DesktopHost.Tests.Support;

namespace Ringspire.DesktopHost.Tests;

public sealed class HostSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// no case shares a runtime with another.
    /// </summary>
    private readonly HostTestRuntime m_t = new();

    public void Dispose() => m_t.Dispose();

    /// <summary>
    /// The same file that the tests write as "data/host.json", since DataFolder is the "data"
    /// folder under the runtime's root.
    /// </summary>
    private string SettingsPath => Path.Combine(m_t.DataFolder, HostSettings.FileName);

    [Fact]
    public void The_first_run_writes_the_defaults_and_later_runs_read_them_back()
    {
        var first = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        var written = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal("US", (string?)written["deviceInfo"]!["country"]);
        // Experiments are written as JSON, so the file is easy to edit.
        Assert.Equal("1", (string?)written["experiments"]!["728"]![0]!["switch"]);
        Assert.Equal(5.0, (double)written["rewardedVideoSeconds"]!);
        Assert.False((bool)written["fakeStartupNotifications"]!);

        // The file exists by now, so this call takes the reading path; equal results show that
        // writing and reading lose nothing.
        var again = HostSettingsFile.LoadOrCreate(m_t.DataFolder);
        Assert.Equal(HostSettingsFile.Format(first), HostSettingsFile.Format(again));
        Assert.Equal(first.Experiments, again.Experiments);
    }

    [Fact]
    public void Edited_values_are_read()
    {
        m_t.Write("data/host.json", """
            {
              "versionCode": 42,
              "deviceInfo": { "country": "RU", "lang": "ru" },
              "experiments": { "728": [{"switch":"0"}], "904": "not json at all" },
              "fakeStartupNotifications": true,
              "startupNotificationDelaySeconds": 1.5,
              "rewardedVideoSeconds": 2.5,
              "interstitialSeconds": 0,
              "legalPagesServer": "http://127.0.0.1:8080"
            }
            """);

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(42, s.VersionCode);
        Assert.Equal("RU", s.Country);
        // An experiment given as a JSON array is handed on as its JSON text, because the settings
        // hold each experiment as a string.
        Assert.Equal("""[{"switch":"0"}]""", s.Experiments[728]);
        // A JSON string is answered as it is, so broken experiment data can be played too.
        Assert.Equal("not json at all", s.Experiments[904]);
        // An id the file's experiments object leaves out is absent from the result; nothing is
        // filled in for it.
        Assert.False(s.Experiments.ContainsKey(842));
        Assert.True(s.FakeStartupNotifications);
        Assert.Equal(1.5f, s.StartupNotificationDelaySeconds);
        Assert.Equal(2.5f, s.RewardedVideoSeconds);
        // Zero is a valid length and must not be mistaken for a missing value.
        Assert.Equal(0f, s.InterstitialSeconds);
        Assert.Equal("http://127.0.0.1:8080", s.LegalPagesServer);
    }

    /// <summary>
    /// The cases cover an empty file, broken syntax, sound JSON whose root is an array, a string or
    /// null, and an object that names one member twice.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("{\"versionCode\": 1, \"versionCode\": 2}")]
    public void A_file_that_is_not_a_json_object_gives_all_defaults_is_kept_as_a_copy_and_written_again(string text)
    {
        m_t.Write("data/host.json", text);

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(HostSettingsFile.Format(new HostSettings()), HostSettingsFile.Format(s));
        // Single also fails on a second copy, so one load must set the broken file aside exactly
        // once.
        var copy = Assert.Single(Directory.GetFiles(m_t.DataFolder, "host.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(copy));
        // Repaired: the next run reads the defaults from the file without a word.
        Assert.Equal(HostSettingsFile.Format(new HostSettings()), File.ReadAllText(SettingsPath));
    }

    [Theory]
    [InlineData("""{ "experiments": { "728": "\ud800" } }""")]
    [InlineData("""{ "experiments": { "728": [{"switch": "\udc00"}] } }""")]
    [InlineData("""{ "experiments": { "7\ud8002": "1" } }""")]
    [InlineData("""{ "\ud800versionCode": 3 }""")]
    [InlineData("""{ "deviceInfo": { "country": "US", "name": "\uD83D" } }""")]
    [InlineData("""{ "deviceInfo": { "\udfff": 1 } }""")]
    [InlineData("""{ "legalPagesServer": "http://\ud800.example" }""")]
    [InlineData("""{ "versionCode": 3, "x": "\ud800" }""")]
    public void A_text_with_half_a_surrogate_pair_is_a_broken_file_not_a_crash(string text)
    {
        m_t.Write("data/host.json", text);
        var lines = new List<string>();
        Ringspire.Engine.Logging.Log.Sink = new ListSink(lines);

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(HostSettingsFile.Format(new HostSettings()), HostSettingsFile.Format(s));
        // One line must carry both phrases, so the reason is reported together with the file's
        // name and only once.
        Assert.Single(lines, l => l.Contains("host.json is not valid JSON") && l.Contains("unpaired surrogate"));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(m_t.DataFolder, "host.json.corrupt-*"))));
        // The next start reads the repaired file without a word.
        lines.Clear();
        HostSettingsFile.LoadOrCreate(m_t.DataFolder);
        Assert.DoesNotContain(lines, l => l.Contains("host.json"));
    }

    [Fact]
    public void The_data_folders_files_are_for_the_user_only_and_an_open_folder_is_closed()
    {
        // Unix file modes are not supported on Windows, where the calls below would throw.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateDirectory(m_t.DataFolder).FullName;
        // The bits are owner, group and others: 111 101 101 lets everyone list and enter the
        // folder, and 110 110 110 below lets everyone read and write the old file.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        var old = Path.Combine(folder, "old.txt");
        File.WriteAllText(old, "x");
        File.SetUnixFileMode(old, (UnixFileMode)0b110_110_110);

        Ringspire.Engine.Prefs.DataFolder.Ensure(folder);
        HostSettingsFile.LoadOrCreate(folder);
        // Disposing the log closes its file before the modes are read.
        using (var analytics = new AnalyticsLog(folder)) analytics.Append("Upload103Bridge", ["x"]);

        const UnixFileMode userReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The folder keeps the execute bit because Unix needs it to enter a directory; the files
        // must not have it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(userReadWrite, File.GetUnixFileMode(old));
        Assert.Equal(userReadWrite, File.GetUnixFileMode(SettingsPath));
        Assert.Equal(userReadWrite, File.GetUnixFileMode(Path.Combine(folder, AnalyticsLog.FileName)));
    }

    /// <summary>
    /// Wrong kinds stand beside values of the right kind that are out of range: 99999999999 is past
    /// the largest int, 2147483647, and -1 is refused both as a version and as a length.
    /// </summary>
    [Theory]
    [InlineData("versionCode", "\"12\"")]
    [InlineData("versionCode", "1.5")]
    [InlineData("versionCode", "99999999999")]
    [InlineData("versionCode", "-1")]
    [InlineData("deviceInfo", "\"US\"")]
    [InlineData("deviceInfo", "[]")]
    [InlineData("experiments", "[1]")]
    [InlineData("fakeStartupNotifications", "1")]
    [InlineData("rewardedVideoSeconds", "-1")]
    [InlineData("rewardedVideoSeconds", "\"5\"")]
    [InlineData("interstitialSeconds", "null")]
    [InlineData("legalPagesServer", "\"file:///etc\"")]
    [InlineData("legalPagesServer", "\"pages\"")]
    public void A_member_of_the_wrong_kind_gives_its_default_and_keeps_the_others(string member, string value)
    {
        // The second member shows that the rest survives, as in { "rewardedVideoSeconds": -1,
        // "versionCode": 7 }. It switches to interstitialSeconds when versionCode is under test,
        // because a repeated name would make the whole file broken.
        m_t.Write("data/host.json", $$"""{ "{{member}}": {{value}}, "{{(member == "versionCode" ? "interstitialSeconds" : "versionCode")}}": 7 }""");

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        // Going through Format lets one comparison serve any member, looked up by its JSON name.
        var defaults = JsonNode.Parse(HostSettingsFile.Format(new HostSettings()))!;
        var read = JsonNode.Parse(HostSettingsFile.Format(s))!;
        Assert.True(JsonNode.DeepEquals(defaults[member], read[member]), $"{member} should keep its default");
        if (member == "versionCode") Assert.Equal(7f, s.InterstitialSeconds);
        else Assert.Equal(7, s.VersionCode);
    }

    /// <summary>
    /// Two letters are accepted in either case and come out in capitals, so "ru" gives RU; a wrong
    /// length, a digit or a value that is no string gives US.
    /// </summary>
    [Theory]
    [InlineData("\"USA\"", "US")]
    [InlineData("\"1A\"", "US")]
    [InlineData("\"\"", "US")]
    [InlineData("7", "US")]
    [InlineData("null", "US")]
    [InlineData("\"ru\"", "RU")]
    [InlineData("\"DE\"", "DE")]
    public void A_country_the_command_line_would_refuse_gives_the_default_country_and_keeps_the_rest(string country, string expected)
    {
        m_t.Write("data/host.json", $$"""{ "deviceInfo": { "country": {{country}}, "lang": "ru" } }""");

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(expected, s.Country);
        Assert.Equal("ru", (string?)s.DeviceInfo["lang"]);
    }

    [Fact]
    public void Experiment_ids_that_are_not_numbers_are_skipped()
    {
        // The unusable id "abc" costs only its own entry; 904 beside it is still read.
        m_t.Write("data/host.json", """{ "experiments": { "abc": "[]", "904": "[{}]" } }""");

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(new Dictionary<int, string> { [904] = "[{}]" }, s.Experiments);
    }

    [Fact]
    public void Missing_members_keep_their_defaults()
    {
        m_t.Write("data/host.json", """{ "versionCode": 3 }""");

        var s = HostSettingsFile.LoadOrCreate(m_t.DataFolder);

        Assert.Equal(3, s.VersionCode);
        // Leaving out the whole experiments member keeps the default set, unlike an experiments
        // object that merely lacks some ids.
        Assert.Equal(HostSettings.DefaultExperiments(), s.Experiments);
        Assert.Equal(5f, s.RewardedVideoSeconds);
    }

    private sealed class ListSink(List<string> lines) : Engine.Logging.ILogSink
    {
        public void Write(Engine.Logging.LogLevel level, string message) => lines.Add(message);
    }
}
