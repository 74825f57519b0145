/*
 * Measures frame times as a command-line tool and reports the outcome in its exit code: 2 for bad
 * options, 1 for no display or a failed child run, 0 after a finished measurement.
 * BenchOptions.Parse comes first, and the replay modes then hand over to ReplayRun. The "both"
 * mode starts child runs and compares their medians, while "bare" and "engine" measure inside this
 * process and print one FrameStats line.
 */
using System.Globalization;
using Ringspire.BareRaylib;

// Draws a scene with our window renderer ("engine"), with bare raylib calls ("bare"), or both in
// turn, uncapped, and prints the mean frame time of each after a warm-up.
var options = BenchOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("""
        usage: BareRaylib [--mode engine|bare|both] [--scene NAME] [--frames N] [--warmup N]
                          [--fps N] [--screenshot FILE] [--content DIR] [--width W] [--height H]
                          [--rounds N]   (both: alternating runs, medians compared; default 3)
               BareRaylib --mode replay|replay-before|replay-both --record FILE [--frames N] [--warmup N] [--screenshot FILE] [--one-pixel]
                          (a frame the game recorded, drawn with raw Raylib-cs calls)
        """);
    return 2;
}
// Checked after parsing, so a mistyped option still gets the usage text on a machine without a
// display.
if (!Ringspire.Engine.Raylib.DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine("BareRaylib: no display (run under xvfb-run)");
    return 1;
}
if (options.Mode is "replay" or "replay-before" or "replay-both") return ReplayRun.Run(options);
var inv = CultureInfo.InvariantCulture;
if (options.Mode == "both")
{
    // Each run in a fresh process (a second window in one process runs measurably slower),
    // alternating, so a busy machine slows both alike; the medians are compared.
    var bareMeans = new List<double>();
    var engineMeans = new List<double>();
    for (var round = 0; round < options.Rounds; round++)
    {
        // A null result ends the whole comparison. The bare run goes first, and if it fails the
        // engine run of that round is not started.
        if (ChildRun.Run(args, "bare") is not { } bareResult || ChildRun.Run(args, "engine") is not { } engineResult) return 1;
        Console.WriteLine(bareResult.Line);
        Console.WriteLine(engineResult.Line);
        bareMeans.Add(bareResult.MeanMs);
        engineMeans.Add(engineResult.MeanMs);
    }
    var bareMedian = Median(bareMeans);
    var engineMedian = Median(engineMeans);
    // The test keeps the division from a zero median. A bare median of 2 ms against an engine
    // median of 2.5 ms prints a ratio of 1.250, so values above 1 mean the engine is slower.
    if (bareMedian > 0) Console.WriteLine(string.Create(inv, $"median bare {bareMedian:F3} ms, engine {engineMedian:F3} ms, ratio engine/bare: {engineMedian / bareMedian:F3}"));
    return 0;
}
FrameStats? bare = null, engine = null;
if (options.Mode == "bare") bare = BareRun.Run(options);
if (options.Mode == "engine") engine = EngineRun.Run(options);
if (bare is { } b) Console.WriteLine(string.Create(inv, $"bare   {options.Scene}: {b.MeanMs:F3} ms/frame over {b.Frames} frames ({b.DrawCalls} mesh draws, {b.Quads} quads)"));
if (engine is { } e) Console.WriteLine(string.Create(inv, $"engine {options.Scene}: {e.MeanMs:F3} ms/frame over {e.Frames} frames, {e.AllocatedPerFrame:F1} B allocated per frame"));
return 0;

// Sorts the caller's list in place. An odd count takes the middle value (3, 1, 2 gives 2), an even
// count the mean of the middle two (1, 2, 3, 4 gives 2.5), and an empty list gives 0.
static double Median(List<double> values)
{
    values.Sort();
    var n = values.Count;
    return n == 0 ? 0 : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
}

namespace Ringspire.BareRaylib
{
    internal sealed record BenchOptions
    {
        public string Mode { get; init; } = "both";
        public string Scene { get; init; } = "RenderCheck";
        public int Frames { get; init; } = 600;
        public int Warmup { get; init; } = 60;
        public int Fps { get; init; }
        public string? Screenshot { get; init; }
        public string? Content { get; init; }
        public int Width { get; init; } = 720;
        public int Height { get; init; } = 1280;
        public int Rounds { get; init; } = 3;
        public string? Record { get; init; }
        public bool OnePixel { get; init; }

        public static BenchOptions? Parse(string[] args)
        {
            var o = new BenchOptions();
            for (var i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index on, so the value is not read again as an option: for
                // "--frames 300", i ends on 300 and the loop goes on after it. An option at the
                // very end with no value throws instead.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
                int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
                try
                {
                    // Each option makes a changed copy of the record, so when one is repeated the
                    // last value wins.
                    o = args[i] switch
                    {
                        "--mode" => o with { Mode = Next() },
                        "--scene" => o with { Scene = Next() },
                        "--frames" => o with { Frames = Int() },
                        "--warmup" => o with { Warmup = Int() },
                        "--fps" => o with { Fps = Int() },
                        "--screenshot" => o with { Screenshot = Next() },
                        "--content" => o with { Content = Next() },
                        "--width" => o with { Width = Int() },
                        "--height" => o with { Height = Int() },
                        "--rounds" => o with { Rounds = Int() },
                        "--record" => o with { Record = Next() },
                        "--one-pixel" => o with { OnePixel = true },
                        _ => throw new FormatException("unknown option " + args[i]),
                    };
                }
                catch (FormatException e)
                {
                    // Unknown options, missing values and text that is not a number all arrive
                    // here. The reason is printed, and null makes the caller add the usage text.
                    Console.Error.WriteLine("BareRaylib: " + e.Message);
                    return null;
                }
            }
            // The whole "or" chain is a single pattern, so the range checks apply to every mode. A
            // value out of range, such as --frames 0, returns null without a message of its own.
            return o.Mode is "engine" or "bare" or "both" or "replay" or "replay-before" or "replay-both" && o.Frames > 0 && o.Warmup >= 0 && o.Rounds > 0 ? o : null;
        }
    }

    internal readonly record struct FrameStats(int Frames, double MeanMs, double AllocatedPerFrame, int DrawCalls, int Quads);
}
