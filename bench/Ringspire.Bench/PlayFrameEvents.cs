using System.Diagnostics.Tracing;

namespace Ringspire.Bench;

/// <summary>
/// Marks the start of every measured frame and whether it is a frame of steady play, for a trace
/// taken with the runtime's allocation events: the allocations between a marker that says "play"
/// and the next marker are the ones a play frame made (see docs/PERFORMANCE.md).
/// </summary>
[EventSource(Name = "Ringspire-Bench-Play")]
internal sealed class PlayFrameEvents : EventSource
{
    public static readonly PlayFrameEvents Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void FrameStart(int inPlay) => WriteEvent(1, inPlay);
}
