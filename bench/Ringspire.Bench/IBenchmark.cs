namespace Ringspire.Bench;

/// <summary>One benchmark: sets up, then is measured over a number of frames or calls.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line and in the report.</summary>
    string Name { get; }

    /// <summary>Runs the benchmark and returns its result rows.</summary>
    IEnumerable<BenchResult> Run();
}

/// <summary>A measured figure: time per operation and bytes allocated per operation.</summary>
public sealed record BenchResult(string Name, int Operations, double MillisecondsPerOp, double BytesPerOp, string? Goal = null);
