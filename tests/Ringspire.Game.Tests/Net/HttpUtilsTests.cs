/*
 * Pins the helpers of HttpUtils that secure a request: URL-safe Base64, DES encryption, key
 * derivation, the string to sign and the signature over it. Most tests are plain static calls
 * compared with fixed answers, so a change of cipher mode, padding or string layout shows up as a
 * wrong value. The signature tests also need a GameTestRuntime, because Signature works on a
 * WebRequest that holds a platform request.
 */
using System.Security.Cryptography;
using System.Text;
using Common.Net;

namespace Ringspire.Game.Tests.Net;

public sealed class HttpUtilsTests
{
    /// <summary>
    /// Eight ASCII characters give exactly the eight bytes that a DES key takes.
    /// </summary>
    private static readonly byte[] s_key = Encoding.UTF8.GetBytes("abcdefgh");

    /// <summary>
    /// FBFFBF splits into the six-bit values 62, 63, 62, 63, which standard Base64 writes as "+/+/"
    /// and this form as "-_-_". 00 would be "AA==", and loses both padding signs.
    /// </summary>
    [Theory]
    [InlineData("FBFFBF", "-_-_")]
    [InlineData("00", "AA")]
    [InlineData("0000", "AAA")]
    [InlineData("", "")]
    [InlineData("FFFFFFFF", "_____w")]
    public void Url_safe_base64_swaps_the_two_letters_and_drops_the_padding(string hex, string expected)
    {
        Assert.Equal(expected, HttpUtils.UrlBase64Encoding(Convert.FromHexString(hex)));
    }

    [Theory]
    // Known answers of DES-ECB with PKCS#7 padding from an independent implementation.
    [InlineData("", "241BC91E5E55B3D6")]
    [InlineData("cashlevel", "1BD26AA34361A97502FC2C67AFED74D9")]
    public void Encryption_is_des_ecb_with_pkcs7_padding(string plain, string cipherHex)
    {
        var cipher = HttpUtils.EncryptString(plain, s_key);

        Assert.Equal(cipherHex, Convert.ToHexString(cipher));
        Assert.Equal(plain, HttpUtils.DecryptString(cipher, s_key));
    }

    /// <summary>
    /// PKCS#7 adds one to eight bytes: 7 bytes become 8, but 8 become 16 because a full block is
    /// added. The last text is 40 bytes in UTF-8, not 40 characters, and so gives 48.
    /// </summary>
    [Theory]
    [InlineData("", 8)]
    [InlineData("1234567", 8)]
    [InlineData("12345678", 16)]
    [InlineData("{\"cashlevel\":\"[{\\\"key\\\":1}]\"} 加密 ✓", 48)]
    public void Round_trips_keep_the_text_and_always_pad(string plain, int length)
    {
        var cipher = HttpUtils.EncryptString(plain, s_key);

        Assert.Equal(length, cipher.Length);
        Assert.Equal(plain, HttpUtils.DecryptString(cipher, s_key));
        Assert.Equal(plain, Encoding.UTF8.GetString(HttpUtils.DecryptBytes(cipher, s_key)));
    }

    /// <summary>
    /// The cut is made in bytes, not characters: é takes two bytes (C3 A9), so four of them fill
    /// the key and a fifth is ignored.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", "6162636465666768")]
    [InlineData("abcdefghXYZ", "6162636465666768")]
    [InlineData("éééé", "C3A9C3A9C3A9C3A9")]
    [InlineData("ééééé", "C3A9C3A9C3A9C3A9")]
    public void The_key_is_the_first_eight_utf8_bytes(string text, string hex)
    {
        Assert.Equal(hex, Convert.ToHexString(HttpUtils.getDESKeyToBytes(text)));
    }

    /// <summary>
    /// Short keys are not padded; null is reported with the same exception as a text that is too
    /// short.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("abcdefg")]
    [InlineData(null)]
    public void A_key_text_under_eight_bytes_is_a_configuration_error(string? text)
    {
        Assert.Throws<NetConfigException>(() => HttpUtils.getDESKeyToBytes(text));
    }

