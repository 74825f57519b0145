using Ringspire.Engine.Timing;

namespace Ringspire;

/// <summary>
/// The embedded servers' clock: the run's own, so the time they answer and the time stamps they
/// check follow the run (a headless run's time moves with its frames) rather than the machine.
/// </summary>
internal sealed class RunClockTime(Clock clock) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => clock.UtcNow();
}
