using Ringspire.Tests.Support;

namespace Ringspire.Tests;

/// <summary>The game over its real content and a real data folder, started as if on different devices.</summary>
public sealed class OtherDeviceRunTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose() => m_data.Dispose();

    private (int Code, string Error) Start(string deviceId)
    {
        var error = new StringWriter();
        var code = GameCommandLine.Run(["--headless", "--offline", "--frames", "3", "--data-dir", m_data.Path, "--device-id", deviceId], new StringWriter(), error, () => false);
        return (code, error.ToString());
    }

    [Fact]
    public void Another_devices_progress_is_set_aside_and_standard_error_says_where_once()
    {
        Assert.Equal((ExitCodes.Ok, string.Empty), Start("device-A"));
        var before = File.ReadAllText(m_data.File("prefs.json"));

        var (code, error) = Start("device-B");

        Assert.Equal(ExitCodes.Ok, code);
        var copy = Assert.Single(Directory.GetFiles(m_data.Path, "prefs.json.other-device-*"));
        Assert.Equal(before, File.ReadAllText(copy));
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ringspire: progress from another device was set aside as " + copy, line);

        // Told once: the next start on this device is quiet.
        Assert.Equal((ExitCodes.Ok, string.Empty), Start("device-B"));
        Assert.Single(Directory.GetFiles(m_data.Path, "prefs.json.other-device-*"));
    }
}
