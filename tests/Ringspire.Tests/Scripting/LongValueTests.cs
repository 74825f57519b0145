/*
 * Sends script and command-line values of a million characters and more through real runs and
 * checks how much of them comes out again. Refused values must appear in the error cut to
 * OutsideText.QuoteLength with an ellipsis. An accepted toast message must be shown cut to
 * OutsideText.MaxLength. The refusals run through GameRun, while the toast test calls
 * GameCommandLine itself with the located content folder.
 */
using Ringspire.Engine.Content;
using Ringspire.Engine.Resources;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scripting;

/// <summary>Script values of megabytes: cut to the cap on the way in, quoted short in errors.</summary>
public sealed class LongValueTests : IDisposable
{
    private readonly GameRun m_run = new();
    private readonly TempFolder m_folder = new();

    public void Dispose()
    {
        m_run.Dispose();
        m_folder.Dispose();
    }

    private static readonly string s_huge = new('x', 1_000_000);

    /// <summary>
    /// In these raw strings a double brace inserts a value and a single brace is plain JSON. The
    /// huge text stands in turn as command, key, field name, path and scene name.
    /// </summary>
    public static TheoryData<string> BadLines => new()
    {
        $$"""{"cmd":"{{s_huge}}"}""",
        $$"""{"cmd":"key-down","key":"{{s_huge}}"}""",
        $$"""{"cmd":"frames","n":1,"{{s_huge}}":1}""",
        $$"""{"cmd":"click","path":"{{s_huge}}"}""",
        $$"""{"cmd":"load-scene","name":"{{s_huge}}"}""",
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void An_error_quotes_at_most_200_characters_of_the_bad_value(string badLine)
    {
        var outcome = m_run.RunScript(["""{"cmd":"frames","n":1}""", badLine], out _);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        var line = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("script"));
        // The two asserts fix the cut from both sides: QuoteLength characters and an ellipsis must
        // be there, and a run of one more must not.
        Assert.Contains(new string('x', OutsideText.QuoteLength) + "…", line);
        Assert.DoesNotContain(new string('x', OutsideText.QuoteLength + 1), line);
    }

    [Fact]
    public void A_refused_experiment_answer_is_quoted_short()
    {
        var outcome = m_run.Run("--ab", "728=" + s_huge);

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        var line = Assert.Single(outcome.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("--ab 728"));
        Assert.Contains(new string('x', OutsideText.QuoteLength) + "…", line);
        Assert.DoesNotContain(new string('x', OutsideText.QuoteLength + 1), line);
    }

    [Fact]
    public void A_toast_of_ten_megabytes_shows_the_first_4096_characters()
    {
        var script = m_folder.Write("script.jsonl", string.Join("\n",
            """{"cmd":"frames","n":30}""",
            $$"""{"cmd":"toast","copy":"framework","message":"{{new string('t', 10 * 1024 * 1024)}}"}""",
            """{"cmd":"frames","n":2}""") + "\n");
        var events = m_folder.File("events.jsonl");
        var error = new StringWriter();

        // Output goes to a writer nobody reads; errors are kept so that a failed run can say why.
        var code = GameCommandLine.Run(
            ["--headless", "--offline", "--content", ResourceStore.LocateContentFolder(), "--data-dir", m_folder.File("data"), "--device-id", "long-values",
             "--script", script, "--events", events],
            new StringWriter(), error, () => false);

        Assert.True(code == ExitCodes.Ok, error.ToString());
        // Single fails when the toast is reported twice or not at all.
        var shown = GameRun.ReadEvents(events).Single(e => (string?)e["type"] == "host-call" && (string?)e["method"] == "Upload103Bridge" && (string?)e["args"]![0] == "all_toast_show");
        // The toast reports what it shows; the message is one of the report's texts.
        Assert.Contains(new string('t', OutsideText.MaxLength), shown["args"]!.AsArray().Select(a => (string?)a));
    }
}
