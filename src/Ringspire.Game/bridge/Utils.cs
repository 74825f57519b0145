using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;

/// <summary>The game's shortcuts: analytics, external links, short number texts, JSON member reads.</summary>
public static class Utils
{
    private const string DefaultResourceServer = "https://ringspire.example";

    /// <summary>The web server holding the legal pages; a setting of the run, not part of the game.</summary>
    public static string ResourceServer
    {
        get => Singleton<RunHooks>.InstanceOrNull?.ResourceServer ?? DefaultResourceServer;
        set => Singleton<RunHooks>.Instance.ResourceServer = value;
    }

    /// <summary>Hands a link to the desktop's opener; the executable installs it on the run.</summary>
    public static Action<string>? OpenUrl
    {
        get => Singleton<RunHooks>.InstanceOrNull?.OpenUrl;
        set => Singleton<RunHooks>.Instance.OpenUrl = value;
    }

    public static void Upload103(string operationCode, string entrance = "", string tab = "", string remark = "", string statisticsObject = "") =>
        NexaToPlatform.Upload103(operationCode, statisticsObject, entrance, tab, remark);

    public static void OpenTermsAndService() => OpenUrl?.Invoke(ResourceServer.TrimEnd('/') + "/Orbhurl/service.html");

    public static void OpenPrivacyPolicy() => OpenUrl?.Invoke(ResourceServer.TrimEnd('/') + "/Orbhurl/privacy.html");

    public static void GotoRate() => OpenUrl?.Invoke("market://details?id=" + Runtime.Current.Device.ApplicationIdentifier);

    /// <summary>1500 → "1.50K": thousands, millions and billions with k + 1 decimals unless a format is given.</summary>
    public static string NumToString(double number, string? format = null)
    {
        var s = string.IsNullOrEmpty(format)
            ? number.ToString(CultureInfo.InvariantCulture)
            : number.ToString(format, CultureInfo.InvariantCulture);
        if (number < 1000) return s;
        var k = 0;
        var q = number;
        while (q >= 1000 && k < 3)
        {
            q /= 1000;
            k++;
        }
        var v = (float)(number / Math.Pow(1000, k));
        var suffix = k switch { 1 => "K", 2 => "M", _ => "G" };
        var fmt = format ?? "F" + (k + 1).ToString(CultureInfo.InvariantCulture);
        return v.ToString(fmt, CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>The member as text when it is a JSON string, as its node otherwise, default when missing.</summary>
    public static object? getJson<T>(JsonObject dict, string key)
    {
        if (!dict.TryGetPropertyValue(key, out var node) || node is null) return default(T);
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
        return node;
    }

    private sealed class RunHooks
    {
        public string ResourceServer = DefaultResourceServer;
        public Action<string>? OpenUrl;
    }
}
