namespace Ringspire.FontBaker.Scan;

/// <summary>
/// Every <c>.json</c> file under the content folder (scenes, UI trees, templates), except the
/// folders other sources own: tables (stored scrambled) and the baked fonts themselves.
/// </summary>
public sealed class ContentTreeSource : ITextSource
{
    private static readonly string[] s_skippedFolders = ["Data", "DataSrc", "Font"];

    public string Name => "content trees";

    public void Collect(string contentRoot, Action<string> text, Action<string> warn)
    {
        if (!Directory.Exists(contentRoot)) return;
        var files = Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories)
            .Where(f => !IsSkipped(contentRoot, f))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!JsonStrings.TryCollect(File.ReadAllText(file), text))
                warn($"{Path.GetRelativePath(contentRoot, file)} is not JSON; its text is not scanned");
        }
    }

    private static bool IsSkipped(string root, string file)
    {
        var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
        var slash = relative.IndexOf('/');
        return slash > 0 && s_skippedFolders.Contains(relative[..slash], StringComparer.Ordinal);
    }
}
