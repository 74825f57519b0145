using System.Text.Json;
using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The built program in a real window, under a virtual display.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [WindowFact]
    public async Task A_scripted_window_run_ends_with_its_script_and_writes_only_json_lines_on_standard_output()
    {
        var script = m_folder.Write("twenty.jsonl", "{\"cmd\":\"frames\",\"n\":20}\n");

        var (code, output, error) = await ChildRun.RunAsync(["--script", script, "--events", "-", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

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
    public async Task With_the_log_on_the_window_library_speaks_through_the_games_log()
    {
        var (code, output, error) = await ChildRun.RunAsync(["--frames", "2", "--log", "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.DoesNotContain("raylib", output);
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[info] raylib: Initializing raylib", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task A_display_whose_graphics_cannot_make_a_context_ends_the_run_with_a_clear_line_and_exit_code_1()
    {
        var (code, _, error) = await ChildRun.RunAsync(["--frames", "2", "--data-dir", m_folder.File("data")],
            env => env["MESA_GL_VERSION_OVERRIDE"] = "2.1", prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("ringspire: the window could not be opened", StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task A_cut_short_font_draws_with_the_default_font_and_says_so()
    {
        var content = m_folder.File("content");
        CopyFolder(Engine.Resources.ResourceStore.LocateContentFolder(), content);
        var title = Path.Combine(content, "Font", "Title.ttf");
        var bytes = File.ReadAllBytes(title);
        File.WriteAllBytes(title, bytes[..(bytes.Length * 2 / 3)]);

        var (code, _, error) = await ChildRun.RunAsync(["--seconds", "2", "--content", content, "--data-dir", m_folder.File("data")], prefix: ChildRun.VirtualDisplay);

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Contains(error.Split('\n'), l => l.StartsWith("[error] content: font \"Font/Title\" is damaged", StringComparison.Ordinal));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
