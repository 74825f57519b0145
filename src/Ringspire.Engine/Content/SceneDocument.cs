using System.Text.Json.Nodes;

namespace Ringspire.Engine.Content;

/// <summary>
/// A parsed scene or stored tree: either <c>{"objects": [node, …]}</c> or a single object node.
/// </summary>
public sealed class SceneDocument
{
    private SceneDocument(JsonArray roots) => Roots = roots;

    public JsonArray Roots { get; }

    public static SceneDocument Parse(string json)
    {
        var node = JsonInput.ParseNode(json, JsonInput.Relaxed) ?? throw new FormatException("empty document");
        if (node is not JsonObject obj) throw new FormatException("a scene document must be a JSON object");
        if (obj["objects"] is JsonArray roots) return new SceneDocument(roots);
        return new SceneDocument(new JsonArray(obj.DeepClone()));
    }
}
