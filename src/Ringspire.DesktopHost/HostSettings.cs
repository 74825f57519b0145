using System.Text.Json.Nodes;

namespace Ringspire.DesktopHost;

/// <summary>
/// What the desktop host reports about the "device" and how it plays adverts. Read from
/// &lt;data folder&gt;/host.json (<see cref="HostSettingsFile"/>), which is created with these defaults on
/// first run; command-line overrides (<see cref="HostOverrides"/>) are applied on top.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "host.json";

    /// <summary>The answer to "GetVersionCodeBridge".</summary>
    public int VersionCode { get; set; } = 10000;

    /// <summary>Device information as the host hands it to the game (a JSON object with at least "country").</summary>
    public JsonObject DeviceInfo { get; set; } = DefaultDeviceInfo();

    /// <summary>Experiment data by experiment id: the JSON text the host answers for that id; unknown ids get "".</summary>
    public Dictionary<int, string> Experiments { get; set; } = DefaultExperiments();

    /// <summary>
    /// Whether the host pretends, while "Splash" is active, that experiment data changed and an opening
    /// advert started ("NotifyBaseDataUpdate" and "NotifyOpenAdsShow").
    /// </summary>
    public bool FakeStartupNotifications { get; set; }

    /// <summary>Seconds after "Splash" loads before the faked notifications arrive (the loading screen listens by then).</summary>
    public float StartupNotificationDelaySeconds { get; set; } = 0.5f;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>Seconds an interstitial stays up unless it is closed sooner.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>The web server holding the terms and privacy pages.</summary>
    public string LegalPagesServer { get; set; } = "https://ringspire.example";

    /// <summary>The country code inside <see cref="DeviceInfo"/>, "" when it has none.</summary>
    public string Country => DeviceInfo["country"] is JsonValue v && v.TryGetValue<string>(out var c) ? c : string.Empty;

    public static JsonObject DefaultDeviceInfo() => new()
    {
        ["app_version_number"] = 10000,
        ["channel"] = "desktop",
        ["country"] = "US",
        ["did"] = "",
        ["user_type"] = 1,
        ["lang"] = "en",
        ["net_type"] = "WIFI",
        ["phone_model"] = "Desktop",
        ["system_version_name"] = Environment.OSVersion.VersionString,
    };

    /// <summary>The three experiments the game asks for, in the variants that show everything.</summary>
    public static Dictionary<int, string> DefaultExperiments() => new()
    {
        [728] = """[{"switch":"1"}]""",
        [842] = """[{"switch_norm":"1"}]""",
        [904] = """[{"cash_open":3,"cash_interval":3,"daily_limit":10}]""",
    };
}
