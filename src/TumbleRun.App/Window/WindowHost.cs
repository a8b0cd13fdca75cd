using System.Text.Json;
using Raylib_cs;
using TumbleRun.Platform;

namespace TumbleRun.App;

/// <summary>
/// The game in a window: a resizable portrait window (vsync, 4× multisampling), the engine's
/// frame, then drawing into the letterboxed 9:16 picture, sound through the audio device when
/// there is one, F11 and Alt+Enter for full screen, and a clean exit when the window closes.
/// </summary>
public static class WindowHost
{
    public const int TargetFps = 60;
    public const string Title = "Tumble Run";

    /// <summary>
    /// Runs until the window closes (or the screenshot frame is saved). <paramref name="setUp"/>
    /// registers and loads the first scene; without one the drawing showcase is shown.
    /// </summary>
    public static int Run(AppOptions options, Action<Engine>? setUp = null)
    {
        using var session = new AppSession(options);
        using var window = OpenWindow(options);
        if (window == null) return 1;

        // The device closes after the engine has stopped its voices.
        using var audio = new RaylibAudioBackend();
        using var engine = new Engine(session.EngineOptions);
        engine.Audio.Backend = audio;
        var input = new RaylibInput();
        engine.InputSource = input;
        using var renderer = new SceneRenderer(Environment.GetEnvironmentVariable(TextDrawer.FontVariable));
        // A new scene is uploaded while the loading bar is still on screen, not in its first frames.
        bool preloaded = false;
        engine.Scenes.Loaded += _ => { renderer.Gpu.Preload(engine); preloaded = true; };

        Showcase? showcase = null;
        switch (options.Showcase)
        {
            case "runners": RunnersShowcase.Load(engine); break;
            case "suits": RunnersShowcase.LoadGallery(engine); break;
            case null when setUp != null: setUp(engine); break;
            default: showcase = Showcase.Load(engine); break;
        }

        int? stopAt = options.Screenshot != null ? options.Frames ?? AppOptions.DefaultScreenshotFrame : options.Frames;
        // A screenshot is of a known moment: frames then step a fixed 1/60 s, whatever the machine.
        bool fixedStep = options.Screenshot != null;
        int frame = 0;
        int exit = 0;
        bool saved = false;
        var frameLog = ProcessBench.FrameLog.FromEnvironment();
        // A screenshot run is not paused by a window that never had the focus.
        using var pause = fixedStep ? null : new PauseOverlay();
        while (!Raylib.WindowShouldClose() && pause?.QuitAsked != true)
        {
            frame++;
            HandleWindowKeys();
            var picture = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            input.Picture = picture;
            engine.Screen.Width = picture.Width;
            engine.Screen.Height = picture.Height;
            engine.Audio.Muted = !Raylib.IsWindowFocused() && !fixedStep;
            pause?.Update(engine);

            frameLog?.BeforeFrame(engine);
            // The frame after an upload would carry its time into the game as one long step.
            bool afterUpload = preloaded;
            preloaded = false;
            engine.Frame(fixedStep || afterUpload ? 1f / TargetFps : Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            renderer.Draw(engine, picture);
            pause?.Draw(engine, picture);
            if (options.Screenshot != null && frame == stopAt)
            {
                exit = SaveScreenshot(options.Screenshot, picture, engine, renderer, showcase);
                saved = true;
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
            frameLog?.AfterFrame();
            if (frameLog?.Done == true) break;
            if (stopAt is { } n && frame >= n) break;
        }
        if (options.Screenshot != null && !saved)
        {
            Log.Error($"the window closed at frame {frame}, before frame {stopAt}: no screenshot");
            return 1;
        }
        return exit;
    }

    /// <summary>The window, or null (logged) when there is no display.</summary>
    internal static WindowScope? OpenWindow(AppOptions options, bool vsync = true)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run");
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            return null;
        }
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

    private static void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Saves the frame as PNG (and, for the showcase, where its markers should appear).</summary>
    private static int SaveScreenshot(string path, Letterbox picture, Engine engine, SceneRenderer renderer, Showcase? showcase)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                Log.Error($"could not write the screenshot '{full}'");
                return 1;
            }
            if (showcase != null) File.WriteAllText(full + ".json", ScreenshotFacts(picture, engine, renderer));
            Log.Info($"screenshot: {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not write the screenshot '{path}': {e.Message}");
            return 1;
        }
    }

    private static string ScreenshotFacts(Letterbox picture, Engine engine, SceneRenderer renderer)
    {
        var markers = new Dictionary<string, double[]>();
        var cam = Camera.Main(engine);
        if (cam != null)
            foreach (var (name, point) in Showcase.Markers())
            {
                var s = cam.WorldToScreenPoint(point);
                // Window pixels, y down, as the PNG's rows run.
                var w = picture.PictureToWindow(new System.Numerics.Vector2(s.X, s.Y));
                markers[name] = [Math.Round(w.X, 1), Math.Round(w.Y, 1), Math.Round(s.Z, 2)];
            }
        var facts = new Dictionary<string, object>
        {
            ["picture"] = new[] { picture.X, picture.Y, picture.Width, picture.Height },
            ["window"] = new[] { picture.WindowWidth, picture.WindowHeight },
            ["font"] = renderer.Text.FontPath ?? "built-in",
            ["mesh_draws"] = renderer.Stats.MeshDraws,
            ["cameras"] = renderer.Stats.Cameras,
            ["markers"] = markers,
        };
        return JsonSerializer.Serialize(facts);
    }
}
