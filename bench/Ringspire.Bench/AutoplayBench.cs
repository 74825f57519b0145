using System.Globalization;
using Ringspire.Autoplay;

namespace Ringspire.Bench;

/// <summary>
/// The bot plays levels 89 to 100 headless through the real launcher (start-up, host, screens,
/// adverts): level 89 warms up, 90 to 100 are measured. Level 90 is the busiest scene (most
/// renderers), 100 the last.
/// </summary>
public sealed class AutoplayBench : IBenchmark
{
    /// <summary>
    /// Played but not measured: the meter starts once the first level scene has been left, so the
    /// printed range begins one level later.
    /// </summary>
    public const int FirstLevel = 89;
    public const int LastLevel = 100;

    private readonly System.Diagnostics.Process m_process = System.Diagnostics.Process.GetCurrentProcess();

    public string Name => "autoplay";

    public IEnumerable<BenchResult> Run()
    {
        var meter = new PlayMeter();
        BotRun.Play(new LevelRange(FirstLevel, LastLevel), meter, "the autoplay run");
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"autoplay: levels {FirstLevel + 1}-{LastLevel}: {meter.GameSeconds:F1} s of game time in {meter.CpuSeconds:F2} s CPU ({meter.GameSeconds / meter.CpuSeconds:F0}× real time on CPU), {meter.WallSeconds:F2} s wall ({meter.GameSeconds / meter.WallSeconds:F0}×); {meter.Frames} frames, {meter.PlayFrames} in play"));
        Console.WriteLine(string.Create(inv,
            $"autoplay: in play {meter.PlayBytes} B over {meter.PlayFrames} frames ({meter.PlayFramesAllocating} frames allocated, at most {meter.PlayBytesMostInOneFrame} B in one); {meter.PlayBytesFiring} B of it in the {meter.PlayFramesFiring} frames that fired a ball ({(double)meter.PlayBytesFiring / Math.Max(1, meter.PlayFramesFiring):F0} B a ball); all frames {meter.Bytes} B"));
        var changes = meter.SceneChangeMilliseconds.Order().ToArray();
        if (changes.Length > 0)
        {
            Console.WriteLine(string.Create(inv,
                $"autoplay: {changes.Length} scene changes, the loading frame's wall time min {changes[0]:F2} / median {changes[changes.Length / 2]:F2} / max {changes[^1]:F2} ms; out-of-play frames {meter.OutOfPlayMilliseconds:F1} ms in all ({meter.OutOfPlayMilliseconds / Math.Max(1, changes.Length / 2):F2} ms a level)"));
        }
        // The whole process: everything since it started (runtime start-up, JIT, host, warm-up level) against all game time.
        m_process.Refresh();
        var processCpu = m_process.TotalProcessorTime.TotalSeconds;
        Console.WriteLine(string.Create(inv,
            $"autoplay: whole process: {meter.GameSecondsInAll:F1} s of game time in {processCpu:F2} s CPU since the process started ({meter.GameSecondsInAll / processCpu:F0}× real time)"));
        var frames = Math.Max(1, meter.Frames);
        yield return new BenchResult("autoplay: headless frame, levels 90-100 (CPU)", (int)frames, meter.CpuSeconds * 1000 / frames,
            (double)meter.Bytes / frames, string.Create(inv, $"> 1000× real time: {meter.GameSeconds / meter.CpuSeconds:F0}×"));
        yield return new BenchResult("autoplay: steady-play frame, levels 90-100", (int)Math.Max(1, meter.PlayFrames),
            meter.PlayFrameMilliseconds.Count == 0 ? 0 : meter.PlayFrameMilliseconds.Average(),
            (double)meter.PlayBytes / Math.Max(1, meter.PlayFrames), "0 B");
        // Firing reuses parked balls once the first ones came back: a frame that fires allocates nothing.
        yield return new BenchResult("autoplay: steady-play frame that fired a ball, levels 90-100", (int)Math.Max(1, meter.PlayFramesFiring),
            0, (double)meter.PlayBytesFiring / Math.Max(1, meter.PlayFramesFiring), "0 B");
    }
}
