/*
 * Builds JSON nodes from numbers, references and lists, and writes a node tree as text with a
 * stable layout. Write starts the recursive WriteNode, which asks Flat for a one-line form and
 * breaks an object or array over several lines only when that form is too long. Members come out
 * in the order they were added, so callers decide the order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>
/// Writes content JSON the same way every run: objects one member a line, short arrays and small
/// objects on one line, numbers rounded so that float noise never changes a file.
/// </summary>
public static class Json
{
    /// <summary>
    /// Counted in characters, indent included. A member's key and trailing comma are not counted,
    /// so a finished line can be somewhat longer.
    /// </summary>
    private const int InlineLimit = 150;

    /// <summary>A number rounded for content: four decimals, or nine significant places for tiny values (ring heights).</summary>
    public static JsonNode Num(double v)
    {
        // JSON has no form for NaN or infinity, so a bad calculation stops here instead of
        // reaching a content file.
        if (double.IsNaN(v) || double.IsInfinity(v)) throw new ArgumentException("not a finite number", nameof(v));
        var a = Math.Abs(v);
        // Below 0.01 nine decimals are kept, otherwise four: 0.00123456789 becomes 0.001234568,
        // while 0.0123456 becomes 0.0123.
        var r = a != 0 && a < 0.01 ? Math.Round(v, 9) : Math.Round(v, 4);
        if (r == 0) r = 0; // no "-0"
        // Whole values are stored as long, so 14.0 is written as 14. Readers must therefore cope
        // with both long and double nodes.
        if (r == Math.Floor(r) && Math.Abs(r) < 1e9) return JsonValue.Create((long)r);
        return JsonValue.Create(r);
    }

    public static JsonArray Vec(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(Num(x));
        return a;
    }

    /// <summary>
    /// The lone "ref" member is the mark by which LevelChecks recognises a reference; a second
    /// member would hide it from that check.
    /// </summary>
    public static JsonObject Ref(string path) => new() { ["ref"] = path };

    public static JsonArray Refs(IEnumerable<string> paths)
    {
        var a = new JsonArray();
        foreach (var p in paths) a.Add(Ref(p));
        return a;
    }

    public static JsonArray Strings(IEnumerable<string> items)
    {
        var a = new JsonArray();
        foreach (var s in items) a.Add(JsonValue.Create(s));
        return a;
    }

    public static string Write(JsonNode node)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    private static void WriteNode(StringBuilder sb, JsonNode? node, int indent)
    {
        var flat = Flat(node);
        // Scalars and null take this way out whatever their length, since they cannot be broken
        // over lines.
        if (flat.Length + indent * 2 <= InlineLimit || node is not (JsonObject or JsonArray))
        {
            sb.Append(flat);
            return;
        }
        // Members sit one level deeper than the brackets; the closing bracket goes back to this
        // node's own indent.
        var pad = new string(' ', (indent + 1) * 2);
        if (node is JsonObject obj)
        {
            sb.Append("{\n");
            var i = 0;
            foreach (var (k, v) in obj)
            {
                sb.Append(pad).Append(JsonSerializer.Serialize(k)).Append(": ");
                WriteNode(sb, v, indent + 1);
                if (++i < obj.Count) sb.Append(',');
                sb.Append('\n');
            }
            sb.Append(' ', indent * 2).Append('}');
            return;
        }
        var arr = (JsonArray)node;
        sb.Append("[\n");
        for (var i = 0; i < arr.Count; i++)
        {
            sb.Append(pad);
            WriteNode(sb, arr[i], indent + 1);
            if (i + 1 < arr.Count) sb.Append(',');
            sb.Append('\n');
        }
        sb.Append(' ', indent * 2).Append(']');
    }

    private static string Flat(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return "null";
            case JsonObject obj:
            {
                var sb = new StringBuilder("{");
                var i = 0;
                foreach (var (k, v) in obj)
                {
                    if (i++ > 0) sb.Append(", ");
                    sb.Append(JsonSerializer.Serialize(k)).Append(": ").Append(Flat(v));
                }
                return sb.Append('}').ToString();
            }
            case JsonArray arr:
            {
                var sb = new StringBuilder("[");
                for (var i = 0; i < arr.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    sb.Append(Flat(arr[i]));
                }
                return sb.Append(']').ToString();
            }
            default:
                var value = (JsonValue)node;
                if (value.TryGetValue<double>(out var d) && value.GetValueKind() == JsonValueKind.Number)
                {
                    // Trying long first lets large integers parsed from text keep every digit
                    // instead of passing through double.
                    if (value.TryGetValue<long>(out var l)) return l.ToString(CultureInfo.InvariantCulture);
                    // The fixed pattern avoids exponents: 0.0000012 is not written as 1.2E-06.
                    return d.ToString("0.#########", CultureInfo.InvariantCulture);
                }
                // The relaxed encoder leaves characters such as & and non-ASCII letters readable
                // in values. Keys go through the default serializer, which escapes them.
                return node.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
    }
}
