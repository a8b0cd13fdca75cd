/*
 * Checks the remote values a game starts on and the SDK object that carries them. A store is built
 * from JSON text or a file, and typed getters then read it, falling back to the caller's default
 * where a key is absent or its value does not fit. The SDK tests open that object on a temporary
 * folder or attach it to an engine, feed its values into the game's start-up, and follow tracked
 * events into memory and a shared file. Log captures are opened before the steps whose warnings
 * are counted.
 */
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Tests.Publisher;

public sealed class RemoteConfigStoreTests
{
    [Fact]
    public void Delivered_values_are_typed_and_undelivered_keys_keep_their_default()
    {
        // The number formats are mixed on purpose: 30.0 has a fraction part of zero and must pass
        // as the int 30, and the integer 2 must pass as the double 2.0.
        var store = RemoteConfigStore.FromJson("""{ "B": false, "I": 12, "I2": 30.0, "D": 2, "S": "x,y," }""");
        using var log = Log.Capture();

        Assert.False(store.GetBool("B", true).Value);
        Assert.Equal(12, store.GetInt("I", 0).Value);
        Assert.Equal(30, store.GetInt("I2", 0).Value);
        Assert.Equal(2.0, store.GetDouble("D", 1.5).Value);
        Assert.Equal("x,y,", store.GetString("S", "").Value);
        var missing = store.GetInt("MISSING", 7);
        Assert.Equal(7, missing.Value);
        Assert.False(missing.Delivered);
        // A repeated lookup must return the same object, not an equal one, so a caller may hold on
        // to the value it was given first.
        Assert.Same(missing, store.GetInt("MISSING", 7));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Nothing is converted between types: a quoted number is not a number and 1 is not a bool. For
    /// int, 1.5 fails for its fraction and 3000000000 because it exceeds int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("\"true\"", "bool")]
    [InlineData("1", "bool")]
    [InlineData("null", "bool")]
    [InlineData("1.5", "int")]
    [InlineData("\"30\"", "int")]
    [InlineData("3000000000", "int")]
    [InlineData("true", "double")]
    [InlineData("\"1.5\"", "double")]
    [InlineData("0", "string")]
    [InlineData("[1,2]", "string")]
    public void A_value_of_the_wrong_type_keeps_the_default_with_one_warning(string json, string type)
    {
        // With two dollar signs a hole needs double braces, so the single braces stay literal
        // JSON; json = 1.5 gives { "K": 1.5 }.
        var store = RemoteConfigStore.FromJson($$"""{ "K": {{json}} }""");
        using var log = Log.Capture();

        Func<object> get = type switch
        {
            "bool" => () => store.GetBool("K", true).Value,
            "int" => () => store.GetInt("K", 5).Value,
            "double" => () => store.GetDouble("K", 2.5).Value,
            _ => () => store.GetString("K", "d").Value,
        };
        // The target type object keeps each default boxed in its own type, so an int 5 is compared
        // with an int 5.
        object expected = type switch { "bool" => true, "int" => 5, "double" => 2.5, _ => "d" };
        Assert.Equal(expected, get());
        Assert.Equal(expected, get());   // asked again: the same value, no second warning
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("warning:", line);
        Assert.Contains("K", line);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"B_BANNER_ENABLED\": false ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void A_file_that_is_not_a_JSON_object_leaves_every_default_with_one_warning(string text)
    {
        // Parsing itself gives the warning here, so the capture has to be open before the store is
        // built.
        using var log = Log.Capture();
        var store = RemoteConfigStore.FromJson(text, "remote-config.json");
        Assert.True(store.GetBool("B_BANNER_ENABLED", true).Value);
        Assert.Empty(store.DeliveredKeys);
        var line = Assert.Single(log.Lines);
        Assert.Contains("remote-config.json", line);
    }

    [Fact]
    public void A_missing_file_is_a_silent_service_unless_it_was_named()
    {
        // The GUID makes a name that no existing file has; the same path is then read twice, so
        // the one warning can come just from required: true.
        var path = Path.Combine(Path.GetTempPath(), $"tr-missing-{Guid.NewGuid():N}.json");
        using var log = Log.Capture();
        RemoteConfigStore.FromFile(path);
        Assert.Empty(log.Lines);
        RemoteConfigStore.FromFile(path, required: true);
        Assert.Single(log.Lines);
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so each one works in its own folder, which Dispose
/// deletes together with its contents.
/// </summary>
public sealed class TesselTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"tr-tessel-{Guid.NewGuid():N}");

    public TesselTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Remote_values_come_from_the_data_folder_or_the_named_file()
    {
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), """{ "I_SALARY_PER_LEVEL": 25 }""");
        var other = Path.Combine(dir, "other.json");
        File.WriteAllText(other, """{ "I_SALARY_PER_LEVEL": 40 }""");

        // Both files exist at this point. Without a named file the one in the data folder is read,
        // 25; a named file takes its place, 40.
        Assert.Equal(25, Tessel.Open(new TesselSettings(dir)).Vars.SalaryPerLevel.Value);
        Assert.Equal(40, Tessel.Open(new TesselSettings(dir, RemoteConfigFile: other)).Vars.SalaryPerLevel.Value);
    }

