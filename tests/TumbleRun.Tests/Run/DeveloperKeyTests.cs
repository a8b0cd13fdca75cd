/*
 * Covers the developer keys, which work when the fixture is built with dev: true and are ignored
 * otherwise. Input is scripted: actions queued on play.Input are consumed as frames are stepped,
 * so the number of steps must match the number of queued actions. The level picker gathers digits
 * in leveln while L is held and acts on release, so those tests type first and then release inside
 * LoadsDuring to count the scene reloads.
 */
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

public sealed class DeveloperKeyTests
{
    /// <summary>
    /// Presses L in one frame, then types each string in a frame of its own; "1", "2" therefore
    /// takes three steps. L is left held, so the caller must queue the release.
    /// </summary>
    private static void HoldLTyping(PlaySceneFixture play, params string[] typedPerFrame)
    {
        play.Input.Then(i => i.PressKey(Key.L));
        foreach (var chars in typedPerFrame)
            play.Input.Then(i => { foreach (var c in chars) i.Type(c); });
        play.Step(1 + typedPerFrame.Length);
    }

    [Fact]
    public void Digits_typed_one_a_frame_while_l_is_held_pick_the_level_on_release()
    {
        using var play = new PlaySceneFixture(dev: true);
        var PublicParam = play.PublicParam;
        HoldLTyping(play, "1", "2");
        Assert.Equal("12", play.Ui.leveln);
        int loads = play.LoadsDuring(() =>
        {
            // The release is queued and stepped inside the callback so that the reload it causes
            // is counted.
            play.Input.Then(i => i.ReleaseKey(Key.L));
            play.Step();
        });
        Assert.Equal(1, loads);
        Assert.Equal(12, PublicParam.level);
    }

    [Fact]
    public void Two_digits_in_one_frame_read_as_one_number_above_9_and_append_nothing()
    {
        using var play = new PlaySceneFixture(dev: true);
        var PublicParam = play.PublicParam;
        // Neither frame yields a single digit: "12" reads as twelve, above 9, and "x" is no
        // number, so leveln stays empty.
        HoldLTyping(play, "12", "x");
        Assert.Equal("", play.Ui.leveln);
        // nothing readable: no level change and no reload
        int loads = play.LoadsDuring(() =>
        {
            play.Input.Then(i => i.ReleaseKey(Key.L));
            play.Step();
        });
        Assert.Equal(0, loads);
        Assert.Equal(0, PublicParam.level);
    }

    [Fact]
    public void Without_the_developer_switch_the_keys_do_nothing()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.coins = 5);
        var PublicParam = play.PublicParam;
        HoldLTyping(play, "7");
        play.Input.Then(i => i.ReleaseKey(Key.L));
        play.Step();
        play.Key(Key.M);
        play.Key(Key.T);
        Assert.Equal(0, PublicParam.level);
        Assert.Equal(5, PublicParam.coins);
        Assert.Equal("", play.Ui.leveln);
    }

    [Fact]
    public void Coins_test_level_bots_and_finishing_keys()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.coins = 5, dev: true);
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        play.Key(Key.M);
        // M adds 100, taking the starting 5 to 105.
        Assert.Equal(105, PublicParam.coins);

        // B flips both bots together: the first press hides them and the second brings them back.
        play.Key(Key.B);
        Assert.False(ui.bot1!.ActiveSelf || ui.bot2!.ActiveSelf);
        play.Key(Key.B);
        Assert.True(ui.bot1.ActiveSelf && ui.bot2!.ActiveSelf);

        play.Key(Key.Z);
        Assert.True(ui.zoomScaled);

        play.Key(Key.D);
        Assert.True(ui.menu!.ActiveSelf);
        Assert.False(ui.heroScript!.die);

        // T sets the level and reloads once; a further step runs before the placed template is
        // read.
        Assert.Equal(1, play.LoadsDuring(() => play.Key(Key.T)));
        Assert.Equal(PublicParam.TestLevel, PublicParam.level);
        play.Step();
        Assert.Equal("test", play.Loader.PlacedTemplate);
    }

    [Fact]
    public void Pause_key_lasts_only_a_moment_while_the_time_scale_process_runs()
    {
        using var play = new PlaySceneFixture(dev: true);
        play.Input.Then(i => i.PressKey(Key.U));
        play.Step();
        // The slowdown is checked right after the key's own frame, because eight frames later the
        // scale is back at 1.
        Assert.True(play.Engine.Time.TimeScale < 1f);
        play.Step(8);
        Assert.Equal(1f, play.Engine.Time.TimeScale);
    }
}
