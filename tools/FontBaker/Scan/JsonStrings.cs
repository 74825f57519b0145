/*
 * Parses a JSON text leniently, allowing comments and trailing commas, and passes its string
 * values to a callback in document order.
 */
using System.Text.Json;

namespace Ringspire.FontBaker.Scan;

/// <summary>Every string value (not member names) of a JSON document.</summary>
public static class JsonStrings
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Returns false (and reports nothing) when the text is not JSON.</summary>
    public static bool TryCollect(string json, Action<string> text)
    {
        try
        {
            // The whole text is parsed before the walk starts, so malformed JSON hands over no
            // strings at all, not just those before the error.
            using var doc = JsonDocument.Parse(json, s_options);
            Walk(doc.RootElement, text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Recurses through arrays and objects; numbers, booleans and nulls match no case and add
    /// nothing.
    /// </summary>
    private static void Walk(JsonElement element, Action<string> text)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                text(element.GetString()!);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item, text);
                break;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject()) Walk(member.Value, text);
                break;
        }
    }
}
