using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;
using Ringspire.Engine.Timing;

namespace Ringspire.DesktopHost;

/// <summary>
/// Reads and writes &lt;data folder&gt;/host.json. A missing file is created with the defaults (written
/// atomically, for the user only). A file that is not a JSON object gives all the defaults, is kept
/// as a copy and written again; a member of the wrong kind gives that member's default with a log
/// line and stays in the file as it is, for the user to mend.
/// </summary>
public static class HostSettingsFile
{
    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Far beyond any settings file a person writes; a longer one is not read.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static HostSettings LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, HostSettings.FileName);
        string text;
        try
        {
            var content = DataFile.Read(path, MaxFileBytes);
            if (content.State == DataFileState.TooLarge)
            {
                // Left for the user to look at; a file this long was never written by the game.
                Log.Error($"host: {path} {content.Problem}; not read, using the defaults.");
                return new HostSettings();
            }
            if (!content.IsRead)
            {
                // A link, FIFO or device is not read through; like a missing file it gives way to the defaults.
                if (content.State != DataFileState.Missing) Log.Error($"host: {path} {content.Problem}; not read, using the defaults and writing a plain file in its place.");
                var defaults = new HostSettings();
                TryWrite(path, defaults);
                return defaults;
            }
            text = content.Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"host: cannot read {path} ({e.Message}); using the defaults.");
            return new HostSettings();
        }
        var read = Parse(text, path, out var damaged);
        if (damaged) Replace(path, text);
        return read;
    }

    /// <summary>Settings from the file's text; <paramref name="source"/> names it in log lines.</summary>
    public static HostSettings Parse(string text, string source) => Parse(text, source, out _);

    /// <summary>
    /// A file that holds no settings object at all (left empty by a full disk, say) is kept as a copy
    /// and written again from the defaults, so the next run reads it cleanly.
    /// </summary>
    private static void Replace(string path, string text)
    {
        // The invariant culture keeps the calendar and digits of the stamp the same whatever the
        // user's locale is.
        var aside = path + ".corrupt-" + Clock.MachineLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            // The copy must come first: if writing it throws, control jumps to the catch and the
            // user's file has not yet been overwritten.
            AtomicFile.Write(aside, text);
            AtomicFile.Write(path, Format(new HostSettings()));
            Log.Warning($"host: {path} was kept as {aside} and written again with the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"host: could not write {path} again: {e.Message}");
        }
    }

    private static HostSettings Parse(string text, string source, out bool damaged)
    {
        damaged = false;
        var settings = new HostSettings();
        JsonNode? root;
        try
        {
            root = JsonInput.ParseNode(text, JsonInput.Relaxed);
        }
        catch (JsonException e)
        {
            Log.Error($"host: {source} is not valid JSON ({e.Message}); using the defaults.");
            damaged = true;
            return settings;
        }
        if (root is not JsonObject obj)
        {
            Log.Error($"host: {source} must hold a JSON object; using the defaults.");
            damaged = true;
            return settings;
        }
        var reader = new MemberReader(source);
        foreach (var (name, node) in obj)
        {
            switch (name)
            {
                case "versionCode": settings.VersionCode = reader.NonNegativeInt(name, node, settings.VersionCode); break;
                case "deviceInfo": settings.DeviceInfo = reader.DeviceInfo(name, node, settings.DeviceInfo); break;
                case "experiments": settings.Experiments = reader.Experiments(name, node, settings.Experiments); break;
                case "fakeStartupNotifications": settings.FakeStartupNotifications = reader.Bool(name, node, settings.FakeStartupNotifications); break;
                case "startupNotificationDelaySeconds": settings.StartupNotificationDelaySeconds = reader.Seconds(name, node, settings.StartupNotificationDelaySeconds); break;
                case "rewardedVideoSeconds": settings.RewardedVideoSeconds = reader.Seconds(name, node, settings.RewardedVideoSeconds); break;
                case "interstitialSeconds": settings.InterstitialSeconds = reader.Seconds(name, node, settings.InterstitialSeconds); break;
                case "legalPagesServer": settings.LegalPagesServer = reader.Server(name, node, settings.LegalPagesServer); break;
                default: Log.Warning($"host: {source}: unknown setting \"{name}\" ignored."); break;
            }
        }
        return settings;
    }

    /// <summary>The file's text for these settings (experiments that are JSON are written as JSON, others as text).</summary>
    public static string Format(HostSettings settings)
    {
        var experiments = new JsonObject();
        // Sorting by id gives the same text for the same settings, whatever order the dictionary
        // enumerates in.
        foreach (var (id, data) in settings.Experiments.OrderBy(e => e.Key))
            experiments[id.ToString(CultureInfo.InvariantCulture)] = AsNode(data);
        // A JsonNode can have only one parent, so DeviceInfo is cloned; adding it directly would
        // tie the live settings object to this temporary tree.
        var obj = new JsonObject
        {
            ["versionCode"] = settings.VersionCode,
            ["deviceInfo"] = settings.DeviceInfo.DeepClone(),
            ["experiments"] = experiments,
            ["fakeStartupNotifications"] = settings.FakeStartupNotifications,
            ["startupNotificationDelaySeconds"] = settings.StartupNotificationDelaySeconds,
            ["rewardedVideoSeconds"] = settings.RewardedVideoSeconds,
            ["interstitialSeconds"] = settings.InterstitialSeconds,
            ["legalPagesServer"] = settings.LegalPagesServer,
        };
        return obj.ToJsonString(s_write) + "\n";
    }

    private static void TryWrite(string path, HostSettings settings)
    {
        try
        {
            AtomicFile.Write(path, Format(settings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"host: could not write {path}: {e.Message}");
        }
    }

    private static JsonNode? AsNode(string data)
    {
        try
        {
            return JsonInput.ParseNode(data, JsonInput.Strict);
        }
        catch (JsonException)
        {
            return JsonValue.Create(data);
        }
    }

    /// <summary>Reads one member, falling back to its default with a log line when it has the wrong kind.</summary>
    private readonly struct MemberReader(string source)
    {
        public int Int(string name, JsonNode? node, int fallback) =>
            node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) ? i : Bad(name, "a whole number", fallback);

        /// <summary>
        /// 1.5, 3000000000 and the string "5" all fail before the range test; -1 fails at it.
        /// </summary>
        public int NonNegativeInt(string name, JsonNode? node, int fallback) =>
            node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i) && i >= 0 ? i : Bad(name, "a whole number, 0 or more", fallback);

        public bool Bool(string name, JsonNode? node, bool fallback) =>
            node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : Bad(name, "true or false", fallback);

        /// <summary>
        /// A number too large for a float, such as 1e39, can be read as infinity, hence the finite
        /// test. Zero is accepted.
        /// </summary>
        public float Seconds(string name, JsonNode? node, float fallback) =>
            node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<float>(out var s) && float.IsFinite(s) && s >= 0f
                ? s
                : Bad(name, "a number of seconds, 0 or more", fallback);

        /// <summary>
        /// Uri lower-cases the scheme, so one typed in capitals passes too. The text is returned as
        /// the user wrote it, not in Uri's normalised form.
        /// </summary>
        public string Server(string name, JsonNode? node, string fallback) =>
            node is JsonValue v && v.TryGetValue<string>(out var text) && Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
                ? text
                : Bad(name, "an http or https address", fallback);

        /// <summary>
        /// The file's object replaces the default one as a whole: default members it leaves out,
        /// such as "channel", are not filled in. A missing "country" is only warned about and stays
        /// missing.
        /// </summary>
        public JsonObject DeviceInfo(string name, JsonNode? node, JsonObject fallback)
        {
            if (node is not JsonObject obj) return Bad(name, "a JSON object", fallback);
            if (!obj.ContainsKey("country")) Log.Warning($"host: {source}: \"{name}\" has no \"country\"; the game falls back to its default currency.");
            // The clone has no parent and can be changed below without touching the parsed tree.
            var info = (JsonObject)obj.DeepClone();
            if (info.TryGetPropertyValue("country", out var country))
            {
                // The same rule as --country: two letters, kept upper-case.
                var code = country is JsonValue cv && cv.TryGetValue<string>(out var text) ? text : null;
                try
                {
                    // A country that is null or not a string throws here on purpose, so it takes
                    // the same fallback path as a malformed code. "ru" becomes "RU"; "USA" is
                    // replaced by the default.
                    info["country"] = HostOverrides.ParseCountry(code ?? throw new FormatException());
                }
                catch (FormatException)
                {
                    var fallbackCountry = (string?)HostSettings.DefaultDeviceInfo()["country"];
                    Log.Warning($"host: {source}: \"{name}\".\"country\" must be a two-letter country code such as US or RU; got {country?.ToJsonString() ?? "null"}; using \"{fallbackCountry}\".");
                    info["country"] = fallbackCountry;
                }
            }
            return info;
        }

        /// <summary>
        /// The result replaces the default experiments instead of adding to them: a file listing
        /// only 728 leaves 842 and 904 without data.
        /// </summary>
        public Dictionary<int, string> Experiments(string name, JsonNode? node, Dictionary<int, string> fallback)
        {
            if (node is not JsonObject obj) return Bad(name, "a JSON object of experiment ids", fallback);
            var result = new Dictionary<int, string>();
            foreach (var (key, value) in obj)
            {
                // Keys are compared as text by the JSON parser but as numbers here, so "728" and
                // "0728" can both occur and the later one wins.
                if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                {
                    Log.Warning($"host: {source}: experiment id \"{key}\" is not a whole number; ignored.");
                    continue;
                }
                // A JSON string is the answer text itself; anything else is answered as its JSON.
                result[id] = value is JsonValue v && v.TryGetValue<string>(out var text) ? text : value?.ToJsonString() ?? "null";
            }
            return result;
        }

        /// <summary>
        /// Returning the fallback lets each reader use this as the failing arm of one expression.
        /// It only logs, so the file on disk is left alone.
        /// </summary>
        private T Bad<T>(string name, string expected, T fallback)
        {
            Log.Warning($"host: {source}: \"{name}\" must be {expected}; using the default.");
            return fallback;
        }
    }
}
