using TumbleRun.Course;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.App;

/// <summary>What the headless and the window game share: the saved progress, the settings, the autoplayer.</summary>
public static class GameSetup
{
    /// <summary>The course folder (the one given with --courses, else the one found), or a line that says where none was found.</summary>
    public static bool FindCourses(AppOptions options, TextWriter error)
    {
        if (CourseFolder.Find(options.Courses) != null) return true;
        if (options.Courses != null) error.WriteLine($"tumble-run: --courses: no folder '{options.Courses}'");
        else error.WriteLine($"tumble-run: no course files found (looked for {CourseFolder.RelativePath} beside the program and in the folders above it)");
        return false;
    }

    /// <summary>The course asked for with --course is a file of the course folder; else a line saying so (the caller exits 2).</summary>
    public static bool CourseExists(AppOptions options, TextWriter error)
    {
        if (options.Course is not { } name || CourseFolder.Find(options.Courses) is not { } folder) return true;
        if (File.Exists(Path.Combine(folder, name + ".json"))) return true;
        error.WriteLine($"tumble-run: --course: no course '{name}' in {folder} (see --help)");
        return false;
    }

    /// <summary>Opens the progress store in the data folder; the caller disposes it after the engine (a recording is saved as it closes).</summary>
    public static ISaveStore OpenProgress(DataFolder data) => GameStateSetup.OpenStore(data);

    /// <summary>As <see cref="OpenProgress"/>, on another core (the window opens meanwhile).</summary>
    public static Task<ISaveStore> OpenProgressAside(DataFolder data) => Task.Run(() => OpenProgress(data));

    /// <summary>
    /// Starts the engine's publisher SDK on the data folder, makes the store the engine's game
    /// state's, puts the autoplayer (when asked) and the game pad's controls in front of the
    /// engine's input, and starts the game (the loading scene, then "Level").
    /// </summary>
    public static void Start(Engine engine, AppOptions options, DataFolder data, ISaveStore store)
    {
        Publisher.Tessel.Start(engine, GameStateSetup.Publisher(data, options.RemoteConfig, options.ConsentRegion));
        GameStateSetup.Use(State.PublicParam.Of(engine), store, data);
        if (options.Autoplay)
            engine.InputSource = new Autoplayer(engine.InputSource, engine.Random) { WaitBeforeStart = options.Wait, TakeOffers = options.TakeOffers };
        // outermost, so the window can find it to draw the focus ring
        engine.InputSource = new PadControls(engine.InputSource);
        // the shop and the cards open from the menu layer itself; the others over a run
        string? menuScreen = options.Screen is { } s && Menu.Shop.ShopPrefab.StartScreens.Contains(s) ? s : null;
        bool creativeScreen = options.Screen == Cli.CreativeScreen;
        if (options.Screen is { } screen && menuScreen == null && screen is not (Cli.ControlsScreen or Cli.SettingsScreen) && !creativeScreen) OpenScreenAtStart(engine, screen);
        var creative = options.Creative
            ? new Creative.CreativeSettings { RecordSlot = options.Record, ReplaySlot = options.Replay, OpenAtStart = creativeScreen, ApplyResolution = !options.WindowGiven }
            : null;
        ReloadCollector.Watch(engine);
        Game.Start(engine, new GameSettings { Dev = options.Dev, StartLevel = options.Level ?? ReplayLevel(options, store), Data = data, StartScreen = menuScreen, Players = options.Players, CoursesFolder = options.Courses, Course = options.Course, Creative = creative });
    }

    /// <summary>
    /// A replay from the command line plays the level its slot was recorded on (the slot's name is
    /// that global level), unless a level or course was asked for.
    /// </summary>
    private static int? ReplayLevel(AppOptions options, ISaveStore store)
    {
        if (options.Replay is not { } slot || options.Course != null) return null;
        var name = store.LoadString(Creative.Customization.NameKey(slot), "");
        if (!Creative.Customization.TryWhole(name, out var global)) return null;
        int position = global - store.LoadInt("level_ga", 0);
        return position >= 0 ? position : null;
    }

    /// <summary>Opens a screen in the first play scene, so it can be looked at (or photographed) at once.</summary>
    private static void OpenScreenAtStart(Engine engine, string screen)
    {
        void Opened(Scene scene)
        {
            if (scene.Name != Game.PlaySceneName) return;
            engine.Scenes.Loaded -= Opened;
            var o = new SceneObject("screen opener");
            o.AddComponent<Results.ScreenOpener>().screen = screen;
            scene.Add(o);
        }
        engine.Scenes.Loaded += Opened;
    }
}
