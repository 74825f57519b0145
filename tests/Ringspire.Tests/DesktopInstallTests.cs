/*
 * Builds a small unpacked release in a temporary folder, then runs its shell scripts as child
 * processes with that folder's "home" as HOME. The tests look at the installed files, the desktop
 * entry and the icons, and compare snapshots of HOME taken before and after. RunScript gives the
 * scripts a bare environment, so the account running the tests has no influence on the result.
 * Away from Linux the tests return at once and count as passed.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// The release's install and uninstall scripts, run for real with a temporary HOME: what a desktop
/// looks for ends up where it looks, and the uninstall leaves HOME as it was but for the data folder.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DesktopInstallTests : IDisposable
{
    /// <summary>
    /// One icon is expected for each size, in the folder of the hicolor theme named after it, such
    /// as 48x48/apps.
    /// </summary>
    private static readonly int[] s_iconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private readonly TempFolder m_folder = new();
    private readonly string m_home;
    private readonly string m_release;

    /// <summary>
    /// HOME must exist before a test takes its first snapshot, and it lies beside the release, not
    /// around it, so the snapshots hold only what the scripts and the test put there.
    /// </summary>
    public DesktopInstallTests()
    {
        m_home = m_folder.File("home");
        Directory.CreateDirectory(m_home);
        m_release = MakeRelease(m_folder.File("unpacked/ringspire-1.0.0-linux-x64"));
    }

    public void Dispose() => m_folder.Dispose();

    public static TheoryData<string?, string?> Places => new()
    {
        // No prefix: the default place under the user's data home.
        { null, null },
        // A prefix with a space: the desktop entry must quote the executable.
        { "Games/Ring spire", null },
        // A "%" would start a field code in the entry's Exec line: it is doubled.
        { "Games/100%ring", null },
        // XDG_DATA_HOME moves the data home, and with it the entry, the icons and the default place.
        { null, "xdg data" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task Install_puts_the_game_entry_and_icons_where_a_desktop_looks_and_uninstall_restores_home(string? prefix, string? xdgDataHome)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Follows the rule the scripts are held to: XDG_DATA_HOME when it is set, otherwise
        // .local/share under HOME.
        var dataHome = xdgDataHome is null ? Path.Combine(m_home, ".local", "share") : Path.Combine(m_home, xdgDataHome);
        // Things the player already has: another desktop entry (its folder must stay) and the game's data folder.
        Write(Path.Combine(dataHome, "applications", "other.desktop"), "[Desktop Entry]\nName=Other\n");
        Write(Path.Combine(dataHome, "ringspire", "prefs.json"), "{}");
        // Taken after the player's own files are written, so the comparison at the end requires
        // them to be there unchanged.
        var before = Snapshot(m_home);
        var installed = prefix is null ? Path.Combine(dataHome, "ringspire-app") : Path.Combine(m_home, prefix);

        var args = prefix is null ? new List<string>() : ["--prefix", installed];
        var (code, output, error) = await RunScript(Path.Combine(m_release, "install.sh"), args, xdgDataHome is null ? null : dataHome);

        Assert.True(code == 0, $"install exit {code}: {output}{error}");
        Assert.True(File.Exists(Path.Combine(installed, "Ringspire")));
        // A copy that lost the execute bit would leave an entry that cannot start the game.
        Assert.True(File.GetUnixFileMode(Path.Combine(installed, "Ringspire")).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal("scene", File.ReadAllText(Path.Combine(installed, "content", "Scenes", "Splash.json")));

        var entry = File.ReadAllLines(Path.Combine(dataHome, "applications", "ringspire.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains("Name=Ringspire", entry);
        Assert.Contains("Icon=ringspire", entry);
        Assert.Contains("Categories=Game;ArcadeGame;", entry);
        // Exactly one Exec line is allowed; a second one would make it unclear which command the
        // desktop runs.
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        var executable = Path.Combine(installed, "Ringspire");
        // The doubling belongs to the entry's text only, while the folder on disk keeps a single
        // "%". The prefix Games/100%ring is written as 100%%ring without quotes, and Games/Ring
        // spire is written with quotes and no doubling.
        var written = executable.Replace("%", "%%", StringComparison.Ordinal);
        Assert.Equal(executable.Contains(' ') ? $"Exec=\"{written}\"" : "Exec=" + written, exec);
        Assert.Contains(entry, l => l.StartsWith("Comment=", StringComparison.Ordinal));

        foreach (var size in s_iconSizes)
        {
            var icon = Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "ringspire.png");
            Assert.True(File.Exists(icon), "no icon " + icon);
            // Reads the size from the image itself, so an icon filed under the wrong size is
            // caught.
            Assert.Equal((size, size), PngSize(icon));
        }

        (code, output, error) = await RunScript(Path.Combine(installed, "uninstall.sh"), [], xdgDataHome is null ? null : dataHome);

        Assert.True(code == 0, $"uninstall exit {code}: {output}{error}");
        // The snapshot lists folders too, so even an empty icon folder left behind fails the test,
        // and so does removing the applications folder that holds the other entry.
        Assert.Equal(before, Snapshot(m_home));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dataHome, "ringspire", "prefs.json")));
    }

    [Fact]
    public async Task A_second_install_replaces_the_first_and_one_uninstall_removes_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // HOME is still empty here, so the last assertion requires that both installs leave
        // nothing behind.
        var before = Snapshot(m_home);

        Assert.Equal(0, (await RunScript(Path.Combine(m_release, "install.sh"), [], null)).ExitCode);
        // Changes the release between the installs, so the check below can tell a replaced file
        // from one that was kept.
        File.WriteAllText(Path.Combine(m_release, "content", "Scenes", "Splash.json"), "newer scene");
        var (code, output, error) = await RunScript(Path.Combine(m_release, "install.sh"), [], null);
        Assert.True(code == 0, $"second install exit {code}: {output}{error}");
        var installed = Path.Combine(m_home, ".local", "share", "ringspire-app");
        Assert.Equal("newer scene", File.ReadAllText(Path.Combine(installed, "content", "Scenes", "Splash.json")));

        Assert.Equal(0, (await RunScript(Path.Combine(installed, "uninstall.sh"), [], null)).ExitCode);
        Assert.Equal(before, Snapshot(m_home));
    }

    [Fact]
    public async Task Install_refuses_a_folder_that_holds_something_else_and_leaves_it_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The folder exists and holds a file, but nothing that marks it as an install of the game.
        var foreign = Write(Path.Combine(m_home, "stuff", "notes.txt"), "mine");
        var before = Snapshot(m_home);

        var (code, _, error) = await RunScript(Path.Combine(m_release, "install.sh"), ["--prefix", Path.Combine(m_home, "stuff")], null);

        Assert.NotEqual(0, code);
        Assert.Contains("is not an earlier install", error);
        // Comparing the whole of HOME also shows that no entry or icon was written before the
        // script refused.
        Assert.Equal(before, Snapshot(m_home));
        Assert.Equal("mine", File.ReadAllText(foreign));
    }

    [Fact]
    public async Task Uninstall_keeps_a_folder_the_player_put_files_in()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(0, (await RunScript(Path.Combine(m_release, "install.sh"), [], null)).ExitCode);
        var installed = Path.Combine(m_home, ".local", "share", "ringspire-app");
        // The file lies inside a folder that the install itself made, so removing that folder as a
        // whole would destroy it.
        var own = Write(Path.Combine(installed, "content", "my-notes.txt"), "keep me");

        Assert.Equal(0, (await RunScript(Path.Combine(installed, "uninstall.sh"), [], null)).ExitCode);

        Assert.Equal("keep me", File.ReadAllText(own));
        // The player's file holds back its own folder only: the executable and the desktop entry
        // must still go.
        Assert.False(File.Exists(Path.Combine(installed, "Ringspire")));
        Assert.False(File.Exists(Path.Combine(m_home, ".local", "share", "applications", "ringspire.desktop")));
    }

    /// <summary>An unpacked release: the shipped scripts, entry and icons, a stand-in executable and a little content.</summary>
    private static string MakeRelease(string folder)
    {
        // Creates the release folder along with its icons folder, so it has to come before the
        // copies.
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        // These are the shipped scripts and entry, taken from the test's output folder. Their mode
        // does not matter, since RunScript passes the script to /bin/sh.
        foreach (var name in new[] { "install.sh", "uninstall.sh", "ringspire.desktop" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(folder, name));
        foreach (var icon in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "icons"), "ringspire-*.png"))
            File.Copy(icon, Path.Combine(folder, "icons", Path.GetFileName(icon)));
        var executable = Write(Path.Combine(folder, "Ringspire"), "#!/bin/sh\necho game\n");
        // A file created by WriteAllText is not executable, and the install test expects the
        // installed one to be.
        File.SetUnixFileMode(executable, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Write(Path.Combine(folder, "content", "Scenes", "Splash.json"), "scene");
        return folder;
    }

    /// <summary>
    /// Runs a script to its end and returns its exit code and both outputs; a failing script does
    /// not throw, so tests can check refusals. The working folder lies outside the install, which
    /// the uninstall script removes while it runs.
    /// </summary>
    private async Task<(int ExitCode, string Output, string Error)> RunScript(string script, IReadOnlyList<string> args, string? xdgDataHome)
    {
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = m_folder.Path,
        };
        start.ArgumentList.Add(script);
        // Each argument is passed on its own, so a prefix with a space reaches the script as one
        // argument without quoting.
        foreach (var a in args) start.ArgumentList.Add(a);
        // Without this, an XDG_DATA_HOME set on the machine would be inherited and the script
        // would work in the real data folder.
        start.Environment.Clear();
        start.Environment["HOME"] = m_home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        if (xdgDataHome is not null) start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        using var process = Process.Start(start)!;
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the script
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A script that hangs ends the wait with a cancellation after a minute, which fails the
        // test instead of stalling the run.
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(guard.Token);
        return (process.ExitCode, await output, await error);
    }

    /// <summary>Every folder and file under <paramref name="root"/> with the files' contents, in a stable order.</summary>
    private static List<string> Snapshot(string root)
    {
        // Entries hold paths relative to the root and a hash of each file's bytes; modes and times
        // are not recorded. The ordinal sort removes the file system's listing order, so two lists
        // are equal when the trees are.
        var entries = new List<string>();
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            entries.Add("d " + Path.GetRelativePath(root, dir));
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            entries.Add("f " + Path.GetRelativePath(root, file) + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))));
        entries.Sort(StringComparer.Ordinal);
        return entries;
    }

    /// <summary>
    /// In a PNG the 8-byte signature is followed by the header chunk's length and type, 4 bytes
    /// each. The width therefore starts at byte 16 and the height at byte 20, both big-endian.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        var bytes = File.ReadAllBytes(file);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    /// <summary>
    /// Creates missing parent folders, replaces an existing file, and returns the path so that
    /// callers can keep it for later checks.
    /// </summary>
    private static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }
}
