/*
 * Specifies the encrypted preference stores and the small types beside them. PlayerPrefsMgr and
 * CommonPrefsMgr write to the same platform entries, under the MD5 of the key and with encrypted
 * values, but each keeps its own cache of what it has read. Tests therefore write through one
 * store, or directly to the runtime's preferences, and read through another to get past a cache.
 * The later tests cover the tamper-checking number holders, the level number's side effect and the
 * validation of cipher settings.
 */
using Common.GameCore;

namespace Ringspire.Game.Tests.Core;

public sealed class PrefsStoreTests
{
    [Fact]
    public void Values_are_stored_under_the_md5_of_the_key_as_encrypted_base64()
    {
        using var t = new GameTestRuntime();
        var prefs = PlayerPrefsMgr.instance;
        Assert.Equal(1, prefs.GetInt("_level_number", 1));

        prefs.SetInt("_level_number", 5);
        Assert.Equal(5, prefs.GetInt("_level_number", 1));
        var hashed = PrefsStoreBase.GetHash("_level_number");
        Assert.Matches("^[0-9a-f]{32}$", hashed);
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("_level_number"u8.ToArray())), hashed);
        var stored = t.Runtime.Prefs.GetString(hashed);
        // The text "5" is one byte and is padded to a single 16-byte block.
        Assert.Equal(16, Convert.FromBase64String(stored).Length);
        Assert.Equal("5", prefs.Decrypt(stored));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 16)]
    [InlineData("0123456789abcde", 16)]
    [InlineData("0123456789abcdef", 16)]
    [InlineData("0123456789abcdef0", 32)]
    [InlineData("ключ-значение-ключ", 48)]
    public void Cipher_text_takes_whole_blocks_without_a_padding_block(string value, int expectedBytes)
    {
        // A full block gets no extra padding block: 16 bytes stay 16, where PKCS#7 would give 32.
        // Length counts UTF-8 bytes, so the Cyrillic sample has 16 letters of two bytes plus two
        // hyphens, 34 bytes, and takes 48.
        using var t = new GameTestRuntime();
        var enc = CommonPrefsMgr.instance.Encrypt(value);
        Assert.Equal(expectedBytes, Convert.FromBase64String(enc).Length);
        Assert.Equal(value, CommonPrefsMgr.instance.Decrypt(enc));
    }

    [Fact]
    public void Reads_are_cached_so_deleted_keys_read_back_and_the_first_default_sticks()
    {
        using var t = new GameTestRuntime();
        var prefs = CommonPrefsMgr.instance;
        prefs.SetString("k", "v");
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
        // Deletion removes the platform entry but not the cached value, so HasKey and GetString
        // disagree until a new store instance reads.
        Assert.Equal("v", prefs.GetString("k", "d"));

        Assert.Equal(3, prefs.GetInt("never", 3));
        // The first read cached its default of 3, so the default of 4 passed here has no effect.
        Assert.Equal(3, prefs.GetInt("never", 4));
    }

    [Fact]
    public void Both_stores_share_the_platform_entries_but_not_their_caches()
    {
        using var t = new GameTestRuntime();
        PlayerPrefsMgr.instance.SetString("shared", "from-game");
        Assert.Equal("from-game", CommonPrefsMgr.instance.GetString("shared", ""));
        CommonPrefsMgr.instance.SetFloat("ratio", 0.125f);
        Assert.Equal(0.125f, PlayerPrefsMgr.instance.GetFloat("ratio", 0f));
    }

    [Fact]
    public void Only_a_stored_one_counts_as_true_in_the_game_store()
    {
        using var t = new GameTestRuntime();
        CommonPrefsMgr.instance.SetInt("_is_sound", 2);
        Assert.False(PlayerPrefsMgr.instance.IsSoundOn);
        // The stored 2 is true for the common store, which accepts it as non-zero, but false for
        // the game store, where only 1 counts.
        Assert.True(CommonPrefsMgr.instance.GetBool("_is_sound", false));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("QUJD")]
    public void An_undecryptable_value_reads_as_missing(string stored)
    {
        using var t = new GameTestRuntime();
        // Written past the store to plant text it could not have produced. The first sample is not
        // Base64; the second is, but holds three bytes, less than one cipher block.
        t.Runtime.Prefs.SetString(PrefsStoreBase.GetHash("_cash_level"), stored);
        Assert.Equal(0, PlayerPrefsMgr.instance.CashLevel);
        Assert.Equal(-1, PlayerPrefsMgr.instance.LastOpenGameDay);
    }

    [Fact]
    public void Text_that_does_not_parse_reads_as_zero_not_the_default()
    {
        using var t = new GameTestRuntime();
        PlayerPrefsMgr.instance.SetString("_level_number", "five");
        // Decryption succeeds here and only the number parsing fails, which gives 0, whereas an
        // undecryptable entry falls back to the default.
        Assert.Equal(0, PlayerPrefsMgr.instance.LevelNumber);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Safety_int_round_trips_and_detects_tampering(int value)
    {
        var holder = new SafetyInt(value);
        Assert.Equal(value, holder.Value);
        Assert.True(holder.confirmScoreValidity());
        // The holder is a struct, so this is a copy and the original stays intact.
        var tampered = holder;
        // Treats the first four bytes of the struct as an int and flips the lowest bit, changing
        // one part of the state without the rest. The check then fails and Value reads 0. This
        // relies on those bytes being covered by the check.
        System.Runtime.CompilerServices.Unsafe.As<SafetyInt, int>(ref tampered) ^= 1;
        Assert.False(tampered.confirmScoreValidity());
        Assert.Equal(0, tampered.Value);
    }

    [Fact]
    public void Safety_float_and_double_keep_their_bit_patterns()
    {
        Assert.Equal(-0.1f, new SafetyFloat(-0.1f).Value);
        Assert.Equal(Math.PI, new SafetyDouble(Math.PI).Value);
        Assert.Equal(long.MinValue, new SafetyLong(long.MinValue).Value);
    }
}

