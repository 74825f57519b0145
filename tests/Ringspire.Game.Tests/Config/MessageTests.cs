/*
 * Checks message lookup by key through two readers, ConfigMgr and I18NConfigMgr, and through the
 * platform face that supplies ConfigMgr's answer. A test writes MessageCfg, reads the fixture's
 * Runtime property to build the runtime, installs a face if it needs one, and then looks messages
 * up. The device language picks the column, with the message column as the fallback. A failed
 * lookup does not throw: GetMessage gives an empty string and GetMessageCfg gives null.
 */
using Common.GameCore;
using Ringspire.Engine.Device;

namespace Ringspire.Game.Tests.Config;

public sealed class MessageTests : IDisposable
{
    private readonly TableFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// One table serves several tests: "GO" appears twice to show which duplicate wins, "pair" is a
    /// valid two-place format, and "broken" has a placeholder that is never closed.
    /// </summary>
    private const string Messages = """
        [{"key":"GO","message":"Go!","cn":"走"},
         {"key":"pair","message":"{0} {1}"},
         {"key":"GO","message":"duplicate"},
         {"key":"broken","message":"{0"}]
        """;

    [Fact]
    public void Framework_lookups_answer_the_message_column_and_keep_the_first_duplicate()
    {
        m_fx.Table("MessageCfg", Messages);
        _ = m_fx.Runtime;

        Assert.Equal("Go!", ConfigMgr.Instance.GetMessage("GO"));
        // The row still carries its cn text, although GetMessage answered from the message column.
        Assert.Equal("走", ConfigMgr.Instance.GetMessageCfg("GO")!.cn);
        Assert.True(m_fx.Logged("MessageCfg.json中，key=GO，有重复"));
    }

