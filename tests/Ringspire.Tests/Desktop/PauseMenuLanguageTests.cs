/*
 * Drives the pause menu with message tables supplied through IMenuTexts and reads the labels back
 * from its scene tree. Two tests use a bare runtime and small tables to check the language change
 * and the English fallback. The third takes the shipped message table, one case per language
 * column, and checks on a runtime with the real content that each text fits its label and has its
 * glyphs.
 */
using System.Text.Json.Nodes;
using Ringspire.Desktop;
using Ringspire.Engine.Loop;
using Ringspire.Engine.Resources;
using Ringspire.Engine.UI;

namespace Ringspire.Tests.Desktop;

/// <summary>The pause menu reads its texts in the player's language, again whenever the language changes.</summary>
public sealed class PauseMenuLanguageTests
{
    private const double Frame = 1.0 / 60.0;

    private sealed class TableTexts : IMenuTexts
    {
        public Dictionary<string, string> Messages { get; set; } = [];

        /// <summary>
        /// A missing key gives an empty string, not an exception; the menu is expected to show its
        /// English text in that case.
        /// </summary>
        public string Get(string key) => Messages.TryGetValue(key, out var text) ? text : "";

        public event Action? Changed;

        /// <summary>
        /// The table is replaced before the event is raised, so a listener that calls Get from its
        /// handler already reads the new language.
        /// </summary>
        public void Change(Dictionary<string, string> messages)
        {
            Messages = messages;
            Changed?.Invoke();
        }
    }

    private static readonly Dictionary<string, string> s_german = new()
    {
        ["PAUSE_TITLE"] = "Pausiert", ["PAUSE_HINT_MENU"] = "Esc oder Start zum Spielen", ["PAUSE_RESUME"] = "Weiter",
        ["PAUSE_SETTINGS"] = "Einstellungen", ["FULL_SCREEN"] = "Vollbild", ["PAUSE_QUIT"] = "Beenden",
    };

