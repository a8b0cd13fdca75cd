namespace TumbleRun.App;

/// <summary>Everything the command line can set; defaults are the player's game.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool Dev { get; init; }
    public string? RemoteConfig { get; init; }
    public bool ConsentRegion { get; init; }
    public bool State { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>Players joined from the start (1 to 3); the second and third take the bots' runners.</summary>
    public int Players { get; init; } = 1;
    public int? Level { get; init; }
    public int? Runs { get; init; }
    public bool Json { get; init; }

    /// <summary>The folder to read the course files from (none: assets/courses beside the program or above it).</summary>
    public string? Courses { get; init; }

    /// <summary>A course template to play (its number, or "test"), at its place in the levels order.</summary>
    public string? Course { get; init; }

    /// <summary>Check every course file and exit.</summary>
    public bool CheckCourses { get; init; }

    // The balance runner's choices (tumble-run-tools balance), over the game's own course options.

    /// <summary>Play every course with the autoplayer for <see cref="Seeds"/> seeds and print the table.</summary>
    public bool Balance { get; init; }
    public int Seeds { get; init; } = DefaultSeeds;

    /// <summary>(inside --balance and --campaign) play the jobs read from the standard input, one a line, and answer each.</summary>
    public bool BalanceWorker { get; init; }

    /// <summary>(--balance) play the positions of the levels order as a player meets them instead of each course at its own place.</summary>
    public bool Order { get; init; }

    /// <summary>(--balance --order) the first and last position to play (none: 0 to the wrap and past it).</summary>
    public (int First, int Last)? Positions { get; init; }

    /// <summary>Play one save from position 0 through this many positions as a person plays, once per seed.</summary>
    public int? Campaign { get; init; }

    public const int DefaultSeeds = 10;

    /// <summary>(--balance) the armour the hero plays in: a number, "hint", or a comma-separated list of them (none: the bare body, 11).</summary>
    public string? Armour { get; init; }

    /// <summary>(--balance) parallel worker processes (none: up to four).</summary>
    public int? Workers { get; init; }

    /// <summary>(--balance) a PNG to draw the measured curve into.</summary>
    public string? Plot { get; init; }

    /// <summary>(--balance) show the table and plot of a run saved with --json instead of playing.</summary>
    public string? BalanceFrom { get; init; }

    /// <summary>The creative panel is in the game.</summary>
    public bool Creative { get; init; }

    /// <summary>(creative) record into this slot at the first tap, or replay this slot.</summary>
    public int? Record { get; init; }
    public int? Replay { get; init; }

    /// <summary>(window, with a replay) the folder the replay's frames are written to.</summary>
    public string? Capture { get; init; }

    /// <summary>Write the desktop entry and its icon, and exit.</summary>
    public bool InstallDesktopEntry { get; init; }
    public bool UninstallDesktopEntry { get; init; }

    /// <summary>A screen to open at start, or null: over a finished (or, for defeat, a lost) run, or the shop or the cards.</summary>
    public string? Screen { get; init; }

    // The window (ignored headless).
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Whether --window was given (it then wins over the remembered window and the creative panel's saved resolution for this start).</summary>
    public bool WindowGiven { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>(tumble-run-tools showcase) the test scene shown instead of the game (drawing, runners, suits), or null.</summary>
    public string? Showcase { get; init; }

    public const int DefaultWindowWidth = 540, DefaultWindowHeight = 960;

    /// <summary>The --input file's script: a player's taps and keys through the window's input, headless or in a window.</summary>
    public string? Input { get; init; }
    public InputScript? InputScript { get; init; }

    /// <summary>(--autoplay) seconds the autoplayer waits before its first tap, as a person looking at the start would.</summary>
    public float Wait { get; init; }

    /// <summary>(--autoplay) take the box, the car and the coin offers instead of skipping them.</summary>
    public bool TakeOffers { get; init; }

    /// <summary>The frame a screenshot is taken at when no count was given.</summary>
    public const int DefaultScreenshotFrame = 30;

    /// <summary>Frames a headless run lasts when no count was given.</summary>
    public const int DefaultHeadlessFrames = 600;
}