    /// <summary>
    /// Remote values must be tied to the engine they were started with. Both engines live side by
    /// side, and the order matters: each SDK is attached before its game is registered and its play
    /// scene loaded, since start-up reads the values.
    /// </summary>
    [Fact]
    public void Two_games_in_one_process_start_up_on_their_own_remote_values()
    {
        using var tuned = new Engine();
        using var plain = new Engine();
        // both SDKs started before either game starts up: one SDK for the process would give both the last one's
        Tessel.Start(tuned, TesselSettings.Offline, RemoteConfigStore.FromJson("""{ "I_SALARY_PER_LEVEL": 25, "B_ENABLE_ZOOM": false }"""));
        Tessel.Start(plain, TesselSettings.Offline, RemoteConfigStore.FromJson("{}"));
        foreach (var engine in new[] { tuned, plain })
        {
            PublicParam.Of(engine).Begin(new MemorySaveStore());
            Game.Register(engine, new GameSettings());
            engine.Scenes.LoadNow(Game.PlaySceneName);
        }
        var (a, b) = (PublicParam.Of(tuned), PublicParam.Of(plain));
        Assert.Equal((25, false), (a.salary_per_level, a.enable_zoom));
        // The second game got an empty object, so 0 and true are the defaults, and both differ
        // from what the first game was sent.
        Assert.Equal((0, true), (b.salary_per_level, b.enable_zoom));
    }

    [Fact]
    public void A_broken_remote_file_starts_the_game_on_defaults()
    {
        // The object is never closed, so the text does not parse and not even the key before the
        // break is used.
        File.WriteAllText(Path.Combine(dir, "remote-config.json"), "{ \"I_BASE_DAMAGE\": ");
        using var log = Log.Capture();
        var remote = Tessel.Open(new TesselSettings(dir)).Vars;
        var PublicParam = new PublicParam();
        PublicParam.Begin(new MemorySaveStore());
        PublicParam.RunStartUp(remote);

        // Start-up still runs to its end: the damage setting stays at -1 and the level order has
        // its 49 default entries.
        Assert.Equal(-1, PublicParam.base_damage);
        Assert.Equal(49, PublicParam.new_levels_order.Count);
        Assert.Single(log.Lines, l => l.StartsWith("warning:"));
    }

    [Fact]
    public void Events_are_appended_as_json_lines_and_kept_in_memory()
    {
        var sdk = Tessel.Open(new TesselSettings(dir));
        sdk.TrackDesignEvent("Levels:Duration:4", 12.5f);
        sdk.TrackProgressionEvent(ProgressionStatus.Complete, "Level 4", 0);
        // a second process appends to the same file
        var second = Tessel.Open(new TesselSettings(dir));
        // The second instance adds to the file without truncating it, but its memory starts empty:
        // three lines in the file, one event in its own list.
        second.TrackDesignEvent("Rewarded:Coins:Suggested:150", 0f);

        var path = Path.Combine(dir, "analytics.jsonl");
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // The anchored patterns fix the field order and the number format, with any non-empty text
        // as the time. A design event has no status field, while a progression event ends with
        // one.
        Assert.Matches("""^\{"time":"[^"]+","kind":"design","name":"Levels:Duration:4","value":12.5\}$""", lines[0]);
        Assert.Matches("""^\{"time":"[^"]+","kind":"progression","name":"Level 4","value":0,"status":"Complete"\}$""", lines[1]);

        var read = AnalyticsLog.ReadFile(path);
        Assert.Equal(["design", "progression", "design"], read.Select(e => e.Kind));
        Assert.Equal(ProgressionStatus.Complete, read[1].Status);
        Assert.Single(second.Analytics.Events);
    }

    [Fact]
    public void An_unwritable_analytics_file_warns_once_and_keeps_events_in_memory()
    {
        // A directory under the file's name makes the append fail whatever rights the test runs
        // with.
        Directory.CreateDirectory(Path.Combine(dir, "analytics.jsonl"));   // a folder where the file should be
        var sdk = Tessel.Open(new TesselSettings(dir));
        using var log = Log.Capture();
        sdk.TrackDesignEvent("a", 1);
        sdk.TrackDesignEvent("b", 2);
        // Two failed writes lose neither event from memory and give one warning between them, so a
        // broken file does not flood the log.
        Assert.Equal(2, sdk.Analytics.Events.Count);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Consent_region_is_a_setting_and_the_screen_is_a_request_the_interface_answers()
    {
        Assert.False(Tessel.Open(new TesselSettings(dir)).IsConsentRegion());
        var sdk = Tessel.Open(new TesselSettings(dir, ConsentRegion: true));
        Assert.True(sdk.IsConsentRegion());

        // The SDK just raises the event and marks the screen as open; it stays open until the
        // listener's side calls CloseConsentScreen.
        var requested = 0;
        sdk.ConsentScreenRequested += () => requested++;
        sdk.ShowConsentScreen();
        Assert.Equal(1, requested);
        Assert.True(sdk.ConsentScreenOpen);
        sdk.CloseConsentScreen();
        Assert.False(sdk.ConsentScreenOpen);
    }
}
