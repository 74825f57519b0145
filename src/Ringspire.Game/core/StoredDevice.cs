using Common.GameCore;

namespace Ringspire.Game.Core;

/// <summary>What the device identifier kept with the player's data says about that data.</summary>
public enum StoredDevice
{
    /// <summary>No identifier kept yet: a first start.</summary>
    None,

    /// <summary>The data was made on this device.</summary>
    Same,

    /// <summary>The kept identifier does not decrypt to an identifier at all: a damaged entry, not another device.</summary>
    Damaged,

    /// <summary>A well-formed identifier of another device (the data was restored here, or the identifier changed).</summary>
    Other,
}

/// <summary>Tells the kinds of <see cref="StoredDevice"/> apart.</summary>
public static class StoredDeviceCheck
{
    public const string Key = "device_unique_identifier";

    /// <summary>The longest identifier taken as one; the machine-derived ones have 32 characters.</summary>
    public const int MaxIdentifierLength = 256;

    public static StoredDevice Classify(CommonPrefsMgr prefs, string currentId)
    {
        if (!prefs.HasKey(Key)) return StoredDevice.None;
        var stored = prefs.DeviceUniqueIdentifier;
        if (stored == currentId) return StoredDevice.Same;
        return IsWellFormed(stored) ? StoredDevice.Other : StoredDevice.Damaged;
    }

    /// <summary>The identifier the stored data was made with, when it is one (noise from a damaged entry is not); else null.</summary>
    public static string? Remembered(CommonPrefsMgr prefs) =>
        prefs.HasKey(Key) && prefs.DeviceUniqueIdentifier is var id && IsWellFormed(id) ? id : null;

    /// <summary>
    /// Whether a text can be a device identifier: 1 to <see cref="MaxIdentifierLength"/> characters,
    /// no control characters, no replacement characters or broken surrogate pairs. A stored value
    /// with one byte of its ciphertext changed decrypts to such noise (a garbled block of 16 bytes
    /// that is almost never valid printable UTF-8), so it is told from another device's identifier.
    /// </summary>
    public static bool IsWellFormed(string text)
    {
        if (text.Length is 0 or > MaxIdentifierLength) return false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) || c == '\uFFFD') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
