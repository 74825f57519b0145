/*
 * Unscrambles the message text, parses it through ConfigJson and adds the rows to the caller's
 * dictionary, which stays untouched unless the whole parse succeeds.
 */
using System.Globalization;
using Ringspire.Engine.Logging;

namespace Common.GameCore;

/// <summary>Indexes message rows by key for both message readers; the first row of a key wins.</summary>
internal static class MessageTable
{
    public static void Fill(Dictionary<string, MessageCfg> mapping, string scrambled)
    {
        MessageCfg[] rows;
        try
        {
            rows = ConfigJson.ParseArray<MessageCfg>(TableCipher.Apply(scrambled));
        }
        catch (FormatException e)
        {
            Log.Error($"MessageCfg.json unreadable, no messages: {e.Message}");
            return;
        }
        foreach (var row in rows)
        {
            // Rows without a key are skipped silently; only a repeated key is logged.
            if (row is null || string.IsNullOrEmpty(row.key)) continue;
            if (!mapping.TryAdd(row.key, row)) Log.Error(string.Format(CultureInfo.InvariantCulture, "MessageCfg.json中，key={0}，有重复", row.key));
        }
    }
}
