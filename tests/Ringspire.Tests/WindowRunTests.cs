using System.Text.Json;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The built program in a real window, under a virtual display.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [WindowFact]
    public void A_scripted_window_run_ends_with_its_script_and_writes_only_json_lines_on_standard_output()
    {
        var script = m_folder.Write("twenty.jsonl", "{\"cmd\":\"frames\",\"n\":20}\n");

        var (code, output, error) = ChildRun.Run(["--script", script, "--events", "-", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        }
        Assert.Contains(lines, l => l.Contains("\"type\":\"scene-loaded\",\"name\":\"Splash\""));
        // Neither the window library nor the sound library talks on the terminal by itself.
        Assert.DoesNotContain("ALSA", error);
        Assert.DoesNotContain("WARNING:", error);
        Assert.DoesNotContain("INFO:", error);
    }

    [WindowFact]
    public void With_the_log_on_the_window_library_speaks_through_the_games_log()
    {
        var (code, output, error) = ChildRun.Run(["--frames", "2", "--log", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("raylib", output);
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[info] raylib: Initializing raylib", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_display_whose_graphics_cannot_make_a_context_ends_the_run_with_a_clear_line_and_exit_code_1()
    {
        var (code, _, error) = ChildRun.Run(["--frames", "2", "--data-dir", m_folder.File("data")],
            env => env["MESA_GL_VERSION_OVERRIDE"] = "2.1", prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("ringspire: the window could not be opened", StringComparison.Ordinal));
    }
}
