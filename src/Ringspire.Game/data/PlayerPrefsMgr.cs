using Common.GameCore;
using Ringspire.Engine.Core;

/// <summary>
/// The game's preference store: the same hashed, encrypted mechanism as the framework's, with the
/// game's named values. Flags stored as ints count as true only when the int is exactly 1.
/// </summary>
public sealed class PlayerPrefsMgr : PrefsStoreBase
{
    public static PlayerPrefsMgr instance => Singleton<PlayerPrefsMgr>.Instance;

    public static PlayerPrefsMgr Instance => instance;

    /// <summary>The level, the money and the withdrawal tasks are written at once when they change.</summary>
    protected override bool IsWrittenAtOnce(string key) => key is "_level_number" or "_cash_level" or "_task_list" or "_task_count"
        or "_money_value" or "_money_total_value" or "_got_cash_count";

    /// <summary>The level to play next; the withdrawal progress (levels completed) follows it.</summary>
    public int LevelNumber
    {
        get => GetInt("_level_number", 1);
        set
        {
            SetInt("_level_number", value);
            WithdrawPrefs.Instance.TaskProgress = value - 1;
        }
    }

    public bool IsVibrate
    {
        get => GetInt("_is_vibrate", 1) == 1;
        set => SetInt("_is_vibrate", value ? 1 : 0);
    }

    public bool IsSoundOn
    {
        get => GetInt("_is_sound", 1) == 1;
        set => SetInt("_is_sound", value ? 1 : 0);
    }

    /// <summary>The language picked in the settings (a message-table column code); empty follows the device.</summary>
    public string Language
    {
        get => GetString("_language", string.Empty);
        set => SetString("_language", value);
    }

    /// <summary>Reduced motion: decorative animations short, no endless bobbing.</summary>
    public bool IsReducedMotion
    {
        get => GetInt("_reduced_motion", 0) == 1;
        set => SetInt("_reduced_motion", value ? 1 : 0);
    }

    /// <summary>Music and sound volume in percent (0–100, default 100), under the sound switch.</summary>
    public int Volume
    {
        get => Math.Clamp(GetInt("_volume", 100), 0, 100);
        set => SetInt("_volume", Math.Clamp(value, 0, 100));
    }

    /// <summary>The colour-blind-safe palette for rings and blocks.</summary>
    public bool IsColourSafe
    {
        get => GetInt("_colour_safe", 0) == 1;
        set => SetInt("_colour_safe", value ? 1 : 0);
    }

    public bool HasRate
    {
        get => GetInt("has_rate", 0) == 1;
        set => SetInt("has_rate", value ? 1 : 0);
    }

    public int CashLevel
    {
        get => GetInt("_cash_level", 0);
        set => SetInt("_cash_level", value);
    }

    public string TaskList
    {
        get => GetString("_task_list", string.Empty);
        set => SetString("_task_list", value);
    }

    public int TaskCount
    {
        get => GetInt("_task_count", 0);
        set => SetInt("_task_count", value);
    }

    public float MoneyValue
    {
        get => GetFloat("_money_value", 0f);
        set => SetFloat("_money_value", value);
    }

    public float TotalMoneyValue
    {
        get => GetFloat("_money_total_value", 0f);
        set => SetFloat("_money_total_value", value);
    }

    public int GotCashCount
    {
        get => GetInt("_got_cash_count", 0);
        set => SetInt("_got_cash_count", value);
    }

    public int LastOpenGameDay
    {
        get => GetInt("_LastOpenGameDay", -1);
        set => SetInt("_LastOpenGameDay", value);
    }

    public long LastOpenGameTimestamp
    {
        get => GetLong("_last_open_game_timestamp", 0);
        set => SetLong("_last_open_game_timestamp", value);
    }

    public int GameDayCount
    {
        get => GetInt("_game_day_count", 0);
        set => SetInt("_game_day_count", value);
    }

    public int PlayAdsIntTimes
    {
        get => GetInt("_play_ads_int_times", 0);
        set => SetInt("_play_ads_int_times", value);
    }
}
