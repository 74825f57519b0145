using System.Diagnostics;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib.Audio;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: portrait, resizable, closed by the window's close button
/// (Escape is the game's back key, not an exit). Each frame it carries out the window's own keys
/// (F11, Alt+Enter: full screen and back), notices moves and resizes, fits the game's 9:16 area
/// into the window, reads the input into the runtime, steps it by the measured frame time and shows
/// what the renderer drew. The window's place is remembered in the window file (see
/// <see cref="WindowStateFile"/>). Closing the window ends the run as quitting does: the same
/// shutdown, so the player's data is written.
/// </summary>
public sealed class WindowBackend : IWindowControl
{
    private const int DefaultFrameRate = 60;

    /// <summary>A move or resize is written once the window has kept still this long (a drag is many moves).</summary>
    private const double SaveAfterSeconds = 1.0;

    private readonly WindowOptions m_options;
    private readonly WindowKeys m_keys = new();
    private readonly Func<InputEvent, bool> m_keyFilter;
    private readonly RaylibWindowPlatform m_platform = new();
    private WindowPlacement m_placement = new(new WindowState(new WindowRect(0, 0, WindowSizing.DefaultWidth, WindowSizing.DefaultHeight), false));
    private int m_savedRevision;
    private Letterbox m_frame = Letterbox.Fit(WindowSizing.DefaultWidth, WindowSizing.DefaultHeight);
    private (int X, int Y)? m_moveRequest;
    private (int Width, int Height)? m_resizeRequest;
    private bool m_closeRequested;
    private readonly Action<bool> m_fullScreenRequest;
    private bool? m_fullScreenWanted;

    public WindowBackend(WindowOptions options)
    {
        m_options = options;
        m_keyFilter = m_keys.Take;
        m_fullScreenRequest = on => m_fullScreenWanted = on;
    }

    /// <summary>The window for scripts (moves, resizes, the close button).</summary>
    public IWindowControl Control => this;

    WindowState IWindowControl.State => m_placement.State;

    Letterbox IWindowControl.Frame => m_frame;

    void IWindowControl.Move(int x, int y) => m_moveRequest = (x, y);

    void IWindowControl.Resize(int width, int height) => m_resizeRequest = (width, height);

    void IWindowControl.Close() => m_closeRequested = true;

    /// <summary>Why the screenshot asked for was not written; null when it was, or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    public RunResult Run(Runtime runtime, RunControl control)
    {
        // raylib takes the whole process down when it opens a window with no display to open it on.
        using var connection = DisplayCheck.Connect(out var problem);
        if (problem is not null)
        {
            runtime.Shutdown();
            throw new WindowUnavailableException($"no display to open the window on ({problem}); run headless");
        }
        if (!OpenWindow())
        {
            runtime.Shutdown();
            throw new WindowUnavailableException("the window could not be opened (the graphics library failed to start; see the log with --log)");
        }
        using var audio = RaylibAudioPlayer.Attach(runtime);
        using var renderer = new RaylibRenderer();
        runtime.Renderer = renderer;
        renderer.DecodePicturesOf(runtime.Resources);
        var input = new RaylibInput();
        var focus = new FocusWatcher();
        var progress = new RunProgress(0, 0);
        var frameRate = ApplyFrameRate(runtime, -1);
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        runtime.Input.Filter = m_keyFilter;
        runtime.Screen.RequestFullScreen = m_fullScreenRequest;
        RunEnd end;
        try
        {
            while (true)
            {
                if (RL.WindowShouldClose() || m_closeRequested)
                {
                    // The close button is a quit: the loop ends and the shutdown below writes everything.
                    runtime.Events.Emit("window-closed");
                    end = RunEnd.WindowClosed;
                    break;
                }
                UpdatePlacement(watch.Elapsed.TotalSeconds);
                m_frame = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
                runtime.Screen.Width = m_frame.Width;
                runtime.Screen.Height = m_frame.Height;
                runtime.Screen.FullScreen = m_placement.Fullscreen;
                renderer.Frame = m_frame;
                focus.Poll(runtime);
                if (!RL.IsWindowFocused()) m_keys.Reset();
                input.Poll(runtime.Input, m_frame, RaylibWindowPlatform.PixelsPerPoint);
                if (control.BeforeFrame(runtime, progress) is { } stop)
                {
                    end = stop;
                    break;
                }
                var now = watch.Elapsed.TotalSeconds;
                // The first frame has no predecessor to measure against.
                var delta = progress.Frames == 0 ? 1.0 / (frameRate > 0 ? frameRate : DefaultFrameRate) : now - last;
                last = now;
                RL.BeginDrawing();
                runtime.RunFrame(delta);
                audio.Update();
                RL.EndDrawing();
                progress = progress.Advance(delta);
                frameRate = ApplyFrameRate(runtime, frameRate);
            }
            if (m_options.ScreenshotPath is { } path) ScreenshotError = SaveScreenshot(runtime, renderer, path);
        }
        finally
        {
            runtime.Input.Filter = null;
            runtime.Screen.RequestFullScreen = null;
            runtime.Shutdown();
            runtime.Renderer = null;
            renderer.StopDecodingAhead();
            SavePlacement(watch.Elapsed.TotalSeconds, final: true);
        }
        // Glyph atlases and sounds go before the window and the device they live on.
        renderer.Dispose();
        audio.Dispose();
        RL.CloseWindow();
        return new RunResult(progress, end);
    }

