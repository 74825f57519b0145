using Common.GameCore;
using Ringspire.Engine.Core;

/// <summary>
/// The prize feature's values in the framework preference store; every key it is given is stored
/// under "_PuzzlePrizes" followed by that key.
/// </summary>
public sealed class PuzzlePrizesPrefs
{
    public const string Prefix = "_PuzzlePrizes";
    public const string BagGoodsInfoKey = "_bag_goods_info_";
    public const string BubbleGoodsInfoKey = "_bubble_goods_info_";
    public const string SpinGoodsInfoKey = "_spin_goods_info_";
    public const string LuckyBubbleInfoKey = "_lucky_bubble_info_";
    public const string LastRefreshTimeKey = "_spin_last_refresh_time";

    public static PuzzlePrizesPrefs Instance => Singleton<PuzzlePrizesPrefs>.Instance;

    private static CommonPrefsMgr Store => CommonPrefsMgr.Instance;

    public static string GetKey(string key) => Prefix + key;

    public void SetLong(string key, long value) => Store.SetLong(GetKey(key), value);
    public long GetLong(string key, long defaultValue) => Store.GetLong(GetKey(key), defaultValue);
    public void SetInt(string key, int value) => Store.SetInt(GetKey(key), value);
    public int GetInt(string key, int defaultValue) => Store.GetInt(GetKey(key), defaultValue);
    public void SetBool(string key, bool value) => Store.SetBool(GetKey(key), value);
    public bool GetBool(string key, bool defaultValue) => Store.GetBool(GetKey(key), defaultValue);
    public void SetFloat(string key, float value) => Store.SetFloat(GetKey(key), value);
    public float GetFloat(string key, float defaultValue) => Store.GetFloat(GetKey(key), defaultValue);
    public void SetString(string key, string value) => Store.SetString(GetKey(key), value);
    public string GetString(string key, string defaultValue) => Store.GetString(GetKey(key), defaultValue);
    public void DeleteKey(string key) => Store.DeleteKey(GetKey(key));

    /// <summary>The bag: a JSON list of lots.</summary>
    public string BagGoodsInfo
    {
        get => GetString(BagGoodsInfoKey, string.Empty);
        set => SetString(BagGoodsInfoKey, value);
    }

    /// <summary>The six bubble lots of the prize screen.</summary>
    public string BubbleGoodsInfo
    {
        get => GetString(BubbleGoodsInfoKey, string.Empty);
        set => SetString(BubbleGoodsInfoKey, value);
    }

    /// <summary>The six lots on the wheel.</summary>
    public string SpinGoodsInfo
    {
        get => GetString(SpinGoodsInfoKey, string.Empty);
        set => SetString(SpinGoodsInfoKey, value);
    }

    /// <summary>Goods ids already collected once from a lucky bubble: a JSON array of integers.</summary>
    public string LuckyBubbleInfo
    {
        get => GetString(LuckyBubbleInfoKey, string.Empty);
        set => SetString(LuckyBubbleInfoKey, value);
    }

    /// <summary>Seconds still to wait before the wheel may be refreshed; a remaining duration, not a point in time.</summary>
    public int LastRefreshTime
    {
        get => GetInt(LastRefreshTimeKey, 0);
        set => SetInt(LastRefreshTimeKey, value);
    }
}
