using System.Diagnostics;
using System.Numerics;
using Ringspire.DesktopHost;
using Ringspire.DesktopHost.Adverts;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Physics;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Bench;

/// <summary>Measures an operation after warming it for 300 calls and 1.5 s: tiered compilation promotes hot code only after a quiet spell.</summary>
internal static class WarmMeasure
{
    public const int Operations = 1000;

    public static BenchResult Run(string name, Action<int> op, string goal, Func<bool>? stillWarming = null)
    {
        var watch = Stopwatch.StartNew();
        var i = 0;
        while (i < 300 || watch.Elapsed.TotalSeconds < 1.5 || stillWarming?.Invoke() == true) op(i++);
        var start = i;
        return Measure.Run(name, Operations, n => op(start + n), warmup: 0, goal: goal);
    }
}

/// <summary>
/// The physics world's step on its own: six balls bouncing for ever inside four walls, past a
/// trigger block and a ring segment, at 60 steps a second.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private sealed class HitCounter : Component
    {
        public int Hits;
        protected override void OnCollisionEnter(Collision collision) => Hits++;
        protected override void OnTriggerEnter(Collider other) => Hits++;
    }

    public string Name => "physics";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        var runtime = bench.Runtime;
        Block("Wall", new Vector3(0, 0.5f, 5), new Vector3(22, 10, 1), trigger: false);
        Block("Back wall", new Vector3(0, 0.5f, -5), new Vector3(22, 10, 1), trigger: false);
        Block("Left wall", new Vector3(-10.5f, 0.5f, 0), new Vector3(1, 10, 11), trigger: false);
        Block("Right wall", new Vector3(10.5f, 0.5f, 0), new Vector3(1, 10, 11), trigger: false);
        Block("Obstacle", new Vector3(-3, 0.5f, 0), Vector3.One, trigger: true);
        Ring(new Vector3(6, 0, 0));
        var counters = new List<HitCounter>();
        for (var i = 0; i < 6; i++) counters.Add(Ball(new Vector3(i * 0.5f - 1.5f, 0.5f, 0), new Vector3(0.6f * i - 1.5f, 0, 70f)));
        runtime.RunFrame(BenchRuntime.Step);
        var physics = runtime.Physics;
        var result = WarmMeasure.Run("physics: one step, 6 balls bouncing in a walled box past a trigger and a ring", _ => physics.RunFrame(runtime), "0 B");
        var hits = 0;
        foreach (var c in counters) hits += c.Hits;
        if (hits < WarmMeasure.Operations) throw new InvalidOperationException($"physics: the balls stopped bouncing ({hits} contacts)");
        yield return result;
    }

    private static void Block(string name, Vector3 position, Vector3 size, bool trigger)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
    }

    /// <summary>A ring as the levels hold it: a holder of scale 100, a segment of local scale (1, 136, 1), 300° of arc.</summary>
    private static void Ring(Vector3 ground)
    {
        var holder = new SceneObject("RingHolder");
        holder.Transform.Position = ground;
        holder.Transform.LocalScale = new Vector3(100, 100, 100);
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(holder.Transform, keepWorldPlacement: false);
        ring.Transform.LocalPosition = new Vector3(0, 0.005f, 0);
        var segment = new SceneObject("Stop");
        segment.Transform.SetParent(ring.Transform, keepWorldPlacement: false);
        segment.Transform.LocalScale = new Vector3(1, 136, 1);
        var collider = segment.AddComponent<RingSegmentCollider>();
        collider.innerRadius = 1.5f / 100f;
        collider.outerRadius = 1.6f / 100f;
        collider.height = 0.6f / 13600f;
        collider.startAngle = 0;
        collider.sweepAngle = 300;
    }

    private static HitCounter Ball(Vector3 position, Vector3 velocity)
    {
        var obj = new SceneObject("Bullet");
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.radius = 0.18f;
        var body = obj.AddComponent<RigidBody>();
        body.velocity = velocity;
        body.bounciness = 1f;
        return obj.AddComponent<HitCounter>();
    }
}

/// <summary>
/// Switching a subtree of three objects off and on again, each with a component that hears both.
/// One switch is below the report's precision, so an operation is 100 of them.
/// </summary>
public sealed class LifecycleBench : IBenchmark
{
    public const int SwitchesPerOp = 100;

    private sealed class Toggled : Component
    {
        public int Calls;
        protected override void OnEnable() => Calls++;
        protected override void OnDisable() => Calls++;
    }

    public string Name => "lifecycle";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        var root = new SceneObject("Root");
        var toggled = new List<Toggled>();
        for (var k = 0; k < 3; k++)
        {
            var child = new SceneObject("Child" + k);
            child.Transform.SetParent(root.Transform);
            toggled.Add(child.AddComponent<Toggled>());
        }
        var result = WarmMeasure.Run("lifecycle: a subtree of three switched off and on, per 100", _ =>
        {
            for (var n = 0; n < SwitchesPerOp; n++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        }, "0 B");
        if (toggled[0].Calls < 2 * SwitchesPerOp * WarmMeasure.Operations) throw new InvalidOperationException("lifecycle: the components were not called");
        yield return result;
    }
}

