using Ringspire.Engine.Backends;
using Ringspire.Engine.Loop;

namespace Ringspire;

/// <summary>
/// For the start-up benchmark: with <see cref="Variable"/> set in the environment, the run prints
/// <see cref="Line"/> on standard error as soon as the first frame a player sees has been presented
/// (drawn and shown in a window; stepped in a headless run), then ends. The benchmark times the
/// line's arrival from outside, from the moment it started the process, the same way for every
/// program it compares.
/// </summary>
/// <remarks>
/// The build list's first scene only sets the run up and hands over to the next; the frames it is
/// active in draw nothing but the clear colour. The frame that counts is the first one drawn with
/// another scene: the loading screen, as the player sees it.
/// </remarks>
public sealed class StartupMark(TextWriter error) : IFrameHook
{
    public const string Variable = "RINGSPIRE_STARTUP_MARK";
    public const string Line = "ringspire: first frame presented";

    // Whether the frame that ran last drew a scene the player sees; before the next frame it is on the screen.
    private bool m_lastFrameShowedScene;

    public static StartupMark? FromEnvironment(TextWriter error) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)) ? null : new StartupMark(error);

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (m_lastFrameShowedScene)
        {
            error.WriteLine(Line);
            error.Flush();
            runtime.Quit();
            return;
        }
        // Scene loads take effect at the end of a frame, so the scene active now is the one this frame draws.
        m_lastFrameShowedScene = runtime.Scenes.ActiveScene.Name != runtime.Scenes.FirstSceneName;
    }
}
