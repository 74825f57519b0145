using System.Globalization;
using System.Reflection;
using Ringspire.Bench;

// Every IBenchmark in this assembly runs unless names are given on the command line.
// Run in Release: dotnet run -c Release --project bench/Ringspire.Bench [-- name …]
// The window benchmark starts this program again for each of its measured window runs.
if (args.Length == 1 && args[0] == WindowBench.ChildFlag) return WindowBench.RunChild();
if (args.Length == 2 && args[0] == WindowBench.ShotFlag) return WindowBench.RunShot(args[1]);
if (args.Length == 2 && args[0] == WindowLevelsBench.ChildFlag) return WindowLevelsBench.RunChild(int.Parse(args[1], CultureInfo.InvariantCulture));
if (args.Length is 3 or 4 && args[0] == FrameBench.ChildFlag) return FrameBench.RunChild(args[1], args[2], args.Length == 4 ? args[3] : null);
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();
var wanted = args.ToHashSet(StringComparer.OrdinalIgnoreCase);
Console.WriteLine("| benchmark | operations | ms per op | bytes per op | goal |");
Console.WriteLine("|---|---:|---:|---:|---|");
foreach (var bench in benchmarks)
{
    if (wanted.Count > 0 && !wanted.Contains(bench.Name)) continue;
    foreach (var r in bench.Run())
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {r.Name} | {r.Operations} | {r.MillisecondsPerOp:F4} | {r.BytesPerOp:F1} | {r.Goal ?? ""} |"));
    }
}
return 0;
