/*
 * Turns command-line arguments into a `Job` and a filled `AppOptions`, and hands both to the `run`
 * callback that does the work. `BuildCommand` assembles the command tree, and each builder method
 * declares its options, attaches validators and sets an action that copies the parsed values
 * across. `Run` goes through that tree in order: a check for an option lacking its value, then the
 * parse, during which the validators run, then the invocation. A failure in the first two steps
 * ends in `Cli.UsageError`, and the callback is not reached. Each builder creates its own option
 * objects, so the commands share only `ShowcaseNames`.
 */
using System.CommandLine;

namespace TumbleRun.Tools;

/// <summary>
/// The tools' command line: one command a tool (balance, campaign, bench, showcase), with the options the
/// game had for them; anything wrong prints one line and exits 2, as the game does.
/// </summary>
public static class ToolsCli
{
    /// <summary>
    /// Passed to the callback beside the options, so that one delegate can serve every command.
    /// </summary>
    public enum Job { Balance, Campaign, Bench, Showcase }

    /// <summary>
    /// The first entry is what showcase plays when no name is given, so reordering the array
    /// changes that default, which the argument's description also states.
    /// </summary>
    public static readonly string[] ShowcaseNames = ["drawing", "runners", "suits"];

    /// <summary>
    /// An option object is also the key its value is read by: the same instance must go into the
    /// command's initializer, or the parser won't recognise it, and into the action, or its value
    /// never reaches `AppOptions`.
    /// </summary>
    private static Command Balance(Func<Job, AppOptions, int> run)
    {
        var seed = Cli.SeedOption();
        var json = new Option<bool>("--json") { Description = "print the table as JSON, with each seed's outcome and duration" };
        var courses = Cli.CoursesOption();
        var course = Cli.CourseOption("play only this course template (its number, or test)");
        var seeds = Cli.IntOption("--seeds", $"seeds a course is played with (default {AppOptions.DefaultSeeds})", 1);
        // Hidden keeps the option out of the help text; it still parses like the others.
        var worker = new Option<bool>("--balance-worker") { Hidden = true };
        var order = new Option<bool>("--order") { Description = "play the positions of the levels order as a player meets them, 0 to the wrap and 12 past it, each at its own hit power" };
        // The range is nullable so that null can mean the option was not given. The parser passes
        // the first token, or an empty string when there is none, to `ParseRange`, which reports a
        // bad range through `AddError`.
        var positions = new Option<(int first, int last)?>("--positions")
        {
            Description = "(--order) the positions to play, A-B (or one, A)",
            HelpName = "A-B",
            CustomParser = r => LevelsOrder.ParseRange(r.Tokens.Count > 0 ? r.Tokens[0].Value : "", r.AddError),
        };
        var armour = new Option<string?>("--armour")
        {
            Description = "the hero's armour, made of real suit parts: a number from 11 (the bare body), hint (the armour hint of each course's level), or a list such as 11,hint",
            HelpName = "N|hint",
        };
        // Parsing here serves only to refuse bad text early: a null result means failure, and
        // `problem` then holds the message. The parsed armour is dropped, and the action passes on
        // the raw string. An absent option gives null and skips the check.
        armour.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } a && BalanceArmour.Parse(a, out var problem) == null) r.AddError(problem!);
        });
        var workers = Cli.IntOption("--workers", "runs played side by side, each its own engine in this process (default: the cores, at most 4)", 1);
        var from = new Option<string?>("--from") { Description = "show the table (or --plot) of a run saved with --json instead of playing again", HelpName = "FILE.json" };
        var plot = PlotOption("draw the finished and wasted shares and the median finish time per course (or position) into a PNG");
        var command = new Command("balance", "play every course headless with the autoplayer and print how often it is finished, how often wasted, and the median time")
        {
            seed, json, courses, course, seeds, worker, order, positions, armour, workers, from, plot,
        };
        // These rules compare two options, so they sit on the command and not on a single option.
        // The first applies only without `--order` and the second only with it, so at most one
        // error comes from here: `--positions 3-5` alone gets the first, `--order` with `--course`
        // the second.
        command.Validators.Add(r =>
        {
            if (r.GetResult(positions) != null && !r.GetValue(order)) r.AddError("--positions goes with --order");
            else if (r.GetValue(order) && r.GetValue(course) != null) r.AddError("--order plays the levels order's courses; --course does not go with it");
        });
        // Seeds get their default here, while workers have no fallback and can reach the callback
        // as null.
        command.SetAction(pr => run(Job.Balance, new AppOptions
        {
            Balance = true,
            Seed = pr.GetValue(seed),
            Json = pr.GetValue(json),
            Courses = pr.GetValue(courses),
            Course = pr.GetValue(course),
            Seeds = pr.GetValue(seeds) ?? AppOptions.DefaultSeeds,
            BalanceWorker = pr.GetValue(worker),
            Order = pr.GetValue(order),
            Positions = pr.GetValue(positions),
            Armour = pr.GetValue(armour),
            Workers = pr.GetValue(workers),
            Plot = pr.GetValue(plot),
            BalanceFrom = pr.GetValue(from),
        }));
        return command;
    }

    private static Option<string?> PlotOption(string description)
    {
        var plot = new Option<string?>("--plot") { Description = description, HelpName = "FILE.png" };
        // The ending is compared without regard to case: `out.PNG` passes, `out.jpg` and an empty
        // name are refused, and an absent option is not checked.
        plot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && (string.IsNullOrWhiteSpace(f) || !f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                r.AddError($"--plot names a .png file, not '{f}'");
        });
        return plot;
    }

    private static Command Campaign(Func<Job, AppOptions, int> run)
    {
        var positions = new Argument<int>("N") { Description = "positions of the levels order to play through, from position 0" };
        // Zero and negative counts are refused, so 1 is the smallest campaign.
        positions.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("campaign plays at least 1 position");
        });
        var seed = Cli.SeedOption();
        var json = new Option<bool>("--json") { Description = "print the table as one JSON object with a list of positions" };
        var courses = Cli.CoursesOption();
        var seeds = Cli.IntOption("--seeds", $"campaigns to play, one a seed (default {AppOptions.DefaultSeeds})", 1);
        var workers = Cli.IntOption("--workers", "campaigns side by side, one worker process each (default: the cores, at most 4)", 1);
        var offers = new Option<bool>("--take-offers") { Description = "take the box, the car and the coin offers instead of skipping them" };
        var plot = PlotOption("draw the attempts per position, the median finish and the armour worn into a PNG");
        var command = new Command("campaign", "play one save from position 0 through N positions as a person plays (a lost level again, the box's part, armour bought after each run) and print per position the attempts it took")
        {
            positions, seed, json, courses, seeds, workers, offers, plot,
        };
        // `Campaign` carries the number N itself, unlike balance, which sets a flag.
        command.SetAction(pr => run(Job.Campaign, new AppOptions
        {
            Campaign = pr.GetValue(positions),
            Seed = pr.GetValue(seed),
            Json = pr.GetValue(json),
            Courses = pr.GetValue(courses),
            Seeds = pr.GetValue(seeds) ?? AppOptions.DefaultSeeds,
            Workers = pr.GetValue(workers),
            TakeOffers = pr.GetValue(offers),
            Plot = pr.GetValue(plot),
        }));
        return command;
    }

    private static Command Bench(Func<Job, AppOptions, int> run)
    {
        var command = new Command("bench", "print the benchmark figures and exit");
        command.SetAction(_ => run(Job.Bench, new AppOptions()));
        return command;
    }

    private static Command Showcase(Func<Job, AppOptions, int> run)
    {
        var name = new Argument<string>("NAME")
        {
            Description = "drawing (the default: meshes, text, icons, particles, the zoom view), runners (the dummies on a test course) or suits",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => ShowcaseNames[0],
        };
        // The match is case-sensitive: `suits` passes, `Suits` is refused.
        name.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } n && !ShowcaseNames.Contains(n))
                r.AddError($"showcase takes one of {string.Join(", ", ShowcaseNames)}, not '{n}'");
        });
        var dataDir = Cli.DataDirOption();
        var seed = Cli.SeedOption();
        var frames = Cli.FramesOption();
        var window = Cli.WindowOption();
        var fullscreen = Cli.FullscreenOption();
        var screenshot = Cli.ScreenshotOption();
        var command = new Command("showcase", "(window) a test scene instead of the game") { name, dataDir, seed, frames, window, fullscreen, screenshot };
        // Width and height fall back to the defaults separately from `WindowGiven`, which records
        // whether the parse holds a result for the window option, something the final size alone
        // can't show.
        command.SetAction(pr => run(Job.Showcase, new AppOptions
        {
            Showcase = pr.GetValue(name),
            DataDir = pr.GetValue(dataDir),
            Seed = pr.GetValue(seed),
            Frames = pr.GetValue(frames),
            WindowWidth = pr.GetValue(window)?.w ?? AppOptions.DefaultWindowWidth,
            WindowHeight = pr.GetValue(window)?.h ?? AppOptions.DefaultWindowHeight,
            WindowGiven = pr.GetResult(window) != null,
            Fullscreen = pr.GetValue(fullscreen),
            Screenshot = pr.GetValue(screenshot),
        }));
        return command;
    }

    /// <summary>
    /// Building only captures `run`; nothing is played until the parsed result is invoked.
    /// </summary>
    public static RootCommand BuildCommand(Func<Job, AppOptions, int> run) =>
        new("Tumble Run's developer tools: the balance runner, the benchmark and the showcases") { Balance(run), Campaign(run), Bench(run), Showcase(run) };

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, Func<Job, AppOptions, int> run, TextWriter? error = null, TextWriter? output = null)
    {
        error ??= Console.Error;
        var root = BuildCommand(run);
        // Only the first argument is compared, by exact name. With no arguments, or with something
        // like `--help` first, `chosen` stays null and the parser decides.
        var chosen = args.Length > 0 ? root.Subcommands.FirstOrDefault(c => c.Name == args[0]) : null;
        // This must come before the parse so that its message is the one printed. The slice drops
        // the command's name, and a non-null `chosen` guarantees there is an element to drop.
        if (chosen != null && Cli.MissingValue(chosen, args[1..]) is { } missing)
        {
            error.WriteLine($"tumble-run-tools: {missing} (see --help)");
            return Cli.UsageError;
        }
        var result = root.Parse(args);
        // Later errors are dropped to keep the output to one line: `campaign 0` prints
        // "tumble-run-tools: campaign plays at least 1 position (see --help)".
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"tumble-run-tools: {result.Errors[0].Message} (see --help)");
            return Cli.UsageError;
        }
        // The callback's return value becomes the exit code. `output` receives what the
        // command-line library writes, such as help; it is not handed to the callback.
        return result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out });
    }
}
