using System.Globalization;
using System.Text.Json.Nodes;
using Ringspire.Autoplay;
using Ringspire.Crash;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;
using Ringspire.Engine.Randomness;
using Ringspire.Engine.Raylib;
using Ringspire.Engine.Resources;
using Ringspire.Engine.Timing;
using Ringspire.Recording;
using Ringspire.Scripting;
using EngineLog = Ringspire.Engine.Logging.Log;
using LogFile = Ringspire.Engine.Logging.LogFile;
using LogLevel = Ringspire.Engine.Logging.LogLevel;

namespace Ringspire;

/// <summary>
/// Puts one run together: data folder, runtime, device, host, event stream and script, then the
/// first scene and the chosen backend. Problems are reported on standard error as one clear line
/// and turned into an exit code; the player's data is flushed whatever happens.
/// </summary>
public sealed class Launcher
{
    /// <summary>The game's folder under the user's data home.</summary>
    public const string DataFolderName = "ringspire";

    private readonly TextWriter m_out;
    private readonly TextWriter m_error;
    private LogFile? m_log;
    // Read at start: later, with every descriptor in use, it could not be read.
    private readonly int? m_descriptorLimit = DescriptorLimit.Current();

    public Launcher(TextWriter standardOutput, TextWriter standardError)
    {
        m_out = standardOutput;
        m_error = standardError;
        HasDisplay = ProbeDisplay;
    }

    /// <summary>Decides whether a window can be opened; replaced in tests.</summary>
    public Func<bool> HasDisplay { get; set; }

    /// <summary>
    /// Quoted when a run falls back to headless. This first text stands when HasDisplay was
    /// replaced or the check gave no problem of its own.
    /// </summary>
    private string m_displayProblem = "DISPLAY and WAYLAND_DISPLAY are not set";

    /// <summary>
    /// Returns the verdict and leaves the reason in m_displayProblem, so it has to run before the
    /// fallback message is built.
    /// </summary>
    private bool ProbeDisplay()
    {
        var decision = DisplayCheck.Decide();
        if (decision.Problem is { } problem) m_displayProblem = problem;
        return decision.CanOpenWindow;
    }

    /// <summary>
    /// The process's Ctrl+C and termination signals, caught since it started; null to catch them
    /// only while the game runs (runs inside another program, such as tests).
    /// </summary>
    public ShutdownSignals? Signals { get; init; }

    /// <summary>The device's local date-time; null for the system clock. Replaced in tests.</summary>
    public Func<DateTime>? LocalNow { get; set; }

    public int Run(LaunchOptions options)
    {
        EngineLog.Forced = options.Log;
        // Few open files allowed: what the run will need is taken now, while it can be.
        if (m_descriptorLimit is { } limit && limit < DescriptorLimit.NeededForServers && EarlyLoad.Run() is { } failure)
            return Fail(ExitCodes.Failed, DescriptorLimit.Exhaustion(failure, limit) ?? "cannot start: " + failure.Message);
        // Taken before the run's files, so the store's last write has a descriptor whatever else took the rest.
        using var storeSpare = SpareDescriptor.OnNullDevice();
        string dataDir;
        try
        {
            dataDir = DataFolder.Ensure(DataFolder.Resolve(DataFolderName, options.DataDir));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail(ExitCodes.BadInput, $"cannot use the data folder: {e.Message}");
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock is null) return Fail(ExitCodes.Failed, $"the game is already running with this data folder ({dataDir}); close it first.");

        // Opened only once the folder is ours, so a second game never rotates the first one's log.
        using var log = OpenLog(dataDir);
        m_log = log;
        using var crashes = new CrashReporter(log, m_error);
        try
        {
            return RunWithLog(options, dataDir, crashes, storeSpare);
        }
        finally
        {
            m_log = null;
        }
    }

    private LogFile? OpenLog(string dataDir)
    {
        var path = Path.Combine(dataDir, LogFile.FileName);
        try
        {
            return LogFile.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_error.WriteLine($"ringspire: cannot write the log file {path} ({e.Message}); the run goes on without it.");
            return null;
        }
    }

