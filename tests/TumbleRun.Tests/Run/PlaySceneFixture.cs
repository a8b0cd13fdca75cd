using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

/// <summary>
/// The real play scene "Level" on a headless engine at 60 Hz, with a memory store, scripted input,
/// recorded sound and a seeded random source. <paramref name="before"/> runs after the saved
/// progress is loaded and before the scene's first frame (the components' starts).
/// </summary>
internal sealed class PlaySceneFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly MemorySaveStore Store = new();
    public readonly Engine Engine;
    public readonly ScriptedInput Input = new();
    public readonly RecordingAudioBackend Audio = new();

    public PlaySceneFixture(Action<PublicParam>? before = null, string remoteJson = "{}", bool dev = false, bool consent = false)
    {
        Engine = new Engine(new EngineOptions { Seed = 7 });
        Tessel.Start(Engine, TesselSettings.Offline with { ConsentRegion = consent }, RemoteConfigStore.FromJson(remoteJson));
        PublicParam.Begin(Store);
        Engine.Audio.Backend = Audio;
        Engine.InputSource = Input;
        Game.Register(Engine, new GameSettings { Dev = dev });
        Engine.Scenes.LoadNow(Game.PlaySceneName);
        before?.Invoke(PublicParam);
        Step();
    }

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);

    public CameraUI Ui => Engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;

    public WorldContainer Loader => Engine.FindComponent<WorldContainer>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>The screen point (pixels, y up) at the middle of an interface object.</summary>
    public Vector2 ScreenOf(SceneObject o)
    {
        var p = Ui.thisUiCamera!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses and releases the pointer on an object, one frame each.</summary>
    public void Tap(SceneObject o)
    {
        Input.Tap(ScreenOf(o));
        Step(2);
    }

    public void Key(Key key)
    {
        Input.Key(key);
        Step(2);
    }

    public int LoadsDuring(Action act)
    {
        int before = Engine.Scenes.LoadCount;
        act();
        return Engine.Scenes.LoadCount - before;
    }

    public void Dispose() => Engine.Dispose();
}
