using Common.GameCore;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Data;

/// <summary>One language the message table carries: its column and the system language it serves.</summary>
public sealed record MessageLanguage(string Code, SystemLanguage System);

/// <summary>
/// The language the game's texts are shown in: the player's choice from the settings dialog
/// (stored as "_language", the message-table column code), else the device's language when the
/// table has a column for it, else English. Changing it tells <see cref="Changed"/> at once, so
/// every view can read its texts again.
/// </summary>
public sealed class GameLanguage
{
    /// <summary>The column code of the English default (the table's "message" column).</summary>
    public const string English = "en";

    /// <summary>The languages the settings dialog offers, in its order (the generic "cn" column is not offered: it serves generic Chinese systems).</summary>
    public static readonly IReadOnlyList<MessageLanguage> Choices =
    [
        new(English, SystemLanguage.English),
        new("de", SystemLanguage.German),
        new("fr", SystemLanguage.French),
        new("es", SystemLanguage.Spanish),
        new("pt", SystemLanguage.Portuguese),
        new("idn", SystemLanguage.Indonesian),
        new("ru", SystemLanguage.Russian),
        new("cn_sc", SystemLanguage.ChineseSimplified),
        new("cn_tr", SystemLanguage.ChineseTraditional),
        new("jp", SystemLanguage.Japanese),
        new("ko", SystemLanguage.Korean),
        new("th", SystemLanguage.Thai),
        new("eg", SystemLanguage.Arabic),
        new("ir", SystemLanguage.Unknown),
    ];

    /// <summary>The message row whose columns name each language in itself ("English", "Русский", …).</summary>
    public const string NameKey = "LANGUAGE_NAME";

    private string? m_code;

    public static GameLanguage Instance => Singleton<GameLanguage>.Instance;

    /// <summary>Raised after the language changed (the new column code).</summary>
    public event Action<string>? Changed;

    /// <summary>The column shown now.</summary>
    public string Code => m_code ??= Resolve(PlayerPrefsMgr.Instance.Language, Runtime.Current.Device.Language);

    /// <summary>The system language of the column shown now (Unknown for a column no system language has).</summary>
    public SystemLanguage System => SystemOf(Code);

    /// <summary>The stored choice: a column code, or empty to follow the device.</summary>
    public string Stored => PlayerPrefsMgr.Instance.Language;

    /// <summary>Stores the choice (empty: follow the device) and applies it; an unknown code is refused (false).</summary>
    public bool Choose(string code)
    {
        if (code.Length > 0 && IndexOf(code) < 0) return false;
        PlayerPrefsMgr.Instance.Language = code;
        var resolved = Resolve(code, Runtime.Current.Device.Language);
        if (resolved == m_code) return true;
        m_code = resolved;
        Changed?.Invoke(resolved);
        return true;
    }

    /// <summary>Whether a column's language is read from the right (Arabic, Persian): its screens are laid out mirrored.</summary>
    public static bool IsRightToLeft(string code) => code is "eg" or "ir";

    /// <summary>The column for a stored choice and a device language.</summary>
    public static string Resolve(string stored, SystemLanguage device)
    {
        if (stored.Length > 0 && IndexOf(stored) >= 0) return stored;
        return ColumnFor(device);
    }

    /// <summary>The column serving a system language; English when the table has none for it.</summary>
    public static string ColumnFor(SystemLanguage language)
    {
        // The generic column carries the simplified text; a plain "Chinese" system reads that.
        if (language == SystemLanguage.Chinese) return "cn_sc";
        foreach (var choice in Choices)
        {
            if (choice.System == language && language != SystemLanguage.Unknown) return choice.Code;
        }
        return English;
    }

    /// <summary>Position of a column code among <see cref="Choices"/>; −1 when it is not offered.</summary>
    public static int IndexOf(string code)
    {
        for (var k = 0; k < Choices.Count; k++)
        {
            if (Choices[k].Code == code) return k;
        }
        return -1;
    }

    private static SystemLanguage SystemOf(string code) =>
        code == "cn" ? SystemLanguage.Chinese : IndexOf(code) is var k and >= 0 ? Choices[k].System : SystemLanguage.English;

    /// <summary>The text of a row in a column: the column's cell, else the English message when the cell is empty.</summary>
    public static string TextOf(MessageCfg row, string code)
    {
        var cell = code switch
        {
            "cn" => row.cn.Length > 0 ? row.cn : row.cn_sc,
            "cn_sc" => row.cn_sc,
            "cn_tr" => row.cn_tr,
            "de" => row.de,
            "fr" => row.fr,
            "es" => row.es,
            "pt" => row.pt,
            "jp" => row.jp,
            "ru" => row.ru,
            "th" => row.th,
            "ko" => row.ko,
            "idn" => row.idn,
            "eg" => row.eg,
            "ir" => row.ir,
            _ => row.message,
        };
        return string.IsNullOrEmpty(cell) ? row.message : cell;
    }
}
