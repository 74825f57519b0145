using System.Security.Cryptography;
using System.Text;

namespace Ringspire.Backend;

/// <summary>The servers' side of the protocol's cryptography: DES-ECB/PKCS#7, HMAC-SHA256, URL-safe Base64.</summary>
internal static class Crypto
{
    /// <summary>The DES key: the first 8 UTF-8 bytes of the key text; null when the text is shorter.</summary>
    public static byte[]? DesKey(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return bytes.Length < 8 ? null : bytes[..8];
    }

    public static byte[] Encrypt(byte[] plain, byte[] key)
    {
        using var des = DES.Create();
        des.Key = key;
        return des.EncryptEcb(plain, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] cipher, byte[] key)
    {
        using var des = DES.Create();
        des.Key = key;
        return des.DecryptEcb(cipher, PaddingMode.PKCS7);
    }

    public static string UrlBase64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Reads URL-safe Base64 with or without padding; null when it is not Base64.</summary>
    public static byte[]? FromUrlBase64(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        switch (s.Length % 4)
        {
            case 1: return null;
            case 2: s += "=="; break;
            case 3: s += "="; break;
        }
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The request signature: HMAC-SHA256 of method, path, query and body joined by line feeds.</summary>
    public static string Sign(string secret, string method, string path, string query, string body)
    {
        var text = method + "\n" + path + "\n" + query + "\n" + body;
        return UrlBase64(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(text)));
    }

    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
}
