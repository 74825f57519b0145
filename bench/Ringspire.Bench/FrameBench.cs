using System.Diagnostics;
using System.Globalization;
using Ringspire.Autoplay;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Raylib.DrawRecording;
using Ringspire.Engine.Rendering;

namespace Ringspire.Bench;

/// <summary>
/// The window frame against a bare program drawing exactly the same frame. The game runs in its
/// window uncapped and, once the screen is reached, stands still (time scale 0): every frame after
/// that draws the same picture. One of those frames is recorded (<see cref="RaylibRenderer.RecordNextFrame"/>)
/// and the following ones are timed, in turns of a few frames with the record replayed in the same
/// window by raw Raylib-cs calls ("replay") and the way the window drew before its draws were sorted
/// and instanced ("replay-before"), so a busy machine slows all three alike. bench/BareRaylib then
/// replays the record again in a process of its own, both ways in turns. Both replays count what they issue; a round
/// whose replay does not issue the game's draw calls and triangles is not timed. Rounds take turns
/// in fresh processes, each round with its own record. Screens: level 90 with the bot playing, and the busiest screens of the shell.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 720x1280x24" dotnet run -c Release --project
/// bench/Ringspire.Bench -- frame</c>, with bench/BareRaylib built in Release.
/// </summary>
public sealed class FrameBench : IBenchmark
{
    public const string ChildFlag = "--frame-child";
    public const int SettleFrames = 60;
    public const int MeasuredFrames = 300;
    public const int ReplayWarmup = 60;
    public const int TurnFrames = 20;

    /// <summary>Rounds per screen; <c>RINGSPIRE_FRAME_ROUNDS</c> sets another number.</summary>
    public static int Rounds => int.TryParse(Environment.GetEnvironmentVariable("RINGSPIRE_FRAME_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;

    /// <summary>Screens measured; <c>RINGSPIRE_FRAME_SCREENS</c> (comma-separated) picks some.</summary>
    public static readonly string[] Screens = ["level90", "withdraw", "prizes"];

    public string Name => "frame";

    public IEnumerable<BenchResult> Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("frame: no display; run under xvfb-run (skipped)");
            yield break;
        }
        if (WindowBench.BareProgram() is not { } bare)
        {
            Console.WriteLine("frame: bench/BareRaylib is not built in Release (dotnet build -c Release bench/BareRaylib); skipped");
            yield break;
        }
        var wanted = Environment.GetEnvironmentVariable("RINGSPIRE_FRAME_SCREENS") is { Length: > 0 } list ? list.Split(',') : Screens;
        foreach (var screen in wanted)
        {
            foreach (var result in RunScreen(screen, bare)) yield return result;
        }
    }

