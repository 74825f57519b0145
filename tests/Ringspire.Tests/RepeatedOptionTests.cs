/*
 * Hands option lists to GameCommandLine.Run in process and judges them by the returned exit code
 * and the text on the error writer. The theories go through Run, which adds a one-frame limit and
 * the folders, so that an accepted command line ends quickly. The empty folder case builds its own
 * arguments. xUnit makes a new instance for each case, so no case sees a data folder another one
 * used.
 */
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>Options given twice, against each other or empty: each command line runs or is refused with exit 2.</summary>
public sealed class RepeatedOptionTests : IDisposable
{
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    private (int Code, string Error) Run(string[] options)
    {
        var error = new StringWriter();
        // The case's options come first and the fixed ones after them. The case that repeats
        // --frames therefore passes it three times: 1, 2 and 1.
        string[] args = [.. options, "--frames", "1", "--content", m_run.ContentDir, "--data-dir", m_run.DataDir, "--device-id", "test-device"];
        var code = GameCommandLine.Run(args, new StringWriter(), error, () => false);
        return (code, error.ToString());
    }

    [Theory]
    [InlineData("--headless=true", "--headless=true")]
    [InlineData("--headless", "true", "--headless", "false")]
    [InlineData("--headless", "--autoplay=true", "--autoplay=false")]
    [InlineData("--headless", "--autoplay", "true", "--autoplay", "true")]
    [InlineData("--headless", "--gallery=true", "--gallery=false")]
    [InlineData("--headless", "--offline", "true", "--offline", "false")]
    [InlineData("--headless=true", "--headless=false", "--levels", "1-2", "--autoplay")]
    [InlineData("--headless", "--script", "")]
    [InlineData("--headless", "--events", "")]
    [InlineData("--headless", "--screenshot", " ")]
    [InlineData("--headless", "--frames", "1", "--frames", "2")]
    public void A_conflicting_repeated_or_empty_option_is_a_bad_command_line_in_words(params string[] options)
    {
        var (code, error) = Run(options);

        Assert.Equal(ExitCodes.BadInput, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("ringspire: ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", error);
        // A refused command line must not have got as far as writing the preference store.
        Assert.False(File.Exists(Path.Combine(m_run.DataDir, "prefs.json")));
    }

    [Theory]
    [InlineData("--headless", "--headless")]
    [InlineData("--headless=true", "--log", "--log")]
    public void A_switch_given_twice_without_values_runs(params string[] options)
    {
        var (code, error) = Run(options);

        // The error text is the assertion message, so a failing case shows why it was refused.
        Assert.True(code == ExitCodes.Ok, error);
    }

    [Fact]
    public void An_empty_data_folder_name_is_refused_rather_than_taken_for_the_default_folder()
    {
        var error = new StringWriter();

        // Run is not used here: it would add a second --data-dir, and the refusal could then be
        // for the repetition instead of the empty name.
        var code = GameCommandLine.Run(["--headless", "--frames", "1", "--data-dir", "", "--content", m_run.ContentDir], new StringWriter(), error, () => false);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.StartsWith("ringspire: --data-dir wants a file or folder name; got an empty one.", error.ToString(), StringComparison.Ordinal);
    }
}
