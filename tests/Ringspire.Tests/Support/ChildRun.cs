using System.Diagnostics;

namespace Ringspire.Tests.Support;

/// <summary>Runs the built game as a separate process, with an environment the test controls.</summary>
public static class ChildRun
{
    // Only a guard against a hung child; no test depends on how long a run takes.
    private static readonly TimeSpan s_guard = TimeSpan.FromMinutes(2);

    /// <summary>The command that runs a program under a virtual display, or null when there is none to use.</summary>
    public static readonly string[]? VirtualDisplay = VirtualDisplayOf(720, 1280);

    /// <summary>A virtual display of another size (a landscape monitor, say); null when there is none to use.</summary>
    public static string[]? VirtualDisplayOf(int width, int height) =>
        FindOnPath("xvfb-run") is { } xvfb ? [xvfb, "-a", "-s", $"-screen 0 {width}x{height}x24"] : null;

    /// <param name="args">The game's command line.</param>
    /// <param name="environment">Changes to the child's environment, made on a copy of this process's.</param>
    /// <param name="prefix">A program (and its arguments) that runs the game, such as <see cref="VirtualDisplay"/>.</param>
    /// <param name="executable">The game's executable (a native start, say); null for the built Ringspire.dll through dotnet.</param>
    public static async Task<(int ExitCode, string Output, string Error)> RunAsync(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, IReadOnlyList<string>? prefix = null, string? executable = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Ringspire.dll");
        var start = new ProcessStartInfo(prefix is { Count: > 0 } ? prefix[0] : executable ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (prefix is { Count: > 0 })
        {
            foreach (var p in prefix.Skip(1)) start.ArgumentList.Add(p);
            start.ArgumentList.Add(executable ?? "dotnet");
        }
        if (executable is null) start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(s_guard);
        try
        {
            await process.WaitForExitAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return (process.ExitCode, await output, await error);
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, program))) return Path.Combine(dir, program);
        }
        return null;
    }
}

/// <summary>A test that opens a real window: it runs under a virtual display, and is skipped where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window runs are checked on Linux under a virtual display";
        else if (ChildRun.VirtualDisplay is null) Skip = "xvfb-run is not installed (apt-get install xvfb xauth)";
    }
}