public sealed class LevelNumberTests
{
    [Fact]
    public void Storing_the_level_number_moves_the_withdrawal_progress_to_levels_completed()
    {
        using var t = new GameTestRuntime();
        // The setter also updates the withdrawal progress to the levels completed: being on level
        // 12 means 12 - 1 = 11 are done.
        PlayerPrefsMgr.instance.LevelNumber = 12;
        Assert.Equal(12, PlayerPrefsMgr.instance.LevelNumber);
        Assert.Equal(11, WithdrawPrefs.Instance.TaskProgress);
    }
}

public sealed class PrefsCipherSettingsTests
{
    /// <summary>
    /// The last sample has the right length of 32 but ends in a space, so a space does not count as
    /// an accepted character.
    /// </summary>
    [Theory]
    [InlineData("short", false)]
    [InlineData("Wn8xQ2VhbTRrLmRvcGU5eGJ3aXJ0ZWxz", true)]
    [InlineData("Wn8xQ2VhbTRrLmRvcGU5eGJ3aXJ0ZWx ", false)]
    public void Keys_are_thirty_two_printable_characters(string key, bool valid) =>
        Assert.Equal(valid, Common.GameCore.PrefsCipherSettings.IsValidKey(key));

    /// <summary>
    /// An IV is judged by its decoded length: 24 Base64 characters ending in "==" give 16 bytes,
    /// while "AAAA" is valid Base64 but gives only three.
    /// </summary>
    [Theory]
    [InlineData("Kp7wQs2LxV9tRb3HnM6cZg==", true)]
    [InlineData("not base64", false)]
    [InlineData("AAAA", false)]
    public void Ivs_decode_to_sixteen_bytes(string iv, bool valid) =>
        Assert.Equal(valid, Common.GameCore.PrefsCipherSettings.IsValidIv(iv));

    [Fact]
    public void A_bad_key_is_refused_and_the_old_one_kept()
    {
        var before = Common.GameCore.PrefsCipherSettings.KeyText;
        Assert.Throws<ArgumentException>(() => Common.GameCore.PrefsCipherSettings.KeyText = "x");
        Assert.Equal(before, Common.GameCore.PrefsCipherSettings.KeyText);
    }
}
