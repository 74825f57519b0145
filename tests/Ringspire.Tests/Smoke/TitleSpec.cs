using System.Numerics;
using System.Text.Json.Nodes;
using Ringspire.Engine.Maths;
using Ringspire.Engine.Rendering;

namespace Ringspire.Tests.Smoke;

/// <summary>Where a title label should appear on a screenshot and in which colour, read from the scene that draws it.</summary>
public sealed record TitleSpec(Colour Colour, float CentreY, float HalfHeight, int Letters = 0)
{
    /// <summary>Finds the screen label with <paramref name="text"/> in a scene file and places it on a screen of the given size.</summary>
    public static TitleSpec FromScene(string sceneJson, string text, int width, int height)
    {
        var label = FindLabel(JsonNode.Parse(sceneJson), text) ?? throw new InvalidOperationException($"the scene has no ScreenLabel with text \"{text}\"");
        if (!Colour.TryParseHtml((string?)label["colour"], out var colour)) colour = Colour.White;
        var anchor = label["anchor"] is JsonArray a ? new Vector2((float)a[0]!, (float)a[1]!) : new Vector2(0.5f, 0.5f);
        var space = Enum.TryParse<ScreenSpace>((string?)label["space"], ignoreCase: true, out var s) ? s : ScreenSpace.Window;
        var size = label["size"] is JsonValue v ? (float)v : 64f;
        var centre = ReferenceScreen.ToPixels(space, anchor, width, height);
        return new TitleSpec(colour, centre.Y, size * ReferenceScreen.ScaleFor(width, height) * 0.5f, text.Count(char.IsLetter));
    }

    private static JsonObject? FindLabel(JsonNode? node, string text)
    {
        switch (node)
        {
            case JsonObject obj:
                if ((string?)obj["type"] is { } type && type.EndsWith("ScreenLabel", StringComparison.Ordinal) && (string?)obj["text"] == text) return obj;
                foreach (var (_, child) in obj)
                {
                    if (FindLabel(child, text) is { } found) return found;
                }
                return null;
            case JsonArray arr:
                foreach (var item in arr)
                {
                    if (FindLabel(item, text) is { } found) return found;
                }
                return null;
            default:
                return null;
        }
    }
}