    /// <summary>
    /// The inputs are 0, 5 and 9 bytes long. Empty input is refused as well, since even an empty
    /// text encrypts to one block.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0102030405")]
    [InlineData("0102030405060708090A")]
    public void Ciphertext_that_is_not_whole_blocks_cannot_be_decrypted(string hex)
    {
        Assert.ThrowsAny<CryptographicException>(() => HttpUtils.DecryptString(Convert.FromHexString(hex), s_key));
    }

    /// <summary>
    /// A wrong key is noticed only through bad padding, which can come out valid by chance. Text
    /// and keys are therefore fixed, and changing them could make this test fail without a fault in
    /// the code.
    /// </summary>
    [Fact]
    public void Ciphertext_under_another_key_cannot_be_decrypted()
    {
        var cipher = HttpUtils.EncryptString("{\"cashlevel\":\"[]\"}", Encoding.UTF8.GetBytes("zyxwvuts"));

        Assert.ThrowsAny<CryptographicException>(() => HttpUtils.DecryptString(cipher, s_key));
    }

    /// <summary>
    /// Scheme, host and port are left out, and the parts are joined by newlines. A missing query
    /// leaves an empty line, null and empty bodies both end the string after the last newline, and
    /// only the first question mark separates path from query.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/api/v4/configurations?config_names=cashlevel&timestamp=1", "GET", null,
        "GET\n/api/v4/configurations\nconfig_names=cashlevel&timestamp=1\n")]
    [InlineData("https://cfg.example.org/api/v4/configurations?timestamp=1", "GET", "",
        "GET\n/api/v4/configurations\ntimestamp=1\n")]
    [InlineData("http://127.0.0.1/a/b", "GET", null, "GET\n/a/b\n\n")]
    [InlineData("http://127.0.0.1:9/api/v1/report?timestamp=2", "POST", "{\"a\":1}", "POST\n/api/v1/report\ntimestamp=2\n{\"a\":1}")]
    [InlineData("http://127.0.0.1/p?a=1?b=2", "GET", null, "GET\n/p\na=1?b=2\n")]
    public void The_signed_string_is_method_path_query_and_body(string url, string method, string? body, string expected)
    {
        Assert.Equal(expected, HttpUtils.StringToSign(method, url, body));
    }

    [Fact]
    public void An_address_without_a_path_cannot_be_signed()
    {
        Assert.Throws<InvalidOperationException>(() => HttpUtils.StringToSign("GET", "http://127.0.0.1:5080", null));
    }

    [Theory]
    // Known answers of HMAC-SHA256 in URL-safe Base64 from an independent implementation.
    [InlineData("http://127.0.0.1:5080/api/v4/configurations?config_names=cashlevel&timestamp=1", "GET", null,
        "QPe_96MTkBNS8jxAxwTPRhAvU8lwAZoOQUOC9soStsw")]
    [InlineData("http://127.0.0.1:5080/api/v1/report?timestamp=2", "POST", "{\"a\":1}",
        "NIng_5zlWYl-WezAlCHPl0v0IvVI9qLq4QWYbgvs0U0")]
    public void The_signature_is_hmac_sha256_of_that_string(string url, string method, string? body, string expected)
    {
        using var t = new GameTestRuntime();
        // The url field of the WebRequest stays unset, so address and method must come from the
        // platform request, and just the body from the WebRequest.
        var request = new WebRequest { body = body, request = t.Runtime.Http.CreateRequest(url, method) };

        var signature = HttpUtils.Signature(request, "secret-of-tests");

        Assert.Equal(expected, signature);
        Assert.Equal(43, signature.Length);
    }

    [Fact]
    public void The_same_request_with_another_time_stamp_signs_differently()
    {
        using var t = new GameTestRuntime();
        // The stamps differ by one millisecond and the rest is equal, so the stamp alone must
        // change the signature.
        var first = new WebRequest { request = t.Runtime.Http.CreateRequest("http://127.0.0.1/p?a=1&timestamp=1000") };
        var second = new WebRequest { request = t.Runtime.Http.CreateRequest("http://127.0.0.1/p?a=1&timestamp=1001") };

        Assert.NotEqual(HttpUtils.Signature(first, "k"), HttpUtils.Signature(second, "k"));
    }
}
