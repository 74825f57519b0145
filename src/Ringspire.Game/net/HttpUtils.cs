using System.Security.Cryptography;
using System.Text;
using Ringspire.Engine.Logging;

namespace Common.Net;

/// <summary>A server row or key that cannot be used: the request it was meant for fails.</summary>
public sealed class NetConfigException : Exception
{
    public NetConfigException(string message) : base(message)
    {
    }
}

/// <summary>
/// Signing and encryption of the web APIs: HMAC-SHA256 over method, path, query and body; single
/// DES in ECB mode with PKCS#7 padding; URL-safe Base64 without padding. Pure functions.
/// </summary>
public static class HttpUtils
{
    public const int DesKeyLength = 8;

    /// <summary>Trimmed from the end of Base64 text.</summary>
    public static readonly char[] padding = { '=' };

    /// <summary>The signature of the platform request exactly as it goes out (time stamp included).</summary>
    public static string Signature(WebRequest webRequest, string SignKey)
    {
        var platform = webRequest.request ?? throw new InvalidOperationException("the request has no platform request to sign");
        var text = StringToSign(platform.Method, platform.Url, webRequest.body as string);
        return UrlBase64Encoding(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SignKey ?? string.Empty), Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// method "\n" path "\n" query "\n" body: the path without scheme, host and port, the query
    /// exactly as in the address, the body only when it is non-empty text.
    /// </summary>
    public static string StringToSign(string method, string url, string? body)
    {
        var u = url;
        var q = string.Empty;
        var mark = u.IndexOf('?');
        if (mark > 0)
        {
            q = u[(mark + 1)..];
            u = u[..mark];
        }
        var slashes = u.IndexOf("//", StringComparison.Ordinal);
        var rest = slashes >= 0 ? u[(slashes + 2)..] : u;
        var slash = rest.IndexOf('/');
        if (slash < 0) throw new InvalidOperationException("an address without a path cannot be signed");
        var p = rest[slash..];
        var b = string.IsNullOrEmpty(body) ? string.Empty : body;
        return method + "\n" + p + "\n" + q + "\n" + b;
    }

    /// <summary>Base64 with '-' and '_' for '+' and '/', without the trailing '='.</summary>
    public static string UrlBase64Encoding(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd(padding).Replace('+', '-').Replace('/', '_');

    /// <summary>The UTF-8 text encrypted with DES-ECB and PKCS#7 padding.</summary>
    public static byte[] EncryptString(string pToEncrypt, byte[] key)
    {
        using var des = CreateDes(key);
        return des.EncryptEcb(Encoding.UTF8.GetBytes(pToEncrypt ?? string.Empty), PaddingMode.PKCS7);
    }

    /// <summary>Decrypts DES-ECB with PKCS#7 padding; a broken length or padding throws a cryptographic failure.</summary>
    public static byte[] DecryptBytes(byte[] inputByteArray, byte[] key)
    {
        using var des = CreateDes(key);
        if (inputByteArray.Length == 0 || inputByteArray.Length % DesKeyLength != 0)
        {
            throw new CryptographicException("the ciphertext is not a whole number of 8-byte blocks");
        }
        return des.DecryptEcb(inputByteArray, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts and decodes as UTF-8; text that is not UTF-8 counts as undecryptable.</summary>
    public static string DecryptString(byte[] inputByteArray, byte[] desKey)
    {
        try
        {
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(DecryptBytes(inputByteArray, desKey));
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("the decrypted bytes are not UTF-8 text", e);
        }
    }

    /// <summary>The first 8 bytes of the key text's UTF-8 form; a shorter text is a configuration error.</summary>
    public static byte[] getDESKeyToBytes(string? desKey)
    {
        var bytes = Encoding.UTF8.GetBytes(desKey ?? string.Empty);
        if (bytes.Length < DesKeyLength) throw new NetConfigException("the DES key of the server row is shorter than 8 bytes");
        return bytes[..DesKeyLength];
    }

    public static string UrlBase64EncodingWithDES(string pToEncoding, byte[] desKey) =>
        UrlBase64Encoding(EncryptString(pToEncoding, desKey));

    /// <summary>The rejection handler of every chained result of the layer: logs and swallows.</summary>
    public static void LogException(Exception e) => Log.Error("network layer: " + e.Message);

    public static T ChangeType<T>(object obj) => (T)obj;

    private static DES CreateDes(byte[] key)
    {
        if (key is null || key.Length != DesKeyLength) throw new NetConfigException("a DES key is exactly 8 bytes");
        var des = DES.Create();
        try
        {
            // Known weak keys are refused here, as a configuration error like a short key.
            des.Key = key;
            des.IV = key;
        }
        catch (CryptographicException e)
        {
            des.Dispose();
            throw new NetConfigException("the DES key cannot be used: " + e.Message);
        }
        des.Mode = CipherMode.ECB;
        des.Padding = PaddingMode.PKCS7;
        return des;
    }
}
