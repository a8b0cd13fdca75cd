using TumbleRun.Platform;

namespace TumbleRun.State;

/// <summary>
/// The game state: one process-wide record of static fields, read and written directly by every
/// part of the game, plus the saved progress behind it. The component sits on the game-state
/// object (kept across scene loads) and runs the start-up once, when that object is created.
/// </summary>
public sealed partial class PublicParam : GameComponent
{
    /// <summary>The test level position: places the test course.</summary>
    public const int TestLevel = 1000;

    public const string InitialLevelsOrder =
        "0,1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,20,22,24,26,28,21,23,25,27,29,";

    public const string InitialPowerLevels =
        "0,2,3,3,3,3,3,4,4,3,7,5,6,6,6,5,6,7,7,7,8,8,8,8,8,8,8,8,8,9,10,10,11,11,12,12,13,13,14,14,15,15,15,15,15,15,15,15,";

    // ---- the game state (declared order; initial values are the values before start-up) ----

    public static int level;

    /// <summary>
    /// The player's own position in the levels order, kept while the test level is played: the
    /// test level is a developer's detour and saves never replace the player's progress with it.
    /// </summary>
    private static int playerLevel;
    public static int coins;
    public static int car;
    public static List<string> suits_list = [.. SuitCatalogue.Names];
    public static string current_suit = "boxman";
    public static SceneObject? currentSuitMeasure;
    public static int current_power = SuitCatalogue.SlotCount;
    public static int car_next = 1;
    public static int car_points;
    public static List<int> carGet = InitialCarGet();
    public static List<int> power_levels = [];
    public static List<int> suitsOpenLevel = [.. SuitCatalogue.OpenLevels];
    public static bool music_on = true;
    public static bool fx_on = true;
    public static List<int> free_parts = [];
    public static List<int>? current_suit_price;
    public static List<int>? current_suit_power;
    public static List<string> suits_wear = EmptyWear();
    public static List<string> suits_full_rewarded = InitialFullRewarded();

    // Each suit's live state, by the suit's name (one entry per row of SuitCatalogue.All): its
    // template holder, its price list (0 = owned) and its power list. The members below under the
    // suits' own names are the same entries.
    private static readonly Dictionary<string, SceneObject?> suitHolders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<int>> suitPrices = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<int>> suitPowers = new(StringComparer.Ordinal);

    /// <summary>Every suit's starting prices and powers and no holder, as before start-up.</summary>
    private static void ResetSuits()
    {
        suitHolders.Clear();
        foreach (var suit in SuitCatalogue.All)
        {
            suitHolders[suit.Name] = null;
            suitPrices[suit.Name] = SuitCatalogue.InitialPrices(suit.Name);
            suitPowers[suit.Name] = SuitCatalogue.InitialPowers(suit.Name);
        }
    }

    public static SceneObject? boxmanWearedStatic { get => suitHolders["boxman"]; set => suitHolders["boxman"] = value; }
    public static SceneObject? ironWearedStatic { get => suitHolders["iron"]; set => suitHolders["iron"] = value; }
    public static SceneObject? pepeWearedStatic { get => suitHolders["pepe"]; set => suitHolders["pepe"] = value; }
    public static SceneObject? stormtroopersWearedStatic { get => suitHolders["storm"]; set => suitHolders["storm"] = value; }
    public static SceneObject? cookieWearedStatic { get => suitHolders["cookie"]; set => suitHolders["cookie"] = value; }
    public static SceneObject? legoWearedStatic { get => suitHolders["lego"]; set => suitHolders["lego"] = value; }
    public static SceneObject? dinoWearedStatic { get => suitHolders["dino"]; set => suitHolders["dino"] = value; }
    public static SceneObject? hulkWearedStatic { get => suitHolders["hulk"]; set => suitHolders["hulk"] = value; }
    public static SceneObject? mineWearedStatic { get => suitHolders["mine"]; set => suitHolders["mine"] = value; }

