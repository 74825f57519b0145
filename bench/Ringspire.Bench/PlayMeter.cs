using System.Diagnostics;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;

namespace Ringspire.Bench;

/// <summary>
/// Measures a whole game run at its frame boundaries, once the first level scene the run reaches
/// has been left (that level is the warm-up): process CPU time, wall time and game time, and the
/// bytes the main thread allocates, both over every frame and over the frames of steady play (the
/// level running, the shooter in place or walking, no screen but the in-game one). Frame times
/// are kept for the in-play frames.
/// </summary>
public sealed class PlayMeter : IFrameHook
{
    private readonly Process m_process = Process.GetCurrentProcess();
    private readonly Stopwatch m_wall = new();
    private string? m_warmupScene;
    private bool m_measuring;
    private TimeSpan m_cpuStart;
    private float m_gameStart;
    private long m_bytesAtLast;
    private bool m_lastInPlay;
    private double m_lastMs;
    private int m_lastBalls;
    private int m_warmupPlayed;
    // Sized for a whole run: growing past 65,536 frames once reallocated 1 MB inside a measured frame.
    private readonly List<double> m_playFrameMs = new(1 << 18);

    /// <summary>When above 0, measuring starts after this many frames of steady play instead of after the first level.</summary>
    public int WarmupPlayFrames { get; init; }

    /// <summary>When above 0, the run is ended once this many frames of steady play were measured.</summary>
    public int StopAfterPlayFrames { get; init; }

    /// <summary>When above 0, the run is ended once this much game time of steady play was measured.</summary>
    public double StopAfterPlaySeconds { get; init; }

    /// <summary>Game time of the measured frames of steady play.</summary>
    public double PlaySeconds { get; private set; }

    public long Frames { get; private set; }
    public long PlayFrames { get; private set; }
    public long Bytes { get; private set; }
    public long PlayBytes { get; private set; }

    /// <summary>Of <see cref="PlayBytes"/>, what frames in which a ball was fired allocated, and how many such frames.</summary>
    public long PlayBytesFiring { get; private set; }
    public long PlayFramesFiring { get; private set; }

    /// <summary>Frames of steady play in which something was allocated, and the most allocated in one.</summary>
    public long PlayFramesAllocating { get; private set; }
    public long PlayBytesMostInOneFrame { get; private set; }

    public double CpuSeconds { get; private set; }
    public double WallSeconds { get; private set; }
    public double GameSeconds { get; private set; }

    public IReadOnlyList<double> PlayFrameMilliseconds => m_playFrameMs;

    /// <summary>Wall time of each measured frame in which the scene changed (the frame that loaded the next scene).</summary>
    public IReadOnlyList<double> SceneChangeMilliseconds => m_sceneChangeMs;

    /// <summary>Wall time of every measured frame out of steady play (screens, loads, settlement), in all.</summary>
    public double OutOfPlayMilliseconds { get; private set; }

    /// <summary>Game time at the last frame, from the start of the run (the whole process).</summary>
    public double GameSecondsInAll { get; private set; }

    /// <summary>Levels whose play frames were measured, by scene name.</summary>
    public IReadOnlyCollection<string> PlayedScenes => m_playedScenes;

    private readonly List<double> m_sceneChangeMs = new(256);
    private readonly HashSet<string> m_playedScenes = new(16, StringComparer.Ordinal);
    private string? m_lastScene;

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        var scene = runtime.Scenes.ActiveScene.Name;
        if (!m_measuring)
        {
            if (PlayFrameEvents.Log.IsEnabled()) PlayFrameEvents.Log.FrameStart(0);
            if (WarmupPlayFrames > 0)
            {
                if (InPlay()) m_warmupPlayed++;
                if (m_warmupPlayed < WarmupPlayFrames) return;
            }
            else
            {
                if (!scene.StartsWith("Level", StringComparison.Ordinal)) return;
                m_warmupScene ??= scene;
                if (scene == m_warmupScene) return;
            }
            m_measuring = true;
            m_process.Refresh();
            m_cpuStart = m_process.TotalProcessorTime;
            m_gameStart = runtime.Clock.Time;
            m_wall.Restart();
            m_bytesAtLast = GC.GetAllocatedBytesForCurrentThread();
            m_lastInPlay = false;
            m_lastScene = scene;
            m_lastMs = 0;
            return;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var ms = m_wall.Elapsed.TotalMilliseconds;
        GameSecondsInAll = runtime.Clock.Time;
        if (m_lastScene is not null && m_lastScene != scene) m_sceneChangeMs.Add(ms - m_lastMs);
        m_lastScene = scene;
        var inPlay = InPlay();
        if (PlayFrameEvents.Log.IsEnabled()) PlayFrameEvents.Log.FrameStart(inPlay ? 1 : 0);
        var balls = BulletScript.bulletList.Count;
        var fired = balls > m_lastBalls;
        m_lastBalls = balls;
        var delta = bytes - m_bytesAtLast;
        Frames++;
        Bytes += delta;
        if (inPlay && m_lastInPlay)
        {
            PlayFrames++;
            PlayBytes += delta;
            if (delta > 0) PlayFramesAllocating++;
            if (fired)
            {
                PlayFramesFiring++;
                PlayBytesFiring += delta;
            }
            PlayBytesMostInOneFrame = Math.Max(PlayBytesMostInOneFrame, delta);
            m_playFrameMs.Add(ms - m_lastMs);
            PlaySeconds += runtime.Clock.DeltaTime;
            if (!m_playedScenes.Contains(scene)) m_playedScenes.Add(scene);
        }
        else
        {
            OutOfPlayMilliseconds += ms - m_lastMs;
        }
        m_lastInPlay = inPlay;
        m_bytesAtLast = bytes;
        m_lastMs = ms;
        WallSeconds = ms / 1000;
        GameSeconds = runtime.Clock.Time - m_gameStart;
        if ((StopAfterPlayFrames > 0 && PlayFrames >= StopAfterPlayFrames) || (StopAfterPlaySeconds > 0 && PlaySeconds >= StopAfterPlaySeconds))
        {
            if (!m_quitting) TakeMemoryFigures();
            m_quitting = true;
            runtime.Quit();
        }
    }

    /// <summary>Call once the run is over.</summary>
    /// <summary>The managed heap when the measured play ended (before the run shut down).</summary>
    public GCMemoryInfo HeapAtEnd { get; private set; }

    /// <summary>The process's resident set when the measured play ended, in bytes.</summary>
    public long WorkingSetAtEnd { get; private set; }

    private bool m_quitting;

    private void TakeMemoryFigures()
    {
        HeapAtEnd = GC.GetGCMemoryInfo();
        WorkingSetAtEnd = Environment.WorkingSet;
    }

    public void Stop()
    {
        if (PlayFrameEvents.Log.IsEnabled()) PlayFrameEvents.Log.FrameStart(0);
        m_process.Refresh();
        CpuSeconds = (m_process.TotalProcessorTime - m_cpuStart).TotalSeconds;
    }

    private static bool InPlay()
    {
        var gm = GameManager._gameManager;
        if (gm is null || !gm.GameStarted || gm.LevelComplere || BulletScript.bOnRevival) return false;
        var ui = UIMgr.Instance;
        return ui.GetState(typeof(GameView)) == EViewState.Open
            && ui.GetState(typeof(RevivalView)) != EViewState.Open
            && ui.GetState(typeof(SettlementView)) != EViewState.Open;
    }
}