    private int RunWithLog(LaunchOptions options, string dataDir, CrashReporter crashes, SpareDescriptor storeSpare)
    {
        Script? script = null;
        Replay? replay = null;
        if (options.ReplayFile is { } replayFile)
        {
            if (ReplaySetup.Load(replayFile, out var problem) is not { } loaded) return Fail(ExitCodes.BadInput, "replay: " + problem);
            if (ReplaySetup.PrepareFolder(dataDir, loaded.Run) is { } folderProblem) return Fail(ExitCodes.BadInput, "replay: " + folderProblem);
            options = ReplaySetup.OptionsFor(loaded.Player, loaded.Run, options);
            if (loaded.Run.Script is { } recordedScript)
            {
                try
                {
                    script = Script.Parse(recordedScript, "recorded script");
                }
                catch (ScriptError e)
                {
                    return Fail(ExitCodes.BadInput, "replay: " + e.Message);
                }
            }
            // Another build may play the same input otherwise; the checksums will tell, this says why.
            if (loaded.Run.Version != GameVersion.Text)
                m_error.WriteLine($"ringspire: the recording was made by version {loaded.Run.Version}; this is {GameVersion.Text}.");
            replay = new Replay(loaded.Player, loaded.Run);
        }
        if (options.ScriptFile is { } scriptFile)
        {
            try
            {
                script = Script.Load(scriptFile);
            }
            catch (ScriptError e)
            {
                return Fail(ExitCodes.BadInput, "script: " + e.Message);
            }
        }

        var headless = options.Headless;
        if (!headless && !HasDisplay())
        {
            m_error.WriteLine($"ringspire: no display found ({m_displayProblem}); running headless instead.");
            headless = true;
        }
        if (headless && options.ScreenshotFile is not null)
            m_error.WriteLine("ringspire: --screenshot needs the window; a headless run takes no screenshot.");
        if (headless && options.FrameRate is not null)
            m_error.WriteLine("ringspire: --fps is for the window; headless frames are 1/60 s each.");
        if (headless && options.WindowSize is not null)
            m_error.WriteLine("ringspire: --window is for the window; it does nothing in a headless run.");

        EventStreamWriter? events = null;
        if (options.EventsFile is { } eventsFile)
        {
            try
            {
                events = EventStreamWriter.Open(eventsFile, m_out, m_error);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail(ExitCodes.BadInput, $"cannot write the events file {eventsFile}: {e.Message}");
            }
        }

        using (events)
        {
            return RunGame(options, dataDir, headless, script, events, crashes, replay, storeSpare);
        }
    }

    /// <summary>A recording being played back and the run it describes.</summary>
    private sealed record Replay(JournalPlayer Player, RecordedRun Run);

