/*
 * Runs every named build once per round through RunOnce, which returns CPU, wall and game time
 * with a hash of the event file. The first hash becomes the reference for all later ones, and the
 * figures are kept per build name until the final table. CPU time comes from ChildUsage as a
 * difference around each run, which works only because the runs follow one another. The exit code
 * is 0 when all streams agree, 1 when any differs and 2 for bad arguments; a game run that fails
 * ends the bench with an exception.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Ringspire.WholeRun;

// Whole headless runs of the game's executables, start-up to exit: the bot plays a range of
// levels flat out in a fresh data folder, and each build is timed from outside (process CPU of all
// its threads, wall time). The builds take turns round after round in fresh processes, so a busy
// machine slows all alike, and every run's event stream must be byte for byte the same as the
// others': a build that plays differently is reported and fails the bench.
//   dotnet run -c Release --project bench/WholeRun -- --build NAME=EXECUTABLE... [--levels 90-100] [--rounds 5]
var inv = CultureInfo.InvariantCulture;
var builds = new List<(string Name, string Executable)>();
var levels = "90-100";
var rounds = 5;
for (var i = 0; i < args.Length; i++)
{
    var hasValue = i + 1 < args.Length;
    switch (args[i])
    {
        case "--build" when hasValue && args[i + 1].Contains('='):
            var pair = args[++i].Split('=', 2);
            // Made absolute so that a bare file name means the current directory and is not
            // searched for on PATH.
            builds.Add((pair[0], Path.GetFullPath(pair[1])));
            break;
        case "--levels" when hasValue: levels = args[++i]; break;
        case "--rounds" when hasValue: rounds = int.Parse(args[++i], inv); break;
        default:
            Console.Error.WriteLine("""
                usage: WholeRun --build NAME=EXECUTABLE [--build NAME=EXECUTABLE]... [--levels A-B] [--rounds N]
                  EXECUTABLE: the game's apphost, e.g. a publish's Ringspire (dotnet publish src/Ringspire -c Release -r linux-x64 -o DIR)
                  or the plain build's src/Ringspire/bin/Release/net10.0/Ringspire
                """);
            return 2;
    }
}
if (builds.Count == 0)
{
    Console.Error.WriteLine("WholeRun: name at least one --build");
    return 2;
}

var scratch = Path.Combine(Path.GetTempPath(), "ringspire-wholerun-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(scratch);
// Build names are the keys here and part of the run folder names, so they must be unique: a
// repeated name makes ToDictionary throw.
var results = builds.ToDictionary(b => b.Name, _ => new List<RunFigures>());
string? referenceStream = null;
var mismatches = 0;
try
{
    for (var round = 1; round <= rounds; round++)
    {
        foreach (var (name, executable) in builds)
        {
            var run = Path.Combine(scratch, $"{name}-{round.ToString(inv)}");
            var figures = RunOnce(executable, levels, run);
            results[name].Add(figures);
            // Set once, by the first build in round 1. Later runs of that same build are compared
            // too, so a build that does not repeat itself is also caught.
            referenceStream ??= figures.StreamHash;
            var same = figures.StreamHash == referenceStream;
            if (!same) mismatches++;
            Console.WriteLine(string.Create(inv,
                $"round {round} {name}: {figures.CpuSeconds:F3} s CPU, {figures.WallSeconds:F3} s wall, {figures.GameSeconds:F1} s of game time, {figures.GameSeconds / figures.CpuSeconds:F0}× on CPU; stream {figures.StreamHash[..12]}{(same ? "" : " DIFFERS")}"));
            // Deleting each run at once keeps the scratch folder from growing with rounds times
            // builds.
            Directory.Delete(run, recursive: true);
        }
    }
}
finally
{
    // Reached after a failed run as well; swallowing the IOException here keeps a clean-up problem
    // from hiding that run's own exception.
    try
    {
        Directory.Delete(scratch, recursive: true);
    }
    catch (IOException)
    {
    }
}

Console.WriteLine();
Console.WriteLine($"`--headless --autoplay --levels {levels}`, {rounds} rounds, builds in turn; min / median / max");
Console.WriteLine();
Console.WriteLine("| build | process CPU s | wall s | game s ÷ process CPU s | game s ÷ wall s |");
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var (name, _) in builds)
{
    var r = results[name];
    Console.WriteLine(string.Create(inv,
        $"| {name} | {Spread(r.Select(f => f.CpuSeconds), "F2")} | {Spread(r.Select(f => f.WallSeconds), "F2")} | {Spread(r.Select(f => f.GameSeconds / f.CpuSeconds), "F0")}× | {Spread(r.Select(f => f.GameSeconds / f.WallSeconds), "F0")}× |"));
}
Console.WriteLine();
Console.WriteLine(mismatches == 0
    ? $"event streams: all {rounds * builds.Count} byte for byte the same ({referenceStream![..12]})"
    : $"event streams: {mismatches} of {rounds * builds.Count} differ from the first run's");
return mismatches == 0 ? 0 : 1;

// Gives smallest, middle and largest value, and needs at least one. The middle is the element at
// half the length: index 2 of five values, and for four values also index 2, the upper of the two
// middle ones.
static string Spread(IEnumerable<double> values, string format)
{
    var sorted = values.Order().ToArray();
    var inv = CultureInfo.InvariantCulture;
    return string.Create(inv, $"{sorted[0].ToString(format, inv)} / {sorted[sorted.Length / 2].ToString(format, inv)} / {sorted[^1].ToString(format, inv)}");
}

// Plays the levels once in a new folder and measures from outside. The event file is read only
// after the clock and the CPU reading have stopped, so hashing and parsing it cost the build
// nothing.
static RunFigures RunOnce(string executable, string levels, string folder)
{
    Directory.CreateDirectory(folder);
    var events = Path.Combine(folder, "events.jsonl");
    var start = new ProcessStartInfo(executable)
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    foreach (var a in new[] { "--headless", "--autoplay", "--levels", levels, "--data-dir", Path.Combine(folder, "data"), "--device-id", "wholerun", "--events", events })
        start.ArgumentList.Add(a);
    // The counter covers all children waited for so far, so no other child may end between this
    // reading and the one after the run, or its time would be added to this build's.
    var cpuBefore = ChildUsage.CpuSeconds();
    var watch = Stopwatch.StartNew();
    using var process = new Process { StartInfo = start };
    // Filled by the handler on another thread, hence the lock there, and used only in the failure
    // message.
    var error = new System.Text.StringBuilder();
    // The level reports on standard output are not needed; standard error explains a failure.
    process.OutputDataReceived += static (_, _) => { };
    process.ErrorDataReceived += (_, e) =>
    {
        lock (error) error.AppendLine(e.Data);
    };
    process.Start();
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    // Without a timeout this also waits for both redirected streams to end, so the error text is
    // complete, and the child has been reaped, so its time is in the second CPU reading.
    process.WaitForExit();
    watch.Stop();
    var cpu = ChildUsage.CpuSeconds() - cpuBefore;
    if (process.ExitCode != 0)
        throw new InvalidOperationException($"{executable} ended with {process.ExitCode}: {error}");
    var bytes = File.ReadAllBytes(events);
    var lines = File.ReadAllLines(events);
    // Game time is the "time" value of the last event: a final line with "time": 812.5 gives
    // 812.5, and an empty file gives 0.
    var last = lines.Length == 0 ? 0 : JsonDocument.Parse(lines[^1]).RootElement.GetProperty("time").GetDouble();
    // The hash covers the raw bytes, so even a different line ending counts as a difference; the
    // 12 characters printed are just for reading.
    return new RunFigures(cpu, watch.Elapsed.TotalSeconds, last, Convert.ToHexString(SHA256.HashData(bytes)));
}

internal sealed record RunFigures(double CpuSeconds, double WallSeconds, double GameSeconds, string StreamHash);
