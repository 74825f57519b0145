using System.Text.Json.Nodes;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Tests.Prefs;

public sealed class PreferenceStoreTests : IDisposable
{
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
        Assert.Equal(9, again.GetInt("s", 9));
        Assert.Empty(Directory.GetFiles(m_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"k": {"type": "int", "value": "x"}}""")]
    [InlineData("""{"k": {"type": "blob", "value": 1}}""")]
    [InlineData("""{"k": 3}""")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new PreferenceStore(FilePath, () => new DateTime(2026, 12, 23, 10, 11, 12));
        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Path.Combine(m_dir, "prefs.json.corrupt-20261223-101112");
        Assert.Equal(content, File.ReadAllText(aside));

        store.SetInt("fresh", 1);
        store.FlushIfDirty();
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void The_runtime_writes_at_most_once_a_frame_and_only_after_a_change()
    {
        var runtime = new Runtime(new RuntimeOptions { PrefsFile = FilePath, ContentRoot = m_dir });
        runtime.Prefs.SetInt("a", 1);
        runtime.Prefs.SetInt("a", 2);
        runtime.Prefs.SetString("b", "x");
        Assert.False(File.Exists(FilePath));
        runtime.RunFrame(1 / 60.0);
        Assert.Equal(1, runtime.Prefs.WriteCount);
        runtime.RunFrame(1 / 60.0);
        runtime.Prefs.SetInt("a", 2);
        runtime.RunFrame(1 / 60.0);
        Assert.Equal(1, runtime.Prefs.WriteCount);

        runtime.Prefs.DeleteKey("b");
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
            var mode = File.GetUnixFileMode(folder);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
        }
        Assert.Equal(Path.GetFullPath("/tmp/x"), DataFolder.Resolve("/tmp/x"));
    }
}

public sealed class PreferenceFileDamageTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "ringspire-prefs-damage", Guid.NewGuid().ToString("N"));

    public PreferenceFileDamageTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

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
        first.FlushIfDirty();
        Assert.Equal("12", new PreferenceStore(path).GetString("level"));
    }
}
