/*
 * Runs the game's start-up repeatedly over one preference file and checks what it records, keeps,
 * copies aside or wipes. Boot plays one whole process: it builds a runtime on prefs.json, sets the
 * device identifier, loads the first scene, runs one frame and shuts down. Tests then read the
 * file back through StoredFile and Stored, and use Copies and Notices to see what was set aside
 * and what the player was told. Booting again with another identifier or time stands for a later
 * start or a move to a new device. A stored identifier that is damaged must be told apart from one
 * that belongs to another device, because only the latter leads to a wipe.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Common.GameCore;
using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Game.Tests.Widgets;

namespace Ringspire.Game.Tests.Core;

/// <summary>Start-ups over one preference file, each with its own runtime as separate processes would have.</summary>
public sealed class InitMgrTests : IDisposable
{
    /// <summary>
    /// Outlives each Boot call, so successive starts within a test find the same prefs.json.
    /// </summary>
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    /// <summary>
    /// Sink, face, identifier and host are all in place before the first scene loads, because
    /// start-up uses them during the single frame. The runtime handed out is already shut down, yet
    /// tests still read its scenes and services and write preferences through it.
    /// </summary>
    private RecordingHost Boot(string deviceId, DateTime now, out Runtime runtime, IAppFace? face = null, List<string>? log = null)
    {
        var t = new GameTestRuntime(prefsFile: m_data.File("prefs.json"), now: now);
        runtime = t.Runtime;
        if (log is not null) Log.Sink = new ListSink(log);
        if (face is not null) AppFace.AssembleAppFace(face);
        runtime.Device.UniqueIdentifier = deviceId;
        var host = new RecordingHost();
        // The host's answer to the version query; tests expect it back as "321" under
        // version_code_for_first_install.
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
    /// Game values are stored under a hashed name with an encrypted value, so the key is hashed to
    /// find the entry and the value decrypted. Null means the entry is absent. Keys written
    /// directly, such as plain_key, are read from the JSON without this helper.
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
        // Exactly the identifier, the version code and the first-run time may be written. All
        // three have the type "string", numbers included, because the values are stored encrypted.
        Assert.Equal(3, file.Count);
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
        var host = Boot("device-A", new DateTime(2026, 12, 24, 9, 30, 0), out var runtime);
        // The second start is a day later, so a rewritten first-run time would change the file.
        // The empty call list below shows that the version code is not asked for again either.
        Assert.Equal(before, File.ReadAllText(m_data.File("prefs.json")));
        Assert.Empty(host.Calls);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Data_restored_onto_another_device_is_wiped_and_the_first_run_is_recorded_one_start_later()
    {
        var first = new DateTime(2026, 12, 23, 9, 30, 0);
        Boot("device-A", first, out var r1);
        // Adds an unencrypted entry after the first start has ended, to show later that the wipe
        // reaches more than the game's own hashed keys.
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
        // The start that wipes records the identifier and the version code but no first-run time.
        // The next start fills it in with its own clock, so the value is the third date and not
        // the second.
        Assert.Null(Stored(file, "first_run_local_timestamp"));

        var third = new DateTime(2027, 2, 2, 8, 0, 0);
        Boot("device-B", third, out _);
        Assert.Equal(TimeUtil.ToTimeStamp(third).ToString(CultureInfo.InvariantCulture), Stored(StoredFile(), "first_run_local_timestamp"));
    }

    /// <summary>
    /// These cultures differ in date separators, field order and, for ar-SA, the default calendar.
    /// The report must still read month/day/year with slashes, and it gives the time of the first
    /// start, 09:30:05, not that of the restoring one.
    /// </summary>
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
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Boot("device-B", new DateTime(2027, 2, 1, 8, 0, 0), out _, face);
        }
        finally
        {
            // Restored even when the start throws, so that later tests on this thread do not
            // inherit the culture.
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal(["all_local_record_clean|12/23/2026 09:30:05|||"], face.Uploads);
    }

    private static readonly DateTime s_firstDay = new(2026, 12, 23, 9, 30, 0);
    /// <summary>
    /// Copy names carry this time as a suffix: 1 February 2027, 08:00:05 becomes 20270201-080005.
    /// </summary>
    private static readonly DateTime s_laterDay = new(2027, 2, 1, 8, 0, 5);

    /// <summary>A first start on device A that leaves some progress (a plain key and a game value) behind.</summary>
    private string StartWithProgress()
    {
        Boot("device-A", s_firstDay, out var runtime);
        runtime.Prefs.SetInt("plain_key", 7);
        // Written hashed and encrypted as the game stores its values, so that Stored can read it
        // back, unlike the plain key above.
        runtime.Prefs.SetString(PrefsStoreBase.GetHash("_level_number"), CommonPrefsMgr.instance.Encrypt("42"));
        runtime.Shutdown();
        return File.ReadAllText(m_data.File("prefs.json"));
    }

    /// <summary>
    /// Drains the notices still unshown; a runtime without the notice service gives an empty list.
    /// </summary>
    private static List<PlayerNotice> Notices(Runtime runtime)
    {
        var list = new List<PlayerNotice>();
        var notices = runtime.Services.Get<PlayerNotices>();
        while (notices is not null && notices.TryTakeUnshown(out var n)) list.Add(n);
        return list;
    }

    /// <summary>
    /// Matches names that begin with "prefs.json.", so a temporary entry with a leading dot is not
    /// counted as a copy.
    /// </summary>
    private string[] Copies(string kind) => Directory.GetFiles(m_data.Path, "prefs.json." + kind + "-*");

    [Fact]
    public void Data_of_another_device_is_kept_beside_the_store_for_the_user_only_before_the_wipe_and_the_player_is_told_once()
    {
        var before = StartWithProgress();

        Boot("device-B", s_laterDay, out var runtime);

        var copy = Assert.Single(Copies("other-device"));
        Assert.Equal(m_data.File("prefs.json.other-device-20270201-080005"), copy);
        // The copy holds the user's whole progress, so only the owner may read or write it.
        // Windows has no Unix file modes, and the query would throw there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
        // The copy is the whole store as it was: the old device, the progress and the plain key.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(before), JsonNode.Parse(File.ReadAllText(copy))));
        var stored = StoredFile();
        Assert.Null(stored["plain_key"]);
        Assert.Null(Stored(stored, "_level_number"));
        Assert.Equal("device-B", Stored(stored, "device_unique_identifier"));
        var notice = Assert.Single(Notices(runtime));
        Assert.Contains(copy, notice.Line);
        Assert.Contains("another device", notice.Line);
        // The long text gives the full path, while the short one names only the file and must not
        // show the folder.
        Assert.Contains("prefs.json.other-device-20270201-080005", notice.Short);
        Assert.DoesNotContain(m_data.Path, notice.Short);

        // The next start on this device finds its own data: no copy, no word.
        Boot("device-B", s_laterDay.AddDays(1), out var again);
        Assert.Empty(Notices(again));
        Assert.Single(Copies("other-device"));
    }

    /// <summary>
    /// Both device changes happen at the same clock time, so their copies would get the same name.
    /// The second gets the suffix "-2", and each copy must hold the store as it was just before its
    /// own wipe.
    /// </summary>
    [Fact]
    public void A_second_device_change_in_the_same_second_never_overwrites_the_first_copy()
    {
        var first = StartWithProgress();
        Boot("device-B", s_laterDay, out _);
        var second = File.ReadAllText(m_data.File("prefs.json"));

        Boot("device-C", s_laterDay, out _);

        Assert.Equal(first, File.ReadAllText(m_data.File("prefs.json.other-device-20270201-080005")));
        Assert.Equal(second, File.ReadAllText(m_data.File("prefs.json.other-device-20270201-080005-2")));
    }

    [Fact]
    public void When_no_copy_can_be_kept_nothing_is_wiped_and_the_player_is_told()
    {
        StartWithProgress();
        // A folder in the copy's place: the copy cannot be written, as on a full disk.
        Directory.CreateDirectory(m_data.File(".prefs.json.other-device-20270201-080005.tmp"));

        Boot("device-B", s_laterDay, out var runtime);

        var file = StoredFile();
        // The wipe depends on a finished copy. Without one the progress, the plain key and even
        // the old identifier stay, so the store still belongs to device-A as a whole.
        Assert.Equal("42", Stored(file, "_level_number"));
        Assert.Equal(7, (int)file["plain_key"]!["value"]!);
        Assert.Equal("device-A", Stored(file, "device_unique_identifier"));
        Assert.Contains("could not be set aside", Assert.Single(Notices(runtime)).Line);
        Assert.Empty(Copies("other-device"));
    }

    /// <summary>Stored identifiers that are no identifier at all.</summary>
    public static TheoryData<string, Func<string, string>> DamagedIdentifiers => new()
    {
        // One byte of the ciphertext changed: AES "decrypts" it to noise.
        { "first byte flipped", cipher => Flip(cipher, 0) },
        { "a byte of the second block flipped", cipher => Flip(cipher, 20) },
        { "last byte flipped", cipher => Flip(cipher, Convert.FromBase64String(cipher).Length - 1) },
        { "a block cut off", cipher => Convert.ToBase64String(Convert.FromBase64String(cipher)[..16]) + "x" },
        { "not Base64", _ => "%%%not base64%%%" },
        { "empty", _ => string.Empty },
        { "a control character", _ => CommonPrefsMgr.instance.Encrypt("device\u0007A") },
        { "far too long", _ => CommonPrefsMgr.instance.Encrypt(new string('a', 300)) },
    };

    /// <summary>
    /// Changes one byte and encodes the result again, so the text stays valid Base64 of the same
    /// length and only decryption can reveal the damage. XOR with a non-zero value always changes
    /// the byte. AES works in blocks of 16 bytes, so index 20 falls in the second block.
    /// </summary>
    private static string Flip(string cipher, int index)
    {
        var bytes = Convert.FromBase64String(cipher);
        bytes[index] ^= 0x5A;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// A damaged identifier differs from the running device's, just as a foreign one does, but it
    /// proves no move. The progress must stay, the identifier is written anew, and the player gets
    /// no notice. The cases cover altered ciphertext, text that is not Base64, and values that
    /// decrypt properly but break the rules for an identifier.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedIdentifiers))]
    public void A_stored_identifier_that_is_no_identifier_is_a_damaged_entry_and_the_progress_stays(string damage, Func<string, string> damaged)
    {
        StartWithProgress();
        var path = m_data.File("prefs.json");
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Only this entry's value is replaced; the rest of the file stays sound, so any loss of
        // progress would come from how the identifier is handled.
        var entry = file[PrefsStoreBase.GetHash("device_unique_identifier")]!;
        // A 32-character identifier, like the machine-derived ones: two cipher blocks.
        using (var t = new GameTestRuntime()) entry["value"] = damaged(CommonPrefsMgr.instance.Encrypt("0123456789abcdef0123456789abcdef"));
        File.WriteAllText(path, file.ToJsonString());
        var damagedFile = File.ReadAllText(path);
        var log = new List<string>();

        Boot("device-A", s_laterDay, out var runtime, log: log);

        var stored = StoredFile();
        Assert.Equal("42", Stored(stored, "_level_number"));
        Assert.Equal(7, (int)stored["plain_key"]!["value"]!);
        Assert.Equal("device-A", Stored(stored, "device_unique_identifier"));
        Assert.Empty(Copies("other-device"));
        Assert.Empty(Notices(runtime));
        // Set aside like any damaged entry: the file as it was is kept, and one line says so.
        var copy = Assert.Single(Copies("corrupt"));
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(damagedFile), JsonNode.Parse(File.ReadAllText(copy))), $"{damage}: the copy is the file as it was");
        // The log line must name the copy, so that the set-aside file can be found.
        Assert.Single(log, l => l.Contains("stored device identifier is damaged") && l.Contains(copy));
    }

    /// <summary>
    /// Remembered is asked in three states: a sound entry gives the identifier, while an altered
    /// one and a missing preference file both give null. A caller therefore cannot tell damage from
    /// absence by the result.
    /// </summary>
    [Fact]
    public void Only_a_well_formed_stored_identifier_is_remembered_for_a_device_without_an_id_of_its_own()
    {
        Boot("device-A", s_firstDay, out _);
        // A runtime must exist over the file while CommonPrefsMgr.instance is used, so each check
        // opens one and disposes it before the next.
        using (new GameTestRuntime(prefsFile: m_data.File("prefs.json")))
            Assert.Equal("device-A", Ringspire.Game.Core.StoredDeviceCheck.Remembered(CommonPrefsMgr.instance));

        var path = m_data.File("prefs.json");
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var entry = file[PrefsStoreBase.GetHash("device_unique_identifier")]!;
        entry["value"] = Flip((string)entry["value"]!, 3);
        File.WriteAllText(path, file.ToJsonString());
        using (new GameTestRuntime(prefsFile: path))
            Assert.Null(Ringspire.Game.Core.StoredDeviceCheck.Remembered(CommonPrefsMgr.instance));

        using (new GameTestRuntime(prefsFile: m_data.File("none.json")))
            Assert.Null(Ringspire.Game.Core.StoredDeviceCheck.Remembered(CommonPrefsMgr.instance));
    }

    /// <summary>
    /// Letters beyond ASCII and a complete surrogate pair, the emoji, are accepted. Empty text,
    /// control characters, the replacement character U+FFFD and either half of a pair on its own
    /// are refused.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("device-A", true)]
    [InlineData("Gerät-ü-😀", true)]
    [InlineData("", false)]
    [InlineData("a\u0000b", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\uFFFDb", false)]
    [InlineData("a\ud800b", false)]
    [InlineData("a\udc00", false)]
    public void Only_printable_text_of_a_sensible_length_is_an_identifier(string text, bool wellFormed)
    {
        Assert.Equal(wellFormed, Ringspire.Game.Core.StoredDeviceCheck.IsWellFormed(text));
        // The length limit is inclusive: exactly MaxIdentifierLength characters pass and one more
        // fails.
        Assert.False(Ringspire.Game.Core.StoredDeviceCheck.IsWellFormed(new string('a', Ringspire.Game.Core.StoredDeviceCheck.MaxIdentifierLength + 1)));
        Assert.True(Ringspire.Game.Core.StoredDeviceCheck.IsWellFormed(new string('a', Ringspire.Game.Core.StoredDeviceCheck.MaxIdentifierLength)));
    }

    /// <summary>
    /// Collects log lines in the list a test hands to Boot, so they can be checked after the
    /// runtime has shut down.
    /// </summary>
    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}
