using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;

namespace Ringspire.DesktopHost;

/// <summary>
/// What the desktop host reports about the "device": version code, device information, experiment
/// data by id. Read from &lt;data folder&gt;/host.json, which is created with these defaults on first run;
/// command-line overrides are applied on top.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "host.json";

    public int VersionCode { get; set; } = 10000;

    /// <summary>Device information as the host hands it to the game (a JSON object with at least "country").</summary>
    public JsonObject DeviceInfo { get; set; } = new()
    {
        ["app_version_number"] = 10000,
        ["channel"] = "desktop",
        ["country"] = "US",
        ["lang"] = "en",
        ["net_type"] = "WIFI",
        ["phone_model"] = "Desktop",
        ["system_version_name"] = Environment.OSVersion.VersionString,
    };

    /// <summary>Experiment data by experiment id: the JSON text the host answers for that id.</summary>
    public Dictionary<string, string> Experiments { get; set; } = new()
    {
        ["728"] = "[{\"switch\":\"1\"}]",
    };

    /// <summary>Whether the host pretends, at start-up, that experiment data changed and an opening advert played.</summary>
    public bool FakeStartupNotifications { get; set; }

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Reads the settings file, creating it with the defaults when missing; a broken file gives the defaults and a log line.</summary>
    public static HostSettings LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            var defaults = new HostSettings();
            try
            {
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(path, JsonSerializer.Serialize(defaults, s_json));
            }
            catch (IOException e)
            {
                Log.Warning($"host: could not write {path}: {e.Message}");
            }
            return defaults;
        }
        try
        {
            return JsonSerializer.Deserialize<HostSettings>(File.ReadAllText(path), s_json) ?? new HostSettings();
        }
        catch (JsonException e)
        {
            Log.Error($"host: {path} is not valid ({e.Message}); using the defaults.");
            return new HostSettings();
        }
    }
}
