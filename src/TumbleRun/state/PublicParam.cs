using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// The game state: one record per engine (<see cref="Of"/>), read and written directly by every
/// part of the game, plus the saved progress behind it. Components reach their engine's through
/// <see cref="GameComponent"/>; the game-state object's <see cref="GameStateHolder"/> runs the
/// start-up once, when that object is created.
/// </summary>
public sealed partial class PublicParam
{
    /// <summary>The test level position: places the test course.</summary>
    public const int TestLevel = 1000;

    public const string InitialLevelsOrder =
        "0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,20,22,24,26,28,21,23,25,27,29,";

    public const string InitialPowerLevels =
        "0,2,3,3,3,3,3,4,4,3,7,5,6,6,6,5,6,7,7,7,8,8,8,8,8,8,8,8,8,9,10,10,11,11,12,12,13,13,14,14,15,15,15,15,15,15,15,15,";

    // ---- the game state (declared order; initial values are the values before start-up) ----

    public int level;

    /// <summary>
    /// The player's own position in the levels order, kept while the test level is played: the
    /// test level is a developer's detour and saves never replace the player's progress with it.
    /// </summary>
    private int playerLevel;
    public int coins;
    public int car;
    public List<string> suits_list = [.. SuitCatalogue.Names];
    public string current_suit = "boxman";
    public SceneObject? currentSuitMeasure;
    public int current_power = SuitCatalogue.SlotCount;
    public int car_next = 1;
    public int car_points;
    public List<int> carGet = InitialCarGet();
    public List<int> power_levels = [];
    public List<int> suitsOpenLevel = [.. SuitCatalogue.OpenLevels];
    public bool music_on = true;
    public bool fx_on = true;
    public List<int> free_parts = [];
    public List<int>? current_suit_price;
    public List<int>? current_suit_power;
    public List<string> suits_wear = EmptyWear();
    public List<string> suits_full_rewarded = InitialFullRewarded();

    // Each suit's live state, by the suit's name (one entry per row of SuitCatalogue.All): its
    // template holder, its price list (0 = owned) and its power list. The members below under the
    // suits' own names are the same entries.
    private readonly Dictionary<string, SceneObject?> suitHolders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> suitPrices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<int>> suitPowers = new(StringComparer.Ordinal);

    /// <summary>Every suit's starting prices and powers and no holder, as before start-up.</summary>
    private void ResetSuits()
    {
        suitHolders.Clear();
        foreach (var suit in SuitCatalogue.All)
        {
            suitHolders[suit.Name] = null;
            suitPrices[suit.Name] = SuitCatalogue.InitialPrices(suit.Name);
            suitPowers[suit.Name] = SuitCatalogue.InitialPowers(suit.Name);
        }
    }

    public SceneObject? boxmanWearedStatic { get => suitHolders["boxman"]; set => suitHolders["boxman"] = value; }
    public SceneObject? ironWearedStatic { get => suitHolders["iron"]; set => suitHolders["iron"] = value; }
    public SceneObject? pepeWearedStatic { get => suitHolders["pepe"]; set => suitHolders["pepe"] = value; }
    public SceneObject? stormtroopersWearedStatic { get => suitHolders["storm"]; set => suitHolders["storm"] = value; }
    public SceneObject? cookieWearedStatic { get => suitHolders["cookie"]; set => suitHolders["cookie"] = value; }
    public SceneObject? legoWearedStatic { get => suitHolders["lego"]; set => suitHolders["lego"] = value; }
    public SceneObject? dinoWearedStatic { get => suitHolders["dino"]; set => suitHolders["dino"] = value; }
    public SceneObject? hulkWearedStatic { get => suitHolders["hulk"]; set => suitHolders["hulk"] = value; }
    public SceneObject? mineWearedStatic { get => suitHolders["mine"]; set => suitHolders["mine"] = value; }

    public List<int> boxman_suit_price { get => suitPrices["boxman"]; set => suitPrices["boxman"] = value; }
    public List<int> iron_suit_price { get => suitPrices["iron"]; set => suitPrices["iron"] = value; }
    public List<int> pepe_suit_price { get => suitPrices["pepe"]; set => suitPrices["pepe"] = value; }
    public List<int> storm_suit_price { get => suitPrices["storm"]; set => suitPrices["storm"] = value; }
    public List<int> cookie_suit_price { get => suitPrices["cookie"]; set => suitPrices["cookie"] = value; }
    public List<int> lego_suit_price { get => suitPrices["lego"]; set => suitPrices["lego"] = value; }
    public List<int> dino_suit_price { get => suitPrices["dino"]; set => suitPrices["dino"] = value; }
    public List<int> hulk_suit_price { get => suitPrices["hulk"]; set => suitPrices["hulk"] = value; }
    public List<int> mine_suit_price { get => suitPrices["mine"]; set => suitPrices["mine"] = value; }

