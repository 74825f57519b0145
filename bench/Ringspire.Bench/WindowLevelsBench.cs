using System.Diagnostics;
using System.Globalization;
using Ringspire.Autoplay;
using Ringspire.Engine.Raylib;

namespace Ringspire.Bench;

/// <summary>
/// The game in its window on levels 1, 50 and 90, the bot playing, uncapped: each run warms up for
/// <see cref="WarmupFrames"/> frames of steady play, then counts the bytes the main thread allocates
/// over <see cref="MeasuredSeconds"/> s of steady play (a level that ends hands over to the next).
/// In the same rounds, taking turns with those runs in fresh processes, bench/BareRaylib draws level
/// 90 twice: replaying a level-90 frame the game recorded in that round (<c>--mode replay</c>, the
/// game's meshes, textures and UI batches with raw Raylib-cs calls) and the scene alone
/// (<c>--mode bare</c>); the peak resident memory (VmHWM) of each process is read from /proc while it
/// runs. Needs a display (xvfb-run) and bench/BareRaylib built in Release.
/// </summary>
public sealed class WindowLevelsBench : IBenchmark
{
    public const string ChildFlag = "--window-level-child";
    public const int WarmupFrames = 300;
    public const double MeasuredSeconds = 60;
    public const int Rounds = 3;

    private static readonly int[] s_levels = [1, 50, 90];

    public string Name => "window-levels";

