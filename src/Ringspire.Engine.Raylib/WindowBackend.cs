using System.Diagnostics;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Raylib.Audio;
using Ringspire.Engine.Raylib.Window;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ringspire.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: portrait, resizable, closed by the window's close button
/// (Escape is the game's back key, not an exit). Each frame reads the window's input into the
/// runtime, steps it by the measured frame time and shows what the renderer drew.
/// </summary>
public sealed class WindowBackend
{
    private const int DefaultFrameRate = 60;
    private const int MinimumWidth = 270;
    private const int MinimumHeight = 480;

    private readonly WindowOptions m_options;

    public WindowBackend(WindowOptions options) => m_options = options;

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
        var input = new RaylibInput();
        var focus = new FocusWatcher();
        var progress = new RunProgress(0, 0);
        var frameRate = ApplyFrameRate(runtime, -1);
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        RunEnd end;
        try
        {
            while (true)
            {
                if (RL.WindowShouldClose())
                {
                    end = RunEnd.WindowClosed;
                    break;
                }
                var frame = Letterbox.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
                runtime.Screen.Width = frame.Width;
                runtime.Screen.Height = frame.Height;
                renderer.Frame = frame;
                focus.Poll(runtime);
                input.Poll(runtime.Input, frame, Letterbox.PixelsPerPoint(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.GetScreenWidth(), RL.GetScreenHeight()));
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
            runtime.Shutdown();
            runtime.Renderer = null;
        }
        // Glyph atlases and sounds go before the window and the device they live on.
        renderer.Dispose();
        audio.Dispose();
        RL.CloseWindow();
        return new RunResult(progress, end);
    }

    /// <summary>Opens the window; false when the library could not (nothing else of it may be called then).</summary>
    private bool OpenWindow()
    {
        RaylibTraceLog.Install(m_options.VerboseGraphicsLog);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(m_options.Width, m_options.Height, m_options.Title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(MinimumWidth, MinimumHeight);
        var monitor = RL.GetCurrentMonitor();
        var (w, h) = WindowFit.Fit(m_options.Width, m_options.Height, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (w != m_options.Width || h != m_options.Height) RL.SetWindowSize(w, h);
        return true;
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
