/*
 * Tests the progress bar, the skull badge and the armour hint seen during a run. ProgressBarTests
 * wires an Indicator_walk by hand in a bare TestWorld; xUnit constructs the class anew for each
 * test, so clock and positions start fresh and Dispose ends that world. The bar waits two seconds,
 * measures the course, then refreshes at intervals, so the run times are chosen to fall just
 * before or after those moments. LevelBadgeTests checks the static LitSkulls directly and the rest
 * inside a full play scene.
 */
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Run;

public sealed class ProgressBarTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Indicator_walk bar;
    private readonly SceneObject hero, bot, heroMark, botMark;

    public ProgressBarTests()
    {
        bar = world.Spawn<Indicator_walk>("race progress");
        bar.Path_scale = world.Spawn<Image>("fill");
        hero = world.Spawn("HeroBody");
        bot = world.Spawn("BotBody");
        heroMark = world.Spawn("hero marker");
        botMark = world.Spawn("bot marker");
        bar.Start_UI_position = world.Spawn("start");
        bar.End_UI_position = world.Spawn("end");
        // The track spans x from -10 to 10, 20 units. With the finish at z 12 and the hero at z 2,
        // the measured course is 10 long, which makes a marker's x equal to -10 + 20 × z / 10.
        bar.Start_UI_position.Transform.Position = new Vector3(-10, 5, 0);
        bar.End_UI_position.Transform.Position = new Vector3(10, 5, 0);
        bar.Hero = hero;
        bar.Finish = world.Spawn("Finish");
        bar.Finish.Transform.Position = new Vector3(0, 0, 12);
        bar.Players_array_ = [new() { Player = hero, Target_UI = heroMark }, new() { Player = bot, Target_UI = botMark }];
        hero.Transform.Position = new Vector3(0, 0, 2);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Nothing_moves_for_two_seconds_then_the_course_is_measured_from_the_hero()
    {
        world.Run(1.9f);
        // The 10 here is the value held before measuring, not the finish's z of 12, so it shows
        // that the measure has not yet run.
        Assert.Equal(10f, bar.End_position_Z);
        Assert.Equal(Vector3.Zero, heroMark.Transform.Position);
        hero.Transform.Position = new Vector3(0, 0, 3);   // where the hero stands when measured counts
        world.Run(0.2f);
        Assert.Equal((3f, 12f), (bar.Start_position_Z, bar.End_position_Z));
    }

    [Fact]
    public void Markers_place_the_runners_own_z_over_the_course_length_clamped_to_the_ends()
    {
        world.Run(2.05f);
        hero.Transform.Position = new Vector3(0, 0, 4.5f);     // 4.5 / (12 − 2) = 0.45 of the way
        bot.Transform.Position = new Vector3(0, 0, -3f);      // behind the start
        world.Run(0.25f);
        // -10 + 20 × 0.45 = -1. The start's z shortens the course but is not taken off the
        // runner's own z; doing so would give 0.25 and put the marker at -5.
        Assert.Equal(-1f, heroMark.Transform.Position.X, 3);
        Assert.Equal(0.45f, bar.Path_scale!.FillAmount, 3);
        Assert.Equal(-10f, botMark.Transform.Position.X, 3);

        bot.Transform.Position = new Vector3(0, 0, 30f);      // past the finish
        // Unclamped, 25 / 10 would be 2.5 and the bot's 30 / 10 would be 3; both must end at 1.
        hero.Transform.Position = new Vector3(0, 0, 25f);
        world.Run(0.25f);
        Assert.Equal(10f, botMark.Transform.Position.X, 3);
        Assert.Equal(1f, bar.Path_scale.FillAmount);           // the image keeps the fill in its frame
    }

    [Fact]
    public void The_bar_refreshes_five_times_a_second_until_it_is_hidden()
    {
        world.Run(2.05f);
        hero.Transform.Position = new Vector3(0, 0, 7f);
        world.Step();
        // The world has run just past the measure, so a single step falls short of the next
        // refresh, and the marker must not yet be at the x of 4 that z 7 gives.
        Assert.NotEqual(-10f + 20f * 0.7f, heroMark.Transform.Position.X, 2);   // not yet: between refreshes
        world.Run(0.2f);
        Assert.Equal(4f, heroMark.Transform.Position.X, 2);

        bar.SceneObject.SetActive(false);
        // At z 12 a live loop would push the marker to the end at 10. Staying at 4 for a full
        // second shows that activating the bar again does not restart it.
        hero.Transform.Position = new Vector3(0, 0, 12f);
        bar.SceneObject.SetActive(true);
        world.Run(1f);
        Assert.Equal(4f, heroMark.Transform.Position.X, 2);                     // hiding ended the loop
    }

    [Fact]
    public void Hiding_the_bar_before_it_measures_cancels_the_measure()
    {
        world.Step();
        bar.SceneObject.SetActive(false);
        // Three hidden seconds outlast the two-second wait, and three more after showing would
        // allow a restarted wait to finish. End_position_Z still at 10 rather than 12 rules out
        // both.
        world.Run(3f);
        bar.SceneObject.SetActive(true);
        world.Run(3f);
        Assert.Equal(10f, bar.End_position_Z);
    }
}

