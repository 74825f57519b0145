/*
 * Checks the preference store through real files: the JSON it writes, when it writes, and what it
 * does with a damaged or unwritable file. A typical test sets values, calls FlushIfDirty with a
 * frame time, then WaitForWrites because the writing goes on in the background, and opens a second
 * store on the same path to see what reached the disk. WriteCount shows whether a write was made
 * or held back. Smaller groups cover damaged entries, overlapping background writes and the lock
 * that keeps a data folder to one holder.
 */
using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// One folder per test case. Stores on the same path affect each other, because a new one waits
    /// for the writes of an earlier one.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-prefs-tests", Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(m_dir, PreferenceStore.FileName);

    [Fact]
    public void Typed_values_survive_a_restart_in_the_documented_file_form()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("i", 5);
        // 0.25 has an exact binary form, so the value read back can be compared without a
        // tolerance.
        store.SetFloat("f", 0.25f);
        store.SetString("s", "héllo");
        store.Flush();

        var file = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal("int", (string)file["i"]!["type"]!);
        Assert.Equal(5, (int)file["i"]!["value"]!);
        Assert.Equal("float", (string)file["f"]!["type"]!);
        Assert.Equal("string", (string)file["s"]!["type"]!);

        var again = new PreferenceStore(FilePath);
        Assert.Equal(5, again.GetInt("i"));
        Assert.Equal(0.25f, again.GetFloat("f"));
        Assert.Equal("héllo", again.GetString("s"));
        // "s" holds a string, so asking for it as an int gives the fallback, 9, and does not
        // throw.
        Assert.Equal(9, again.GetInt("s", 9));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_file_is_indented_json_that_keeps_plus_slash_and_accents_as_they_are()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("Shots", 7);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "a+b/é \"q\"");
        store.Flush();

        var expected = string.Join('\n',
            "{",
            "  \"Shots\": {",
            "    \"type\": \"int\",",
            "    \"value\": 7",
            "  },",
            "  \"volume\": {",
            "    \"type\": \"float\",",
            "    \"value\": 0.5",
            "  },",
            "  \"name\": {",
            "    \"type\": \"string\",",
            "    \"value\": \"a+b/é \\\"q\\\"\"",
            "  }",
            "}");
        // The line ends in the file may be those of the platform, so they are evened out before
        // comparing.
        Assert.Equal(expected, File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_value_changed_every_frame_is_written_twice_a_second()
    {
        var store = new PreferenceStore(FilePath);
        for (var k = 0; k < 40; k++) store.SetString("key" + k, "value " + k);
        void Frame(int n)
        {
            store.SetInt("Shots", n);
            // At 60 frames a second the half-second interval is 30 frames.
            store.FlushIfDirty(n / 60f);
            // Waiting in each frame lets a write end before the next can start, which makes the
            // count exact.
            store.WaitForWrites();
        }
        for (var n = 0; n < 60; n++) Frame(n);
        // Frames 0 to 59 cover the first write and the one at frame 30. Counting starts
        // afterwards, so the rest is the steady pace: 300 frames / 30 = 10 writes.
        var writes = store.WriteCount;

        // What the main thread allocates meanwhile is measured by the bench ("prefs"), not here.
        for (var n = 60; n < 360; n++) Frame(n);

        // Five seconds of frames: one write every half second, not one a frame.
        Assert.Equal(writes + 10, store.WriteCount);
        var again = new PreferenceStore(FilePath);
        // The last change may still be waiting, but what is on disk is at most one interval old.
        // With writes at frames 60, 90 and so on up to 330, the file holds 330, within 329 to 359.
        Assert.InRange(again.GetInt("Shots"), 359 - 30, 359);
        Assert.Equal("value 39", again.GetString("key39"));
    }

    [Theory]
    // seconds of frame time after the last write; asked to write soon; written in this frame
    [InlineData(0.1f, false, false)]
    [InlineData(0.49f, false, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(0.1f, true, true)]
    [InlineData(0f, true, true)]
    [InlineData(-3f, false, true)]
    public void A_change_waits_for_the_interval_unless_it_must_be_written_soon(float after, bool soon, bool written)
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("level", 1);
        // This write sets the moment the interval is counted from, frame time 10. A change at
        // 10.49 is held and one at 10.5 is written. With -3 the next frame is at 7, before the
        // last write: a clock that went back must not hold the change until it has caught up.
        store.FlushIfDirty(10f);
        store.WaitForWrites();
        var writes = store.WriteCount;

        store.SetInt("level", 2);
        if (soon) store.WriteSoon();
        store.FlushIfDirty(10f + after);
        store.WaitForWrites();

        Assert.Equal(written ? writes + 1 : writes, store.WriteCount);
        Assert.Equal(written ? 2 : 1, new PreferenceStore(FilePath).GetInt("level"));
        // A change held back leaves the store dirty, so a later frame will still write it.
        Assert.Equal(!written, store.IsDirty);
    }

    [Theory]
    // frame seconds and machine seconds since the last write; asked to write soon; written in this frame
    [InlineData(0.5f, 0.1, false, false)]
    [InlineData(5f, 0.49, false, false)]
    [InlineData(0.5f, 0.5, false, true)]
    [InlineData(0.1f, 3.0, false, false)]
    [InlineData(0.5f, 0.01, true, true)]
    public void Paced_by_the_machine_a_change_waits_for_the_interval_of_both_clocks(float frameAfter, double machineAfter, bool soon, bool written)
    {
        // The lambda below captures this variable, so adding to it moves the clock that the store
        // reads.
        var machine = 1_000_000L;
        var store = new PreferenceStore(FilePath);
        store.PaceWritesByMachineTime(() => machine);
        store.SetInt("level", 1);
        store.FlushIfDirty(10f);
        store.WaitForWrites();
        var writes = store.WriteCount;

        store.SetInt("level", 2);
        if (soon) store.WriteSoon();
        // Turns seconds into Stopwatch ticks: with a Frequency of 1,000,000,000, 0.49 seconds are
        // 490,000,000 ticks. Three machine seconds do not help when only 0.1 frame seconds have
        // passed, nor do five frame seconds with 0.49 on the machine; WriteSoon overrides both
        // clocks.
        machine += (long)(machineAfter * System.Diagnostics.Stopwatch.Frequency);
        store.FlushIfDirty(10f + frameAfter);
        store.WaitForWrites();

        Assert.Equal(written ? writes + 1 : writes, store.WriteCount);
        Assert.Equal(written ? 2 : 1, new PreferenceStore(FilePath).GetInt("level"));
        // What waited still reaches the disk with a flush (pause, quit).
        store.Flush();
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void A_held_back_change_is_written_by_the_first_frame_past_the_interval_and_by_a_flush()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        // The first change is written at once, at frame time 0, and the interval runs from there.
        store.FlushIfDirty(0f);
        store.SetInt("a", 2);
        store.FlushIfDirty(0.2f);
        store.WaitForWrites();
        // Only 0.2 seconds have passed since the write at 0, so the disk still holds the first
        // value.
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("a"));

        // A call that comes too early must not restart the interval: 0.3 is still held, and 0.51
        // is due because it is counted from 0.
        store.FlushIfDirty(0.3f);
        store.FlushIfDirty(0.51f);
        store.WaitForWrites();
        Assert.Equal(2, new PreferenceStore(FilePath).GetInt("a"));

        store.SetInt("a", 3);
        // Only 0.09 seconds after the write at 0.51, so this call holds the change back and Flush
        // has to write it whatever the interval.
        store.FlushIfDirty(0.6f);
        store.Flush();
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("a"));
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Two of the cases are valid JSON whose root is not an object, and they are treated like text
    /// that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\"text\"")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        // The store takes the time from this function, which makes the name of the set-aside file
        // predictable: 10:11:12 on 23 December 2026 becomes 20261223-101112.
        var store = new PreferenceStore(FilePath, () => new DateTime(2026, 12, 23, 10, 11, 12));
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Path.Combine(m_dir, "prefs.json.corrupt-20261223-101112");
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("fresh", 1);
        store.FlushIfDirty();
        // No WaitForWrites is needed here, because opening a store on the same path waits for the
        // pending write.
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Theory]
    [InlineData("""{"type": "int", "value": 1.5}""")]
    [InlineData("""{"type": "int", "value": "x"}""")]
    [InlineData("""{"type": "int", "value": 99999999999}""")]
    [InlineData("""{"type": "int"}""")]
    [InlineData("""{"type": "float", "value": 1e39}""")]
    [InlineData("""{"type": "string", "value": 5}""")]
    [InlineData("""{"type": "string", "value": "\ud800"}""")]
    [InlineData("""{"\ud800type": "int", "value": 1}""")]
    [InlineData("""{"type": "in\udc00t", "value": 1}""")]
    [InlineData("""{"type": "int", "val\ud800ue": 1}""")]
    [InlineData("""{"type": "int", "value": 1, "note": ["\udfff"]}""")]
    [InlineData("""{"type": "blob", "value": 1}""")]
    [InlineData("""{"value": 1}""")]
    [InlineData("3")]
    public void A_bad_entry_is_left_out_and_every_readable_one_is_kept(string badEntry)
    {
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stand as they are.
        var content = $$$"""{"level": {"type": "int", "value": 12}, "bad": {{{badEntry}}}, "name": {"type": "string", "value": "Ann"}, "volume": {"type": "float", "value": 0.5}}""";
        File.WriteAllText(FilePath, content);

        var store = new PreferenceStore(FilePath, () => new DateTime(2026, 12, 23, 10, 11, 12));

        Assert.Equal(3, store.Count);
        Assert.Equal(12, store.GetInt("level"));
        Assert.Equal("Ann", store.GetString("name"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.False(store.HasKey("bad"));
        // The file as it was is kept, and the file itself already holds the good entries only.
        Assert.Equal(content, File.ReadAllText(Path.Combine(m_dir, "prefs.json.corrupt-20261223-101112")));
        var again = new PreferenceStore(FilePath);
        Assert.Equal(3, again.Count);
        Assert.Equal(12, again.GetInt("level"));
    }

    /// <summary>
    /// 0xFF occurs nowhere in UTF-8. 0xC3 opens a two-byte sequence, but the "d" after it cannot
    /// continue one. The third case has no marker, so its byte goes unused; its key is half a
    /// surrogate pair written as an escape.
    /// </summary>
    [Theory]
    [InlineData("\"bad\": {\"type\": \"string\", \"value\": \"x\u0001y\"}", 0xFF)]
    [InlineData("\"b\u0001d\": {\"type\": \"int\", \"value\": 3}", 0xC3)]
    [InlineData("\"\\udc00\": {\"type\": \"int\", \"value\": 3}", 0)]
    public void An_entry_whose_name_or_text_is_not_utf8_is_left_out_and_the_rest_kept(string badEntry, int badByte)
    {
        // The marker \u0001 stands for a byte that no UTF-8 text holds.
        var text = "{\"level\": {\"type\": \"int\", \"value\": 12}, " + badEntry + ", \"name\": {\"type\": \"string\", \"value\": \"Ann\"}}";
        // The bad byte can only be put in after encoding, since a C# string cannot carry it
        // through the UTF-8 encoder.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text).Select(b => b == 1 ? (byte)badByte : b).ToArray();
        File.WriteAllBytes(FilePath, bytes);

        var store = new PreferenceStore(FilePath, () => new DateTime(2026, 12, 23, 10, 11, 12));

        Assert.Equal(2, store.Count);
        Assert.Equal(12, store.GetInt("level"));
        Assert.Equal("Ann", store.GetString("name"));
        // Compared as bytes: reading the copy as text would replace the bad byte and hide a
        // difference.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(m_dir, "prefs.json.corrupt-20261223-101112")));
        Assert.Equal(2, new PreferenceStore(FilePath).Count);
    }

    [Fact]
    public void When_nothing_can_be_written_the_store_says_so_once_and_backs_off()
    {
        // A folder where the file should be: every write fails, as on a read-only folder or a full disk.
        Directory.CreateDirectory(FilePath);
        var store = new PreferenceStore(FilePath);
        var reports = new List<string>();
        // Subscribed before the first write, so no report can be missed.
        store.SaveFailed += reports.Add;

        for (var frame = 0; frame < 600; frame++)
        {
            store.SetInt("frame", frame);
            store.FlushIfDirty();
            store.WaitForWrites();
        }

        var report = Assert.Single(reports);
        Assert.Contains(FilePath, report);
        // WriteCount below includes failed tries, as none of these writes can succeed.
        Assert.True(store.IsFailing);
        // Backing off from a second to a minute: a handful of tries in ten seconds of frames, not one a frame.
        Assert.InRange(store.WriteCount, 2, 6);
        Assert.Empty(Directory.GetFiles(m_dir, ".*.tmp"));

        // Once the file can be written again the store catches up and will report a new failure afresh.
        Directory.Delete(FilePath);
        // Flush tries at once and does not sit out the wait between tries. The value must be that
        // of the last frame, 599, though the changes before it were never written.
        store.Flush();
        Assert.False(store.IsFailing);
        Assert.Equal(599, new PreferenceStore(FilePath).GetInt("frame"));
    }

    [Fact]
    public void The_runtime_writes_at_most_once_a_frame_and_only_after_a_change()
    {
        var runtime = new Runtime(new RuntimeOptions { PrefsFile = FilePath, ContentRoot = m_dir });
        runtime.Prefs.SetInt("a", 1);
        runtime.Prefs.SetInt("a", 2);
        runtime.Prefs.SetString("b", "x");
        // Setting values does not touch the disk. The frame that follows writes the three changes
        // together, as one write.
        Assert.False(File.Exists(FilePath));
        runtime.RunFrame(1 / 60.0);
        Assert.Equal(1, runtime.Prefs.WriteCount);
        runtime.RunFrame(1 / 60.0);
        // "a" already holds 2, so this is no change and the next frame writes nothing.
        runtime.Prefs.SetInt("a", 2);
        runtime.RunFrame(1 / 60.0);
        Assert.Equal(1, runtime.Prefs.WriteCount);

        runtime.Prefs.DeleteKey("b");
        // Deleting a key counts as a change, and pausing writes it without waiting for another
        // frame.
        runtime.Pause(true);
        Assert.Equal(2, runtime.Prefs.WriteCount);
        Assert.False(new PreferenceStore(FilePath).HasKey("b"));
    }

    [Fact]
    public void Data_folder_is_created_for_the_user_only()
    {
        var folder = DataFolder.Ensure(Path.Combine(m_dir, "data"));
        if (!OperatingSystem.IsWindows())
        {
            // Mode 0700. The execute bit is what lets the user enter the folder and reach the
            // files in it.
            var mode = File.GetUnixFileMode(folder);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
        }
        // A folder given explicitly is used in place of one derived from the name. The expected
        // side goes through GetFullPath too, since on Windows this path gains a drive.
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolder.Resolve("ringspire", "/tmp/x"));
    }
}