    private static readonly Dictionary<string, string> s_arabic = new()
    {
        ["PAUSE_TITLE"] = "متوقف مؤقتًا", ["PAUSE_HINT_MENU"] = "Esc أو Start للعب", ["PAUSE_RESUME"] = "استئناف",
        ["PAUSE_SETTINGS"] = "الإعدادات", ["FULL_SCREEN"] = "ملء الشاشة", ["PAUSE_QUIT"] = "خروج",
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees a menu installed by
    /// another.
    /// </summary>
    private readonly Runtime m_runtime = new(new RuntimeOptions());

    /// <summary>
    /// Finds the menu through the runtime's services, so it must have been installed first. The
    /// path is relative to the menu's root, and a wrong path throws instead of returning an empty
    /// text.
    /// </summary>
    private string Shown(string path) =>
        m_runtime.Services.Get<PauseMenu>()!.Root!.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    private void AssertShows(IReadOnlyDictionary<string, string> messages)
    {
        Assert.Equal(messages["PAUSE_TITLE"], Shown("Title"));
        Assert.Equal(messages["PAUSE_HINT_MENU"], Shown("Hint"));
        Assert.Equal(messages["PAUSE_RESUME"], Shown("Resume/Label"));
        Assert.Equal(messages["PAUSE_SETTINGS"], Shown("Settings/Label"));
        Assert.Equal(messages["FULL_SCREEN"], Shown("Fullscreen/Label"));
        Assert.Equal(messages["PAUSE_QUIT"], Shown("Quit/Label"));
    }

    [Fact]
    public void The_labels_follow_the_language_while_the_menu_is_open()
    {
        var texts = new TableTexts { Messages = s_german };
        var menu = PauseMenu.Install(m_runtime, texts: texts);
        menu.Open();
        m_runtime.RunFrame(Frame);
        AssertShows(s_german);

        // The menu is neither closed nor opened again: the Changed event and one more frame must
        // be enough to replace the labels.
        texts.Change(s_arabic);
        m_runtime.RunFrame(Frame);
        AssertShows(s_arabic);
    }

    [Fact]
    public void A_language_without_a_text_shows_the_english_one()
    {
        // Only one key is present, so the same menu must mix the given text with English ones,
        // label by label.
        var texts = new TableTexts { Messages = new() { ["PAUSE_RESUME"] = "Weiter" } };
        var menu = PauseMenu.Install(m_runtime, texts: texts);
        menu.Open();
        m_runtime.RunFrame(Frame);
        Assert.Equal("Weiter", Shown("Resume/Label"));
        Assert.Equal(PauseMenu.TitleText.English, Shown("Title"));
        Assert.Equal(PauseMenu.QuitText.English, Shown("Quit/Label"));
    }

    /// <summary>The menu's elements and every text each may show.</summary>
    private static readonly (string Element, (string Key, string English)[] Texts)[] s_elements =
    [
        ("Title", [PauseMenu.TitleText]),
        ("Hint", [PauseMenu.MenuHintText, PauseMenu.PausedHintText]),
        ("Resume/Label", [PauseMenu.ResumeText]),
        ("Settings/Label", [PauseMenu.SettingsText]),
        ("Fullscreen/Label", [PauseMenu.FullScreenText, PauseMenu.WindowText]),
        ("Quit/Label", [PauseMenu.QuitText]),
    ];

    /// <summary>
    /// An array of rows, each with its "key" and one property for each language. It is read once
    /// and shared by the cases.
    /// </summary>
    private static readonly JsonArray s_table = JsonNode.Parse(File.ReadAllText(Path.Combine(ResourceStore.LocateContentFolder(), "DataSrc", "MessageCfg.json")))!.AsArray();

    /// <summary>
    /// The columns come from the first row, so a language added to the table is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Columns() =>
        new(((JsonObject)s_table[0]!).Select(p => p.Key).Where(k => k != "key"));

    [Theory]
    [MemberData(nameof(Columns))]
    public void Every_text_of_the_table_fits_its_element_with_a_glyph_for_each_letter(string column)
    {
        var messages = new Dictionary<string, string>();
        foreach (var (_, texts) in s_elements)
        {
            foreach (var (key, english) in texts)
            {
                // Single fails if a key is absent or appears twice. A column missing from the row
                // reads as null and fails the next assertion.
                var cell = (string?)s_table.Single(r => (string?)r!["key"] == key)![column];
                Assert.False(string.IsNullOrEmpty(cell), $"{key} has no {column} text");
                messages[key] = cell!;
            }
        }
        // This test needs the content folder, because the widths and glyphs come from the real
        // fonts.
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = ResourceStore.LocateContentFolder() });
        var menu = PauseMenu.Install(runtime, texts: new TableTexts { Messages = messages });
        menu.Open();
        runtime.RunFrame(Frame);
        var faults = new List<string>();
        foreach (var (element, texts) in s_elements)
        {
            var label = menu.Root!.Transform.Find(element)!.SceneObject.GetComponent<Text>()!;
            // The margin is taken off both sides: an element 300 wide leaves 276 for its text.
            var room = ((RectTransform)label.Transform).Rect.Width - 2 * Margin;
            // An element with two possible texts, such as the full screen label, is tested with
            // both by setting the label directly, although the menu shows one at a time.
            foreach (var (key, _) in texts)
            {
                label.Value = messages[key];
                if (label.PreferredWidth > room) faults.Add($"{key} \"{messages[key]}\" is {label.PreferredWidth:0} wide in {room:0}");
                // Arabic letters are drawn in their joined forms, so those are the glyphs that must be baked.
                foreach (var rune in ArabicShaping.Shape(messages[key]).EnumerateRunes())
                {
                    // Comparing the code point catches a glyph returned in place of another as
                    // well as a null result. Runes are whole code points, so a surrogate pair is
                    // looked up once. The space is exempt.
                    if (rune.Value != ' ' && label.Font!.GetGlyph(rune.Value)?.Codepoint != rune.Value) faults.Add($"{key}: U+{rune.Value:X4} is not baked");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{column}: {string.Join("; ", faults)}");
    }

    /// <summary>Room each label keeps from its element's rims.</summary>
    private const float Margin = 12f;
}
