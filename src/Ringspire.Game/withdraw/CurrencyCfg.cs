using System.Globalization;
using Common.GameCore;
using Ringspire.Engine.Logging;

/// <summary>A local currency: its symbol, its rate to the dollar and the payment services offered in it.</summary>
public sealed class CurrencyCfg : AbstractConfig
{
    public int key;
    public string country_code = string.Empty;
    public string currency_symbol = string.Empty;
    public double from_dollar_ratio;

    /// <summary>Payment-service numbers separated by commas.</summary>
    public string country_method = string.Empty;

    private int[]? _cacheMethods;

    public override int Key => key;

    /// <summary>The payment-service numbers in table order, parsed once; a part that is not a number is logged and left out.</summary>
    public int[] CountryMethods => _cacheMethods ??= ParseMethods();

    private int[] ParseMethods()
    {
        var parts = (country_method ?? string.Empty).Split(',');
        var methods = new List<int>(parts.Length);
        foreach (var part in parts)
        {
            var text = part.Trim();
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) methods.Add(number);
            else Log.Error($"CurrencyCfg {key}: \"{text}\" in country_method is not a payment-service number");
        }
        return methods.ToArray();
    }
}