    public static List<int> boxman_suit_price { get => suitPrices["boxman"]; set => suitPrices["boxman"] = value; }
    public static List<int> iron_suit_price { get => suitPrices["iron"]; set => suitPrices["iron"] = value; }
    public static List<int> pepe_suit_price { get => suitPrices["pepe"]; set => suitPrices["pepe"] = value; }
    public static List<int> storm_suit_price { get => suitPrices["storm"]; set => suitPrices["storm"] = value; }
    public static List<int> cookie_suit_price { get => suitPrices["cookie"]; set => suitPrices["cookie"] = value; }
    public static List<int> lego_suit_price { get => suitPrices["lego"]; set => suitPrices["lego"] = value; }
    public static List<int> dino_suit_price { get => suitPrices["dino"]; set => suitPrices["dino"] = value; }
    public static List<int> hulk_suit_price { get => suitPrices["hulk"]; set => suitPrices["hulk"] = value; }
    public static List<int> mine_suit_price { get => suitPrices["mine"]; set => suitPrices["mine"] = value; }

    public static List<int> boxman_suit_power { get => suitPowers["boxman"]; set => suitPowers["boxman"] = value; }
    public static List<int> iron_suit_power { get => suitPowers["iron"]; set => suitPowers["iron"] = value; }
    public static List<int> pepe_suit_power { get => suitPowers["pepe"]; set => suitPowers["pepe"] = value; }
    public static List<int> storm_suit_power { get => suitPowers["storm"]; set => suitPowers["storm"] = value; }
    public static List<int> cookie_suit_power { get => suitPowers["cookie"]; set => suitPowers["cookie"] = value; }
    public static List<int> lego_suit_power { get => suitPowers["lego"]; set => suitPowers["lego"] = value; }
    public static List<int> dino_suit_power { get => suitPowers["dino"]; set => suitPowers["dino"] = value; }
    public static List<int> hulk_suit_power { get => suitPowers["hulk"]; set => suitPowers["hulk"] = value; }
    public static List<int> mine_suit_power { get => suitPowers["mine"]; set => suitPowers["mine"] = value; }

    public static bool legoOpen;
    public static object[]? suitIconsSetStatic;
    public static object[]? suitBgSetStatic;
    public static SceneObject[]? carsStatic;
    public static int level_ga;
    public static DateTime gameTimeStart;
    public static bool upGameLevel;
    public static bool enableProtectionButton;
    public static bool enableProtection;
    public static bool show_rate_popup;
    public static bool show_like_popup;
    public static bool like_game = true;
    public static string free_part_suit_name = "";
    public static List<int> true_free_stuff_orter = InitialFreeOrder();
    public static bool skip_one_time;
    public static List<int> new_levels_order = [];
    public static string new_power_levels = InitialPowerLevels;

    // remote values: overwritten by the start-up
    public static int rewarded_coins;
    public static int salary_per_level;
    public static int base_damage;
    public static float damage_timer;
    public static bool first_item_rv;
    public static bool banner_enable;
    public static int interstitial_timer = 30;
    public static float speed_car;
    public static bool enable_zoom = true;
    public static bool daily_costume = true;
    public static int transport_unlock;
    public static bool ad_after_death = true;
    public static string levels_order = InitialLevelsOrder;

    // ---- set on the game-state object when the scene is built ----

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

    /// <summary>The store the progress is kept in; none until <see cref="Begin"/>. Without a store
    /// the state lives in memory only and <see cref="SaveGame"/> writes nothing.</summary>
    public static ISaveStore? Store { get; private set; }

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
    public static void Begin(ISaveStore? store)
    {
        Store = store;
        saveFailing = false;
        filmTaken = null;
        ResetTogether();
        foreach (var (field, value) in initialValues) field.SetValue(null, Copy(value));
        ResetSuits();
        playerLevel = 0;
    }

    /// <summary>
    /// Every public field's value before start-up, as its declaration gives it: the one table of
    /// initial values, which <see cref="Begin"/> puts back (lists and arrays as fresh copies).
    /// </summary>
    private static readonly (System.Reflection.FieldInfo field, object? value)[] initialValues;

