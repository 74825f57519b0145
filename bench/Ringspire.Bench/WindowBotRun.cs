using Ringspire.Autoplay;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Logging;

namespace Ringspire.Bench;

/// <summary>The child side of the window benches: the bot plays in the window on a data folder of its own, thrown away after.</summary>
internal static class WindowBotRun
{
    /// <summary>False (after one line saying so) when the run failed or <paramref name="meter"/> saw no play.</summary>
    public static bool Play(LevelRange levels, IFrameHook hook, PlayMeter meter)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-bench-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        int code;
        try
        {
            code = new Launcher(TextWriter.Null, error).Run(new LaunchOptions
            {
                Autoplay = true,
                Levels = levels,
                FrameRate = 0,
                DataDir = folder,
                DeviceId = "bench",
                FrameHook = hook,
            });
        }
        finally
        {
            Log.Enabled = true;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        if (code != 0 || meter.PlayFrames == 0)
        {
            Console.WriteLine("ours: the window run failed: " + error);
            return false;
        }
        return true;
    }
}
