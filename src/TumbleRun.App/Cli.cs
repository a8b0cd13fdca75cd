/*
 * Turns the command line into an AppOptions and hands it to the game. Run is the way in: it first
 * turns away options that moved to the tools and options left without a value, then parses, and
 * only an error-free result is invoked. BuildCommand joins the static option fields into one root
 * command and adds the checks that span several options; its action calls Read, which copies the
 * parsed values, and passes them to the caller's function. A new option therefore needs a field, a
 * place in the root command's list and a line in Read.
 */
using System.CommandLine;
using TumbleRun.Course;

namespace TumbleRun.App;

/// <summary>The command line: typed options, one clear line and exit code 2 for anything wrong.</summary>
public static class Cli
{
    /// <summary>
    /// Returned by Run for everything it rejects itself; other codes come from the invoked command.
    /// </summary>
    public const int UsageError = 2;

    private static readonly Option<string?> dataDir = DataDirOption();
    private static readonly Option<int?> seed = SeedOption();
    private static readonly Option<bool> headless = new("--headless") { Description = "no window; fixed 60 Hz frames" };
    private static readonly Option<int?> frames = FramesOption();
    private static readonly Option<bool> dev = new("--dev") { Description = "developer keys (key O erases all progress)" };
    private static readonly Option<string?> remoteConfig = new("--remote-config") { Description = "remote values to use (a JSON object of key to value)", HelpName = "FILE" };
    private static readonly Option<bool> consentRegion = new("--consent-region") { Description = "behave as in a region that requires a consent choice" };
    private static readonly Option<bool> state = new("--state") { Description = "print the saved progress as one JSON object and exit" };
    /// <summary>
    /// Null when not given, which lets Read fill in the default size and still tell the two cases
    /// apart.
    /// </summary>
    private static readonly Option<(int w, int h)?> window = WindowOption();
    private static readonly Option<bool> fullscreen = FullscreenOption();
    private static readonly Option<string?> screenshot = ScreenshotOption();
    /// <summary>Every name --screen takes: the screens over a finished or lost run, then the shop and the cards.</summary>
    public static readonly string[] ScreenNames = [.. Results.ScreenOpener.Names, .. Menu.Shop.ShopPrefab.StartScreens, ControlsScreen, SettingsScreen, CreativeScreen];

    /// <summary>The --screen name of the controls card (the window's own, over the game).</summary>
    public const string ControlsScreen = "controls";
    public const string SettingsScreen = "settings";

    /// <summary>The --screen name that opens the creative panel (with --creative).</summary>
    public const string CreativeScreen = "creative";

    private static readonly Option<bool> autoplay = new("--autoplay") { Description = "the hero taps by itself" };
    /// <summary>
    /// The parser checks the lower bound only. Naming a place this way excludes --course, see
    /// BuildCommand.
    /// </summary>
    private static readonly Option<int?> level = IntOption("--level", "play at position N of the levels order, counted from 0 (--level 0 is the badge's level 1; 1000: the test course)", 0);
    private static readonly Option<int?> runs = IntOption("--runs", "(headless) play K runs in a row", 1, "K");
    /// <summary>
    /// The parser takes any text here; BuildCommand adds the check against ScreenNames.
    /// </summary>
    private static readonly Option<string?> screen = new("--screen")
    {
        Description = "open a screen at start: results, box or coins over a finished run, defeat over a lost one, shop, cards, or the controls card (window)",
        HelpName = "NAME",
    };
    private static readonly Option<bool> json = new("--json") { Description = "(headless) one JSON line per run: level, global level, template, outcome, place, damage, duration, salary, coins, car points, frames" };

    private static readonly Option<string?> courses = CoursesOption();
    private static readonly Option<string?> course = CourseOption("play this course template (its number, or test) at its place in the levels order");
    private static readonly Option<bool> checkCourses = new("--check-courses") { Description = "check every course file; exit 1 naming the first bad file, piece and field" };

