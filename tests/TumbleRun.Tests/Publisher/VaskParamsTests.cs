/*
 * Exercises the component that turns ad callbacks into rewards, with a probe in place of the run
 * controller and its menu. The component is created in a boot scene and must live through the load
 * of the level scene, which builds a new probe each time. A test sets the pending reward fields,
 * calls a callback as the ad side would, and then reads the probe's calls, the game state and the
 * save store. Scene loads take effect during a frame, so they are counted across one step.
 */
using TumbleRun.Publisher;
using TumbleRun.State;
using TumbleRun.Tests.State;

namespace TumbleRun.Tests.Publisher;

public sealed class VaskParamsTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Stands for both the controller and its menu: RewardMenu returns the probe itself, so calls
    /// to either land in one list in the order they were made.
    /// </summary>
    private sealed class RunControllerProbe : Component, IRewardRunController, IRewardMenu
    {
        public readonly List<string> calls = new();
        public SceneObject? popup;
        public void IncreaseCoins(int nCoins) => calls.Add($"IncreaseCoins({nCoins})");
        public void ShowMenu(bool calculate) => calls.Add($"ShowMenu({calculate})");
        public void ShowShop() => calls.Add("ShowShop");
        public IRewardMenu? RewardMenu => this;
        public SceneObject? RewardCoinsPopup => popup;
    }

    private readonly Engine engine = new();
    private PublicParam PublicParam => PublicParam.Of(engine);
    private readonly MemorySaveStore store = new();
    private readonly VaskParams bridge;
    /// <summary>
    /// Set by the level scene's builder and replaced on each load of it. After a reload this field
    /// means the new probe, whose call list is empty.
    /// </summary>
    private RunControllerProbe ui = null!;

    /// <summary>
    /// The bridge has to be made in the boot scene before the level is loaded, so that each test
    /// starts with one that has already outlived a scene change.
    /// </summary>
    public VaskParamsTests()
    {
        StateFixture.StartUp(PublicParam, store);
        engine.Scenes.Register("Boot", _ => { });
        engine.Scenes.Register("Level", scene =>
        {
            ui = new SceneObject("Camera UI", scene).AddComponent<RunControllerProbe>();
            ui.popup = new SceneObject("coins popup", scene);
        });
        engine.Scenes.LoadNow("Boot");
        bridge = new SceneObject("Vask", engine.ActiveScene).AddComponent<VaskParams>();
        engine.Scenes.LoadNow("Level");
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Steps one frame and returns how many scene loads it brought, so a restart requested just
    /// before counts as 1 and none as 0.
    /// </summary>
    private int LoadsAfterFrame()
    {
        var before = engine.Scenes.LoadCount;
        engine.Frame(Frame);
        return engine.Scenes.LoadCount - before;
    }

    /// <summary>
    /// Plays a watched video to its end. The music is muted first, so the final check proves that
    /// the callback itself restores the volume for each kind of reward.
    /// </summary>
    private void Reward(string obj, int count = 0)
    {
        bridge.music_game = ui.SceneObject.AddComponent<AudioSource>();
        bridge.music_game.Volume = 0f;
        bridge.rew_obj = obj;
        bridge.coins_add = count;
        bridge.OnRewardedVideoAdRewardedEvent();
        Assert.Equal(1f, bridge.music_game.Volume);
    }

    [Fact]
    public void The_bridge_outlives_scene_loads_and_is_found_by_its_tag()
    {
        engine.Scenes.LoadNow("Level");
        engine.Scenes.LoadNow("Level");
        Assert.False(bridge.IsDestroyed);
        Assert.Same(bridge, engine.FindWithTag("Vask")!.GetComponent<VaskParams>());
    }

    [Fact]
    public void The_interstitial_threshold_is_reached_after_its_seconds_of_scaled_time_and_stays()
    {
        PublicParam.interstitial_timer = 2;
        for (var i = 0; i < 110; i++) engine.Frame(Frame);          // 1.83 s
        Assert.False(bridge.show_ad_level);

        bridge.SetTimeScale(0.5f);                                   // slow motion counts scaled time
        for (var i = 0; i < 15; i++) engine.Frame(Frame);            // + 0.125 s scaled: 1.96 s
        Assert.False(bridge.show_ad_level);
        Assert.Equal(0.01f, engine.Time.FixedDeltaTime, 5);
        bridge.SetTimeScale(1f);

        // Ten more frames at full speed add 0.167 s, which makes about 2.125 s and passes the
        // threshold of 2.
        for (var i = 0; i < 10; i++) engine.Frame(Frame);
        Assert.True(bridge.show_ad_level);
        // Neither a scene load nor ten more seconds may clear the flag; the car reward is a case
        // that does.
        engine.Scenes.LoadNow("Level");
        for (var i = 0; i < 600; i++) engine.Frame(Frame);
        Assert.True(bridge.show_ad_level);
    }

    [Fact]
    public void Coins_reward_pays_through_the_run_controller()
    {
        Reward("coins", 150);
        Assert.Equal(["IncreaseCoins(150)"], ui.calls);
        // The pending amount is cleared once paid, so a further callback cannot pay the same coins
        // again.
        Assert.Equal(0, bridge.coins_add);
    }

    [Fact]
    public void Stuff_reward_gives_the_part_takes_the_level_up_and_starts_a_new_run()
    {
        PublicParam.upGameLevel = true;
        Reward("stuff");

        Assert.Equal("boxman", PublicParam.suits_wear[5]);
        Assert.Equal(0, store.LoadIntList("boxman_suit_price")[5]);
        Assert.Equal([0], store.LoadIntList("free_parts"));
        Assert.Equal(1, PublicParam.level);
        Assert.False(PublicParam.upGameLevel);
        // The fallback is true, so this passes just when false was really written to the store; a
        // missing key would fail it.
        Assert.False(store.LoadBool("upGameLevel", true));
        Assert.Equal(1, LoadsAfterFrame());
    }

    [Fact]
    public void First_stuff_reward_gives_the_part_and_opens_the_shop_on_its_suit()
    {
        // The suit starts on another name, so the change to iron can only come from the reward.
        PublicParam.current_suit = "mine";
        PublicParam.level = 8;                                       // the iron band
        Reward("stuff_first");

        Assert.Equal("iron", PublicParam.current_suit);
        Assert.Equal("iron", store.LoadString("current_suit"));
        Assert.Equal("iron", PublicParam.suits_wear[5]);
        Assert.Equal(["ShowShop"], ui.calls);
        // Unlike the plain stuff reward, this one leads to the shop and must not restart the scene
        // under it.
        Assert.Equal(0, LoadsAfterFrame());
    }

    [Fact]
    public void Protection_reward_starts_the_next_run_protected()
    {
        Reward("protection");
        Assert.True(PublicParam.enableProtection);
        Assert.Equal(1, LoadsAfterFrame());
    }

    /// <summary>
    /// The car waiting in car_next becomes the current one and car_next moves on by one, returning
    /// to 0 at the end: with 6 cars, 4 gives car 4 and next 5, while 5 gives car 5 and next 0,
    /// since 6 is past the last index.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 1, 2)]
    [InlineData(4, 6, 4, 5)]
    [InlineData(5, 6, 5, 0)]      // the last car: the next to unlock starts over
    [InlineData(1, 0, 1, 0)]      // no car templates
    public void Car_reward_gives_the_next_car_and_restarts_the_interstitial_timer(int next, int cars, int car, int newNext)
    {
        // 90 frames are 1.5 s against a threshold of 1 s, so the flag is up beforehand and its
        // fall after the reward can be seen.
        PublicParam.interstitial_timer = 1;
        for (var i = 0; i < 90; i++) engine.Frame(Frame);
        Assert.True(bridge.show_ad_level);
        PublicParam.carsStatic = cars == 0 ? null : Enumerable.Range(0, cars).Select(i => new SceneObject($"car {i}")).ToArray();
        PublicParam.car_next = next;
        // A value the reward could not produce: if it is still there afterwards, the store was not
        // written.
        store.SaveInt("car", -5);

        Reward("car");

        Assert.Equal(["ShowMenu(True)"], ui.calls);
        Assert.Equal((car, newNext), (PublicParam.car, PublicParam.car_next));
        Assert.Equal(-5, store.LoadInt("car"));                       // not saved here
        Assert.Equal(0f, bridge.GameTimer);
        // The flag is read after a frame has run on the restarted timer.
        engine.Frame(Frame);
        Assert.False(bridge.show_ad_level);
    }

    /// <summary>
    /// The columns are the scene loads and whether the menu opens. Stuff and protection still
    /// restart the run, car returns to the menu, and the others do neither.
    /// </summary>
    [Theory]
    [InlineData("coins", 0, false)]
    [InlineData("stuff", 1, false)]
    [InlineData("protection", 1, false)]
    [InlineData("car", 0, true)]
    [InlineData("stuff_first", 0, false)]
    [InlineData("", 0, false)]
    public void A_failed_or_closed_video_grants_nothing(string obj, int loads, bool showsMenu)
    {
        foreach (var closed in new[] { false, true })
        {
            // The second pass reuses the bridge, so state, calls, popup and fields are all set
            // again; otherwise the failed outcome could hide a fault in the closed one.
            StateFixture.StartUp(PublicParam, store);
            ui.calls.Clear();
            ui.popup!.SetActive(true);
            bridge.rew_obj = obj;
            bridge.coins_add = 40;
            bridge.stuffName = "part";
            var coins = PublicParam.coins;

            bridge.music_game = ui.SceneObject.AddComponent<AudioSource>();
            bridge.music_game.Volume = 0.2f;
            if (closed) bridge.OnRewardedVideoAdClosedEvent(obj);
            else bridge.OnRewardedVideoAdShowFailedEvent(obj);

            Assert.Equal(1f, bridge.music_game.Volume);
            Assert.Equal(showsMenu ? ["ShowMenu(True)"] : [], ui.calls);
            // Just the coins case hides the coin popup.
            Assert.Equal(obj != "coins", ui.popup.ActiveSelf);
            // The part name is cleared where the flow moves on, and kept for coins, the first part
            // and an empty reward name.
            Assert.Equal(obj is "stuff" or "protection" or "car" ? "" : "part", bridge.stuffName);
            Assert.Equal(coins, PublicParam.coins);
            Assert.Equal(Enumerable.Repeat("", 11), PublicParam.suits_wear);
            Assert.False(PublicParam.enableProtection);
            // Checked last, because a load replaces the probe that the checks above read.
            Assert.Equal(loads, LoadsAfterFrame());
        }
    }

    [Fact]
    public void Interstitial_outcomes_only_bring_the_music_back()
    {
        bridge.music_game = ui.SceneObject.AddComponent<AudioSource>();
        // The show-failed callback takes an argument, so it is wrapped to fit the same
        // parameterless list.
        Action[] outcomes = [bridge.OnInterstitialAdLoadFailedEvent, () => bridge.OnInterstitialAdShowFailedEvent("x"), bridge.OnInterstitialAdClosedEvent];
        foreach (var outcome in outcomes)
        {
            bridge.music_game.Volume = 0f;
            outcome();
            Assert.Equal(1f, bridge.music_game.Volume);
        }
        Assert.Empty(ui.calls);
    }

    [Fact]
    public void A_second_bridge_removes_itself()
    {
        using var log = Log.Capture();
        var second = new SceneObject("Vask 2", engine.ActiveScene).AddComponent<VaskParams>();
        // The duplicate is looked at after one frame; the first bridge must be the one that stays,
        // with one line logged.
        engine.Frame(Frame);
        Assert.True(second.IsDestroyed);
        Assert.False(bridge.IsDestroyed);
        Assert.Single(log.Lines);
    }
}
