using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Prefs;

namespace Common.GameCore;

/// <summary>
/// The mechanism both preference stores share: logical keys are stored under their MD5 hex
/// digest, values as Base64 of AES-256-CBC with zero padding, and every read or write result is
/// cached for the rest of the process (so deleted keys still read back until restart).
/// </summary>
public abstract class PrefsStoreBase
{
    protected string m_KEY = string.Empty;
    protected string m_IV = string.Empty;
    protected Aes m_Cipher = Aes.Create();
    protected byte[] m_Bytes = Array.Empty<byte>();
    protected byte[] m_RgbIV = Array.Empty<byte>();
    protected readonly Dictionary<string, string> _prefDict = new(StringComparer.Ordinal);

    protected PrefsStoreBase()
    {
        InitCrypto();
    }

    private static PreferenceStore Platform => Runtime.Current.Prefs;

    /// <summary>Derives the key and IV bytes from the configured texts.</summary>
    protected void InitCrypto()
    {
        m_KEY = PrefsCipherSettings.KeyText;
        m_IV = PrefsCipherSettings.IvText;
        m_Cipher = Aes.Create();
        m_Cipher.BlockSize = 128;
        m_Cipher.Mode = CipherMode.CBC;
        m_Cipher.Padding = PaddingMode.Zeros;
        m_Bytes = Encoding.UTF8.GetBytes(m_KEY);
        m_RgbIV = Convert.FromBase64String(m_IV);
        m_Cipher.Key = m_Bytes;
    }

    public void Init() => InitCrypto();

    public static string GetHash(string key)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(key));
        return Convert.ToHexStringLower(digest);
    }

    public string Encrypt(string rawString)
    {
        var bytes = Encoding.UTF8.GetBytes(rawString);
        var encrypted = m_Cipher.EncryptCbc(bytes, m_RgbIV, PaddingMode.Zeros);
        return Convert.ToBase64String(encrypted);
    }

    /// <summary>Decrypts without removing padding, then strips every trailing NUL.</summary>
    public string Decrypt(string encString)
    {
        var bytes = Convert.FromBase64String(encString);
        var plain = m_Cipher.DecryptCbc(bytes, m_RgbIV, PaddingMode.None);
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    public string GetString(string key, string defaultValue)
    {
        if (_prefDict.TryGetValue(key, out var cached)) return cached;
        var result = defaultValue;
        var hashed = GetHash(key);
        if (Platform.HasKey(hashed))
        {
            var stored = Platform.GetString(hashed, string.Empty);
            // A value that cannot be decoded is treated as missing, so a damaged entry falls back to its default.
            if (TryDecrypt(stored, out var plain)) result = plain;
            else Log.Warning($"prefs: the stored value of \"{key}\" cannot be decrypted; using the default.");
        }
        _prefDict[key] = result;
        return result;
    }

    public void SetString(string key, string value)
    {
        _prefDict[key] = value;
        var platform = Platform;
        platform.SetString(GetHash(key), Encrypt(value));
        if (IsWrittenAtOnce(key)) platform.WriteSoon();
    }

    /// <summary>
    /// Keys whose changes reach the disk at the end of the frame instead of with the next
    /// half-second write: what a kill must never take back.
    /// </summary>
    protected virtual bool IsWrittenAtOnce(string key) => false;

    public int GetInt(string key, int defaultValue) =>
        int.TryParse(CachedOr(key) ?? GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public long GetLong(string key, long defaultValue) =>
        long.TryParse(CachedOr(key) ?? GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0L;

    public void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float defaultValue) => (float)ParseReal(CachedOr(key) ?? GetString(key, FormatReal(defaultValue)));

    /// <summary>The cached text, so repeated reads do not format their default again.</summary>
    protected string? CachedOr(string key) => _prefDict.TryGetValue(key, out var cached) ? cached : null;

    public void SetFloat(string key, float value) => SetString(key, FormatReal(value));

    public bool HasKey(string key) => Platform.HasKey(GetHash(key));

    public void DeleteKey(string key) => Platform.DeleteKey(GetHash(key));

    /// <summary>Wipes the whole platform store (every store's keys and the plain keys); caches stay.</summary>
    public void CleanRecord() => Platform.DeleteAll();

    public void SaveRecord() => Platform.Save();

    protected static string FormatReal(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    protected static string FormatReal(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Invariant text first; values written under a comma-decimal locale still read back.</summary>
    protected static double ParseReal(string text)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out v)) return v;
        return 0;
    }

    private bool TryDecrypt(string stored, out string plain)
    {
        plain = string.Empty;
        try
        {
            if (stored.Length == 0) return true;
            plain = Decrypt(stored);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
