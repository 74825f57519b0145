using Ringspire.Engine.Content;

namespace Ringspire;

/// <summary>
/// While a window run puts itself together and opens its window (most of that time is spent in
/// the graphics driver), a thread of its own readies the reading of the loading screen's scene
/// (<see cref="InitMgr.NextScene"/>): the component types it names, their stored fields and the
/// serializer's descriptions of their values (see <see cref="TreeWarmup"/>). The run itself still
/// reads the scene when it loads it; it only finds the lookups filled and the code ready.
/// </summary>
internal static class StartupWarmup
{
    /// <summary>Starts the warm-up for the content in <paramref name="contentRoot"/>; the run does not wait for it.</summary>
    public static void Begin(string contentRoot)
    {
        var thread = new Thread(() => Run(contentRoot)) { IsBackground = true, Name = "start-up warm-up" };
        thread.Start();
    }

    private static void Run(string contentRoot)
    {
        try
        {
            var file = Path.Combine(contentRoot, "Scenes", InitMgr.NextScene + ".json");
            if (File.Exists(file)) TreeWarmup.Prepare(SceneDocument.Parse(File.ReadAllText(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // Nothing is lost: the run reads the same scene itself and reports what is wrong with it.
        }
    }
}
