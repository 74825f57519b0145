/*
 * Finds the repository's content folder by walking up from the test binaries, and builds the level
 * output from it for the tests to share.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen.Tests;

internal static class Repo
{
    /// <summary>The repository's own content folder (the committed files, not a copy).</summary>
    public static readonly string Content = Locate();

    /// <summary>
    /// Built on first use and then kept, so tests must not change it.
    /// </summary>
    private static readonly Lazy<Output> s_fresh = new(() => Output.Make(Content));

    public static Output Fresh => s_fresh.Value;

    /// <summary>
    /// Parses anew on each call, so a caller may edit its tree freely.
    /// </summary>
    public static JsonObject Scene(int level) => JsonNode.Parse(Fresh.Texts[$"Scenes/Level{level}.json"])!.AsObject();

    private static string Locate()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(d.FullName, "Ringspire.slnx")) && Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("no repository content folder above the test binaries");
    }
}
