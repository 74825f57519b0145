/*
 * Gathers all generated content in memory before anything touches the disk. Make runs the curve's
 * levels through SceneBuilder, adds the prefabs, materials, build list and water picture, and
 * hands back one Output that the program either writes or compares with the committed files.
 * BuildList is the one step that reads existing content, because it keeps the scenes that are not
 * levels. Stale looks the other way, for level files on disk that Texts lacks.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

/// <summary>Everything the tool writes, by path under content/, made fresh in memory.</summary>
public sealed class Output
{
    public const string BuildListPath = "Scenes/build.json";
    public const string WaterTexturePath = "Sprites/WaterTex.png";

    public SortedDictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, LevelPlan> Levels { get; } = new(StringComparer.Ordinal);

    public byte[] WaterPng { get; private set; } = [];

    public static string LevelScene(int n) => $"Level{n}";

    public static Output Make(string contentRoot)
    {
        var o = new Output();
        foreach (var level in Curve.All())
        {
            var path = $"Scenes/{LevelScene(level.Number)}.json";
            o.Texts[path] = Json.Write(SceneBuilder.Build(level));
            o.Levels[path] = level;
        }
        // Prefab and material keys carry no extension, so it is added here to make real file
        // paths.
        foreach (var (path, json) in Effects.Prefabs()) o.Texts[path + ".json"] = Json.Write(json);
        foreach (var (path, json) in Materials.All()) o.Texts[path + ".json"] = Json.Write(json);
        o.Texts[BuildListPath] = BuildList(Path.Combine(contentRoot, BuildListPath));
        o.WaterPng = Png.EncodeRgb(WaterTexture.Size, WaterTexture.Size, WaterTexture.Pixels());
        return o;
    }

    /// <summary>The build list as it stands, without level scenes, followed by Level1 … Level100.</summary>
    public static string BuildList(string file)
    {
        var names = new List<string>();
        // A missing file, or one whose root is not an array, counts as an empty list; malformed
        // JSON throws.
        if (File.Exists(file) && JsonNode.Parse(File.ReadAllText(file)) is JsonArray existing)
        {
            foreach (var n in existing)
            {
                var s = (string?)n;
                if (s is not null && !IsLevelName(s)) names.Add(s);
            }
        }
        // Init must be ensured first: Insert(1, …) needs at least one entry in the list. An empty
        // list becomes Init, Splash.
        if (!names.Contains("Init")) names.Insert(0, "Init");
        if (!names.Contains("Splash")) names.Insert(1, "Splash");
        for (var i = 1; i <= Curve.LevelCount; i++) names.Add(LevelScene(i));
        var sb = new StringBuilder("[");
        for (var i = 0; i < names.Count; i++)
        {
            // Breaks the line before entries 2, 12, 22 and so on. With only Init and Splash ahead
            // of the levels, each line then holds ten: Level1 to Level10, Level11 to Level20.
            if (i > 0) sb.Append(i % 10 == 2 ? ",\n " : ", ");
            sb.Append('"').Append(names[i]).Append('"');
        }
        return sb.Append("]\n").ToString();
    }

    public static bool IsLevelName(string s) => s.StartsWith("Level", StringComparison.Ordinal) && s.Length > 5 && s[5..].All(char.IsAsciiDigit);

    /// <summary>Level scenes on disk that the curve no longer makes (other tools may keep files of their own beside the templates and materials).</summary>
    public IEnumerable<string> Stale(string contentRoot)
    {
        var scenes = Path.Combine(contentRoot, "Scenes");
        if (Directory.Exists(scenes))
        {
            foreach (var f in Directory.EnumerateFiles(scenes, "Level*.json"))
            {
                var rel = "Scenes/" + Path.GetFileName(f);
                // The file pattern also matches names such as LevelSelect.json, so the digits are
                // checked before a file is reported.
                if (IsLevelName(Path.GetFileNameWithoutExtension(f)) && !Texts.ContainsKey(rel)) yield return rel;
            }
        }
    }
}
