/// <summary>
/// The payment services by name and number; the number also names the service's icon, sprite
/// "method_{n}" in the atlas "Altas/Collection".
/// </summary>
public static class ConstMethodType
{
    public const string IconAtlas = "Altas/Collection";
    public const string IconFormat = "method_{0}";

    private static readonly string[] s_names =
    {
        "paypal", "amazonpay", "linepay", "alipay", "dana", "gcash", "momo", "picpay", "qiwi", "truemoney",
        "bizum", "mobiamo", "multibanco", "paylib", "sberbank", "worldpay", "paypay", "omise", "siampay", "jkopay",
        "taiwanpay", "stripe", "fotumo", "wechatpay", "braintree", "gopay", "grabpay", "paytm", "cashfree", "mobikwik",
        "freecharge", "rakutenpay", "origamipay", "roblox",
    };

    private static readonly Dictionary<string, int> s_numbers = BuildNumbers();

    /// <summary>The number of a service name, compared exactly (callers lower-case it first); −1 for any other text.</summary>
    public static int GetMethodType(string? key) => key is not null && s_numbers.TryGetValue(key, out var number) ? number : -1;

    /// <summary>The name of a service number, or null for a number no service has.</summary>
    public static string? GetMethodName(int number) => number >= 1 && number <= s_names.Length ? s_names[number - 1] : null;

    public static int Count => s_names.Length;

    private static Dictionary<string, int> BuildNumbers()
    {
        var map = new Dictionary<string, int>(s_names.Length, StringComparer.Ordinal);
        for (var i = 0; i < s_names.Length; i++) map[s_names[i]] = i + 1;
        return map;
    }
}
