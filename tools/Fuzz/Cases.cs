/*
 * Builds the inputs for fuzz runs, each a command line plus the files it reads, from nothing but a
 * seed, an index and the loaded templates. Make seeds one Random per case, picks the kind from the
 * index and lets the branch for that kind fill in arguments and files, with CommandLine, Script
 * and Experiment doing the longer work. That one Random is handed through all the helpers, so the
 * order of draws is part of the result: adding, removing or moving a draw changes what follows it
 * in the case. Arguments keep the {case} placeholder, which CaseRunner replaces with the real
 * folder just before the start.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Common.GameCore;

namespace Ringspire.Fuzz;

/// <summary>What a case feeds the game.</summary>
internal enum Kind { CommandLine, Script, HostJson, PrefsJson, WindowJson, Ab, ContentTable }

/// <summary>
/// One input: the game's command line and the files it reads. "{case}" in an argument stands for
/// the case's own folder; files are written under it (data/ is the data folder).
/// </summary>
internal sealed record FuzzCase(int Index, Kind Kind, string[] Args, IReadOnlyDictionary<string, byte[]> Files, bool Window, string? ContentTable);

/// <summary>Makes case N of a seed, the same every time.</summary>
internal sealed class CaseMaker(int seed, Templates templates)
{
    /// <summary>
    /// In order of enum value. Make indexes this array, so adding or reordering a Kind changes
    /// which kind an existing index yields.
    /// </summary>
    private static readonly Kind[] s_kinds = Enum.GetValues<Kind>();

    /// <summary>
    /// The index must not be negative, since the remainder below would then be a negative array
    /// index. No state carries over between calls, so cases can be made in any order or one alone.
    /// </summary>
    public FuzzCase Make(int index)
    {
        // Both products may wrap: from seed 2148 on, the first no longer fits an int. Unchecked
        // keeps that a plain, repeatable wrap even in a build that checks arithmetic. Seed 1 and
        // index 2 give 1000003 ^ 15838 = 1015709.
        var random = new Random(unchecked((seed * 1_000_003) ^ (index * 7_919)));
        // Kinds take turns instead of being drawn, so seven consecutive indexes cover each once: 0
        // and 7 are CommandLine, 6 and 13 are ContentTable.
        var kind = s_kinds[index % s_kinds.Length];
        var files = new Dictionary<string, byte[]>();
        string[] args;
        // Stays null except in the default branch; a non-null name makes the runner build a linked
        // content folder before it writes the files.
        string? table = null;
        var window = false;
        switch (kind)
        {
            case Kind.CommandLine:
                args = CommandLine(random, files);
                break;
            case Kind.Script:
                // The script is drawn before Base draws, so swapping these two statements would
                // change the case.
                files["script.jsonl"] = Script(random);
                args = [.. Base(random), "--script", "{case}/script.jsonl", "--frames", "600", "--events", "{case}/events.jsonl"];
                break;
            case Kind.HostJson:
                files["data/host.json"] = JsonMutator.Mutate(templates.HostJson, random);
                args = [.. Base(random), "--autoplay", "--frames", "400"];
                break;
            case Kind.PrefsJson:
                files["data/prefs.json"] = JsonMutator.Mutate(templates.PrefsJson, random);
                // The host file is written undamaged, so the preferences are the only damaged
                // input of this kind.
                files["data/host.json"] = Encoding.UTF8.GetBytes(templates.HostJson);
                args = [.. Base(random), "--autoplay", "--frames", "400"];
                break;
            case Kind.WindowJson:
                files["data/window.json"] = JsonMutator.Mutate(templates.WindowJson, random);
                // Without this flag the runner removes DISPLAY. The arguments below are spelled
                // out instead of taken from Base because Base asks for --headless.
                window = true;
                args = ["--data-dir", "{case}/data", "--device-id", "fuzz", "--frames", "4", "--offline"];
                break;
            case Kind.Ab:
                args = [.. Base(random), "--frames", "300"];
                // The start value is drawn once, giving one to three experiments, as the upper
                // bound is exclusive.
                for (var i = random.Next(1, 4); i > 0; i--) args = [.. args, "--ab", Experiment(random)];
                break;
            default:
                // Needs at least one table in the templates; with an empty list the draw is 0 and
                // the lookup throws.
                table = templates.Tables[random.Next(templates.Tables.Count)];
                var plain = JsonMutator.Mutate(templates.TableSource(table), random);
                // The damage is done to the plain JSON and scrambled afterwards, so it lies in the
                // table's content and not in its stored form. Decoding turns bytes that are not
                // valid UTF-8 into U+FFFD. The file name must match the table name: the runner
                // leaves just that table unlinked, and writing over a link would change the
                // shipped file.
                files["content/Data/" + table + ".json"] = Encoding.UTF8.GetBytes(TableCipher.ToStored(Encoding.UTF8.GetString(plain), TableCipher.DefaultKey));
                args = [.. Base(random), "--content", "{case}/content", "--autoplay", "--frames", "600"];
                break;
        }
        // The system takes no single argument over 128 KiB; a longer one is cut (it stays damaged).
        return new FuzzCase(index, kind, [.. args.Select(Cap)], files, window, table);
    }

    /// <summary>
    /// Below the system's 131,072 bytes by 11,072, because {case} is still to be expanded into a
    /// longer path after the cut.
    /// </summary>
    private const int MaxArgumentBytes = 120_000;

    /// <summary>
    /// Measures in UTF-8 bytes but cuts in UTF-16 units, which is why the two lines below need
    /// care.
    /// </summary>
    private static string Cap(string arg)
    {
        if (Encoding.UTF8.GetByteCount(arg) <= MaxArgumentBytes) return arg;
        // A UTF-16 unit takes at most 3 bytes in UTF-8, so 30,000 units stay within 90,000 bytes.
        // An argument over the limit has at least 40,000 units, so the cut is never empty and its
        // last unit can be read.
        var cut = arg[..Math.Min(arg.Length, MaxArgumentBytes / 4)];
        // A cut between the halves of a surrogate pair would leave a lone first half, so that one
        // is dropped, leaving 29,999 units.
        return char.IsHighSurrogate(cut[^1]) ? cut[..^1] : cut;
    }

    /// <summary>
    /// One run in four also logs. The draw is made on each call, whichever way it falls.
    /// </summary>
    private static string[] Base(Random random) =>
        random.Next(4) == 0
            ? ["--headless", "--data-dir", "{case}/data", "--device-id", "fuzz", "--log"]
            : ["--headless", "--data-dir", "{case}/data", "--device-id", "fuzz"];

    /// <summary>
    /// Six ids in ten are the plain 728, and half the answers keep their JSON shape with only
    /// values changed, so many cases get past the outer parsing.
    /// </summary>
    private static string Experiment(Random random)
    {
        var id = random.Next(10) switch
        {
            0 => "",
            1 => "-1",
            2 => "99999999999",
            3 => Nasty.Text(random),
            _ => "728",
        };
        var answer = random.Next(6) switch
        {
            0 => "",
            1 => Nasty.Value(random),
            2 => Encoding.UTF8.GetString(JsonMutator.Mutate("""[{"switch":"0","group":"a"}]""", random)),
            _ => Encoding.UTF8.GetString(JsonMutator.MutateValues("""[{"switch":"1","group":"a"}]""", random)),
        };
        // One in twenty lacks the separator: id 728 with an empty answer becomes 728 instead of
        // 728=.
        return random.Next(20) == 0 ? id + answer : id + "=" + answer;
    }

    // ---- command lines -----------------------------------------------------------------------

    private static readonly string[] s_switches = ["--headless", "--log", "--offline", "--gallery", "--autoplay"];

    private static string[] CommandLine(Random random, Dictionary<string, byte[]> files)
    {
        // Written whether or not --script is drawn, because AddOption also names this file as a
        // value for other options, for instance where a folder is expected.
        files["script.jsonl"] = Encoding.UTF8.GetBytes("{\"cmd\":\"frames\",\"n\":5}\n");
        var args = new List<string>();
        var count = random.Next(1, 9);
        for (var i = 0; i < count; i++) AddOption(random, args);
        // Every run keeps to its own folder and ends by itself.
        if (!args.Contains("--data-dir")) args.AddRange(["--data-dir", "{case}/data"]);
        // Looks for the option as an argument of its own, whatever its value: a stray --frames=
        // does not count, so --frames 90 is still added.
        if (!args.Contains("--frames") && !args.Contains("--seconds")) args.AddRange(["--frames", "90"]);
        return [.. args];
    }

    private static void AddOption(Random random, List<string> args)
    {
        // Needs at least one value, and uses exactly one draw.
        string Pick(params string[] values) => values[random.Next(values.Length)];
        // Mostly a value the option takes, so the run gets past the command line; else a bad one.
        string V(string[] good, string[] bad) => random.Next(100) < 70 ? Pick(good) : Pick(bad);
        // Numbers 0 to 22 have cases, so the default takes just 23. The plain switches own two
        // numbers and come up twice as often.
        switch (random.Next(24))
        {
            case 0 or 1:
                var name = s_switches[random.Next(s_switches.Length)];
                args.Add(random.Next(4) switch { 0 => name + "=" + Pick("true", "false", "maybe", "", "1"), _ => name });
                // One time in four the same switch is given again, as name=true or with its value
                // as a separate argument, such as --log --log false.
                if (random.Next(4) == 0) args.AddRange(random.Next(2) == 0 ? [name + "=true"] : [name, Pick("true", "false")]);
                break;
            case 2: args.AddRange(["--frames", V(["0", "1", "60", "300"], ["-1", "abc", "1e3", "99999999999999999999", "", " 5"])]); break;
            case 3: args.AddRange(["--seconds", V(["0.5", "2", "0", "1.25"], ["-1", "NaN", "Infinity", "1e309", "0x10", "", "1,5"])]); break;
            case 4: args.AddRange(["--data-dir", V(["{case}/data", "{case}/data/../data2", "{case}/no/such/deep/folder"], ["{case}/script.jsonl", "", " "])]); break;
            case 5: args.AddRange(["--content", Pick("{case}/nothing", "{case}/script.jsonl", "", "/", "{case}")]); break;
            // Both lists are built before V chooses, so Nasty.Text runs, and may draw, even when a
            // good value is taken.
            case 6: args.AddRange(["--device-id", V(["abc", "fuzz", "0123456789abcdef0123456789abcdef"], [Nasty.Text(random)])]); break;
            case 7: args.AddRange(["--events", V(["-", "/dev/full", "{case}/events.jsonl", "{case}/no/events.jsonl"], ["{case}", "", "{case}/script.jsonl/x"])]); break;
            case 8: args.AddRange(["--script", V(["{case}/script.jsonl", "/dev/null"], ["", "{case}/none.jsonl", "{case}", "/proc/self/status"])]); break;
            case 9: args.AddRange(["--screenshot", Pick("{case}/shot.png", "", "/dev/full", "{case}/no/shot.png")]); break;
            case 10: args.AddRange(["--ab", Experiment(random)]); break;
            case 11: args.AddRange(["--country", V(["US", "ru", "BR", "IN", "zz"], ["", "USA", "1", "\u00c4\u00d6", Nasty.Text(random)])]); break;
            case 12: args.AddRange(["--version-code", V(["1", "0", "10000", "2147483647"], ["-1", "2147483648", "x", "", "1.5"])]); break;
            case 13: args.AddRange(["--video-seconds", V(["0", "0.01", "5", "1e40"], ["-1", "NaN", ""])]); break;
            case 14: args.AddRange(["--language", V(["Russian", "ru_RU", "zh_TW", "Arabic", "ja_JP.UTF-8", "ChineseSimplified"], ["", "xx", "C", "POSIX", "de_DE.UTF-8@euro", Nasty.Text(random)])]); break;
            case 15: args.AddRange(["--server", V(["http://127.0.0.1:1", "http://[::1]:1/", "http://localhost:1/x"], ["http://localhost:1/x?y", "ftp://127.0.0.1", "", "http://", "not a url", "https://127.0.0.1:1/#f", "http://10.0.0.1/"])]); break;
            case 16: args.AddRange(["--fps", Pick("0", "-1", "1001", "60", "x", "")]); break;
            case 17: args.AddRange(["--levels", Pick("1", "0-1", "5-3", "1-10001", "a-b", "", "-", "1-", "2147483648")]); break;
            case 18: args.AddRange(["--window", Pick("720x1280", "0x0", "1x1", "x", "100000x100001", "", "-5x5", "9999999999x1")]); break;
            // The first bad value is one past the largest signed 64-bit number, just as 2147483648
            // for --version-code is one past the largest 32-bit one.
            case 19: args.AddRange(["--seed", V(["0", "42", "-1"], ["9223372036854775808", "x", ""])]); break;
            case 20: args.AddRange(["--clock", V(["2027-01-04T12:00:00Z", "0001-01-01T00:00:00Z", "9999-12-31T23:59:59Z", "2027-01-04T23:59:59.999+14:00"], ["x", "", "2027-13-40"])]); break;
            // Two times in three this adds nothing, so a command line may hold fewer options than
            // rounds were drawn.
            case 21: if (random.Next(3) == 0) args.Add(Pick("--", "-", "--unknown", "stray", "--help", "--version", "-h", "--headless=", "--frames=")); break;
            case 22: if (random.Next(3) == 0) args.AddRange(["--frames", "5", "--frames", "6"]); else args.Add("--offline"); break;
            default: if (random.Next(4) == 0) args.Add(Nasty.Text(random)); else args.Add("--autoplay"); break;
        }
    }

    // ---- scripts -------------------------------------------------------------------------------

    private static readonly string[] s_views =
    [
        "MainView", "SettingView", "GameView", "RevivalView", "SettlementView", "DailyTaskView", "CashIntroView", "CashRewardView",
        "CongratulationDialog", "UnlockDialog", "RateDialog", "RateFeedbackDialog", "NetTipDialog", "LoadingView", "WaitingView",
        "Common.GameCore.WaitingView", "PuzzlePrizesView", "PrizesListDialog", "WithdrawComponentView", "WithdrawInstructionDialog",
        "WithdrawSubmitDialog", "WithdrawSuccessDialog", "NoSuchView",
    ];

    /// <summary>
    /// ScriptLine puts these names, like the views and keys, between quotes without escaping, so an
    /// entry must not hold a quote or a backslash.
    /// </summary>
    private static readonly string[] s_hostMethods = ["Response", "ResponseAsync", "SetUseNetWorkTime", "UseOfficialServer", "NexaLog", "NotifyBaseDataUpdate", "NotifyOpenAdsShow", "Touch"];

    private static readonly string[] s_keys = ["Space", "Tab", "Escape", "Enter", "F11", "KeypadEnter", "A", "Nope"];

    /// <summary>
    /// Joins one to eight commands, one JSON object per line; about two lines in ten are damaged
    /// after they are made.
    /// </summary>
    private static byte[] Script(Random random)
    {
        var text = new StringBuilder();
        var lines = random.Next(1, 9);
        for (var i = 0; i < lines; i++)
        {
            var line = ScriptLine(random);
            // Now and then a line is damaged as a whole, or one of its values made nasty.
            var bytes = random.Next(10) switch
            {
                0 => JsonMutator.Mutate(line, random),
                1 => JsonMutator.MutateValues(line, random),
                _ => Encoding.UTF8.GetBytes(line),
            };
            // Decoding replaces invalid bytes with U+FFFD, so the finished script is valid UTF-8
            // even where a line was damaged.
            text.Append(Encoding.UTF8.GetString(bytes)).Append('\n');
        }
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>A well-formed command with values that are mostly sensible.</summary>
    private static string ScriptLine(Random random)
    {
        string Pick(params string[] values) => values[random.Next(values.Length)];
        // Returns the value with its quotes and escapes, so the line break in the toast or typed
        // text becomes \n and the command stays on one line.
        string Quote(string value) => JsonSerializer.Serialize(value);
        // Runs from -0.1 to just under 1.1, so about one coordinate in six falls outside 0 to 1: a
        // draw of 0.95 gives 1.04. The invariant culture keeps the decimal point, as JSON needs.
        string Fraction() => (random.NextDouble() * 1.2 - 0.1).ToString("0.###", CultureInfo.InvariantCulture);
        // One time in three the value is inserted as Nasty.Value gives it, without Quote, so the
        // line need not be a well-formed command.
        string Text() => random.Next(3) == 0 ? Nasty.Value(random) : Quote(Pick("Saved", "", "提现成功", "مرحبا", new string('w', 2000), "a\nb"));
        // Numbers 20 and 21 have no arm of their own and fall to the last one, which pairs a
        // command with an independently drawn field, such as click with message. In these strings
        // doubled braces insert a value and single ones are JSON.
        return random.Next(22) switch
        {
            0 or 1 => $$"""{"cmd":"frames","n":{{random.Next(0, 120)}}}""",
            2 => $$"""{"cmd":"seconds","s":{{(random.NextDouble() * 2).ToString("0.##", CultureInfo.InvariantCulture)}}}""",
            3 => $$"""{"cmd":"pointer-move","x":{{Fraction()}},"y":{{Fraction()}}}""",
            4 => Pick("""{"cmd":"pointer-down"}""", """{"cmd":"pointer-up"}""", """{"cmd":"pointer-down","button":"Right"}""", """{"cmd":"pointer-up","button":"Middle"}"""),
            5 => $$"""{"cmd":"{{Pick("key", "key-down", "key-up")}}","key":"{{Pick(s_keys)}}"{{(random.Next(3) == 0 ? ",\"shift\":true" : "")}}}""",
            6 => Pick("""{"cmd":"dump-scene"}""", """{"cmd":"dump-ui"}"""),
            7 => $$"""{"cmd":"click","path":{{Quote(Pick("MainView/Play", "MainView", "SettingView/Close", "AdvertOverlay/Close", "GameView/Pause", "Nope/Nope"))}}}""",
            8 => $$"""{"cmd":"type","text":{{Text()}}}""",
            9 or 10 => $$"""{"cmd":"host","method":"{{Pick(s_hostMethods)}}","arg":{{(random.Next(2) == 0 ? Quote(Pick("103:1", "103:0", "1", "true", "{}", "")) : Text())}}}""",
            11 or 12 => $$"""{"cmd":"open-view","view":"{{Pick(s_views)}}"}""",
            13 => $$"""{"cmd":"close-view","view":"{{Pick(s_views)}}"}""",
            14 => $$"""{"cmd":"toast","copy":"{{Pick("framework", "game")}}","message":{{Text()}}}""",
            15 => $$"""{"cmd":"wait","type":"view-shown","match":{"view":"{{Pick(s_views)}}"},"timeout":{{random.Next(1, 3)}}}""",
            16 => $$"""{"cmd":"load-scene","name":"{{Pick("Level1", "Level7", "Level100", "Level0", "Level101", "Splash", "Init", "Nope")}}"}""",
            17 => Pick("""{"cmd":"pause"}""", """{"cmd":"resume"}"""),
            18 => Pick("""{"cmd":"quit"}""", """{"cmd":"frames","n":30}"""),
            19 => $$"""{"cmd":"{{Pick("window-move", "window-size", "window-close", "dump-window", "teleport", "")}}"}""",
            _ => $$"""{"cmd":"{{Pick("frames", "click", "host", "wait", "toast", "open-view")}}","{{Pick("n", "path", "method", "type", "message", "view")}}":{{Nasty.Value(random)}}}""",
        };
    }
}
