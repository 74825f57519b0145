using Ringspire.DesktopHost;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Prefs;

namespace Ringspire.Recording;

/// <summary>Turns a recording into the run it replays: the recorded set-up, the data folder's files as the run found them.</summary>
internal static class ReplaySetup
{
    /// <summary>Reads the recording; a problem is a clear message for the player (exit 2).</summary>
    public static (JournalPlayer Player, RecordedRun Run)? Load(string path, out string? problem)
    {
        try
        {
            var player = JournalPlayer.Load(path);
            problem = null;
            return (player, RecordedRun.FromJson(player.Run));
        }
        catch (Exception e) when (e is JournalException or FormatException)
        {
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Writes the recorded start files into <paramref name="dataDir"/>, which must hold no saved game
    /// (a replay never overwrites a player's progress); null with the reason when it does.
    /// </summary>
    public static string? PrepareFolder(string dataDir, RecordedRun run)
    {
        var prefs = Path.Combine(dataDir, PreferenceStore.FileName);
        if (File.Exists(prefs))
            return $"--replay starts from the recorded data and needs a fresh data folder; {dataDir} holds a saved game (pass --data-dir with a new folder)";
        try
        {
            // Written as the game writes its own: for the user only, and a link in a file's place is
            // replaced, never written through.
            if (run.Prefs is { } text) AtomicFile.Write(prefs, text);
            var host = Path.Combine(dataDir, HostSettings.FileName);
            if (run.HostSettings is { } settings) AtomicFile.Write(host, settings);
            else File.Delete(host);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the recorded start into {dataDir}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// The recorded run's options, with this command line's data folder, events, log, screenshot and
    /// choice of window or headless; a window opens at the recorded screen's size and runs uncapped
    /// (<see cref="ReplayPace"/> keeps it to the recorded pace).
    /// </summary>
    public static LaunchOptions OptionsFor(JournalPlayer player, RecordedRun run, LaunchOptions given) => given with
    {
        Seed = player.Seed,
        ClockStart = player.ClockStart,
        DeviceId = run.DeviceId,
        Autoplay = run.Autoplay,
        Levels = run.Levels,
        AutoplayLevelBudget = run.AutoplayLevelBudget,
        AutoplayFireBlind = run.AutoplayFireBlind,
        Host = run.Host,
        Language = run.Language,
        Offline = run.Offline,
        Server = null,
        Frames = null,
        Seconds = null,
        ScriptFile = null,
        FrameRate = given.Headless ? null : 0,
        WindowSize = given.Headless ? null : player.FirstScreen,
    };
}
