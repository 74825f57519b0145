/*
 * Gathers the run's settings into a RecordedRun and passes its JSON, with the seed and start
 * moment, to a JournalRecorder over a new file, which it then attaches to the runtime. Device,
 * clock and server address are read during the call, so they must be settled by then.
 */
using Common.Net;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Loop;

namespace Ringspire.Recording;

/// <summary>Opens a run's recording once the run is set up (device, host, servers), before its first frame.</summary>
internal static class RecordingStart
{
    public static JournalRecorder Open(string path, Runtime runtime, LaunchOptions options, string? scriptText, bool scriptEndsRun, (string? Prefs, string? Host) startFiles)
    {
        // A bare name such as "run.rec" has an empty folder part; the full path turns it into the
        // current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Create empties a recording already at this path; other processes may read the file
        // meanwhile but not write it.
        var fileOptions = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
        // The recording holds the player's saved game and what they did: theirs only.
        if (!OperatingSystem.IsWindows()) fileOptions.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, fileOptions);
        var run = new RecordedRun
        {
            Version = GameVersion.Text,
            DeviceId = runtime.Device.UniqueIdentifier,
            Autoplay = options.Autoplay,
            Levels = options.Levels,
            AutoplayLevelBudget = options.AutoplayLevelBudget,
            AutoplayFireBlind = options.AutoplayFireBlind,
            Host = options.Host,
            Language = runtime.Device.Language,
            Offline = options.Offline,
            Server = ServerAddresses.Instance.Server,
            Script = scriptText,
            ScriptEndsRun = scriptEndsRun,
            Prefs = startFiles.Prefs,
            HostSettings = startFiles.Host,
        };
        // Seed and start moment go in separately because RecordedRun has no field for them.
        var recorder = new JournalRecorder(stream, runtime.Random.Seed, runtime.Clock.StartMoment, run.ToJson());
        runtime.AttachJournal(recorder);
        return recorder;
    }
}
