using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>The game in the window: the progress store lives as long as the window.</summary>
public static class WindowGame
{
    public static int Run(AppOptions options)
    {
        SoftwareRasteriser.LimitThreads(); // before any other thread starts
        if (!GameSetup.FindCourses(options, Console.Error)) return 1;
        if (!GameSetup.CourseExists(options, Console.Error)) return Cli.UsageError;
        // the pictures and the courses are made on another core while the window opens
        TumbleRun.Scenes.GameContent.PrepareAhead(options.Courses);
        ISaveStore? store = null;
        try
        {
            return WindowHost.Run(options, (engine, data) =>
            {
                store = GameSetup.OpenProgress(data);
                StartTimeline.Mark("store");
                GameSetup.Start(engine, options, data, store);
            }, LoadingSplash.Draw);
        }
        finally
        {
            store?.Dispose();
        }
    }
}
