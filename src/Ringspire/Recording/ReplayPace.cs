using System.Diagnostics;
using Ringspire.Engine.Backends;
using Ringspire.Engine.Journal;
using Ringspire.Engine.Loop;

namespace Ringspire.Recording;

/// <summary>
/// Keeps a window replay to the recorded pace: a frame starts no sooner after the first than the
/// recorded frames before it took.
/// </summary>
internal sealed class ReplayPace(JournalPlayer player) : IFrameHook
{
    private readonly Stopwatch m_wall = new();
    private double m_due;

    public void BeforeFrame(Runtime runtime, RunProgress progress)
    {
        var next = runtime.Clock.FrameCount + 1;
        if (next == 1) m_wall.Start();
        var ahead = m_due - m_wall.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        m_due += player.FrameLength(next) ?? 0;
    }
}