    /// <summary>
    /// The bad half sits in another row's message, in a column beside a good message, or in the key
    /// itself. One such cell anywhere costs the whole table, so even a sound "GO" row answers with
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("""[{"key":"GO","message":"Go!"},{"key":"bad","message":"\uD8A0"}]""")]
    [InlineData("""[{"key":"GO","message":"Go!","cn":"\udc01\ud801"}]""")]
    [InlineData("""[{"key":"\ud800","message":"Go!"}]""")]
    public void A_table_with_half_a_surrogate_pair_gives_no_messages_and_one_log_line(string table)
    {
        m_fx.Table("MessageCfg", table);
        _ = m_fx.Runtime;

        Assert.Equal(string.Empty, ConfigMgr.Instance.GetMessage("GO"));
        // The second lookup proves that the failure is remembered, because the log line below must
        // still be counted once.
        Assert.Equal(string.Empty, ConfigMgr.Instance.GetMessage("GO"));
        Assert.Equal(1, m_fx.CountLogged("MessageCfg.json unreadable, no messages"));
        Assert.True(m_fx.Logged("unpaired surrogate"));
    }

    [Fact]
    public void A_message_used_as_a_format_fills_its_placeholders()
    {
        m_fx.Table("MessageCfg", Messages);
        _ = m_fx.Runtime;

        Assert.Equal("5 cash", ConfigMgr.Instance.GetMessageFormat("pair", 5, "cash"));
    }

    [Fact]
    public void A_malformed_format_falls_back_to_the_plain_message()
    {
        m_fx.Table("MessageCfg", Messages);
        _ = m_fx.Runtime;

        // An unclosed "{0" is not a valid composite format, so the stored text comes back as it is
        // and the log names the key.
        Assert.Equal("{0", ConfigMgr.Instance.GetMessageFormat("broken", 1));
        Assert.True(m_fx.Logged("message \"broken\" is not a valid format"));
    }

    /// <summary>
    /// Null and empty keys share one log text, while an unknown key is logged together with its
    /// name.
    /// </summary>
    [Theory]
    [InlineData(null, "key不能为空")]
    [InlineData("", "key不能为空")]
    [InlineData("nope", "MessageCfg.json中，key=nope，不存在")]
    public void Unknown_or_empty_keys_are_logged_and_yield_nothing(string? key, string log)
    {
        m_fx.Table("MessageCfg", Messages);
        _ = m_fx.Runtime;

        Assert.Null(ConfigMgr.Instance.GetMessageCfg(key));
        Assert.Equal(string.Empty, ConfigMgr.Instance.GetMessage(key ?? string.Empty));
        Assert.True(m_fx.Logged(log));
    }

    [Fact]
    public void Without_a_message_file_every_lookup_is_empty()
    {
        // No table was written, so both readers have to cope with the missing file.
        _ = m_fx.Runtime;

        Assert.Equal(string.Empty, ConfigMgr.Instance.GetMessage("GO"));
        Assert.Equal(string.Empty, I18NConfigMgr.Instance.GetMessage("GO"));
        Assert.True(m_fx.Logged("没有配置Message表"));
    }

    [Fact]
    public void Framework_messages_go_through_the_installed_platform_face()
    {
        m_fx.Table("MessageCfg", Messages);
        _ = m_fx.Runtime;
        AppFace.AssembleAppFace(new ShoutingFace());

        // The stored text is "Go!", so "GO?" can only have come from the installed face.
        Assert.Equal("GO?", ConfigMgr.Instance.GetMessage("GO"));
    }

    [Fact]
    public void The_game_reader_trims_the_stored_text_and_answers_the_message_column()
    {
        // The line breaks and spaces are added around the already scrambled text, so they must be
        // trimmed off before it is unscrambled.
        m_fx.WriteRaw("MessageCfg", "\n  " + TableCipher.ToStored(Messages) + "\r\n");
        _ = m_fx.Runtime;

        Assert.Equal("Go!", I18NConfigMgr.Instance.GetMessage("GO"));
        Assert.Equal(string.Empty, I18NConfigMgr.Instance.GetMessage(null));
        Assert.Equal(string.Empty, I18NConfigMgr.Instance.GetMessage("nope"));
        Assert.True(m_fx.Logged("MessageCfg.json中，key=nope，不存在"));
    }

    /// <summary>
    /// Near-equal cells differ by a full stop (cn_sc and cn_tr, es and pt), so a mixed-up column
    /// shows. The plain cn cell holds a text that no language case expects, and "half" has an empty
    /// ru cell to exercise the fallback.
    /// </summary>
    private const string Translated = """
        [{"key":"GO","message":"Go","cn":"carried","cn_sc":"前往","cn_tr":"前往.","de":"Los","fr":"Jouer","es":"Ir","pt":"Ir.","jp":"挑戦",
          "ru":"Вперёд","th":"ไปเลย","ko":"이동","idn":"Ayo","eg":"انطلق","ir":"برو"},
         {"key":"half","message":"Half","ru":""}]
        """;

    /// <summary>
    /// Chinese and ChineseSimplified share cn_sc, and Arabic reads the eg column. Italian has no
    /// column in this table and so gets the message column.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Go")]
    [InlineData(SystemLanguage.Chinese, "前往")]
    [InlineData(SystemLanguage.ChineseSimplified, "前往")]
    [InlineData(SystemLanguage.ChineseTraditional, "前往.")]
    [InlineData(SystemLanguage.German, "Los")]
    [InlineData(SystemLanguage.French, "Jouer")]
    [InlineData(SystemLanguage.Spanish, "Ir")]
    [InlineData(SystemLanguage.Portuguese, "Ir.")]
    [InlineData(SystemLanguage.Japanese, "挑戦")]
    [InlineData(SystemLanguage.Russian, "Вперёд")]
    [InlineData(SystemLanguage.Thai, "ไปเลย")]
    [InlineData(SystemLanguage.Korean, "이동")]
    [InlineData(SystemLanguage.Indonesian, "Ayo")]
    [InlineData(SystemLanguage.Arabic, "انطلق")]
    [InlineData(SystemLanguage.Italian, "Go")]
    public void The_game_face_answers_the_column_of_the_device_language(SystemLanguage language, string expected)
    {
        m_fx.Table("MessageCfg", Translated);
        m_fx.Runtime.Device.Language = language;
        AppFace.AssembleAppFace(AppFaceMgr.instance);

        Assert.Equal(expected, ConfigMgr.Instance.GetMessage("GO"));
    }

    [Fact]
    public void Every_reader_answers_the_same_language_and_an_untranslated_cell_reads_the_default_text()
    {
        m_fx.Table("MessageCfg", Translated);
        m_fx.Runtime.Device.Language = SystemLanguage.Russian;

        // Before the game installs its face the framework's default face already speaks the game's language.
        AppFace.AssembleAppFace(AppFace.self);
        Assert.Equal("Вперёд", ConfigMgr.Instance.GetMessage("GO"));

        AppFace.AssembleAppFace(AppFaceMgr.instance);
        // The empty ru cell falls back to the message column. The fallback needs an existing row,
        // so the unknown key below still gives an empty string.
        Assert.Equal("Half", ConfigMgr.Instance.GetMessage("half"));
        Assert.Equal(string.Empty, ConfigMgr.Instance.GetMessage("nope"));
        // The game copy's own reader follows the same choice.
        Assert.Equal("Вперёд", I18NConfigMgr.Instance.GetMessage("GO"));
    }

    /// <summary>A platform face that answers every message with its key and a question mark.</summary>
    private sealed class ShoutingFace : IAppFace
    {
        /// <summary>
        /// The callback is never invoked; only GetLanguageMessage matters to the test that installs
        /// this face.
        /// </summary>
        public void WatchVideo(Action<bool>? callback, string tab, object? statisticsObject) { }
        public void ShowBanner(bool show) { }
        public void Upload(string operationCode, string entrance, string tab, string remark, string statisticsObject) { }
        public void UploadSensor(string name, object? obj) { }
        public int GetVersionCode() => 0;
        public string GetLanguageMessage(string key) => key + "?";
        public SystemLanguage GetLanguage() => SystemLanguage.English;
    }
}