public sealed class LevelBadgeTests
{
    /// <summary>
    /// Neighbouring powers pin the thresholds: the first skull lights between 2 and 3, the fourth
    /// between 8 and 9, and 10 stays at four.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    public void Damage_power_lights_the_skulls(int power, int lit) => Assert.Equal(lit, LevelInformer.LitSkulls(power));

    /// <summary>
    /// Null is distinct from 0: it means no change, whereas 0 means that all four are unlit. The
    /// rows lie on both sides of the range 1 to 10.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void Other_powers_leave_the_skulls_as_they_are(int power) => Assert.Null(LevelInformer.LitSkulls(power));

    [Fact]
    public void The_test_level_shows_1001_and_its_power_of_one_lights_no_skull_with_a_sting()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = PublicParam.TestLevel);
        var badge = play.Engine.FindComponent<LevelInformer>()!;
        Assert.Equal("1001", badge.level_txt!.Text);
        Assert.All(new[] { badge.sk1, badge.sk2, badge.sk3, badge.sk4 }, s => Assert.Equal(badge.inactiveScull, s!.Color));
        Assert.Equal(1, play.Audio.CountPlayed("badge"));
    }

    [Fact]
    public void A_later_level_lights_skulls_by_the_heros_power()
    {
        using var play = new PlaySceneFixture(PublicParam => { PublicParam.level = 12; PublicParam.fx_on = false; });
        var badge = play.Engine.FindComponent<LevelInformer>()!;
        int power = play.Ui.heroScript!.damagePower;
        // A null result is taken as 0, so for a power outside the range the loop expects four
        // inactive skulls.
        int lit = LevelInformer.LitSkulls(power) ?? 0;
        // The badge shows the stored level plus one, so 12 reads as 13.
        Assert.Equal("13", badge.level_txt!.Text);
        var skulls = new[] { badge.sk1!, badge.sk2!, badge.sk3!, badge.sk4! };
        for (int i = 0; i < 4; i++) Assert.Equal(i < lit ? badge.activeScull : badge.inactiveScull, skulls[i].Color);
        Assert.Equal(0, play.Audio.CountPlayed("badge"));
    }

    [Fact]
    public void The_armour_hint_counts_the_parts_worn_on_the_first_run_of_a_process()
    {
        // global level 3 asks for 13; two boxman parts bring the bare 11 up to it, and the
        // process has not yet seen this hero dressed (the armour on record is still 11)
        using var play = new PlaySceneFixture(PublicParam =>
        {
            PublicParam.level = 3;
            PublicParam.current_power = 11;
            PublicParam.boxman_suit_price[0] = PublicParam.boxman_suit_price[1] = 0;
            PublicParam.suits_wear[0] = PublicParam.suits_wear[1] = "boxman";
        });
        var PublicParam = play.PublicParam;
        play.Step();
        // Checks that the armour reaches the 13 asked for; given that, both hint objects must stay
        // hidden.
        Assert.True(PublicParam.current_power >= 13, $"armour {PublicParam.current_power}");
        Assert.False(play.Ui.suitInformer_main!.ActiveSelf);
        Assert.False(play.Ui.suitInformer_menu!.ActiveSelf);
    }
}
