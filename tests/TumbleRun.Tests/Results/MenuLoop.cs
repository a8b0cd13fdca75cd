using TumbleRun.Menu;
using TumbleRun.Publisher;
using TumbleRun.Results;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Results;

/// <summary>
/// The play scene "Level" headless at 60 Hz, for the road from a run's end through the menu:
/// a save store that can outlive the "process" (a new loop on the same store is a restart).
/// </summary>
internal sealed class MenuLoop : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly MemorySaveStore Store;
    public readonly Engine Engine;
    public readonly ScriptedInput Input = new();
    public readonly RecordingAudioBackend Audio = new();

    public MenuLoop(Action<PublicParam>? before = null, string remoteJson = "{}", MemorySaveStore? store = null, GameSettings? settings = null)
    {
        Store = store ?? new MemorySaveStore();
        Engine = new Engine(new EngineOptions { Seed = 11 });
        Tessel.Start(Engine, TesselSettings.Offline, RemoteConfigStore.FromJson(remoteJson));
        PublicParam.Begin(Store);
        Engine.Audio.Backend = Audio;
        Engine.InputSource = Input;
        Game.Register(Engine, settings ?? new GameSettings());
        Engine.Scenes.LoadNow(Game.PlaySceneName);
        before?.Invoke(PublicParam);
        Step();
    }

    /// <summary>The engine's game state.</summary>
    public PublicParam PublicParam => PublicParam.Of(Engine);

    public CameraUI Ui => Engine.Find(CameraUI.ObjectName)!.GetComponent<CameraUI>()!;
    public MenuScript Menu => Ui.MenuScript!;
    public FinalScreen Final => Menu.finalScreen!.GetComponent<FinalScreen>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Starts the run with the tap-to-start button.</summary>
    public void StartRun()
    {
        Ui.TapToStartDown();
        Ui.TapToStartUp();
        Step();
    }

    /// <summary>Ends the run at the finish with a place and damage, and opens the results as the car points do.</summary>
    public void Finish(int place, int damageCount, int damageMax)
    {
        var hero = Ui.heroScript!;
        hero.die = false;
        hero.finalPlace = place;
        hero.damage_count = damageCount;
        hero.damage_max = damageMax;
        Ui.hero!.SetActive(false);
        Ui.ShowMenu(true);
        Step();
    }

    public Vector2 ScreenOf(SceneObject o)
    {
        var p = Ui.thisUiCamera!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The shown object of that name anywhere in the menu or the defeat screen.</summary>
    public SceneObject Button(string name) =>
        (Ui.menu!.Transform.FindDeep(name) ?? Ui.wasted_menu!.Transform.FindDeep(name))!.SceneObject;

    /// <summary>Presses and releases the pointer on a button, one frame each.</summary>
    public void Tap(string name) => Tap(Button(name));

    public void Tap(SceneObject o)
    {
        Input.Tap(ScreenOf(o));
        Step(2);
    }

    /// <summary>Presses on one point and releases on another.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Input.Then(i => i.PressPointer(from)).Then(i => i.ReleasePointer(to));
        Step(2);
    }

    public int LoadsDuring(Action act)
    {
        int before = Engine.Scenes.LoadCount;
        act();
        Step();
        return Engine.Scenes.LoadCount - before;
    }

    public void Dispose() => Engine.Dispose();
}
