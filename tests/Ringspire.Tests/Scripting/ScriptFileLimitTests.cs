/*
 * Checks the length limit on script files, both in Script.Load and in a full run. The endless
 * input is /dev/zero, so those tests return early on systems other than Linux and count as passed
 * there.
 */
using Ringspire.Scripting;
using Ringspire.Tests.Support;

namespace Ringspire.Tests.Scripting;

/// <summary>A script file is read in pieces up to a limit: an endless file is refused, not read into memory.</summary>
public sealed class ScriptFileLimitTests : IDisposable
{
    private readonly GameRun m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void An_endless_script_file_is_refused_as_too_long()
    {
        if (!OperatingSystem.IsLinux()) return;

        var error = Assert.Throws<ScriptError>(() => Script.Load("/dev/zero"));

        Assert.Equal($"/dev/zero: the script is longer than {Script.MaxChars} characters", error.Message);
    }

    [Fact]
    public void A_script_as_long_as_the_limit_allows_is_read_whole()
    {
        // 23 characters with the line break, so 1000 copies make 23,000. The break at the very end
        // adds no further line to the count.
        var line = "{\"cmd\":\"frames\",\"n\":1}\n";
        var path = m_run.Write("long.jsonl", string.Concat(Enumerable.Repeat(line, 1000)));

        var script = Script.Load(path);

        Assert.Equal(1000, script.Lines.Count);
    }

    [Fact]
    public void The_run_with_an_endless_script_ends_as_a_bad_script()
    {
        if (!OperatingSystem.IsLinux()) return;

        // The frame limit does not help: the script is refused while loading.
        var outcome = m_run.Run("--script", "/dev/zero", "--frames", "1");

        Assert.Equal(ExitCodes.BadInput, outcome.ExitCode);
        Assert.Contains("ringspire: script: /dev/zero: the script is longer than", outcome.Error);
    }
}
