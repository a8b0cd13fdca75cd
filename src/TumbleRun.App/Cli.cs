using System.CommandLine;
using TumbleRun.Course;

namespace TumbleRun.App;

/// <summary>The command line: typed options, one clear line and exit code 2 for anything wrong.</summary>
public static class Cli
{
    public const int UsageError = 2;

    private static readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "folder for saves, remote-config.json, analytics.jsonl and the log (default $XDG_DATA_HOME/tumble-run, i.e. ~/.local/share/tumble-run)",
        HelpName = "DIR",
    };

    private static readonly Option<int?> seed = IntOption("--seed", "seed every random draw", int.MinValue);
    private static readonly Option<bool> headless = new("--headless") { Description = "no window; fixed 60 Hz frames" };
    private static readonly Option<int?> frames = IntOption("--frames", "run this many frames, then exit", 1);
    private static readonly Option<bool> dev = new("--dev") { Description = "developer keys (key O erases all progress)" };
    private static readonly Option<bool> bench = new("--bench") { Description = "print the benchmark figures and exit" };
    private static readonly Option<string?> remoteConfig = new("--remote-config") { Description = "remote values to use (a JSON object of key to value)", HelpName = "FILE" };
    private static readonly Option<bool> consentRegion = new("--consent-region") { Description = "behave as in a region that requires a consent choice" };
    private static readonly Option<bool> state = new("--state") { Description = "print the saved progress as one JSON object and exit" };
    private static readonly Option<(int w, int h)?> window = new("--window")
    {
        Description = "window size (default 540x960, portrait; resizable)",
        HelpName = "WxH",
        CustomParser = r => WindowSize.Parse(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
    };
    private static readonly Option<bool> fullscreen = new("--fullscreen") { Description = "start in full screen (F11 or Alt+Enter toggles)" };
    private static readonly Option<string?> screenshot = new("--screenshot") { Description = "(window) save frame --frames N as a PNG, then exit", HelpName = "FILE" };
    public static readonly string[] ShowcaseNames = ["drawing", "runners", "suits"];
    /// <summary>Every name --screen takes: the screens over a finished or lost run, then the shop and the cards.</summary>
    public static readonly string[] ScreenNames = [.. Results.ScreenOpener.Names, .. Menu.Shop.ShopPrefab.StartScreens, ControlsScreen, CreativeScreen];

    /// <summary>The --screen name of the controls card (the window's own, over the game).</summary>
    public const string ControlsScreen = "controls";

    /// <summary>The --screen name that opens the creative panel (with --creative).</summary>
    public const string CreativeScreen = "creative";

    private static readonly Option<string?> showcase = new("--showcase")
    {
        Description = "(window) a test scene instead of the game: drawing (the default), runners or suits",
        HelpName = "NAME",
        Arity = ArgumentArity.ZeroOrOne,
    };
    private static readonly Option<bool> autoplay = new("--autoplay") { Description = "the hero taps by itself" };
    private static readonly Option<int?> level = IntOption("--level", "set the position in the levels order before play", 0);
    private static readonly Option<int?> runs = IntOption("--runs", "(headless) play K runs in a row", 1, "K");
    private static readonly Option<string?> screen = new("--screen")
    {
        Description = "open a screen at start: results, box or coins over a finished run, defeat over a lost one, shop, cards, or the controls card (window)",
        HelpName = "NAME",
    };
    private static readonly Option<bool> json = new("--json") { Description = "(headless) one JSON line per run: level, global level, template, outcome, place, damage, duration, salary, coins, car points, frames" };

    private static readonly Option<string?> courses = new("--courses") { Description = "read the course files from this folder", HelpName = "DIR" };
    private static readonly Option<string?> course = new("--course") { Description = "play this course template (its number, or test) at its place in the levels order", HelpName = "NAME" };
    private static readonly Option<bool> checkCourses = new("--check-courses") { Description = "check every course file; exit 1 naming the first bad file, piece and field" };
    private static readonly Option<bool> balance = new("--balance") { Description = "play every course headless with the autoplayer and print how often it is finished, how often wasted, and the median time" };
    private static readonly Option<int?> seeds = IntOption("--seeds", $"(--balance) seeds a course is played with (default {AppOptions.DefaultSeeds})", 1);
    private static readonly Option<string?> balanceWorker = new("--balance-worker") { Hidden = true };
    private static readonly Option<string?> armour = new("--armour")
    {
        Description = "(--balance) the hero's armour, made of real suit parts: a number from 11 (the bare body), hint (the armour hint of each course's level), or a list such as 11,hint",
        HelpName = "N|hint",
    };
    private static readonly Option<int?> workers = IntOption("--workers", "(--balance) worker processes at a time (default: the cores, at most 4)", 1);
    private static readonly Option<string?> from = new("--from") { Description = "(--balance) show the table (or --plot) of a run saved with --json instead of playing again", HelpName = "FILE.json" };
    private static readonly Option<string?> plot = new("--plot") { Description = "(--balance) draw the finished and wasted shares and the median finish time per course into a PNG", HelpName = "FILE.png" };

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
            if (float.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v <= 3600f) return v;
            r.AddError($"--wait expects seconds from 0 to 3600, not '{text}'");
            return null;
        },
    };
    private static readonly Option<bool> takeOffers = new("--take-offers") { Description = "(--autoplay) take the box, the car and the coin offers instead of skipping them" };
    private static readonly Option<bool> installDesktopEntry = new("--install-desktop-entry") { Description = "add Tumble Run to the desktop's menus (a .desktop file and its icons under $XDG_DATA_HOME, i.e. ~/.local/share) and exit" };
    private static readonly Option<bool> uninstallDesktopEntry = new("--uninstall-desktop-entry") { Description = "remove what --install-desktop-entry wrote, and exit" };

    private static readonly Option<bool> creative = new("--creative") { Description = "the creative panel (F2 or the panel button): scene styling, recording (R) and replay (P)" };
    private static readonly Option<int?> record = IntOption("--record", "(--creative) record a run into slot N (0-4) from the first tap", 0);
    private static readonly Option<int?> replay = IntOption("--replay", "(--creative) replay slot N (0-4) once the level is up", 0);
    private static readonly Option<string?> capture = new("--capture") { Description = "(window, --replay) write the replay as 60 frames a second of PNGs into DIR (and replay.mp4 when ffmpeg is installed)", HelpName = "DIR" };

    static Cli()
    {
        course.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } n && !CourseNames.IsCourseName(n))
                r.AddError($"--course takes a course number or test, not '{n}'");
        });
        courses.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is not { } d) return;
            if (string.IsNullOrWhiteSpace(d)) r.AddError("--courses must name a folder");
            else if (!Directory.Exists(d)) r.AddError($"--courses: no folder '{d}'");
        });
        armour.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } a && BalanceArmour.Parse(a, out var problem) == null) r.AddError(problem!);
        });
        plot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && (string.IsNullOrWhiteSpace(f) || !f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                r.AddError($"--plot names a .png file, not '{f}'");
        });
        input.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && InputScript.Load(f, out var error) == null) r.AddError(error!);
        });
        dataDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && string.IsNullOrWhiteSpace(d)) r.AddError("--data-dir must name a folder");
        });
    }

    /// <summary>A whole-number option with a plain message for a bad value.</summary>
    public static Option<int?> IntOption(string name, string description, int min, string helpName = "N") => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                r.AddError($"{name} expects a whole number, not '{text}'");
                return null;
            }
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
        var root = new RootCommand("Tumble Run: a ragdoll obstacle-course racer") { dataDir, seed, headless, frames, dev, bench, remoteConfig, consentRegion, state, window, fullscreen, screenshot, showcase, autoplay, level, runs, json, screen, course, courses, checkCourses, balance, seeds, balanceWorker, installDesktopEntry, uninstallDesktopEntry, creative, record, replay, capture, input, wait, takeOffers, armour, workers, plot, from };
        root.Validators.Add(r =>
        {
            if (!r.GetValue(headless)) return;
            if (r.GetValue(screenshot) != null) r.AddError("--screenshot needs the window; leave out --headless");
            else if (r.GetResult(showcase) != null) r.AddError("--showcase needs the window; leave out --headless");
        });
        showcase.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } n && !ShowcaseNames.Contains(n))
                r.AddError($"--showcase takes one of {string.Join(", ", ShowcaseNames)}, not '{n}'");
        });
        screen.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } n && !ScreenNames.Contains(n))
                r.AddError($"--screen takes one of {string.Join(", ", ScreenNames)}, not '{n}'");
        });
        screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && string.IsNullOrWhiteSpace(f)) r.AddError("--screenshot must name a file");
        });
        root.Validators.Add(r =>
        {
            bool balancing = r.GetValue(balance) || r.GetValue(balanceWorker) != null;
            if (r.GetResult(seeds) != null && !balancing) r.AddError("--seeds goes with --balance");
            else if (!balancing && new Option[] { armour, workers, plot, from }.FirstOrDefault(o => r.GetResult(o) != null) is { } lone)
                r.AddError($"{lone.Name} goes with --balance");
            else if (r.GetValue(balance) && r.GetValue(checkCourses)) r.AddError("--balance and --check-courses are two separate jobs; ask for one");
            else if (r.GetValue(course) != null && r.GetResult(level) != null) r.AddError("--course and --level both choose where to play; give one");
            else if ((r.GetResult(wait) != null || r.GetValue(takeOffers)) && !r.GetValue(autoplay)) r.AddError("--wait and --take-offers are the autoplayer's habits; they go with --autoplay");
        });
        root.Validators.Add(r =>
        {
            bool on = r.GetValue(creative);
            if (!on && r.GetValue(record) != null) r.AddError("--record needs --creative");
            else if (!on && r.GetValue(replay) != null) r.AddError("--replay needs --creative");
            else if (!on && r.GetValue(screen) == CreativeScreen) r.AddError("--screen creative needs --creative");
            else if (r.GetValue(record) != null && r.GetValue(replay) != null) r.AddError("--record and --replay are two separate jobs; ask for one");
            else if (r.GetValue(record) is > 4 || r.GetValue(replay) is > 4) r.AddError("recording slots are 0 to 4");
            else if (r.GetValue(capture) is { } dir)
            {
                if (string.IsNullOrWhiteSpace(dir)) r.AddError("--capture must name a folder");
                else if (r.GetValue(replay) == null) r.AddError("--capture records a replay: give --replay N");
                else if (r.GetValue(headless)) r.AddError("--capture needs the window; leave out --headless");
            }
        });
        root.SetAction(pr => run(Read(pr)));
        return root;
    }

    private static AppOptions Read(ParseResult pr) => new()
    {
        DataDir = pr.GetValue(dataDir),
        Seed = pr.GetValue(seed),
        Headless = pr.GetValue(headless),
        Frames = pr.GetValue(frames),
        Dev = pr.GetValue(dev),
        Bench = pr.GetValue(bench),
        RemoteConfig = pr.GetValue(remoteConfig),
        ConsentRegion = pr.GetValue(consentRegion),
        State = pr.GetValue(state),
        WindowWidth = pr.GetValue(window)?.w ?? AppOptions.DefaultWindowWidth,
        WindowHeight = pr.GetValue(window)?.h ?? AppOptions.DefaultWindowHeight,
        Fullscreen = pr.GetValue(fullscreen),
        WindowGiven = pr.GetResult(window) != null,
        Screenshot = pr.GetValue(screenshot),
        Showcase = pr.GetResult(showcase) == null ? null : pr.GetValue(showcase) ?? ShowcaseNames[0],
        Autoplay = pr.GetValue(autoplay),
        Level = pr.GetValue(level),
        Runs = pr.GetValue(runs),
        Json = pr.GetValue(json),
        Screen = pr.GetValue(screen),
        Course = pr.GetValue(course),
        Courses = pr.GetValue(courses),
        CheckCourses = pr.GetValue(checkCourses),
        Balance = pr.GetValue(balance),
        Seeds = pr.GetValue(seeds) ?? AppOptions.DefaultSeeds,
        BalanceWorker = pr.GetValue(balanceWorker),
        Armour = pr.GetValue(armour),
        Workers = pr.GetValue(workers),
        Plot = pr.GetValue(plot),
        BalanceFrom = pr.GetValue(from),
        Input = pr.GetValue(input),
        InputScript = pr.GetValue(input) is { } f ? InputScript.Load(f, out _) : null,
        Wait = pr.GetValue(wait) ?? 0f,
        TakeOffers = pr.GetValue(takeOffers),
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
    private static string? MissingValue(RootCommand root, string[] args)
    {
        var named = new Dictionary<string, Option>(StringComparer.Ordinal);
        foreach (var o in root.Options)
        {
            named[o.Name] = o;
            foreach (var alias in o.Aliases) named[alias] = o;
        }
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--") break;
            if (!named.TryGetValue(args[i], out var option) || option.Arity.MinimumNumberOfValues == 0) continue;
            bool last = i + 1 >= args.Length;
            if (last || named.ContainsKey(args[i + 1]))
                return $"{args[i]} needs a value{(option.HelpName is { } h ? $" ({h})" : "")}";
            i++;
        }
        return null;
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter? error = null, TextWriter? output = null)
    {
        var root = BuildCommand(run);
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
        if (result.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine($"tumble-run: {result.Errors[0].Message} (see --help)");
            return UsageError;
        }
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            // the help names --showcase's value as required; it may be left out
            var text = new StringWriter();
            int code = result.Invoke(new InvocationConfiguration { Output = text });
            (output ?? Console.Out).Write(text.ToString().Replace("--showcase <NAME>", "--showcase [NAME]", StringComparison.Ordinal));
            return code;
        }
        return result.Invoke();
    }
}
