/*
 * Drives the coin counter, the coin flight, and the music and sound switches through the Ui object
 * of a full play scene. Each test builds its own PlaySceneFixture, optionally changing PublicParam
 * first, then calls a Ui method and steps frames. Results are read from three places that must
 * agree: the live PublicParam, the save store and what is shown or played. The recording audio
 * backend stands in for real sound, so silence can be asserted as well as playback.
 */
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

public sealed class CoinsAndSoundTests
{
    /// <summary>
    /// Counts active root objects named "coin", so a coin parented under another object or switched
    /// off is not counted.
    /// </summary>
    private static int CoinsInFlight(Engine e)
    {
        int n = 0;
        foreach (var r in e.ActiveScene.Roots)
            if (r.Name == "coin" && r.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void Decrease_clamps_at_zero_and_increase_has_no_ceiling_both_saved_and_shown()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.coins = 300);
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        ui.DecreaseCoins(500);
        Assert.Equal(0, PublicParam.coins);
        // The fallback of -1 differs from the expected 0, so a key that was never written would
        // fail here rather than pass by default.
        Assert.Equal(0, play.Store.LoadInt("coins", -1));
        Assert.Equal("0", ui.coinsTxt!.Text);

        PublicParam.coins = CameraUI.MaxCoins;
        ui.IncreaseCoins(5);
        Assert.Equal(CameraUI.MaxCoins + 5, PublicParam.coins);
        Assert.Equal(CameraUI.MaxCoins + 5, play.Store.LoadInt("coins", -1));
        Assert.Equal((CameraUI.MaxCoins + 5).ToString(), ui.coinsTxt.Text);
    }

    [Fact]
    public void Increase_by_zero_still_flies_ten_coins_rings_and_saves()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.coins = 42);
        // The store is set to 0 while the live count is 42, so reading 42 back proves that an
        // increase of zero still writes the live value.
        play.Store.SaveInt("coins", 0);
        var ui = play.Ui;
        ui.IncreaseCoins(0);
        Assert.Equal(42, play.Store.LoadInt("coins", -1));
        Assert.Equal(1, play.Audio.CountPlayed("coin"));

        // The peak is sampled after each step while coinPlay holds. The 60-step cap stops a stuck
        // flight from hanging the test, and the assertion after the loop then reports it.
        int most = 0;
        for (int i = 0; i < 60 && ui.coinPlay; i++)
        {
            play.Step();
            most = Math.Max(most, CoinsInFlight(play.Engine));
        }
        Assert.False(ui.coinPlay);
        Assert.Equal(CameraUI.CoinsPerFlight, ui.curCoin);
        Assert.InRange(most, 8, 10);
        play.Step(70);                        // each coin lands and goes after a second
        Assert.Equal(0, CoinsInFlight(play.Engine));
    }

    [Fact]
    public void With_sound_effects_off_the_flight_is_silent()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.fx_on = false);
        play.Ui.IncreaseCoins(10);
        play.Step(30);
        Assert.Equal(0, play.Audio.CountPlayed("coin"));
        // Coins must be in flight, otherwise the silence above could simply mean that no flight
        // had started.
        Assert.True(CoinsInFlight(play.Engine) > 0);
    }

    [Fact]
    public void Music_follows_its_toggle_and_a_new_start_draws_a_clip_again()
    {
        using var play = new PlaySceneFixture();
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        // Counts the history in Played, which keeps earlier starts. Playing holds what sounds now,
        // so switching off empties it of music while this count stays at 1, and switching on again
        // brings it to 2.
        static int MusicStarts(RecordingAudioBackend a) => a.Played.Count(p => p.ClipName.StartsWith("music", StringComparison.Ordinal));
        Assert.Equal(1, MusicStarts(play.Audio));
        Assert.Contains(play.Audio.Playing, p => p.ClipName.StartsWith("music", StringComparison.Ordinal) && p.Loop);
        Assert.Same(ui.music_on_image, ui.music_btn_image!.Sprite);

        ui.MusikBtnPress();
        Assert.False(PublicParam.music_on);
        Assert.False(play.Store.LoadBool("music_on", true));
        Assert.Same(ui.music_off_image, ui.music_btn_image.Sprite);
        Assert.DoesNotContain(play.Audio.Playing, p => p.ClipName.StartsWith("music", StringComparison.Ordinal));

        ui.MusikBtnPress();
        Assert.True(play.Store.LoadBool("music_on", false));
        Assert.Equal(2, MusicStarts(play.Audio));
    }

    [Fact]
    public void Saved_music_off_starts_the_scene_silent_and_the_sound_toggle_saves()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.music_on = false);
        var PublicParam = play.PublicParam;
        var ui = play.Ui;
        Assert.DoesNotContain(play.Audio.Played, p => p.ClipName.StartsWith("music", StringComparison.Ordinal));
        Assert.Same(ui.music_off_image, ui.music_btn_image!.Sprite);
        // The sound button shares the music button's on and off sprites, so with effects on it
        // shows music_on_image.
        Assert.Same(ui.music_on_image, ui.fx_btn_image!.Sprite);
        ui.FxBtnPress();
        Assert.False(PublicParam.fx_on);
        Assert.False(play.Store.LoadBool("fx_on", true));
        Assert.Same(ui.music_off_image, ui.fx_btn_image.Sprite);
    }
}
