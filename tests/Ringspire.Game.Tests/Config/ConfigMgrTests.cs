/*
 * Checks how ConfigMgr loads, filters and replaces keyed JSON tables, and what it logs when the
 * input is bad. A test first writes its table file through the fixture, then calls Start to build
 * the runtime, and only then asks for rows. Table files and the text given to LoadConfig are
 * scrambled, while InitCoinfig takes plain JSON. Each test gets a new fixture with its own folder
 * and log capture, so tables and log lines do not carry over.
 */
using Common.GameCore;

namespace Ringspire.Game.Tests.Config;

public sealed class ConfigMgrTests : IDisposable
{
    private readonly TableFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>A row with a private column and a value derived once after parsing.</summary>
    public sealed class TestRow : AbstractConfig
    {
        public int key;
        private string label = string.Empty;
        public int[] values = [];
        /// <summary>
        /// Counts OnComplete calls, so a test can prove that a kept row was completed exactly once.
        /// </summary>
        public int completions;

        public override int Key => key;
        public string Label => label;

        public override void OnComplete() => completions++;
    }

    private ConfigMgr Start()
    {
        // Reading the property is what builds the runtime, since the fixture creates it on first
        // use.
        _ = m_fx.Runtime;
        return ConfigMgr.Instance;
    }

    /// <summary>
    /// The cap is inclusive: 4096 characters pass untouched, while 4097 and 1,000,000 are both cut
    /// to 4096 with one log line. The second row, 5 characters long, shows that cutting a cell does
    /// not disturb the rows after it.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, 0)]
    [InlineData(4097, 4096, 1)]
    [InlineData(1_000_000, 4096, 1)]
    public void A_table_cell_longer_than_the_cap_is_cut_with_one_line_and_the_row_is_kept(int length, int kept, int lines)
    {
        // With two dollar signs only doubled braces interpolate, so the single JSON braces stay
        // literal.
        m_fx.Table(nameof(TestRow), $$"""[{"key":1,"label":"{{new string('w', length)}}"},{"key":2,"label":"short"}]""");
        var rows = Start().GetAllConfig<TestRow>();

        Assert.Equal([kept, 5], rows.Select(r => r.Label.Length));
        Assert.Equal(lines, m_fx.CountLogged($"table cell $[0].label: a text of {length} characters was cut to the first 4096"));
    }

    [Fact]
    public void A_file_with_a_repeated_key_keeps_the_first_row_and_logs_the_duplicate()
    {
        m_fx.Table(nameof(TestRow), """[{"key":1,"label":"first"},{"key":2,"label":"second"},{"key":1,"label":"third"}]""");
        var rows = Start().GetAllConfig<TestRow>();

        Assert.Equal(["first", "second"], rows.Select(r => r.Label));
        Assert.True(m_fx.Logged("TestRow.json中，id=1，有重复"));
        Assert.All(rows, r => Assert.Equal(1, r.completions));
    }

