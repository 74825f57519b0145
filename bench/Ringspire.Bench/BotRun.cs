using Ringspire.Autoplay;
using Ringspire.Engine.Logging;

namespace Ringspire.Bench;

/// <summary>The bot plays a range of levels headless through the real launcher, in a data folder of its own.</summary>
internal static class BotRun
{
    /// <summary>Plays <paramref name="levels"/> with <paramref name="meter"/> watching every frame; a failed run throws.</summary>
    public static void Play(LevelRange levels, PlayMeter meter, string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ringspire-bench-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        int code;
        try
        {
            code = new Launcher(TextWriter.Null, error).Run(new LaunchOptions
            {
                Headless = true,
                Autoplay = true,
                Levels = levels,
                DataDir = folder,
                DeviceId = "bench",
                FrameHook = meter,
            });
            meter.Stop();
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
        if (code != 0) throw new InvalidOperationException($"{what} failed: {error}");
    }
}
