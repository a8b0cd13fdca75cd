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

    /// <summary>Starts the publisher SDK and opens the progress store in the data folder; the caller disposes it after the engine.</summary>
    public static ISaveStore OpenProgress(AppOptions options, DataFolder data) =>
        GameStateSetup.Open(data, options.RemoteConfig, options.ConsentRegion);

    /// <summary>Puts the autoplayer in front of the engine's input when asked, and starts the game (the loading scene, then "Level").</summary>
    public static void Start(Engine engine, AppOptions options, DataFolder data)
    {
        if (options.Autoplay) engine.InputSource = new Autoplayer(engine.InputSource, engine.Random);
        // the shop and the cards open from the menu layer itself; the others over a run
        string? menuScreen = options.Screen is { } s && Menu.Shop.ShopPrefab.StartScreens.Contains(s) ? s : null;
        if (options.Screen is { } screen && menuScreen == null) OpenScreenAtStart(engine, screen);
        Game.Start(engine, new GameSettings { Dev = options.Dev, StartLevel = options.Level, Data = data, StartScreen = menuScreen, CoursesFolder = options.Courses, Course = options.Course });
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
