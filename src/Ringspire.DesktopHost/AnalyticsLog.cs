using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;

namespace Ringspire.DesktopHost;

/// <summary>
/// The analytics services of the desktop: each event call becomes one JSON line,
/// {"method":"Upload103Bridge","args":["fb_level_completed","","","",""]}, appended to analytics.jsonl.
/// A file that cannot be written costs the event and a log line, never the game.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonSerializerOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string m_folder;

    public AnalyticsLog(string dataFolder)
    {
        m_folder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
    }

    public string FilePath { get; }

    /// <summary>The line written for a call: its method and its arguments in order (ints as numbers).</summary>
    public static string Line(string method, object?[] args)
    {
        var list = new JsonArray();
        foreach (var a in args) list.Add(a is int i ? JsonValue.Create(i) : JsonValue.Create(a?.ToString() ?? string.Empty));
        return new JsonObject { ["method"] = method, ["args"] = list }.ToJsonString(s_compact);
    }

    public void Append(string method, object?[] args)
    {
        try
        {
            DataFolder.Ensure(m_folder);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(FilePath, options);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(Line(method, args) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"host: analytics event {method} lost: {e.Message}");
        }
    }
}
