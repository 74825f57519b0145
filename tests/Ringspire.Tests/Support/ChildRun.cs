using System.Diagnostics;

namespace Ringspire.Tests.Support;

/// <summary>Runs the built game as a separate process, with an environment the test controls.</summary>
public static class ChildRun
{
    // Only a guard against a hung child; no test depends on how long a run takes.
    private static readonly TimeSpan s_guard = TimeSpan.FromMinutes(2);

    public static (int ExitCode, string Output, string Error) Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Ringspire.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_guard))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}
