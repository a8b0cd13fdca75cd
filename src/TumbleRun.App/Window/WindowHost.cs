using System.Text.Json.Nodes;
using Raylib_cs;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.App;

/// <summary>
/// The game in a window: a resizable window of any shape (vsync), the engine's
/// frame, then drawing over the whole window, sound through the audio device when
/// there is one, F11 and Alt+Enter for full screen, and a clean exit when the window closes.
/// </summary>
public static class WindowHost
{
    public const int TargetFps = 60;
    public const string Title = "Tumble Run";

    /// <summary>
    /// Runs until the window closes (or the screenshot frame is saved). <paramref name="whileOpening"/>
    /// starts work on other cores just before the window opens; <paramref name="setUp"/> registers
    /// and loads the first scene, in the session's data folder; a screenshot also writes where the
    /// world points of <paramref name="markers"/> fall in the picture (the tools' showcases use them).
    /// </summary>
    public static int Run(AppOptions options, Action<Engine, DataFolder> setUp, Action<WindowView>? firstPicture = null,
        Func<IEnumerable<(string name, System.Numerics.Vector3 point)>>? markers = null, Action<AppSession>? whileOpening = null)
    {
        StartTimeline.Mark("run");
        using var session = new AppSession(options);
        StartTimeline.Mark("session");
        // the font is found and its glyphs drawn on another core while the window opens
        var fontSetting = Environment.GetEnvironmentVariable(TextDrawer.FontVariable);
        var fontAhead = TextDrawer.Ahead(fontSetting, FontPathCache.Folder(session.Data));
        var saved = WindowKeeper.Keeps(options) ? WindowPlacement.Load(session.Data) : null;
        StartTimeline.Mark("placement");
        whileOpening?.Invoke(session);
        using var window = OpenWindow(options, size: WindowKeeper.OpeningSize(options, saved), icon: false);
        if (window == null) return 1;
        StartTimeline.Mark("opened");
        var keeper = WindowKeeper.Restore(options, session.Data, saved);
        StartTimeline.Mark("window");
        var frameLog = FrameLog.FromEnvironment();
        if (firstPicture != null)
        {
            // the player sees the game before the sound, the font, the store and the scenes are made
            Raylib.BeginDrawing();
            firstPicture(WindowView.Whole(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            Raylib.EndDrawing();
            frameLog?.AfterFrame();
        }

        // The device closes after the engine has stopped its voices.
        using var audio = new RaylibAudioBackend();
        StartTimeline.Mark("audio");
        using var engine = new Engine(session.EngineOptions);
        engine.Audio.Backend = audio;
        StartTimeline.Mark("audio+engine");
        // a script plays instead of the window's own mouse and keys, through the same input
        var script = options.InputScript is { } steps ? new ScriptDevice(steps) : null;
        IWindowDevice device = script != null ? script : new RaylibDevice();
        var input = new RaylibInput(device);
        engine.InputSource = input;
        using var renderer = new SceneRenderer(fontSetting, fontAhead: fontAhead);
        StartTimeline.Mark("renderer");
        // A scene loading behind the bar gets a slice of each frame, and its last steps upload the
        // content it will draw (courses, pictures), so its first frames upload next to nothing.
        engine.Scenes.StepBudget = LoadSliceBudget;
        engine.Scenes.HostPreparation = _ => renderer.Gpu.Warm(ContentTemplates(options), Sprite.Alive());
        // What a new scene made itself is uploaded before its first frame is drawn.
        var frames = new WindowFrame(options, engine, renderer, input, device, script, keeper, frameLog, markers, session) { IconPending = firstPicture != null, WarmupPending = firstPicture != null };
        engine.Scenes.Loaded += _ =>
        {
            renderer.Gpu.Preload(engine);
            // a course built for this run (courses are built on first use) goes up with it
            foreach (var template in ContentTemplates(options)) renderer.Gpu.Preload(template);
            frames.SceneLoaded();
        };

        setUp(engine, session.Data);
        StartTimeline.Mark("setup");

        using var capture = options.Capture != null && options.Showcase == null ? new ReplayCapture(options.Capture, Console.Out) : null;
        // A screenshot is of a known moment, a capture of even game time: frames then step a fixed 1/60 s, whatever the machine.
        bool fixedStep = options.Screenshot != null || capture != null;
        // A screenshot run is not paused by a window that never had the focus (a script's window always has it).
        using var pause = fixedStep && script == null && options.Screen is not (Cli.ControlsScreen or Cli.SettingsScreen) ? null : new PauseOverlay();
        if (options.Screen == Cli.ControlsScreen) pause?.Menu.ShowControls();
        if (options.Screen == Cli.SettingsScreen) pause?.Settings.Menu.Show(engine);
        // the player's settings: read before the first frame, applied and saved as they change
        bool ownSettings = WindowKeeper.Keeps(options) || script != null;
        if (ownSettings) PlayerSettingsFile.Load(session.Data, engine.Settings);
        frames.Begin(pause, capture, fixedStep, new HostSettings(engine, ownSettings ? session.Data : null, ownFrameRate: !fixedStep && capture == null, keeper: keeper));
        StartTimeline.Mark("begin");
        HostLoop.Run(frames);
        keeper.Save();
        frameLog?.Finish();
        if (session.Quit.ExitCode is { } signalled) return signalled;
        if (options.Screenshot != null && !frames.Shot)
        {
            Log.Error($"the window closed at frame {frames.Number}, before frame {frames.StopAt}: no screenshot");
            return 1;
        }
        return frames.Exit;
    }

    /// <summary>The window's frame, in the hosts' phases (<see cref="IHostPhases"/>).</summary>
    private sealed class WindowFrame(AppOptions options, Engine engine, SceneRenderer renderer, RaylibInput input, IWindowDevice device,
        ScriptDevice? script, WindowKeeper keeper, FrameLog? frameLog, Func<IEnumerable<(string name, System.Numerics.Vector3 point)>>? markers,
        AppSession session) : IHostPhases
    {
        private PauseOverlay? pause;
        private ReplayCapture? capture;
        private HostSettings? hostSettings;
        private readonly AutoQuality autoQuality = new();
        private readonly MemoryLog? memoryLog = MemoryLog.FromEnvironment(engine);
        private bool fixedStep;
        private int resolutionSeen;
        private int hiddenFrames; // frames drawn but not shown: the loading picture stays up
        private int steadyFrames; // frames that step 1/60 s whatever their real time
        private readonly List<string> carriedShots = [];
        private WindowView picture;
        private float dt;
        private bool stopping, ended;

        /// <summary>The window still has no icon (the game's window gets it once the content is made).</summary>
        public bool IconPending { get; set; }

        /// <summary>The game's window compiles the rest of its code once play first shows.</summary>
        public bool WarmupPending { get; set; }

        public int? StopAt { get; } = options.Screenshot != null ? options.Frames ?? AppOptions.DefaultScreenshotFrame : options.Frames;
        public int Number { get; private set; }
        public int Exit { get; private set; }
        public bool Shot { get; private set; }

        /// <summary>A scene was built: its first frames are drawn behind the loading picture, at an even step.</summary>
        public void SceneLoaded()
        {
            hiddenFrames = 1 + WarmFrames;
            steadyFrames = 1;
        }

        /// <summary>The frames begin: the scene is set up, the pause and the capture made.</summary>
        public void Begin(PauseOverlay? pauseOverlay, ReplayCapture? replayCapture, bool fixedSteps, HostSettings settings)
        {
            pause = pauseOverlay;
            hostSettings = settings;
            capture = replayCapture;
            fixedStep = fixedSteps;
            if (capture != null) Raylib.SetTargetFPS(0);
            resolutionSeen = engine.Resolution.RequestCount;
            hiddenFrames = 0;
        }

        public bool Done => ended || Raylib.WindowShouldClose() || pause?.Menu.QuitAsked == true || script?.QuitAsked == true || session.Quit.Asked;

        public void Input()
        {
            Number++;
            keeper.Track();
            // the emblem is painted with the content on another core: the icon goes up once it is there
            if (IconPending && TumbleRun.Scenes.GameContent.Made(options.Courses) != null)
            {
                WindowIcon.Set();
                IconPending = false;
            }
            picture = WindowView.Whole(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            input.Picture = picture;
            // The frame after an upload would carry its time into the game as one long step.
            dt = fixedStep || steadyFrames > 0 ? 1f / TargetFps : Raylib.GetFrameTime();
            // the drawing quality: the player's, or stepped to the frames this machine draws in time
            var s = engine.Settings;
            int level = autoQuality.Level;
            autoQuality.Fit(picture.Width, picture.Height);
            if (!fixedStep && steadyFrames == 0) autoQuality.Frame(Raylib.GetFrameTime(), FrameBudget(s.FrameCap));
            if (autoQuality.Level != level && s.Quality == QualityMode.Automatic)
                Log.Info($"drawing quality (automatic): {autoQuality.Current.samples}x anti-aliasing, {autoQuality.Current.scale} % scale");
            renderer.Quality = s.Quality == QualityMode.Automatic ? autoQuality.Current : (s.AntiAliasing, s.RenderScale);
            if (steadyFrames > 0) steadyFrames--;
            if (script != null)
            {
                // a script's portrait points land in the window's centre column at its height
                script.Picture = WindowView.Fit(picture.WindowWidth, picture.WindowHeight);
                // the game's own clock: at a low frame rate the game slows down, and the script with it
                script.Advance(Math.Min(dt, Clock.MaxFrameTime));
            }
            device.BeginFrame();
            PhotoKey();
            engine.Screen.Width = picture.Width;
            engine.Screen.Height = picture.Height;
            engine.Audio.Muted = !device.Focused && !fixedStep;
        }

        public void Pause()
        {
            if (pause == null) return;
            pause.Menu.Picture = pause.Settings.Menu.Picture = picture;
            pause.Settings.Menu.Update(engine, device);
            pause.Menu.Update(engine, device);
        }

        public void Frame()
        {
            frameLog?.BeforeFrame(engine, renderer.Gpu);
            engine.Frame(dt);
            memoryLog?.AfterFrame();
            // read by the window's input (also while paused): a quick press at a low frame rate
            // counts, and a script's keys too
            // full screen goes through the settings, which the host applies (and the settings screen shows)
            if (input.FullScreenAsked && pause?.Settings.Menu.Capturing == null) engine.Settings.FullScreen = !engine.Settings.FullScreen;
            hostSettings?.Apply();
            frameLog?.Updated();
            if (engine.Resolution.RequestCount != resolutionSeen)
            {
                resolutionSeen = engine.Resolution.RequestCount;
                WindowSize.Apply(engine.Resolution);
            }
        }

        public bool Draw()
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine, picture);
            if (hiddenFrames > 0 && !fixedStep && StopAt != Number)
            {
                // A scene built this frame has not started its objects (the course is placed at
                // their start), and its first frames compile the code of their first contacts: drawn
                // but not shown, the loading picture stays up those frames more and the scene first
                // appears whole and running smoothly; the drawing still compiles what it needs. A
                // script's shots of these frames are taken of the next shown one.
                hiddenFrames--;
                Rlgl.DrawRenderBatchActive();
                WaitForRasteriser();
                if (script != null) carriedShots.AddRange(script.Shots);
                // the window's frame time then spans these frames too, for two frames
                steadyFrames = 2;
                frameLog?.Hidden();
                return false;
            }
            pause?.Draw(picture, device.MousePosition, engine);
            pause?.Settings.Draw(engine, picture, device.MousePosition, renderer.QualityShown);
            // the ring over the top screen's focused button (the card is one button: no ring round the window)
            var screens = Screens.Of(engine);
            if (screens.Ring is { } ring && !screens.IsTop(PauseMenu.CardName)) FocusRing.Draw(ring, picture, Raylib.GetTime());
            if (engine.Photos.Pending) engine.Photos.Taken(SavePhoto(picture, session.Data.FolderOf(FileHome.Pictures)));
            return true;
        }

        public void Screenshots()
        {
            if (script != null)
            {
                carriedShots.AddRange(script.Shots);
                foreach (var file in carriedShots)
                    if (SaveScreenshot(file, picture, engine, renderer, null) != 0) Exit = 1;
                carriedShots.Clear();
            }
            if (options.Screenshot != null && Number == StopAt)
            {
                Exit = SaveScreenshot(options.Screenshot, picture, engine, renderer, markers);
                Shot = true;
                stopping = true;
            }
        }

        /// <summary>The player's photo key asks for a photo (not while a key is being bound, nor into a text field).</summary>
        private void PhotoKey()
        {
            if (pause?.Settings.Menu.Capturing != null || engine.Input.KeyboardClaimed || engine.Photos.Pending) return;
            if (device.KeyPressed(RaylibInput.ToRaylib(engine.Settings.KeyFor(GameAction.Photo)))) engine.Photos.Request(_ => { });
        }

        public void Capture()
        {
            if (!stopping) capture?.AfterDraw(engine, picture);
        }

        public void FrameLog(bool shown)
        {
            if (stopping)
            {
                // the screenshot frame is the last: shown, and no more
                Raylib.EndDrawing();
                ended = true;
                return;
            }
            frameLog?.Drawn(renderer.Gpu, renderer.QualityShown);
            // a frame not shown is not swapped: the loading picture stays up
            if (shown) Raylib.EndDrawing();
            frameLog?.AfterFrame();
            if (!shown) return;
            if (WarmupPending && engine.ActiveScene.Name == Game.PlaySceneName)
            {
                // The rest of the game's code compiles on another core once play shows: started with
                // the window, it took the cores and the runtime's locks the start itself needed
                // (the first play frame came ~20 % later), and precompiled code leaves it little
                // that the first frames of play need.
                WarmupPending = false;
                JitWarmup.Start(typeof(Engine).Assembly, typeof(TumbleRun.Game).Assembly, typeof(Jitter2.World).Assembly, typeof(WindowHost).Assembly, typeof(Raylib).Assembly);
            }
            // the measure ends a measured run (the benchmark gives it --frames), never a player's
            if (frameLog?.Done == true && options.Frames != null) ended = true;
            else if (capture is { Done: true })
            {
                Exit = capture.ExitCode;
                ended = true;
            }
            else if (StopAt is { } n && Number >= n) ended = true;
        }
    }

    /// <summary>A loading frame's share of work: the bar still moves at 60 frames a second under a shared rasteriser.</summary>
    public static readonly TimeSpan LoadSliceBudget = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// Waits until the picture drawn so far is really drawn (reading a pixel back does), so the
    /// work of frames not shown is done in them, not all at once at the next frame's swap.
    /// </summary>
    private static unsafe void WaitForRasteriser()
    {
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
    }

    /// <summary>
    /// Frames of a new scene run behind the loading picture after the one that builds it: its
    /// first step with contacts compiles what precompiled code leaves out (collections over the
    /// physics library's structs). Four of them were kept while the build compiled everything at
    /// run time (30–70 ms each); with precompiled code the second hidden frame already ran at its
    /// usual time, so one is kept and the first run shows three frames sooner.
    /// </summary>
    public const int WarmFrames = 1;

    /// <summary>The game's templates once its content is made (none before, and in a showcase).</summary>
    private static IEnumerable<SceneObject> ContentTemplates(AppOptions options) =>
        TumbleRun.Scenes.GameContent.Made(options.Courses)?.Templates() ?? [];

    /// <summary>The window, or null (logged) when there is no display.</summary>
    internal static WindowScope? OpenWindow(AppOptions options, bool vsync = true, (int w, int h)? size = null, bool icon = true)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run");
            return null;
        }
        SoftwareRasteriser.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // anti-aliasing is the world's own (its multisampled target), so the window has none
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var (w, h) = size ?? (options.WindowWidth, options.WindowHeight);
        StartTimeline.Mark("pre-init");
        Raylib.InitWindow(w, h, Title);
        StartTimeline.Mark("init");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return null;
        }
        // (the game's window gets its emblem once its content is made)
        if (icon) WindowIcon.Set();
        Raylib.SetWindowMinSize(WindowSize.Min, WindowSize.Min);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        Raylib.SetTargetFPS(TargetFps);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return new WindowScope();
    }

    internal sealed class WindowScope : IDisposable
    {
        public void Dispose()
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    /// <summary>The time a frame may take: the frame cap's, at most a 60th of a second (no cap aims at 60 too).</summary>
    public static double FrameBudget(int frameCap) => 1.0 / (frameCap is > 0 and < TargetFps ? frameCap : TargetFps);

    /// <summary>The photo button's photo: the game's picture, without the bars, as a new file in the pictures folder.</summary>
    private static string? SavePhoto(WindowView picture, string folder)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(picture.X, picture.Y, picture.Width, picture.Height));
            SafeFile.MakeFolder(folder);
            var path = Photos.NewFile(folder, DateTime.Now);
            PngFile.Write(path, image, replace: false);
            Console.WriteLine($"photo saved: {path}");
            return path;
        }
        catch (IOException e)
        {
            Log.Error($"could not write the photo: {e.Message}");
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the frame as PNG (and, given markers, where they should appear).</summary>
    private static int SaveScreenshot(string path, WindowView picture, Engine engine, SceneRenderer renderer,
        Func<IEnumerable<(string name, System.Numerics.Vector3 point)>>? markers)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            SafeFile.MakeFolder(Path.GetDirectoryName(full)!);
            PngFile.Write(full, image);
            if (markers != null) SafeFile.WriteText(full + ".json", ScreenshotFacts(picture, engine, renderer, markers()));
            Log.Info($"screenshot: {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static string ScreenshotFacts(WindowView picture, Engine engine, SceneRenderer renderer, IEnumerable<(string name, System.Numerics.Vector3 point)> points)
    {
        var markers = new JsonObject();
        var cam = Camera.Main(engine);
        if (cam != null)
            foreach (var (name, point) in points)
            {
                var s = cam.WorldToScreenPoint(point);
                // Window pixels, y down, as the PNG's rows run.
                var w = picture.PictureToWindow(new System.Numerics.Vector2(s.X, s.Y));
                markers[name] = new JsonArray(Math.Round(w.X, 1), Math.Round(w.Y, 1), Math.Round(s.Z, 2));
            }
        var facts = new JsonObject
        {
            ["picture"] = new JsonArray(picture.X, picture.Y, picture.Width, picture.Height),
            ["window"] = new JsonArray(picture.WindowWidth, picture.WindowHeight),
            ["font"] = renderer.Text.FontPath ?? "built-in",
            ["mesh_draws"] = renderer.Stats.MeshDraws,
            ["cameras"] = renderer.Stats.Cameras,
            ["markers"] = markers,
        };
        return facts.ToJsonString();
    }
}
