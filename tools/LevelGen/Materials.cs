/*
 * Builds the table of material definitions that the tool writes out, keyed by content path without
 * an extension. The path helpers turn a theme's name into a key, and All uses them while looping
 * over the themes, so SceneBuilder, which calls the same helpers, gets keys that match the table.
 * After the loop All adds the materials that do not depend on a theme. Std builds the plain
 * Standard entries, and those with another shader are written out by hand. Output.Make appends
 * ".json" to each key and serialises the value.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>Every material file the levels and templates use (content/Materials/*.json).</summary>
public static class Materials
{
    /// <summary>
    /// Paths are relative to the content folder. SceneBuilder takes the two ring constants from
    /// here, so changing one moves the material and the references to it together.
    /// </summary>
    public const string RingMain = "Materials/Ring_Main";
    public const string RingInner = "Materials/Ring_Inner";
    public const string WaterDecorate = "Materials/WaterDecorate";

    /// <summary>
    /// The theme's Name is the only part that varies, so it must be unique: two themes sharing a
    /// name would write to the same key in All, and the later one would win.
    /// </summary>
    public static string BlockA(Theme t) => $"Materials/Block_{t.Name}_A";
    public static string BlockB(Theme t) => $"Materials/Block_{t.Name}_B";
    public static string RingRim(Theme t) => $"Materials/Ring_Rim_{t.Name}";
    public static string Grass(Theme t) => $"Materials/Grass_{t.Name}";
    public static string Rock(Theme t) => $"Materials/Rock_{t.Name}";
    public static string Foliage(Theme t) => $"Materials/Foliage_{t.Name}";
    public static string Hill(Theme t) => $"Materials/Hill_{t.Name}";

    public static SortedDictionary<string, JsonObject> All()
    {
        var all = new SortedDictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var t in Themes.All)
        {
            all[BlockA(t)] = Std(t.BlockA, 0.45);
            all[BlockB(t)] = Std(t.BlockB, 0.45);
            all[RingRim(t)] = Std(t.Accent, 0.6);
            all[Grass(t)] = Std(t.Grass, 0.15);
            all[Rock(t)] = Std(t.Rock, 0.1);
            all[Foliage(t)] = Std(t.Foliage, 0.2);
            // Mixed from the foliage and lower sky colours, so changing either in a theme also
            // recolours its distant hills.
            all[Hill(t)] = Std(Colours.Mix(t.Foliage, t.SkyBottom, 0.12), 0.05);
        }
        all[RingMain] = Std("#F4F0FF", 0.75);
        all[RingInner] = Std("#FFF6E0", 0.5);
        all["Materials/Wood"] = Std("#C98B5A", 0.2);
        all["Materials/WoodDark"] = Std("#8A5A3A", 0.15);
        all["Materials/Sand"] = Std("#EDCB8C", 0.1);
        all["Materials/Seabed"] = Std("#2FA8B8", 0.05);
        all["Materials/Trunk"] = Std("#A8744C", 0.1);
        all["Materials/Stone"] = Std("#B9B3C9", 0.2);
        all["Materials/Gem"] = Std("#5FF2FF", 0.95, emission: "#1A7A88");
        all["Materials/GemPink"] = Std("#FF8AD0", 0.95, emission: "#882060");
        all["Materials/GemGold"] = Std("#FFD447", 0.95, emission: "#8A5A00");
        all["Materials/Glow"] = new JsonObject { ["shader"] = "Unlit/Alpha", ["color"] = "#FFE38A66" };
        all["Materials/Chest_Wood"] = Std("#B8643C", 0.3);
        all["Materials/Chest_Gold"] = Std("#F2B23A", 0.85, emission: "#2A1800");
        all["Materials/Chest_Inside"] = Std("#5A2A1A", 0.1);
        all["Materials/Player_Body"] = Std("#FFC83D", 0.6);
        all["Materials/Player_Barrel"] = Std("#7A52E0", 0.7);
        all["Materials/Player_Trim"] = Std("#F46A55", 0.5);
        all["Materials/Player_Eye"] = new JsonObject { ["shader"] = "Unlit", ["color"] = "#FFFFFF" };
        all["Materials/Player_Pupil"] = Std("#2A0B4A", 0.9);
        all["Materials/Bullet"] = Std("#FF5FA8", 0.95, emission: "#C02868");
        all["Materials/Coin"] = Std("#FFC83D", 0.9, emission: "#5A3A00");
        all["Materials/Token"] = Std("#A98BFF", 0.9, emission: "#3A1A8A");
        all["Materials/Flash_Red"] = new JsonObject { ["shader"] = "Standard/Alpha", ["color"] = "#F2545BCC", ["colors"] = new JsonObject { ["_Emission"] = "#B8323F" } };
        all["Materials/Flash_Yellow"] = new JsonObject { ["shader"] = "Standard/Alpha", ["color"] = "#FFE38AB3", ["colors"] = new JsonObject { ["_Emission"] = "#D9921E" } };
        // The texture path is Output.WaterTexturePath without its extension, so the two must
        // change together.
        all[WaterDecorate] = new JsonObject
        {
            ["shader"] = "Water",
            ["color"] = "#4FD2E8D0",
            ["texture"] = "Sprites/WaterTex",
            ["floats"] = new JsonObject { ["_Glossiness"] = Json.Num(0.85) },
        };
        return all;
    }

    private static JsonObject Std(string colour, double gloss, string? emission = null)
    {
        var o = new JsonObject
        {
            ["shader"] = "Standard",
            ["color"] = colour,
            ["floats"] = new JsonObject { ["_Glossiness"] = Json.Num(gloss) },
        };
        // Without an emission colour the "colors" key is left out entirely rather than written as
        // null.
        if (emission is not null) o["colors"] = new JsonObject { ["_Emission"] = emission };
        return o;
    }
}
