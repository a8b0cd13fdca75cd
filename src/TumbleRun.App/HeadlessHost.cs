using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>Runs the game without a window at a fixed 60 Hz, so a run is reproducible from its seed.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(AppOptions options)
    {
        using var session = new AppSession(options);
        using var engine = new Engine();
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.LoadNow("Empty");
        int frames = options.Frames ?? AppOptions.DefaultHeadlessFrames;
        for (int i = 0; i < frames; i++) engine.Frame(FrameSeconds);
        return 0;
    }
}
