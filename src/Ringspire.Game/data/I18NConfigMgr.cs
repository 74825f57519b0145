/*
 * Loads the message table into memory on construction and answers key lookups from it. The column
 * is picked at each lookup, so a language change needs no reload.
 */
using System.Globalization;
using System.Text;
using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Logging;
using Ringspire.Game.Data;

/// <summary>The game copy's reader of the localised message table (the same file the framework reads).</summary>
public sealed class I18NConfigMgr
{
    private readonly Dictionary<string, MessageCfg> m_MessageMapping = new(StringComparer.Ordinal);

    public I18NConfigMgr()
    {
        var asset = ConfigMgr.Instance.LoadFile("MessageCfg");
        // The map then stays empty, so a non-empty key logs an error and yields an empty string.
        if (asset is null) return;
        var text = Encoding.UTF8.GetString(asset.Bytes).Trim();
        // GetString keeps a leading byte order mark, and Trim does not treat it as white space.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        MessageTable.Fill(m_MessageMapping, text);
    }

    public static I18NConfigMgr Instance => Singleton<I18NConfigMgr>.Instance;

    public string GetMessage(string? key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        if (m_MessageMapping.TryGetValue(key, out var row)) return GameLanguage.TextOf(row, GameLanguage.Instance.Code);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "MessageCfg.json中，key={0}，不存在", key));
        return string.Empty;
    }
}
