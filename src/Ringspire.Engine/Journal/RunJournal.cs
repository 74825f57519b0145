using Ringspire.Engine.Input;
using Ringspire.Engine.Loop;

namespace Ringspire.Engine.Journal;

/// <summary>
/// The one seam through which what comes from outside enters a run: each frame's length, the
/// screen's size, the input events the frame takes in (the application's pause and resume among
/// them) and the network answers it is given. A recorder writes them down as they pass; a player feeds them back instead of the
/// world's, so a run fed the same journal is the same game, frame for frame. Either also checks
/// the game's state once a second (<see cref="StateChecksum"/>).
/// </summary>
public abstract class RunJournal
{
    /// <summary>Frames between state checksums (a second at 60 frames a second).</summary>
    public const int ChecksumFrames = 60;

    /// <summary>True when the journal feeds the run rather than listening to it.</summary>
    public abstract bool Replaying { get; }

    /// <summary>More state the checksum covers (the game's counters), added by whoever knows it.</summary>
    public List<Action<StateHasher>> StateParts { get; } = new();

    /// <summary>A frame is about to start; answers the real seconds it took.</summary>
    internal abstract double FrameStarting(Runtime runtime, double realSeconds);

    /// <summary>An input event is taken in by this frame (recording).</summary>
    internal virtual void InputTaken(in InputEvent e) { }

    /// <summary>The input events of this frame (replaying); null when the frame's own are taken.</summary>
    internal virtual IReadOnlyList<InputEvent>? ReplayedInput() => null;

    /// <summary>A network answer is handed to its request in this frame (recording).</summary>
    internal virtual void AnswerDelivered(long request, NetworkAnswer answer) { }

    /// <summary>The network answers of this frame in the order they were handed over (replaying).</summary>
    internal virtual IReadOnlyList<(long Request, NetworkAnswer Answer)> ReplayedAnswers() => [];

    /// <summary>The frame has ended (its state is final).</summary>
    internal abstract void FrameEnded(Runtime runtime);

    /// <summary>The checksum of the run's state now.</summary>
    protected string Checksum(Runtime runtime) => StateChecksum.Of(runtime, StateParts);
}

/// <summary>What a request was answered with: a network failure, or a status with its body.</summary>
public sealed record NetworkAnswer(bool NetworkError, int Status, string? Reason, byte[]? Body, string? Error);
