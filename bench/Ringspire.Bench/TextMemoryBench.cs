using System.Numerics;
using System.Text;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.UI;

namespace Ringspire.Bench;

/// <summary>
/// What a long text costs in memory, per character: one wrapped label the size of a toast's panel
/// (860 × 200 reference units, size 40, lines past the bottom drawn, as a toast's are) is given a
/// text of N characters, and the UI lays it out, meshes it and builds the draw list. Reported as
/// bytes per character: what stays held while the text is shown (measured after a full
/// collection) and what the layout and drawing allocated on the way. Two lengths, so a cost that
/// grows faster than the text shows as a difference between the rows.
/// </summary>
public sealed class TextMemoryBench : IBenchmark
{
    public string Name => "text-memory";

    public IEnumerable<BenchResult> Run()
    {
        var sink = Log.Sink;
        Log.Sink = new Silent();
        try
        {
            foreach (var length in new[] { 10_000, 100_000 })
            {
                var (held, allocated, ms) = Measure(length);
                yield return new BenchResult($"text-memory: {length:N0} characters, held while shown (bytes per character)", length, ms / length, held,
                    "a few hundred bytes per character");
                yield return new BenchResult($"text-memory: {length:N0} characters, allocated by layout and drawing (bytes per character)", length, ms / length, allocated,
                    "a few hundred bytes per character");
            }
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>Prose-like text: words of 2 to 9 letters, spaces between, a full stop now and then.</summary>
    public static string Prose(int length)
    {
        var text = new StringBuilder(length);
        var random = new Random(17);
        while (text.Length < length)
        {
            var word = random.Next(2, 10);
            for (var i = 0; i < word && text.Length < length; i++) text.Append((char)('a' + random.Next(26)));
            if (text.Length < length) text.Append(random.Next(8) == 0 ? ". " : " ");
        }
        return text.ToString(0, length);
    }

    private static (double Held, double Allocated, double Ms) Measure(int length)
    {
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = Ringspire.Engine.Resources.ResourceStore.LocateContentFolder() });
        runtime.Screen.Width = 720;
        runtime.Screen.Height = 1280;
        var canvasRt = RectTransform.CreateObject("Canvas");
        canvasRt.SceneObject.AddComponent<Canvas>();
        var box = RectTransform.CreateObject("Toast", canvasRt);
        box.SizeDelta = new Vector2(860, 200);
        var label = box.SceneObject.AddComponent<Text>();
        label.FontSize = 40;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        var ui = UISystem.For(runtime);
        ui.Update();
        ui.GetDrawList();
        var text = Prose(length);

        var before = Settled();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        label.Value = text;
        ui.Update();
        ui.GetDrawList();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var held = Settled() - before;
        GC.KeepAlive(label);
        GC.KeepAlive(text);
        runtime.Shutdown();
        // The text itself (two bytes a character) is the caller's, not the layout's.
        return ((held - 2.0 * length) / length, (double)allocated / length, watch.Elapsed.TotalMilliseconds);
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private sealed class Silent : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }
}
