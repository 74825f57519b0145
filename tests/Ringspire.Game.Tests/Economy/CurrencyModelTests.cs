
/*
 * Checks the cash and point balances, the notices and analytics they raise, and the conversion of
 * dollars into the device's local currency. CurrencyModel stores balances through PlayerPrefsMgr
 * and tells registered listeners about changes. LocalCurrencyModel picks a row of the currency
 * table by the country in the host's device information and supplies symbol, ratio, texts and
 * pictures from it. Tests set the device information before they start the runtime, because the
 * models keep the first usable answer.
 */
namespace Ringspire.Game.Tests.Economy;

public sealed class CurrencyModelTests : IDisposable
{
    private const string Currencies = """
        [{"key":1,"country_code":"US","currency_symbol":"$","from_dollar_ratio":1,"country_method":"1"},
         {"key":7,"country_code":"IN","currency_symbol":"₹","from_dollar_ratio":80,"country_method":"28,31"}]
        """;

    private readonly EconomyFixture m_fx = new();

    public CurrencyModelTests() => m_fx.Table("CurrencyCfg", Currencies);

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Keeps the codes in arrival order, so a test can catch a missing, extra or misplaced notice.
    /// </summary>
    private sealed class Listener : IDataUpdate
    {
        public readonly List<int> Codes = new();
        public void UpdateData(int code) => Codes.Add(code);
    }

    [Fact]
    public void Setting_cash_stores_it_feeds_the_withdrawal_balance_and_tells_the_views()
    {
        _ = m_fx.Runtime;
        var listener = new Listener();
        CurrencyModel.Instance.RegisterDataUpdate(listener);

        CurrencyModel.Instance.Cash = 3.25f;

        Assert.Equal(3.25f, PlayerPrefsMgr.Instance.MoneyValue);
        Assert.Equal(3.25f, CurrencyModel.Instance.Cash);
        Assert.Equal(3.25f, WithdrawController.Instance.Gem);
        Assert.Equal([(int)ENotice.Cash], listener.Codes);
    }

