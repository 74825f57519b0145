/*
 * Checks the data tables in the shipped content folder against their readable sources and against
 * the rules their rows must keep. One theory runs per JSON file found in the folder: it
 * unscrambles the text, compares it with the source of the same name, then loads the rows and
 * looks through the captured log. The remaining tests query rows through ConfigMgr and assert
 * relations between them. Log capture and runtime are created per test instance, and Dispose puts
 * the previous log settings back.
 */
using Common.GameCore;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;

namespace Ringspire.Game.Tests.Config;

/// <summary>The tables the game ships: each parses with its row class and matches its readable source.</summary>
public sealed class ShippedTablesTests : IDisposable
{
    /// <summary>
    /// Declared before the runtime because field initializers run in order, so lines logged while
    /// the runtime is built are captured too.
    /// </summary>
    private readonly LogCapture m_log = new();
    private readonly Runtime m_runtime = new(new RuntimeOptions());

    public void Dispose() => m_log.Dispose();

    private static string DataFolder => Path.Combine(ResourceStore.LocateContentFolder(), "Data");

    public static TheoryData<string> Tables()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(DataFolder, "*.json").Order(StringComparer.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Fact]
    public void The_tables_the_economy_needs_are_shipped()
    {
        var names = Directory.GetFiles(DataFolder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

        Assert.All(["MessageCfg", "AudioCfg", "RandomCfg", "DailyTaskCfg", "CashLevel", "CurrencyCfg"], n => Assert.Contains(n, names));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_shipped_table_loads_without_errors_and_matches_its_source(string table)
    {
        var stored = File.ReadAllText(Path.Combine(DataFolder, table + ".json"));
        // A stored table must have no whitespace at its ends: there it would be scrambled text,
        // and trimming it would lose characters of the table.
        Assert.Equal(stored.Trim(), stored);

        var source = Path.Combine(ResourceStore.LocateContentFolder(), "DataSrc", table + ".json");
        Assert.True(File.Exists(source), $"{table} has no readable source");
        Assert.Equal(File.ReadAllText(source).Trim(), TableCipher.Apply(stored).Trim());

        // The count has to come before the log check, since loading the table is what would write
        // the lines searched for below.
        var count = table == "MessageCfg" ? MessageCount() : RowCount(table);
        Assert.True(count > 0, $"{table} has no rows");
        Assert.DoesNotContain(m_log.Lines, l => l.Contains("unreadable") || l.Contains("有重复") || l.Contains("fail"));
    }

    [Fact]
    public void Every_daily_task_text_and_every_view_key_of_the_economy_has_a_message()
    {
        var keys = ConfigMgr.Instance.GetAllConfig<DailyTaskCfg>().Select(c => c.description)
            .Concat(["GO", "CLAIM", "CLAIMED", "DAILY_REWARDS", "level_goal_tip"]);

        Assert.All(keys, k => Assert.NotEmpty(I18NConfigMgr.Instance.GetMessage(k)));
    }

    [Fact]
    public void The_cash_ladder_rises_and_its_rewards_shrink()
    {
        var rungs = ConfigMgr.Instance.GetAllConfig<CashLevel>();

        // Pairs each rung with the next, so n rungs give n - 1 comparisons. Thresholds must
        // strictly rise, while both reward bounds may stay equal from one rung to the next.
        Assert.All(rungs.Zip(rungs.Skip(1)), p =>
        {
            Assert.True(p.Second.threshold > p.First.threshold);
            Assert.True(p.Second.maxValue <= p.First.maxValue && p.Second.minValue <= p.First.minValue);
        });
        Assert.All(rungs, r => Assert.InRange(r.minValue, 1, r.maxValue));
    }

    [Fact]
    public void Every_currency_has_a_symbol_a_rate_and_known_payment_services()
    {
        var rows = ConfigMgr.Instance.GetAllConfig<CurrencyCfg>();

        Assert.True(rows.Length >= 20);
        // Single also fails when key 1 is missing or occurs twice.
        Assert.Equal("US", rows.Single(r => r.key == 1).country_code);
        Assert.Equal(rows.Length, rows.Select(r => r.country_code).Distinct().Count());
        Assert.All(rows, r =>
        {
            Assert.NotEmpty(r.currency_symbol);
            Assert.True(r.from_dollar_ratio > 0);
            Assert.NotEmpty(r.CountryMethods);
            Assert.All(r.CountryMethods, m => Assert.InRange(m, 1, 34));
        });
    }

    private static int MessageCount() =>
        ConfigJson.ParseArray<MessageCfg>(TableCipher.Apply(File.ReadAllText(Path.Combine(DataFolder, "MessageCfg.json")))).Length;

    /// <summary>
    /// Finds the row class by the table's file name, so a table without exactly one IConfig class
    /// of that name throws here. The row type is known only at run time, hence the generic load is
    /// closed by reflection and its result is counted through the non-generic ICollection.
    /// </summary>
    private static int RowCount(string table)
    {
        var type = typeof(ConfigMgr).Assembly.GetTypes().Single(t => t.Name == table && typeof(IConfig).IsAssignableFrom(t));
        var load = typeof(ConfigMgr).GetMethods().Single(m => m.Name == nameof(ConfigMgr.LoadConfig) && m.GetParameters().Length == 1);
        var map = (System.Collections.ICollection)load.MakeGenericMethod(type).Invoke(ConfigMgr.Instance, [null])!;
        return map.Count;
    }
}
