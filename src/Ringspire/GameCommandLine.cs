/*
 * Turns the argument array into a LaunchOptions and hands it to a launch function whose result
 * becomes the exit code. Run is the way in for the whole program: it builds a Launcher, gives its
 * Run method to the constructor and calls Invoke. The constructor sets up the options, their
 * checks and the action; Invoke parses, reports errors and starts the action only when there are
 * none. Then ToOptions reads the values, parsing several texts a second time, which relies on the
 * checks having refused bad ones. An option therefore needs a field, a place in the root command
 * and a line in ToOptions.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Ringspire.Autoplay;
using Ringspire.DesktopHost;

namespace Ringspire;

/// <summary>The command line: options in, <see cref="LaunchOptions"/> out, then the launcher.</summary>
public sealed class GameCommandLine
{
    private readonly Option<bool> m_headless = new("--headless") { Description = "Run without a window: fixed 1/60 s frames, deterministic." };
    /// <summary>
    /// Nullable, so that ToOptions can pass on "not given" as null, which is different from
    /// --frames 0. The other nullable options follow the same rule.
    /// </summary>
    private readonly Option<long?> m_frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
    private readonly Option<double?> m_seconds = new("--seconds") { Description = "Stop after S seconds of frame time.", HelpName = "S" };
    private readonly Option<string?> m_dataDir = new("--data-dir") { Description = "Data folder (preferences, host settings); default $XDG_DATA_HOME/ringspire or ~/.local/share/ringspire.", HelpName = "DIR" };
    private readonly Option<string?> m_contentDir = new("--content") { Description = "Content folder; default: the one next to the executable.", HelpName = "DIR" };
    private readonly Option<string?> m_deviceId = new("--device-id") { Description = "Device identifier the game sees; default: derived from this machine.", HelpName = "ID" };
    private readonly Option<bool> m_log = new("--log") { Description = "Keep the diagnostic log on even where the game switches it off." };
    private readonly Option<string?> m_events = new("--events") { Description = "Write every event as one JSON line to FILE (\"-\" for standard output).", HelpName = "FILE" };
    private readonly Option<string?> m_script = new("--script") { Description = "Play the JSON-lines input commands in FILE.", HelpName = "FILE" };
    private readonly Option<string?> m_screenshot = new("--screenshot") { Description = "Save a PNG of the last frame to FILE before exiting (window only).", HelpName = "FILE" };
    /// <summary>
    /// Each use adds one ID=JSON text to the array, and ToOptions turns every element into one
    /// experiment, in the order of the array.
    /// </summary>
    private readonly Option<string[]> m_ab = new("--ab") { Description = "Host answer for experiment ID (repeatable), e.g. --ab 728='[{\"switch\":\"1\"}]'.", HelpName = "ID=JSON", Arity = ArgumentArity.ZeroOrMore };
    private readonly Option<string?> m_country = new("--country") { Description = "Country code in the host's device information (chooses the local currency).", HelpName = "CC" };
    private readonly Option<int?> m_versionCode = new("--version-code") { Description = "Version code the host reports.", HelpName = "N" };
    private readonly Option<double?> m_videoSeconds = new("--video-seconds") { Description = "Seconds a rewarded video runs before it pays (default 5).", HelpName = "S" };
    private readonly Option<string?> m_language = new("--language") { Description = "System language the game sees (Russian, ChineseSimplified, or a locale such as ru_RU); default: the user's locale.", HelpName = "NAME" };
    private readonly Option<string?> m_server = new("--server") { Description = "Use the time and configuration servers at URL (https, or http to a loopback address) instead of starting the embedded ones.", HelpName = "URL" };
    private readonly Option<bool> m_offline = new("--offline") { Description = "Run as with no network: every request fails and the host reports no connection." };
    private readonly Option<bool> m_gallery = new("--gallery") { Description = "Open the widget gallery instead of the game." };
    /// <summary>
    /// Null and 0 differ here: 0 asks for an uncapped window, while null leaves the rate to the
    /// game.
    /// </summary>
    private readonly Option<int?> m_fps = new("--fps") { Description = "Window runs: frames per second to hold to (0 = uncapped).", HelpName = "N" };
    private readonly Option<bool> m_autoplay = new("--autoplay") { Description = "Let the built-in bot play (window or headless)." };
    private readonly Option<string?> m_levels = new("--levels") { Description = "With --autoplay --headless: play levels A to B, report each, then stop.", HelpName = "A-B" };
    /// <summary>
    /// Kept as text, like --levels, --clock, --language and --country: Check tries the text while
    /// parsing, and ToOptions converts it once the whole line is accepted.
    /// </summary>
    private readonly Option<string?> m_window = new("--window") { Description = "Window runs: open the window at this size (pixels) for this run, windowed, leaving the remembered place as it is.", HelpName = "WxH" };
    private readonly Option<long?> m_seed = new("--seed") { Description = "Seed of the run's random draws (default: fixed in headless runs, from the clock in the window).", HelpName = "N" };
    private readonly Option<string?> m_clock = new("--clock") { Description = "Start the run's clock at this moment (ISO 8601, e.g. 2027-01-04T12:00:00Z) instead of the machine's time; the servers follow it.", HelpName = "TIME" };
    private readonly Option<bool> m_fireBlind = new("--autoplay-fire-blind") { Description = "With --autoplay: the bot fires whatever the ring does, so it hits rings and takes revivals." };
    private readonly Option<string?> m_record = new("--record") { Description = "Record what enters the run from outside (frames, input, window, network, clock, seed) into FILE.", HelpName = "FILE" };
    private readonly Option<string?> m_replay = new("--replay") { Description = "Play a recording back (with --headless flat out, else in a window at the recorded pace), with no servers and no real input, on a fresh --data-dir; exit 2 where it differs.", HelpName = "FILE" };
    private readonly RootCommand m_root;

    /// <summary>The highest frame rate --fps takes; beyond it a cap means nothing.</summary>
    public const int MaxFrameRate = 1000;

    /// <summary>
    /// Nothing is launched here; the function is only stored in the root command's action and runs
    /// when Invoke gets that far.
    /// </summary>
    public GameCommandLine(Func<LaunchOptions, int> launch)
    {
        // Validators see the raw tokens: a value that does not parse is reported by the parser itself.
        m_frames.Validators.Add(r =>
        {
            // Only a number that parses and is negative is refused here: -1 gives this message, 0
            // passes, and "abc" fails TryParse and is left to the parser's own error. The
            // invariant culture keeps the reading the same under every user locale.
            if (r.Tokens.Count == 1 && long.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n < 0)
                r.AddError("--frames must be 0 or more.");
        });
        m_seconds.Validators.Add(r =>
        {
            // The finite test is needed beside the sign test because the Float style also reads
            // "NaN" and "Infinity". NaN < 0 is false, so without IsFinite a NaN would pass as a
            // time limit.
            if (r.Tokens.Count == 1 && double.TryParse(r.Tokens[0].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && (s < 0 || !double.IsFinite(s)))
                r.AddError("--seconds must be a finite number, 0 or more.");
        });
        NumberOptions.ParseWith(m_frames, NumberOptions.ParseFrames);
        NumberOptions.ParseWith(m_seconds, NumberOptions.ParseSeconds);
        m_contentDir.Validators.Add(r =>
        {
            // Checked while parsing, so a wrong folder ends the run with BadInput before Launcher
            // creates or locks a data folder. The path of an existing file is refused too, since
            // Directory.Exists is true for folders only.
            if (r.Tokens.Count == 1 && !Directory.Exists(r.Tokens[0].Value)) r.AddError($"--content: there is no folder \"{r.Tokens[0].Value}\".");
        });
        // Host options are checked with the same parsers that apply them, so the messages match.
        Check(m_ab, HostOverrides.ParseExperiment);
        Check(m_country, HostOverrides.ParseCountry);
        NumberOptions.ParseWith(m_versionCode, HostOverrides.ParseVersionCode);
        // The option holds a double, so the parsed value is widened here; ToOptions casts it back
        // to the float that HostOverrides takes.
        NumberOptions.ParseWith(m_videoSeconds, static text => (double)HostOverrides.ParseSeconds(text));
        Check(m_language, DeviceLanguage.Parse);
        m_server.Validators.Add(r =>
        {
            foreach (var token in r.Tokens)
            {
                // CheckAddress returns the problem as text, or null when there is none, instead of
                // throwing, so this option cannot go through Check.
                if (ServerWiring.CheckAddress(token.Value) is { } problem) r.AddError(problem);
            }
        });
        Check(m_levels, LevelRange.Parse);
        NumberOptions.ParseWith(m_fps, NumberOptions.ParseFrameRate);
        Check(m_window, NumberOptions.ParseWindowSize);
        NumberOptions.ParseWith(m_seed, NumberOptions.ParseSeed);
        Check(m_clock, NumberOptions.ParseMoment);
        m_fps.Validators.Add(r =>
        {
            // Both ends are allowed: 0 and 1000 pass, -1 and 1001 are refused. The message takes
            // its upper limit from MaxFrameRate, so changing the constant changes both.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && (n < 0 || n > MaxFrameRate))
                r.AddError($"--fps must be from 0 (uncapped) to {MaxFrameRate}.");
        });
        // The parser knows only the options added to this command, here or by the Add calls below;
        // a field that is not added is reported as an unknown argument when a player uses it.
        m_root = new RootCommand("Ringspire: a casual 3D arcade game.")
        {
            m_headless, m_frames, m_seconds, m_dataDir, m_contentDir, m_deviceId, m_log, m_events, m_script, m_screenshot,
            m_ab, m_country, m_versionCode, m_videoSeconds, m_language, m_gallery, m_fps, m_autoplay, m_levels,
        };
        m_root.Options.Add(m_server);
        m_root.Options.Add(m_offline);
        m_root.Options.Add(m_window);
        m_root.Options.Add(m_seed);
        m_root.Options.Add(m_clock);
        m_root.Options.Add(m_fireBlind);
        m_root.Options.Add(m_record);
        m_root.Options.Add(m_replay);
        // A file or folder option given as an empty text names nothing (and --data-dir '' would
        // quietly mean the default folder).
        foreach (var path in new[] { m_dataDir, m_contentDir, m_events, m_script, m_screenshot, m_record, m_replay })
        {
            path.Validators.Add(r =>
            {
                // Text made only of spaces counts as empty as well. With no token at all the value
                // is missing, which the parser reports itself.
                if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{r.Option.Name} wants a file or folder name; got an empty one.");
            });
        }
        // These rules compare options with each other, so they sit on the command, whose result
        // reaches all of them. An option with a value counts when it is present (GetResult is not
        // null); switches mostly go through Flag, so "--headless false" does not count as
        // headless.
        m_root.Validators.Add(r =>
        {
            var headless = Flag(r, m_headless);
            // Only a headless run asked for by name is refused. When Launcher falls back to
            // headless because there is no display, it prints a note about --window and goes on.
            if (r.GetResult(m_window) is not null && headless)
                r.AddError("--window sets the window's size; a headless run has no window.");
            if (r.GetResult(m_fps) is not null && headless)
                r.AddError("--fps sets the window's frame rate; headless runs always step 1/60 s per frame.");
            // Both switches are required: --levels 1-5 with --autoplay alone is refused, because
            // that run would open a window.
            if (r.GetResult(m_levels) is not null && !(Flag(r, m_autoplay) && headless))
                r.AddError("--levels needs --autoplay --headless.");
            if (Flag(r, m_fireBlind) && !Flag(r, m_autoplay)) r.AddError("--autoplay-fire-blind tells the bot how to play; it needs --autoplay.");
            if (r.GetResult(m_replay) is not null)
            {
                if (r.GetResult(m_record) is not null) r.AddError("--replay plays a recording back; it cannot record at the same time (--record).");
                // The recording holds how its run was set up; these would only be ignored.
                foreach (var taken in new Option[] { m_autoplay, m_fireBlind, m_script, m_seed, m_clock, m_levels, m_gallery, m_frames, m_seconds, m_server, m_offline })
                {
                    // Presence decides here, not the value, so "--offline false" is refused beside
                    // --replay too. Options left out of the list, such as --headless, --fps and
                    // --data-dir, can still be combined with a replay.
                    if (r.GetResult(taken) is not null) r.AddError($"--replay takes the run from the recording; {taken.Name} cannot be given with it.");
                }
            }
            if (Flag(r, m_autoplay) && Flag(r, m_gallery))
                r.AddError("--autoplay plays the game; it cannot run with --gallery.");
        });
        // The integer that launch returns becomes the result of result.Invoke, and so the exit
        // code of Invoke.
        m_root.SetAction(parse => launch(ToOptions(parse)));
    }

    /// <summary>Parses and runs; a bad command line is reported and gives <see cref="ExitCodes.BadInput"/>.</summary>
    public int Invoke(string[] args, TextWriter standardOutput, TextWriter standardError)
    {
        ParseResult result;
        try
        {
            // The validators run inside Parse but the action does not, so the catch below sees
            // only parsing failures and never an exception from the running game.
            result = m_root.Parse(args);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // A combination the parser's own checks let through to a value it cannot give.
            standardError.WriteLine("ringspire: " + e.Message + " (see --help for the options)");
            return ExitCodes.BadInput;
        }
        // This must come before result.Invoke, which for a line with errors would print the
        // library's own report and return its exit code instead of BadInput.
        if (result.Errors.Count > 0)
        {
            // Every error gets its own line, so a player with several mistakes sees them together.
            foreach (var error in result.Errors) standardError.WriteLine("ringspire: " + error.Message);
            standardError.WriteLine("ringspire: see --help for the options.");
            return ExitCodes.BadInput;
        }
        // The streams are passed on so that the library's own output, such as the --help text,
        // also goes to them. For --help the library runs its help action and launch is not called.
        return result.Invoke(new InvocationConfiguration { Output = standardOutput, Error = standardError });
    }

    /// <summary>The whole program: command line, then a launcher writing to the given streams.</summary>
    public static int Run(string[] args, TextWriter standardOutput, TextWriter standardError, Func<bool>? hasDisplay = null, Func<DateTime>? localNow = null, ShutdownSignals? signals = null)
    {
        var launcher = new Launcher(standardOutput, standardError) { LocalNow = localNow, Signals = signals };
        // The Launcher constructor has already set its own display probe, and HasDisplay may not
        // be null, so it is replaced only when a function is given.
        if (hasDisplay is not null) launcher.HasDisplay = hasDisplay;
        return new GameCommandLine(launcher.Run).Invoke(args, standardOutput, standardError);
    }

    /// <summary>
    /// Call this only for a result without errors: the Parse calls below throw on text that Check
    /// would have refused. Options not given become null, switches false and experiments an empty
    /// array. AutoplayLevelBudget and FrameHook have no option and keep the record's defaults.
    /// </summary>
    private LaunchOptions ToOptions(ParseResult parse) => new()
    {
        Headless = parse.GetValue(m_headless),
        Frames = parse.GetValue(m_frames),
        Seconds = parse.GetValue(m_seconds),
        DataDir = parse.GetValue(m_dataDir),
        ContentDir = parse.GetValue(m_contentDir),
        DeviceId = parse.GetValue(m_deviceId),
        Log = parse.GetValue(m_log),
        EventsFile = parse.GetValue(m_events),
        ScriptFile = parse.GetValue(m_script),
        ScreenshotFile = parse.GetValue(m_screenshot),
        Gallery = parse.GetValue(m_gallery),
        Server = parse.GetValue(m_server)?.Trim(),
        Offline = parse.GetValue(m_offline),
        FrameRate = parse.GetValue(m_fps),
        WindowSize = parse.GetValue(m_window) is { } size ? NumberOptions.ParseWindowSize(size) : null,
        Autoplay = parse.GetValue(m_autoplay),
        AutoplayFireBlind = parse.GetValue(m_fireBlind),
        Levels = parse.GetValue(m_levels) is { } levels ? LevelRange.Parse(levels) : null,
        Host = new HostOverrides
        {
            Experiments = (parse.GetValue(m_ab) ?? []).Select(HostOverrides.ParseExperiment).ToArray(),
            Country = parse.GetValue(m_country) is { } country ? HostOverrides.ParseCountry(country) : null,
            VersionCode = parse.GetValue(m_versionCode),
            RewardedVideoSeconds = parse.GetValue(m_videoSeconds) is { } seconds ? (float)seconds : null,
        },
        Language = parse.GetValue(m_language) is { } language ? DeviceLanguage.Parse(language) : null,
        Seed = parse.GetValue(m_seed),
        RecordFile = parse.GetValue(m_record),
        ReplayFile = parse.GetValue(m_replay),
        ClockStart = parse.GetValue(m_clock) is { } clock ? NumberOptions.ParseMoment(clock) : null,
    };

    /// <summary>
    /// A switch's value for the cross-option checks. A switch given twice has two values, which
    /// the parser reports as an error of its own; here it counts as off so no check trips over it.
    /// </summary>
    private static bool Flag(CommandResult command, Option<bool> option)
    {
        // An absent switch is off. A bare --headless carries no token and reads as true, while
        // "--headless false" carries one and reads as false.
        if (command.GetResult(option) is not { } result || result.Tokens.Count > 1) return false;
        try
        {
            return result.GetValueOrDefault<bool>();
        }
        catch (InvalidOperationException)
        {
            // A value that is not true or false: the parser reports it.
            return false;
        }
    }

    /// <summary>Reports each raw value <paramref name="parse"/> refuses as a command-line error.</summary>
    private static void Check<T, TValue>(Option<T> option, Func<string, TValue> parse)
    {
        // The parser is called only to see whether it throws, and its result is dropped. It must
        // refuse text with a FormatException, since other exception types are not turned into an
        // error here. Looping over the tokens lets one method serve single options and the
        // repeatable --ab: two uses give two tokens, each checked and reported by itself.
        option.Validators.Add(result =>
        {
            foreach (var token in result.Tokens)
            {
                try
                {
                    parse(token.Value);
                }
                catch (FormatException e)
                {
                    result.AddError(e.Message);
                }
            }
        });
    }
}