    /// <summary>
    /// Balances are grouped by the multiple of five below them. From 9.8 to 10.3 the group goes
    /// from 5 to 10 and "10" is sent, while 10.3 and 14.9 share group 10 and send nothing. A fall
    /// counts as well (12 to 2 sends "0"), and a jump over several groups sends one report for the
    /// last (4.99 to 25.5 sends "25").
    /// </summary>
    [Theory]
    [InlineData(9.8f, 10.3f, "10")]
    [InlineData(10.3f, 14.9f, null)]
    [InlineData(12f, 2f, "0")]
    [InlineData(4.99f, 25.5f, "25")]
    [InlineData(0f, 4.99f, null)]
    public void Crossing_a_multiple_of_five_dollars_reports_the_new_bucket(float from, float to, string? entrance)
    {
        _ = m_fx.Runtime;
        // Writing the stored value directly bypasses the Cash setter, so the starting balance
        // causes no report of its own.
        PlayerPrefsMgr.Instance.MoneyValue = from;
        // Drops the calls made so far, leaving those caused by the assignment under test.
        m_fx.Host.Calls.Clear();

        CurrencyModel.Instance.Cash = to;

        var sent = m_fx.Host.Calls.Where(c => c.Method == "Upload103Bridge").ToList();
        if (entrance is null)
        {
            Assert.Empty(sent);
            return;
        }
        // The host receives (event, statistics object, entrance, tab, remark).
        Assert.Equal(["blast_cash_balance", "", entrance, "", ""], Assert.Single(sent).Args);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_balance_that_is_not_a_number_is_refused(float value)
    {
        _ = m_fx.Runtime;
        // A known balance comes first, so the test can tell a refused value from one that was
        // replaced by zero.
        CurrencyModel.Instance.Cash = 4f;

        CurrencyModel.Instance.Cash = value;

        Assert.Equal(4f, CurrencyModel.Instance.Cash);
        Assert.True(m_fx.Logged("refused a cash balance"));
    }

    [Fact]
    public void Point_changes_and_the_two_notices_raise_their_codes()
    {
        _ = m_fx.Runtime;
        var listener = new Listener();
        CurrencyModel.Instance.RegisterDataUpdate(listener);

        CurrencyModel.Instance.Point = 12;
        CurrencyModel.Instance.NoticeCash();
        // Raises CashEat, a different code from the Cash notice of the call before it.
        CurrencyModel.Instance.GotCash();

        Assert.Equal(12, CurrencyModel.Instance.Point);
        Assert.Equal([(int)ENotice.Point, (int)ENotice.Cash, (int)ENotice.CashEat], listener.Codes);
    }

    [Theory]
    [InlineData(true, "₹")]
    [InlineData(false, "")]
    public void The_shown_currency_is_the_local_symbol_only_on_the_cash_side(bool giftCard, string expected)
    {
        m_fx.Experiments(giftCard);
        m_fx.Host.DevicesInfo = """{"country":"in"}""";
        _ = m_fx.Runtime;

        Assert.Equal(expected, CurrencyModel.Instance.Currency);
    }

    /// <summary>
    /// The country is matched without regard to case. An unlisted country, a missing or numeric
    /// one, and an answer that is not a JSON object all lead to row 1, whose ratio of 1 leaves
    /// amounts in dollars.
    /// </summary>
    [Theory]
    [InlineData("""{"country":"IN"}""", 7, "₹", 80.0)]
    [InlineData("""{"country":"in","lang":"hi"}""", 7, "₹", 80.0)]
    [InlineData("""{"country":"FR"}""", 1, "$", 1.0)]
    [InlineData("""{"lang":"en"}""", 1, "$", 1.0)]
    [InlineData("""{"country":12}""", 1, "$", 1.0)]
    [InlineData("not json", 1, "$", 1.0)]
    [InlineData("[\"IN\"]", 1, "$", 1.0)]
    [InlineData("", 1, "$", 1.0)]
    public void The_local_currency_follows_the_device_country_or_stays_dollars(string info, int key, string symbol, double ratio)
    {
        m_fx.Host.DevicesInfo = info;
        _ = m_fx.Runtime;
        var local = LocalCurrencyModel.Instance;

        Assert.Equal(key, local.CurrencyKey);
        Assert.Equal(symbol, local.GetCurrencySymbol("$"));
        Assert.Equal(ratio, local.FromDollarRatio);
        Assert.Equal(2.5 * ratio, local.GetCurrencyValue(2.5), 6);
    }

    [Fact]
    public void Unreadable_device_information_is_logged()
    {
        m_fx.Host.DevicesInfo = "not json";
        _ = m_fx.Runtime;

        _ = LocalCurrencyModel.Instance.CurrencyKey;

        Assert.True(m_fx.Logged("the device information is not JSON"));
    }

    /// <summary>
    /// Conversion comes before shortening: 20 dollars × 80 is 1600 and shows as 1.6K, and 20000
    /// becomes 1,600,000 and shows as 1.6M. Below a thousand a given format applies, so 12.345
    /// gives 987.60.
    /// </summary>
    [Theory]
    [InlineData(20, null, "1.6K")]
    [InlineData(0.125, null, "10")]
    [InlineData(12.345, "0.00", "987.60")]
    [InlineData(20000, null, "1.6M")]
    public void Local_texts_are_shortened_past_a_thousand(double cash, string? format, string expected)
    {
        m_fx.Host.DevicesInfo = """{"country":"IN"}""";
        _ = m_fx.Runtime;

        Assert.Equal(expected, LocalCurrencyModel.Instance.GetCurrencyText(cash, format));
    }

    [Theory]
    [InlineData("""{"country":"IN"}""", 40f)]
    [InlineData("""{"country":"ZZ"}""", 10f)]
    public void Currency_pictures_are_the_local_variant_under_the_plain_name(string info, float width)
    {
        m_fx.WriteFile("UI/Atlas/Currency.png", "");
        m_fx.WriteFile("UI/Atlas/Currency.json", """{"width":64,"height":16,"sprites":{"coin":{"x":0,"y":0,"w":10,"h":10},"coin_in":{"x":10,"y":0,"w":40,"h":10}}}""");
        m_fx.Host.DevicesInfo = info;
        _ = m_fx.Runtime;

        var sprite = LocalCurrencyModel.Instance.GetCurrencyPic("coin")!;

        // For India the width of 40 proves that coin_in was chosen, although the sprite answers to
        // the name that was asked for. ZZ has no variant and gets the plain coin, 10 wide.
        Assert.Equal(("coin", width), (sprite.Name, sprite.Width));
        // The atlas entry must keep its own name; renaming it in place would make the variant
        // impossible to find at the next lookup.
        Assert.Equal("coin_in", Common.GameCore.ResMgr.Instance.LoadSpriteAtlas("UI/Atlas/Currency")!.PeekSprite("coin_in")!.Name);
    }

    [Fact]
    public void Device_information_is_asked_once_when_it_is_not_empty()
    {
        _ = m_fx.Runtime;
        _ = LocalCurrencyModel.Instance.CurrencyKey;
        _ = LocalCurrencyModel.Instance.CurrencyKey;

        Assert.Equal(1, m_fx.Host.CountCalls("GetDevicesInfoBridge"));
    }
}