    private static IEnumerable<BenchResult> RunScreen(string screen, string bare)
    {
        var inv = CultureInfo.InvariantCulture;
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-frame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Per round: the median frame and the tenth-percentile frame (what a busy machine adds least to).
        var ours = new List<(double Median, double Low)>();
        var fair = new List<(double Median, double Low)>();
        var before = new List<(double Median, double Low)>();
        var fairInWindow = new List<(double Median, double Low)>();
        var beforeInWindow = new List<(double Median, double Low)>();
        try
        {
            for (var round = 0; round < Rounds; round++)
            {
                var record = Path.Combine(folder, $"{screen}-{round}.frame");
                var oursOut = WindowBench.Child(Environment.ProcessPath!, ChildFlag, screen, record);
                var bareOut = WindowBench.Child(bare, "--mode", "replay-both", "--record", record, "--fps", "0",
                    "--warmup", ReplayWarmup.ToString(inv), "--frames", MeasuredFrames.ToString(inv));
                var oursCounts = Tail(oursOut, "counts ours: ");
                var inWindowCounts = Tail(oursOut, "counts in-window replay: ");
                var fairCounts = Tail(bareOut, "counts replay: ");
                var beforeCounts = Tail(bareOut, "counts replay-before: ");
                Console.WriteLine($"frame {screen} round {round + 1}: ours   {oursCounts}");
                Console.WriteLine($"frame {screen} round {round + 1}: bare   {fairCounts}");
                Console.WriteLine($"frame {screen} round {round + 1}: before {beforeCounts}");
                if (oursCounts is null || oursCounts != fairCounts || oursCounts != inWindowCounts)
                {
                    Console.WriteLine($"frame {screen}: the replay does not issue the game's frame; not timed\n{oursOut}\n{bareOut}");
                    yield break;
                }
                if (Figures(oursOut, "ours") is not { } o || Figures(bareOut, "replay:") is not { } f || Figures(bareOut, "replay-before:") is not { } b
                    || Figures(oursOut, "in-window replay:") is not { } fw || Figures(oursOut, "in-window replay-before:") is not { } bw)
                {
                    Console.WriteLine($"frame {screen}: a run gave no figure:\n{oursOut}\n{bareOut}");
                    yield break;
                }
                Console.WriteLine("frame " + screen + ": " + WindowBench.Line(oursOut, "ours"));
                Console.WriteLine("frame " + screen + ": " + WindowBench.Line(oursOut, "in-window replay:"));
                Console.WriteLine("frame " + screen + ": " + WindowBench.Line(oursOut, "in-window replay-before:"));
                Console.WriteLine("frame " + screen + ": " + WindowBench.Line(bareOut, "replay:"));
                Console.WriteLine("frame " + screen + ": " + WindowBench.Line(bareOut, "replay-before:"));
                Console.WriteLine(string.Create(inv,
                    $"frame {screen} round {round + 1}: median frame ours {o.Median:F3} ms, bare {f.Median:F3} ms, before {b.Median:F3} ms; ours/bare {o.Median / f.Median:F3}, ours/before {o.Median / b.Median:F3}, bare/before {f.Median / b.Median:F3}"));
                Console.WriteLine(string.Create(inv,
                    $"frame {screen} round {round + 1}: in the game's window, median frame ours {o.Median:F3} ms, replay {fw.Median:F3} ms, replay-before {bw.Median:F3} ms; ours/replay {o.Median / fw.Median:F3}, ours/replay-before {o.Median / bw.Median:F3}"));
                ours.Add(o);
                fair.Add(f);
                before.Add(b);
                fairInWindow.Add(fw);
                beforeInWindow.Add(bw);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        foreach (var (label, pick) in new (string, Func<(double Median, double Low), double>)[] { ("median frame", x => x.Median), ("tenth-percentile frame", x => x.Low) })
        {
            var oursValues = ours.Select(pick).ToList();
            var fairValues = fair.Select(pick).ToList();
            var beforeValues = before.Select(pick).ToList();
            var fairWindowValues = fairInWindow.Select(pick).ToList();
            var beforeWindowValues = beforeInWindow.Select(pick).ToList();
            Console.WriteLine(string.Create(inv,
                $"frame {screen}, {label}, in the game's window: ours {Spread(oursValues)} ms, replay {Spread(fairWindowValues)} ms, replay-before {Spread(beforeWindowValues)} ms"));
            Console.WriteLine(string.Create(inv,
                $"frame {screen}, {label}, in the game's window: ours/replay {Spread(Ratios(oursValues, fairWindowValues))}, ours/replay-before {Spread(Ratios(oursValues, beforeWindowValues))}, replay/replay-before {Spread(Ratios(fairWindowValues, beforeWindowValues))} (per round)"));
            Console.WriteLine(string.Create(inv,
                $"frame {screen}, {label}: ours {Spread(oursValues)} ms, bare {Spread(fairValues)} ms, before {Spread(beforeValues)} ms (min / median / max of {ours.Count} rounds)"));
            Console.WriteLine(string.Create(inv,
                $"frame {screen}, {label}: ours/bare {Spread(Ratios(oursValues, fairValues))}, ours/before {Spread(Ratios(oursValues, beforeValues))}, bare/before {Spread(Ratios(fairValues, beforeValues))} (per round)"));
        }
        var toBare = Ratios(ours.Select(x => x.Median).ToList(), fairInWindow.Select(x => x.Median).ToList());
        var toBefore = Ratios(ours.Select(x => x.Median).ToList(), beforeInWindow.Select(x => x.Median).ToList());
        yield return new BenchResult($"frame: {screen}, the same frame held still, ours", MeasuredFrames, Median(ours.Select(x => x.Median).ToList()), 0,
            string.Create(inv, $"in the game's window: ≤ 1.05 × replay: {Median(toBare):F3}× (rounds {Spread(toBare)}); ≤ 0.8 × replay-before: {Median(toBefore):F3}× (rounds {Spread(toBefore)})"));
    }

    /// <summary>The median and tenth-percentile frame of the line starting with <paramref name="prefix"/>.</summary>
    private static (double Median, double Low)? Figures(string output, string prefix) =>
        WindowBench.Number(output, prefix, "(median ", " ms") is { } median && WindowBench.Number(output, prefix, "tenth percentile ", " ms") is { } low
            ? (median, low)
            : null;

    private static List<double> Ratios(List<double> a, List<double> b) => a.Zip(b, (x, y) => x / y).ToList();

    private static string Spread(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:F3} / {Median(sorted):F3} / {sorted[^1]:F3}");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var n = sorted.Count;
        return n == 0 ? 0 : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    private static string? Tail(string output, string prefix)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line[prefix.Length..].Trim();
        }
        return null;
    }

