using System.Globalization;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Results.Box;
using TumbleRun.Results;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Menu;

/// <summary>
/// The controller of the menu layer shown between runs: the router of the menu's presses. Its
/// screens (results, box, shop, cards, the coin pop-up) are opened on the engine's screen stack,
/// and a completed tap on a button of the top screen runs what that screen's descriptor says of
/// it. The buttons are objects with colliders seen through the interface camera, told apart by
/// name; a tap counts only when press and release hit the same one.
/// </summary>
public sealed class MenuScript : GameComponent, IRewardMenu, IPointerTarget
{
    public const string PlayScene = Scenes.LevelScene.Name;

    // the button table's names
    public const string BoxButton = "box";
    /// <summary>
    /// These strings are compared with SceneObject.Name, so the object carrying the collider must
    /// bear exactly the same text. Code that builds buttons, such as MenuLayer, should pass the
    /// constant rather than retype it.
    /// </summary>
    public const string ContinueButton = "Continue_fs_button";
    public const string BuyMoreButton = "Buymore_fs_button";
    public const string PowerInfoButton = "power_info_bg";
    public const string BackButton = "back_button";
    public const string ReplayButton = "Replay_btn";
    public const string PowerButton = "power_btn";
    public const string ResultButton = "result_btn";
    public const string GetBoxButton = "Get_box_button";
    public const string GetBoxFirstButton = "Get_box_first_button";
    public const string GetBoxFirstFreeButton = "Get_box_first_button_free";
    public const string SkipBoxButton = "Skip_box_button";
    public const string SkipBoxOneButton = "Skip_box_one_button";
    public const string ItemButton = "item";
    public const string GetMoneyButton = "Get_money_btn";
    public const string FreeCoinsButton = "free_coins_btn";
    public const string GetMoneyCloseButton = "Get_money_close_btn";
    public const string ShowCardsButton = "Show_cards_btn";
    public const string BackCardsButton = "Back_cards_button";
    public const string GetCardsMoneyButton = "Get_cards_money_btn";
    public const string PhotoButtonName = "Photo_button";

    public CameraUI? cameraUiScript;
    public Platform.Camera? cameraUi;
    /// <summary>
    /// Used as the reach of the pointer ray, not as its filter. A mask with only bit 5 set is 32,
    /// so the ray would end 32 units from its origin, and changing the layer also changes how far
    /// away a button can be hit.
    /// </summary>
    public int ui_layer;
    public SceneObject? finalScreen;
    public SceneObject? box;
    public SceneObject? shop;
    public SceneObject? getCoinsPopup;
    public SceneObject? wasted;
    public SceneObject? cards;
    public SpriteRenderer? bg;
    /// <summary>
    /// Both colours are only defaults: MenuLayer.Build replaces them with an almost transparent
    /// start and an opaque end.
    /// </summary>
    public Color bg_color_off = new(0.08f, 0.1f, 0.22f, 0f);
    public Color bg_color_on = new(0.08f, 0.1f, 0.22f, 0.85f);
    public VaskParams? vaskParams;
    private string buttonPressName = "";
    public AudioSource? _audioSource;
    public AudioClip? button_sound;
    public AudioClip? box_screen_sound;

    public SceneObject? RewardCoinsPopup => getCoinsPopup;

    /// <summary>The name remembered from the last press on a button ("" for none).</summary>
    public string ButtonPressName => buttonPressName;

    /// <summary>Completed taps on named objects (each plays the button sound when effects are on).</summary>
    public int Taps { get; private set; }

    protected override void OnStart()
    {
        // Until this has run, a field left unset stays null and the video requests in Press do
        // nothing, because each goes through a null-conditional call.
        vaskParams = VaskParams.Of(Engine);
    }

    protected override void OnEnabled()
    {
        if (bg != null)
        {
            // The start colour is put back first, so each time the menu is enabled the fade runs
            // in full, over 0.3 seconds, instead of starting from the colour the last one ended
            // on.
            bg.Color = bg_color_off;
            this.TweenColor(bg, bg_color_on, 0.3f);
        }
        // A pop-up left open when the menu was last closed would otherwise reappear over the next
        // results.
        getCoinsPopup?.SetActive(false);
    }

    // ---- screens ----

    private Platform.Screens Screens => Platform.Screens.Of(Engine);

    public void JustGo() => Engine.Scenes.Load(PlayScene);

    public void SaveAndGo()
    {
        PublicParam.SaveGame();
        Engine.Scenes.Load(PlayScene);
    }

    public void ShowFinalScreen(bool calculate)
    {
        Screens.Open(ResultsScreen.Name);
        var fs = Results;
        if (fs != null)
        {
            fs.Enabled = true;
            if (calculate) fs.CalculateLevel();
            else fs.PlayPowerWindow();
        }
    }

    public void ShowBox()
    {
        Screens.Open(BoxMenuScreen.Name);
        if (PublicParam.fx_on) _audioSource?.PlayOneShot(box_screen_sound);
    }

    public void ShowShop() => Screens.Open(ShopScreen.Name);

    // the shop was opened over a run not played (the HUD's bag): its way back is that run's start,
    // not the results of a level nobody played
    private bool shopFromRun;

    /// <summary>The shop over the run's start: BACK goes to the run's start again.</summary>
    public void ShowShopFromRun()
    {
        shopFromRun = true;
        ShowShop();
    }

