using System.Text.Json;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>
/// analytics.jsonl on a disk that fills up (a file size limit stands in for the full disk): the
/// file holds whole lines only, before and after the disk ran out.
/// </summary>
public sealed class AnalyticsFullDiskTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public async Task A_line_the_full_disk_took_only_part_of_is_removed_again()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        var analytics = Path.Combine(data, "analytics.jsonl");
        // Whole lines up to a few bytes short of the limit: the game's next line cannot fit.
        const int limitBytes = 64 * 1024;
        var line = """{"method":"UploadAfEvent","args":["earlier"]}""" + "\n";
        var text = new System.Text.StringBuilder();
        while (text.Length + line.Length <= limitBytes - 20) text.Append(line);
        File.WriteAllText(analytics, text.ToString());

        // Past the limit a write fails with "file too large" rather than ending the process.
        // (The runtime's double-mapped code memory counts against the limit too, so it is turned off.)
        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "60", "--data-dir", data, "--device-id", "disk-test", "--log"],
            env => env["DOTNET_EnableWriteXorExecute"] = "0",
            prefix: ["/bin/sh", "-c", "trap '' XFSZ; ulimit -f " + (limitBytes / 512) + "; exec \"$@\"", "sh"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains("analytics event", error);
        var after = File.ReadAllText(analytics);
        Assert.Equal(text.ToString(), after);
    }

    [Fact]
    public async Task The_next_start_ends_a_cut_line_and_appends_whole_ones_after_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(m_folder.File("data")).FullName;
        var analytics = Path.Combine(data, "analytics.jsonl");
        File.WriteAllText(analytics, """{"method":"UploadAfEvent","args":["whole"]}""" + "\n" + """{"method":"Upload103Bri""");

        var (code, _, error) = await ChildRun.RunAsync(["--headless", "--frames", "60", "--data-dir", data, "--device-id", "disk-test"]);

        Assert.True(code == 0, $"exit {code}: {error}");
        var lines = File.ReadAllText(analytics).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal("""{"method":"Upload103Bri""", lines[1]);
        Assert.True(lines.Length > 3, "the run appended no line");
        foreach (var appended in lines[2..^1]) JsonDocument.Parse(appended).Dispose();
    }
}