    private int RunGame(LaunchOptions options, string dataDir, bool headless, Script? script, EventStreamWriter? events, CrashReporter crashes, Replay? replay, SpareDescriptor storeSpare)
    {
        ContentAssemblies.Load();
        if (!headless && !options.Gallery && options.ReplayFile is null)
        {
            // Under a low open-files limit the servers are not started (ServerWiring) and no socket is opened.
            var sockets = !options.Offline && !(m_descriptorLimit is { } limit && limit < DescriptorLimit.NeededForServers);
            StartupWarmup.Begin(options.ContentDir ?? ResourceStore.LocateContentFolder(), sockets);
        }
        // What the data folder held as the run began, for a recording to start its replay from.
        var startFiles = options.RecordFile is null ? default : (Prefs: ReadIfThere(Path.Combine(dataDir, PreferenceStore.FileName), PreferenceStore.MaxFileBytes), Host: ReadIfThere(Path.Combine(dataDir, DesktopHost.HostSettings.FileName), DesktopHost.HostSettingsFile.MaxFileBytes));
        var seed = options.Seed ?? (headless ? RunRandom.DefaultSeed : SeedFromClock());
        Runtime runtime;
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                ContentRoot = options.ContentDir ?? ResourceStore.LocateContentFolder(),
                PrefsFile = Path.Combine(dataDir, PreferenceStore.FileName),
                StoreSpare = storeSpare,
                LocalNow = LocalNow,
                LogFile = m_log,
                Seed = seed,
            });
        }
        catch (PreferenceStoreException e)
        {
            return Fail(ExitCodes.Failed, e.Message);
        }
        // The run's clock starts once and then moves with the run's frames (tests bring their own device clock).
        if (LocalNow is null) runtime.Clock.StartAt(options.ClockStart ?? Clock.MachineUtcNow());
        SaveProblemNotice.Install(runtime, m_error);
        PlayerNoticeLines.Install(runtime, m_error);
        try
        {
            runtime.Device.UniqueIdentifier = options.DeviceId
                ?? DeviceIdentity.Resolve(dataDir, static () => Ringspire.Game.Core.StoredDeviceCheck.Remembered(Common.GameCore.CommonPrefsMgr.instance));
        }
        catch (DeviceIdentityException e)
        {
            return Fail(ExitCodes.Failed, e.Message);
        }
        // The identifier is the player's: it never goes into the log file.
        m_log?.Redactor.Add(runtime.Device.UniqueIdentifier);
        m_log?.Write(LogLevel.Info, $"Ringspire {GameVersion.Text} on {PlatformInfo.Platform}");
        crashes.Attach(runtime);
        if (replay is not null) runtime.AttachJournal(replay.Player);
        if (events is not null) runtime.Events.AddSink(events.Write);
        runtime.Events.Emit("run-started", new JsonObject { ["seed"] = seed, ["version"] = GameVersion.Text });
        using var host = HostWiring.Install(runtime, dataDir, options, headless);

        // Nothing is drawn headless: the interface keeps what hit tests and layout read, not meshes.
        if (headless) Engine.UI.UISystem.For(runtime).DrawsNothing = true;
        Desktop.PauseMenu.Install(runtime, options.Gallery ? null : Desktop.GameDialogs.OpenSettings,
            options.Gallery ? null : new Desktop.GameMenuTexts());

        var limits = new RunLimits(options.Frames, options.Seconds);
        var runner = script is null ? null : new ScriptRunner(script) { QuitWhenDone = replay?.Run.ScriptEndsRun ?? !limits.HasAny };
        runner?.Attach(runtime);
        var bot = options.Autoplay ? new AutoplayBot(options.Levels) { LevelBudgetSeconds = options.AutoplayLevelBudget, FireBlind = options.AutoplayFireBlind } : null;
        var servers = options.Gallery || replay is not null ? null : ServerWiring.Install(runtime, options, m_error, m_descriptorLimit);
        if (replay is not null) ServerWiring.Replayed(runtime, replay.Run.Server, options.Offline);
        var hooks = FrameHooks.Of(FrameHooks.Of(servers, FrameHooks.Of(runner, bot)), FrameHooks.Of(options.FrameHook, StartupMark.FromEnvironment(m_error)));
        if (replay is not null) hooks = ReplayEnd.Around(replay.Player, headless ? hooks : FrameHooks.Of(new ReplayPace(replay.Player), hooks));
        var control = new RunControl(limits, hooks);

        // Ctrl+C and termination end the run through the normal path, so preferences are written;
        // one that came while the run was being put together ends it before its first frame.
        using var ownSignals = Signals is null ? ShutdownSignals.Install() : null;
        var signals = Signals ?? ownSignals!;
        signals.Route(runtime.Quit);
        using var unroute = new Unroute(signals);

        string? screenshotError = null;
        var backendStarted = false;
        var end = RunEnd.Quit;
        JournalRecorder? recorder = null;
        if (options.RecordFile is { } recordFile)
        {
            try
            {
                recorder = RecordingStart.Open(recordFile, runtime, options, script?.Text, runner?.QuitWhenDone ?? true, startFiles);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ServerWiring.Stop(servers);
                runtime.Shutdown();
                return Fail(ExitCodes.BadInput, $"cannot write the recording {recordFile}: {e.Message}");
            }
        }
        using var recording = recorder;
        runtime.Journal?.StateParts.Add(LevelState.Add);
        try
        {
            if (options.Gallery) Gallery.GalleryScene.Load(runtime);
            else runtime.LoadFirstScene();
            backendStarted = true;
            if (headless)
            {
                // Scripts and the bot run flat out; only an open-ended plain run keeps to real time.
                var realTime = replay is null && !limits.HasAny && runner is null && bot is null;
                // Flat out, half a second of frames passes in well under a millisecond.
                if (!realTime) runtime.Prefs.PaceWritesByMachineTime();
                end = new HeadlessBackend { RealTimePacing = realTime }.Run(runtime, control).End;
            }
            else
            {
                (screenshotError, end) = WindowMode.Run(runtime, control, options, dataDir, runner);
            }
            recorder?.End(ReplayEnd.Describe(end));
        }
        catch (WindowUnavailableException e)
        {
            return Fail(ExitCodes.Failed, e.Message);
        }
        catch (Exception e)
        {
            // Backends shut the runtime down themselves; before one started, do it here so preferences reach the disk.
            if (!backendStarted) runtime.Shutdown();
            return Crashed(crashes, e, headless, options);
        }
        finally
        {
            ServerWiring.Stop(servers);
        }

        // Another thread's exception asked the run to end; it is reported now that the player's data is written.
        if (crashes.BackgroundFailure is { } background) return Crashed(crashes, background, headless, options);

        if (replay?.Player.Mismatch is { } mismatch) return Fail(ExitCodes.BadInput, "replay: " + mismatch);
        if (replay is not null && runtime.Clock.FrameCount != replay.Player.LastFrame)
        {
            return Fail(ExitCodes.BadInput, string.Create(CultureInfo.InvariantCulture,
                $"replay: the game ended at frame {runtime.Clock.FrameCount}, the recorded run at frame {replay.Player.LastFrame}"));
        }
        if (runner?.Error is { } scriptError) return Fail(ExitCodes.BadInput, "script: " + scriptError);
        if (bot?.Failure is { } botFailure) return Fail(ExitCodes.Failed, botFailure);
        if (screenshotError is not null) return Fail(ExitCodes.Failed, "screenshot: " + screenshotError);
        return ExitCodes.Ok;
    }

    /// <summary>
    /// A data file's text as the run will find it; null where the run reads none (missing, a link,
    /// FIFO or device, too long). One that cannot be read is also null: the run's own read of it says why.
    /// </summary>
    private static string? ReadIfThere(string path, int maxBytes)
    {
        try
        {
            return DataFile.Read(path, maxBytes) is { IsRead: true } content ? content.Text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A window run's seed: a new one each run, from the clock.</summary>
    private static long SeedFromClock() => Clock.MachineUtcNow().UtcTicks & int.MaxValue;

    private int Fail(int code, string message)
    {
        m_error.WriteLine("ringspire: " + message);
        m_log?.Write(LogLevel.Error, EngineLog.Printable(message));
        return code;
    }

    /// <summary>Writes the crash report, tells the player where it is (and in a window run shows it there too).</summary>
    private int Crashed(CrashReporter crashes, Exception e, bool headless, LaunchOptions options)
    {
        if (DescriptorLimit.Exhaustion(e, m_descriptorLimit) is { } exhausted)
        {
            // Not a fault of the game: say what the player can do about it.
            m_error.WriteLine("ringspire: " + exhausted);
            return ExitCodes.Failed;
        }
        var message = crashes.Report(e);
        if (!headless)
        {
            try
            {
                WindowMode.ShowCrash(message, options);
            }
            catch (Exception notice)
            {
                // The player was told on standard error already; a notice that fails must not hide the report.
                EngineLog.Warning("crash notice: it could not be shown: " + notice.Message);
            }
        }
        return ExitCodes.Failed;
    }
}

/// <summary>Lets go of the run's quit when the run ends, however it ends.</summary>
internal readonly struct Unroute(ShutdownSignals signals) : IDisposable
{
    public void Dispose() => signals.Unroute();
}

/// <summary>The window path, kept apart so headless runs never reach raylib.</summary>
internal static class WindowMode
{
    /// <summary>Runs in the window; returns why the screenshot failed (or null) and how the run ended.</summary>
    public static (string? ScreenshotError, RunEnd End) Run(Runtime runtime, RunControl control, LaunchOptions options, string dataDir, ScriptRunner? runner)
    {
        var backend = new WindowBackend(new WindowOptions
        {
            Size = options.WindowSize,
            StateFile = Path.Combine(dataDir, Engine.Raylib.Window.WindowStateFile.FileName),
            ScreenshotPath = options.ScreenshotFile,
            FrameRate = options.FrameRate,
            VerboseGraphicsLog = options.Log,
            IconFiles = DesktopFiles.WindowIcons(),
        });
        if (runner is not null) runner.Window = backend.Control;
        var result = backend.Run(runtime, control);
        return (backend.ScreenshotError, result.End);
    }

    /// <summary>
    /// The crash notice in a window of its own (the game's is gone with its state). A scripted run
    /// closes it by itself after a moment, taking the screenshot asked for, so it can be checked.
    /// </summary>
    public static void ShowCrash(string message, LaunchOptions options) =>
        CrashDialog.Show(new CrashDialogOptions
        {
            Message = message,
            FontFile = Path.Combine(options.ContentDir ?? ResourceStore.LocateContentFolder(), "Font", "NotoSans-Regular.ttf"),
            IconFiles = DesktopFiles.WindowIcons(),
            CloseAfterSeconds = options.ScriptFile is not null ? 2.0 : null,
            ScreenshotPath = options.ScriptFile is not null ? options.ScreenshotFile : null,
        });
}
