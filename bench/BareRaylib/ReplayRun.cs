using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.BareRaylib;

/// <summary>
/// Replays a frame record (written by the game's renderer, see <c>RaylibRenderer.RecordNextFrame</c>)
/// in a window of the recorded size with the game's window flags, uncapped: "replay" issues the
/// recorded operations as the game did, "replay-before" the same work the way the window drew it
/// before its draws were sorted and instanced, "replay-both" the two in turns of
/// <see cref="TurnFrames"/> frames in one window, so a busy machine slows both alike. Prints each
/// way's counts, then its frame times.
/// </summary>
internal static class ReplayRun
{
    public const int TurnFrames = 20;

    public static int Run(BenchOptions o)
    {
        if (o.Record is null)
        {
            Console.Error.WriteLine("BareRaylib: --mode " + o.Mode + " needs --record FILE");
            return 2;
        }
        var commands = FrameReplay.Read(o.Record, out var width, out var height);
        if (commands is null)
        {
            Console.Error.WriteLine("BareRaylib: " + o.Record + " is not a frame record of this version");
            return 2;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(width, height, "BareRaylib replay");
        RL.SetTargetFPS(o.Fps);
        using (var replay = new FrameReplay(commands, width, height) { OnePixel = o.OnePixel })
        {
            var ways = o.Mode == "replay-both" ? new[] { "replay", "replay-before" } : [o.Mode];
            var times = ways.Select(_ => new List<double>(o.Frames)).ToArray();
            var issuing = ways.Select(_ => new List<double>(o.Frames)).ToArray();
            var counts = new Ringspire.Engine.Raylib.DrawRecording.FrameDrawCounts[ways.Length];
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            var total = o.Warmup + o.Frames * ways.Length;
            for (var frame = 0; frame < total && !RL.WindowShouldClose(); frame++)
            {
                var way = frame / TurnFrames % ways.Length;
                RL.BeginDrawing();
                var start = watch.Elapsed.TotalMilliseconds;
                if (ways[way] == "replay-before") replay.IssueAsBefore();
                else replay.Issue();
                // The rasteriser shades the pixels when the frame is flushed and shown; up to here are
                // the calls and the vertex work they do.
                var issued = watch.Elapsed.TotalMilliseconds;
                counts[way] = replay.Counts;
                if (o.Screenshot is { } file && frame == total - 1) Shot(file);
                RL.EndDrawing();
                var now = watch.Elapsed.TotalMilliseconds;
                // The first frame of a turn follows the other way's frame; it is left out.
                if (frame >= o.Warmup && (ways.Length == 1 || frame % TurnFrames != 0))
                {
                    times[way].Add(now - last);
                    issuing[way].Add(issued - start);
                }
                last = now;
            }
            var inv = CultureInfo.InvariantCulture;
            for (var w = 0; w < ways.Length; w++)
            {
                Console.WriteLine("counts " + ways[w] + ": " + counts[w] + (o.OnePixel ? " (scissor on one pixel)" : ""));
                var t = times[w];
                t.Sort();
                issuing[w].Sort();
                if (t.Count == 0) continue;
                Console.WriteLine(string.Create(inv,
                    $"{ways[w]}: {t.Average():F3} ms/frame over {t.Count} frames (median {t[t.Count / 2]:F3} ms, tenth percentile {t[t.Count / 10]:F3} ms; median {issuing[w][t.Count / 2]:F3} ms issuing the calls, the rest flushing and showing)"));
            }
        }
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Reads the frame back before it is shown (a presented frame is not reliably readable).</summary>
    private static void Shot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, file);
        RL.UnloadImage(image);
    }
}
