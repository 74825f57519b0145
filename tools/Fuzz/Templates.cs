using System.Diagnostics;

namespace Ringspire.Fuzz;

/// <summary>
/// The undamaged inputs the cases start from: the host.json and prefs.json of a short real run
/// (made once per fuzz run), a window.json, and the readable sources of the content tables.
/// </summary>
internal sealed class Templates
{
    public required string HostJson { get; init; }
    public required string PrefsJson { get; init; }
    public required string WindowJson { get; init; }
    public required string ContentFolder { get; init; }
    public required IReadOnlyList<string> Tables { get; init; }

    public string TableSource(string table) => File.ReadAllText(Path.Combine(ContentFolder, "DataSrc", table + ".json"));

    public static Templates Make(string game, string contentFolder, string work, bool isolated)
    {
        var data = Path.Combine(work, "template-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // A few levels of the bot's play leave a store with the entries a real player has; the
        // fixed clock (and the headless run's fixed seed) make it the same store every time.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--autoplay", "--frames", "3000", "--data-dir", data, "--device-id", "fuzz", "--offline", "--clock", "2027-01-01T00:00:00Z" }) start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"the template run ended with exit code {process.ExitCode}");
        }
        // The table holding the servers' keys is left out unless the cases run without a network.
        var tables = Directory.GetFiles(Path.Combine(contentFolder, "DataSrc"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(t => isolated || t != "ServerPrefixCfg")
            .Order(StringComparer.Ordinal)
            .ToList();
        return new Templates
        {
            HostJson = File.ReadAllText(Path.Combine(data, "host.json")),
            PrefsJson = File.ReadAllText(Path.Combine(data, "prefs.json")),
            WindowJson = """{"x":100,"y":50,"width":540,"height":960,"fullscreen":false}""",
            ContentFolder = contentFolder,
            Tables = tables,
        };
    }
}
