using System.Globalization;
using Ringspire.Autoplay;

namespace Ringspire.Bench;

/// <summary>
/// Steady play on three levels, headless, through the real launcher with the bot playing: for each
/// of levels 1, 50 and 90, 10 s of play warm up, then 60 s of play (3,600 frames) are measured for
/// the bytes the main thread allocates. A level that ends sooner hands over to the next one (up to
/// nine more), whose
/// play frames count on.
/// </summary>
public sealed class PlayLevelsBench : IBenchmark
{
    public const int WarmupFrames = 600;
    public const int MeasuredFrames = 3600;

    private static readonly int[] s_levels = [1, 50, 90];

    public string Name => "play-levels";

    public IEnumerable<BenchResult> Run()
    {
        foreach (var level in s_levels)
        {
            var meter = Play(level);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv,
                $"play-levels: level {level}: {meter.PlayBytes} B over {meter.PlayFrames} play frames ({meter.PlayFramesAllocating} frames allocated, at most {meter.PlayBytesMostInOneFrame} B in one; scenes {string.Join(", ", meter.PlayedScenes)})"));
            yield return new BenchResult(string.Create(inv, $"play-levels: level {level}, 60 s of steady play after 10 s"), (int)Math.Max(1, meter.PlayFrames),
                meter.PlayFrameMilliseconds.Count == 0 ? 0 : meter.PlayFrameMilliseconds.Average(),
                (double)meter.PlayBytes / Math.Max(1, meter.PlayFrames), "0 B");
        }
    }

    private static PlayMeter Play(int level)
    {
        var meter = new PlayMeter { WarmupPlayFrames = WarmupFrames, StopAfterPlayFrames = MeasuredFrames };
        BotRun.Play(new LevelRange(level, Math.Min(100, level + 9)), meter, "the play run");
        return meter;
    }
}
