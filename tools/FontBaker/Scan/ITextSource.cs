namespace Ringspire.FontBaker.Scan;

/// <summary>
/// One kind of content that holds text the game may show. The scan asks every source for its
/// texts; add a source here when a new kind of content carries player-visible text.
/// </summary>
public interface ITextSource
{
    /// <summary>A short name for the scan report ("content trees", "tables").</summary>
    string Name { get; }

    /// <summary>Hands every text found under <paramref name="contentRoot"/> to <paramref name="text"/>.</summary>
    void Collect(string contentRoot, Action<string> text, Action<string> warn);
}
