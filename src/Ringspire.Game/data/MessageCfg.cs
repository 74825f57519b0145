using Ringspire.Engine.Device;

namespace Common.GameCore;

/// <summary>
/// A localised message row: the <c>message</c> column is the default text, the others its
/// translations. The framework's own lookups answer <c>message</c>; the game's platform face
/// answers the column of the device language (<see cref="In"/>).
/// </summary>
public sealed class MessageCfg
{
    public string key = string.Empty;
    public string message = string.Empty;
    public string cn = string.Empty;
    public string cn_sc = string.Empty;
    public string cn_tr = string.Empty;
    public string de = string.Empty;
    public string fr = string.Empty;
    public string es = string.Empty;
    public string pt = string.Empty;
    public string jp = string.Empty;
    public string ru = string.Empty;
    public string th = string.Empty;
    public string ko = string.Empty;
    public string idn = string.Empty;
    public string eg = string.Empty;
    public string ir = string.Empty;

    /// <summary>
    /// The text for a device language: Chinese and Simplified Chinese read <c>cn_sc</c> (<c>cn</c>
    /// carries the same text), Arabic reads <c>eg</c>; a language without a column, and an empty
    /// cell, read <c>message</c>. No device language selects <c>ir</c> (Persian) yet.
    /// </summary>
    public string In(SystemLanguage language)
    {
        var text = language switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => cn_sc,
            SystemLanguage.ChineseTraditional => cn_tr,
            SystemLanguage.German => de,
            SystemLanguage.French => fr,
            SystemLanguage.Spanish => es,
            SystemLanguage.Portuguese => pt,
            SystemLanguage.Japanese => jp,
            SystemLanguage.Russian => ru,
            SystemLanguage.Thai => th,
            SystemLanguage.Korean => ko,
            SystemLanguage.Indonesian => idn,
            SystemLanguage.Arabic => eg,
            _ => message,
        };
        return string.IsNullOrEmpty(text) ? message : text;
    }
}
