using TumbleRun.Course;
using TumbleRun.Finish;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Scenes;
using TumbleRun.State;

namespace TumbleRun;

/// <summary>How this run of the program plays.</summary>
public sealed record GameSettings
{
    /// <summary>Developer keys answer (they are off for players: key O erases all progress).</summary>
    public bool Dev { get; init; }

    /// <summary>The course folder; none: assets/courses beside the program or above it.</summary>
    public string? CoursesFolder { get; init; }

    /// <summary>The position in the levels order to play at, set once the saved progress is loaded.</summary>
    public int? StartLevel { get; init; }

    /// <summary>A course template to play (its number, or "test"), at its place in the levels order.</summary>
    public string? Course { get; init; }

    /// <summary>The application's data folder (developer key O empties it).</summary>
    public DataFolder? Data { get; init; }

    /// <summary>The creative panel's settings; none: the panel is not in the game.</summary>
    public Creative.CreativeSettings? Creative { get; init; }

    /// <summary>A menu screen the first scene opens on ("shop" or "cards"); none: the run.</summary>
    public string? StartScreen { get; init; }

    /// <summary>Players joined from the start (1 to 3); more can join on the start screen.</summary>
    public int Players { get; init; } = 1;
}

/// <summary>
/// The game's entry: registers the loading scene and the play scene "Level" on an engine and
/// creates the two objects that live for the whole process, the game state and the ads bridge.
/// </summary>
public static class Game
{
    public const string LoadingSceneName = "Loading";
    public const string PlaySceneName = LevelScene.Name;
    public const string GameStateName = "GameState";

    public static void Register(Engine engine, GameSettings settings)
    {
        engine.Scenes.Register(LoadingSceneName, scene => LoadingScene.Build(scene, settings));
        engine.Scenes.Register(PlaySceneName, scene => LevelScene.Build(scene, settings), () => GameContent.Prepare(settings.CoursesFolder, engine.Audio.Backend.HasDevice));
    }

    /// <summary>Registers the scenes and opens the loading scene, which goes on to "Level".</summary>
    public static void Start(Engine engine, GameSettings settings)
    {
        var party = engine.Own<Couch.Party>();
        party.JoinFirst(settings.Players);
        party.Settings = engine.Settings;
        Register(engine, settings);
        engine.Scenes.LoadNow(LoadingSceneName);
    }

    /// <summary>
    /// Puts play at a position of the levels order (the saved offset of earlier wraps stays). A
    /// position past the end of the order (a remote order can be shorter than asked for) goes on in
    /// the order's repeating part, counting the skipped positions into the offset as a wrap would.
    /// </summary>
    public static void StartAt(PublicParam PublicParam, int level)
    {
        int n = PublicParam.new_levels_order.Count;
        PublicParam.level = level;
        if (level == PublicParam.TestLevel || level < n || n <= PublicParam.RepeatFrom) return;
        int position = PublicParam.PositionInRepeat(level);
        PublicParam.level = position;
        PublicParam.level_ga += level - position;
        Log.Warning($"--level {level} is past the end of the {n}-entry levels order; playing position {position} (shown level {PublicParam.GlobalLevel + 1})");
    }

    /// <summary>
    /// The game-state object (its creation runs the start-up of the saved progress) and the ads
    /// bridge, unless they already live. Both survive every scene load.
    /// </summary>
    public static void EnsurePersistentObjects(Scene scene, GameSettings settings)
    {
        var engine = scene.Engine;
        if (engine.Scenes.Persistent.Find(GameStateName, includeInactive: true) == null)
        {
            var PublicParam = State.PublicParam.Of(engine);
            var state = new SceneObject(GameStateName);
            var gameState = state.AddComponent<GameStateHolder>();
            gameState.cars = Cars.Templates;
            // the suits' part templates, which the start-up copies into the game state
            foreach (var suit in SuitCatalogue.All) gameState.weared[suit.Name] = SuitModels.Holder(suit.Name);
            scene.Add(state);
            // a replay from the command line is a film from here: its level is not the player's
            if (settings.Creative?.ReplaySlot != null) PublicParam.BeginFilm();
            if (settings.StartLevel is { } level) StartAt(PublicParam, level);
            if (settings.Course is { } course) PublicParam.level = CourseNames.PlaceInOrder(PublicParam, course);
        }
        if (engine.FindWithTag(VaskParams.ObjectTag) == null)
        {
            var bridge = new SceneObject("Vask") { Tag = VaskParams.ObjectTag };
            bridge.AddComponent<VaskParams>();
            scene.Add(bridge);
        }
    }
}
