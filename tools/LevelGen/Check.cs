/*
 * Compares a fresh in-memory build with the content folder and returns one message per problem, so
 * an empty list means the two agree. Nothing is written, and a missing file does not stop the
 * remaining checks.
 */
using System.Text.Json.Nodes;

namespace Ringspire.LevelGen;

public static class Check
{
    /// <summary>Differences between a fresh build and the files under <paramref name="content"/>, and rule breaks in the committed scenes.</summary>
    public static List<string> AgainstDisk(Output output, string content)
    {
        var problems = new List<string>();
        foreach (var (path, text) in output.Texts)
        {
            var file = Path.Combine(content, path);
            if (!File.Exists(file)) { problems.Add($"{path} is missing; run the build"); continue; }
            // Line endings are normalised so that a checkout with CRLF does not count as a
            // difference.
            var disk = File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal);
            if (disk != text) problems.Add($"{path} differs from a fresh build; run the build");
            // The rules run on the text from disk, so a hand-edited scene can be reported both as
            // differing and for each rule it breaks.
            if (path.StartsWith("Scenes/Level", StringComparison.Ordinal))
            {
                try
                {
                    foreach (var p in LevelChecks.Check(JsonNode.Parse(disk)!.AsObject())) problems.Add($"{path}: {p}");
                }
                catch (System.Text.Json.JsonException e)
                {
                    problems.Add($"{path}: {e.Message}");
                }
            }
        }
        var png = Path.Combine(content, Output.WaterTexturePath);
        if (!File.Exists(png))
        {
            problems.Add($"{Output.WaterTexturePath} is missing; run the build");
        }
        else
        {
            // Decoded scanlines are compared, not file bytes, so a PNG that is merely compressed
            // differently still matches. A null result for the disk file counts as a difference.
            var disk = Png.DecodeScanlines(File.ReadAllBytes(png));
            var fresh = Png.DecodeScanlines(output.WaterPng);
            if (disk is null || !disk.AsSpan().SequenceEqual(fresh)) problems.Add($"{Output.WaterTexturePath} differs from a fresh build; run the build");
        }
        foreach (var stale in output.Stale(content)) problems.Add($"{stale} is no longer made; delete it");
        return problems;
    }
}
