namespace Ringspire.FontBaker.Scan;

/// <summary>
/// The configuration tables. Each table is read from its readable source
/// (<c>DataSrc/&lt;Table&gt;.json</c>) when there is one; a stored table without a source is
/// handed to <see cref="m_unscramble"/>, which returns its plain JSON or null.
/// </summary>
public sealed class TableSource : ITextSource
{
    private readonly Func<string, string?> m_unscramble;

    public TableSource(Func<string, string?> unscramble) => m_unscramble = unscramble;

    public string Name => "tables";

    public void Collect(string contentRoot, Action<string> text, Action<string> warn)
    {
        var sourceDir = Path.Combine(contentRoot, "DataSrc");
        var dataDir = Path.Combine(contentRoot, "Data");
        foreach (var table in TableNames(sourceDir).Union(TableNames(dataDir)).Order(StringComparer.Ordinal))
        {
            var source = Path.Combine(sourceDir, table + ".json");
            var plain = File.Exists(source) ? File.ReadAllText(source) : m_unscramble(Path.Combine(dataDir, table + ".json"));
            if (plain is null)
            {
                warn($"table {table} has no readable source and could not be unscrambled; its text is not scanned");
                continue;
            }
            if (!JsonStrings.TryCollect(plain, text)) warn($"table {table} is not JSON once read; its text is not scanned");
        }
    }

    private static IEnumerable<string> TableNames(string dir) =>
        Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f))
            : [];
}