    public IEnumerable<BenchResult> Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("window-levels: no display; run under xvfb-run (skipped)");
            yield break;
        }
        var bareProgram = WindowBench.BareProgram();
        if (bareProgram is null)
        {
            Console.WriteLine("window-levels: bench/BareRaylib is not built in Release (dotnet build -c Release bench/BareRaylib); skipped");
            yield break;
        }
        var inv = CultureInfo.InvariantCulture;
        var bytes = s_levels.ToDictionary(l => l, _ => new List<double>());
        var frames = s_levels.ToDictionary(l => l, _ => new List<double>());
        var bareHwm = new List<double>();
        var sceneHwm = new List<double>();
        var oursHwm = new List<double>();
        var record = Path.Combine(Path.GetTempPath(), "ringspire-window-levels-" + Guid.NewGuid().ToString("N") + ".frame");
        for (var round = 0; round < Rounds; round++)
        {
            var recorded = WindowBench.Child(Environment.ProcessPath!, FrameBench.ChildFlag, "level90", record);
            if (!File.Exists(record))
            {
                Console.WriteLine($"window-levels: the game recorded no level-90 frame:\n{recorded}");
                yield break;
            }
            var frames90 = WindowBench.MeasuredFrames.ToString(inv);
            var warmup90 = WindowBench.WarmupFrames.ToString(inv);
            var (bareLine, bareKib) = PeakOf(bareProgram, "--mode", "replay", "--record", record, "--fps", "0", "--frames", frames90, "--warmup", warmup90);
            File.Delete(record);
            Console.WriteLine(string.Create(inv, $"window-levels: round {round + 1}: {WindowBench.Line(bareLine, "replay")}; peak resident {bareKib / 1024.0:F1} MiB"));
            bareHwm.Add(bareKib);
            var (sceneLine, sceneKib) = PeakOf(bareProgram, "--mode", "bare", "--scene", "Level" + WindowBench.Level.ToString(inv), "--fps", "0",
                "--frames", frames90, "--warmup", warmup90, "--content", WindowBench.ContentFolder());
            Console.WriteLine(string.Create(inv, $"window-levels: round {round + 1}: {WindowBench.Line(sceneLine, "bare")}; peak resident {sceneKib / 1024.0:F1} MiB"));
            sceneHwm.Add(sceneKib);
            foreach (var level in s_levels)
            {
                var (line, kib) = PeakOf(Environment.ProcessPath!, ChildFlag, level.ToString(inv));
                if (WindowBench.Number(line, "ours", "play, ", " B allocated") is not { } perFrame
                    || WindowBench.Number(line, "ours", "seconds of play over ", " frames") is not { } count)
                {
                    Console.WriteLine($"window-levels: level {level} gave no figure:\n{line}");
                    yield break;
                }
                Console.WriteLine(string.Create(inv, $"window-levels: round {round + 1}: {WindowBench.Line(line, "ours")}; peak resident {kib / 1024.0:F1} MiB"));
                bytes[level].Add(perFrame);
                frames[level].Add(count);
                if (level == WindowBench.Level) oursHwm.Add(kib);
            }
        }
        foreach (var level in s_levels)
        {
            var b = bytes[level];
            Console.WriteLine(string.Create(inv,
                $"window-levels: level {level}: bytes a frame of steady play min / median / max {b.Min():F2} / {Median(b):F2} / {b.Max():F2} (frames measured {frames[level].Min():F0}–{frames[level].Max():F0})"));
            yield return new BenchResult(string.Create(inv, $"window-levels: level {level}, {MeasuredSeconds:F0} s of steady play"), (int)frames[level].Min(), 0, Median(b), "0 B");
        }
        var ratios = bareHwm.Zip(oursHwm, (bare, ours) => ours / bare).ToList();
        var sceneRatios = sceneHwm.Zip(oursHwm, (bare, ours) => ours / bare).ToList();
        Console.WriteLine(string.Create(inv,
            $"window-levels: peak resident MiB min / median / max: ours level 90 {oursHwm.Min() / 1024:F1} / {Median(oursHwm) / 1024:F1} / {oursHwm.Max() / 1024:F1}; replay of its frame {bareHwm.Min() / 1024:F1} / {Median(bareHwm) / 1024:F1} / {bareHwm.Max() / 1024:F1}; scene alone {sceneHwm.Min() / 1024:F1} / {Median(sceneHwm) / 1024:F1} / {sceneHwm.Max() / 1024:F1}"));
        Console.WriteLine(string.Create(inv,
            $"window-levels: ours ÷ replay by round min / median / max {ratios.Min():F3} / {Median(ratios):F3} / {ratios.Max():F3}; ours ÷ scene alone {sceneRatios.Min():F3} / {Median(sceneRatios):F3} / {sceneRatios.Max():F3}"));
        yield return new BenchResult("window-levels: peak resident, ours ÷ the replay of its level-90 frame", Rounds, 0, 0, string.Create(inv, $"≤ 1.2: {Median(ratios):F3}"));
    }

    /// <summary>The child side: the bot plays from <paramref name="level"/> in the window; the result on one line.</summary>
    public static int RunChild(int level)
    {
        var meter = new PlayMeter { WarmupPlayFrames = WarmupFrames, StopAfterPlaySeconds = MeasuredSeconds };
        if (!WindowBotRun.Play(new LevelRange(level, Math.Min(100, level + 9)), meter, meter)) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ours Level{level}: {meter.PlaySeconds:F1} seconds of play over {meter.PlayFrames} frames of play, {(double)meter.PlayBytes / meter.PlayFrames:F2} B allocated per frame, {meter.PlayFramesAllocating} frames allocated, at most {meter.PlayBytesMostInOneFrame} B in one; scenes {string.Join(", ", meter.PlayedScenes)}"));
        return 0;
    }

    /// <summary>Runs a program to its end, reading its peak resident set (VmHWM, KiB) while it runs.</summary>
    private static (string Output, double PeakKib) PeakOf(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var status = $"/proc/{child.Id}/status";
        double peak = 0;
        using var done = new ManualResetEventSlim();
        var poller = new Thread(() =>
        {
            do peak = Math.Max(peak, HighWaterMark(status));
            while (!done.Wait(50));
        }) { IsBackground = true };
        poller.Start();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        done.Set();
        poller.Join();
        return (output, peak);
    }

    private static double HighWaterMark(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim();
                var space = digits.IndexOf(' ');
                return double.Parse(space < 0 ? digits : digits[..space], NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
            // Gone between the check and the read: the last reading stands.
        }
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }
}
