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
        // the pictures and the courses are made on another core while the window opens, the
        // pictures readied for uploading too
        TumbleRun.Scenes.GameContent.PrepareAhead(options.Courses, painted: GpuCache.ReadyAhead)
            ?.ContinueWith(_ => StartTimeline.Mark("content"), TaskScheduler.Default);
        ISaveStore? store = null;
        Task<ISaveStore>? opening = null;
        try
        {
            return WindowHost.Run(options, (engine, data) =>
            {
                // opened on another core while the window opened; a failure to open is thrown here, as before
                store = opening != null ? opening.GetAwaiter().GetResult() : GameSetup.OpenProgress(data);
                StartTimeline.Mark("store");
                GameSetup.Start(engine, options, data, store);
            }, LoadingSplash.Draw, whileOpening: session =>
            {
                // the progress store opens on another core while the window opens
                opening = GameSetup.OpenProgressAside(session.Data);
            });
        }
        finally
        {
            if (store == null && opening != null)
            {
                // a window that never opened closes the store that was opening for it
                try { opening.Wait(); }
                catch (AggregateException) { }
                if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
            }
            store?.Dispose();
        }
    }
}
