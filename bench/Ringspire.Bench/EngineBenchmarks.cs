using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Tweens;

namespace Ringspire.Bench;

/// <summary>A runtime over an empty throw-away content folder, stepped at 60 frames a second.</summary>
internal sealed class BenchRuntime : IDisposable
{
    public const double Step = 1.0 / 60.0;
    public const int Frames = 1000;

    // Tiered compilation promotes hot methods in the background after a quiet spell, so warm-up
    // runs for wall-clock time, not just a frame count, or the figures measure unoptimised code.
    private const int WarmupFrames = 300;
    private static readonly TimeSpan s_warmupTime = TimeSpan.FromSeconds(1.5);

    private readonly string m_root;

    public BenchRuntime()
    {
        m_root = Path.Combine(Path.GetTempPath(), "ringspire-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(m_root, "Scenes"));
        Runtime = new Runtime(new RuntimeOptions { ContentRoot = m_root });
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Measures <see cref="Frames"/> operations of <paramref name="framesPerOp"/> frames each, after
    /// a warm-up of unmeasured frames.
    /// </summary>
    public BenchResult MeasureFrames(string name, string goal, int framesPerOp = 1)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < WarmupFrames || watch.Elapsed < s_warmupTime; i++) Runtime.RunFrame(Step);
        return Measure.Run(name, Frames, _ =>
        {
            for (var f = 0; f < framesPerOp; f++) Runtime.RunFrame(Step);
        }, warmup: 0, goal);
    }

    public void Dispose()
    {
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The frame loop with nothing in it: the baseline the other frame figures are compared with. One
/// empty frame is too quick for the report's precision, so an operation is 100 frames.
/// </summary>
public sealed class EmptyFrameBench : IBenchmark
{
    public const int FramesPerOp = 100;

    public string Name => "frame-empty";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        yield return bench.MeasureFrames("frame loop, empty scene, per 100 frames", "0 B", FramesPerOp);
    }
}

/// <summary>10,000 components that each do a little work every frame.</summary>
public sealed class ComponentFrameBench : IBenchmark
{
    public const int Count = 10_000;

    private sealed class Spinner : Component
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
    }

    public string Name => "frame-components";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        for (var i = 0; i < Count; i++) new SceneObject("spinner").AddComponent<Spinner>();
        yield return bench.MeasureFrames("frame loop, 10,000 updating components", "< 1 ms, 0 B");
    }
}

/// <summary>1,000 routines that never end, half waiting on a shared timed wait, half on the next frame.</summary>
public sealed class RoutineBench : IBenchmark
{
    public const int Count = 1_000;

    private static readonly WaitSeconds s_wait = new(0.05f);

    private sealed class Host : Component
    {
        public int Steps;
    }

    public string Name => "routines";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        for (var i = 0; i < Count; i++)
        {
            var host = new SceneObject("host").AddComponent<Host>();
            host.StartRoutine(Loop(host, i % 2 == 0 ? s_wait : null));
        }
        bench.Runtime.RunFrame(BenchRuntime.Step);
        if (bench.Runtime.Routines.RunningCount != Count) throw new InvalidOperationException("routines did not start");
        yield return bench.MeasureFrames("frame loop, 1,000 running routines", "0 B");
    }

    private static IEnumerator Loop(Host host, WaitSeconds? wait)
    {
        while (true)
        {
            host.Steps++;
            yield return wait;
        }
    }
}

/// <summary>1,000 endlessly looping tweens of every kind the scenes use most.</summary>
public sealed class TweenBench : IBenchmark
{
    public const int Count = 1_000;

    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    public string Name => "tweens";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        for (var i = 0; i < Count; i++)
        {
            var tr = new SceneObject("tweened").Transform;
            var seconds = 0.5f + i % 7 * 0.1f;
            var handle = (i % 4) switch
            {
                0 => tr.TweenLocalMoveY(1, seconds),
                1 => tr.TweenScale(1.3f, seconds),
                2 => tr.TweenLocalRotate(new Vector3(0, 0, 360), seconds, RotateMode.WholeDifference),
                _ => new Fader().TweenFade(0, seconds),
            };
            handle.SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart).SetEase(EaseType.InOutQuad);
        }
        bench.Runtime.RunFrame(BenchRuntime.Step);
        if (bench.Runtime.Tweens.ActiveCount != Count) throw new InvalidOperationException("tweens did not start");
        yield return bench.MeasureFrames("frame loop, 1,000 looping tweens", "0 B");
    }
}

/// <summary>Tweens and sequences started every frame and finished a few frames later: recycling keeps this allocation-free.</summary>
public sealed class TweenChurnBench : IBenchmark
{
    public const int PerFrame = 10;

    private static readonly Action s_done = static () => { };

    public string Name => "tween-churn";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        var targets = new Transform[PerFrame];
        for (var i = 0; i < targets.Length; i++) targets[i] = new SceneObject("pulsed").Transform;
        bench.Runtime.FrameEnded += _ =>
        {
            foreach (var tr in targets)
            {
                Tween.Sequence()
                    .Append(tr.TweenScale(1.1f, 0.1f))
                    .Append(tr.TweenScale(1f, 0.05f))
                    .SetEase(EaseType.OutQuad)
                    .OnComplete(s_done);
            }
        };
        yield return bench.MeasureFrames("frame loop, 10 two-step sequences started per frame", "0 B");
    }
}