/// <summary>
/// Collecting and drawing a warm scene of screen drawables: a fill, a ring of four segments, a
/// pillar, a glow and a shadowed label. An operation is ten frames' worth, for the report's precision.
/// </summary>
public sealed class ScreenDrawablesBench : IBenchmark
{
    public const int PassesPerOp = 10;

    private sealed class CountingCanvas : IScreenCanvas
    {
        public int Calls;
        public int Width => 720;
        public int Height => 1280;
        public float Scale => 2f / 3f;
        public float Time => 1.5f;
        public void FillRect(float x, float y, float width, float height, Colour top, Colour bottom) => Calls++;
        public void FillDisc(Vector2 centre, float radius, Colour inner, Colour outer) => Calls++;
        public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, float startAngle, float endAngle, float squash, Colour colour) => Calls++;
        public Vector2 MeasureText(BakedFont? font, string text, float pixelSize, float spacing) => new(text.Length * pixelSize, pixelSize);
        public void DrawText(BakedFont? font, string text, Vector2 topLeft, float pixelSize, float spacing, Colour colour) => Calls++;
    }

    public string Name => "screen-drawables";

    public IEnumerable<BenchResult> Run()
    {
        using var bench = new BenchRuntime();
        var scenes = bench.Runtime.Scenes;
        new SceneObject("Back").AddComponent<ScreenFill>();
        new SceneObject("Ring").AddComponent<ScreenRing>().segments = 4;
        new SceneObject("Pillar").AddComponent<ScreenPillar>();
        new SceneObject("Glow").AddComponent<ScreenGlow>();
        var label = new SceneObject("Label").AddComponent<ScreenLabel>();
        label.text = "Ringspire";
        label.shadow = true;
        var drawables = new ScreenDrawables();
        var canvas = new CountingCanvas();
        var result = WarmMeasure.Run("screen drawables: collect and draw five, one a shadowed label, per 10", _ =>
        {
            for (var n = 0; n < PassesPerOp; n++)
            {
                drawables.Collect(scenes);
                var items = drawables.Items;
                for (var i = 0; i < items.Count; i++) items[i].Draw(canvas);
            }
        }, "0 B");
        if (drawables.Items.Count != 5 || canvas.Calls == 0) throw new InvalidOperationException("screen drawables: nothing was drawn");
        yield return result;
    }
}

/// <summary>
/// Whole headless frames while a rewarded advert shows (countdown, progress bar, close button over
/// the game): the labels of every second were made by an earlier advert, so a frame only moves the bar.
/// </summary>
public sealed class AdvertBench : IBenchmark
{
    private const float AdvertSeconds = 30f;

    private sealed class Silent : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    public string Name => "advert";

    public IEnumerable<BenchResult> Run()
    {
        // Answers go to a game that is not there: the log would say so after every advert.
        var sink = Log.Sink;
        Log.Sink = new Silent();
        try
        {
            var runtime = new Runtime(new RuntimeOptions { ContentRoot = ResourceStore.LocateContentFolder() });
            runtime.Screen.Width = 720;
            runtime.Screen.Height = 1280;
            var adverts = new AdvertPlayer(new HostSettings { RewardedVideoSeconds = AdvertSeconds });
            var finished = 0;
            var stats = UISystem.For(runtime).Stats;
            var meshes = 0;
            var result = WarmMeasure.Run("advert: headless frame while a rewarded advert shows", _ =>
            {
                if (!adverts.IsShowing)
                {
                    finished++;
                    adverts.PlayRewarded(runtime);
                }
                runtime.RunFrame(BenchRuntime.Step);
            }, "0 B", stillWarming: () =>
            {
                // Warm up over whole adverts, one after another, until one has run to its end
                // and the next has just begun: the measured frames all fall inside that one.
                meshes = stats.MeshRebuilds;
                return finished < 2 || !IsFresh(adverts);
            });
            if (!adverts.IsShowing) throw new InvalidOperationException("advert: the advert ended while it was measured");
            // A frame that did not move the bar would measure an idle overlay under this name.
            if (stats.MeshRebuilds - meshes < WarmMeasure.Operations) throw new InvalidOperationException("advert: the progress bar did not move every frame");
            yield return result;
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>The measured frames fit in one advert: it started within the last frame or so.</summary>
    private static bool IsFresh(AdvertPlayer adverts) =>
        adverts.Overlay is { IsShowing: true } overlay && overlay.Elapsed < 2 * BenchRuntime.Step;
}