    /// <summary>The developers' options that moved to the tools, and the command that now has them.</summary>
    private static readonly Dictionary<string, string> moved = new(StringComparer.Ordinal)
    {
        ["--balance"] = "balance",
        ["--balance-worker"] = "balance",
        ["--seeds"] = "balance",
        ["--armour"] = "balance",
        ["--workers"] = "balance",
        ["--plot"] = "balance",
        ["--from"] = "balance",
        ["--bench"] = "bench",
        ["--showcase"] = "showcase",
    };

    /// <summary>
    /// The file is loaded while the command line is checked, by the validator in the static
    /// constructor, so a bad script is reported before the game starts.
    /// </summary>
    private static readonly Option<string?> input = new("--input")
    {
        Description = "play a script of timed taps and keys through the window's input (lines like 'at 2.5s tap 270 480', 'at 4s key space', 'at 6s hold 0.12 key escape', 'at 9s shot results.png'; 540x960 view pixels)",
        HelpName = "FILE",
    };
    private static readonly Option<float?> wait = new("--wait")
    {
        Description = "(--autoplay) seconds to wait before the first tap (default 0)",
        HelpName = "S",
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Only digits and a decimal point are allowed: 2.5 and 3600 pass, while -1, 1e3 and
            // 3600.5 are refused. The finite test keeps out NaN, which a number style does not
            // exclude.
            if (float.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v <= 3600f) return v;
            r.AddError($"--wait expects seconds from 0 to 3600, not '{text}'");
            return null;
        },
    };
    /// <summary>
    /// The lower bound is checked here, the upper one in BuildCommand against
    /// Couch.Party.MaxPlayers.
    /// </summary>
    private static readonly Option<int?> players = IntOption("--players", "start with N players joined (1-3): players 2 and 3 take the bots' runners", 1);
    private static readonly Option<bool> takeOffers = new("--take-offers") { Description = "(--autoplay) take the box, the car and the coin offers instead of skipping them" };
    private static readonly Option<bool> installDesktopEntry = new("--install-desktop-entry") { Description = "add Tumble Run to the desktop's menus (a .desktop file and its icons under $XDG_DATA_HOME, i.e. ~/.local/share) and exit" };
    private static readonly Option<bool> uninstallDesktopEntry = new("--uninstall-desktop-entry") { Description = "remove what --install-desktop-entry wrote, and exit" };

    private static readonly Option<bool> creative = new("--creative") { Description = "the creative panel (F2 or the panel button): scene styling, recording (R) and replay (P)" };
    /// <summary>
    /// Slots above 4 pass this parser and are refused by the root command's check; the same holds
    /// for --replay.
    /// </summary>
    private static readonly Option<int?> record = IntOption("--record", "(--creative) record a run into slot N (0-4) from the first tap", 0);
    private static readonly Option<int?> replay = IntOption("--replay", "(--creative) replay slot N (0-4) once the level is up", 0);
    private static readonly Option<string?> capture = new("--capture") { Description = "(window, --replay) write the replay as 60 frames a second of PNGs into DIR (and replay.mp4 when ffmpeg is installed)", HelpName = "DIR" };

    /// <summary>
    /// Runs after the field initializers, so the option it extends already exists.
    /// </summary>
    static Cli()
    {
        input.Validators.Add(r =>
        {
            // Loaded here just for its error; Read loads the file again to keep the script, and
            // can then ignore the message.
            if (r.GetValueOrDefault<string?>() is { } f && InputScript.Load(f, out var error) == null) r.AddError(error!);
        });
    }

    // Options the tools share with the game, made afresh for each command that has them.
    internal static Option<string?> DataDirOption()
    {
        var o = new Option<string?>("--data-dir")
        {
            Description = "folder for saves, remote-config.json, analytics.jsonl and the log (default $XDG_DATA_HOME/tumble-run, i.e. ~/.local/share/tumble-run)",
            HelpName = "DIR",
        };
        // An absent option gives null and passes; an empty or blank value, as from an unset shell
        // variable, is refused.
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir must name a folder");
        });
        return o;
    }

    /// <summary>
    /// The lowest int as minimum means that negative seeds are accepted.
    /// </summary>
    internal static Option<int?> SeedOption() => IntOption("--seed", "seed every random draw", int.MinValue);
    internal static Option<int?> FramesOption() => IntOption("--frames", "run this many frames, then exit", 1);

    /// <summary>
    /// The parser passes AddError on, so WindowSize.Parse words its own message for a bad size.
    /// </summary>
    internal static Option<(int w, int h)?> WindowOption() => new("--window")
    {
        Description = "window size for this start (default: as you left it, else 540x960; resizable, letterboxed)",
        HelpName = "WxH",
        CustomParser = r => WindowSize.Parse(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
    };

    internal static Option<bool> FullscreenOption() => new("--fullscreen") { Description = "start in full screen (F11 or Alt+Enter toggles)" };

    internal static Option<string?> ScreenshotOption()
    {
        var o = new Option<string?>("--screenshot") { Description = "(window) save frame --frames N as a PNG, then exit", HelpName = "FILE" };
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && string.IsNullOrWhiteSpace(f)) r.AddError("--screenshot must name a file");
        });
        return o;
    }

    internal static Option<string?> CoursesOption()
    {
        var o = new Option<string?>("--courses") { Description = "read the course files from this folder", HelpName = "DIR" };
        // The folder must already exist when the command line is parsed. Blank text is tested
        // first to get its own message instead of "no folder ''".
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is not { } d) return;
            if (string.IsNullOrWhiteSpace(d)) r.AddError("--courses must name a folder");
            else if (!Directory.Exists(d)) r.AddError($"--courses: no folder '{d}'");
        });
        return o;
    }

    /// <summary>
    /// The description is the caller's because the commands sharing this option use it differently;
    /// the check of the name is the same for all.
    /// </summary>
    internal static Option<string?> CourseOption(string description)
    {
        var o = new Option<string?>("--course") { Description = description, HelpName = "NAME" };
        o.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } n && !CourseNames.IsCourseName(n))
                r.AddError($"--course takes a course number or test, not '{n}'");
        });
        return o;
    }

    /// <summary>A whole-number option with a plain message for a bad value.</summary>
    public static Option<int?> IntOption(string name, string description, int min, string helpName = "N") => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            // No token is treated like empty text, so it ends in the "expects a whole number"
            // message below.
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                // a whole number too big or too small for the option says so, with the range
                var digits = text.TrimStart('-', '+');
                // Tells two failures apart: 99999999999 is all digits but does not fit an int, so
                // the message gives the range; "2.5", "abc" and a lone "-" are not whole numbers
                // at all.
                bool whole = digits.Length > 0 && digits.All(char.IsAsciiDigit);
                r.AddError(whole
                    ? $"{name} takes a whole number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not {text}"
                    : $"{name} expects a whole number, not '{text}'");
                return null;
            }
            // Reached by numbers that fit an int but lie under the option's minimum, such as -5
            // for --level. The null returned with an error is not used, as Run stops on errors.
            if (v < min)
            {
                r.AddError($"{name} must be at least {min}");
                return null;
            }
            return v;
        },
    };

    public static RootCommand BuildCommand(Func<AppOptions, int> run)
    {
        // Only options in this list are recognised, and MissingValue looks through the same list.
        var root = new RootCommand("Tumble Run: a ragdoll obstacle-course racer.\nExit codes: 0 done, 1 a check failed or the game could not start (a data folder in use, a store it must not replace), 2 a bad option or value, 70 a crash (its report is in the log).") { dataDir, seed, headless, frames, dev, remoteConfig, consentRegion, state, window, fullscreen, screenshot, autoplay, level, runs, json, screen, course, courses, checkCourses, installDesktopEntry, uninstallDesktopEntry, creative, record, replay, capture, input, wait, takeOffers, players };
        // Validators on the root see all the values together, which is why rules between options
        // stand here and not on the options themselves.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null) r.AddError("--screenshot needs the window; leave out --headless");
        });
        screen.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } n && !ScreenNames.Contains(n))
                r.AddError($"--screen takes one of {string.Join(", ", ScreenNames)}, not '{n}'");
        });
        root.Validators.Add(r =>
        {
            // GetResult asks whether an option was given, not what it holds: --wait 0 without
            // --autoplay is refused although 0 is also the default.
            if (r.GetValue(course) != null && r.GetResult(level) != null) r.AddError("--course and --level both choose where to play; give one");
            else if ((r.GetResult(wait) != null || r.GetValue(takeOffers)) && !r.GetValue(autoplay)) r.AddError("--wait and --take-offers are the autoplayer's habits; they go with --autoplay");
        });
        root.Validators.Add(r =>
        {
            // The chain below reports one problem at a time, so its order decides which message
            // wins. Comparisons such as "is > 4" are false for null, so options that were not
            // given pass.
            bool on = r.GetValue(creative);
            if (!on && r.GetValue(record) != null) r.AddError("--record needs --creative");
            else if (!on && r.GetValue(replay) != null) r.AddError("--replay needs --creative");
            else if (!on && r.GetValue(screen) == CreativeScreen) r.AddError("--screen creative needs --creative");
            else if (r.GetValue(record) != null && r.GetValue(replay) != null) r.AddError("--record and --replay are two separate jobs; ask for one");
            else if (r.GetValue(players) is > Couch.Party.MaxPlayers) r.AddError($"--players takes 1 to {Couch.Party.MaxPlayers}");
            else if (r.GetValue(players) is > 1 && on) r.AddError("--players is for races; it does not go with --creative");
            else if (r.GetValue(record) is > 4 || r.GetValue(replay) is > 4) r.AddError("recording slots are 0 to 4");
            else if (r.GetValue(capture) is { } dir)
            {
                // A capture needs --replay, and --replay was already found to need --creative, so
                // all three have to be given together, in a window.
                if (string.IsNullOrWhiteSpace(dir)) r.AddError("--capture must name a folder");
                else if (r.GetValue(replay) == null) r.AddError("--capture records a replay: give --replay N");
                else if (r.GetValue(headless)) r.AddError("--capture needs the window; leave out --headless");
            }
        });
        // Runs on Invoke only, after parsing and every check; the number from the caller's
        // function becomes the exit code.
        root.SetAction(pr => run(Read(pr)));
        return root;
    }

    /// <summary>
    /// Expects a parse result without errors. Options not given come out as null or false, and
    /// defaults are filled in here for the window size, the wait and the players. WindowGiven comes
    /// from GetResult because --window 540x960 gives the same size as no option at all.
    /// </summary>
    private static AppOptions Read(ParseResult pr) => new()
    {
        DataDir = pr.GetValue(dataDir),
        Seed = pr.GetValue(seed),
        Headless = pr.GetValue(headless),
        Frames = pr.GetValue(frames),
        Dev = pr.GetValue(dev),
        RemoteConfig = pr.GetValue(remoteConfig),
        ConsentRegion = pr.GetValue(consentRegion),
        State = pr.GetValue(state),
        WindowWidth = pr.GetValue(window)?.w ?? AppOptions.DefaultWindowWidth,
        WindowHeight = pr.GetValue(window)?.h ?? AppOptions.DefaultWindowHeight,
        Fullscreen = pr.GetValue(fullscreen),
        WindowGiven = pr.GetResult(window) != null,
        Screenshot = pr.GetValue(screenshot),
        Autoplay = pr.GetValue(autoplay),
        Level = pr.GetValue(level),
        Runs = pr.GetValue(runs),
        Json = pr.GetValue(json),
        Screen = pr.GetValue(screen),
        Course = pr.GetValue(course),
        Courses = pr.GetValue(courses),
        CheckCourses = pr.GetValue(checkCourses),
        Input = pr.GetValue(input),
        InputScript = pr.GetValue(input) is { } f ? InputScript.Load(f, out _) : null,
        Wait = pr.GetValue(wait) ?? 0f,
        TakeOffers = pr.GetValue(takeOffers),
        Players = pr.GetValue(players) ?? 1,
        Creative = pr.GetValue(creative),
        Record = pr.GetValue(record),
        Replay = pr.GetValue(replay),
        Capture = pr.GetValue(capture),
        InstallDesktopEntry = pr.GetValue(installDesktopEntry),
        UninstallDesktopEntry = pr.GetValue(uninstallDesktopEntry),
    };

    /// <summary>
    /// An option that needs a value given none, at the end or just before another option
    /// ("--seed --headless"): said plainly, instead of reading the next option as the value.
    /// </summary>
    internal static string? MissingValue(Command root, string[] args)
    {
        // Holds aliases as well as names, so an option in any spelling is known both as the one
        // needing a value and as the one wrongly following it.
        var named = new Dictionary<string, Option>(StringComparer.Ordinal);
        foreach (var o in root.Options)
        {
            named[o.Name] = o;
            foreach (var alias in o.Aliases) named[alias] = o;
        }
        for (int i = 0; i < args.Length; i++)
        {
            // After "--" nothing is an option any more.
            if (args[i] == "--") break;
            // Words that are not an exact option name, such as --seed=5, are left to the parser,
            // and flags like --headless need no value.
            if (!named.TryGetValue(args[i], out var option) || option.Arity.MinimumNumberOfValues == 0) continue;
            bool last = i + 1 >= args.Length;
            // Only a known option name counts as a missing value: "--seed --headless" is reported,
            // while "--seed -5" goes through because -5 names no option.
            if (last || named.ContainsKey(args[i + 1]))
                return $"{args[i]} needs a value{(option.HelpName is { } h ? $" ({h})" : "")}";
            // Steps over the value, so a "--" standing there does not end the search.
            i++;
        }
        return null;
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? error = null, TextWriter? output = null)
    {
        // Checked before parsing, because the root command does not know these names and would
        // call them unrecognised instead of naming the tool. The first one found is reported, so
        // --seeds 5 --plot x points to "balance" for --seeds.
        if (args.TakeWhile(a => a != "--").FirstOrDefault(moved.ContainsKey) is { } gone)
        {
            (error ?? Console.Error).WriteLine($"tumble-run: {gone} is a developers' tool now: tumble-run-tools {moved[gone]} (see tumble-run-tools --help)");
            return UsageError;
        }
        var root = BuildCommand(run);
        // Has to come before Parse, which could otherwise take the next option as the value.
        if (MissingValue(root, args) is { } missing)
        {
            (error ?? Console.Error).WriteLine($"tumble-run: {missing} (see --help)");
            return UsageError;
        }
        ParseResult result;
        try
        {
            result = root.Parse(args);
        }
        catch (InvalidOperationException e)
        {
            // a check that reads a value the parser could not give
            (error ?? Console.Error).WriteLine($"tumble-run: {e.Message} (see --help)");
            return UsageError;
        }
        // One mistake can cause several errors; the first is printed alone to keep the answer to
        // one line. Returning here also keeps Invoke from handling the errors in its own way, with
        // another exit code.
        if (result.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine($"tumble-run: {result.Errors[0].Message} (see --help)");
            return UsageError;
        }
        // Carries out the action, or the built-in help or version when one of those was asked for.
        // The output writer can be replaced by the caller, for instance to catch the help text.
        return result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out });
    }
}
