using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Publisher;

/// <summary>What the reward handlers need of the run controller (the component on "Camera UI").</summary>
public interface IRewardRunController
{
    void IncreaseCoins(int nCoins);
    void ShowMenu(bool calculate);

    /// <summary>The menu controller of the run controller's menu root.</summary>
    IRewardMenu? RewardMenu { get; }
}

/// <summary>What the reward handlers need of the menu controller.</summary>
public interface IRewardMenu
{
    void ShowShop();

    /// <summary>The coin pop-up.</summary>
    SceneObject? RewardCoinsPopup { get; }
}

/// <summary>
/// The bridge to advertisements: the game's ad requests and run reports arrive here and go no
/// further (there is no ad service). A rewarded request is granted at once through its reward
/// handler, so every offer gives what it promises; interstitials and banners show nothing. It
/// keeps the interstitial timer the defeat screen reads. Lives for its engine on the object
/// tagged "Vask".
/// </summary>
public sealed class VaskParams : GameComponent
{
    public const string ObjectTag = "Vask";

    /// <summary>The bridge of the loaded scenes, found by its tag; none before the game state has started.</summary>
    public static VaskParams? Of(Engine? engine) => engine?.FindWithTag(ObjectTag)?.GetComponent<VaskParams>();
    public const string RunControllerName = Run.CameraUI.ObjectName;
    public const string PlaySceneName = Scenes.LevelScene.Name;

    public bool desableAD;
    private float game_timer;
    public bool show_ad_level;
    /// <summary>The background music, given by the run controller; back to full volume after every ad outcome.</summary>
    public AudioSource? music_game;
    internal string stuffName = "";
    // the pending rewarded video, set by the request
    internal string rew_obj = "";
    internal int coins_add;

    /// <summary>Seconds counted towards the interstitial threshold.</summary>
    public float GameTimer => game_timer;

    protected override void OnCreated()
    {
        // one bridge per engine: a second one (a scene built twice) removes itself
        foreach (var other in Engine.FindAllWithTag(ObjectTag))
        {
            var bridge = other.GetComponent<VaskParams>();
            if (bridge is not null && bridge != this && !bridge.IsDestroyed && !other.IsDestroyed)
            {
                Log.Warning($"a second ads bridge on '{SceneObject.Name}' was removed");
                Destroy(SceneObject);
                return;
            }
        }
        SceneObject.Tag = ObjectTag;
        Engine.KeepAcrossLoads(SceneObject);
    }

    protected override void OnUpdate()
    {
        if (game_timer < PublicParam.interstitial_timer)
        {
            game_timer += Time.DeltaTime;
            show_ad_level = false;
        }
        else
        {
            show_ad_level = true;
        }
    }

    // ---- requests and reports: no ad service, so they return at once (rewarded ones granted) ----

    public void SendLevelStart() { }
    public void SendLevelWasted() { }
    public void SendFreeStuff(string stuffNames) { }
    public void ShowInterstitialVideo(bool fs) { }
    /// <summary>
    /// The desktop has no video network: a rewarded request is granted at once, as if the video
    /// had been watched to its end, through the same handler an ad service would call.
    /// </summary>
    public void ShowRewardedVideo(string obj, int count)
    {
        rew_obj = obj;
        coins_add = count;
        OnRewardedVideoAdRewardedEvent();
        rew_obj = "";
    }
    public void ShowGameBanner() { }
    public void HideGameBanner() { }

    /// <summary>Sets the time scale; the fixed step follows it (0.02 s × the scale).</summary>
    public void SetTimeScale(float t) => Time.TimeScale = t;

    // ---- outcomes of a rewarded video ----

    public void OnRewardedVideoAdRewardedEvent() => PublicParam.SaveTogether(Rewarded);

    private void Rewarded()
    {
        RestoreMusic();
        var ui = FindRunController();
        if (rew_obj == "coins")
        {
            ui?.IncreaseCoins(coins_add);
            coins_add = 0;
        }
        if (rew_obj == "stuff")
        {
            PublicParam.GetFreeItem(true);
            PublicParam.SaveGame();
            if (PublicParam.upGameLevel)
            {
                PublicParam.LevelUp();
                PublicParam.upGameLevel = false;
            }
            LoadPlayScene();
            stuffName = "";
        }
        if (rew_obj == "stuff_first")
        {
            PublicParam.GetFreeItem(true);
            PublicParam.current_suit = PublicParam.free_part_suit_name;
            PublicParam.SaveGame();
            ui?.RewardMenu?.ShowShop();
            stuffName = "";
        }
        if (rew_obj == "protection")
        {
            PublicParam.enableProtection = true;
            LoadPlayScene();
        }
        if (rew_obj == "car")
        {
            game_timer = 0f;
            ui?.ShowMenu(true);
            PublicParam.car = PublicParam.car_next;
            var cars = PublicParam.carsStatic?.Length ?? 0;
            PublicParam.car_next = PublicParam.car_next < cars - 1 ? PublicParam.car_next + 1 : 0;
        }
    }

    public void OnRewardedVideoAdShowFailedEvent(string obj) => RewardNotGiven();

    public void OnRewardedVideoAdClosedEvent(string obj) => RewardNotGiven();

    private void RewardNotGiven()
    {
        RestoreMusic();
        var ui = FindRunController();
        if (rew_obj == "coins")
        {
            ui?.RewardMenu?.RewardCoinsPopup?.SetActive(false);
        }
        if (rew_obj == "stuff")
        {
            stuffName = "";
            LoadPlayScene();
        }
        if (rew_obj == "protection")
        {
            stuffName = "";
            LoadPlayScene();
        }
        if (rew_obj == "car")
        {
            stuffName = "";
            ui?.ShowMenu(true);
        }
    }

    // ---- interstitial and banner outcomes ----

    public void OnInterstitialAdLoadFailedEvent() => RestoreMusic();
    public void OnInterstitialAdShowFailedEvent(string obj) => RestoreMusic();
    public void OnInterstitialAdClosedEvent() => RestoreMusic();
    public void OnBannerAdLoadedEvent(string obj) { }
    public void OnBannerAdLoadFailedEvent(string obj) { }
    public void OnBannerAdClickedEvent(string obj) { }
    public void OnBannerAdScreenPresentedEvent(string obj) { }
    public void OnBannerAdScreenDismissedEvent() { }
    public void FailedInterstitialVideo() { }
    public void CloseInterstitialVideo() { }

    private IRewardRunController? FindRunController() =>
        Engine.Find(RunControllerName)?.GetComponent<IRewardRunController>();

    private void LoadPlayScene() => Engine.Scenes.Load(PlaySceneName);

    private void RestoreMusic()
    {
        if (music_game is { IsDestroyed: false }) music_game.Volume = 1f;
    }
}
