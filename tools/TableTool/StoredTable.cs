using Common.GameCore;

namespace Ringspire.TableTool;

/// <summary>The stored form of a table: the plain JSON scrambled with the table key.</summary>
public static class StoredTable
{
    public static string Scramble(string plain, string key) => TableCipher.ToStored(plain, key);

    public static string Unscramble(string stored, string key) => TableCipher.Apply(stored, key);
}
