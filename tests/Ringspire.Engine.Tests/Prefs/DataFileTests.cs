/*
 * Runs the data folder code against a real temporary folder where a link, a FIFO or a folder sits
 * in place of a plain file. The constructor makes the data folder and, beside it, a victim file;
 * Plant puts the chosen obstacle under the name the engine is about to use. The test then calls
 * the engine and ends with AssertVictimUntouched, which compares the victim's text and mode with
 * what the constructor set. FileStatusKind tells whether a plain file now stands at the path.
 * Tests that plant something return early anywhere but on Linux.
 */
using System.Runtime.InteropServices;
using Ringspire.Engine.Prefs;

namespace Ringspire.Engine.Tests.Prefs;

/// <summary>
/// Links, FIFOs and devices in a real data folder: never read through, never written through,
/// their targets never changed.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each its own tree and
    /// parallel runs cannot meet.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "ringspire-datafile", Guid.NewGuid().ToString("N"));
    private readonly string m_data;
    private readonly string m_victim;

    public DataFileTests()
    {
        m_data = Directory.CreateDirectory(Path.Combine(m_root, "data")).FullName;
        // A file of the user's outside the data folder, readable by others, that a link points at.
        m_victim = Path.Combine(m_root, "victim.txt");
        File.WriteAllText(m_victim, "the user's own file");
        // Mode 0644: the owner writes, others read. It differs from the 0600 that
        // DataFolder.Ensure gives to files, so a mode change that went through a link would show.
        File.SetUnixFileMode(m_victim, (UnixFileMode)0b110_100_100);
    }

    public void Dispose()
    {
        // A recursive delete removes a link itself and does not follow it. A failed cleanup must
        // not fail the test.
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    private string InData(string name) => Path.Combine(m_data, name);

    /// <summary>
    /// Returns 0 on success and -1 on failure. The mode holds permission bits, from which the
    /// process umask is taken away.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    private void AssertVictimUntouched()
    {
        Assert.Equal("the user's own file", File.ReadAllText(m_victim));
        Assert.Equal((UnixFileMode)0b110_100_100, File.GetUnixFileMode(m_victim));
    }

    public enum Planted { LinkToFile, LinkToDevZero, LinkToUrandom, Fifo, Folder }

    /// <summary>
    /// The name must still be free in the data folder: making a link or FIFO over an existing entry
    /// fails.
    /// </summary>
    private string Plant(string name, Planted what)
    {
        var path = InData(name);
        switch (what)
        {
            case Planted.LinkToFile: File.CreateSymbolicLink(path, m_victim); break;
            case Planted.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Planted.LinkToUrandom: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Planted.Fifo: Assert.Equal(0, MakeFifo(path, 0b110_000_000)); break;
            case Planted.Folder: Directory.CreateDirectory(path); break;
        }
        return path;
    }

    [Theory]
    [InlineData(Planted.LinkToFile, "is a symbolic link")]
    [InlineData(Planted.LinkToDevZero, "is a symbolic link")]
    [InlineData(Planted.LinkToUrandom, "is a symbolic link")]
    [InlineData(Planted.Fifo, "is a FIFO")]
    [InlineData(Planted.Folder, "is a folder")]
    public void What_is_not_a_plain_file_is_not_read(Planted what, string problem)
    {
        // Elsewhere the case counts as passed without having checked anything.
        if (!OperatingSystem.IsLinux()) return;
        var path = Plant("prefs.json", what);

        // A FIFO would block the read and /dev/zero would never end: the answer comes at once.
        var content = DataFile.Read(path, 1024);

        Assert.Equal(DataFileState.NotAFile, content.State);
        Assert.Equal(problem, content.Problem);
        Assert.Empty(content.Bytes);
        AssertVictimUntouched();
    }

    [Fact]
    public void A_plain_file_is_read_whole_up_to_the_limit_and_refused_beyond_it()
    {
        File.WriteAllBytes(InData("a.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.WriteAllBytes(InData("big.json"), new byte[1025]);

        // The limit is inclusive and counts raw bytes: the 3 of the byte order mark and the 2
        // braces make exactly 5. Text then comes without the mark. The big file is a single byte
        // over its limit.
        var small = DataFile.Read(InData("a.json"), 5);
        var big = DataFile.Read(InData("big.json"), 1024);
        var missing = DataFile.Read(InData("none.json"), 1024);

        Assert.Equal(DataFileState.Read, small.State);
        Assert.Equal("{}", small.Text);
        Assert.Equal(DataFileState.TooLarge, big.State);
        Assert.Equal("is larger than 1024 bytes", big.Problem);
        Assert.Equal(DataFileState.Missing, missing.State);
    }

    [Theory]
    [InlineData(Planted.LinkToFile)]
    [InlineData(Planted.LinkToDevZero)]
    [InlineData(Planted.Fifo)]
    public void The_store_starts_empty_in_place_of_a_link_or_fifo_and_its_save_leaves_the_target_alone(Planted what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Plant(PreferenceStore.FileName, what);

        var store = new PreferenceStore(path);
        // Nothing was taken from behind the link or FIFO. The save that follows must put a plain
        // file under this name instead of writing into what is there.
        Assert.Equal(0, store.Count);
        store.SetInt("level", 7);
        store.Flush();

        Assert.Equal(FileKind.RegularFile, FileStatusKind(path));
        Assert.Equal(7, new PreferenceStore(path).GetInt("level"));
        // A link or FIFO is not a damaged store, so no copy is set aside for it.
        Assert.Empty(Directory.GetFiles(m_data, "prefs.json.corrupt-*"));
        AssertVictimUntouched();
    }

    [Fact]
    public void A_store_file_longer_than_any_store_is_set_aside_unread()
    {
        var path = InData(PreferenceStore.FileName);
        // SetLength gives the file its size without writing content. The 1L makes the sum a long,
        // and one byte over the limit is enough.
        using (var file = File.Create(path)) file.SetLength(PreferenceStore.MaxFileBytes + 1L);

        var store = new PreferenceStore(path);

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(m_data, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Making_the_folder_private_leaves_what_a_link_points_at_as_it_was()
    {
        if (!OperatingSystem.IsLinux()) return;
        Plant("linked.txt", Planted.LinkToFile);
        var own = InData("own.json");
        File.WriteAllText(own, "{}");
        File.SetUnixFileMode(own, (UnixFileMode)0b110_100_100);

        DataFolder.Ensure(m_data);

        // Ensure narrows the plain file from 0644 to 0600, while the victim behind linked.txt in
        // the same folder must keep 0644.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(own));
        AssertVictimUntouched();
    }

    [Fact]
    public void A_file_replaced_at_once_replaces_a_link_left_under_its_temporary_name_not_the_target()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both names lead to the victim, so opening either of them for writing through the link
        // would overwrite its text.
        Plant(".window.json.tmp", Planted.LinkToFile);
        Plant("window.json", Planted.LinkToFile);

        AtomicFile.Write(InData("window.json"), "{\"x\":1}");

        Assert.Equal("{\"x\":1}", File.ReadAllText(InData("window.json")));
        Assert.Equal(FileKind.RegularFile, FileStatusKind(InData("window.json")));
        Assert.False(File.Exists(InData(".window.json.tmp")));
        AssertVictimUntouched();
    }

    [Theory]
    [InlineData(Planted.LinkToFile)]
    [InlineData(Planted.Fifo)]
    public void The_lock_is_taken_on_a_plain_file_of_its_own_in_place_of_a_link_or_fifo(Planted what)
    {
        if (!OperatingSystem.IsLinux()) return;
        Plant(DataFolderLock.FileName, what);

        using (var held = DataFolderLock.TryAcquire(m_data))
        {
            Assert.True(held?.Held);
            Assert.Equal(FileKind.RegularFile, FileStatusKind(InData(DataFolderLock.FileName)));
            // While the first lock is held a second try gives null, even within the same process.
            Assert.Null(DataFolderLock.TryAcquire(m_data));
        }
        AssertVictimUntouched();
    }

    /// <summary>
    /// File.Exists alone would also say yes to a link whose target exists, so NotAFileProblem has
    /// to find nothing wrong as well.
    /// </summary>
    private static FileKind FileStatusKind(string path) => DataFile.NotAFileProblem(path) is null && File.Exists(path) ? FileKind.RegularFile : FileKind.Unknown;
}
