using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Game.Prizes;

namespace Ringspire.Bench;

/// <summary>
/// Prize draws over the shipped tables, with a bag and a screen's worth of lots in place: one
/// thousand batch draws of six lots (a wheel refill) and one thousand single draws (a bubble
/// refill). A steady draw should allocate only the lots it returns, measured here as a baseline.
/// </summary>
public sealed class PrizeBench : IBenchmark
{
    private const int Draws = 1000;

    public string Name => "prizes";

    public IEnumerable<BenchResult> Run()
    {
        _ = new Runtime(new RuntimeOptions());
        var logWasOn = Log.Enabled;
        Log.Enabled = false;
        try
        {
            var model = PrizesModel.Instance;
            PuzzleUtils.Random = new PuzzleRandom(2024);
            model.InitPrizesModel(null);
            model.AddGoods2BagList(1001, 12);
            model.AddGoods2BagList(1002, 9.5);
            model.AddGoods2BagList(1007, 11);
            model.AddGoods2BagList(2001, 2);

            List<PuzzleInfo>? batch = null;
            PuzzleInfo? single = null;
            // Let tiered compilation optimise the draw code first: calls are counted only once the start-up
            // JIT activity has settled, so warm up, pause, and warm up again before measuring.
            for (var round = 0; round < 3; round++)
            {
                for (var i = 0; i < 2000; i++)
                {
                    batch = model.GetRandomPuzzle(6, false);
                    single = model.RandomOncePuzzle(0, 0);
                }
                Thread.Sleep(300);
            }
            var baseline = Measure.Run("six new lots alone (baseline)", Draws, _ => batch = NewLots(6), warmup: 100);
            yield return baseline;
            yield return Measure.Run("GetRandomPuzzle(6)", Draws, _ => batch = model.GetRandomPuzzle(6, false), warmup: 100,
                goal: $"under 10 µs; allocates no more than its result ({baseline.BytesPerOp:F0} B)");
            var one = Measure.Run("one new lot alone (baseline)", Draws, _ => single = new PuzzleInfo(), warmup: 100);
            yield return one;
            yield return Measure.Run("RandomOncePuzzle", Draws, _ => single = model.RandomOncePuzzle(0, 0), warmup: 100,
                goal: $"under 5 µs; allocates no more than its result ({one.BytesPerOp:F0} B)");
            GC.KeepAlive(batch);
            GC.KeepAlive(single);
        }
        finally
        {
            Log.Enabled = logWasOn;
        }
    }

    private static List<PuzzleInfo> NewLots(int count)
    {
        var lots = new List<PuzzleInfo>(count);
        for (var i = 0; i < count; i++) lots.Add(new PuzzleInfo());
        return lots;
    }
}
