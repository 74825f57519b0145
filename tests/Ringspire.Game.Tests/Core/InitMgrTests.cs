/*
 * Runs the game's start-up several times over one preference file and inspects what each run
 * leaves in it. Boot builds a fresh runtime, loads the first scene, plays one frame and shuts
 * down; the tests then read the JSON file directly. Entries are looked up by hashed key and
 * decrypted. Three situations are compared: a first start, a repeated start on the same device,
 * and a start with another device's data.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Common.GameCore;
using Ringspire.Engine.Loop;
using Ringspire.Game.Tests.Widgets;

namespace Ringspire.Game.Tests.Core;

/// <summary>Start-ups over one preference file, each with its own runtime as separate processes would have.</summary>
public sealed class InitMgrTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Device id, host and optional face must all be set before LoadFirstScene, because the
    /// start-up code uses them during the single frame that follows. The returned host holds the
    /// calls it received.
    /// </summary>
    private RecordingHost Boot(string deviceId, DateTime now, out Runtime runtime, IAppFace? face = null)
    {
        var t = new GameTestRuntime(prefsFile: m_data.File("prefs.json"), now: now);
        runtime = t.Runtime;
        if (face is not null) AppFace.AssembleAppFace(face);
        runtime.Device.UniqueIdentifier = deviceId;
        var host = new RecordingHost();
        host.Answers["GetVersionCodeBridge"] = 321;
        runtime.Host = host;
        runtime.LoadFirstScene();
        // One frame: the first scene starts and hands over; "Splash" is in, its own start-up not yet run.
        t.Frames(1);
        runtime.Shutdown();
        return host;
    }

    private JsonObject StoredFile() => JsonNode.Parse(File.ReadAllText(m_data.File("prefs.json")))!.AsObject();

    /// <summary>
    /// Returns null when the entry is absent, so tests can tell a missing key from a stored empty
    /// text.
    /// </summary>
    private string? Stored(JsonObject file, string key)
    {
        var entry = file[PrefsStoreBase.GetHash(key)];
        return entry is null ? null : CommonPrefsMgr.instance.Decrypt((string)entry["value"]!);
    }

    [Fact]
    public void First_start_records_the_device_the_version_and_the_first_run_and_loads_splash()
    {
        var now = new DateTime(2026, 12, 23, 9, 30, 0);
        var host = Boot("device-A", now, out var runtime);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
        Assert.Equal(60, runtime.Clock.TargetFrameRate);
        Assert.Equal(["GetVersionCodeBridge"], host.Calls.Select(c => c.Method));

        var file = StoredFile();
        Assert.Equal(3, file.Count);
        // Even the number and the timestamp are stored as strings, because each value is written
        // as encrypted text.
        Assert.All(file, e => Assert.Equal("string", (string)e.Value!["type"]!));
        Assert.Equal("device-A", Stored(file, "device_unique_identifier"));
        Assert.Equal("321", Stored(file, "version_code_for_first_install"));
        Assert.Equal(TimeUtil.ToTimeStamp(now).ToString(CultureInfo.InvariantCulture), Stored(file, "first_run_local_timestamp"));
    }

    [Fact]
    public void A_later_start_on_the_same_device_changes_nothing()
    {
        Boot("device-A", new DateTime(2026, 12, 23, 9, 30, 0), out _);
        var before = File.ReadAllText(m_data.File("prefs.json"));
        // Starts one day later, so a first-run timestamp written again would change the file.
        var host = Boot("device-A", new DateTime(2026, 12, 24, 9, 30, 0), out var runtime);
        Assert.Equal(before, File.ReadAllText(m_data.File("prefs.json")));
        Assert.Empty(host.Calls);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Data_restored_onto_another_device_is_wiped_and_the_first_run_is_recorded_one_start_later()
    {
        var first = new DateTime(2026, 12, 23, 9, 30, 0);
        Boot("device-A", first, out var r1);
        // Written straight to the runtime's preferences under its plain name, unlike the hashed
        // entries. Its absence later shows that the wipe reaches entries the start-up code did not
        // write.
        r1.Prefs.SetInt("plain_key", 7);
        r1.Shutdown();

        var second = new DateTime(2027, 2, 1, 8, 0, 0);
        var host = Boot("device-B", second, out _);
        // The default face drops the upload; only the version code reaches the host.
        Assert.Equal(["GetVersionCodeBridge"], host.Calls.Select(c => c.Method));
        var file = StoredFile();
        Assert.Null(file["plain_key"]);
        Assert.Equal("device-B", Stored(file, "device_unique_identifier"));
        Assert.Equal("321", Stored(file, "version_code_for_first_install"));
        // The start that wipes leaves the first run unset; the next start finds it missing and
        // records its own time, here that of 2 February rather than 1 February.
        Assert.Null(Stored(file, "first_run_local_timestamp"));

        var third = new DateTime(2027, 2, 2, 8, 0, 0);
        Boot("device-B", third, out _);
        Assert.Equal(TimeUtil.ToTimeStamp(third).ToString(CultureInfo.InvariantCulture), Stored(StoredFile(), "first_run_local_timestamp"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void The_report_of_restored_data_gives_the_first_run_in_one_format_whatever_the_locale(string culture)
    {
        Boot("device-A", new DateTime(2026, 12, 23, 9, 30, 5), out _);
        var face = new RecordingFace();
        var before = CultureInfo.CurrentCulture;
        // Only the second start runs under the tested culture. German formatting would use dots,
        // and Saudi Arabic a different calendar, so culture-dependent formatting would change the
        // report.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Boot("device-B", new DateTime(2027, 2, 1, 8, 0, 0), out _, face);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        // The date is device A's first run, read before the wipe, and not the time of the start
        // that reports it.
        Assert.Equal(["all_local_record_clean|12/23/2026 09:30:05|||"], face.Uploads);
    }
}
