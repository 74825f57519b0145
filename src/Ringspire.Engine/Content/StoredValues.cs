/*
 * Picks a conversion by the declared type when reading and by the runtime value when writing. Read
 * tries a registered reader first, then the built-in forms, calls itself for the elements of
 * arrays and lists, and leaves other types to the JSON serializer. Write runs the other way and
 * calls itself for list items. References within the tree come out of Write as paths, and
 * ReadRefPath only extracts such a path without looking up the object. The registered readers and
 * serializer options are shared by the whole process, so a reader must be registered before the
 * first value of its type is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Core;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Content;

/// <summary>
/// Converts stored field values between JSON and CLR values. References to objects of the same
/// tree are written <c>{"ref": "Root/Child"}</c> and resolved once the whole tree exists; assets
/// are given by resource path (sprites as "UI/Atlas/Main#icon").
/// </summary>
public static class StoredValues
{
    // Registered from whichever runtime reads first while others may be reading.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<JsonNode, ResourceStore, object?>> s_readers = new();
    /// <summary>
    /// Prepare, Read and Write share this one instance because the serializer's type descriptions
    /// are cached per options object; a second instance would not benefit from the warm-up. Its
    /// settings cannot change after first use.
    /// </summary>
    private static readonly JsonSerializerOptions s_plain = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>Adds a reader for a value type the engine does not know (UI toolkit types, say).</summary>
    public static void RegisterReader<T>(Func<JsonNode, ResourceStore, T?> reader) => s_readers[typeof(T)] = (n, r) => reader(n, r);

    /// <summary>
    /// Subclasses count too, so a field declared as a specific component type is a reference as
    /// well.
    /// </summary>
    public static bool IsReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Readies the reading of values of <paramref name="type"/>: for the plain types the serializer
    /// reads, it builds the serializer's description of the type (found by reflection, tens of
    /// milliseconds for the first few), which later reads share. Safe from any thread.
    /// </summary>
    public static void Prepare(Type type)
    {
        // Read handles containers element by element, so only the innermost type matters:
        // List<int[]> becomes int[], then int.
        while (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            type = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        // Read never hands these to the serializer through its own branches or readers, so a
        // description would be wasted work.
        if (s_readers.ContainsKey(type) || type.IsPrimitive || type.IsEnum || type == typeof(string) || IsReference(type)) return;
        // These mirror the built-in branches of Read; a type given its own branch there belongs
        // here too.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Colour)
            || type == typeof(Sprite) || type == typeof(TextAsset) || type == typeof(FontAsset) || type == typeof(AudioClip) || type == typeof(SpriteAtlas))
        {
            return;
        }
        try
        {
            // Descriptions are kept only once the options are fixed, as the first read fixes them.
            s_plain.MakeReadOnly(populateMissingResolver: true);
            // The result is dropped on purpose: the call leaves the description in the cache of
            // the options.
            s_plain.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // A type the serializer cannot read: the read itself reports it, in its own words.
        }
    }

    /// <summary>Reads a value that is not an in-tree reference.</summary>
    public static object? Read(JsonNode? node, Type type, ResourceStore resources)
    {
        // JSON null gives zero, false or an all-default struct for value types. It is answered
        // before the reader lookup, so a registered reader never receives null.
        if (node is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        // Coming before the built-in branches, a registered reader also overrides them, but only
        // for exactly its type, not for subclasses.
        if (s_readers.TryGetValue(type, out var custom)) return custom(node, resources);
        // A value that is not a string is kept as its JSON text, so 5 becomes "5" instead of
        // failing.
        if (type == typeof(string)) return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        if (type == typeof(bool)) return node.GetValue<bool>();
        // Nothing is rounded or cut: 1.5 or 3000000000 fails for an int.
        if (type == typeof(int)) return node.GetValue<int>();
        if (type == typeof(long)) return node.GetValue<long>();
        if (type == typeof(float)) return node.GetValue<float>();
        if (type == typeof(double)) return node.GetValue<double>();
        if (type.IsEnum)
        {
            // Names match in any case and an unknown name throws, while a number is converted
            // without checking that a member has that value.
            return node.GetValueKind() == JsonValueKind.String
                ? Enum.Parse(type, node.GetValue<string>(), ignoreCase: true)
                : Enum.ToObject(type, node.GetValue<long>());
        }
        if (type == typeof(Vector2)) { var a = Floats(node, 2); return new Vector2(a[0], a[1]); }
        if (type == typeof(Vector3)) { var a = Floats(node, 3); return new Vector3(a[0], a[1], a[2]); }
        if (type == typeof(Vector4)) { var a = Floats(node, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (type == typeof(Quaternion))
        {
            // Four numbers are the raw components; otherwise the first three are Euler angles, the
            // form Write produces.
            var arr = node.AsArray();
            if (arr.Count == 4) { var q = Floats(node, 4); return new Quaternion(q[0], q[1], q[2], q[3]); }
            var e = Floats(node, 3);
            return Rotation.Euler(e[0], e[1], e[2]);
        }
        if (type == typeof(Colour)) return ReadColour(node);
        // Only an asset path is loaded here; a {"ref": …} node has no path for ReadAssetPath and
        // gives null.
        if (type == typeof(SceneObject)) return ReadAssetPath(node) is { } p ? resources.Load<SceneObject>(p) : null;
        if (type == typeof(Sprite)) return ReadSprite(node, resources);
        if (type == typeof(TextAsset) || type == typeof(FontAsset) || type == typeof(AudioClip) || type == typeof(SpriteAtlas))
            return ReadAssetPath(node) is { } path ? resources.Load(type, path) : null;
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var arr = node.AsArray();
            var result = Array.CreateInstance(elementType, arr.Count);
            for (var i = 0; i < arr.Count; i++) result.SetValue(Read(arr[i], elementType, resources), i);
            return result;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in node.AsArray()) list.Add(Read(item, elementType, resources));
            return list;
        }
        return node.Deserialize(type, s_plain);
    }

    public static JsonNode? Write(object? value, Func<object, string?>? pathOf = null)
    {
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            // JSON has no NaN or infinity, so these are stored as 0 to keep the document writable.
            case float f: return JsonValue.Create(float.IsFinite(f) ? f : 0f);
            case double d: return JsonValue.Create(double.IsFinite(d) ? d : 0d);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v2: return new JsonArray(v2.X, v2.Y);
            case Vector3 v3: return new JsonArray(v3.X, v3.Y, v3.Z);
            case Vector4 v4: return new JsonArray(v4.X, v4.Y, v4.Z, v4.W);
            case Quaternion q: { var e = Rotation.ToEuler(q); return new JsonArray(e.X, e.Y, e.Z); }
            case Colour c: return JsonValue.Create("#" + c.ToHtmlRgba());
            case Sprite sp: return JsonValue.Create(sp.Atlas.Path + "#" + sp.Name);
            case TextAsset ta: return JsonValue.Create(ta.Path);
            case FontAsset fa: return JsonValue.Create(fa.Path);
            case AudioClip ac: return JsonValue.Create(ac.Path);
            case SpriteAtlas sa: return JsonValue.Create(sa.Path);
            // Without pathOf, or when it knows no path for the object, the reference is stored as
            // null.
            case SceneObject or Transform or Component:
                return pathOf?.Invoke(value) is { } p ? new JsonObject { ["ref"] = p } : null;
            // Covers arrays as well as lists; items pass through Write again, so references inside
            // them become paths too.
            case IList list:
            {
                var arr = new JsonArray();
                foreach (var item in list) arr.Add(Write(item, pathOf));
                return arr;
            }
            default:
                try
                {
                    return JsonSerializer.SerializeToNode(value, value.GetType(), s_plain);
                }
                catch (NotSupportedException)
                {
                    return JsonValue.Create(value.ToString());
                }
        }
    }

    internal static string? ReadRefPath(JsonNode node) =>
        node is JsonObject o && o["ref"] is JsonValue v ? v.GetValue<string>() : null;

    /// <summary>
    /// Accepts {"asset": "path"} or a bare string; other shapes give null, which callers treat as
    /// no asset.
    /// </summary>
    private static string? ReadAssetPath(JsonNode node) => node switch
    {
        JsonObject o when o["asset"] is JsonValue v => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => null,
    };

    private static Sprite? ReadSprite(JsonNode node, ResourceStore resources)
    {
        var text = ReadAssetPath(node);
        if (text is null) return null;
        // The last '#' splits the text, so a path may contain one itself: "UI/Atlas/Main#icon"
        // splits at 13 into "UI/Atlas/Main" and "icon".
        var hash = text.LastIndexOf('#');
        if (hash < 0) return null;
        var atlas = resources.Load<SpriteAtlas>(text[..hash]);
        return atlas?.GetSprite(text[(hash + 1)..]);
    }

    private static Colour ReadColour(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.String)
        {
            return Colour.TryParseHtml(node.GetValue<string>(), out var c)
                ? c
                : throw new FormatException($"\"{node.GetValue<string>()}\" is not a colour");
        }
        var a = node.AsArray();
        // The array needs at least three numbers; with exactly three, as in [1, 0.5, 0], the
        // fourth component is 1.
        var f = Floats(node, a.Count);
        return new Colour(f[0], f[1], f[2], a.Count > 3 ? f[3] : 1f);
    }

    private static float[] Floats(JsonNode node, int count)
    {
        var arr = node.AsArray();
        // Too few numbers throw, while extra ones are ignored: [1, 2, 3] read as a Vector2 gives 1
        // and 2.
        if (arr.Count < count) throw new FormatException($"expected {count} numbers, got {arr.Count}");
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = Convert.ToSingle(arr[i]!.GetValue<double>(), CultureInfo.InvariantCulture);
        return result;
    }
}
