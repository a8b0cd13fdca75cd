using TumbleRun.Creative;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Creative;

/// <summary>
/// The play scene with the creative panel on a headless engine at 60 Hz: a memory store that lives
/// across scene loads, scripted input, a data folder of its own, and the panel's start-up done.
/// </summary>
internal sealed class CreativeFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly MemorySaveStore Store;
    public readonly Engine Engine;
    public readonly ScriptedInput Input = new();
    public readonly DataFolder Data;
    private readonly string dir;

    public CreativeFixture(MemorySaveStore? store = null, Action<PublicParam>? before = null, CreativeSettings? creative = null, int seed = 7)
    {
        dir = Directory.CreateTempSubdirectory("tumble-creative-").FullName;
        Data = new DataFolder(Path.Combine(dir, "data"));
        Store = store ?? new MemorySaveStore();
        Engine = new Engine(new EngineOptions { Seed = seed });
        PublicParam.Begin(Store);
        before?.Invoke(PublicParam);
        Engine.Audio.Backend = new RecordingAudioBackend();
        Engine.InputSource = Input;
        Game.Register(Engine, new GameSettings { Creative = creative ?? new CreativeSettings(), Data = Data });
        Engine.Scenes.LoadNow(Game.PlaySceneName);
        StartUp();
    }

    /// <summary>Steps until the panel of the scene now loaded has applied its settings.</summary>
    public void StartUp()
    {
        for (int i = 0; i < 60 && Panel is not { StartedUp: true }; i++) Step();
        Assert.True(Panel.StartedUp);
    }

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);

    public Customization Panel => Engine.FindComponent<Customization>()!;
    public CameraUI Ui => Engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;
    public WorldContainer Loader => Engine.FindComponent<WorldContainer>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>The picture pixel (y up) at the centre of an element of the panel's canvas, scrolled into view first.</summary>
    public static Vector2 ScreenOf(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>()!;
        var view = o.GetComponentInParent<ScrollView>();
        if (view != null)
        {
            view.Offset = 0;
            var viewCentre = Centre(view.viewport!);
            view.Offset = Centre(rt).Y > viewCentre.Y ? 0 : viewCentre.Y - Centre(rt).Y;
        }
        return rt.Canvas!.CanvasToScreen(Centre(rt));
    }

    private static Vector2 Centre(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>Presses and releases the pointer on a control, one frame each.</summary>
    public void Tap(SceneObject o) => TapAt(ScreenOf(o));

    public void TapAt(Vector2 screen)
    {
        Input.Tap(screen);
        Step(2);
    }

    public void Key(Key key)
    {
        Input.Key(key);
        Step(2);
    }

    public void Type(string text)
    {
        Input.Then(i => { foreach (var c in text) i.Type(c); });
        Step();
    }

    /// <summary>Clicks a field, types over its text and presses Enter.</summary>
    public void Fill(InputField field, string text)
    {
        Tap(field.SceneObject);
        Type(text);
        Key(global::TumbleRun.Platform.Key.Enter);
    }

    /// <summary>Loads "Level" again (as a new run does) and waits for the panel's start-up.</summary>
    public void Reload()
    {
        Engine.Scenes.Load(Game.PlaySceneName);
        Step();
        StartUp();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