    /// <summary>
    /// Injection resolves duplicates the other way round from a file: the last row wins, but it
    /// takes the position where its key first appeared. Hence the order is "third", "second" and
    /// not "second", "third".
    /// </summary>
    [Fact]
    public void Injected_json_with_a_repeated_key_keeps_the_last_row_in_the_first_place()
    {
        var mgr = Start();
        mgr.InitCoinfig<TestRow>("""[{"key":1,"label":"first"},{"key":2,"label":"second"},{"key":1,"label":"third"}]""");

        Assert.Equal(["third", "second"], mgr.GetAllConfig<TestRow>().Select(r => r.Label));
        Assert.Equal("third", mgr.GetConfig<TestRow>(1)!.Label);
        Assert.True(m_fx.Logged("TestRow.json中，id=1，注入新数据"));
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, an object where an array is expected,
    /// text in an integer column, and text inside an integer array. None of them may disturb the
    /// packaged row with key 7.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"key":1}""")]
    [InlineData("""[{"key":"one"}]""")]
    [InlineData("""[{"key":1,"values":[1,"x"]}]""")]
    public void Bad_injected_json_is_logged_and_the_table_keeps_its_rows(string json)
    {
        m_fx.Table(nameof(TestRow), """[{"key":7,"label":"packaged"}]""");
        var mgr = Start();
        mgr.InitCoinfig<TestRow>(json);

        Assert.Equal("packaged", Assert.Single(mgr.GetAllConfig<TestRow>()).Label);
        Assert.True(m_fx.Logged($"TestRow注入数据源有误:\"{json}\""));
    }

    [Fact]
    public void A_filter_that_rejects_every_row_yields_an_empty_array()
    {
        m_fx.Table(nameof(TestRow), """[{"key":1},{"key":2}]""");
        var rows = Start().GetAllConfig<TestRow>(null, _ => false);

        Assert.NotNull(rows);
        Assert.Empty(rows);
    }

    [Fact]
    public void Rows_fill_private_fields_and_arrays_and_ignore_unknown_members()
    {
        m_fx.Table(nameof(TestRow), """[{"key":4,"label":"four","values":[3,1,2],"extra":{"nested":true}}]""");
        var row = Start().GetConfig<TestRow>(4)!;

        // The array keeps its stored order, and the nested "extra" object is skipped without
        // costing the row.
        Assert.Equal("four", row.Label);
        Assert.Equal([3, 1, 2], row.values);
        Assert.Equal(1, row.completions);
    }

    [Fact]
    public void A_missing_row_is_null_and_logged()
    {
        m_fx.Table(nameof(TestRow), """[{"key":1}]""");

        Assert.Null(Start().GetConfig<TestRow>(5));
        Assert.True(m_fx.Logged("表TestRow上没有此数据5"));
    }

    [Fact]
    public void A_missing_table_file_is_an_empty_table_loaded_once()
    {
        var mgr = Start();

        Assert.Empty(mgr.GetAllConfig<TestRow>());
        Assert.Null(mgr.GetConfig<TestRow>(1));
        // Two lookups but one log line: the failed load is remembered as an empty table and not
        // tried again.
        Assert.Equal(1, m_fx.CountLogged("load json config file fail! path=Data/TestRow"));
    }

    /// <summary>
    /// Covers truncated text, wrong value types, a null row and unpaired surrogates, even in the
    /// name of an unknown column. In the last case the first row is good, yet it is lost too: a
    /// file loads whole or not at all.
    /// </summary>
    [Theory]
    [InlineData("[{\"key\":1,\"label\":")]
    [InlineData("[{\"key\":1.5}]")]
    [InlineData("[{\"key\":1,\"label\":3}]")]
    [InlineData("[null]")]
    [InlineData("[{\"key\":1,\"label\":\"\\ud800\"}]")]
    [InlineData("[{\"key\":1,\"\\udc00\":\"an unknown column\"}]")]
    [InlineData("[{\"key\":1,\"label\":\"ok\"},{\"key\":2,\"label\":\"\\uD8FF\\u0041\"}]")]
    public void A_table_file_that_does_not_parse_is_an_empty_table_with_one_log_line(string plain)
    {
        m_fx.Table(nameof(TestRow), plain);
        var mgr = Start();

        Assert.Empty(mgr.GetAllConfig<TestRow>());
        // The repeated read is deliberate, as it would add a second log line if the file were
        // parsed again.
        Assert.Empty(mgr.GetAllConfig<TestRow>());
        Assert.Equal(1, m_fx.CountLogged("TestRow.json unreadable"));
    }

    [Fact]
    public void A_stored_file_in_plain_json_does_not_parse()
    {
        // WriteRaw skips the scrambling, so the loader unscrambles text that was already plain and
        // gets no usable JSON.
        m_fx.WriteRaw(nameof(TestRow), """[{"key":1}]""");

        Assert.Empty(Start().GetAllConfig<TestRow>());
    }

    [Fact]
    public void A_table_can_be_named_explicitly()
    {
        m_fx.Table("OtherRows", """[{"key":9,"label":"nine"}]""");

        Assert.Equal("nine", Assert.Single(Start().GetAllConfig<TestRow>("OtherRows")).Label);
    }

    [Fact]
    public void Loading_stored_text_replaces_the_table()
    {
        m_fx.Table(nameof(TestRow), """[{"key":1}]""");
        var mgr = Start();
        Assert.Single(mgr.GetAllConfig<TestRow>());

        // A null name stands for the row type's own name, which is why the unnamed GetAllConfig
        // below sees the new rows. Key 1 is gone afterwards: the loaded text replaces the table
        // and is not merged into it.
        var map = mgr.LoadConfig<TestRow>(null, TableCipher.Apply("""[{"key":2},{"key":3}]"""));

        Assert.Equal([2, 3], map.Keys);
        Assert.Equal([2, 3], mgr.GetAllConfig<TestRow>().Select(r => r.key));
    }

    [Fact]
    public void TextDecrypt_uses_the_given_key()
    {
        // The eight-letter key repeats over the ten characters: index 9 uses key position 9 % 8 =
        // 1, the letter 'b'. So 'A' ^ 'a' gives 0x20 at index 0, and 'A' ^ 'b' gives 0x23 at index
        // 9.
        var stored = Start().TextDecrypt("AAAAAAAAAA", "abcdefgh");

        Assert.Equal((char)('A' ^ 'a'), stored[0]);
        Assert.Equal((char)('A' ^ 'b'), stored[9]);
    }

    [Fact]
    public void DecryptJsonToObject_parses_scrambled_text_and_yields_nothing_for_garbage()
    {
        var mgr = Start();

        Assert.Equal([1, 2], mgr.DecryptJsonToObject<int[]>(TableCipher.Apply("[1,2]"))!);
        Assert.Null(mgr.DecryptJsonToObject<int[]>("garbage"));
    }
}
