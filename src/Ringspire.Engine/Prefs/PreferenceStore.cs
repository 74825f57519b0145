using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Timing;

namespace Ringspire.Engine.Prefs;

/// <summary>The player's data file exists but cannot be read (no permission, an I/O error): it is left untouched.</summary>
public sealed class PreferenceStoreException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// The platform key-value store: typed int, float and text values under text keys, kept in one
/// JSON file (<c>{"key": {"type": "int", "value": 5}, …}</c>). Changes are written atomically (temporary
/// file, flush, rename) by <see cref="FlushIfDirty(float)"/>, which the frame loop calls once a frame: at
/// most once in <see cref="WriteInterval"/> of frame time, sooner when <see cref="WriteSoon"/> asked
/// for it, and at once on pause and quit. A file that is not JSON is moved aside and the store starts empty; bad
/// entries are left out (the file as it was is kept beside it); a file that cannot be read stops the
/// store with <see cref="PreferenceStoreException"/>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Far beyond any player's store (a few kilobytes); a longer file is not a store.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // A local file read by people too: keep "+", "/" and non-ASCII text as they are.
    private static readonly JsonWriterOptions s_fileJson = new() { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, Entry> m_entries = new(StringComparer.Ordinal);
    // Backing off after a failed write: about a second at 60 frames a second, doubling up to a minute.
    private const int FirstRetryCalls = 60;
    private const int MaxRetryCalls = 3600;

    /// <summary>Frame time that must pass between two writes of values that changed in play.</summary>
    public const float WriteInterval = 0.5f;

    private PendingWrites? m_writer;
    private bool m_writeSoon;
    private float m_lastQueuedAt = float.NegativeInfinity;
    // Set for runs whose frames come faster than real time: the machine's clock paces writes too.
    private Func<long>? m_machineTimestamp;
    private long m_lastQueuedTimestamp;
    private bool m_queuedOnce;
    private bool m_failing;
    private int m_retryAfterCalls;
    private int m_callsSinceFailure;
    private readonly Func<DateTime> m_now;

    // Snapshots are written into the same buffer every time, so a changing frame allocates nothing.
    private readonly ArrayBufferWriter<byte> m_snapshot = new(4096);
    private Utf8JsonWriter? m_json;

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
        m_now = now ?? Clock.MachineLocalTime;
        if (filePath is not null) Load();
    }

    public string? FilePath { get; }

    /// <summary>
    /// A descriptor kept for the store's writes, given up for one that fails for want of a
    /// descriptor (a low limit of open files); null for none. Owned by whoever made it.
    /// </summary>
    public SpareDescriptor? Spare { get; init; }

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
    /// The next <see cref="FlushIfDirty(float)"/> writes whatever changed without waiting for
    /// <see cref="WriteInterval"/>: for values a kill must not take back (money, level, tasks).
    /// </summary>
    public void WriteSoon() => m_writeSoon = true;

    /// <summary>
    /// Hands the current state to the background writer when something changed since the last
    /// write, and either <see cref="WriteInterval"/> has passed since the last write or
    /// <see cref="WriteSoon"/> asked for it; <paramref name="now"/> is the caller's frame time in
    /// seconds. Changes made in a burst of frames (a volley of hits) reach the disk as one write,
    /// and a kill loses at most the last interval. The snapshot is taken here, on the main thread;
    /// the disk work (write, flush, rename) happens off it, so a slow disk never stalls a frame. A
    /// newer snapshot replaces one not yet written. While writes fail, the next attempt waits longer
    /// each time (in calls, so once a frame means frames).
    /// </summary>
    public void FlushIfDirty(float now)
    {
        TakeWriteOutcome();
        if (!IsDirty) return;
        if (m_failing && ++m_callsSinceFailure < m_retryAfterCalls) return;
        // A clock that went back (a new run of frames) does not hold writes up.
        if (!m_writeSoon && !m_failing && now >= m_lastQueuedAt && now - m_lastQueuedAt < WriteInterval) return;
        if (!m_writeSoon && !m_failing && MachineHoldsWrite()) return;
        Queue();
        m_lastQueuedAt = now;
        m_queuedOnce = true;
        if (m_machineTimestamp is { } clock) m_lastQueuedTimestamp = clock();
    }

    private bool MachineHoldsWrite() =>
        m_machineTimestamp is { } machine && m_queuedOnce && Stopwatch.GetElapsedTime(m_lastQueuedTimestamp, machine()).TotalSeconds < WriteInterval;

    /// <summary>
    /// Changes made in play also wait for <see cref="WriteInterval"/> of the machine's own time
    /// (<paramref name="timestamp"/>, in <see cref="Stopwatch"/> ticks; the stopwatch when null),
    /// for runs whose frames come far faster than real time: a headless run flat out covers a
    /// second of frame time in about a millisecond and would otherwise write hundreds of times a
    /// real second. What <see cref="WriteSoon"/> asks for, pause and quit are still written at once.
    /// </summary>
    public void PaceWritesByMachineTime(Func<long>? timestamp = null) => m_machineTimestamp = timestamp ?? Stopwatch.GetTimestamp;

    /// <summary>Writes what changed now, without regard to the interval (callers outside a frame loop).</summary>
    public void FlushIfDirty()
    {
        if (IsDirty) m_writeSoon = true;
        FlushIfDirty(m_lastQueuedAt);
    }

    /// <summary>Writes what changed and waits until it is on disk (pause and quit).</summary>
    public void Flush()
    {
        TakeWriteOutcome();
        if (IsDirty) Queue();
        m_writer?.WaitIdle();
        TakeWriteOutcome();
    }

    /// <summary>
    /// Writes the store as it is now to a file beside its own, <c>prefs.json.&lt;label&gt;-&lt;time&gt;</c>
    /// (for the user only, flushed to the disk, never over an earlier copy), before something drastic
    /// is done to it. The copy's path; null when the store has no file or the disk refused (logged).
    /// </summary>
    public string? KeepCopy(string label)
    {
        if (FilePath is null) return null;
        var stem = FilePath + "." + label + "-" + m_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = stem;
        for (var n = 2; File.Exists(path); n++) path = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            WriteAtomically(path, Serialise());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs: could not keep a copy of the player's data as {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Raised on the main thread when the store's writes start failing (a read-only folder, a full
    /// disk), once until a write succeeds again; the text says what went wrong.
    /// </summary>
    public event Action<string>? SaveFailed;

    /// <summary>Whether the last write failed (and the store is waiting to try again).</summary>
    public bool IsFailing => m_failing;

    /// <summary>Blocks until the write handed over last is done (tests stepping frame by frame).</summary>
    internal void WaitForWrites() => m_writer?.WaitIdle();

    private void Queue()
    {
        IsDirty = false;
        m_writeSoon = false;
        m_callsSinceFailure = 0;
        if (FilePath is null) return;
        m_writer ??= PendingWrites.For(FilePath);
        m_writer.Queue(Serialise(), Spare);
        WriteCount++;
    }

    private void TakeWriteOutcome()
    {
        if (m_writer is null) return;
        var (failure, succeeded) = m_writer.TakeOutcome();
        if (failure is not null)
        {
            // What failed to reach the disk is still to be written.
            IsDirty = true;
            m_retryAfterCalls = m_failing ? Math.Min(MaxRetryCalls, m_retryAfterCalls * 2) : FirstRetryCalls;
            m_callsSinceFailure = 0;
            if (!m_failing)
            {
                m_failing = true;
                Log.Error($"prefs: {failure}; trying again from time to time");
                SaveFailed?.Invoke(failure);
            }
        }
        else if (succeeded && m_failing)
        {
            m_failing = false;
            Log.Info($"prefs: {FilePath} is written again");
        }
    }

    private void Set(string key, Entry entry)
    {
        if (m_entries.TryGetValue(key, out var old) && old == entry) return;
        m_entries[key] = entry;
        IsDirty = true;
    }

    /// <summary>The whole store as the file's UTF-8 text; valid until the next call.</summary>
    private ReadOnlySpan<byte> Serialise()
    {
        m_snapshot.ResetWrittenCount();
        if (m_json is null) m_json = new Utf8JsonWriter(m_snapshot, s_fileJson);
        else m_json.Reset(m_snapshot);
        var json = m_json;
        json.WriteStartObject();
        foreach (var (key, e) in m_entries)
        {
            json.WritePropertyName(key);
            json.WriteStartObject();
            switch (e.Type)
            {
                case ValueType.Int:
                    json.WriteString(TypeProperty, "int");
                    json.WriteNumber(ValueProperty, e.Int);
                    break;
                case ValueType.Float:
                    json.WriteString(TypeProperty, "float");
                    json.WriteNumber(ValueProperty, float.IsFinite(e.Float) ? e.Float : 0f);
                    break;
                default:
                    json.WriteString(TypeProperty, "string");
                    json.WriteString(ValueProperty, e.Text);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        return m_snapshot.WrittenSpan;
    }

    private static ReadOnlySpan<byte> TypeProperty => "type"u8;
    private static ReadOnlySpan<byte> ValueProperty => "value"u8;

    private void Load()
    {
        var path = FilePath!;
        // A store of an earlier run in this process may still be writing the same file.
        PendingWrites.For(path).WaitIdle();
        byte[] bytes;
        try
        {
            var content = DataFile.Read(path, MaxFileBytes);
            switch (content.State)
            {
                case DataFileState.Missing:
                    return;
                case DataFileState.NotAFile:
                    // Never read through: the next write puts a plain file in its place, and a link's target stays as it is.
                    Log.ContentError($"prefs: {path} {content.Problem}; not read, the store starts empty");
                    return;
                case DataFileState.TooLarge:
                    SetAside(path, content.Problem);
                    return;
            }
            bytes = content.Bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not damage: the file may be whole. It is neither moved nor overwritten.
            throw new PreferenceStoreException($"cannot read the player's data {path}: {e.Message.TrimEnd('.')}; the file was left as it is", e);
        }
        JsonDocument document;
        try
        {
            // A bad text spoils only its own entry, so the reader takes the texts out one by one.
            document = JsonInput.ParseDocument(bytes, default, JsonInput.BrokenText.LeftToReader);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                document.Dispose();
                throw new FormatException("the file is not a JSON object");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            SetAside(path, e.Message);
            return;
        }
        using (document)
        {
            var bad = 0;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var repeated = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!JsonInput.TryGetName(property, out var key))
                {
                    bad++;
                    Log.ContentError($"prefs: {path}: an entry name is not valid text; left out");
                    continue;
                }
                if (!seen.Add(key))
                {
                    // Neither copy can be trusted over the other.
                    repeated.Add(key);
                    continue;
                }
                if (ReadEntry(property.Value, out var entry, out var problem))
                {
                    m_entries[key] = entry;
                }
                else
                {
                    bad++;
                    Log.ContentError($"prefs: {path}: entry \"{key}\" {problem}; left out");
                }
            }
            foreach (var key in repeated)
            {
                bad++;
                m_entries.Remove(key);
                Log.ContentError($"prefs: {path}: entry \"{key}\" appears more than once; left out");
            }
            if (bad > 0) KeepGoodEntries(path, bad);
        }
    }

    /// <summary>Reads one entry; false with what is wrong when it is not a typed value this store writes.</summary>
    private static bool ReadEntry(JsonElement node, out Entry entry, out string problem)
    {
        try
        {
            return ReadTypedEntry(node, out entry, out problem);
        }
        catch (InvalidOperationException)
        {
            // A member name inside the entry that is not valid text ("\ud800"): looking members up fails on it.
            entry = default;
            problem = "holds a member name that is not valid text";
            return false;
        }
    }

    private static bool ReadTypedEntry(JsonElement node, out Entry entry, out string problem)
    {
        entry = default;
        problem = string.Empty;
        // Looking a member up or comparing a text takes it out, which fails on a broken one.
        if (!JsonInput.HasOnlyWellFormedTexts(node))
        {
            problem = "holds text that is not valid";
            return false;
        }
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            problem = "has no type";
            return false;
        }
        var hasValue = node.TryGetProperty("value", out var value);
        switch (type.ValueEquals("int") ? "int" : type.ValueEquals("float") ? "float" : type.ValueEquals("string") ? "string" : null)
        {
            case "int" when hasValue && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                entry = new Entry(ValueType.Int, i, 0, null);
                return true;
            case "float" when hasValue && value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                entry = new Entry(ValueType.Float, 0, f, null);
                return true;
            case "string" when hasValue && value.ValueKind == JsonValueKind.String:
                if (JsonInput.TryGetText(value, out var text))
                {
                    entry = new Entry(ValueType.String, 0, 0, text);
                    return true;
                }
                problem = "holds text that is not valid";
                return false;
            case null:
                problem = "has an unknown type";
                return false;
            default:
                problem = $"has no {type.GetString()} value";
                return false;
        }
    }

    /// <summary>The whole file is unusable: it is moved aside and the store starts empty.</summary>
    private void SetAside(string path, string problem)
    {
        m_entries.Clear();
        var aside = AsidePath(path);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.ContentError($"prefs: {path} was unreadable ({problem}); kept it as {aside} and started empty");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.ContentError($"prefs: {path} was unreadable ({problem}) and could not be moved aside: {moveError.Message}");
        }
    }

    /// <summary>
    /// Some entries were bad: the file as it was is copied aside, then replaced at once by the good
    /// entries, so no moment goes by in which they exist only in the copy.
    /// </summary>
    private void KeepGoodEntries(string path, int bad)
    {
        var aside = AsidePath(path);
        try
        {
            File.Copy(path, aside, overwrite: true);
            WriteAtomically(path, Serialise());
            Log.ContentError($"prefs: {path}: {bad} bad entr{(bad == 1 ? "y" : "ies")} left out, {m_entries.Count} kept; the file as it was is {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The good entries stay in memory and reach the disk with the next write.
            IsDirty = true;
            Log.ContentError($"prefs: {path}: {bad} bad entr{(bad == 1 ? "y" : "ies")} left out; could not keep a copy: {e.Message}");
        }
    }

    private string AsidePath(string path) => path + ".corrupt-" + m_now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    internal static void WriteAtomically(string path, ReadOnlySpan<byte> content) => AtomicFile.Write(path, content);
}
