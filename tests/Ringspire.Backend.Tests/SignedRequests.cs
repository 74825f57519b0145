/*
 * Builds the signed GET request that the backend tests send. Make encrypts the device text, places
 * it in the query and signs that query; Request then carries the resulting pair to a server
 * address unchanged. The two steps are separate so that one signed pair can be sent more than
 * once, or under another Host.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ringspire.Backend.Tests;

/// <summary>Configuration requests made the way the game makes them, for any application's keys.</summary>
public static class SignedRequests
{
    public const string Path = "/api/v4/configurations";
    public const string Device = "{\"country\":\"US\",\"dtype\":1}";

    private static string UrlBase64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The query, signed: "GET\npath\nquery\n" keyed with the secret, device DES-encrypted with the key text's first 8 bytes.</summary>
    public static (string Query, string Token) Make(string appKey, string secret, string desKey, long stampMillis)
    {
        using var des = DES.Create();
        // DES takes exactly 8 key bytes, so a longer key text is cut and a shorter one throws
        // here.
        des.Key = Encoding.UTF8.GetBytes(desKey)[..8];
        var device = UrlBase64(des.EncryptEcb(Encoding.UTF8.GetBytes(Device), PaddingMode.PKCS7));
        var query = $"config_names=cashlevel&app_key={appKey}&device={device}&timestamp={stampMillis}";
        // The signature covers the query exactly as sent, parameter order included, so any later
        // change to the string breaks it.
        var token = UrlBase64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes("GET\n" + Path + "\n" + query + "\n")));
        return (query, token);
    }

    public static HttpRequestMessage Request(string address, (string Query, string Token) signed, string? host = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, address + Path + "?" + signed.Query);
        request.Headers.TryAddWithoutValidation("X-Auth-Token", signed.Token);
        request.Headers.TryAddWithoutValidation("X-Encrypt-Device", "1");
        if (host is not null) request.Headers.Host = host;
        return request;
    }

    public static long Now() => TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds();
}
