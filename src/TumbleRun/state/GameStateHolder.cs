using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// The component of the game-state object (kept across scene loads): the scene's references the
/// game state needs (suit part templates, icon sprites, car templates), which its creation copies
/// into its engine's <see cref="State.PublicParam"/> before the start-up runs.
/// </summary>
public sealed class GameStateHolder : GameComponent
{
    /// <summary>Each suit's template holder, by the suit's name, which the start-up copies into the game state.</summary>
    public readonly Dictionary<string, SceneObject?> weared = new(StringComparer.Ordinal);
    public SceneObject? boxmanWeared { get => weared.GetValueOrDefault("boxman"); set => weared["boxman"] = value; }
    public SceneObject? ironWeared { get => weared.GetValueOrDefault("iron"); set => weared["iron"] = value; }
    public SceneObject? pepeWeared { get => weared.GetValueOrDefault("pepe"); set => weared["pepe"] = value; }
    public SceneObject? stormtroopersWeared { get => weared.GetValueOrDefault("storm"); set => weared["storm"] = value; }
    public SceneObject? cookieWeared { get => weared.GetValueOrDefault("cookie"); set => weared["cookie"] = value; }
    public SceneObject? legoWeared { get => weared.GetValueOrDefault("lego"); set => weared["lego"] = value; }
    public SceneObject? dinoWeared { get => weared.GetValueOrDefault("dino"); set => weared["dino"] = value; }
    public SceneObject? hulkWeared { get => weared.GetValueOrDefault("hulk"); set => weared["hulk"] = value; }
    public SceneObject? mineWeared { get => weared.GetValueOrDefault("mine"); set => weared["mine"] = value; }
    public object[]? suitIconsSet;
    public object[]? suitBgSet;
    public SceneObject[]? cars;

    protected override void OnCreated()
    {
        // the game state starts once per engine; a second game-state object (a scene built
        // twice) would load the saves over the live state, so it removes itself instead
        if (PublicParam.holder is { IsDestroyed: false } other && other != this)
        {
            Log.Warning($"a second game-state object '{SceneObject.Name}' was removed");
            Destroy(SceneObject);
            return;
        }
        PublicParam.holder = this;
        Engine.KeepAcrossLoads(SceneObject);
        StartEnable();
    }

    /// <summary>The start-up: copies this object's references into the game state, then loads the
    /// progress and applies the remote values (<see cref="PublicParam.RunStartUp"/>).</summary>
    public void StartEnable()
    {
        var state = PublicParam;
        foreach (var suit in SuitCatalogue.All) state.SetSuitWearObject(suit.Name, weared.GetValueOrDefault(suit.Name));
        state.suitIconsSetStatic = suitIconsSet;
        state.suitBgSetStatic = suitBgSet;
        state.carsStatic = cars;
        state.RunStartUp(Tessel.Vars);
    }
}
