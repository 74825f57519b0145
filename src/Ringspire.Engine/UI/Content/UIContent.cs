/*
 * Converts JSON from content into the toolkit's own values: rect transforms, textures, materials,
 * paddings, colour blocks, dropdown options and rectangles. Register hands a reader for each type
 * to TreeReader and StoredValues, which call it back with the JSON node to read. Colours and
 * sprites nested in those values go back through StoredValues, so their accepted forms are decided
 * there. A missing member usually leaves a default, while a value of the wrong shape mostly ends
 * in an exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

/// <summary>
/// Teaches the content readers the toolkit's types: object nodes with a "rect" member get a
/// <see cref="RectTransform"/>, and fields of the toolkit's value types read from JSON. Runs when
/// the engine assembly loads, so it precedes any content read.
/// </summary>
public static class UIContent
{
    /// <summary>
    /// Makes registration happen once, however many callers reach Register besides the module
    /// initializer.
    /// </summary>
    private static bool s_registered;

#pragma warning disable CA2255 // The readers must exist before any tree is read, whoever reads first.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterOnLoad() => Register();

    public static void Register()
    {
        if (s_registered) return;
        // Set before the registrations, so a nested call made while they run returns at once.
        s_registered = true;
        TreeReader.RegisterTransformKind("rect", static o => new RectTransform(o), static (t, node) => ReadRect((RectTransform)t, node));
        StoredValues.RegisterReader<UITexture>(ReadTexture);
        StoredValues.RegisterReader<UIMaterial>(static (node, _) => ReadMaterial(node));
        StoredValues.RegisterReader<UIPadding>(static (node, _) => ReadPadding(node));
        StoredValues.RegisterReader<ColorBlock>(static (node, r) => ReadColorBlock(node, r));
        StoredValues.RegisterReader<DropdownOption>(static (node, r) => ReadOption(node, r));
        StoredValues.RegisterReader<UIRect>(static (node, _) => ReadRectValue(node));
    }

    /// <summary>Reads a rect member: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, then offsetMin/offsetMax.</summary>
    public static void ReadRect(RectTransform rect, JsonObject node)
    {
        // Each member is optional, and one that is absent leaves the property as it was. The order
        // counts where two members write the same property, because the later one wins.
        if (Vec(node, "anchorMin") is { } amin) rect.AnchorMin = amin;
        if (Vec(node, "anchorMax") is { } amax) rect.AnchorMax = amax;
        // Shorthand that puts both anchors on one point, replacing anchorMin and anchorMax if
        // those are given too; [0.5, 0.5] anchors to the parent's centre.
        if (Vec(node, "anchors") is { } both)
        {
            rect.AnchorMin = both;
            rect.AnchorMax = both;
        }
        if (Vec(node, "pivot") is { } pivot) rect.Pivot = pivot;
        if (Vec(node, "sizeDelta") is { } size) rect.SizeDelta = size;
        // Writes the same property as "sizeDelta" and wins when both are present.
        if (Vec(node, "size") is { } size2) rect.SizeDelta = size2;
        if (Vec(node, "anchoredPosition") is { } ap) rect.AnchoredPosition = ap;
        // Offsets are applied last, so whatever they change overrides the members above.
        if (Vec(node, "offsetMin") is { } omin) rect.OffsetMin = omin;
        if (Vec(node, "offsetMax") is { } omax) rect.OffsetMax = omax;
    }

    /// <summary>
    /// Returns null when the member is absent or not an array, which ReadRect takes as "leave the
    /// property alone". An array that is too short is logged and then treated the same way;
    /// elements past the second are ignored.
    /// </summary>
    private static Vector2? Vec(JsonObject node, string member)
    {
        if (node[member] is not JsonArray arr) return null;
        if (arr.Count < 2)
        {
            Log.ContentError($"rect member \"{member}\" needs two numbers");
            return null;
        }
        return new Vector2(arr[0]!.GetValue<float>(), arr[1]!.GetValue<float>());
    }

    private static UITexture? ReadTexture(JsonNode node, ResourceStore resources)
    {
        // A texture is either a bare path string or an object with the path in "asset". An empty
        // or missing path means no texture, not an error.
        var path = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : (string?)node["asset"];
        if (string.IsNullOrEmpty(path)) return null;
        // The loader is registered on the very store passed in, so it is in place before Load
        // whichever store the read uses.
        resources.RegisterLoader<UITexture>(LoadTexture);
        return resources.Load<UITexture>(path);
    }

    /// <summary>Finds a PNG for the path and reads its size from the header; the backend decodes it.</summary>
    private static UITexture? LoadTexture(ResourceStore resources, string path)
    {
        // No matching file gives null, while a file that is found but fails the header check
        // throws.
        var file = resources.FindFile(path, [".png"]);
        if (file is null) return null;
        // A PNG opens with an 8-byte signature and then its IHDR chunk: 4 bytes of length, the
        // type at offset 12, the width at 16 and the height at 20. These 24 bytes therefore give
        // the size without decoding the image.
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.Read(header) < 24 || header[12] != (byte)'I' || header[13] != (byte)'H')
                throw new FormatException("not a PNG file");
        }
        // PNG integers are big-endian whatever the machine, so the bytes 0, 0, 1, 0 read as 256.
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
        return new UITexture(path, file, width, height);
    }

    private static UIMaterial? ReadMaterial(JsonNode node)
    {
        if (node.GetValueKind() == JsonValueKind.String) return new UIMaterial(node.GetValue<string>());
        if (node is not JsonObject o || (string?)o["shader"] is not { } shader) throw new FormatException("a material is a shader name or {\"shader\": …}");
        var material = new UIMaterial(shader, (string?)o["name"]);
        if (o["floats"] is JsonObject floats)
        {
            // A JSON null counts as 0, so the property is still set.
            foreach (var (k, v) in floats) material.SetFloat(k, v?.GetValue<float>() ?? 0f);
        }
        if (o["colors"] is JsonObject colours)
        {
            foreach (var (k, v) in colours)
            {
                // An entry whose text does not parse as a colour is passed over and the material
                // keeps no value for it, whereas a missing shader throws.
                if (v is not null && Colour.TryParseHtml(v.GetValue<string>(), out var c)) material.SetColor(k, c);
            }
        }
        return material;
    }

    /// <summary>
    /// Takes a number or [n] for all sides, four numbers, or an object in which missing sides are
    /// 0: {"left": 4} gives 4, 0, 0, 0. Note that right comes before top in the array form.
    /// </summary>
    private static UIPadding ReadPadding(JsonNode node)
    {
        if (node is JsonArray a)
        {
            if (a.Count == 1) return UIPadding.All(a[0]!.GetValue<float>());
            if (a.Count == 4) return new UIPadding(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>(), a[3]!.GetValue<float>());
            throw new FormatException("padding is [all] or [left, right, top, bottom]");
        }
        if (node is JsonValue v) return UIPadding.All(v.GetValue<float>());
        var o = node.AsObject();
        return new UIPadding(F(o, "left"), F(o, "right"), F(o, "top"), F(o, "bottom"));
    }

    private static ColorBlock ReadColorBlock(JsonNode node, ResourceStore resources)
    {
        var o = node.AsObject();
        // Starting from the defaults lets content name only the states it changes. ColorBlock is a
        // struct, so these assignments touch this copy alone.
        var block = ColorBlock.Default;
        if (o["normal"] is { } n) block.Normal = Col(n, resources);
        if (o["highlighted"] is { } h) block.Highlighted = Col(h, resources);
        if (o["pressed"] is { } p) block.Pressed = Col(p, resources);
        if (o["selected"] is { } s) block.Selected = Col(s, resources);
        if (o["disabled"] is { } d) block.Disabled = Col(d, resources);
        if (o["colorMultiplier"] is JsonValue m) block.ColorMultiplier = m.GetValue<float>();
        if (o["fadeDuration"] is JsonValue f) block.FadeDuration = f.GetValue<float>();
        return block;
    }

    private static DropdownOption ReadOption(JsonNode node, ResourceStore resources)
    {
        if (node.GetValueKind() == JsonValueKind.String) return new DropdownOption(node.GetValue<string>());
        var o = node.AsObject();
        // The sprite goes through StoredValues, so it is written here as in any stored field. A
        // missing "text" becomes an empty caption, never null.
        var image = o["image"] is { } img ? (Sprite?)StoredValues.Read(img, typeof(Sprite), resources) : null;
        return new DropdownOption((string?)o["text"] ?? string.Empty, image);
    }

    private static UIRect ReadRectValue(JsonNode node)
    {
        // Four numbers are x, y, width and height. Anything else has to be an object, since
        // AsObject throws on other nodes.
        if (node is JsonArray { Count: 4 } a)
            return new UIRect(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>(), a[3]!.GetValue<float>());
        var o = node.AsObject();
        return new UIRect(F(o, "x"), F(o, "y"), F(o, "width"), F(o, "height"));
    }

    private static Colour Col(JsonNode node, ResourceStore resources) => (Colour)StoredValues.Read(node, typeof(Colour), resources)!;

    /// <summary>
    /// An absent, null, array or object member gives 0, but a value that is not a number, such as a
    /// quoted "4", makes GetValue throw.
    /// </summary>
    private static float F(JsonObject o, string member) => o[member] is JsonValue v ? v.GetValue<float>() : 0f;
}
