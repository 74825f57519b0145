using System.Buffers;
using System.Text;
using System.Text.Json;
using Ringspire.Engine.Content;

namespace Ringspire.Game.Prizes;

/// <summary>
/// The stored forms of the prize lists: an array of lot objects with the members in a fixed order,
/// and a plain array of goods ids. Reading skips entries it cannot understand, so one damaged entry
/// does not cost the rest of the list.
/// </summary>
public static class PuzzleInfoJson
{
    public static string Write(IReadOnlyList<PuzzleInfo> infos)
    {
        var buffer = new ArrayBufferWriter<byte>(64 * (infos.Count + 1));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var info in infos)
            {
                writer.WriteStartObject();
                writer.WriteNumber("GoodsId", info.GoodsId);
                writer.WriteNumber("GoodsNum", Finite(info.GoodsNum));
                writer.WriteNumber("GoodsType", info.GoodsType);
                writer.WriteBoolean("IsGained", info.IsGained);
                writer.WriteNumber("Progress", info.Progress);
                writer.WriteNumber("GetMaxNum", Finite(info.GetMaxNum));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static string WriteIds(IReadOnlyList<int> ids)
    {
        var buffer = new ArrayBufferWriter<byte>(8 * (ids.Count + 1));
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var id in ids) writer.WriteNumberValue(id);
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Appends the lots of a stored list. False when the text is not a JSON array at all;
    /// <paramref name="skipped"/> counts entries that were not lot objects.
    /// </summary>
    public static bool TryRead(string json, List<PuzzleInfo> into, out int skipped)
    {
        skipped = 0;
        if (!TryParseArray(json, out var doc)) return false;
        using (doc)
        {
            foreach (var e in doc!.RootElement.EnumerateArray())
            {
                if (TryReadInfo(e, out var info)) into.Add(info);
                else skipped++;
            }
        }
        return true;
    }

    /// <summary>Appends the ids of a stored id list; entries that are not whole numbers are skipped.</summary>
    public static bool TryReadIds(string json, List<int> into, out int skipped)
    {
        skipped = 0;
        if (!TryParseArray(json, out var doc)) return false;
        using (doc)
        {
            foreach (var e in doc!.RootElement.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var id)) into.Add(id);
                else skipped++;
            }
        }
        return true;
    }

    private static bool TryParseArray(string json, out JsonDocument? doc)
    {
        doc = null;
        try
        {
            doc = JsonInput.ParseDocument(json, default);
        }
        catch (JsonException)
        {
            return false;
        }
        if (doc.RootElement.ValueKind == JsonValueKind.Array) return true;
        doc.Dispose();
        doc = null;
        return false;
    }

    private static bool TryReadInfo(JsonElement e, out PuzzleInfo info)
    {
        info = new PuzzleInfo();
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!TryInt(e, "GoodsId", out info.GoodsId)) return false;
        return TryNumber(e, "GoodsNum", out info.GoodsNum)
            && TryInt(e, "GoodsType", out info.GoodsType)
            && TryBool(e, "IsGained", out info.IsGained)
            && TryInt(e, "Progress", out info.Progress)
            && TryNumber(e, "GetMaxNum", out info.GetMaxNum);
    }

    // An absent member keeps its zero default; a member of the wrong kind rejects the entry.
    private static bool TryInt(JsonElement e, string name, out int value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var m)) return true;
        return m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out value);
    }

    private static bool TryNumber(JsonElement e, string name, out double value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var m)) return true;
        return m.ValueKind == JsonValueKind.Number && m.TryGetDouble(out value) && double.IsFinite(value);
    }

    private static bool TryBool(JsonElement e, string name, out bool value)
    {
        value = false;
        if (!e.TryGetProperty(name, out var m)) return true;
        if (m.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = m.GetBoolean();
        return true;
    }

    private static double Finite(double value) => double.IsFinite(value) ? value : 0;
}
