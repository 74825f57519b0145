using System.Text.Json;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;

/// <summary>Reads experiment parameters: the first element of a JSON array, an object of members.</summary>
internal static class ABData
{
    /// <summary>Parses the text and hands the first element to <paramref name="read"/>; false (logged) on any failure.</summary>
    public static bool TryRead(string json, Action<JsonElement> read)
    {
        try
        {
            using var doc = JsonInput.ParseDocument(json, default);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) throw new FormatException("the experiment data is not an array");
            if (root.GetArrayLength() == 0) throw new FormatException("the experiment data is empty");
            var first = root[0];
            if (first.ValueKind != JsonValueKind.Object) throw new FormatException("the first element is not an object");
            read(first);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Error("json解释错误:" + e.Message);
            return false;
        }
    }

    /// <summary>The member's text form ("1" for the string "1" and for the number 1).</summary>
    public static string Text(JsonElement obj, string member)
    {
        var value = obj.GetProperty(member);
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            _ => value.GetRawText(),
        };
    }

    public static int Integer(JsonElement obj, string member)
    {
        var value = obj.GetProperty(member);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
            throw new FormatException($"\"{member}\" is not a whole number");
        return n;
    }
}
