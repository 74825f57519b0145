using Ringspire.Engine.Prefs;

namespace Ringspire.Bench;

/// <summary>
/// The preference store as steady play drives it: one value changes every frame of 1/60 s and the
/// frame loop asks the store to write; the store writes twice a second, off the main thread. One
/// operation is one frame; the bytes are what the main thread allocates.
/// </summary>
public sealed class PrefsBench : IBenchmark
{
    public string Name => "prefs";

    public IEnumerable<BenchResult> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName));
            for (var k = 0; k < 40; k++) store.SetString("key" + k, "value " + k);
            var frame = 0;
            var result = Measure.Run("prefs: a value changed every frame, written twice a second", 6000, _ =>
            {
                frame++;
                store.SetInt("Shots", frame);
                store.FlushIfDirty(frame / 60f);
            }, warmup: 600, goal: "0 B");
            store.Flush();
            yield return result;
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
    }
}
