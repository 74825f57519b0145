/*
 * Starts the current executable with the caller's arguments but a single mode, waits for it, and
 * picks the mean frame time out of the text it prints.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ringspire.BareRaylib;

/// <summary>Runs this program again in one mode and reads back its result line.</summary>
internal static class ChildRun
{
    public static (string Line, double MeanMs)? Run(string[] args, string mode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        for (var i = 0; i < args.Length; i++)
        {
            // The extra increment skips the option's value too: "--mode both --frames 10" passes
            // on only "--frames 10".
            if (args[i] == "--mode") { i++; continue; }
            // Only the engine run takes the screenshot.
            if (args[i] == "--screenshot" && mode != "engine") { i++; continue; }
            start.ArgumentList.Add(args[i]);
        }
        start.ArgumentList.Add("--mode");
        start.ArgumentList.Add(mode);
        using var child = Process.Start(start);
        if (child is null) return null;
        // Reading to the end before waiting matters: a child blocked on a full pipe would never
        // exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(mode, StringComparison.Ordinal)) continue;
            // The number lies between ": " and " ms/frame", so "bare   X: 1.250 ms/frame" gives
            // 1.25. Lines without both marks are passed over.
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            var ms = line.IndexOf(" ms/frame", StringComparison.Ordinal);
            if (colon < 0 || ms < colon) continue;
            if (double.TryParse(line[(colon + 2)..ms], NumberStyles.Float, CultureInfo.InvariantCulture, out var mean)) return (line.TrimEnd(), mean);
        }
        Console.Error.WriteLine($"BareRaylib: the {mode} run printed no result (exit code {child.ExitCode})");
        return null;
    }
}
