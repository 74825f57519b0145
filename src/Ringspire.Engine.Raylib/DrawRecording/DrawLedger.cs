namespace Ringspire.Engine.Raylib.DrawRecording;

/// <summary>
/// The window frame's account of what it asked of the device: counted every frame (benches compare
/// the counts with a replay's), and written to a frame record while one is being taken. The
/// renderer's parts share one ledger.
/// </summary>
public sealed class DrawLedger
{
    private FrameDrawCounts m_counts;

    /// <summary>What the frame so far asked for.</summary>
    public ref FrameDrawCounts Counts => ref m_counts;

    /// <summary>The record being taken of this frame; null in every other frame.</summary>
    public FrameRecorder? Recorder { get; set; }

    public void Reset() => m_counts = default;
}
