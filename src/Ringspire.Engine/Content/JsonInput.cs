using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace Ringspire.Engine.Content;

/// <summary>
/// The one way JSON that comes from outside the code is read: data files, command-line values,
/// content, scripts and host answers. The parser of the platform accepts a text such as
/// <c>"\ud800"</c> (half a surrogate pair) or raw bytes that are not UTF-8 and only fails later,
/// when the text is taken out, with an exception no reader expects. Here every text and member name
/// is checked while parsing, so such a document fails right away with a
/// <see cref="JsonException"/> saying where — the same failure as any other broken JSON, which each
/// reader already answers with its usual handling.
/// </summary>
public static class JsonInput
{
    /// <summary>What a document whose texts are not all valid Unicode does.</summary>
    public enum BrokenText
    {
        /// <summary>The whole document fails (the usual choice: one bad value, one clear failure).</summary>
        FailsDocument,

        /// <summary>
        /// The document is parsed; the reader takes its texts out with <see cref="TryGetText"/> and
        /// <see cref="TryGetName"/>, or checks a part with <see cref="HasOnlyWellFormedTexts"/> before
        /// looking into it, and handles the bad ones one by one (the player's store keeps its good entries).
        /// </summary>
        LeftToReader,
    }

    /// <summary>The options most files use: comments and trailing commas allowed, a key given twice refused.</summary>
    public static readonly JsonDocumentOptions Relaxed = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    /// <summary>Plain JSON: no comments, no trailing commas, a key given twice refused.</summary>
    public static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>The text as a node tree (null for the JSON <c>null</c>).</summary>
    /// <exception cref="JsonException">The text is not JSON, or holds a text that is not valid Unicode.</exception>
    public static JsonNode? ParseNode(string json, JsonDocumentOptions options)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        RejectBrokenTexts(utf8, options);
#pragma warning disable RS0030 // The one place that parses, once the texts are checked.
        return JsonNode.Parse(utf8, documentOptions: options);
#pragma warning restore RS0030
    }

    /// <summary>The text as a document; the caller disposes it.</summary>
    /// <exception cref="JsonException">The text is not JSON, or holds a text that is not valid Unicode.</exception>
    public static JsonDocument ParseDocument(string json, JsonDocumentOptions options) =>
        ParseDocument(Encoding.UTF8.GetBytes(json), options, BrokenText.FailsDocument);

    /// <summary>UTF-8 bytes (a byte order mark is skipped) as a document; the caller disposes it.</summary>
    /// <exception cref="JsonException">The bytes are not JSON, or (unless <paramref name="brokenText"/> leaves it to the reader) hold a text that is not valid Unicode.</exception>
    public static JsonDocument ParseDocument(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options, BrokenText brokenText = BrokenText.FailsDocument)
    {
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        if (brokenText == BrokenText.FailsDocument) RejectBrokenTexts(utf8.Span, options);
#pragma warning disable RS0030 // The one place that parses, once the texts are checked.
        return JsonDocument.Parse(utf8, options);
#pragma warning restore RS0030
    }

    /// <summary>A string value's text; false when it is not a string or not valid Unicode.</summary>
    public static bool TryGetText(JsonElement element, out string text)
    {
        text = string.Empty;
        if (element.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A member's name; false when it is not valid Unicode.</summary>
    public static bool TryGetName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// Whether every text and member name in <paramref name="element"/> is valid Unicode, so the
    /// reader may look members up and compare texts (both take the texts out) without a failure.
    /// </summary>
    public static bool HasOnlyWellFormedTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return TryGetText(element, out _);
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (!HasOnlyWellFormedTexts(item)) return false;
                }
                return true;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!TryGetName(property, out _) || !HasOnlyWellFormedTexts(property.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>Walks every token once; a text or name that cannot become a .NET string fails the whole document.</summary>
    private static void RejectBrokenTexts(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.CommentHandling,
            MaxDepth = options.MaxDepth,
        });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
            if (!reader.ValueIsEscaped)
            {
                // Unescaped, the text is the bytes themselves: they need only be UTF-8.
                if (!Utf8.IsValid(reader.ValueSpan)) throw new JsonTextException(Describe(utf8, ref reader, "holds bytes that are not UTF-8"));
                continue;
            }
            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                throw new JsonTextException(Describe(utf8, ref reader, "holds an unpaired surrogate escape (\\uD800 to \\uDFFF) or bytes that are not UTF-8"));
            }
        }
    }

    /// <summary>"a text at character 8 …" on a one-line text, "… at line 3, character 8 …" on longer ones.</summary>
    private static string Describe(ReadOnlySpan<byte> utf8, ref Utf8JsonReader reader, string problem)
    {
        var before = utf8[..(int)reader.TokenStartIndex];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var column = Encoding.UTF8.GetCharCount(before[lineStart..]) + 1;
        var what = reader.TokenType == JsonTokenType.PropertyName ? "a field name" : "a text";
        var where = lineStart == 0
            ? string.Create(CultureInfo.InvariantCulture, $"character {column}")
            : string.Create(CultureInfo.InvariantCulture, $"line {before.Count((byte)'\n') + 1}, character {column}");
        return $"{what} at {where} {problem}";
    }
}

/// <summary>The JSON is well formed but a text or member name in it is not valid Unicode; the message says where.</summary>
public sealed class JsonTextException(string message) : JsonException(message);
