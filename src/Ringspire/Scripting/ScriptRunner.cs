using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;

namespace Ringspire.Scripting;

/// <summary>
/// Plays a script at frame boundaries: before each frame it runs commands until one asks to wait
/// (so many frames or seconds) or the script ends. A step that fails at run time stops the run.
/// </summary>
public sealed class ScriptRunner : IFrameHook
{
    // Matches the run limits: frame steps such as 1/60 do not add up exactly.
    private const double SecondsTolerance = 1e-6;

    private readonly Script m_script;
    private ScriptContext? m_context;
    private IEnumerator<ScriptWait>? m_current;
    private int m_next;
    private long m_waitFrames;
    private double m_waitSeconds;

    public ScriptRunner(Script script) => m_script = script;

    /// <summary>Quit the run once the last command is done (open-ended headless runs).</summary>
    public bool QuitWhenDone { get; init; }

    public bool IsFinished { get; private set; }

    /// <summary>The window the window commands drive; null in headless runs.</summary>
    public Engine.Raylib.Window.IWindowControl? Window { get; set; }

    /// <summary>Why the script stopped the run; null while all is well.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Starts watching the runtime's events before its first scene loads, so a <c>wait</c> on the
    /// first line sees them too. Runs on the first frame otherwise.
    /// </summary>
    public void Attach(Runtime runtime)
    {
        if (m_context is not null) return;
        m_context = new ScriptContext(runtime);
        m_context.Events.Attach();
    }

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (IsFinished) return;
        Attach(runtime);
        m_context!.Window = Window;
        try
        {
            Advance(runtime, progress);
        }
        catch (Exception e) when (e is not ScriptedCrash)
        {
            Error = $"{m_script.Name}:{m_context!.Line}: {e.Message}";
            Finish();
            runtime.Quit();
        }
    }

    private void Finish()
    {
        IsFinished = true;
        m_current?.Dispose();
        m_current = null;
        m_context?.Events.Detach();
    }

    private void Advance(Runtime runtime, RunProgress progress)
    {
        while (!runtime.QuitRequested)
        {
            if (progress.Frames < m_waitFrames || progress.Seconds < m_waitSeconds - SecondsTolerance) return;
            if (m_current is not null)
            {
                if (m_current.MoveNext())
                {
                    var wait = m_current.Current;
                    m_waitFrames = progress.Frames + Math.Max(0, wait.Frames);
                    m_waitSeconds = progress.Seconds + Math.Max(0, wait.Seconds);
                    continue;
                }
                m_current.Dispose();
                m_current = null;
            }
            if (m_next >= m_script.Lines.Count)
            {
                Finish();
                if (QuitWhenDone) runtime.Quit();
                return;
            }
            var line = m_script.Lines[m_next++];
            m_context!.Line = line.Number;
            m_current = line.Step(m_context)?.GetEnumerator();
        }
    }
}
