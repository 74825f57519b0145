using System.Text.Json.Nodes;

namespace Ringspire.Engine.Content;

/// <summary>
/// Readies, on another thread and ahead of time, what building a tree from a document needs the
/// first time it is met: the component types it names, their stored fields and the serializer's
/// descriptions of the plain values among them, and the code that reads them. Only the
/// process-wide lookups those reads fill anyway are filled; no object of any run is made or
/// touched, so the tree a run builds is the same whether this ran before, during or not at all.
/// </summary>
public static class TreeWarmup
{
    /// <summary>Readies the building of the document's trees.</summary>
    public static void Prepare(SceneDocument document)
    {
        foreach (var root in document.Roots) Visit(root);
    }

    private static void Visit(JsonNode? node)
    {
        if (node is not JsonObject obj) return;
        if (obj["components"] is JsonArray components)
        {
            foreach (var component in components)
            {
                if (component is JsonObject c) PrepareComponent(c);
            }
        }
        if (obj["children"] is JsonArray children)
        {
            foreach (var child in children) Visit(child);
        }
    }

    private static void PrepareComponent(JsonObject node)
    {
        if ((string?)node["type"] is not { } typeName || ComponentTypes.Resolve(typeName) is not { } type) return;
        foreach (var (member, _) in node)
        {
            if (member is "type" or "enabled") continue;
            if (StoredMembers.Find(type, member) is { } field) StoredValues.Prepare(field.FieldType);
        }
    }
}
