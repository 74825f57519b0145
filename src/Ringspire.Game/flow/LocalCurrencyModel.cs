using System.Text.Json;
using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Resources;

/// <summary>
/// The player's local currency, chosen once from the device's country: its symbol, its rate to the
/// dollar and its pictures. Without a country or a row for it, amounts stay in dollars.
/// </summary>
public sealed class LocalCurrencyModel : BaseModel<LocalCurrencyModel>
{
    private const string CurrencyAtlas = "UI/Atlas/Currency";
    private const string DefaultFormat = "0.##";

    private CurrencyCfg? m_currencyCfg;

    public LocalCurrencyModel()
    {
        var byCountry = new Dictionary<string, CurrencyCfg>(StringComparer.Ordinal);
        foreach (var row in ConfigMgr.Instance.GetAllConfig<CurrencyCfg>("CurrencyCfg"))
        {
            if (!string.IsNullOrEmpty(row.country_code)) byCountry.TryAdd(row.country_code.ToUpperInvariant(), row);
        }
        var country = DeviceCountry(NexaToPlatform.GetDevicesInfo());
        if (country.Length > 0) byCountry.TryGetValue(country.ToUpperInvariant(), out m_currencyCfg);
    }

    /// <summary>The currency row's key, or 1 (the dollar row) without one.</summary>
    public int CurrencyKey => m_currencyCfg?.key ?? 1;

    public double FromDollarRatio => m_currencyCfg?.from_dollar_ratio ?? 1;

    public string GetCurrencySymbol(string symbol, bool ignoreDiamond = false) => m_currencyCfg?.currency_symbol ?? symbol;

    public double GetCurrencyValue(double cash) => m_currencyCfg is null ? cash : cash * m_currencyCfg.from_dollar_ratio;

    /// <summary>The local amount as short text ("1.6K" for 1600).</summary>
    public string GetCurrencyText(double cash, string? format = null) => Utils.NumToString(GetCurrencyValue(cash), format ?? DefaultFormat);

    /// <summary>The local variant of a picture ("name_in"), named <paramref name="name"/>; the atlas hands out a copy.</summary>
    public Sprite? GetCurrencyPic(string name)
    {
        var spriteName = m_currencyCfg is null ? name : name + "_" + m_currencyCfg.country_code.ToLowerInvariant();
        var sprite = Common.GameCore.ResMgr.Instance.LoadSpriteWithAtlas(CurrencyAtlas, spriteName);
        if (sprite is not null) sprite.Name = name;
        return sprite;
    }

    /// <summary>The "country" member of the device information; empty (with a log line) when it is not readable.</summary>
    internal static string DeviceCountry(string devicesInfo)
    {
        if (string.IsNullOrWhiteSpace(devicesInfo))
        {
            Log.Warning("LocalCurrencyModel: no device information; amounts stay in dollars");
            return string.Empty;
        }
        try
        {
            using var doc = JsonInput.ParseDocument(devicesInfo, default);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("country", out var country)
                && country.ValueKind == JsonValueKind.String)
            {
                return country.GetString() ?? string.Empty;
            }
            Log.Warning("LocalCurrencyModel: the device information has no country; amounts stay in dollars");
        }
        catch (JsonException e)
        {
            Log.Warning("LocalCurrencyModel: the device information is not JSON; amounts stay in dollars: " + e.Message);
        }
        return string.Empty;
    }
}
