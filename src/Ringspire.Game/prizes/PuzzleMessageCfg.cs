/*
 * Carries one row of texts under an integer key, which the Key override exposes through the config
 * base class.
 */
using Common.GameCore;

/// <summary>A localised text of the prize feature, one column per language.</summary>
public sealed class PuzzleMessageCfg : AbstractConfig
{
    public int key;
    /// <summary>
    /// The text columns start as empty strings, so one that is left unset reads as empty, not null.
    /// </summary>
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

    public override int Key => key;
}
