using System.Globalization;
using System.Text;
using System.Text.Json;
using TumbleRun.Platform;
using TumbleRun.Publisher;

namespace TumbleRun.State;

/// <summary>The saved progress as one JSON object: every save key with its stored value.</summary>
public static class StateDump
{
    private enum Kind { Bool, Int, String, DateTime, IntList, StringList }

    private static Kind KindOf(string key) => key switch
    {
        "music_on" or "fx_on" or "upGameLevel" or "show_rate_popup" or "legoOpen" => Kind.Bool,
        "level_ga" or "level" or "coins" or "car" or "car_next" or "car_points"
            or "levels_played" or "free_coins_taken_at" or "coin_popup_taken_at" => Kind.Int,
        "current_suit" => Kind.String,
        "gameTimeStart" => Kind.DateTime,
        "suits_wear" or "suits_full_rewarded" => Kind.StringList,
        "free_parts" => Kind.IntList,
        _ when key.EndsWith("_suit_price", StringComparison.Ordinal) => Kind.IntList,
        _ => throw new ArgumentException($"no save key {key}", nameof(key)),
    };

    /// <summary>
    /// For --state: opens the progress in <paramref name="folder"/>, runs the start-up on it (a
    /// first start creates the keys, a pending level-up is taken) and returns every save key with
    /// its value as one JSON object.
    /// </summary>
    public static string ToJson(DataFolder folder, string? remoteConfigFile = null)
    {
        // a game state of its own: the dump is no game's
        var state = new PublicParam();
        var publisher = Tessel.Open(GameStateSetup.Publisher(folder, remoteConfigFile));
        using var store = GameStateSetup.Open(state, folder);
        state.RunStartUp(publisher.Vars);
        return ToJson(store);
    }

    /// <summary>The progress as it is stored in <paramref name="folder"/>, without the start-up (nothing is written).</summary>
    public static string ReadOnly(DataFolder folder)
    {
        using var store = new SqliteSaveStore(folder);
        return ToJson(store);
    }

    /// <summary>The progress in <paramref name="store"/>, keys in start-up order; a missing key is null.</summary>
    public static string ToJson(ISaveStore store, bool indented = true)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            foreach (var key in PublicParam.SaveKeys)
            {
                if (!store.Exists(key))
                {
                    w.WriteNull(key);
                    continue;
                }
                switch (KindOf(key))
                {
                    case Kind.Bool: w.WriteBoolean(key, store.LoadBool(key)); break;
                    case Kind.Int: w.WriteNumber(key, store.LoadInt(key)); break;
                    case Kind.String: w.WriteString(key, store.LoadString(key)); break;
                    case Kind.DateTime:
                        w.WriteString(key, store.LoadDateTime(key).ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff", CultureInfo.InvariantCulture));
                        break;
                    case Kind.IntList:
                        w.WriteStartArray(key);
                        foreach (var v in store.LoadIntList(key)) w.WriteNumberValue(v);
                        w.WriteEndArray();
                        break;
                    case Kind.StringList:
                        w.WriteStartArray(key);
                        foreach (var v in store.LoadStringList(key)) w.WriteStringValue(v);
                        w.WriteEndArray();
                        break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>What the game needs before its game-state object is created.</summary>
public static class GameStateSetup
{
    /// <summary>
    /// The publisher SDK of a game on the data folder: remote values from
    /// <paramref name="remoteConfigFile"/> when given, else the folder's remote-config.json;
    /// analytics to analytics.jsonl unless the folder is read-only.
    /// </summary>
    public static TesselSettings Publisher(DataFolder folder, string? remoteConfigFile = null, bool consentRegion = false) =>
        new(folder.Path, remoteConfigFile, consentRegion, ReadOnly: folder.IsReadOnly);

    /// <summary>
    /// Opens the progress store in the folder and makes it the store of <paramref name="state"/>.
    /// The caller owns the returned store and disposes it at exit.
    /// </summary>
    public static ISaveStore Open(PublicParam state, DataFolder folder)
    {
        var store = OpenStore(folder);
        Use(state, store, folder);
        return store;
    }

    /// <summary>As <see cref="Open"/>, for a game state made later (the engine's, when the store must outlive the engine).</summary>
    public static ISaveStore OpenStore(DataFolder folder) => new SqliteSaveStore(folder);

    /// <summary>Makes <paramref name="store"/>, opened in <paramref name="folder"/>, the store of <paramref name="state"/>.</summary>
    public static void Use(PublicParam state, ISaveStore store, DataFolder folder)
    {
        state.Begin(store);
        // the session said once that nothing will be saved
        if (folder.IsReadOnly) state.SavesExpectedToFail();
    }
}
