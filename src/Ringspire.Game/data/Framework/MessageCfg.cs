namespace Common.GameCore;

/// <summary>
/// A localised message row: <c>message</c> is the English text, then one column per language.
/// Lookups answer the column of the game's language (<see cref="Ringspire.Game.Data.GameLanguage"/>), falling back
/// to <c>message</c> where a cell is empty.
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
}
