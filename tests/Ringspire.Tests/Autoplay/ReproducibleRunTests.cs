/*
 * Lets the bot play levels 1 to 8 three times, each time in a fresh data folder, and compares the
 * event streams as text. Device id and clock start are fixed in Play, so the runs differ only in
 * their file names and seed: the two without a seed must match, the one with seed 7 must not.
 */
using Ringspire.Autoplay;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Autoplay;

/// <summary>The same command on a fresh data folder plays the same game, embedded servers included.</summary>
public sealed class ReproducibleRunTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    private string Play(string name, long? seed)
    {
        var events = m_folder.File(name + ".jsonl");
        var error = new StringWriter();
        var code = new Launcher(new StringWriter(), error).Run(new LaunchOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = new LevelRange(1, 8),
            ContentDir = ResourceStore.LocateContentFolder(),
            DataDir = m_folder.File(name),
            DeviceId = "reproducible-test",
            EventsFile = events,
            Seed = seed,
            ClockStart = new DateTimeOffset(2027, 1, 4, 12, 0, 0, TimeSpan.Zero),
            Seconds = 3600,
        });
        Assert.True(code == ExitCodes.Ok, error.ToString());
        return File.ReadAllText(events);
    }

    [Fact]
    public void Two_runs_give_the_same_stream_byte_for_byte_and_another_seed_another_game()
    {
        var first = Play("first", seed: null);
        var second = Play("second", seed: null);
        var other = Play("other", seed: 7);

        Assert.Equal(first, second);
        // Makes sure the matching streams include a table replaced during the run.
        Assert.Contains("\"type\":\"table-replaced\"", first);
        var lines = first.Split('\n');
        // A run without a seed reports 20; the comma after it keeps 200 from passing.
        Assert.StartsWith("{\"frame\":0,\"time\":0,\"type\":\"run-started\",\"seed\":20,", lines[0]);
        // Past the first line too: the seed changes what the game draws, not only what it reports.
        Assert.NotEqual(first[(first.IndexOf('\n') + 1)..], other[(other.IndexOf('\n') + 1)..]);
    }
}
