/*
 * Keeps settings and first-install facts under fixed string keys, adding bool and double values on
 * top of the int and string calls of PrefsStoreBase. At start-up InitMgr compares the device id
 * first and clears the record when it differs, before it fills in the install values.
 */
using Ringspire.Engine.Core;

namespace Common.GameCore;

/// <summary>The framework's preference store: typed accessors plus the framework's named values.</summary>
public sealed class CommonPrefsMgr : PrefsStoreBase
{
    public static CommonPrefsMgr instance => Singleton<CommonPrefsMgr>.Instance;

    public static CommonPrefsMgr Instance => instance;

    public bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>
    /// The default goes through the same text form as a stored value, so both are parsed alike.
    /// </summary>
    public double GetDouble(string key, double defaultValue) => ParseReal(CachedOr(key) ?? GetString(key, FormatReal(defaultValue)));

    public void SetDouble(string key, double value) => SetString(key, FormatReal(value));

    public string DeviceUniqueIdentifier
    {
        get => GetString("device_unique_identifier", string.Empty);
        set => SetString("device_unique_identifier", value);
    }

    /// <summary>
    /// -1 means not yet recorded; InitMgr writes the version code only then, so later starts keep
    /// the first one.
    /// </summary>
    public int VersionCodeForFirstInstall
    {
        get => GetInt("version_code_for_first_install", -1);
        set => SetInt("version_code_for_first_install", value);
    }

    /// <summary>Milliseconds since 1970 on the local clock at the first run.</summary>
    public long FirstRunLocalTimestamp
    {
        get => GetLong("first_run_local_timestamp", -1);
        set => SetLong("first_run_local_timestamp", value);
    }

    public bool MusicOn
    {
        get => GetBool("_MusicOn", true);
        set => SetBool("_MusicOn", value);
    }

    public bool SoundOn
    {
        get => GetBool("_SoundOn", true);
        set => SetBool("_SoundOn", value);
    }

    public bool VibrationOn
    {
        get => GetBool("_VibrationOn", true);
        set => SetBool("_VibrationOn", value);
    }
}
