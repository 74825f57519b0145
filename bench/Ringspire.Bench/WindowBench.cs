/*
 * Times the game's window against a bare raylib program by running each in a process of its own
 * and reading the figures from the text they print. Run starts the bare program and then this
 * executable with ChildFlag, one after the other in each round, and picks the numbers out with
 * Number. RunChild is the other end: it plays the level and prints the "ours" line, so its wording
 * and Run's search strings must change together. RunShot stands apart and saves a picture of the
 * same level. The process and parsing helpers also serve WindowLevelsBench.
 */
using System.Diagnostics;
using System.Globalization;
using Ringspire.Autoplay;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Raylib;

namespace Ringspire.Bench;

/// <summary>
/// The game in its window, uncapped (<c>--fps 0</c>), the bot playing the busiest level (90), against
/// the bare raylib program of bench/BareRaylib drawing the same scene, in alternating fresh processes
/// (a second window in one process runs slower); medians are compared. Ours is the whole game frame:
/// logic, bot, UI and 3D drawing; steady-play frames only, after a warm-up. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 720x1280x24" dotnet run -c Release --project bench/Ringspire.Bench -- window</c>,
/// with bench/BareRaylib built in Release.
/// </summary>
public sealed class WindowBench : IBenchmark
{
    /// <summary>
    /// Also names the bare program's scene ("Level90"), so both sides draw the same level.
    /// </summary>
    public const int Level = 90;
    /// <summary>
    /// Passed to the bare program as --warmup; on our side PlayMeter takes it as a number of play
    /// frames.
    /// </summary>
    public const int WarmupFrames = 180;
    public const int MeasuredFrames = 600;
    public const int Rounds = 3;
    public const string ChildFlag = "--window-child";

    public string Name => "window";

