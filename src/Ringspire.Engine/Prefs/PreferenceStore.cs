using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Logging;

namespace Ringspire.Engine.Prefs;

/// <summary>
/// The platform key-value store: typed int, float and text values under text keys, kept in one
/// JSON file (<c>{"key": {"type": "int", "value": 5}, …}</c>). Changes are written atomically (temporary
/// file, flush, rename) by <see cref="FlushIfDirty"/>, which the frame loop calls at most once a
/// frame, and on pause and quit. A file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    // A local file read by people too: keep "+", "/" and non-ASCII text as they are.
    private static readonly JsonSerializerOptions s_fileJson = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, Entry> m_entries = new(StringComparer.Ordinal);
    private PendingWrites? m_writer;
    private readonly Func<DateTime> m_now;

    public enum ValueType { Int, Float, String }

    public readonly record struct Entry(ValueType Type, int Int, float Float, string? Text);

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferenceStore() : this(null)
    {
    }

    /// <summary>A store backed by <paramref name="filePath"/>; null keeps it in memory.</summary>
    public PreferenceStore(string? filePath, Func<DateTime>? now = null)
    {
        FilePath = filePath;
        m_now = now ?? (() => DateTime.Now);
        if (filePath is not null) Load();
    }

    public string? FilePath { get; }

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the file was written (diagnostics and tests).</summary>
    public int WriteCount { get; private set; }

    public int Count => m_entries.Count;

    public IEnumerable<KeyValuePair<string, Entry>> Entries => m_entries;

    public bool HasKey(string key) => m_entries.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(ValueType.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(ValueType.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(ValueType.String, 0, 0, value ?? string.Empty));

    /// <summary>The int under key, or the default when there is none or it holds another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        m_entries.TryGetValue(key, out var e) && e.Type == ValueType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_entries.TryGetValue(key, out var e) && e.Type == ValueType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_entries.TryGetValue(key, out var e) && e.Type == ValueType.String ? e.Text ?? string.Empty : defaultValue;

    public void DeleteKey(string key)
    {
        if (m_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (m_entries.Count == 0) return;
        m_entries.Clear();
        IsDirty = true;
    }

    /// <summary>Writes now, whether or not anything changed, and returns once the file is on disk.</summary>
    public void Save()
    {
        IsDirty = true;
        Flush();
    }

    /// <summary>
    /// Hands the current state to the background writer when something changed since the last
    /// write. The snapshot is taken here, on the main thread; the disk work (write, flush, rename)
    /// happens off it, so a slow disk never stalls a frame. A newer snapshot replaces one not yet written.
    /// </summary>
    public void FlushIfDirty()
    {
        if (m_writer?.TakeFailure() == true) IsDirty = true;
        if (!IsDirty) return;
        IsDirty = false;
        if (FilePath is null) return;
        m_writer ??= PendingWrites.For(FilePath);
        m_writer.Queue(Serialise());
        WriteCount++;
    }

    /// <summary>Writes what changed and waits until it is on disk (pause and quit).</summary>
    public void Flush()
    {
        FlushIfDirty();
        m_writer?.WaitIdle();
        if (m_writer?.TakeFailure() == true) IsDirty = true;
    }

    private void Set(string key, Entry entry)
    {
        if (m_entries.TryGetValue(key, out var old) && old == entry) return;
        m_entries[key] = entry;
        IsDirty = true;
    }

    private string Serialise()
    {
        var root = new JsonObject();
        foreach (var (key, e) in m_entries)
        {
            root[key] = e.Type switch
            {
                ValueType.Int => new JsonObject { ["type"] = "int", ["value"] = e.Int },
                ValueType.Float => new JsonObject { ["type"] = "float", ["value"] = float.IsFinite(e.Float) ? e.Float : 0f },
                _ => new JsonObject { ["type"] = "string", ["value"] = e.Text },
            };
        }
        return root.ToJsonString(s_fileJson);
    }

    private void Load()
    {
        var path = FilePath!;
        // A store of an earlier run in this process may still be writing the same file.
        PendingWrites.For(path).WaitIdle();
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8)) as JsonObject
                ?? throw new FormatException("the file is not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o || o["type"] is not JsonValue t) throw new FormatException($"entry \"{key}\" has no type");
                var value = o["value"];
                if (m_entries.ContainsKey(key)) throw new FormatException($"entry \"{key}\" appears twice");
                m_entries[key] = (string?)t switch
                {
                    "int" => new Entry(ValueType.Int, value!.GetValue<int>(), 0, null),
                    "float" => new Entry(ValueType.Float, 0, value!.GetValue<float>(), null),
                    "string" => new Entry(ValueType.String, 0, 0, value!.GetValue<string>()),
                    _ => throw new FormatException($"entry \"{key}\" has an unknown type"),
                };
            }
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file (bad JSON, a repeated key, no permission), the game starts.
            m_entries.Clear();
            var aside = path + ".corrupt-" + m_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.ContentError($"prefs: {path} was unreadable ({e.Message}); kept it as {aside} and started empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.ContentError($"prefs: {path} was unreadable ({e.Message}) and could not be moved aside: {moveError.Message}");
            }
        }
    }

    internal static void WriteAtomically(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            var bytes = Encoding.UTF8.GetBytes(content);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