    static PublicParam()
    {
        ResetSuits();
        // a static constructor runs after every field initialiser of every part of the class
        var fields = typeof(PublicParam).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        initialValues = [.. fields.Where(f => !f.IsInitOnly && !f.IsLiteral).Select(f => (f, Copy(f.GetValue(null))))];
    }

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
    public static int GlobalLevel => (int)Math.Min((long)level + level_ga, MaxGlobalLevel);

    /// <summary>The highest global level: the number shown (one more) still fits an int.</summary>
    public const int MaxGlobalLevel = int.MaxValue - 1;

    private static PublicParam? live;

    protected override void OnCreated()
    {
        // the game state starts once per process; a second game-state object (a scene built
        // twice) would load the saves over the live state, so it removes itself instead
        if (live is { IsDestroyed: false } other && other.SceneObject.Engine == SceneObject.Engine)
        {
            Log.Warning($"a second game-state object '{SceneObject.Name}' was removed");
            Destroy(SceneObject);
            return;
        }
        live = this;
        Engine.KeepAcrossLoads(SceneObject);
        StartEnable();
    }

    /// <summary>The start-up: copies this object's references into the game state, then loads the
    /// progress and applies the remote values (<see cref="RunStartUp"/>).</summary>
    public void StartEnable()
    {
        foreach (var suit in SuitCatalogue.All) suitHolders[suit.Name] = weared.GetValueOrDefault(suit.Name);
        suitIconsSetStatic = suitIconsSet;
        suitBgSetStatic = suitBgSet;
        carsStatic = cars;
        RunStartUp();
    }

    /// <summary>
    /// The start-up without a scene: loads or creates every save key, applies the remote values and
    /// parses the two lists, takes a pending level-up, and drops worn parts of suits not in play.
    /// The remote lists are parsed before the pending level-up so that it can wrap at the end of
    /// the order, as the same level-up taken in the menu would.
    /// </summary>
    public static void RunStartUp()
    {
        CheckSaves();
        ApplyRemoteValues();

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

    private static readonly Action writeProgress = WriteProgress;
    private static bool saveFailing;

    /// <summary>
    /// Writes the saved progress as one transaction: all of it or, on a failure, none. A store that
    /// cannot be written (a full or read-only disk) is reported once and play goes on; the next
    /// save writes everything again.
    /// </summary>
    public static void SaveGame()
    {
        if (Store is null || Filming) return;
        if (Deferring) { pendingProgress = true; return; }
        WriteGuarded(writeProgress);
    }

    /// <summary>
    /// Writes one save key on its own (the sound buttons, the run start's "upGameLevel"), with the
    /// same failure handling as <see cref="SaveGame"/>.
    /// </summary>
    public static void SaveOne(string key)
    {
        if (Store is not { } store || (Filming && IsProgressKey(key))) return;
        if (Deferring) { pendingKeys.Add(key); return; }
        WriteGuarded(() => SaveKey(store, key));
    }

    /// <summary>The store cannot take writes and the player was told: failures are not said again (a recovery still is).</summary>
    public static void SavesExpectedToFail() => saveFailing = true;

    private static void WriteGuarded(Action writes)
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

    private static void WriteProgress()
    {
        var store = Store!;
        foreach (var key in progressKeys) SaveKey(store, key);
        foreach (var write in runEndWrites) write(store);
        // kept only once written: a failed transaction keeps none of it, nor the run's end
        if (runEndWrites.Count > 0) runEndWritten = true;
    }

    private static bool runEndWritten;

    /// <summary>
    /// Advances the position in the levels order and saves. After the last position play goes on
    /// at position 3 and the offset grows so that the global level still rises by one.
    /// The level-up is no longer pending once taken: the flag is cleared in the same save, so a
    /// game left right after cannot take it a second time at the next start.
    /// </summary>
    public static void LevelUp()
    {
        upGameLevel = false;
        if (level == TestLevel)
        {
            // after the test level the player goes on where they were
            level = playerLevel;
            SaveGame();
            return;
        }
        level++;
        if (level == new_levels_order.Count)
        {
            level = 3;
            level_ga = (int)Math.Min((long)level_ga + new_levels_order.Count - 3, MaxGlobalLevel - level);
        }
        SaveGame();
    }
}
