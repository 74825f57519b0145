using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Common.GameCore;
using Ringspire.Engine.Content;
using Ringspire.Engine.Core;
using Ringspire.Engine.UI;

namespace Ringspire.Game.Tests.Localisation;

/// <summary>
/// Every translated text laid out in the text element that shows it (its font, best-fit range,
/// wrapping and rectangle from the shipped tree): it must fit the rectangle at a size the element
/// allows, and words of spaced scripts must not be split across lines.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>
    /// Tolerance in layout units for rounding in the measured sizes: in a box 40 high, a text of
    /// 40.4 passes and one of 40.6 fails.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>Room, in canvas units, the drawn letters keep from the left and right rims of the panel, card or pill they sit on.</summary>
    private const float Margin = 12f;

    /// <summary>The most of a sliced frame's border counted as its rim, in canvas units.</summary>
    private const float RimAllowance = 16f;

    // Worst cases the views fill in: the longest task, the longest wait, the highest queue place.
    private const string Need = "1000";
    private const string LongWait = "13d 23h 59m 59s";
    private const string QueuePlace = "9498";
    private const string GoalAmount = "$50";

    /// <summary>One text element and what the screen writes into it.</summary>
    private sealed record Case(string Tree, string Element, string? MessageKey, int PrizeKey = 0, string Format = "{0}", object[]? Args = null)
    {
        /// <summary>
        /// Heads each line of the failure report, so it must identify the case: a message case ends
        /// in its key, a prize case in its number, as in "(prize 7)".
        /// </summary>
        public override string ToString() => $"{Tree}:{Element} ({MessageKey ?? "prize " + PrizeKey.ToString(CultureInfo.InvariantCulture)})";
    }

    /// <summary>
    /// Without args the array is empty, and TextOf then leaves the cell unformatted.
    /// </summary>
    private static Case M(string tree, string element, string key, string format = "{0}", params object[] args) => new(tree, element, key, 0, format, args);

    /// <summary>
    /// The null message key is what sends TextOf to the prize table. The format stays "{0}", so the
    /// prize text is laid out unchanged.
    /// </summary>
    private static Case P(string tree, string element, int key) => new(tree, element, null, key);

    /// <summary>A text the screen builds from numbers alone, the same in every language.</summary>
    private static Case L(string tree, string element, string literal) => new(tree, element, null, 0, literal);

    /// <summary>
    /// The part before '#' is a scene file and the part after it the name of an object in that
    /// scene. FitBed.Build tells the two kinds of tree path apart by this character.
    /// </summary>
    private const string Level = "Scenes/Level1#LevelHUD";
    private const string Prizes = "UI/PuzzlePrizes/PuzzlePrizesView";
    private const string PrizeContent = "Panel/Scroll View/Viewport/Content/";
    private const string DailyItem = "Content/ScrollView/Viewport/Content/Item/";

    private static readonly Case[] s_cases =
    [
        // Home screen.
        M("UI/MainView", "TapText", "TAP_TO_PLAY"),
        M("UI/MainView", "BtnList/Help/Text", "HELP"),
        M("UI/MainView", "BtnList/CashOut/Text", "CASH OUT"),
        M("UI/MainView", "BtnList/Reward/Text", "REWARD"),
        M("UI/MainView", "BtnList/CashOut/Bubble/Text", "level_goal_tip", "{0}", Need, GoalAmount),
        M("UI/MainView", "TermsOfUse", "USER_TERMS"),
        // In-game screen.
        M(Level, "BossBadge/Text", "BOSS_LEVEL_TEXT"),
        // Settlement and the reward screen.
        M("UI/SettlementView", "Middle/Title/bg_Title/Text", "LEVEL_TITLE", "{0}", "9999"),
        M("UI/SettlementView", "Middle/Title/bg_Title/Suffix", "COMPLETED"),
        M("UI/SettlementView", "Middle/TipText", "TOUCH_TO_NEXT"),
        M("UI/SettlementView", "Bonus/TakeBtn/Text", "CLAIM"),
        M("UI/SettlementView", "Bonus/NoThank/Text", "NO_THANKS"),
        M("UI/CashRewardView", "Panel/Bonus/TakeBtn/Text", "CLAIM"),
        M("UI/CashRewardView", "Panel/Bonus/NoThank/Text", "NO_THANKS"),
        // Revival.
        M("UI/RevivalView", "Title", "GAME_OVER"),
        M("UI/RevivalView", "Desc", "REVIVAL_DESC"),
        M("UI/RevivalView", "ContinueBtn/Text", "CONTINUE"),
        M("UI/RevivalView", "ThanksBtn", "NO_THANKS"),
        // Daily tasks.
        M("UI/DailyTaskView", "Top/Title", "DAILY_REWARDS"),
        M("UI/DailyTaskView", DailyItem + "Description", "TASK_FINISH_LEVELS_3"),
        M("UI/DailyTaskView", DailyItem + "Description", "TASK_FINISH_LEVELS_8"),
        M("UI/DailyTaskView", DailyItem + "Description", "TASK_FINISH_LEVELS_15"),
        M("UI/DailyTaskView", DailyItem + "Description", "TASK_REVIVE_1"),
        M("UI/DailyTaskView", DailyItem + "Description", "TASK_REVIVE_3"),
        M("UI/DailyTaskView", DailyItem + "ConfirmedBtn/Text", "GO"),
        M("UI/DailyTaskView", DailyItem + "ConfirmedBtn/Text", "CLAIM"),
        M("UI/DailyTaskView", DailyItem + "ConfirmedBtn/Text", "CLAIMED", "{0}!"),
        // Settings.
        M("UI/SettingView", "Panel/Title", "SETTING"),
        M("UI/SettingView", "Panel/SoundLabel", "Sounds", "{0}:"),
        M("UI/SettingView", "Panel/VibrationLabel", "Vibration", "{0}:"),
        M("UI/SettingView", "Panel/SoundOn/Text", "ON"),
        M("UI/SettingView", "Panel/SoundOff/Text", "OFF"),
        M("UI/SettingView", "Panel/PolicyBtn/Text", "POLICY"),
        M("UI/SettingView", "Panel/TermsBtn/Text", "User_Terms"),
        // The first-run explanation and the framework dialogs.
        M("UI/CashIntroView", "Title", "HOW_TO_WIN"),
        M("UI/CashIntroView", "Middle/Step/Text", "INTRO_STEP_TEXT", "{0}", "2"),
        M("UI/CashIntroView", "Middle/Desc", "INTRO_DESC_1"),
        M("UI/CashIntroView", "Middle/Desc2", "INTRO_DESC_2"),
        M("UI/CashIntroView", "Text", "INTRO_TIP_TEXT"),
        M("UI/NetTipDialog", "Panel/title", "SYSTEM_PROMPT"),
        M("UI/NetTipDialog", "Panel/desc", "NO_NETWORK_TIP"),
        M("UI/NetTipDialog", "Panel/submit/Text", "Retry"),
        M("UI/Dialog/RateDialog", "Panel/title", "RATE_TITLE"),
        M("UI/Dialog/RateDialog", "Panel/desc", "RATE_DESC"),
        M("UI/Dialog/RateDialog", "Panel/submit/Text", "Submit"),
        M("UI/Dialog/RateFeedbackDialog", "Blank/Panel/desc", "THANK_FEEDBACK"),
        M("UI/LoadingView", "Panel/loadText", "Loading_progress_text", "{0}", "100"),
        M("UI/LoadingView", "Panel/loading_panel/gpText", "loading_tips_android"),
        M("Common/UI/Toast", "Content/lb_message", "Video_failure"),
        // Prize screen and its dialogs.
        P(Prizes, "Panel/Header/Title", 6),
        P(Prizes, PrizeContent + "prizes/Title", 10),
        P(Prizes, PrizeContent + "bubble/Title", 9),
        P(Prizes, PrizeContent + "spin/Title", 8),
        P(Prizes, PrizeContent + "bubble/BubbleItem1/btn_collect/Text", 3),
        P(Prizes, PrizeContent + "spin/btn_spin/Text", 1),
        P(Prizes, PrizeContent + "spin/btn_refresh/Text", 2),
        .. Goods(Prizes, PrizeContent + "prizes/Scroll View/PrizesItem/name"),
        .. Goods(Prizes, PrizeContent + "spin/rewards/item1/name"),
        P("UI/PuzzlePrizes/CongratulationDialog", "Panel/title", 7),
        new("UI/PuzzlePrizes/CongratulationDialog", "Panel/amount", null, Ringspire.Game.Prizes.PrizeScreens.PiecesWonText, "{0}", ["99.5"]),
        .. Goods("UI/PuzzlePrizes/CongratulationDialog", "Panel/name"),
        P("UI/PuzzlePrizes/CongratulationDialog", "Panel/btn_claim/Text", 4),
        P("UI/PuzzlePrizes/CongratulationDialog", "Panel/btn_claim_ad/Text", 4),
        P("UI/PuzzlePrizes/CongratulationDialog", "Panel/btn_thanks", 5),
        .. Goods("UI/PuzzlePrizes/PrizesListDialog", "Panel/des"),
        P("UI/PuzzlePrizes/PrizesListDialog", "Panel/lb_type", 201),
        P("UI/PuzzlePrizes/PrizesListDialog", "Panel/lb_type", 202),
        P("UI/PuzzlePrizes/PrizesListDialog", "Panel/lb_type", 203),
        P("UI/PuzzlePrizes/PrizesListDialog", "Panel/hint", 11),
        P("UI/PuzzlePrizes/PrizesListDialog", "Panel/btn_claim/Text", 4),
        // Withdrawal screen, its cards and dialogs.
        M("Prefabs/WithdrawComponentView", "Panel/TopBar/Title", "cash_out"),
        M("Prefabs/WithdrawComponentView", "Panel/MethodLabel", "choose_method"),
        M("Prefabs/WithdrawComponentView", "Panel/LinkText", "agree", "<a href=1>{0}</a>"),
        M("Prefabs/WithdrawTaskItem", "UnActive/descLb (1)", "accumulating"),
        M("Prefabs/WithdrawTaskItem", "Active/descLb (1)", "readycashout"),
        M("Prefabs/WithdrawTaskItem", "Active/cashBtn/descLb", "cash_out"),
        M("Prefabs/WithdrawTaskItem", "Progress/descLb1", "approval_need"),
        L("Prefabs/WithdrawTaskItem", "Progress/Progress/Text", "1000/1000"),
        L("Prefabs/WithdrawTaskItem", "UnActive/waitProgress/descLb", "R$562.5/R$750"),
        L("Prefabs/WithdrawTaskItem", "Image/price", "R$3750"),
        L("Prefabs/WithdrawApprovalView", "Panel/priceLb", "R$3750"),
        M("Prefabs/WithdrawTaskItem", "Progress/descLb2", "task_des", "{0}", "<color=#ff8400>" + Need + "</color>", "<color=#ff8400>" + LongWait + "</color>"),
        M("Prefabs/WithdrawTaskItem", "Processing/descLb1", "processing"),
        M("Prefabs/WithdrawTaskItem", "Processing/descLb2", "line_up", "{0}", "<color=#ffc000>" + QueuePlace + "</color>"),
        M("Prefabs/WithdrawSubmitView", "Panel/Title", "cash_out"),
        M("Prefabs/WithdrawSubmitView", "Panel/DescLabel", "enter_account"),
        M("Prefabs/WithdrawSubmitView", "Panel/InputField/Placeholder", "enter_filled"),
        M("Prefabs/WithdrawSubmitView", "Panel/Button/Text", "enter_submit"),
        M("Prefabs/WithdrawApprovalView", "Panel/Title", "approval_need"),
        M("Prefabs/WithdrawApprovalView", "Panel/DescLabel", "task_des", "{0}", Need, LongWait),
        M("Prefabs/WithdrawApprovalView", "Panel/Button/Text", "ok"),
        M("Prefabs/WithdrawInstructionView", "Panel/Title", "instructions"),
        M("Prefabs/WithdrawInstructionView", "Panel/Scroll View/Viewport/DescLabel", "instruction_des"),
    ];

    /// <summary>
    /// Prize keys 101 to 109, both ends included, give nine cases for one element. Each key needs a
    /// row in the prize table, or TextOf fails the run.
    /// </summary>
    private static IEnumerable<Case> Goods(string tree, string element)
    {
        for (var key = 101; key <= 109; key++) yield return P(tree, element, key);
    }

    /// <summary>
    /// Fifteen runs: the default column "message" first, then the fourteen language columns.
    /// </summary>
    public static TheoryData<string> Columns() => new(Languages.ShownMessageColumns());

    /// <summary>
    /// Misfits are gathered over the whole case table and asserted once at the end, so a single run
    /// lists them all. A missing table row is different: the assertion in TextOf ends the run at
    /// that case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Columns))]
    public void Every_text_fits_its_element_in_every_language(string column)
    {
        using var bed = new FitBed();
        var faults = new List<string>();
        foreach (var c in s_cases)
        {
            var value = TextOf(c, column);
            var element = bed.Element(c.Tree, c.Element);
            if (element is null)
            {
                // A missing element counts as a fault, so a case cannot pass merely because its
                // path no longer leads to a text.
                faults.Add($"{c}: no text element");
                continue;
            }
            // Line breaks are written as \n to keep each fault on one line of the report.
            if (Overflow(element, value) is { } fault) faults.Add($"{c} \"{value.Replace("\n", "\\n")}\": {fault}");
        }
        Assert.True(faults.Count == 0, $"column {column}:{Languages.Describe(faults)}");
    }

    /// <summary>
    /// Thai is written without spaces. Lines used to break between any two letter clusters, which cut
    /// words: under that rule some shipped Thai texts split inside a word in their elements; with the
    /// dictionary none does (the test above checks every one).
    /// </summary>
    [Fact]
    public void Thai_texts_that_split_inside_words_under_the_old_rule_break_between_words_now()
    {
        using var bed = new FitBed();
        var before = new List<string>();
        foreach (var c in s_cases)
        {
            var value = TextOf(c, "th");
            if (!value.Any(IsThai) || bed.Element(c.Tree, c.Element) is not { } element) continue;
            if (Overflow(element, value, dictionary: false) is { } fault && fault.Contains("Thai word", StringComparison.Ordinal))
            {
                before.Add($"{c}: {fault}");
                Assert.Null(Overflow(element, value));
            }
        }
        Assert.True(before.Count > 0, "no Thai text split inside a word under the cluster rule");
    }

    [Theory]
    [InlineData("A text far too long for the small on button of the settings dialog, which it can never fit at any size", "Panel/SoundOn/Text", "taller")]
    [InlineData("Unauszahlungsberechtigungsnachweisverfahrensbeschleunigungsgesetz", "Panel/PolicyBtn/Text", "split")]
    [InlineData("Ein Wort", "Panel/SoundOn/Text", null)]
    [InlineData("An", "Panel/SoundOn/Text", null)]
    public void The_fit_check_sees_overflow_and_split_words(string value, string element, string? fault)
    {
        using var bed = new FitBed();
        var text = bed.Element("UI/SettingView", element)!;
        var found = Overflow(text, value);
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    private static string TextOf(Case c, string column)
    {
        string raw;
        if (c.MessageKey is not null)
        {
            var row = ConfigMgr.Instance.GetMessageCfg(c.MessageKey);
            Assert.True(row is not null, $"no message {c.MessageKey}");
            raw = Languages.Cell(row, column);
            if (c.Args is { Length: > 0 }) raw = string.Format(CultureInfo.InvariantCulture, raw, c.Args);
        }
        else if (c.PrizeKey == 0)
        {
            raw = string.Empty;
        }
        else
        {
            var row = ConfigMgr.Instance.GetConfig<PuzzleMessageCfg>(c.PrizeKey);
            Assert.True(row is not null, $"no prize text {c.PrizeKey}");
            raw = Languages.Cell(row, Languages.PrizeColumnFor(column));
            if (c.Args is { Length: > 0 }) raw = string.Format(CultureInfo.InvariantCulture, raw, c.Args);
        }
        return string.Format(CultureInfo.InvariantCulture, c.Format, raw);
    }

    /// <summary>
    /// Found by name among the non-public properties only. If the property is renamed or made
    /// public the lookup gives null, and the first call of Overflow throws.
    /// </summary>
    private static readonly PropertyInfo s_layoutText = typeof(Text).GetProperty("LayoutText", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>Why <paramref name="value"/> does not fit <paramref name="element"/>, or null when it does.</summary>
    private static string? Overflow(Text element, string value, bool dictionary = true)
    {
        element.Value = value;
        var shown = (string)s_layoutText.GetValue(element)!;
        var box = element.Rect.Size;
        var settings = element.GetGenerationSettings(box);
        if (!dictionary) settings = settings with { LineBreaker = null };
        var generator = new TextGenerator();
        generator.Populate(shown, settings);
        var size = generator.FontSizeUsedForBestFit;
        var atSize = settings with { BestFit = false, FontSize = size, VerticalOverflow = VerticalWrapMode.Overflow };

        // A scrolled or self-sizing element (vertical overflow on) may grow downwards; every other must hold all lines.
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            var height = generator.GetPreferredHeight(shown, atSize);
            if (height > box.Y + Slack) return $"{height:0} high at size {size}, taller than the {box.Y:0} of its box";
        }
        if (settings.HorizontalOverflow == HorizontalWrapMode.Overflow)
        {
            var width = generator.GetPreferredWidth(shown, atSize);
            if (width > box.X + Slack) return $"{width:0} wide at size {size}, wider than the {box.X:0} of its box";
        }

        generator.Populate(shown, atSize);
        if (settings.HorizontalOverflow == HorizontalWrapMode.Overflow) return RimFault(element, generator, size);
        var plain = Plain(shown, out var map);
        foreach (var line in generator.Lines)
        {
            var start = line.StartCharIdx;
            if (start <= 0 || start >= shown.Length) continue;
            var at = map[start];
            if (at <= 0 || at >= plain.Length) continue;
            if (IsSpacedLetter(plain[at - 1]) && IsSpacedLetter(plain[at]))
                return $"split inside a word at size {size} (\"{plain[..at]}|{plain[at..]}\")";
            if (ThaiWordStarts(element, shown) is { } words && IsThai(shown[start - 1]) && IsThai(shown[start]) && !words[start])
                return $"split inside a Thai word at size {size} (\"{plain[..at]}|{plain[at..]}\")";
        }
        return RimFault(element, generator, size);
    }

    /// <summary>
    /// Where the system's dictionary lets a line start inside each run of Thai in <paramref name="text"/>
    /// (the word starts), or null for a text without Thai or a machine without the dictionary.
    /// </summary>
    private static bool[]? ThaiWordStarts(Text element, string text)
    {
        if (!text.Any(IsThai) || UISystem.Of(element)?.LineBreaker is not { } breaker) return null;
        var starts = new bool[text.Length];
        var run = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var thai = i < text.Length && IsThai(text[i]);
            if (thai && run < 0) run = i;
            if (thai || run < 0) continue;
            breaker.FindBreaks(text.AsSpan(run, i - run), starts.AsSpan(run, i - run));
            run = -1;
        }
        return starts;
    }

    /// <summary>
    /// Whether the drawn letters come nearer than <see cref="Margin"/> to the left or right rim of
    /// the graphic they sit on: the nearest image above the element that holds the element's centre.
    /// </summary>
    private static string? RimFault(Text element, TextGenerator laidOut, int size)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var c in laidOut.Characters)
        {
            if (c.CharWidth <= 0) continue;
            left = MathF.Min(left, c.CursorPos.X);
            right = MathF.Max(right, c.CursorPos.X + c.CharWidth);
        }
        if (left > right) return null;
        // Walk up in local units (pivot offsets; the screens neither scale nor turn a text against its frame).
        var offset = System.Numerics.Vector2.Zero;
        var centre = element.Rect.Center;
        for (var at = element.RectTransform; at?.Parent is RectTransform parent; at = parent)
        {
            offset += at.PivotPositionInParent;
            var inParent = centre + offset;
            // A backdrop drawn just before (a card's background, a label's plate), else the parent itself.
            for (var i = at.GetSiblingIndex() - 1; i >= 0; i--)
            {
                if (parent.GetChild(i) is not RectTransform sibling) continue;
                if (!sibling.SceneObject.ActiveSelf || sibling.SceneObject.GetComponent<Image>() is not { } backdrop) continue;
                var r = sibling.Rect;
                var p = sibling.PivotPositionInParent;
                var placed = new UIRect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
                if (Holds(placed, inParent)) return Rim(placed, backdrop, left + offset.X, right + offset.X, size);
            }
            if (parent.SceneObject.GetComponent<Image>() is { } plate && Holds(parent.Rect, inParent))
                return Rim(parent.Rect, plate, left + offset.X, right + offset.X, size);
        }
        return null;
    }

    private static bool Holds(UIRect rect, System.Numerics.Vector2 point) =>
        point.X >= rect.XMin && point.X <= rect.XMax && point.Y >= rect.YMin && point.Y <= rect.YMax;

    /// <summary>
    /// A sliced frame's rim lies in its border (shadow, outline, rounded cap): letters keep the
    /// margin plus half the border, up to <see cref="RimAllowance"/>.
    /// </summary>
    private static string? Rim(UIRect frame, Image image, float left, float right, int size)
    {
        var sliced = image.Type == ImageType.Sliced && image.Sprite is { } sprite;
        var border = sliced ? image.Sprite!.Border : System.Numerics.Vector4.Zero;
        var wantLeft = Margin + MathF.Min(border.X / 2, RimAllowance);
        var wantRight = Margin + MathF.Min(border.Z / 2, RimAllowance);
        var roomLeft = left - frame.XMin;
        var roomRight = frame.XMax - right;
        if (roomLeft + Slack >= wantLeft && roomRight + Slack >= wantRight) return null;
        return $"letters {roomLeft:0} and {roomRight:0} from the rims of {image.SceneObject.Name} at size {size} (wants {wantLeft:0} and {wantRight:0})";
    }

    /// <summary>The text without rich-text tags, and for each raw index the index in it.</summary>
    private static string Plain(string text, out int[] map)
    {
        // One entry longer than the text, so that the index just past the last character can be
        // looked up as well.
        map = new int[text.Length + 1];
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            map[i] = sb.Length;
            // Any '<' with a '>' somewhere after it is taken as a tag, whatever its name. Without
            // one IndexOf gives -1, and the '<' is kept as an ordinary character. For "a<b>c" the
            // result is "ac" and the map is 0, 1, 1, 1, 1, 2.
            if (text[i] == '<' && text.IndexOf('>', i) is var end && end > i)
            {
                // Every character of a tag maps to the next visible one, so a line that begins
                // with a tag is judged by the letter after it.
                for (var k = i; k <= end; k++) map[k] = sb.Length;
                // The loop's own increment then steps past the '>'.
                i = end;
                continue;
            }
            sb.Append(text[i]);
        }
        map[text.Length] = sb.Length;
        return sb.ToString();
    }

    private static bool IsThai(char c) => c >= 0x0E00 && c <= 0x0E7F;

    /// <summary>Letters and digits of scripts that separate words with spaces (Latin, Cyrillic, Greek).</summary>
    private static bool IsSpacedLetter(char c) => char.IsLetterOrDigit(c) && c < 0x0530;

    /// <summary>The shipped trees, built once each under a framework canvas at the reference size.</summary>
    private sealed class FitBed : IDisposable
    {
        private readonly GameTestRuntime m_game = new();
        /// <summary>
        /// Also holds null for a tree that could not be built, so it is not tried again for each of
        /// its cases.
        /// </summary>
        private readonly Dictionary<string, SceneObject?> m_trees = new(StringComparer.Ordinal);
        /// <summary>
        /// Parent for the trees loaded as resources, so that their rectangles are worked out inside
        /// the canvas. Scene objects are built without it.
        /// </summary>
        private readonly Transform m_layer;

        public FitBed()
        {
            TextResources.Register(m_game.Runtime.Resources);
            var root = Instantiator.Instantiate(m_game.Runtime.Resources.Load<SceneObject>("Common/UI/UIRoot")!);
            m_layer = root.Transform.Find("UICanvas/MainCanvas")!;
        }

        /// <summary>
        /// Gives null when the tree cannot be built or the path leads nowhere; the caller reports
        /// that as a fault. The element is shared between calls and keeps the last value written to
        /// it.
        /// </summary>
        public Text? Element(string tree, string path)
        {
            if (!m_trees.TryGetValue(tree, out var obj))
            {
                obj = Build(tree);
                m_trees[tree] = obj;
                // Runs once per newly built tree, before the caller reads any rectangle from it.
                UISystem.For(m_game.Runtime).Update();
            }
            return obj?.Transform.Find(path)?.SceneObject.GetComponent<Text>();
        }

        private SceneObject? Build(string tree)
        {
            // "Scenes/Level1#LevelHUD" is split into the file Scenes/Level1.json and the object
            // name LevelHUD. A path without '#' gives -1 and is loaded as a resource.
            var hash = tree.IndexOf('#');
            if (hash < 0)
            {
                var template = m_game.Runtime.Resources.Load<SceneObject>(tree);
                return template is null ? null : Instantiator.Instantiate(template, m_layer);
            }
            // An object of a scene, e.g. the level's head-up display canvas.
            var file = Path.Combine(Ringspire.Engine.Resources.ResourceStore.LocateContentFolder(), tree[..hash] + ".json");
            var scene = JsonNode.Parse(File.ReadAllText(file))!["objects"]!.AsArray();
            // Looks through the scene's own object list only, not through children, and takes the
            // first object of that name.
            var node = scene.FirstOrDefault(n => (string?)n?["name"] == tree[(hash + 1)..]);
            if (node is null) return null;
            // A JsonNode can have only one parent, and this one still belongs to the scene's
            // array, so a clone is handed over.
            return TreeReader.Instantiate([node.DeepClone()], m_game.Runtime.Resources, null).FirstOrDefault();
        }

        public void Dispose() => m_game.Dispose();
    }
}
