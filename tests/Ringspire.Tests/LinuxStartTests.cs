using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// The native start of the Linux release (src/Ringspire/LinuxStart), built here with gcc in front
/// of the built game: it holds Ctrl+C and termination back until the game's handlers exist, and
/// refuses a start with too few open files, at limits too low for the runtime to reach Main.
/// </summary>
public sealed class LinuxStartTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly string m_start;

    public LinuxStartTests()
    {
        m_start = m_folder.File("Ringspire");
        if (!LinuxStartFactAttribute.CanRun) return;
        var source = Path.Combine(RepoRoot(), "src", "Ringspire", "LinuxStart", "ringspire-start.c");
        using var gcc = Process.Start(new ProcessStartInfo("gcc", ["-static", "-O2", "-Wall", "-Wextra", "-Werror", "-std=c11", "-o", m_start, source])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var errors = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        Assert.True(gcc.ExitCode == 0, "gcc: " + errors);
        // What the release calls the .NET executable, beside the start.
        File.CreateSymbolicLink(m_folder.File("Ringspire-dotnet"), Path.Combine(AppContext.BaseDirectory, "Ringspire"));
    }

    public void Dispose() => m_folder.Dispose();

    [LinuxStartFact]
    public async Task The_start_runs_the_game_with_its_command_line()
    {
        var (code, output, error) = await ChildRun.RunAsync(["--version"], executable: m_start);

        Assert.True(code == 0, error);
        Assert.Equal(GameVersion.Text, output.Trim());
    }

    [LinuxStartTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public async Task A_signal_while_the_runtime_starts_waits_for_the_game_and_takes_its_normal_shutdown(int signal)
    {
        var data = m_folder.File("data");
        using var process = Process.Start(new ProcessStartInfo(m_start, ["--headless", "--data-dir", data, "--device-id", "start-test"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            // Sent once the start runs and has blocked the signal (the runtime takes far longer to
            // reach Main, so mostly long before the game's handlers exist; on a busy machine this
            // thread may only look again once they do). Without the block it would end the process
            // (exit 130 or 143); if nothing let it through later, the open-ended run would never end.
            var waiting = Stopwatch.StartNew();
            while (!HeldOrCaught(process.Id, signal))
            {
                if (process.HasExited) Assert.Fail("the start ended before it blocked the signal: " + await error);
                if (waiting.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail("the start never blocked the signal");
                Thread.Sleep(1);
            }
            Assert.Equal(0, Kill(process.Id, signal));

            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try
            {
                await process.WaitForExitAsync(guard.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("the held signal never reached the game");
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await error}");
        Assert.DoesNotContain("Unhandled", await error);
        Assert.Equal(string.Empty, await output);
    }

    [LinuxStartTheory]
    [InlineData(12)]
    [InlineData(24)]
    [InlineData(DescriptorLimit.NeededToRun - 1)]
    public async Task Below_the_floor_the_start_refuses_with_the_games_own_line_before_the_runtime_runs(int limit)
    {
        var (code, output, error) = await ChildRun.RunAsync(["--version"], prefix: ["/bin/sh", "-c", "ulimit -n " + limit + " && exec \"$@\"", "sh"], executable: m_start);

        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal(DescriptorLimit.Refusal(limit) + "\n", error);
        Assert.Equal(string.Empty, output);
    }

    [LinuxStartFact]
    public async Task At_the_floor_the_start_runs_the_game()
    {
        var (code, output, error) = await ChildRun.RunAsync(["--version"], prefix: ["/bin/sh", "-c", "ulimit -n " + DescriptorLimit.NeededToRun + " && exec \"$@\"", "sh"], executable: m_start);

        Assert.True(code == 0, error);
        Assert.Equal(GameVersion.Text, output.Trim());
    }

    private const int SigInt = 2;
    private const int SigTerm = 15;

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Ringspire.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("no repository above the test binaries");
    }

    /// <summary>
    /// Whether the process runs the start or the game (not a copy of this one on its way to exec)
    /// and its main thread blocks <paramref name="signal"/>, or the game catches it already.
    /// </summary>
    private static bool HeldOrCaught(int pid, int signal)
    {
        string status;
        string? running;
        try
        {
            running = new FileInfo($"/proc/{pid}/exe").LinkTarget;
            status = File.ReadAllText($"/proc/{pid}/task/{pid}/status");
        }
        catch (IOException)
        {
            return false;
        }
        // The start and the .NET executable it runs (the built game's) are both called Ringspire; this process is dotnet.
        if (Path.GetFileName(running) != "Ringspire") return false;
        var bit = 1UL << (signal - 1);
        return (Mask(status, "SigBlk:") & bit) != 0 || (Mask(status, "SigCgt:") & bit) != 0;
    }

    private static ulong Mask(string status, string name)
    {
        var line = status.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal));
        return line is null ? 0 : ulong.Parse(line[name.Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A test of the native start: it needs Linux and gcc, and is skipped elsewhere.</summary>
public sealed class LinuxStartFactAttribute : FactAttribute
{
    public static bool CanRun => OperatingSystem.IsLinux() && ChildRun.FindOnPath("gcc") is not null;

    public LinuxStartFactAttribute()
    {
        if (!CanRun) Skip = "the native start is built for Linux, with gcc (apt-get install gcc)";
    }
}

/// <summary>A table of cases of the native start: Linux with gcc only.</summary>
public sealed class LinuxStartTheoryAttribute : TheoryAttribute
{
    public LinuxStartTheoryAttribute()
    {
        if (!LinuxStartFactAttribute.CanRun) Skip = "the native start is built for Linux, with gcc (apt-get install gcc)";
    }
}
