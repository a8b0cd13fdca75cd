using System.CommandLine;

namespace TumbleRun.Tools;

/// <summary>
/// The tools' command line: one command a tool (balance, bench, showcase), with the options the
/// game had for them; anything wrong prints one line and exits 2, as the game does.
/// </summary>
public static class ToolsCli
{
    public enum Job { Balance, Bench, Showcase }

    public static readonly string[] ShowcaseNames = ["drawing", "runners", "suits"];

    private static Command Balance(Func<Job, AppOptions, int> run)
    {
        var seed = Cli.SeedOption();
        var json = new Option<bool>("--json") { Description = "print the table as JSON, with each seed's outcome and duration" };
        var courses = Cli.CoursesOption();
        var course = Cli.CourseOption("play only this course template (its number, or test)");
        var seeds = Cli.IntOption("--seeds", $"seeds a course is played with (default {AppOptions.DefaultSeeds})", 1);
        var worker = new Option<string?>("--balance-worker") { Hidden = true };
        var armour = new Option<string?>("--armour")
        {
            Description = "the hero's armour, made of real suit parts: a number from 11 (the bare body), hint (the armour hint of each course's level), or a list such as 11,hint",
            HelpName = "N|hint",
        };
        armour.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } a && BalanceArmour.Parse(a, out var problem) == null) r.AddError(problem!);
        });
        var workers = Cli.IntOption("--workers", "worker processes at a time (default: the cores, at most 4)", 1);
        var from = new Option<string?>("--from") { Description = "show the table (or --plot) of a run saved with --json instead of playing again", HelpName = "FILE.json" };
        var plot = new Option<string?>("--plot") { Description = "draw the finished and wasted shares and the median finish time per course into a PNG", HelpName = "FILE.png" };
        plot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } f && (string.IsNullOrWhiteSpace(f) || !f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                r.AddError($"--plot names a .png file, not '{f}'");
        });
        var command = new Command("balance", "play every course headless with the autoplayer and print how often it is finished, how often wasted, and the median time")
        {
            seed, json, courses, course, seeds, worker, armour, workers, from, plot,
        };
        command.SetAction(pr => run(Job.Balance, new AppOptions
        {
            Balance = true,
            Seed = pr.GetValue(seed),
            Json = pr.GetValue(json),
            Courses = pr.GetValue(courses),
            Course = pr.GetValue(course),
            Seeds = pr.GetValue(seeds) ?? AppOptions.DefaultSeeds,
            BalanceWorker = pr.GetValue(worker),
            Armour = pr.GetValue(armour),
            Workers = pr.GetValue(workers),
            Plot = pr.GetValue(plot),
            BalanceFrom = pr.GetValue(from),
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

    public static RootCommand BuildCommand(Func<Job, AppOptions, int> run) =>
        new("Tumble Run's developer tools: the balance runner, the benchmark and the showcases") { Balance(run), Bench(run), Showcase(run) };

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, Func<Job, AppOptions, int> run, TextWriter? error = null, TextWriter? output = null)
    {
        error ??= Console.Error;
        var root = BuildCommand(run);
        var chosen = args.Length > 0 ? root.Subcommands.FirstOrDefault(c => c.Name == args[0]) : null;
        if (chosen != null && Cli.MissingValue(chosen, args[1..]) is { } missing)
        {
            error.WriteLine($"tumble-run-tools: {missing} (see --help)");
            return Cli.UsageError;
        }
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"tumble-run-tools: {result.Errors[0].Message} (see --help)");
            return Cli.UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out });
    }
}
