using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;

namespace Ringspire.Bench;

/// <summary>One hundred thousand payout draws from the shipped cash ladder, as steady play makes them.</summary>
public sealed class EconomyBench : IBenchmark
{
    private const int Calls = 100_000;

    public string Name => "economy";

    public IEnumerable<BenchResult> Run()
    {
        _ = new Runtime(new RuntimeOptions());
        var logWasOn = Log.Enabled;
        // The game switches the log off at start-up; the per-payout diagnostic line is then skipped.
        Log.Enabled = false;
        try
        {
            PlayerPrefsMgr.Instance.TotalMoneyValue = 42.5f;
            var model = CashModel.Instance;
            var sum = 0f;
            var result = Measure.Run("GetCash2Add", Calls, _ => sum += model.GetCash2Add(), warmup: 1000,
                goal: "under 1 µs and no allocation per call");
            GC.KeepAlive(sum);
            yield return result;
        }
        finally
        {
            Log.Enabled = logWasOn;
        }
    }
}
