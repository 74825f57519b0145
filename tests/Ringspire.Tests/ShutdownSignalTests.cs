/*
 * Checks that a shutdown request ends a game through its normal quit, whenever it arrives. Two
 * tests play a headless run through the Run helper, which passes the signals object to the command
 * line. The other two drive ShutdownSignals directly: Raise reports a signal, Route names the
 * handler that quits the game, and Unroute takes it away.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>Ctrl+C or termination at any moment, also before the game exists, ends the run through its normal shutdown.</summary>
public sealed class ShutdownSignalTests : IDisposable
{
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    private RunOutcome Run(ShutdownSignals signals, params string[] options)
    {
        var error = new StringWriter();
        // Uses the content and data folders of m_run, so scenes written there are played and the
        // store can be read back afterwards.
        string[] args = [.. options, "--headless", "--content", m_run.ContentDir, "--data-dir", m_run.DataDir, "--device-id", "test-device"];
        var code = GameCommandLine.Run(args, new StringWriter(), error, () => false, signals: signals);
        return new RunOutcome(code, string.Empty, error.ToString(), Engine.Loop.Runtime.CurrentOrNull, m_run.DataDir);
    }

    [Fact]
    public void A_signal_that_came_before_the_game_was_put_together_ends_it_before_its_first_frame_with_the_store_written()
    {
        // The first scene notes the quit in the store, as the game saves on quitting.
        m_run.WriteScene("First", """{"objects":[{"name":"Note","components":[{"type":"Ringspire.Tests.Support.QuitNote"}]}]}""");
        var signals = new ShutdownSignals();
        // Raised before the command line starts, so no handler exists yet and the request has to
        // be remembered.
        signals.Raise();

        var outcome = Run(signals, "--frames", "600");

        Assert.True(outcome.ExitCode == ExitCodes.Ok, outcome.Error);
        // None of the 600 frames is played, yet the note in the store shows that the first scene
        // was loaded and told of the quit.
        Assert.Equal(0, outcome.Frames);
        Assert.Contains("\"quit_note\"", File.ReadAllText(Path.Combine(m_run.DataDir, "prefs.json")));
    }

    [Fact]
    public void A_signal_during_the_run_quits_it_and_one_after_the_run_reaches_nothing()
    {
        var signals = new ShutdownSignals();
        var quits = 0;
        signals.Route(() => quits++);
        signals.Raise();
        signals.Unroute();
        signals.Raise();

        // The second Raise comes after Unroute and adds nothing to the count, though Requested
        // stays true.
        Assert.Equal(1, quits);
        Assert.True(signals.Requested);
    }

    [Fact]
    public void A_second_signal_is_left_to_the_system_so_a_start_that_hangs_can_still_be_ended()
    {
        var signals = new ShutdownSignals();
        var quits = 0;

        var firstLeftToSystem = signals.Raise();
        signals.Route(() => quits++);
        var secondLeftToSystem = signals.Raise();

        // Raise returns whether the system should act on the signal itself: false for the first,
        // true for the second.
        Assert.False(firstLeftToSystem);
        Assert.True(secondLeftToSystem);
        // The quit asked for by the first signal is not asked again.
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Without_a_signal_the_run_plays_its_frames()
    {
        var signals = new ShutdownSignals();

        var outcome = Run(signals, "--frames", "20");

        Assert.Equal(ExitCodes.Ok, outcome.ExitCode);
        Assert.Equal(20, outcome.Frames);
        Assert.False(signals.Requested);
    }
}
