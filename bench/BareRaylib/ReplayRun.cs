using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.BareRaylib;

/// <summary>
/// Replays a frame record (written by the game's renderer, see <c>RaylibRenderer.RecordNextFrame</c>)
/// in a window of the recorded size with the game's window flags, uncapped: "replay" issues the
/// recorded operations as the game did, "replay-before" the same work the way the window drew it
/// before its draws were sorted and instanced. Prints the frame's counts, then the frame times.
/// </summary>
internal static class ReplayRun
{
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
        var before = o.Mode == "replay-before";
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(width, height, "BareRaylib replay");
        RL.SetTargetFPS(o.Fps);
        using (var replay = new FrameReplay(commands, width, height))
        {
            var times = new List<double>(o.Frames);
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            for (var frame = 0; frame < o.Warmup + o.Frames && !RL.WindowShouldClose(); frame++)
            {
                RL.BeginDrawing();
                if (before) replay.IssueAsBefore();
                else replay.Issue();
                if (o.Screenshot is { } file && frame == o.Warmup + o.Frames - 1) Shot(file);
                RL.EndDrawing();
                var now = watch.Elapsed.TotalMilliseconds;
                if (frame >= o.Warmup) times.Add(now - last);
                last = now;
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine("counts " + o.Mode + ": " + replay.Counts);
            times.Sort();
            var mean = times.Count > 0 ? times.Average() : 0;
            var median = times.Count > 0 ? times[times.Count / 2] : 0;
            Console.WriteLine(string.Create(inv, $"{o.Mode}: {mean:F3} ms/frame over {times.Count} frames (median {median:F3} ms)"));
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
