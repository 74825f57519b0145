/*
 * Pins down the scrambling of table text: each character is XORed with the key character at its
 * index mod 8, so the same step both scrambles and restores. ToStored adds the promise that the
 * result survives a trim. The key is a static setting, so the test that changes it must restore
 * it.
 */
using Common.GameCore;

namespace Ringspire.Game.Tests.Config;

public sealed class TableCipherTests
{
    [Theory]
    [InlineData("")]
    [InlineData("[{\"key\":1}]")]
    [InlineData("Ünïcödé 价格 ₹ 🎁 text longer than the eight-character key")]
    public void Applying_the_step_twice_gives_the_text_back(string text)
    {
        var once = TableCipher.Apply(text);

        Assert.Equal(text, TableCipher.Apply(once));
        if (text.Length > 0) Assert.NotEqual(text, once);
    }

    [Fact]
    public void Each_unit_is_combined_with_the_key_unit_at_its_position_mod_8()
    {
        // Ten characters against an eight-character key make the key wrap: index 9 uses key index
        // 1, which is 'b'.
        var stored = TableCipher.Apply("AAAAAAAAAA", "abcdefgh");

        Assert.Equal((char)('A' ^ 'a'), stored[0]);
        Assert.Equal((char)('A' ^ 'h'), stored[7]);
        Assert.Equal((char)('A' ^ 'b'), stored[9]);
    }

    [Theory]
    [InlineData("Tm4$rW8x")]
    [InlineData("RRRRRRRR")]
    [InlineData("SSSSSSSS")]
    [InlineData("{]{]{]{]")]
    public void The_stored_form_survives_trimming_and_unscrambles_to_the_same_json(string key)
    {
        // Plain XOR of '[' (0x5B) with 'R' (0x52) gives 0x09, a tab that a trim would drop. The
        // stored form must avoid such ends, and outer whitespace of the JSON may differ, hence the
        // trimmed comparison.
        foreach (var plain in new[] { "[]", "[{\"key\":1}]", "  [\n{\"key\":2,\"name\":\"x\"}\n]\n" })
        {
            var stored = TableCipher.ToStored(plain, key);

            Assert.Equal(stored, stored.Trim());
            Assert.Equal(plain.Trim(), TableCipher.Apply(stored, key).Trim());
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("nine char")]
    [InlineData("has\tcontrol")]
    [InlineData("ñonascii")]
    public void Invalid_keys_are_refused_and_the_key_stays(string? key)
    {
        // The setter must validate before it assigns, or a refused key would still take effect.
        var before = TableCipher.Key;

        Assert.Throws<ArgumentException>(() => TableCipher.Key = key!);
        Assert.Equal(before, TableCipher.Key);
    }

    [Fact]
    public void The_key_is_a_setting_with_the_built_in_default()
    {
        Assert.Equal(TableCipher.DefaultKey, TableCipher.Key);
        Assert.True(TableCipher.IsValidKey(TableCipher.DefaultKey));
        try
        {
            TableCipher.Key = "Zz9-Yy8+";
            Assert.Equal("[1]", TableCipher.Apply(TableCipher.Apply("[1]", "Zz9-Yy8+")));
        }
        finally
        {
            TableCipher.Key = TableCipher.DefaultKey;
        }
    }
}
