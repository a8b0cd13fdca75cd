/*
 * Keeps the coin total, its on-screen text and the saved game in step, and plays the flying coins
 * that go with a gain. IncreaseCoins starts a flight through PlayCoinAnimation; CoinsTimer, called
 * as frames pass, then releases coins one at a time through CreateCoins until the flight is
 * complete. The total does not wait for the coins to land. The sound toggles share one audio
 * source with the coin sound, and write their flags to PublicParam, saving each on its own.
 */
using System.Globalization;
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Run;

// The coin counter and its coin flights, the music and sound toggles, the settings screen and
// the like pop-up's answers.
public sealed partial class CameraUI
{
    public const int CoinsPerFlight = 10;
    public const float CoinInterval = 0.05f;
    public const int MaxCoins = 1000000;

    public TextMesh? coinsTxt;
    public SceneObject? coin;
    public SceneObject? start_point;
    public SceneObject? end_point;
    public AudioClip? coinsSound;
    public AudioClip[] bgSounds = [];
    public Image? music_btn_image;
    public Image? fx_btn_image;
    public Sprite? music_on_image;
    public Sprite? music_off_image;
    public SceneObject? SettingsScreen;
    public SceneObject? Privacy_btn;
    /// <summary>
    /// True while a flight is being released; curCoin counts its coins and timerCoins the time
    /// since the last one.
    /// </summary>
    public bool coinPlay;
    public int curCoin;
    public float timerCoins;

    public void IncreaseCoins(int nCoins)
    {
        PlayCoinAnimation();
        PublicParam.coins = CoinMath.Add(PublicParam.coins, nCoins);
        ShowCoins();
        PublicParam.SaveGame();
    }

    public void DecreaseCoins(int nCoins)
    {
        // The cap is applied on spending too, so a total still above MaxCoins after the
        // subtraction is brought down to it.
        PublicParam.coins = Math.Min(CoinMath.Subtract(PublicParam.coins, nCoins), MaxCoins);
        ShowCoins();
        PublicParam.SaveGame();
    }

    private void ShowCoins()
    {
        if (coinsTxt != null) coinsTxt.Text = PublicParam.coins.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayCoinAnimation()
    {
        coinPlay = true;
        // A second gain during a flight restarts the count instead of queuing: after 6 coins, 10
        // more follow, 16 in all.
        curCoin = 0;
        if (PublicParam.fx_on && coinsSound != null) _audioSource?.PlayOneShot(coinsSound);
    }

    public void CoinsTimer()
    {
        if (!coinPlay) return;
        // A coin is made on the call after the interval is reached. With 0.02 s frames the timer
        // stands at 0.06 after three calls and the fourth makes the coin, so one leaves every 0.08
        // s.
        if (timerCoins < CoinInterval)
        {
            timerCoins += Time.DeltaTime;
        }
        else
        {
            CreateCoins();
            timerCoins = 0f;
        }
        // Equality is enough because the count rises by one per coin and is checked on each call.
        if (curCoin == CoinsPerFlight) coinPlay = false;
    }

    public void CreateCoins()
    {
        // Counted before the null check, so a flight still ends when the coin or its end points
        // are not set.
        curCoin += 1;
        if (coin == null || start_point == null || end_point == null) return;
        var flight = CoinFlyers(coin).Take();
        var random = Engine.Random;
        float r1 = random.Range(-1.5f, 1.5f);
        float r2 = random.Range(-1.5f, 1.5f);
        var t = flight.Copy.Transform;
        // Scatters the start by up to 1.5 units on each axis, so the coins do not leave as a
        // single stack.
        t.Position = start_point.Transform.Position + Vector3.UnitX * r1 + Vector3.UnitY * r2;
        t.LocalScale = new Vector3(4f);
        flight.Size.Restart();
        t.EulerAngles = new Vector3(0f, 0f, random.Range(0f, 360f));
        flight.Fly.Restart(end_point.Transform.Position);
    }

    // Two flights' worth made when the run starts, as a second can start while the first is in the air.
    [RuntimeState] private Flyers? coinFlyers;

    /// <summary>
    /// Made on first use and then kept, so the template passed in later calls is ignored.
    /// </summary>
    private Flyers CoinFlyers(SceneObject template) => coinFlyers ??= new Flyers(this, template, null, 1f, 1f);

    private void MakeCoins()
    {
        // Makes 20 copies ahead, two flights of 10.
        if (coin != null) CoinFlyers(coin).MakeAhead(CoinsPerFlight * 2);
    }

    /// <summary>The sound buttons' pictures and the background music, as the saved flags say.</summary>
    private void SetSoundButtons()
    {
        // Both buttons use the same pair of on and off pictures.
        if (fx_btn_image != null) fx_btn_image.Sprite = PublicParam.fx_on ? music_on_image : music_off_image;
        if (PublicParam.music_on)
        {
            if (music_btn_image != null) music_btn_image.Sprite = music_on_image;
            StartMusic();
        }
        else
        {
            if (music_btn_image != null) music_btn_image.Sprite = music_off_image;
            _audioSource?.Stop();
        }
    }

    private void StartMusic()
    {
        // Without a source or any clips the music stays silent, and the check also keeps the index
        // below from reaching into an empty array.
        if (_audioSource == null || bgSounds.Length == 0) return;
        _audioSource.Clip = bgSounds[Engine.Random.Range(0, bgSounds.Length)];
        _audioSource.Loop = true;
        _audioSource.Play();
    }

    public void MusikBtnPress()
    {
        if (PublicParam.music_on)
        {
            PublicParam.music_on = false;
            if (music_btn_image != null) music_btn_image.Sprite = music_off_image;
            _audioSource?.Stop();
        }
        else
        {
            PublicParam.music_on = true;
            if (music_btn_image != null) music_btn_image.Sprite = music_on_image;
            StartMusic();
        }
        // Saves this one flag rather than the whole game, as the coin changes do.
        PublicParam.SaveOne("music_on");
    }

    public void FxBtnPress()
    {
        PublicParam.fx_on = !PublicParam.fx_on;
        if (fx_btn_image != null) fx_btn_image.Sprite = PublicParam.fx_on ? music_on_image : music_off_image;
        PublicParam.SaveOne("fx_on");
    }

    public void ShowSettingsBtn()
    {
        if (SettingsScreen != null) Platform.Screens.Of(Engine).Open(HudSettingsScreen.Name);
        // Checked again at each opening, so the privacy button shows only where consent applies.
        Privacy_btn?.SetActive(Tessel.IsConsentRegion());
    }

    public void HideSettingsBtn() => SettingsScreen?.SetActive(false);

    public void ShowPrivacy() => Tessel.ShowConsentScreen();

    public void LikeBtn()
    {
        PublicParam.like_game = true;
        likePopup?.SetActive(false);
    }

    public void DislikeBtn()
    {
        PublicParam.like_game = false;
        likePopup?.SetActive(false);
    }
}
