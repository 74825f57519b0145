using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The built program run as players and scripts run it: a separate process, the shipped content.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Without_any_display_the_game_says_so_in_one_line_and_runs_headless()
    {
        var events = m_folder.File("events.jsonl");

        var (code, _, error) = ChildRun.Run(["--frames", "3", "--data-dir", m_folder.File("data"), "--events", events], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(0, code);
        Assert.Single(error.Split('\n'), l => l.Contains("no display found") && l.Contains("running headless"));
        Assert.NotEmpty(GameRun.ReadEvents(events));
    }

    [Theory]
    [InlineData(":987", null, "cannot connect to the X display \":987\"")]
    [InlineData(null, "wayland-0", "a Wayland session without an X display")]
    public void A_display_that_cannot_take_a_window_is_reported_and_the_run_goes_on_headless(string? display, string? wayland, string problem)
    {
        var events = m_folder.File("events.jsonl");

        var (code, output, error) = ChildRun.Run(["--seconds", "1", "--data-dir", m_folder.File("data"), "--events", events], env =>
        {
            env["DISPLAY"] = display;
            env["WAYLAND_DISPLAY"] = wayland;
            if (display is null) env.Remove("DISPLAY");
            if (wayland is null) env.Remove("WAYLAND_DISPLAY");
        });

        Assert.True(code == 0, $"exit {code}: {error}");
        Assert.Single(error.Split('\n'), l => l.Contains("no display found (" + problem) && l.Contains("running headless"));
        Assert.Empty(output);
        Assert.Contains(GameRun.ReadEvents(events), e => (string?)e["type"] == "scene-loaded" && (string?)e["name"] == "Splash");
    }

    [Fact]
    public void The_shipped_game_starts_in_the_first_scene_and_goes_on_to_the_title()
    {
        var events = m_folder.File("events.jsonl");

        var (code, _, error) = ChildRun.Run(["--headless", "--seconds", "1", "--data-dir", m_folder.File("data"), "--events", events]);

        Assert.True(code == 0, error);
        var loads = GameRun.ReadEvents(events).Where(e => (string?)e["type"] == "scene-loaded").Select(e => (string?)e["name"]).ToList();
        Assert.Equal(["Init", "Splash"], loads.Take(2));
        Assert.True(File.Exists(m_folder.File("data/prefs.json")));
    }

    [Fact]
    public void A_bad_script_line_exits_non_zero_naming_the_line()
    {
        var script = m_folder.Write("bad.jsonl", "{\"cmd\":\"frames\",\"n\":1}\n{\"cmd\":\"teleport\"}\n");

        var (code, _, error) = ChildRun.Run(["--headless", "--script", script, "--data-dir", m_folder.File("data")]);

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("bad.jsonl:2: unknown command \"teleport\"", error);
    }
}
