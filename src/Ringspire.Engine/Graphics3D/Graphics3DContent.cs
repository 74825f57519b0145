using System.Text.Json;
using System.Text.Json.Nodes;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.Graphics3D;

/// <summary>
/// How 3D things are written in content. A mesh field is a procedural shape
/// (<c>{"shape": "box", "size": [1, 1, 1]}</c>, see <see cref="ProceduralMeshes"/>); a material is a
/// resource path ("Materials/WaterDecorate" → content/Materials/WaterDecorate.json) or the same object
/// inline (<c>{"shader": "Standard", "color": "#FF8800", "texture": "Sprites/WaterTex",
/// "floats": {"_Glossiness": 0.6}, "colors": {"_Emission": "#000000"}}</c>); a texture is a resource
/// path to a PNG.
/// </summary>
public static class Graphics3DContent
{
    private static int s_registered;

    /// <summary>Teaches the stored-value reader and <paramref name="resources"/> the 3D kinds.</summary>
    public static void Register(ResourceStore resources)
    {
        resources.RegisterLoader(static (s, p) => LoadTexture(s, p));
        resources.RegisterLoader(static (s, p) => LoadMaterial(s, p));
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        StoredValues.RegisterReader(static (node, _) => ProceduralMeshes.FromShape(node));
        StoredValues.RegisterReader(static (node, store) => ReadMaterial(node, store));
        StoredValues.RegisterReader(static (node, store) => node.GetValueKind() == JsonValueKind.String ? store.Load<Texture2D>(node.GetValue<string>()) : null);
    }

    /// <summary>A material from a resource path or an inline object; null (with a content error) when it cannot be read.</summary>
    public static Material? ReadMaterial(JsonNode node, ResourceStore store)
    {
        if (node.GetValueKind() == JsonValueKind.String) return store.Load<Material>(node.GetValue<string>());
        if (node is JsonObject obj) return ParseMaterial(obj, store, null);
        Log.ContentError($"a material is a resource path or an object, not {node.ToJsonString()}");
        return null;
    }

    private static Texture2D? LoadTexture(ResourceStore store, string path)
    {
        var file = Path.Combine(store.Root, path + ".png");
        if (!File.Exists(file)) return null;
        var size = Texture2D.ReadPngSize(file);
        if (size is null)
        {
            Log.ContentError($"{path}: not a PNG image");
            return null;
        }
        return new Texture2D(path, file, size.Value.Width, size.Value.Height);
    }

    private static Material? LoadMaterial(ResourceStore store, string path)
    {
        var file = Path.Combine(store.Root, path + ".json");
        if (!File.Exists(file)) return null;
        try
        {
            if (JsonInput.ParseNode(File.ReadAllText(file), default) is JsonObject obj) return ParseMaterial(obj, store, path);
            Log.ContentError($"{path}: a material file holds one JSON object");
        }
        catch (JsonException e)
        {
            Log.ContentError($"{path}: {e.Message}");
        }
        return null;
    }

    private static Material? ParseMaterial(JsonObject obj, ResourceStore store, string? path)
    {
        var shaders = Runtime.CurrentOrNull?.Scene3D.Shaders ?? new ShaderLibrary();
        var shaderName = obj["shader"]?.GetValueKind() == JsonValueKind.String ? obj["shader"]!.GetValue<string>() : "Standard";
        var shader = shaders.Find(shaderName);
        if (shader is null)
        {
            Log.ContentError($"{path ?? "material"}: no shader named \"{shaderName}\"; using Standard");
            shader = shaders.Standard;
        }
        var material = new Material(shader) { Path = path };
        try
        {
            if (obj["color"] is { } c) material.Color = (Colour)StoredValues.Read(c, typeof(Colour), store)!;
            if (obj["texture"] is { } t && t.GetValueKind() == JsonValueKind.String) material.MainTexture = store.Load<Texture2D>(t.GetValue<string>());
            if (obj["floats"] is JsonObject floats)
            {
                foreach (var (k, v) in floats)
                {
                    if (v is not null) material.SetFloat(k, v.GetValue<float>());
                }
            }
            if (obj["colors"] is JsonObject colours)
            {
                foreach (var (k, v) in colours)
                {
                    if (v is not null) material.SetColor(k, (Colour)StoredValues.Read(v, typeof(Colour), store)!);
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            Log.ContentError($"{path ?? "material"}: {e.Message}");
        }
        return material;
    }
}
