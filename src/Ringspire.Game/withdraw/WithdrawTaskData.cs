using System.Buffers;
using System.Text;
using System.Text.Json;
using Ringspire.Engine.Content;

/// <summary>The withdrawal state of one card: which task it holds and since when.</summary>
public sealed class WithdrawTaskData
{
    public const int NoTask = -1;

    /// <summary>The card's <see cref="CardCfg"/> id.</summary>
    public int ItemIndex;

    /// <summary>The accepted task's <see cref="TaskCfg"/> id; −1 when the card holds none.</summary>
    public int TaskId = NoTask;

    /// <summary>When the task was accepted: milliseconds since 1970 on the synchronised clock.</summary>
    public long TaskStartTime;

    /// <summary>Written as 0 when a task is accepted; not read.</summary>
    public int ProcessingValue;

    public bool HasTask => TaskId >= 0;

    /// <summary>The stored form: the four members in order, all integers.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(96);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("ItemIndex", ItemIndex);
            writer.WriteNumber("TaskId", TaskId);
            writer.WriteNumber("TaskStartTime", TaskStartTime);
            writer.WriteNumber("ProcessingValue", ProcessingValue);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads the stored form; false when the text is not such an object. Absent members keep their defaults.</summary>
    public static bool TryParse(string json, out WithdrawTaskData data)
    {
        data = new WithdrawTaskData();
        try
        {
            using var doc = JsonInput.ParseDocument(json, default);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            return TryInt(root, "ItemIndex", ref data.ItemIndex)
                && TryInt(root, "TaskId", ref data.TaskId)
                && TryLong(root, "TaskStartTime", ref data.TaskStartTime)
                && TryInt(root, "ProcessingValue", ref data.ProcessingValue);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryInt(JsonElement root, string name, ref int value)
    {
        if (!root.TryGetProperty(name, out var m)) return true;
        if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out var v)) return false;
        value = v;
        return true;
    }

    private static bool TryLong(JsonElement root, string name, ref long value)
    {
        if (!root.TryGetProperty(name, out var m)) return true;
        if (m.ValueKind != JsonValueKind.Number || !m.TryGetInt64(out var v)) return false;
        value = v;
        return true;
    }
}
