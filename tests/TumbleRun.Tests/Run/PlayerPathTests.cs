/*
 * Plays whole games without a window and checks what a player would have met: runs, shop, cards,
 * offers, pauses and falls. A test hands its options to Play and watches the engine in a callback
 * after each frame; the locals filled there are asserted once the game has ended. To tap a button,
 * a test first plays a short game through WhereShown to find its position, then At and Script turn
 * that into an input file for the real game. Games on the same data folder share progress, except
 * that WhereShown deletes the folder when it is done.
 */
using System.Text.Json.Nodes;
using TumbleRun.App;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Course;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

/// <summary>
/// The player's path, headless: a person's habits on the autoplayer, and taps and keys from an
/// input file through the window's input, checked against what the game did.
/// </summary>
public sealed class PlayerPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case, including each row of a
    /// theory, has a folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-path-").FullName;

    /// <summary>
    /// The delete is recursive and runs after the test method, so stores opened with using are
    /// closed by then.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Only the path is built here. Tests that seed progress open a store on it before the game
    /// starts and close it again first.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// The course files with every first platform reaching 3 m behind the start, so the runners
    /// stand while a person looks at the start (the shipped courses get the same room).
    /// </summary>
    private string StandingCourses()
    {
        // The changed copies go to the test's own folder, so the shipped course files stay as they
        // are.
        var to = Path.Combine(dir, "courses");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(CourseFolder.Find(null)!, "*.json"))
        {
            var course = JsonNode.Parse(File.ReadAllText(file))!;
            // First takes the first platform in file order and throws if a course has none.
            var first = course["pieces"]!.AsArray().First(p => (string?)p!["type"] == "platform")!;
            // A position is the middle of a piece, so its back edge lies half a length behind it.
            float z = (float)first["position"]![2]!, length = (float)first["size"]![2]!;
            float back = z - length / 2;
            // Only the back edge moves. With z 5 and length 10 the back is at 0 and the front at
            // 10; the new length 13 and middle 3.5 put the back at -3 and leave the front at 10,
            // so the gap to the next piece is unchanged. A platform that already reaches -3 or
            // further is copied as it is.
            if (back > -3f)
            {
                first["size"]![2] = length + back + 3f;
                first["position"]![2] = z - (back + 3f) / 2;
            }
            File.WriteAllText(Path.Combine(to, Path.GetFileName(file)), course.ToJsonString());
        }
        return to;
    }

    /// <summary>
    /// Each call overwrites the same play.txt. That works because Play reads the script before its
    /// game starts, so an earlier script is no longer needed when the next is written.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The game state of the game <see cref="Play"/> played last.</summary>
    private PublicParam PublicParam = new();

    /// <summary>
    /// Runs one game to its end. The callback sees the engine after each frame and ends the game by
    /// returning true; without a callback the game goes on until its frame limit or a quit in the
    /// script.
    /// </summary>
    private int Play(AppOptions options, Func<Engine, bool>? afterFrame = null, StringWriter? output = null, StringWriter? error = null)
    {
        // A script that does not parse throws here with the parser's reason, so a typing mistake
        // in a test is not mistaken for a game that ignored its input.
        if (options.Input != null) options = options with { InputScript = InputScript.Load(options.Input, out var why) ?? throw new InvalidOperationException(why) };
        return HeadlessHost.Run(options, output ?? new StringWriter(), error ?? new StringWriter(), e =>
        {
            // Taken again in every frame, before the callback, so both the callback and the
            // asserts after the game read the state of this game and not of the one before.
            PublicParam = TumbleRun.State.PublicParam.Of(e);
            return afterFrame?.Invoke(e) ?? false;
        });
    }

    /// <summary>
    /// Null as long as the active scene has no such object, for example during loading, which is
    /// why the callbacks return false early on null.
    /// </summary>
    private static CameraUI? Ui(Engine e) => e.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();

    [Fact]
    public void Waiting_five_seconds_before_the_first_tap_still_finishes_with_both_bots_racing()
    {
        float bot1 = 0, bot2 = 0;
        bool started = false, startedLate = false, finished = false;
        // The frame limit of 7200 is two minutes at 60 frames a second; a run that gets stuck ends
        // there and fails on the finished flag.
        Play(new AppOptions { Headless = true, Autoplay = true, Wait = 5f, Seed = 4, DataDir = Data, Courses = StandingCourses(), Frames = 60 * 120 },
            e =>
            {
                if (Ui(e) is not { } ui) return false;
                // The time is looked at only in the first frame of the run. In a later frame it
                // could be past 5 s even if the run had begun too early.
                if (ui.RunStarted && !started)
                {
                    started = true;
                    startedLate = e.Time.ScaledTime >= 5f;
                }
                // The furthest z is kept, so a bot that is moved back or falls later still counts
                // as having raced.
                if (ui.bot1Script?.bodyHero is { } b1) bot1 = MathF.Max(bot1, b1.Position.Z);
                if (ui.bot2Script?.bodyHero is { } b2) bot2 = MathF.Max(bot2, b2.Position.Z);
                // Both the menu and its final screen must be on, and the same value ends the game
                // in the first frame that shows the results.
                finished = ui.menu is { ActiveSelf: true } && ui.MenuScript?.finalScreen is { ActiveSelf: true };
                return finished;
            });
        Assert.True(startedLate, "the run started before the wait was over");
        Assert.True(finished, "the run did not reach the results");
        // both rivals raced: far from their start spots, not tipped over behind them
        Assert.True(bot1 > 15f, $"bot 1 got to z {bot1}");
        Assert.True(bot2 > 15f, $"bot 2 got to z {bot2}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Waiting_at_the_start_the_hero_stands_as_straight_as_the_bots_until_the_first_tap(int level)
    {
        // The Y part of the body's turned up vector is the cosine of its lean: 1 gives 0 degrees,
        // 0 gives 90. The clamp matters because rounding can push Y just past 1, where Acos gives
        // NaN. A missing body gives NaN on purpose, since NaN lies outside any range and fails the
        // InRange checks.
        static float Tilt(RigidBody? body) => body == null ? float.NaN
            : MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, body.Rotation).Y, -1f, 1f)) * 180f / MathF.PI;
        float hero = float.NaN, bot1 = float.NaN, bot2 = float.NaN, heroFrom = 0, heroTo = 0;
        Play(new AppOptions { Headless = true, Seed = 4, DataDir = Data, Level = level, Input = Script("at 4s key space\nat 5s quit\n") },
            e =>
            {
                if (Ui(e) is not { heroScript.bodyHero: { } body } ui) return false;
                float t = (float)e.Time.ScaledTime;
                // A frame lasts about 0.0167 s, so a window of 0.02 s holds at least one frame,
                // half a second before the key press at 4 s.
                if (t is > 3.5f and < 3.52f)
                {
                    (hero, bot1, bot2) = (Tilt(body), Tilt(ui.bot1Script?.bodyHero), Tilt(ui.bot2Script?.bodyHero));
                    heroFrom = body.Position.Z;
                }
                // Written in each frame, so after the game it holds the hero's z at the end, about
                // a second after the hop.
                heroTo = body.Position.Z;
                return false;
            });
        Assert.InRange(bot1, 0f, 2f);
        Assert.InRange(bot2, 0f, 2f);
        Assert.InRange(hero, 0f, 2f);
        // the tap still starts the run: the hero hops off
        Assert.True(heroTo > heroFrom + 1f, $"the hero went from z {heroFrom} to {heroTo}");
    }

    /// <summary>
    /// Each row gives the keys and whether they may start the run. In the second, Enter at 2.1 s
    /// falls within the hold of Alt from 2 to 2.3 s. In the third, Alt ends at 2.2 s while Enter
    /// stays down until 2.6 s.
    /// </summary>
    [Theory]
    [InlineData("at 2s key enter", true)]
    [InlineData("at 2s hold 0.3 key alt\nat 2.1s key enter", false)]
    // Alt let go first: the Enter still held is the combination's, not a tap
    [InlineData("at 2s hold 0.2 key alt\nat 2.1s hold 0.5 key enter", false)]
    [InlineData("at 2s hold 0.3 key alt\nat 2.1s key space", false)]
    public void Alt_with_enter_is_full_screen_and_never_starts_the_run(string keys, bool starts)
    {
        bool started = false;
        Play(new AppOptions { Headless = true, Seed = 4, DataDir = Data, Input = Script(keys + "\nat 3.5s quit\n") },
            e =>
            {
                // Collected over all frames, so a run that starts at any moment before the quit at
                // 3.5 s is noticed.
                started |= Ui(e) is { RunStarted: true };
                return false;
            });
        Assert.Equal(starts, started);
    }

    /// <summary>
    /// The mouse only rests; no row presses it. A resting pointer over an interface object must not
    /// swallow the hop key.
    /// </summary>
    [Theory]
    [InlineData("")]                        // the mouse never moved: it rests in the top corner
    [InlineData("at 0.5s move 270 60\n")]   // over the HUD's counters
    [InlineData("at 0.5s move 490 200\n")]  // over the restart button
    public void A_run_played_with_the_hop_key_alone_reaches_the_results_wherever_the_mouse_rests(string mouse)
    {
        // The key lines are added straight after the mouse line, so a mouse text that is not empty
        // must end with a line break.
        var keys = new System.Text.StringBuilder(mouse).Append("at 3s key space\n");
        // A hop every 0.8 s from 4 s up to 40 s. Invariant formatting keeps the decimal point on
        // machines whose culture writes a comma, which the script could not be relied on to read.
        for (float t = 4f; t < 40f; t += 0.8f) keys.Append(System.FormattableString.Invariant($"at {t:0.0}s key space\n"));
        bool finished = false;
        // The assignment is also the callback's result, so the game ends as soon as the results
        // show. Null anywhere along the pattern simply gives false.
        Play(new AppOptions { Headless = true, Seed = 7, DataDir = Data, Level = 0, Frames = 60 * 45, Input = Script(keys.ToString()) },
            e => finished = Ui(e) is { menu.ActiveSelf: true, MenuScript.finalScreen.ActiveSelf: true });
        Assert.True(finished, "the hop key did not take the hero to the results");
    }

    [Fact]
    public void A_window_that_loses_the_focus_while_loading_loads_on_and_play_begins_paused()
    {
        string? scene = null;
        bool paused = false, pausedInLoading = false;
        Play(new AppOptions { Headless = true, Seed = 4, DataDir = Data, Input = Script("at 0s focus out\nat 3s quit\n") },
            e =>
            {
                // Scene and pause keep their last values, those at the quit, while pausedInLoading
                // remembers any paused frame outside the play scene. The scene must be read first
                // because that check uses it.
                scene = e.Scenes.Active.Name;
                paused = e.Paused;
                pausedInLoading |= e.Paused && scene != Game.PlaySceneName;
                return false;
            });
        Assert.Equal(Game.PlaySceneName, scene);
        Assert.False(pausedInLoading, "the pause stopped the loading");
        Assert.True(paused, "play began in a window without the focus, unpaused");
    }

    /// <summary>Where an object shows, in window pixels of the 540 × 960 view (y down), once it does.</summary>
    private Vector2 WhereShown(AppOptions options, Func<CameraUI, SceneObject?> find)
    {
        Vector2? at = null;
        // Allows 600 frames, ten seconds, for the object to appear. The options may carry an input
        // script, for an object that shows only after a tap.
        Play(options with { Frames = 600 }, e =>
        {
            if (Ui(e) is not { thisUiCamera: { } cam } ui || find(ui) is not { ActiveInHierarchy: true } o) return false;
            var p = cam.WorldToScreenPoint(o.Transform.Position);
            // Engine pixels have y up and the real screen size; scripts use the fixed view with y
            // down. On a 1080 by 1920 screen the point (270, 480) becomes x 270 * 540 / 1080 = 135
            // and y 960 - 480 * 960 / 1920 = 720.
            at = new Vector2(p.X * InputScript.ViewWidth / e.Screen.Width, InputScript.ViewHeight - p.Y * InputScript.ViewHeight / e.Screen.Height);
            return true;
        });
        // The measuring game must leave no progress behind for the game under test. For that
        // reason, positions are measured before a test seeds its store; the other way round the
        // seeded values would be deleted.
        Directory.Delete(options.DataDir!, true);
        return at ?? throw new InvalidOperationException("never shown");
    }

    /// <summary>
    /// Writes a point as a script expects it, with at most one decimal and a point whatever the
    /// culture: (270, 101.46) becomes 270 101.5.
    /// </summary>
    private static string At(Vector2 p) => FormattableString.Invariant($"{p.X:0.#} {p.Y:0.#}");

    [Fact]
    public void The_promotion_button_over_the_tap_zone_opens_the_shop_on_the_dated_suit_and_starts_no_run()
    {
        var remote = Path.Combine(dir, "remote.json");
        File.WriteAllText(remote, """{ "B_DAILY_COSTUME": true }""");
        var options = new AppOptions { Headless = true, Seed = 2, DataDir = Data, Level = 3, RemoteConfig = remote };
        // Measured with the same remote settings as the game under test, since they decide whether
        // the promotion is shown.
        var promo = WhereShown(options, ui => ui.promoBtnContainer?.Transform.Find("lego_promo_btn")?.SceneObject);
        // the button lies inside the tap-to-start zone: the press must be the button's alone
        Assert.True(promo.Y > 960 * 0.3f, $"the promotion button at {promo} is not over the tap zone");

        bool started = false, inShop = false;
        int selected = -1;
        Play(options with { Input = Script($"at 1s tap {At(promo)}\n"), Frames = 150 }, e =>
        {
            if (Ui(e) is not { } ui) return false;
            // A start in any frame counts against the button, while the shop and the selected suit
            // are judged by the last frame, a second and a half after the tap.
            started |= ui.RunStarted;
            inShop = ui.MenuScript?.shop is { ActiveInHierarchy: true };
            selected = e.FindComponent<TumbleRun.Menu.Shop.ShopScript>()?.SelectedSuitIndex ?? -1;
            return false;
        });
        Assert.False(started, "the press on the promotion button also started the run");
        Assert.True(inShop, "the shop did not open");
        Assert.Equal(SuitCatalogue.DateOpenedSuit, PublicParam.current_suit);
        Assert.Equal(PublicParam.suits_list.IndexOf(SuitCatalogue.DateOpenedSuit), selected);
    }

    [Fact]
    public void A_shop_visit_from_the_HUD_comes_back_to_the_run_s_start_and_changes_no_progress()
    {
        var options = new AppOptions { Headless = true, Seed = 2, DataDir = Data };
        var bag = WhereShown(options, ui => ui.menu_btn);
        // a player at the third level (badge 3)
        Play(options with { Frames = 30 });
        using (var store = new SqliteSaveStore(new DataFolder(Data))) store.SaveInt("level", 2);
        // Taken after the store is closed and the level written, so it is the exact state the shop
        // visit must leave untouched.
        var before = StateDump.ReadOnly(new DataFolder(Data));

        bool shop = false, results = false, startedAfter = false;
        int loadsAtShop = -1, loadsAtStart = -1, level = -1;
        string? during = null;
        // The shop opens at 1 s and is left at 2 s, the pointer is moved away from the bag at 3 s,
        // and the run starts at 3.5 s. The checks below rely on these times.
        Play(options with { Input = Script($"at 1s tap {At(bag)}\nat 2s key escape\nat 3s move 270 700\nat 3.5s key space\nat 4.5s quit\n") }, e =>
        {
            if (Ui(e) is not { } ui) return false;
            if (ui.MenuScript?.shop is { ActiveInHierarchy: true } && !shop)
            {
                // The load count is taken in the first frame of the shop only, as the base for
                // counting the loads of the way back.
                shop = true;
                loadsAtShop = e.Scenes.LoadCount;
            }
            results |= ui.MenuScript?.finalScreen is { ActiveInHierarchy: true };
            // what the store holds back at the start, before the next run begins
            if (e.Time.UnscaledTime is > 3.2 and < 3.22) during = StateDump.ReadOnly(new DataFolder(Data));
            if (shop && ui.RunStarted && !startedAfter)
            {
                startedAfter = true;
                loadsAtStart = e.Scenes.LoadCount;
                level = PublicParam.GlobalLevel;
            }
            return false;
        });
        Assert.True(shop, "the bag did not open the shop");
        Assert.False(results, "back from the shop showed the results of a level not played");
        Assert.True(startedAfter, "the run did not start after the visit");
        // Coming back loads a scene exactly once; none would mean the old scene went on, and two a
        // needless reload.
        Assert.Equal(loadsAtShop + 1, loadsAtStart);
        Assert.Equal(2, level);
        Assert.Equal(before, during);
    }

    [Fact]
    public void Taking_the_first_box_offer_gives_the_part_and_the_next_run_wears_it()
    {
        bool boxShown = false, shopAfterBox = false;
        int nextRunArmour = 0;
        int loads = -1;
        Play(new AppOptions { Headless = true, Autoplay = true, TakeOffers = true, Seed = 3, DataDir = Data, Level = 2, Courses = StandingCourses(), Frames = 60 * 150 },
            e =>
            {
                if (Ui(e) is not { } ui) return false;
                // Fixed in the first frame that has the interface. A higher count later means that
                // a following scene was loaded, so its hero belongs to the next run.
                loads = loads < 0 ? e.Scenes.LoadCount : loads;
                boxShown |= ui.MenuScript?.box is { ActiveInHierarchy: true };
                // The shop counts only once the box has been seen, so a shop opened for another
                // reason earlier does not pass.
                shopAfterBox |= boxShown && ui.MenuScript?.shop is { ActiveInHierarchy: true };
                // An armour of 0 is taken as not yet set, and the game goes on until the new hero
                // has a value.
                if (e.Scenes.LoadCount > loads && ui.heroScript is { } hero && hero.damage_max > 0)
                {
                    nextRunArmour = hero.damage_max;
                    return true;
                }
                return false;
            });
        Assert.True(boxShown, "no box after the third level");
        Assert.True(shopAfterBox, "taking the first part did not open the shop");
        // An empty name marks a slot with nothing worn, so this finds the first slot that has a
        // part.
        int slot = PublicParam.suits_wear.FindIndex(s => s != "");
        Assert.True(slot >= 0, "no part worn");
        Assert.Contains(2, PublicParam.free_parts);
        Assert.True(nextRunArmour > 11, $"the next run's hero has armour {nextRunArmour}: the part is not on");
    }

    [Fact]
    public void A_part_is_bought_in_the_shop_with_the_pointer()
    {
        var options = new AppOptions { Headless = true, Dev = true, Seed = 2, DataDir = Data };
        var shopButton = WhereShown(options, ui => ui.menu_btn);
        // The first part with a price from 1 to 300, so that the three coin presses are sure to
        // cover it. A price of 0 is left out because it marks a part already owned.
        int slot = SuitCatalogue.InitialPrices("boxman").FindIndex(p => p is > 0 and <= 300);
        // The position is read from 2.5 s on, two seconds after the tap that opens the shop. The
        // real game leaves the same two seconds between its taps at 1 s and 3 s.
        var item = WhereShown(options with { Input = Script($"at 0.5s tap {At(shopButton)}\n") },
            ui => ui.MenuScript?.shop is { ActiveInHierarchy: true } && ui.Engine.FindComponent<TumbleRun.Menu.Shop.ShopScript>() is { } shop
                && ui.Engine.Time.ScaledTime > 2.5 ? shop.itemsSuit[slot] : null);

        // three presses of the coin key (developer), the shop button, then the part
        Play(options with { Input = Script($"at 0.3s key m\nat 0.5s key m\nat 0.7s key m\nat 1s tap {At(shopButton)}\nat 3s tap {At(item)}\n"), Frames = 60 * 4 });
        int price = SuitCatalogue.InitialPrices("boxman")[slot];
        // WhereShown removed all progress, so the balance started from 0: three presses make 300
        // and the part takes its price off.
        Assert.Equal(300 - price, PublicParam.coins);
        Assert.Equal(0, PublicParam.boxman_suit_price[slot]);
        Assert.Equal("boxman", PublicParam.suits_wear[slot]);
    }

    [Fact]
    public void The_coin_offers_pay_once_per_level_played_and_say_why_they_wait()
    {
        var options = new AppOptions { Headless = true, Seed = 2, DataDir = Data };
        var bag = WhereShown(options, ui => ui.menu_btn);
        // Finds a shop object by name, but gives null until the shop is open and 2.5 s have
        // passed, so WhereShown keeps waiting.
        SceneObject? InShop(CameraUI ui, string name) =>
            ui.MenuScript?.shop is { ActiveInHierarchy: true } shop && ui.Engine.Time.ScaledTime > 2.5 ? shop.Transform.FindDeep(name)?.SceneObject : null;
        var free = WhereShown(options with { Input = Script($"at 0.5s tap {At(bag)}\n") }, ui => InShop(ui, TumbleRun.Menu.Shop.ShopPrefab.FreeCoinsButton));
        // A new game has no coins, so the first part with any price at all is too dear and brings
        // up the coin pop-up.
        int dear = SuitCatalogue.InitialPrices("boxman").FindIndex(p => p > 0);
        var item = WhereShown(options with { Input = Script($"at 0.5s tap {At(bag)}\n") },
            ui => ui.MenuScript?.shop is { ActiveInHierarchy: true } && ui.Engine.Time.ScaledTime > 2.5
                ? ui.Engine.FindComponent<TumbleRun.Menu.Shop.ShopScript>()?.itemsSuit[dear] : null);

        // the shop's +100 twice, then a part too dear: the coin pop-up's GET twice
        var coins = new List<int>();
        string? freeCaption = null, getCaption = null;
        bool readyAfterRun = false;
        Play(options with { Input = Script($"at 1s tap {At(bag)}\nat 3s tap {At(free)}\nat 4s tap {At(free)}\nat 5s quit\n") }, e =>
        {
            if (Ui(e) is not { } ui) return false;
            // Only changes of the balance are listed. The list 0, 100 therefore proves that the
            // first tap paid and the second did not.
            if (coins.Count == 0 || coins[^1] != PublicParam.coins) coins.Add(PublicParam.coins);
            freeCaption = ui.MenuScript?.shop?.Transform.FindDeep(TumbleRun.Menu.Shop.ShopPrefab.FreeCoinsButton)?.Find("caption")?.SceneObject.GetComponent<TextMesh>()?.Text;
            return false;
        });
        Assert.Equal([0, 100], coins);
        Assert.Equal(PublicParam.OfferClosedCaption, freeCaption);

        coins.Clear();
        // The first game used up the shop's offer in its folder; a second folder gives the pop-up
        // test an untouched balance and untouched offers.
        options = options with { DataDir = Path.Combine(dir, "data2") };
        var get = default(Vector2);
        // Finds the pop-up's button by playing up to the tap on the part. The position is taken
        // again in each frame that shows it, so the last one counts, after any movement while
        // opening.
        Play(options with { Input = Script($"at 1s tap {At(bag)}\nat 3s tap {At(item)}\n"), Frames = 60 * 5 }, e =>
        {
            if (Ui(e)?.MenuScript?.RewardCoinsPopup is { ActiveInHierarchy: true } popup && popup.GetComponent<TumbleRun.Results.GetMoney>()?.get_btn is { ActiveInHierarchy: true } b && Ui(e)!.thisUiCamera is { } cam)
            {
                var p = cam.WorldToScreenPoint(b.Transform.Position);
                get = new Vector2(p.X * InputScript.ViewWidth / e.Screen.Width, InputScript.ViewHeight - p.Y * InputScript.ViewHeight / e.Screen.Height);
            }
            return false;
        });
        // The default point means that the button never showed; without this check the next game
        // would tap the corner and fail less clearly.
        Assert.NotEqual(default, get);
        // GET is pressed at 5 s and, after the pop-up is opened again at 6 s, once more at 8 s.
        // The two escapes lead back to the start, and the key at 11 s begins a level, which must
        // open the offers again.
        Play(options with { Input = Script($"at 1s tap {At(bag)}\nat 3s tap {At(item)}\nat 5s tap {At(get)}\nat 6s tap {At(item)}\nat 8s tap {At(get)}\nat 9s key escape\nat 9.7s key escape\nat 10.5s move 270 700\nat 11s key space\nat 12s quit\n") }, e =>
        {
            if (Ui(e) is not { } ui) return false;
            if (coins.Count == 0 || coins[^1] != PublicParam.coins) coins.Add(PublicParam.coins);
            // The caption is read only while the pop-up is showing, so what is kept is the text
            // the player last saw on it.
            if (ui.MenuScript?.RewardCoinsPopup?.GetComponent<TumbleRun.Results.GetMoney>()?.get_btn?.Transform.Find("caption")?.SceneObject.GetComponent<TextMesh>() is { } t && ui.MenuScript!.RewardCoinsPopup!.ActiveInHierarchy) getCaption = t.Text;
            readyAfterRun = ui.RunStarted && PublicParam.OfferReady(CoinOffer.Popup) && PublicParam.OfferReady(CoinOffer.Shop);
            return false;
        });
        // Two entries, the start and one higher balance, mean that just one of the two presses
        // paid.
        Assert.True(coins.Count == 2 && coins[1] > coins[0], $"the pop-up paid {string.Join(", ", coins)}");
        Assert.Equal(PublicParam.OfferClosedCaption, getCaption);
        Assert.True(readyAfterRun, "a level begun did not open the offers again");
    }

    [Fact]
    public void The_cards_show_the_balance_and_a_press_on_a_greyed_claim_says_why_it_gives_nothing()
    {
        var options = new AppOptions { Headless = true, Seed = 2, DataDir = Data, Screen = "cards" };
        // Null until the cards are open and 2.5 s have passed, so both the measuring and the
        // reading below skip the opening.
        static TumbleRun.Menu.Cards.FullSuitItem? FirstCard(CameraUI ui) =>
            ui.MenuScript?.cards is { ActiveInHierarchy: true } && ui.Engine.Time.ScaledTime > 2.5
                ? ui.Engine.FindComponent<TumbleRun.Menu.Cards.FullSuitItem>() : null;
        var claim = WhereShown(options, ui => FirstCard(ui)?.button);
        // Must come after WhereShown, which deletes the folder and would take these coins with it.
        using (var store = new SqliteSaveStore(new DataFolder(Data))) store.SaveInt("coins", 250);

        string? balance = null, reason = null;
        int failures = 0;
        Play(options with { Input = Script($"at 3s tap {At(claim)}\nat 4s quit\n") }, e =>
        {
            if (Ui(e) is not { } ui || FirstCard(ui) is not { } card) return false;
            balance = ui.MenuScript!.cards!.GetComponentInChildren<TumbleRun.Menu.Shop.CoinBalance>()?.text?.Text;
            reason = card.label_txt?.Text;
            // Counts all failure pulses so far, so the last frame holds the total, and one press
            // must give exactly one.
            failures = e.Haptics.Pulses.Count(p => p == HapticPulse.Failure);
            return false;
        });
        Assert.Equal("250", balance);
        Assert.Equal(TumbleRun.Menu.Cards.FullSuitItem.WhyNotCaption, reason);
        Assert.Equal(1, failures);
        Assert.Equal(250, PublicParam.coins);
    }

    [Fact]
    public void When_the_results_open_the_car_points_display_and_its_sign_are_gone()
    {
        var courses = Path.Combine(dir, "short");
        Directory.CreateDirectory(courses);
        // The platform has its middle at z 6 and is 20 long, so it reaches from -4 to 16. The
        // runners have 4 m behind the start, and the finish at 7 is soon reached without a gap.
        File.WriteAllText(Path.Combine(courses, "0.json"), """
            { "sky": { "top": [0.35, 0.6, 1, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.85, 0.95, 1], "finish": [0, 0, 7],
              "pieces": [ { "type": "platform", "position": [0, -0.5, 6], "size": [7, 1, 20] },
                          { "type": "restart", "position": [0, -8, 0] } ] }
            """);
        bool? shown = null;
        Play(new AppOptions { Headless = true, Autoplay = true, Seed = 3, DataDir = Data, Courses = courses, Frames = 60 * 40 }, e =>
        {
            if (Ui(e) is not { } ui || ui.MenuScript?.finalScreen is not { ActiveInHierarchy: true }) return false;
            bool any = false;
            // Inactive objects are visited too, so the name is found whatever its state, and then
            // only an object that really shows counts. One look in the first frame of the results
            // is enough.
            e.Scenes.Active.ForEach(o => any |= o.Name is "car points display" or "next car sign" && o.ActiveInHierarchy, includeInactive: true);
            shown = any;
            return true;
        });
        // Null means that the results never opened, and it is turned into a failure too.
        Assert.False(shown ?? true, "the results opened with the car points showing in the world behind them (or never opened)");
    }

    [Fact]
    public void Taking_a_reached_car_gives_the_car_and_goes_on_to_the_results()
    {
        // Stored before the game starts, so that a single run's points are enough to reach the
        // next car. The store is closed before the game opens the same folder.
        using (var store = new SqliteSaveStore(new DataFolder(Data)))
        {
            store.SaveInt("car_points", 29);
            store.SaveInt("car", 0);
            store.SaveInt("car_next", 1);
        }
        bool offered = false, results = false;
        Play(new AppOptions { Headless = true, Autoplay = true, TakeOffers = true, Seed = 3, DataDir = Data, Courses = StandingCourses(), Frames = 60 * 120 },
            e =>
            {
                if (Ui(e) is not { } ui) return false;
                offered |= ui.finishScript?.carPointProgress?.GetComponent<TumbleRun.Finish.IndicatorCar>()?.getCarBtn is { ActiveInHierarchy: true };
                // The results count only after the car was offered, so a run that skips the offer
                // plays on to the frame limit and fails.
                results = offered && ui.MenuScript?.finalScreen is { ActiveInHierarchy: true };
                return results;
            });
        Assert.True(offered, "no car was reached");
        Assert.True(results, "taking the car did not go on to the results");
        // Taking the car moves the stored 0, 1 and 29 on to 1, 2 and 0: the reached car is owned,
        // the next one is set and the points start again.
        Assert.Equal((1, 2, 0), (PublicParam.car, PublicParam.car_next, PublicParam.car_points));
    }

    /// <summary>
    /// Gives the middle of a pause menu row as script text. The row's place in the menu order picks
    /// its rectangle; one at (100, 300), 200 wide and 40 high, gives 200 320.
    /// </summary>
    private static string Row(PauseMenu.Choice choice)
    {
        int i = Array.IndexOf(PauseMenu.Order, choice);
        var (x, y, w, h) = PauseMenu.RowRect(WindowView.Fit(540, 960), i);
        return At(new Vector2(x + w / 2, y + h / 2));
    }

    [Fact]
    public void Sound_and_music_are_turned_off_from_the_HUD_mid_run_and_the_hazard_loops_stop()
    {
        var options = new AppOptions { Headless = true, Seed = 2, DataDir = Data, Course = "test", Courses = StandingCourses() };
        var pauseButton = WhereShown(options, ui => ui.canvas?.Transform.Find("pause_btn")?.SceneObject);
        var script = $"""
            at 1s key space
            at 3s tap {At(pauseButton)}
            at 3.5s tap {Row(PauseMenu.Choice.Sound)}
            at 4s tap {Row(PauseMenu.Choice.Music)}
            at 4.5s tap {Row(PauseMenu.Choice.Resume)}
            """;
        // The two flags for afterwards begin as true, so a game that ends before they are read
        // fails instead of passing.
        bool loopsBefore = false, pausedBetween = false, loopsAfter = true, musicAfter = true;
        double frames = 0;
        Play(options with { Input = Script(script), Frames = 60 * 6 }, e =>
        {
            // a device to play on, from before the play scene starts
            if (++frames == 1) e.Audio.Backend = new RecordingAudioBackend();
            bool anyLoop = false;
            e.ActiveScene.ForEach(o => anyLoop |= o.GetComponent<TumbleRun.Course.FxAutoplay>()?._audioSource is { IsPlaying: true }, includeInactive: false);
            // Frames are counted instead of reading the clock, as the pause may hold scaled time.
            // Frame 150 is in the run before the pause tap at 3 s, 228 lies between pause and
            // resume, and 330 is a second after the resume at 4.5 s.
            if (frames == 60 * 2.5) loopsBefore = anyLoop && Ui(e)!.RunStarted;
            if (frames == 60 * 3.8) pausedBetween = e.Paused;
            if (frames == 60 * 5.5)
            {
                loopsAfter = anyLoop;
                musicAfter = Ui(e)!.AudioSource is { IsPlaying: true };
            }
            return false;
        });
        Assert.True(loopsBefore, "no hazard loop was playing in the run");
        Assert.True(pausedBetween, "the pause button did not pause the game");
        Assert.False(PublicParam.fx_on);
        Assert.False(PublicParam.music_on);
        Assert.False(loopsAfter, "a hazard loop goes on with the sound off");
        Assert.False(musicAfter, "the music goes on with the music off");
        using var store = new SqliteSaveStore(new DataFolder(Data));
        // Read from disk after the game has ended. The fallback is true, so a setting that was
        // never saved fails as well.
        Assert.False(store.LoadBool("fx_on", true));
        Assert.False(store.LoadBool("music_on", true));
    }

    [Fact]
    public void Falling_off_shows_fell_with_the_camera_holding_before_the_level_starts_over()
    {
        // a start that just holds the runners (the game loads only courses that pass the course
        // check) and a gap after it: the hero's first hops take it over the edge
        var courses = Path.Combine(dir, "gap");
        Directory.CreateDirectory(courses);
        File.WriteAllText(Path.Combine(dir, "hops.txt"), "at 0.3s tap 270 700\nat 0.9s tap 270 700\nat 1.3s tap 270 700\nat 1.7s tap 270 700\n");
        // The first platform reaches from z -2 to 1.5 and the next begins at 20, a gap of 18.5 m
        // that no few hops can cross. The restart piece lies 6 m down.
        File.WriteAllText(Path.Combine(courses, "0.json"), """
            { "sky": { "top": [0.4, 0.6, 1, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.85, 0.95, 1], "finish": [0, 0, 40],
              "pieces": [ { "type": "platform", "position": [0, -0.5, -0.25], "size": [6, 1, 3.5] },
                          { "type": "platform", "position": [0, -0.5, 30], "size": [6, 1, 20] },
                          { "type": "restart", "position": [0, -6, 0] } ] }
            """);
        int loads = -1;
        double fellAt = -1, reloadAt = -1;
        bool fellShown = false, cameraHeld = true;
        Vector3 cameraAtFall = default;
        Play(new AppOptions { Headless = true, Seed = 2, DataDir = Data, Courses = courses, Frames = 60 * 8, Input = Path.Combine(dir, "hops.txt") }, e =>
        {
            if (Ui(e) is not { } ui || ui.cameraFollowScript?.cam is not { } cam) return false;
            if (loads < 0) loads = e.Scenes.LoadCount;
            // Checked before the text and the camera, so those two flags keep the values of the
            // last frame before the reload.
            if (e.Scenes.LoadCount > loads)
            {
                reloadAt = e.Time.UnscaledTime;
                return true;
            }
            if (fellAt < 0 && ui.fellText is { ActiveSelf: true })
            {
                fellAt = e.Time.UnscaledTime;
                cameraAtFall = cam.Transform.Position;
            }
            if (fellAt >= 0)
            {
                fellShown = ui.fellText is { ActiveSelf: true };
                // Every frame after the fall is compared with the camera's place at the fall, not
                // with the frame before, so a slow drift is caught too.
                cameraHeld &= Vector3.Distance(cam.Transform.Position, cameraAtFall) < 0.01f;
            }
            return false;
        });
        Assert.True(fellAt >= 0, "no FELL! after the fall");
        Assert.True(reloadAt > 0, "the level did not start over");
        // The player has between 0.7 and 1 s to read the text before the level starts over.
        Assert.InRange(reloadAt - fellAt, 0.7, 1.0);
        Assert.True(fellShown, "FELL! went before the reload");
        Assert.True(cameraHeld, "the camera went after the falling hero");
    }

    [Fact]
    public void The_loading_screen_paints_its_own_sky()
    {
        // built as the game starts it: a headless run in the same process goes on to "Level" in its
        // first frame once the content is made, before a frame could look at the loading screen
        using var engine = new Engine(new EngineOptions { Seed = 2 });
        TumbleRun.State.PublicParam.Of(engine).Begin(new MemorySaveStore());
        Game.Register(engine, new GameSettings());
        engine.Scenes.LoadNow(Game.LoadingSceneName);
        // Any missing link, from the object to the mesh colours, gives null and fails the next
        // line. Colour 0 belongs to the top edge and colour 2 to the bottom.
        var colours = engine.Find("Gradient Plane")?.GetComponent<MeshFilter>()?.Mesh?.Colors;
        Assert.NotNull(colours);
        Assert.Equal(TumbleRun.Scenes.LoadingScene.LoadingSkyTop, colours![0]);
        Assert.Equal(TumbleRun.Scenes.LoadingScene.LoadingSkyBottom, colours[2]);
    }

    [Fact]
    public void A_run_on_the_test_level_leaves_the_players_saved_level_as_it_found_it()
    {
        // Level 5 with level_ga 0 is what must come back unchanged at the end.
        using (var store = new SqliteSaveStore(new DataFolder(Data)))
        {
            store.SaveInt("level", 5);
            store.SaveInt("level_ga", 0);
        }
        var output = new StringWriter();
        Play(new AppOptions { Headless = true, Autoplay = true, Seed = 3, DataDir = Data, Course = "test", Courses = StandingCourses(), Runs = 1, Json = true }, output: output);
        // The test course reports itself as level 1000, a number that must not reach the saved
        // level.
        Assert.Contains("\"level\":1000", output.ToString());
        Assert.Contains("\"outcome\":\"finished\"", output.ToString());     // a finished run: a level-up was earned and taken

        // the next start of the game: the player is where they were, with no level-up pending
        using var again = new SqliteSaveStore(new DataFolder(Data));
        // The fallback for upGameLevel is true, so false can only come from a value that was
        // really stored.
        Assert.Equal((5, 0, false), (again.LoadInt("level"), again.LoadInt("level_ga"), again.LoadBool("upGameLevel", true)));
    }
}
