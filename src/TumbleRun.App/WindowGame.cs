using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>The game in the window: the progress store lives as long as the window.</summary>
public static class WindowGame
{
    public static int Run(AppOptions options)
    {
        if (!GameSetup.FindCourses(options, Console.Error)) return 1;
        if (!GameSetup.CourseExists(options, Console.Error)) return Cli.UsageError;
        // the pictures and the courses are made on another core while the window opens, the
        // pictures readied for uploading too
        TumbleRun.Scenes.GameContent.PrepareAhead(options.Courses, then: () =>
        {
            GpuCache.PrepareAhead(Sprite.Alive());
            StartTimeline.Mark("content");
        });
        ISaveStore? store = null;
        Task<SqliteSaveStore>? opening = null;
        DataFolder? data = null;
        try
        {
            return WindowHost.Run(options, engine =>
            {
                data ??= AppSession.Current?.Data ?? new DataFolder(options.DataDir);
                store = opening != null ? GameSetup.BeginProgress(data, opening) : GameSetup.OpenProgress(options, data);
                StartTimeline.Mark("store");
                GameSetup.Start(engine, options, data);
            }, LoadingSplash.Draw, whileOpening: session =>
            {
                // the progress store opens on another core while the window opens
                data = session.Data;
                opening = GameSetup.OpenProgressAside(options, data);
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
