using System.Runtime.CompilerServices;
using Ringspire.Engine.Content;
using Ringspire.Engine.Resources;

namespace Ringspire.Engine.UI;

/// <summary>
/// Teaches a resource store to load baked fonts (<c>Load&lt;BakedFont&gt;("Font/UI")</c>) and
/// stored trees to read font fields given as resource paths. Idempotent; the text graphic
/// calls it for its own store too, so a forgotten call costs nothing but a lookup.
/// </summary>
public static class TextResources
{
    /// <summary>The font a text element uses when its tree names none.</summary>
    public const string DefaultFontPath = "Font/UI";

    private static readonly ConditionalWeakTable<ResourceStore, object> s_registered = new();
    private static readonly object s_marker = new();
    private static bool s_readerRegistered;

    public static void Register(ResourceStore store)
    {
        if (!s_readerRegistered)
        {
            s_readerRegistered = true;
            StoredValues.RegisterReader<BakedFont>(static (node, resources) => ReadFontField(node, resources));
        }
        if (s_registered.TryGetValue(store, out _)) return;
        s_registered.Add(store, s_marker);
        store.RegisterLoader<BakedFont>(BakedFontReader.Load);
    }

    private static BakedFont? ReadFontField(System.Text.Json.Nodes.JsonNode node, ResourceStore resources)
    {
        var path = node is System.Text.Json.Nodes.JsonObject o ? (string?)o["asset"] : node.GetValue<string>();
        if (string.IsNullOrEmpty(path)) return null;
        Register(resources);
        return resources.Load<BakedFont>(path);
    }
}
