using System.Text.Json.Nodes;
using Ringspire.Autoplay;
using Ringspire.DesktopHost;
using Ringspire.Engine.Device;

namespace Ringspire.Recording;

/// <summary>
/// What a recording keeps about its run besides the frames: the version, how the run was set up
/// (device, bot, script, host answers, language, servers) and the data folder's files as the run
/// found them, so a replay on a fresh folder starts where the recorded run started.
/// </summary>
internal sealed record RecordedRun
{
    public required string Version { get; init; }
    public required string DeviceId { get; init; }
    public bool Autoplay { get; init; }
    public LevelRange? Levels { get; init; }
    public float AutoplayLevelBudget { get; init; }
    public bool AutoplayFireBlind { get; init; }
    public HostOverrides Host { get; init; } = HostOverrides.None;
    public SystemLanguage Language { get; init; }
    public bool Offline { get; init; }
    public string? Server { get; init; }
    public string? Script { get; init; }
    public bool ScriptEndsRun { get; init; }

    /// <summary>The data folder's preference and host settings files at the start (null: there was none).</summary>
    public string? Prefs { get; init; }
    public string? HostSettings { get; init; }

    public JsonObject ToJson() => new()
    {
        ["version"] = Version,
        ["deviceId"] = DeviceId,
        ["autoplay"] = Autoplay,
        ["levels"] = Levels?.ToString(),
        ["levelBudget"] = AutoplayLevelBudget,
        ["fireBlind"] = AutoplayFireBlind,
        ["experiments"] = new JsonArray(Host.Experiments.Select(e => (JsonNode)new JsonArray(e.Key, e.Value)).ToArray()),
        ["country"] = Host.Country,
        ["versionCode"] = Host.VersionCode,
        ["videoSeconds"] = Host.RewardedVideoSeconds,
        ["language"] = Language.ToString(),
        ["offline"] = Offline,
        ["server"] = Server,
        ["script"] = Script,
        ["scriptEndsRun"] = ScriptEndsRun,
        ["prefs"] = Prefs,
        ["hostSettings"] = HostSettings,
    };

    /// <summary>Reads what <see cref="ToJson"/> wrote; a field that is missing or of the wrong kind is a <see cref="FormatException"/>.</summary>
    public static RecordedRun FromJson(JsonObject o)
    {
        try
        {
            return new RecordedRun
            {
                Version = (string?)o["version"] ?? "",
                DeviceId = (string?)o["deviceId"] ?? throw new FormatException("the recording names no device"),
                Autoplay = (bool?)o["autoplay"] ?? false,
                Levels = (string?)o["levels"] is { } levels ? LevelRange.Parse(levels) : null,
                AutoplayLevelBudget = (float?)o["levelBudget"] ?? AutoplayBot.DefaultLevelBudgetSeconds,
                AutoplayFireBlind = (bool?)o["fireBlind"] ?? false,
                Host = new HostOverrides
                {
                    Experiments = (o["experiments"] as JsonArray ?? [])
                        .Select(e => new KeyValuePair<int, string>((int)e![0]!, (string)e[1]!)).ToArray(),
                    Country = (string?)o["country"],
                    VersionCode = (int?)o["versionCode"],
                    RewardedVideoSeconds = (float?)o["videoSeconds"],
                },
                Language = Enum.TryParse<SystemLanguage>((string?)o["language"], out var language) ? language : SystemLanguage.English,
                Offline = (bool?)o["offline"] ?? false,
                Server = (string?)o["server"],
                Script = (string?)o["script"],
                ScriptEndsRun = (bool?)o["scriptEndsRun"] ?? true,
                Prefs = (string?)o["prefs"],
                HostSettings = (string?)o["hostSettings"],
            };
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or IndexOutOfRangeException)
        {
            throw new FormatException("the recording's run description is damaged: " + e.Message);
        }
    }
}