    /// <summary>
    /// Opens the window, hidden until it is where it belongs: the remembered or asked-for place, at
    /// the desktop's scale. False when the library could not open it (nothing else of it may be called then).
    /// </summary>
    private bool OpenWindow()
    {
        RaylibTraceLog.Install(m_options.VerboseGraphicsLog);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        RL.InitWindow(WindowSizing.DefaultWidth, WindowSizing.DefaultHeight, m_options.Title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(m_options.IconFiles);
        var scale = WindowSizing.UsableScale(RaylibWindowPlatform.SizingScale);
        var (minWidth, minHeight) = WindowSizing.MinimumSize(scale);
        RL.SetWindowMinSize(minWidth, minHeight);
        var remembered = m_options.StateFile is { } file ? WindowStateFile.Load(file) : null;
        var notes = new List<string>();
        var start = WindowSizing.Decide(m_platform.Monitors(), scale, remembered, m_options.Size, notes);
        foreach (var note in notes) Log.Warning(note);
        m_placement = new WindowPlacement(start);
        m_placement.Apply(m_platform, 0);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>The window's own keys and the script's requests, then what the window shows now; a settled change is written.</summary>
    private void UpdatePlacement(double now)
    {
        var toggles = m_keys.TakeToggles();
        // The game's settings ask for a state rather than a switch: the last asked for wins.
        if (m_fullScreenWanted is { } wanted && wanted != (m_placement.Fullscreen != (toggles % 2 == 1))) toggles++;
        m_fullScreenWanted = null;
        if (toggles % 2 == 1) m_placement.Toggle(m_platform, now);
        if (m_moveRequest is not null || m_resizeRequest is not null)
        {
            var at = m_platform.Placement;
            var (x, y) = m_moveRequest ?? (at.X, at.Y);
            var (w, h) = m_resizeRequest ?? (at.Width, at.Height);
            m_moveRequest = null;
            m_resizeRequest = null;
            m_placement.Move(m_platform, new WindowRect(x, y, w, h));
        }
        if (!RL.IsWindowMinimized()) m_placement.Observe(m_platform.Placement, now);
        SavePlacement(now, final: false);
    }

    /// <summary>Writes the window file when the player changed the placement and it has settled (or the run ends).</summary>
    private void SavePlacement(double now, bool final)
    {
        if (m_options.StateFile is not { } file || m_placement.Revision == m_savedRevision) return;
        if (!final && now - m_placement.ChangedAt < SaveAfterSeconds) return;
        // Written once per change, also when the disk refuses: the log line says so, the game goes on.
        m_savedRevision = m_placement.Revision;
        WindowStateFile.Save(file, m_placement.State);
    }

    /// <summary>
    /// Holds the frame rate the window options fix (0: uncapped), else follows the one the game asks
    /// for; -1 (no preference) means 60. <paramref name="current"/> is what was applied last (-1: nothing yet).
    /// </summary>
    private int ApplyFrameRate(Runtime runtime, int current)
    {
        var wanted = m_options.FrameRate is { } fixedRate ? Math.Max(0, fixedRate)
            : runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : DefaultFrameRate;
        if (wanted != current) RL.SetTargetFPS(wanted);
        return wanted;
    }

    /// <summary>
    /// Draws the final state once more and reads it back before it is shown: the pixels of a frame
    /// already presented are no longer reliably readable.
    /// </summary>
    private static string? SaveScreenshot(Runtime runtime, RaylibRenderer renderer, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {path}: {e.Message}";
        }
        RL.BeginDrawing();
        renderer.Render(runtime);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        var saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return saved ? null : $"could not write {path}";
    }
}
