/*
 * Turns table text into typed objects by walking a parsed JSON document recursively. Parse opens
 * the document, and Convert picks a converter from the requested .NET type, not from the JSON
 * kind; the array and object converters call Convert again for their contents. A path starting at
 * "$" grows on the way down, so an error names its place, such as $[3].volume. Field maps are
 * built by reflection once per type and shared by later parses.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Ringspire.Engine.Content;

namespace Common.GameCore;

/// <summary>
/// Maps table JSON onto row classes: each JSON member fills the field of the same name, private
/// fields and base-class fields included, so row classes keep their stored names and expose typed
/// accessors. Members that match no field are ignored (newer tables may carry extra columns); a
/// value of the wrong kind fails the whole parse with a message naming the row and the member.
/// </summary>
public static class ConfigJson
{
    /// <summary>
    /// A race may build the same type's map twice, but one result is kept and maps are only read
    /// afterwards.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> s_fields = new();

    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Parses a JSON array of rows.</summary>
    /// <exception cref="FormatException">The text is not a JSON array of objects of this row kind.</exception>
    public static T[] ParseArray<T>(string json) where T : class => (T[])Parse(json, typeof(T[]))!;

    /// <summary>Parses JSON text into any supported shape (row, array, list, number, text).</summary>
    public static object? Parse(string json, Type type)
    {
        JsonDocument doc;
        try
        {
            doc = JsonInput.ParseDocument(json, s_options);
        }
        catch (JsonException e)
        {
            // Rewrapped so that broken JSON and wrongly shaped JSON reach the caller as the same
            // exception type.
            throw new FormatException("not JSON: " + e.Message, e);
        }
        // Elements read from the document's buffers, so the whole conversion must finish before it
        // is disposed.
        using (doc) return Convert(doc.RootElement, type, "$");
    }

    /// <summary>The JSON member names a row class accepts, in declaration order.</summary>
    public static IReadOnlyCollection<string> FieldNames(Type type) => FieldsOf(type).Keys;

    /// <summary>
    /// The order of tests matters: string, arrays and List&lt;&gt; are classes, enums are value
    /// types and bool is primitive, so each must be caught before the broader test below it.
    /// </summary>
    private static object? Convert(JsonElement e, Type type, string where)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? null : Convert(e, underlying, where);
        }
        if (type == typeof(string))
        {
            // An explicit null overwrites the field's initializer, so AudioCfg.name becomes null;
            // a missing member leaves it empty.
            return e.ValueKind switch
            {
                JsonValueKind.String => OutsideText.Cap(e.GetString()!, "table cell " + where),
                JsonValueKind.Null => null,
                _ => throw Mismatch(where, "text", e),
            };
        }
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Mismatch(where, "a boolean", e),
            };
        }
        if (type.IsEnum)
        {
            // Enums are read as numbers, so "UI" fails, while 7 is accepted for EAudioType
            // although no member has that value.
            var raw = Convert(e, Enum.GetUnderlyingType(type), where)!;
            return Enum.ToObject(type, raw);
        }
        if (type.IsPrimitive || type == typeof(decimal)) return ConvertNumber(e, type, where);
        if (type.IsArray) return ConvertArray(e, type.GetElementType()!, where);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ConvertArray(e, type.GetGenericArguments()[0], where);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        if (type.IsClass || type.IsValueType) return ConvertObject(e, type, where);
        // Interface types end here, so a field declared IList<int> fails where List<int> works.
        throw new FormatException($"{where}: fields of kind {type.Name} are not supported");
    }

    private static object ConvertNumber(JsonElement e, Type type, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(where, "a number", e);
        if (type == typeof(double)) return e.GetDouble();
        if (type == typeof(float)) return (float)e.GetDouble();
        if (type == typeof(decimal)) return e.GetDecimal();
        if (type == typeof(int) && e.TryGetInt32(out var i)) return i;
        if (type == typeof(long) && e.TryGetInt64(out var l)) return l;
        if (type == typeof(short) && e.TryGetInt16(out var s)) return s;
        if (type == typeof(byte) && e.TryGetByte(out var b)) return b;
        if (type == typeof(uint) && e.TryGetUInt32(out var ui)) return ui;
        if (type == typeof(ulong) && e.TryGetUInt64(out var ul)) return ul;
        // Reached by fractions and overflow (1.5 for an int, 300 for a byte), and by primitives
        // without a branch above, such as char or ushort.
        throw Mismatch(where, $"a whole number that fits {type.Name}", e);
    }

    private static Array ConvertArray(JsonElement e, Type elementType, string where)
    {
        // Null is refused here, unlike for strings and classes, so an array or list column must be
        // left out to keep its default.
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(where, "an array", e);
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var index = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(Convert(item, elementType, $"{where}[{index}]"), index);
            index++;
        }
        return array;
    }

    private static object? ConvertObject(JsonElement e, Type type, string where)
    {
        // A null row therefore becomes a null entry in the parsed array.
        if (e.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(where, "an object", e);
        object target;
        try
        {
            // Running the constructor keeps defaults for absent members, such as AudioCfg.volume
            // at 100. A struct stays in this one box, so SetValue below changes it in place.
            target = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException ex)
        {
            throw new FormatException($"{where}: {type.Name} has no parameterless constructor", ex);
        }
        var fields = FieldsOf(type);
        foreach (var member in e.EnumerateObject())
        {
            // Skipped before conversion, so an unknown member's value is never type-checked. Names
            // match by exact case.
            if (!fields.TryGetValue(member.Name, out var field)) continue;
            field.SetValue(target, Convert(member.Value, field.FieldType, $"{where}.{member.Name}"));
        }
        return target;
    }

    private static Dictionary<string, FieldInfo> FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Walks up to the base but stores base first. Each level is read separately because
        // reflection on a derived type omits private base fields.
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType) chain.Insert(0, c);
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(flags))
            {
                // Compiler-made backing fields have names no table can spell; skip them.
                if (f.Name.Contains('<') || f.IsInitOnly) continue;
                // A derived field replaces a base field of the same name; readonly fields are left
                // out, so their columns are ignored.
                map[f.Name] = f;
            }
        }
        return map;
    });

    private static FormatException Mismatch(string where, string expected, JsonElement e) =>
        new($"{where}: expected {expected}, found {Describe(e)}");

    private static string Describe(JsonElement e)
    {
        // An object or array yields its whole text here, so the cut at 40 characters keeps
        // messages short.
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