    public IEnumerable<BenchResult> Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("window: no display; run under xvfb-run (skipped)");
            yield break;
        }
        var bareProgram = BareProgram();
        if (bareProgram is null)
        {
            Console.WriteLine("window: bench/BareRaylib is not built in Release (dotnet build -c Release bench/BareRaylib); skipped");
            yield break;
        }
        var inv = CultureInfo.InvariantCulture;
        var ours = new List<(double Ms, double Bytes)>();
        var bare = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            // Child blocks until the process ends, so the two windows are not open at the same
            // time.
            var bareLine = Child(bareProgram, "--mode", "bare", "--scene", "Level" + Level.ToString(inv), "--fps", "0",
                "--frames", MeasuredFrames.ToString(inv), "--warmup", WarmupFrames.ToString(inv), "--content", ContentFolder());
            var oursLine = Child(Environment.ProcessPath!, ChildFlag);
            // The marker strings are cut from RunChild's line: "ours Level90: 4.250 ms/frame over
            // 600 frames of play, 0.0 B allocated" yields 4.25 and 0.0. One missing figure ends
            // the bench without a result.
            if (Number(bareLine, "bare", ": ", " ms/frame") is not { } bareMs || Number(oursLine, "ours", ": ", " ms/frame") is not { } ourMs
                || Number(oursLine, "ours", "play, ", " B allocated") is not { } ourBytes)
            {
                Console.WriteLine($"window: a run gave no figure:\n{bareLine}\n{oursLine}");
                yield break;
            }
            Console.WriteLine("window: " + Line(bareLine, "bare"));
            Console.WriteLine("window: " + Line(oursLine, "ours"));
            bare.Add(bareMs);
            ours.Add((ourMs, ourBytes));
        }
        var bareMedian = Median(bare);
        // Times are compared by median, so one disturbed round out of three does not decide the
        // ratio.
        var ourMedian = Median(ours.Select(o => o.Ms).ToList());
        // The worst round is reported, because the goal is 0 B and a median would hide a single
        // round that allocated.
        var bytes = ours.Max(o => o.Bytes);
        Console.WriteLine(string.Create(inv, $"window: median bare {bareMedian:F3} ms, ours {ourMedian:F3} ms, ratio {ourMedian / bareMedian:F3}"));
        yield return new BenchResult($"window: level {Level} played by the bot, --fps 0 (steady play)", MeasuredFrames, ourMedian, bytes,
            string.Create(inv, $"≤ 1.15 × bare ({bareMedian:F3} ms): {ourMedian / bareMedian:F3}×; 0 B"));
    }

    /// <summary>Looking at the measured frame: the bot plays level 90 in the window for a few seconds, then the last frame is saved to a PNG.</summary>
    public const string ShotFlag = "--window-shot";

    public static int RunShot(string file)
    {
        // A new data folder for each run keeps saved progress from an earlier run out of this one.
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-bench-" + Guid.NewGuid().ToString("N"));
        var meter = new PlayMeter { WarmupPlayFrames = 60, StopAfterPlayFrames = 240 };
        var counts = new DrawCountHook(meter);
        try
        {
            var code = new Launcher(TextWriter.Null, Console.Error).Run(new LaunchOptions
            {
                Autoplay = true,
                Levels = new LevelRange(Level, Level),
                FrameRate = 0,
                DataDir = folder,
                DeviceId = "bench",
                FrameHook = counts,
                ScreenshotFile = file,
            });
            Console.WriteLine($"window-shot: level {Level}, last frame's 3D scene: {counts.Last}");
            return code;
        }
        finally
        {
            // Log.Enabled is static and outlives the run, so it is set back to true here even when
            // Run throws.
            Log.Enabled = true;
            try
            {
                // A folder that was not created raises DirectoryNotFoundException, which is an
                // IOException and so is ignored too.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The child side: one window run of the game, its result on one line.</summary>
    public static int RunChild()
    {
        var meter = new PlayMeter { WarmupPlayFrames = WarmupFrames, StopAfterPlayFrames = MeasuredFrames };
        var counts = new DrawCountHook(meter);
        // The meter is passed beside the hook so that Play can reject a run with no play frames;
        // the division by PlayFrames below relies on that.
        if (!WindowBotRun.Play(new LevelRange(Level, Level), counts, meter)) return 1;
        var ms = meter.PlayFrameMilliseconds;
        var gc = meter.HeapAtEnd;
        // Starts with "memory", so the parent's search for lines beginning with "ours" passes over
        // it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory at the end of play: GC heap {gc.HeapSizeBytes / 1048576.0:F1} MiB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MiB, working set {meter.WorkingSetAtEnd / 1048576.0:F1} MiB, GCs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, allocated {GC.GetTotalAllocatedBytes() / 1048576.0:F1} MiB in all"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ours Level{Level}: {ms.Average():F3} ms/frame over {ms.Count} frames of play, {(double)meter.PlayBytes / meter.PlayFrames:F1} B allocated per frame, {meter.PlayFramesAllocating} frames allocated ({meter.PlayBytesFiring} B in {meter.PlayFramesFiring} frames that fired a ball); last frame's 3D scene: {counts.Last}"));
        return 0;
    }

    internal static string ContentFolder() => Engine.Resources.ResourceStore.LocateContentFolder();

    internal static string? BareProgram()
    {
        var dir = AppContext.BaseDirectory;
        // Climbs from the output folder towards the root until a parent holds the built program.
        // The framework folder in the path has to match the one BareRaylib builds for.
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "bench", "BareRaylib", "bin", "Release", "net10.0", "BareRaylib");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    internal static string Child(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // Standard error is drained and dropped; left unread, a full pipe would stall the child
        // while the parent waits on standard output.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return output;
    }

    /// <summary>
    /// Falls back to the whole output when no line has the prefix, so the caller still has
    /// something to print.
    /// </summary>
    internal static string Line(string output, string prefix)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line.Trim();
        }
        return output.Trim();
    }

    /// <summary>
    /// Reads the text between two markers on the first line where that works. With ": " and "
    /// ms/frame", "bare Level90: 3.100 ms/frame" gives 3.1; null means that no line with the prefix
    /// held a number there.
    /// </summary>
    internal static double? Number(string output, string prefix, string before, string after)
    {
        foreach (var line in output.Split('\n'))
        {
            if (!line.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var from = line.IndexOf(before, StringComparison.Ordinal);
            // The closing marker is searched for only behind the opening one, so the slice below
            // cannot run backwards.
            var to = from < 0 ? -1 : line.IndexOf(after, from + before.Length, StringComparison.Ordinal);
            if (to < 0) continue;
            if (double.TryParse(line[(from + before.Length)..to], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        }
        return null;
    }

    /// <summary>
    /// Sorts the caller's list in place, so its round order is lost. An even count averages the
    /// middle pair: 3, 4, 6, 9 gives 5; an empty list gives 0.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        var n = values.Count;
        return n == 0 ? 0 : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }
}