/// <summary>
/// Damage at the level of names: a member name that cannot be decoded costs one entry, whereas a
/// repeated key costs the whole file.
/// </summary>
public sealed class PreferenceFileDamageTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-prefs-damage", Guid.NewGuid().ToString("N"));

    public PreferenceFileDamageTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Raw strings keep the backslash, so the file holds the escape itself. It passes as JSON
    /// syntax and only fails once the name is turned into text.
    /// </summary>
    [Theory]
    [InlineData("""{"level": {"type": "int", "value": 3}, "bad": {"type": "int", "\ud800": 0}}""")]
    [InlineData("""{"level": {"type": "int", "value": 3}, "bad": {"type": "int", "\udfffvalue": 2}}""")]
    public void An_entry_with_a_member_name_that_is_not_text_is_left_out_and_the_others_kept(string json)
    {
        var path = Path.Combine(m_dir, PreferenceStore.FileName);
        File.WriteAllText(path, json);

        var store = new PreferenceStore(path);

        Assert.Equal(3, store.GetInt("level"));
        Assert.False(store.HasKey("bad"));
        Assert.Single(Directory.GetFiles(m_dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// With two values for "a" neither is picked: the store starts empty and the file is set aside,
    /// unlike a single bad entry, which is left out alone.
    /// </summary>
    [Fact]
    public void A_repeated_key_is_damage_too_and_the_game_still_starts()
    {
        var path = Path.Combine(m_dir, PreferenceStore.FileName);
        File.WriteAllText(path, """{"a": {"type": "int", "value": 1}, "a": {"type": "int", "value": 2}}""");
        var store = new PreferenceStore(path);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(m_dir, "prefs.json.corrupt-*"));
    }
}

/// <summary>
/// These tests leave out WaitForWrites on purpose, so that changes and openings meet writes still
/// under way.
/// </summary>
public sealed class BackgroundWriteTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-prefs-bg", Guid.NewGuid().ToString("N"));

    public BackgroundWriteTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Many_quick_changes_end_with_the_newest_state_on_disk()
    {
        var path = Path.Combine(m_dir, PreferenceStore.FileName);
        var store = new PreferenceStore(path);
        // Nothing waits inside the loop, so new values arrive while older ones are being written.
        // An older snapshot must never land after a newer one, and Flush may return only when 199
        // is on disk.
        for (var i = 0; i < 200; i++)
        {
            store.SetInt("counter", i);
            store.FlushIfDirty();
        }
        store.Flush();
        Assert.Equal(199, new PreferenceStore(path).GetInt("counter"));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp"));
    }

    [Fact]
    public void A_store_opened_again_waits_for_the_writes_of_the_previous_one()
    {
        var path = Path.Combine(m_dir, PreferenceStore.FileName);
        var first = new PreferenceStore(path);
        first.SetString("level", "12");
        // This may return while the write is still running. The first store is neither flushed nor
        // waited for, so the second has to wait by itself or it would miss the value.
        first.FlushIfDirty();
        Assert.Equal("12", new PreferenceStore(path).GetString("level"));
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-lock", Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The lock is released by Dispose at the end of the using block. A try in the meantime gives
    /// null at once and neither waits nor throws.
    /// </summary>
    [Fact]
    public void One_holder_at_a_time_and_the_next_one_gets_it_once_it_is_let_go()
    {
        using (var first = DataFolderLock.TryAcquire(m_dir))
        {
            // If nothing was acquired, first?.Held is null, which Assert.True also rejects.
            Assert.True(first?.Held);
            Assert.Null(DataFolderLock.TryAcquire(m_dir));
        }
        using var next = DataFolderLock.TryAcquire(m_dir);
        Assert.True(next?.Held);
    }
}