    public List<int> boxman_suit_power { get => suitPowers["boxman"]; set => suitPowers["boxman"] = value; }
    public List<int> iron_suit_power { get => suitPowers["iron"]; set => suitPowers["iron"] = value; }
    public List<int> pepe_suit_power { get => suitPowers["pepe"]; set => suitPowers["pepe"] = value; }
    public List<int> storm_suit_power { get => suitPowers["storm"]; set => suitPowers["storm"] = value; }
    public List<int> cookie_suit_power { get => suitPowers["cookie"]; set => suitPowers["cookie"] = value; }
    public List<int> lego_suit_power { get => suitPowers["lego"]; set => suitPowers["lego"] = value; }
    public List<int> dino_suit_power { get => suitPowers["dino"]; set => suitPowers["dino"] = value; }
    public List<int> hulk_suit_power { get => suitPowers["hulk"]; set => suitPowers["hulk"] = value; }
    public List<int> mine_suit_power { get => suitPowers["mine"]; set => suitPowers["mine"] = value; }

    public bool legoOpen;
    public object[]? suitIconsSetStatic;
    public object[]? suitBgSetStatic;
    public SceneObject[]? carsStatic;
    public int level_ga;
    public DateTime gameTimeStart;
    public bool upGameLevel;
    public bool enableProtectionButton;
    public bool enableProtection;
    public bool show_rate_popup;
    public bool show_like_popup;
    public bool like_game = true;
    public string free_part_suit_name = "";
    public List<int> true_free_stuff_orter = InitialFreeOrder();
    public bool skip_one_time;
    public List<int> new_levels_order = [];
    public string new_power_levels = InitialPowerLevels;

    // remote values: overwritten by the start-up
    public int rewarded_coins;
    public int salary_per_level;
    public int base_damage;
    public float damage_timer;
    public bool first_item_rv;
    public bool banner_enable;
    public int interstitial_timer = 30;
    public float speed_car;
    public bool enable_zoom = true;
    public bool daily_costume = true;
    public int transport_unlock;
    public bool ad_after_death = true;
    public string levels_order = InitialLevelsOrder;

    /// <summary>The store the progress is kept in; none until <see cref="Begin"/>. Without a store
    /// the state lives in memory only and <see cref="SaveGame"/> writes nothing.</summary>
    public ISaveStore? Store { get; private set; }

    private static List<int> InitialCarGet() => [30, 30, 40, 50, 55, 60];
    private static List<string> InitialFullRewarded() => ["lego", "hulk", "mine"];
    private static List<int> InitialFreeOrder() => [5, 4, 9, 7, 3, 1, 8, 6, 2, 0, 10];

    private static List<string> EmptyWear()
    {
        var list = new List<string>(SuitCatalogue.SlotCount);
        for (var i = 0; i < SuitCatalogue.SlotCount; i++) list.Add("");
        return list;
    }

    /// <summary>
    /// Puts every field back to its value before start-up and makes <paramref name="store"/> the
    /// store of the progress (none: memory only). Call before the game-state object is created,
    /// or before <see cref="RunStartUp"/> when there is no scene (tests, the state dump).
    /// </summary>
    public void Begin(ISaveStore? store)
    {
        Store = store;
        saveFailing = false;
        filmTaken = null;
        ResetTogether();
        // a fresh record's fields are the declarations' values, in lists of their own
        var fresh = new PublicParam();
        foreach (var field in stateFields) field.SetValue(this, field.GetValue(fresh));
        ResetSuits();
        playerLevel = 0;
    }

    public PublicParam() => ResetSuits();

    /// <summary>The game state of <paramref name="engine"/>: one per engine, made on first use and kept for the engine's life.</summary>
    public static PublicParam Of(Engine engine) => engine.Own<PublicParam>();

    /// <summary>Every public field, which <see cref="Begin"/> puts back to its declared value.</summary>
    private static readonly System.Reflection.FieldInfo[] stateFields =
        [.. typeof(PublicParam).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Where(f => !f.IsInitOnly)];