    public void ShowCards() => Screens.Open(CardsMenuScreen.Name);

    public void ShowGetCoinPopup() => Screens.Open(CoinPopupScreen.Name);

    public void CloseCoinPopup() => Screens.Close(CoinPopupScreen.Name);

    /// <summary>The results screen's controller.</summary>
    public FinalScreen? Results => finalScreen?.GetComponent<FinalScreen>();

    // ---- button taps ----

    protected override void OnUpdate()
    {
        var input = Input;
        if (input.PointerDown && input.PressTarget == this && HitName(out var down, out var downObject) && Screens.TakesButton(downObject!)) buttonPressName = down;
        if (!input.PointerUp) return;
        if (!HitName(out var up, out var hitObject) || !Screens.TakesButton(hitObject!))
        {
            buttonPressName = "";
            return;
        }
        if (up != buttonPressName) return;
        Press(up, hitObject);
        Taps++;
        if (PublicParam.fx_on) _audioSource?.PlayOneShot(button_sound);
        buttonPressName = "";
    }

    /// <summary>A press on a button of the top screen belongs to the menu.</summary>
    public bool HitPointer(System.Numerics.Vector2 screen, out PointerHit hit)
    {
        hit = default;
        if (cameraUi == null || !HitName(out _, out var obj, out var distance) || obj == null || !Screens.TakesButton(obj)) return false;
        hit = new PointerHit(cameraUi.Depth, distance);
        return true;
    }

    private bool HitName(out string name, out SceneObject? hitObject) => HitName(out name, out hitObject, out _);

    private bool HitName(out string name, out SceneObject? hitObject, out float distance)
    {
        // The outputs are cleared up front, so a missing camera or a ray that hits nothing yields
        // an empty name, a null object and distance 0.
        name = "";
        hitObject = null;
        distance = 0f;
        if (cameraUi == null) return false;
        var ray = cameraUi.ScreenPointToRay(Input.PointerPosition);
        // the mask's integer value serves as the ray's length
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, ui_layer, PhysicsWorld.DefaultRaycastLayers, out var hit)) return false;
        hitObject = hit.SceneObject;
        name = hitObject.Name;
        distance = hit.Distance;
        return true;
    }

    /// <summary>Runs what the open screen's descriptor says of the button <paramref name="name"/>, as a completed tap on <paramref name="hitObject"/> would.</summary>
    public void Press(string name, SceneObject? hitObject = null) =>
        // one tap is one player action: a purchase, a box taken or a level-up commits whole
        PublicParam.SaveTogether(() => Screens.Run(name, hitObject));

    // ---- what the buttons do ----

    /// <summary>The results' way on: a tripled level-up goes straight on, else the box when a part is waiting, else the next run.</summary>
    public void Continue()
    {
        if (Results is not { numberLevelx3: 0 })
        {
            TakeLevelUp();
            JustGo();
        }
        else if (PublicParam.GetFreeItem(false) != null) ShowBox();
        else GoOn();
    }

    /// <summary>The free part's picture on the results: the shop on that part's suit.</summary>
    public void OpenFreePart()
    {
        PublicParam.current_suit = PublicParam.free_part_suit_name;
        ShowShop();
    }

    public void Replay() => Engine.Scenes.Load(PlayScene);

    /// <summary>
    /// The shop's way back, saved: on the results, with the armour hint brought up to date; or, for
    /// a shop opened over a run not played, to that run's start again, which wears what was bought
    /// and leaves the level, the level strip and a waiting box as they were.
    /// </summary>
    public void BackToResults()
    {
        PublicParam.SaveGame();
        if (shopFromRun)
        {
            shopFromRun = false;
            Replay();
            return;
        }
        ShowFinalScreen(false);
        cameraUiScript?.CheckArmorInformer();
    }

    /// <summary>The first box taken free: the part is the player's, and the shop opens on its suit.</summary>
    public void TakeFreePart()
    {
        PublicParam.GetFreeItem(true);
        PublicParam.SaveGame();
        PublicParam.current_suit = PublicParam.free_part_suit_name;
        ShowShop();
    }

    /// <summary>The first box given up: the level-up is taken, and the shop opens.</summary>
    public void SkipFirstBox()
    {
        TakeLevelUp();
        ShowShop();
    }

    private void TakeLevelUp()
    {
        if (!PublicParam.upGameLevel) return;
        PublicParam.LevelUp();
        PublicParam.upGameLevel = false;
    }

    /// <summary>On to the next run, with the pending level-up if there is one.</summary>
    public void GoOn()
    {
        if (PublicParam.upGameLevel)
        {
            PublicParam.LevelUp();
            PublicParam.upGameLevel = false;
            JustGo();
        }
        else SaveAndGo();
    }

    public void CardReward(SceneObject? button)
    {
        var card = button?.Transform.Parent?.SceneObject.GetComponent<FullSuitItem>();
        if (card == null) return;
        if (!card.CanClaim)
        {
            card.SayWhyNot();
            return;
        }
        int price = card.coin_price;
        PublicParam.suits_full_rewarded.Add(card.suit_name);
        card.Set_Hide();
        Tessel.TrackDesignEvent("Rewarded:Coins:Suggested:" + price.ToString(CultureInfo.InvariantCulture), 0);
        vaskParams?.ShowRewardedVideo("coins", price);
    }
}
