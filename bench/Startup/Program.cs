/*
 * Parses the options, builds a list of start cases, runs them all once unmeasured and then for the
 * given number of rounds, and prints a Markdown table. Each StartCase launches its program,
 * watches standard error for the first-frame line and collects the elapsed times in its own list,
 * which the table reads afterwards. The position of a case in the list matters, as the first one
 * is the base of the ratio column. Bad arguments end with code 2 and a missing display with 1,
 * while a case that never shows a frame only gets a failure row.
 */
using System.Diagnostics;
using System.Globalization;

// Start-up of the release build: the time from starting the process to its first frame on the
// screen (and to its first headless frame), side by side with a minimal Raylib-cs program, every
// case run in turn in fresh processes for several rounds so a busy machine slows all alike.
// Run it under a display: xvfb-run -a -s "-screen 0 720x1280x24" dotnet run -c Release --project bench/Startup -- ...
var inv = CultureInfo.InvariantCulture;
string? game = null, minimal = null;
var variants = new List<(string Name, string Folder)>();
var rounds = 7;
for (var i = 0; i < args.Length; i++)
{
    // An option standing last has no value, so its guarded case fails and it ends in the usage
    // text like an unknown option.
    var hasValue = i + 1 < args.Length;
    switch (args[i])
    {
        case "--game" when hasValue: game = args[++i]; break;
        case "--minimal" when hasValue: minimal = args[++i]; break;
        case "--variant" when hasValue && args[i + 1].Contains('='):
            // Splitting stops at the first equals sign, so trimmed=/tmp/a=b gives the name trimmed
            // and the folder /tmp/a=b.
            var pair = args[++i].Split('=', 2);
            variants.Add((pair[0], pair[1]));
            break;
        case "--rounds" when hasValue: rounds = int.Parse(args[++i], inv); break;
        default:
            Console.Error.WriteLine("""
                usage: StartupBench --game DIR --minimal DIR [--variant NAME=DIR]... [--rounds N]
                  DIR: a folder published with -c Release -r linux-x64: the game's, bench/MinimalWindow's,
                  and any other publish of the game to compare (e.g. trimmed=DIR for -p:PublishTrimmed=true)
                """);
            return 2;
    }
}
if (game is null || minimal is null)
{
    Console.Error.WriteLine("StartupBench: --game and --minimal are needed (see --help)");
    return 2;
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("StartupBench: no DISPLAY (run under xvfb-run)");
    return 1;
}

// The GUID keeps runs of the bench apart, and every game case gets its own subfolder, so no case
// starts from data another one left.
var data = Path.Combine(Path.GetTempPath(), "ringspire-startup-" + Guid.NewGuid().ToString("N"));
var gameExe = Path.Combine(game, "Ringspire");
var cases = new List<StartCase>
{
    new("minimal window (Raylib-cs, one frame)", Path.Combine(minimal, "MinimalWindow"), [], []),
    new("game window, release build", gameExe, ["--data-dir", data + "/w"], []),
    new("game window, --offline (no servers)", gameExe, ["--offline", "--data-dir", data + "/o"], []),
    new("game window, ReadyToRun code ignored", gameExe, ["--data-dir", data + "/r"], [("DOTNET_ReadyToRun", "0")]),
    new("game window, .NET's default tiering (PGO, quick loops)", gameExe, ["--data-dir", data + "/t"], [("DOTNET_TieredPGO", "1"), ("DOTNET_TC_QuickJitForLoops", "1")]),
    new("game window, tiered compilation off", gameExe, ["--data-dir", data + "/f"], [("DOTNET_TieredCompilation", "0")]),
    new("minimal, no window (runtime start only)", Path.Combine(minimal, "MinimalWindow"), ["--headless"], []),
    new("game headless, release build", gameExe, ["--headless", "--data-dir", data + "/h"], []),
};
for (var v = 0; v < variants.Count; v++)
{
    // Index 6 lies behind the six window cases and before the two headless ones; adding v keeps
    // the command-line order, so two variants land at 6 and 7. Adding or removing a window case
    // above means changing this number.
    cases.Insert(6 + v, new($"game window, {variants[v].Name} publish", Path.Combine(variants[v].Folder, "Ringspire"), ["--data-dir", data + "/v" + v.ToString(inv)], []));
}

// One unmeasured run each: the data folders exist (a returning player) and the files are in the page cache.
foreach (var c in cases) c.Run();
// Drops the times of the unmeasured pass, so the rounds below are the sole source of the figures.
foreach (var c in cases) c.Times.Clear();
for (var round = 0; round < rounds; round++)
{
    foreach (var c in cases) c.Run();
}
try
{
    Directory.Delete(data, recursive: true);
}
catch (IOException)
{
}

// This is NaN when the first case never reported a frame, and the ratio column then shows NaN
// instead of stopping the bench.
var floor = cases[0].Median;
Console.WriteLine(string.Create(inv, $"| case | median ms | min | max | × minimal window |"));
Console.WriteLine("|---|---:|---:|---:|---:|");
foreach (var c in cases)
{
    // Min and Max throw on an empty list, so a case without times must leave here. A case that
    // failed in some rounds only is shown with the times it has.
    if (c.Times.Count == 0)
    {
        Console.WriteLine($"| {c.Name} | failed: {c.Failure} | | | |");
        continue;
    }
    Console.WriteLine(string.Create(inv, $"| {c.Name} | {c.Median:F0} | {c.Times.Min():F0} | {c.Times.Max():F0} | {c.Median / floor:F2} |"));
}
Console.WriteLine(string.Create(inv, $"{rounds} rounds, each case in a fresh process, cases alternating."));
return 0;

/// <summary>One program and how it is started; its times from process start to the first-frame line.</summary>
internal sealed class StartCase(string name, string path, string[] args, (string Name, string Value)[] environment)
{
    /// <summary>
    /// Compared with the whole line, so the programs measured must write exactly this text to
    /// standard error.
    /// </summary>
    private const string Mark = "ringspire: first frame presented";

    public string Name { get; } = name;
    public List<double> Times { get; } = new();
    public string? Failure { get; private set; }

    /// <summary>
    /// The middle value, or the mean of the two middle ones: 90, 100, 130 gives 100, and 90, 100,
    /// 110, 130 gives 105.
    /// </summary>
    public double Median
    {
        get
        {
            var sorted = Times.Order().ToList();
            var n = sorted.Count;
            return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    /// <summary>
    /// Runs the program once to its end and either adds one time or sets Failure.
    /// </summary>
    public void Run()
    {
        var start = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["RINGSPIRE_STARTUP_MARK"] = "1";
        foreach (var (key, value) in environment) start.Environment[key] = value;
        // Started before the process is, so the cost of creating it counts as start-up time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Drained in the background because a full output pipe would block the child while the
        // loop below reads the other stream.
        process.StandardOutput.ReadToEndAsync();
        double? at = null;
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            // The first mark stops the time, but reading goes on to the end of the stream so the
            // child can keep writing until it exits.
            if (line == Mark && at is null) at = clock.Elapsed.TotalMilliseconds;
        }
        if (!process.WaitForExit(60_000)) process.Kill(entireProcessTree: true);
        if (at is { } ms) Times.Add(ms);
        else Failure = $"no first-frame line (exit code {(process.HasExited ? process.ExitCode : -1)})";
    }
}
