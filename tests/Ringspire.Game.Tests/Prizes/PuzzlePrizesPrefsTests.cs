/*
 * Checks the typed prefs wrapper of the prizes, which puts a fixed prefix before each key and
 * passes the value on to the common prefs. Every test builds a bed first and only then fetches the
 * wrapper, so that it works on that bed's store. Values are checked both through the wrapper and
 * directly in the common prefs under the full key.
 */
using Common.GameCore;
using Ringspire.Engine.Loop;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PuzzlePrizesPrefsTests
{
    /// <summary>
    /// These are the keys without the prefix. A new stored property needs its key here too, or the
    /// exact comparison of stored entries fails once the property is set.
    /// </summary>
    private static readonly string[] s_keys =
    {
        "_bag_goods_info_", "_bubble_goods_info_", "_spin_goods_info_", "_lucky_bubble_info_", "_spin_last_refresh_time",
    };

    [Fact]
    public void A_fresh_install_reads_empty_lists_and_no_cooldown()
    {
        using var bed = new PrizeTestBed();
        var prefs = PuzzlePrizesPrefs.Instance;
        Assert.Equal(string.Empty, prefs.BagGoodsInfo);
        Assert.Equal(string.Empty, prefs.BubbleGoodsInfo);
        Assert.Equal(string.Empty, prefs.SpinGoodsInfo);
        Assert.Equal(string.Empty, prefs.LuckyBubbleInfo);
        Assert.Equal(0, prefs.LastRefreshTime);
    }

    [Fact]
    public void Every_value_lands_under_the_prefixed_key_and_nothing_else_is_written()
    {
        using var bed = new PrizeTestBed();
        var prefs = PuzzlePrizesPrefs.Instance;
        prefs.BagGoodsInfo = "[]";
        prefs.BubbleGoodsInfo = "[1]";
        prefs.SpinGoodsInfo = "[2]";
        prefs.LuckyBubbleInfo = "[3]";
        prefs.LastRefreshTime = 3600;

        // The store keeps hashes instead of key names, so the expected names are hashed the same
        // way. Comparing whole sets catches an extra entry as well as a missing one.
        var stored = Runtime.Current.Prefs.Entries.Select(e => e.Key).ToHashSet();
        var expected = s_keys.Select(k => PrefsStoreBase.GetHash("_PuzzlePrizes" + k)).ToHashSet();
        Assert.Equal(expected, stored);
        Assert.Equal("_PuzzlePrizes_bag_goods_info_", PuzzlePrizesPrefs.GetKey("_bag_goods_info_"));
        Assert.Equal(3600, CommonPrefsMgr.Instance.GetInt("_PuzzlePrizes_spin_last_refresh_time", 0));
    }

    [Fact]
    public void Deleting_through_the_wrapper_removes_only_the_prefixed_entry()
    {
        using var bed = new PrizeTestBed();
        var prefs = PuzzlePrizesPrefs.Instance;
        prefs.BagGoodsInfo = "[]";
        prefs.SpinGoodsInfo = "[]";
        // The same key text without the prefix is a different entry, and it shows whether the
        // delete adds the prefix.
        CommonPrefsMgr.Instance.SetString("_bag_goods_info_", "unprefixed");

        prefs.DeleteKey("_bag_goods_info_");

        Assert.False(CommonPrefsMgr.Instance.HasKey("_PuzzlePrizes_bag_goods_info_"));
        Assert.True(CommonPrefsMgr.Instance.HasKey("_PuzzlePrizes_spin_goods_info_"));
        Assert.True(CommonPrefsMgr.Instance.HasKey("_bag_goods_info_"));
    }

    [Theory]
    [InlineData(7L)]
    [InlineData(-3L)]
    public void The_typed_accessors_round_trip_with_their_defaults(long value)
    {
        using var bed = new PrizeTestBed();
        var prefs = PuzzlePrizesPrefs.Instance;
        Assert.Equal(42L, prefs.GetLong("_l", 42L));
        Assert.True(prefs.GetBool("_b", true));
        prefs.SetLong("_l2", value);
        prefs.SetInt("_i", (int)value);
        prefs.SetBool("_b2", value > 0);
        prefs.SetFloat("_f", value / 4f);
        Assert.Equal(value, prefs.GetLong("_l2", 0));
        Assert.Equal((int)value, prefs.GetInt("_i", 0));
        // The default is the opposite of the stored value, so a lost write could not pass
        // unnoticed.
        Assert.Equal(value > 0, prefs.GetBool("_b2", value <= 0));
        // Quarters such as 1.75 and -0.75 are exact in a float, so no tolerance is needed.
        Assert.Equal(value / 4f, prefs.GetFloat("_f", 0));
    }
}