    // a list's copy is made by its type's constructor that takes a collection
    [System.Diagnostics.CodeAnalysis.DynamicDependency(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> keeps its constructors (the dependency above)")]
    private static object? Copy(object? value) => value switch
    {
        System.Collections.IList list and not Array => Activator.CreateInstance(list.GetType(), list),
        Array array => array.Clone(),
        _ => value,
    };

    /// <summary>The global level: the position in the order plus the offset of the wraps.</summary>
    public int GlobalLevel => (int)Math.Min((long)level + level_ga, MaxGlobalLevel);

    /// <summary>The highest global level: the number shown (one more) still fits an int.</summary>
    public const int MaxGlobalLevel = int.MaxValue - 1;

    /// <summary>The component of the live game-state object, which ran the start-up; none before it.</summary>
    internal GameStateHolder? holder;

    /// <summary>
    /// The start-up without a scene: loads or creates every save key, applies the remote values
    /// (<paramref name="remote"/>, the game's publisher SDK's) and parses the two lists, takes a pending level-up, and drops worn parts of suits not in play.
    /// The remote lists are parsed before the pending level-up so that it can wrap at the end of
    /// the order, as the same level-up taken in the menu would.
    /// </summary>
    public void RunStartUp(RemoteVars remote)
    {
        CheckSaves();
        ApplyRemoteValues(remote);

        bool mended = MendLevelBeyondOrder();
        if (upGameLevel)
        {
            // a level-up earned but not taken when the game was last left
            LevelUp();
        }
        else if (mended)
        {
            SaveGame();
        }

        if (!daily_costume)
        {
            var i = suits_list.IndexOf(SuitCatalogue.DateOpenedSuit);
            if (i >= 0)
            {
                suits_list.RemoveAt(i);
                suitsOpenLevel.RemoveAt(i);
            }
        }
        ClearWornPartsOfSuitsNotInPlay();
    }

    private Action? writeProgress;
    private bool saveFailing;

    /// <summary>
    /// Writes the saved progress as one transaction: all of it or, on a failure, none. A store that
    /// cannot be written (a full or read-only disk) is reported once and play goes on; the next
    /// save writes everything again.
    /// </summary>
    public void SaveGame()
    {
        if (Store is null || Filming) return;
        if (Deferring) { pendingProgress = true; return; }
        WriteGuarded(writeProgress ??= WriteProgress);
    }

    /// <summary>
    /// Writes one save key on its own (the sound buttons, the run start's "upGameLevel"), with the
    /// same failure handling as <see cref="SaveGame"/>.
    /// </summary>
    public void SaveOne(string key)
    {
        if (Store is not { } store || (Filming && IsProgressKey(key))) return;
        if (Deferring) { pendingKeys.Add(key); return; }
        WriteGuarded(() => SaveKey(store, key));
    }

    /// <summary>The store cannot take writes and the player was told: failures are not said again (a recovery still is).</summary>
    public void SavesExpectedToFail() => saveFailing = true;

    private void WriteGuarded(Action writes)
    {
        try
        {
            runEndWritten = false;
            Store!.Group(writes);
            if (runEndWritten) runEndWrites.Clear();
            if (saveFailing) Log.Info("progress saved again");
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            if (!saveFailing) Log.Error($"progress could not be saved ({e.Message}); the game goes on and saves again at the next chance");
            saveFailing = true;
        }
    }

    private void WriteProgress()
    {
        var store = Store!;
        foreach (var key in progressKeys) SaveKey(store, key);
        foreach (var write in runEndWrites) write(store);
        // kept only once written: a failed transaction keeps none of it, nor the run's end
        if (runEndWrites.Count > 0) runEndWritten = true;
    }

    private bool runEndWritten;

    /// <summary>
    /// Advances the position in the levels order and saves. After the last position play goes on
    /// at position 3 and the offset grows so that the global level still rises by one.
    /// The level-up is no longer pending once taken: the flag is cleared in the same save, so a
    /// game left right after cannot take it a second time at the next start.
    /// </summary>
    public void LevelUp()
    {
        upGameLevel = false;
        if (level == TestLevel)
        {
            // after the test level the player goes on where they were
            level = playerLevel;
            SaveGame();
            return;
        }
        int next = PositionAfter(level);
        if (next != level + 1) level_ga = (int)Math.Min((long)level_ga + new_levels_order.Count - RepeatFrom, MaxGlobalLevel - next);
        level = next;
        SaveGame();
    }

    /// <summary>The first position of the levels order's repeating part, where play goes on after its last.</summary>
    public const int RepeatFrom = 3;

    /// <summary>The position a level-up goes on to from <paramref name="position"/>: the next, or after the last <see cref="RepeatFrom"/>.</summary>
    public int PositionAfter(int position) => position + 1 == new_levels_order.Count ? RepeatFrom : position + 1;

    /// <summary>Where <paramref name="position"/>, past the end of the order, falls in its repeating part (as wraps would take it there).</summary>
    public int PositionInRepeat(int position) => RepeatFrom + (position - RepeatFrom) % (new_levels_order.Count - RepeatFrom);
}
