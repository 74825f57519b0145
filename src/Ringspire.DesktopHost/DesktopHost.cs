using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Host;
using Prefs = Ringspire.Engine.Prefs;

namespace Ringspire.DesktopHost;

/// <summary>
/// The host application around the game on the desktop: answers the game's named host calls and
/// records analytics. Unknown methods fail the way a missing host method does (the game logs it
/// and carries on with a neutral value).
/// </summary>
public sealed class DesktopHost : IHostInterop
{
    public const string AnalyticsFileName = "analytics.jsonl";

    private readonly string m_analyticsPath;

    public DesktopHost(string dataFolder, HostSettings settings)
    {
        DataFolder = dataFolder;
        Settings = settings;
        m_analyticsPath = Path.Combine(dataFolder, AnalyticsFileName);
    }

    /// <summary>A host reading its settings from the data folder.</summary>
    public DesktopHost(string dataFolder) : this(dataFolder, HostSettings.LoadOrCreate(dataFolder))
    {
    }

    public string DataFolder { get; }
    public HostSettings Settings { get; }

    public void Call(string method, params object[] args)
    {
        switch (method)
        {
            case "Upload103Bridge":
            case "UploadAfEvent":
                AppendAnalytics(method, args);
                return;
            default:
                throw new MissingMethodException("host", method);
        }
    }

    public int CallInt(string method, params object[] args) => method switch
    {
        "GetVersionCodeBridge" => Settings.VersionCode,
        _ => throw new MissingMethodException("host", method),
    };

    public string CallString(string method, params object[] args) => method switch
    {
        "GetDevicesInfoBridge" => Settings.DeviceInfo.ToJsonString(),
        "GetABDataByIdBridge" => Settings.Experiments.TryGetValue(ArgText(args, 0), out var data) ? data : string.Empty,
        _ => throw new MissingMethodException("host", method),
    };

    public bool CallBool(string method, params object[] args) => throw new MissingMethodException("host", method);

    /// <summary>One JSON line per analytics call: the method and its arguments in order.</summary>
    private void AppendAnalytics(string method, object[] args)
    {
        var list = new JsonArray();
        foreach (var a in args) list.Add(a is int i ? JsonValue.Create(i) : JsonValue.Create(a?.ToString() ?? string.Empty));
        var line = new JsonObject { ["method"] = method, ["args"] = list }.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        DataFolderEnsure();
        File.AppendAllText(m_analyticsPath, line + "\n");
    }

    private void DataFolderEnsure() => Prefs.DataFolder.Ensure(DataFolder);

    private static string ArgText(object[] args, int index) =>
        index < args.Length ? Convert.ToString(args[index], CultureInfo.InvariantCulture) ?? string.Empty : string.Empty;
}
