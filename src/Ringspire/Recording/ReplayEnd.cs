using Ringspire.Autoplay;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Loop;

namespace Ringspire.Recording;

/// <summary>Ends a replay where the recorded run ended, the way it ended (a closed window is reported as it was).</summary>
internal sealed class ReplayEnd(JournalPlayer player, bool beforeTheOthers) : IFrameHook
{
    public const string WindowClosed = "window-closed";

    /// <summary>
    /// <paramref name="hooks"/> with the end around them: a closed window or a limit ended the
    /// recorded run before the script and the bot had their turn; a quit came from them (or the
    /// game), so they have theirs first and the end only makes sure.
    /// </summary>
    public static IFrameHook Around(JournalPlayer player, IFrameHook? hooks) =>
        hooks is null
            ? new FrameHooks(new ReplayEnd(player, true), new ReplayEnd(player, false))
            : new FrameHooks(new ReplayEnd(player, true), hooks, new ReplayEnd(player, false));

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        if (runtime.Clock.FrameCount < player.LastFrame) return;
        var endedOutside = player.EndedBy != "quit";
        if (beforeTheOthers != endedOutside) return;
        if (player.EndedBy == WindowClosed) runtime.Events.Emit(WindowClosed);
        runtime.Quit();
    }

    /// <summary>How a backend's end is written in a recording.</summary>
    public static string Describe(RunEnd end) => end switch
    {
        RunEnd.WindowClosed => WindowClosed,
        RunEnd.Limit => "limit",
        _ => "quit",
    };
}