    /// <summary>
    /// The child side: the game in its window until the screen is reached and held still; one frame
    /// recorded, the next ones timed; <paramref name="screenshot"/>, when given, gets the held frame as a PNG.
    /// </summary>
    public static int RunChild(string screen, string record, string? screenshot)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var meter = new PlayMeter { WarmupPlayFrames = WindowBench.WarmupFrames };
        Func<Runtime, bool> reached = screen == "level90"
            ? _ => meter.PlayFrames > 0
            : runtime => runtime.Clock.TimeScale == 0f;
        var hold = new HeldFrame(screen == "level90" ? meter : null, reached, record);
        var error = new StringWriter();
        int code;
        try
        {
            var options = new LaunchOptions
            {
                FrameRate = 0,
                DataDir = folder,
                DeviceId = "bench",
                FrameHook = hold,
                ScreenshotFile = screenshot,
            };
            if (screen == "level90")
            {
                options = options with { Autoplay = true, Levels = new LevelRange(WindowBench.Level, WindowBench.Level) };
            }
            else if (ScreenScript(screen, folder) is { } script)
            {
                options = options with { ScriptFile = script };
            }
            else
            {
                Console.WriteLine($"ours: no screen \"{screen}\" (level90, withdraw, prizes)");
                return 2;
            }
            code = new Launcher(TextWriter.Null, error).Run(options);
        }
        finally
        {
            Log.Enabled = true;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (hold.Times[0].Count == 0)
        {
            Console.WriteLine($"ours: the window run ended before the screen was held (exit code {code}): {error}");
            return 1;
        }
        Console.WriteLine("counts ours: " + hold.Recorded);
        Console.WriteLine("counts in-window replay: " + hold.Replayed);
        Console.WriteLine("counts in-window replay-before: " + hold.ReplayedBefore);
        string[] names = [$"ours {screen}", "in-window replay", "in-window replay-before"];
        for (var side = 0; side < names.Length; side++)
        {
            var times = hold.Times[side].OrderBy(t => t).ToList();
            if (times.Count == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{names[side]}: {times.Average():F3} ms/frame over {times.Count} frames held still (median {times[times.Count / 2]:F3} ms, tenth percentile {times[times.Count / 10]:F3} ms)"));
        }
        Console.WriteLine($"ours {screen}: {hold.FramesDiffering} of the game's frames drew other counts than the recorded frame");
        return 0;
    }

    /// <summary>The screen's script from .ci/scripts, with the run held still at the end instead of quitting.</summary>
    private static string? ScreenScript(string screen, string folder)
    {
        var source = FindUp(Path.Combine(".ci", "scripts", screen + ".jsonl"));
        if (source is null) return null;
        var lines = File.ReadAllLines(source).Where(l => !l.Contains("\"quit\"", StringComparison.Ordinal)).ToList();
        lines.Add("""{"cmd":"time-scale","scale":0}""");
        lines.Add("""{"cmd":"frames","n":100000}""");
        var script = Path.Combine(folder, screen + ".jsonl");
        File.WriteAllLines(script, lines);
        return script;
    }

    private static string? FindUp(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Holds the game still once <c>reached</c> says the screen is there: settles, records one frame,
    /// then loads the record into a replay in the same window and times frames in turns of
    /// <see cref="TurnFrames"/>: the game's own frame, the replay as the game issued it, and the replay
    /// the way the window drew before (frame boundary to frame boundary; a turn's first frame, which
    /// follows the other side's, is left out). Ends the run once each side has <see cref="MeasuredFrames"/>.
    /// </summary>
    private sealed class HeldFrame(IFrameHook? inner, Func<Runtime, bool> reached, string record) : IFrameHook
    {
        private readonly Stopwatch m_watch = new();
        private int m_heldFrames = -1;
        private double m_last;
        private RaylibRenderer? m_game;
        private Ringspire.BareRaylib.FrameReplay? m_replay;
        private IRenderer[] m_sides = [];
        private int m_side = -1;
        private int m_inTurn;

        /// <summary>Frame times of the game's own frames, the replay's and the replay-before's.</summary>
        public List<double>[] Times { get; } = [new(MeasuredFrames), new(MeasuredFrames), new(MeasuredFrames)];
        public FrameDrawCounts Recorded { get; private set; }
        public FrameDrawCounts Replayed { get; private set; }
        public FrameDrawCounts ReplayedBefore { get; private set; }
        public int FramesDiffering { get; private set; }

        public void BeforeFrame(Runtime runtime, RunProgress progress)
        {
            inner?.BeforeFrame(runtime, progress);
            if (m_heldFrames < 0)
            {
                if (!reached(runtime)) return;
                runtime.Clock.TimeScale = 0f;
                m_heldFrames = 0;
                return;
            }
            m_heldFrames++;
            if (m_game is null && runtime.Renderer is not RaylibRenderer) return;
            m_game ??= (RaylibRenderer)runtime.Renderer!;
            if (m_heldFrames == SettleFrames) m_game.RecordNextFrame(record);
            if (m_heldFrames == SettleFrames + 1)
            {
                Recorded = m_game.FrameCounts;
                var commands = Ringspire.BareRaylib.FrameReplay.Read(record, out var width, out var height)!;
                m_replay = new Ringspire.BareRaylib.FrameReplay(commands, width, height);
                m_sides = [m_game, new ReplayRenderer(m_replay, before: false), new ReplayRenderer(m_replay, before: true)];
                m_side = 0;
                m_inTurn = 0;
                m_watch.Restart();
                m_last = 0;
                return;
            }
            if (m_replay is null) return;
            var now = m_watch.Elapsed.TotalMilliseconds;
            // The frame just ended was drawn by m_side; its first frame of a turn is not counted.
            if (m_inTurn > 0 && Times[m_side].Count < MeasuredFrames) Times[m_side].Add(now - m_last);
            if (m_side == 0 && m_game.FrameCounts != Recorded) FramesDiffering++;
            if (m_side == 1) Replayed = m_replay.Counts;
            if (m_side == 2) ReplayedBefore = m_replay.Counts;
            m_last = now;
            if (Times.All(t => t.Count >= MeasuredFrames))
            {
                runtime.Renderer = m_game;
                m_replay.Dispose();
                m_replay = null;
                runtime.Quit();
                return;
            }
            if (++m_inTurn == TurnFrames)
            {
                m_inTurn = 0;
                m_side = (m_side + 1) % m_sides.Length;
            }
            runtime.Renderer = m_sides[m_side];
        }
    }

    /// <summary>Draws a frame record in the game's window in place of the game's renderer.</summary>
    private sealed class ReplayRenderer(Ringspire.BareRaylib.FrameReplay replay, bool before) : IRenderer
    {
        public void Render(Runtime runtime)
        {
            if (before) replay.IssueAsBefore();
            else replay.Issue();
        }
    }
}
