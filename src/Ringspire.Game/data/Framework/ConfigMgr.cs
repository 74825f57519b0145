using System.Globalization;
using Ringspire.Engine.Core;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;
using Ringspire.Game.Data;

namespace Common.GameCore;

/// <summary>
/// The configuration tables: each table is loaded on first use from its scrambled asset under
/// "Data/", indexed by row key in file order, and kept for the process. A table may also be
/// replaced by plain JSON received from the server. Also holds the localised message table.
/// </summary>
public sealed class ConfigMgr
{
    private const string DataFolder = "Data/";
    private const string MessageTableName = "MessageCfg";

    private readonly Dictionary<string, OrderedDictionary<int, IConfig>> m_AllCfgMapping = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MessageCfg> m_MessageMapping = new(StringComparer.Ordinal);

    public ConfigMgr()
    {
        // The default platform face answers message lookups from this table, in the game's language.
        AppFace.DefaultMessageLookup ??= static key => Instance.GetMessageCfg(key) is { } row ? GameLanguage.TextOf(row, GameLanguage.Instance.Code) : null;
        LoadMessages();
    }

    public static ConfigMgr Instance => Singleton<ConfigMgr>.Instance;

    /// <summary>The row of class T with the given key, or null.</summary>
    public T? GetConfig<T>(int key) where T : class, IConfig
    {
        var name = typeof(T).Name;
        var table = TableOf<T>(name);
        if (table.TryGetValue(key, out var row) && row is T typed) return typed;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "表{0}上没有此数据{1}", name, key));
        return null;
    }

    /// <summary>The rows of a table that pass the filter, in table order; never null.</summary>
    public T[] GetAllConfig<T>(string? tableName = null, ConfigFilterDelegate? filter = null) where T : class, IConfig
    {
        var table = TableOf<T>(tableName ?? typeof(T).Name);
        var result = new List<T>(table.Count);
        foreach (var row in table.Values)
        {
            if (row is T typed && (filter is null || filter(typed))) result.Add(typed);
        }
        return result.ToArray();
    }

    /// <summary>Loads a table from its asset, replacing earlier rows. A missing or broken file leaves an empty table.</summary>
    public OrderedDictionary<int, IConfig> LoadConfig<T>(string? tableName = null) where T : class, IConfig
    {
        var name = tableName ?? typeof(T).Name;
        var text = LoadFile(name)?.Text;
        if (text is null)
        {
            var empty = new OrderedDictionary<int, IConfig>();
            m_AllCfgMapping[name] = empty;
            return empty;
        }
        return LoadConfig<T>(name, text);
    }

    /// <summary>Indexes stored (scrambled) text as a table; the first row of a duplicated key stays.</summary>
    public OrderedDictionary<int, IConfig> LoadConfig<T>(string? tableName, string text) where T : class, IConfig
    {
        var name = tableName ?? typeof(T).Name;
        var map = new OrderedDictionary<int, IConfig>();
        try
        {
            foreach (var row in ConfigJson.ParseArray<T>(DecryptJson(text)))
            {
                if (row is null) throw new FormatException("a row is null");
                row.OnComplete();
                if (!map.TryAdd(row.Key, row)) Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}.json中，id={1}，有重复", name, row.Key));
            }
        }
        catch (Exception e)
        {
            // A broken file is content, not a reason to stop the game: callers see an empty table.
            Log.Error($"{name}.json unreadable, the table stays empty: {e.Message}");
            map = new OrderedDictionary<int, IConfig>();
        }
        m_AllCfgMapping[name] = map;
        return map;
    }

    /// <summary>
    /// Indexes plain JSON (from the server) as a table; a later row of a duplicated key replaces the
    /// earlier one in its place. Bad JSON is logged and the table keeps what it held (false).
    /// </summary>
    public bool InitCoinfig<T>(string json, string? tableName = null) where T : class, IConfig
    {
        var name = tableName ?? typeof(T).Name;
        var map = new OrderedDictionary<int, IConfig>();
        try
        {
            foreach (var row in ConfigJson.ParseArray<T>(json ?? string.Empty))
            {
                if (row is null) throw new FormatException("a row is null");
                row.OnComplete();
                if (map.ContainsKey(row.Key)) Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}.json中，id={1}，注入新数据", name, row.Key));
                map[row.Key] = row;
            }
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}注入数据源有误:\"{1}\"", name, json) + " " + e.Message);
            return false;
        }
        m_AllCfgMapping[name] = map;
        return true;
    }

    /// <summary>The text asset at "Data/" + tableName, or null.</summary>
    public TextAsset? LoadFile(string tableName)
    {
        var path = DataFolder + tableName;
        var asset = Runtime.CurrentOrNull is null ? null : ResMgr.Instance.LoadData(path);
        if (asset is null) Log.Error(string.Format(CultureInfo.InvariantCulture, "load json config file fail! path={0}", path));
        return asset;
    }

    public string DecryptJson(string text) => TableCipher.Apply(text);

    /// <summary>Unscrambles and parses into T; null (and a log line) when the text does not fit.</summary>
    public T? DecryptJsonToObject<T>(string text)
    {
        try
        {
            return (T?)ConfigJson.Parse(DecryptJson(text), typeof(T));
        }
        catch (FormatException e)
        {
            Log.Error($"{typeof(T).Name}: unreadable scrambled JSON: {e.Message}");
            return default;
        }
    }

    public char[] TextDecrypt(string msg, string secretKey) => TableCipher.Apply(msg.AsSpan(), secretKey);

    public MessageCfg? GetMessageCfg(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Error("key不能为空");
            return null;
        }
        if (m_MessageMapping.TryGetValue(key, out var row)) return row;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "MessageCfg.json中，key={0}，不存在", key));
        return null;
    }

    /// <summary>The localised text, through the installed platform face.</summary>
    public string GetMessage(string key) => AppFace.Instance.GetLanguageMessage(key) ?? string.Empty;

    /// <summary>The localised text used as a composite format; a malformed message falls back to its plain text.</summary>
    public string GetMessageFormat(string key, params object?[] args)
    {
        var format = GetMessage(key);
        try
        {
            // The message is for the player, so its arguments take the player's culture.
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException e)
        {
            Log.Error($"message \"{key}\" is not a valid format: {e.Message}");
            return format;
        }
    }

    private OrderedDictionary<int, IConfig> TableOf<T>(string name) where T : class, IConfig =>
        m_AllCfgMapping.TryGetValue(name, out var table) ? table : LoadConfig<T>(name);

    private void LoadMessages()
    {
        var text = LoadFile(MessageTableName)?.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("没有配置Message表");
            return;
        }
        MessageTable.Fill(m_MessageMapping, text);
    }
}
