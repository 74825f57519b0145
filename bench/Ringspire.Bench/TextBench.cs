using System.Numerics;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Bench;

/// <summary>
/// Laying text out again when it changed, with the shipped UI font: a two-line Latin label and
/// an Arabic one of the same size, each alternating between two texts so every operation is a
/// real layout. The Arabic case adds shaping, bidi levels and reordering; neither may allocate.
/// </summary>
public sealed class TextBench : IBenchmark
{
    private const int Layouts = 5000;

    public string Name => "text";

    public IEnumerable<BenchResult> Run()
    {
        var store = new ResourceStore(ResourceStore.LocateContentFolder());
        TextResources.Register(store);
        // A font baked before the Arabic texts arrived draws them as the missing glyph, logged once each.
        var sink = Log.Sink;
        Log.Sink = new Silent();
        try
        {
            var font = store.Load<BakedFont>(TextResources.DefaultFontPath) ?? throw new InvalidOperationException("no UI font");
            var settings = new TextGenerationSettings { Font = font, FontSize = 40, Extents = new Vector2(600f, 400f) };
            string[] latin = ["Watch the video to double your reward: {0} coins", "Collect the prize before the timer ends: 1,250"];
            string[] arabic = ["شاهد الفيديو لمضاعفة مكافأتك: {0} قطعة نقدية", "جمع\u200cآوری جایزه پیش از پایان زمان: 1,250"];
            yield return Layout("text: re-layout of a changed Latin label", latin, settings);
            yield return Layout("text: re-layout of a changed Arabic label (shaping, bidi)", arabic, settings);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    private sealed class Silent : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }

    private static BenchResult Layout(string name, string[] texts, TextGenerationSettings settings)
    {
        var generator = new TextGenerator();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var i = 0;
        while (i < 300 || watch.Elapsed.TotalSeconds < 1.5) generator.Populate(texts[i++ & 1], settings);
        return Measure.Run(name, Layouts, n => generator.Populate(texts[n & 1], settings), warmup: 0, goal: "0 bytes per layout");
    }
}
