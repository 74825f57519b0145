/*
 * Checks the helpers for chance and for message texts. The pick and shuffle tests script the
 * random source with one fixed u, so each result can be traced by hand; the seedable source is
 * tested by itself. The message tests either install a one-row table or use the messages that the
 * bed provides, then set the device language or the one chosen in the game. The chosen language
 * comes first, then the device language, and an empty cell reads the default column.
 */
using Common.GameCore;
using Ringspire.Engine.Device;
using Ringspire.Game.Data;
using Ringspire.Game.Prizes;

namespace Ringspire.Game.Tests.Prizes;

public sealed class PuzzleUtilsTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0f, 0)]
    [InlineData(new[] { 1, 2, 3 }, 0.5f, 2)] // r = 3 is not below the running sum 3, so index 1 is passed
    [InlineData(new[] { 1, 2, 3 }, 0.49f, 1)]
    [InlineData(new[] { 0, 5 }, 0f, 1)]      // a zero weight is never picked, even at u = 0
    [InlineData(new[] { 1, 2, 3 }, 1f, -1)]  // u = 1 reaches the total and picks nothing
    [InlineData(new[] { 0, 0 }, 0.3f, -1)]
    [InlineData(new int[0], 0.3f, -1)]
    public void Weighted_pick_returns_the_first_index_whose_running_sum_exceeds_u_times_total(int[] weights, float u, int expected)
    {
        using var bed = new PrizeTestBed();
        PuzzleUtils.Random = new ScriptedRandom(u);
        // For weights 1, 2, 3 and u = 0.49, r is 2.94; the running sums are 1, then 3, and 3 is
        // the first above r, so index 1 is picked. Callers must be ready for -1, which stands for
        // no pick.
        Assert.Equal(expected, PuzzleUtils.RandomByWeight(weights));
    }

    [Theory]
    [InlineData(0f, "bca")] // k=2: j=0 → cba; k=1: j=0 → bca; k=0: j=0
    [InlineData(1f, "abc")] // u = 1 swaps every item with itself
    [InlineData(0.6f, "cab")] // k=2: j=1 → acb; k=1: j=0 → cab
    public void Shuffle_swaps_each_position_from_the_end_with_floor_u_times_k(float u, string expected)
    {
        using var bed = new PrizeTestBed();
        PuzzleUtils.Random = new ScriptedRandom(u);
        var list = new List<char> { 'a', 'b', 'c' };
        // The list is shuffled in place and the same object is returned, so a caller that needs
        // the old order must copy it first.
        Assert.Same(list, PuzzleUtils.Shuffle(list));
        Assert.Equal(expected, new string(list.ToArray()));
    }

    [Fact]
    public void The_seedable_source_reaches_both_ends_and_replays_with_its_seed()
    {
        var a = new PuzzleRandom(7);
        var b = new PuzzleRandom(7);
        // Both sources are read in step, one value each per round, because a replay holds only
        // while the same number of values has been taken.
        for (var i = 0; i < 100; i++) Assert.Equal(a.Value(), b.Value());
        var values = Enumerable.Range(0, 10_000).Select(_ => a.Value()).ToArray();
        // Both ends are allowed, so code that uses a value must cope with exactly 1, as the pick
        // and the shuffle do.
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        // With equal bounds the range returns that bound instead of failing.
        Assert.Equal(9, new PuzzleRandom(3).Range(9, 9));
    }

    /// <summary>
    /// Each filled column has its own text, so a wrong column shows up by name. The "cn" text is
    /// expected by no case: plain Chinese reads "cn_sc". The "th" cell is empty to reach the
    /// fallback.
    /// </summary>
    private const string OneRow = """
        [{"key": 7, "message": "default", "cn": "carried", "cn_sc": "simplified", "cn_tr": "traditional", "de": "german",
          "fr": "french", "es": "spanish", "pt": "portuguese", "jp": "japanese", "ru": "russian", "th": "",
          "ko": "korean", "idn": "indonesian", "eg": "arabic", "ir": "persian"}]
        """;

    [Theory]
    [InlineData(SystemLanguage.Chinese, "simplified")]
    [InlineData(SystemLanguage.ChineseSimplified, "simplified")]
    [InlineData(SystemLanguage.ChineseTraditional, "traditional")]
    [InlineData(SystemLanguage.French, "french")]
    [InlineData(SystemLanguage.German, "german")]
    [InlineData(SystemLanguage.Japanese, "japanese")]
    [InlineData(SystemLanguage.Portuguese, "portuguese")]
    [InlineData(SystemLanguage.Russian, "russian")]
    [InlineData(SystemLanguage.Spanish, "spanish")]
    [InlineData(SystemLanguage.Thai, "default")] // an empty cell reads the English text
    [InlineData(SystemLanguage.Korean, "korean")]
    [InlineData(SystemLanguage.Indonesian, "indonesian")]
    [InlineData(SystemLanguage.Arabic, "arabic")]
    [InlineData(SystemLanguage.Italian, "default")] // no column for it
    [InlineData(SystemLanguage.English, "default")]
    public void Messages_take_the_column_of_the_device_language(SystemLanguage language, string expected)
    {
        using var bed = new PrizeTestBed();
        ConfigMgr.Instance.InitCoinfig<PuzzleMessageCfg>(OneRow);
        bed.Game.Runtime.Device.Language = language;
        Assert.Equal(expected, PuzzleUtils.GetMessage(7));
    }

    [Theory]
    [InlineData("ir", "persian")] // no system language stands for Persian: only the choice reaches it
    [InlineData("ko", "korean")]
    [InlineData("th", "default")]
    [InlineData("", "german")] // no choice: the device language
    public void Messages_follow_the_language_chosen_in_the_game_over_the_device(string chosen, string expected)
    {
        using var bed = new PrizeTestBed();
        ConfigMgr.Instance.InitCoinfig<PuzzleMessageCfg>(OneRow);
        // The device is set to German so that a fallback to it can be told from the default text.
        // An empty Thai cell gives "default", not "german", so a chosen language never falls
        // through to the device's.
        bed.Game.Runtime.Device.Language = SystemLanguage.German;
        Assert.True(GameLanguage.Instance.Choose(chosen));
        Assert.Equal(expected, PuzzleUtils.GetMessage(7));
    }

    [Fact]
    public void A_missing_message_is_empty()
    {
        using var bed = new PrizeTestBed();
        Assert.Equal(string.Empty, PuzzleUtils.GetMessage(99_999));
    }

    [Fact]
    public void The_shipped_messages_cover_the_fixed_keys_and_every_goods_name_and_kind()
    {
        using var bed = new PrizeTestBed();
        // Keys 1 to 5 are listed by hand, while the name and title ids come from the goods table,
        // so goods added there are covered without a change here.
        var keys = new List<int> { 1, 2, 3, 4, 5 };
        foreach (var goods in ConfigMgr.Instance.GetAllConfig<PuzzleCfg>())
        {
            keys.Add(goods.name);
            keys.Add(goods.title);
        }
        foreach (var language in GameLanguage.Choices)
        {
            Assert.True(GameLanguage.Instance.Choose(language.Code));
            // Blank text counts as missing, and the failure text names the key and the language to
            // fill in.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(PuzzleUtils.GetMessage(k)), $"message {k} in {language.Code}"));
        }
    }
}
