/*
 * Converts the daily task and chest records to and from the JSON text that DailyModel keeps in the
 * preferences. Write and Read have to agree on member names: a renamed member reads back as its
 * default, and a record without its taskId is dropped. Damage is contained by level: text that
 * does not parse, or whose root is not an object, gives null and DailyModel builds a new store,
 * while a bad record or member costs only itself. Matching the records to the task table is left
 * to DailyModel.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;

namespace Ringspire.Game.Flow;

/// <summary>
/// The stored form of the daily records: {"task":[…],"progress":[…]}, members in a fixed order,
/// enumerations as numbers, claim times as invariant "MM/dd/yyyy HH:mm:ss" text.
/// </summary>
public static class DailyStoreJson
{
    /// <summary>
    /// Whole seconds only, so a claim time loses its fraction when stored. The slash and colon are
    /// culture-dependent separators in .NET, hence the invariant culture on both sides.
    /// </summary>
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss";

    public static string Write(DailyStore store)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            WriteList(w, "task", store.task);
            WriteList(w, "progress", store.progress);
            w.WriteEndObject();
        }
        // Disposing the writer above flushes it into the buffer, so this has to come after that
        // block. GetBuffer may be longer than what was written; Length bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The store, or null (logged) when the text is not a stored store; unreadable records are left out.</summary>
    public static DailyStore? Read(string text)
    {
        try
        {
            using var doc = JsonInput.ParseDocument(text, default);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the daily store is not an object");
            return new DailyStore { task = ReadList(root, "task"), progress = ReadList(root, "progress") };
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"DailyModel: the stored daily tasks are unreadable and start over: {e.Message}");
            return null;
        }
    }

    public static string FormatTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static DateTime ParseTime(string? text)
    {
        if (DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var loose)) return loose;
        // With DateTime.MinValue a claimed record passes DailyModel's 24-hour test at once, so it
        // is released rather than held.
        Log.Warning($"DailyModel: claim time \"{text}\" is unreadable; the claim counts as long past");
        return DateTime.MinValue;
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<TaskState> list)
    {
        w.WriteStartArray(name);
        foreach (var s in list)
        {
            w.WriteStartObject();
            w.WriteNumber("taskId", s.taskId);
            w.WriteString("claimTime", FormatTime(s.claimTime));
            // Saved as its number, so renumbering TaskStateEnum would change the meaning of stored
            // records.
            w.WriteNumber("state", (int)s.state);
            w.WriteNumber("stateType", s.stateType);
            w.WriteNumber("rewardType", s.rewardType);
            w.WriteNumber("completed", s.completed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static List<TaskState> ReadList(JsonElement root, string name)
    {
        var list = new List<TaskState>();
        // A missing list reads as empty; DailyModel.Reconcile then adds fresh task rows and both
        // chests.
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array) return list;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !TryInt(item, "taskId", out var id))
            {
                Log.Warning($"DailyModel: a stored {name} record without a task id is left out");
                continue;
            }
            var state = TryInt(item, "state", out var st) && Enum.IsDefined((TaskStateEnum)st) ? (TaskStateEnum)st : TaskStateEnum.Normal;
            list.Add(new TaskState
            {
                taskId = id,
                claimTime = item.TryGetProperty("claimTime", out var t) && t.ValueKind == JsonValueKind.String ? ParseTime(t.GetString()) : DateTime.MinValue,
                state = state,
                stateType = TryInt(item, "stateType", out var kind) ? kind : 0,
                rewardType = TryInt(item, "rewardType", out var reward) ? reward : 0,
                completed = TryInt(item, "completed", out var done) ? Math.Max(0, done) : 0,
            });
        }
        return list;
    }

    private static bool TryInt(JsonElement obj, string member, out int value)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on a non-number; 2.5 or 3000000000
        // just gives false.
        return obj.TryGetProperty(member, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
