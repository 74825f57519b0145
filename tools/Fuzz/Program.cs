/*
 * Runs a whole fuzz session, from the options to the exit code. The sandbox probe and the display
 * come first, because their results shape the templates and the way cases are run. Parallel
 * workers then turn each index into a case and its outcome, and collect the outcomes in one list
 * guarded by a lock. When the workers are done, that list becomes summary.md, crashes.jsonl and
 * the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Fuzz;

// Feeds the built game damaged and hostile inputs, one process per input, and counts the runs that
// crashed: a signal, an unhandled exception, a hang past the time limit, an exit code other than
// 0, 1 or 2. The inputs follow from the seed alone, so a run (or one case of it) can be repeated.
//
//   dotnet run --project tools/Fuzz -c Release -- [--seed N] [--cases N] [--jobs N] [--timeout S]
//        [--game Ringspire.dll] [--work DIR] [--case N] [--keep]
//
// The game is built first (dotnet build src/Ringspire). Exit code 0 when no case crashed.

var options = FuzzOptions.Parse(args);
var root = FuzzOptions.RepositoryRoot();
// The default is the Debug build of the game, whatever configuration the fuzzer itself was built
// in.
var game = options.Game ?? Path.Combine(root, "src", "Ringspire", "bin", "Debug", "net10.0", "Ringspire.dll");
if (!File.Exists(game))
{
    Console.Error.WriteLine($"fuzz: no game at {game}; build it first (dotnet build src/Ringspire)");
    // 2 means nothing was run, which keeps it apart from 1, the code for crashes found.
    return 2;
}
// Taken from beside the game's dll, so --game brings that build's own tables along.
var content = Path.Combine(Path.GetDirectoryName(game)!, "content");
var work = Path.GetFullPath(options.Work ?? Path.Combine(root, ".fuzz-out"));
Directory.CreateDirectory(work);
var isolated = Sandbox.CanIsolate();
// Disposed when the program returns, so the server outlives the cases that draw on it.
using var display = VirtualDisplay.TryStart();
Console.WriteLine($"fuzz: seed {options.Seed}, {options.Cases} cases, {options.Jobs} at a time, limit {options.Timeout.TotalSeconds:0} s per case");
Console.WriteLine($"fuzz: network {(isolated ? "isolated (a namespace with loopback only)" : "not isolated (no unshare or not root): the servers' key table is left out")}; window cases {(display.Name is null ? "without a display (Xvfb missing): they run headless" : "on " + display.Name)}");

// Runs the game once to its end and throws if that fails, so no case starts from a broken
// template.
var templates = Templates.Make(game, content, work, isolated);
var maker = new CaseMaker(options.Seed, templates);
var runner = new CaseRunner(game, content, work, options.Timeout, isolated, display.Name);
// --case runs its index alone, even one beyond --cases.
IEnumerable<int> indices = options.Only is { } only ? [only] : Enumerable.Range(0, options.Cases);

var outcomes = new List<Outcome>();
var gate = new Lock();
var clock = Stopwatch.StartNew();
await Parallel.ForEachAsync(indices, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, async (index, _) =>
{
    var outcome = await runner.RunAsync(maker.Make(index));
    // Passing cases are cleared at once to save disk space, but a single requested case is kept
    // for inspection. Deleting before taking the lock keeps slow disks from holding up the other
    // workers.
    if (outcome.Crash is null && !options.Keep && options.Only is null) TryDelete(runner.FolderOf(index));
    // The lock covers the reports too: Markdown enumerates the list, which an Add from another
    // worker would break, and two workers must not write summary.md together.
    lock (gate)
    {
        outcomes.Add(outcome);
        if (outcome.Crash is not null) Console.WriteLine($"CRASH case {index} ({outcome.Case.Kind}): {outcome.Crash}; kept in {runner.FolderOf(index)}");
        if (outcomes.Count % 500 == 0)
        {
            Console.WriteLine($"fuzz: {outcomes.Count} cases, {outcomes.Count(o => o.Crash is not null)} crashes, {clock.Elapsed.TotalMinutes:0.0} min");
            // The figures so far, for a run that is stopped before its end.
            File.WriteAllText(Path.Combine(work, "summary.md"), Report.Markdown(options, outcomes, clock.Elapsed, isolated, display.Name is not null));
        }
    }
});

// No lock is needed from here on, since the await above returns only after the workers have
// finished.
var report = Report.Markdown(options, outcomes, clock.Elapsed, isolated, display.Name is not null);
Console.WriteLine();
Console.WriteLine(report);
File.WriteAllText(Path.Combine(work, "summary.md"), report);
var crashLines = new StringBuilder();
// Outcomes arrive in finishing order, which varies from run to run; sorting by index makes the
// file comparable.
foreach (var o in outcomes.Where(o => o.Crash is not null).OrderBy(o => o.Case.Index))
{
    // One object per line: the default output is not indented and line breaks inside strings are
    // escaped. Long arguments keep their first 300 characters, standard error its last 2000.
    crashLines.Append(new JsonObject
    {
        ["case"] = o.Case.Index,
        ["kind"] = o.Case.Kind.ToString(),
        ["crash"] = o.Crash,
        ["exitCode"] = o.ExitCode,
        ["args"] = new JsonArray(o.Case.Args.Select(a => (JsonNode?)JsonValue.Create(a.Length > 300 ? a[..300] + "…" : a)).ToArray()),
        ["stderr"] = o.ErrorTail.Length > 2000 ? o.ErrorTail[^2000..] : o.ErrorTail,
    }.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })).Append('\n');
}
// Written even without crashes, so an earlier run's list does not linger in the same folder.
File.WriteAllText(Path.Combine(work, "crashes.jsonl"), crashLines.ToString());
return outcomes.Any(o => o.Crash is not null) ? 1 : 0;

// A folder that cannot be removed only costs space, so it must not end the run. A missing one is
// covered as well, as DirectoryNotFoundException is an IOException.
static void TryDelete(string folder)
{
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
    catch (UnauthorizedAccessException)
    {
    }
}

internal sealed record FuzzOptions(int Seed, int Cases, int Jobs, TimeSpan Timeout, string? Game, string? Work, int? Only, bool Keep)
{
    public static FuzzOptions Parse(string[] args)
    {
        // Half the processors, but at least two jobs: 16 processors give 8, one gives 2.
        var o = new FuzzOptions(1, 10_000, Math.Max(2, Environment.ProcessorCount / 2), TimeSpan.FromSeconds(120), null, null, null, false);
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the value is not read as an option: for "--seed 7" at
            // i = 0, i becomes 1 and the loop goes on at 2.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number() => int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
            // A repeated option overrides the earlier one. --jobs is raised to at least 1 because
            // ParallelOptions rejects 0 and takes -1 as no limit.
            o = args[i] switch
            {
                "--seed" => o with { Seed = Number() },
                "--cases" => o with { Cases = Number() },
                "--jobs" => o with { Jobs = Math.Max(1, Number()) },
                "--timeout" => o with { Timeout = TimeSpan.FromSeconds(Number()) },
                "--game" => o with { Game = Next() },
                "--work" => o with { Work = Next() },
                "--case" => o with { Only = Number() },
                "--keep" => o with { Keep = true },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }

    public static string RepositoryRoot()
    {
        // Climbs from the fuzzer's binaries to the folder with the solution file, so the result
        // does not depend on where the command was typed.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ringspire.slnx"))) return dir.FullName;
        }
        return Directory.GetCurrentDirectory();
    }
}
