/*
 * Turns pointer rays into menu steps: OnUpdate remembers the name of the object under a press,
 * matches it against the name under the release, and hands it to Press, whose switch picks the
 * step. Most steps either swap screens through the Show methods or load the play scene. Fields
 * must be wired first, as MenuLayer.Build does, though nearly every use tolerates null, so an
 * absent screen is skipped. Progress itself (pending level-up, chosen suit, effects switch) lives
 * in the static PublicParam, which outlasts the scene loads started here.
 */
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
/// The controller of the menu layer shown between runs. It shows one of five screens at a time
/// (results, box, shop, defeat, cards) plus the coin pop-up over them, and turns taps on the
/// menu's buttons into the next step. The buttons are objects with colliders seen through the
/// interface camera, told apart by name; a tap counts only when press and release hit the same one.
/// </summary>
public sealed class MenuScript : Component, IRewardMenu, IPointerTarget
{
    public const string PlayScene = "Level";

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

    public void JustGo() => Engine.Scenes.Load(PlayScene);

    public void SaveAndGo()
    {
        PublicParam.SaveGame();
        Engine.Scenes.Load(PlayScene);
    }

    /// <summary>
    /// Opens the results in one of two ways: true has the level calculated, while false only plays
    /// the power window. The back buttons pass false, so returning from the shop or the cards does
    /// not calculate the same run again.
    /// </summary>
    public void ShowFinalScreen(bool calculate)
    {
        finalScreen?.SetActive(true);
        var fs = FinalScreen;
        if (fs != null)
        {
            // Hide switches this component off along with its object, so it has to be switched on
            // again before its methods are called.
            fs.Enabled = true;
            if (calculate) fs.CalculateLevel();
            else fs.PlayPowerWindow();
        }
        Hide(box, Controller<BoxScreen>(box));
        Hide(shop, Controller<ShopScript>(shop));
        Hide(wasted, Controller<WasdedScript>(wasted));
        Hide(cards, Controller<CardsScreen>(cards));
    }

    public void ShowBox()
    {
        Show(box, Controller<BoxScreen>(box));
        Hide(finalScreen, FinalScreen);
        Hide(shop, Controller<ShopScript>(shop));
        Hide(wasted, Controller<WasdedScript>(wasted));
        Hide(cards, Controller<CardsScreen>(cards));
        if (PublicParam.fx_on) _audioSource?.PlayOneShot(box_screen_sound);
    }

    public void ShowShop()
    {
        Show(shop, Controller<ShopScript>(shop));
        Hide(finalScreen, FinalScreen);
        Hide(box, Controller<BoxScreen>(box));
        Hide(wasted, Controller<WasdedScript>(wasted));
        Hide(cards, Controller<CardsScreen>(cards));
    }

    public void ShowCards()
    {
        Show(cards, Controller<CardsScreen>(cards));
        Hide(finalScreen, FinalScreen);
        Hide(box, Controller<BoxScreen>(box));
        Hide(shop, Controller<ShopScript>(shop));
        Hide(wasted, Controller<WasdedScript>(wasted));
    }

    public void ShowGetCoinPopup() => getCoinsPopup?.SetActive(true);

    private FinalScreen? FinalScreen => Controller<FinalScreen>(finalScreen);

    /// <summary>
    /// Gives null both for an unset screen and for one without that component. The second is
    /// ordinary: a screen made of only a title and a back button has no controller.
    /// </summary>
    private static T? Controller<T>(SceneObject? screen) where T : class => screen?.GetComponent<T>();

    /// <summary>
    /// Undoes both halves of Hide. Activating the object alone would leave a previously hidden
    /// screen with its controller still disabled.
    /// </summary>
    private static void Show(SceneObject? screen, Component? controller)
    {
        screen?.SetActive(true);
        if (controller != null) controller.Enabled = true;
    }

    private static void Hide(SceneObject? screen, Component? controller)
    {
        if (controller != null) controller.Enabled = false;
        screen?.SetActive(false);
    }

    // ---- button taps ----

    protected override void OnUpdate()
    {
        var input = Input;
        // The press is stored before the release is examined, so a press and release arriving in
        // the same frame still make a tap. PressTarget must be this menu, which keeps out presses
        // that went to another pointer target.
        if (input.PointerDown && input.PressTarget == this && HitName(out var down)) buttonPressName = down;
        if (!input.PointerUp) return;
        if (!HitName(out var up, out var hitObject))
        {
            buttonPressName = "";
            return;
        }
        if (up != buttonPressName) return;
        Press(up, hitObject);
        // Counted here and not in Press, so calling Press directly runs the step without raising
        // the count or playing the button sound.
        Taps++;
        if (PublicParam.fx_on) _audioSource?.PlayOneShot(button_sound);
        buttonPressName = "";
    }

    /// <summary>
    /// Holds every name the switch in Press handles. A new button needs an entry here as well as a
    /// case there: without it HitPointer refuses the press, and OnUpdate never remembers it.
    /// PadFocus keeps its own list of names for the pad.
    /// </summary>
    private static readonly HashSet<string> buttonNames =
    [
        BoxButton, ContinueButton, BuyMoreButton, PowerInfoButton, BackButton, ReplayButton, PowerButton, ResultButton,
        GetBoxButton, GetBoxFirstButton, GetBoxFirstFreeButton, SkipBoxButton, SkipBoxOneButton, ItemButton, GetMoneyButton,
        FreeCoinsButton, GetMoneyCloseButton, ShowCardsButton, BackCardsButton, GetCardsMoneyButton, PhotoButtonName,
    ];

    /// <summary>A press on one of the table's buttons belongs to the menu.</summary>
    public bool HitPointer(System.Numerics.Vector2 screen, out PointerHit hit)
    {
        hit = default;
        // HitName succeeds on whatever collider the ray meets first, so the table lookup is what
        // limits the claim to menu buttons.
        if (cameraUi == null || !HitName(out var name, out var obj, out var distance) || !buttonNames.Contains(name)) return false;
        hit = new PointerHit(cameraUi.Depth, distance);
        return obj != null;
    }

    private bool HitName(out string name) => HitName(out name, out _);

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

    /// <summary>Runs the button table's row for <paramref name="name"/>, as a completed tap on <paramref name="hitObject"/> would.</summary>
    public void Press(string name, SceneObject? hitObject = null)
    {
        var fs = FinalScreen;
        switch (name)
        {
            case BoxButton:
                // The suit is chosen before ShowShop enables the shop, so code run by that
                // enabling already sees it.
                PublicParam.current_suit = PublicParam.free_part_suit_name;
                ShowShop();
                break;
            // Must stay above the plain case, which would otherwise take every tap. The pattern
            // also matches when there is no results controller. With numberLevelx3 at 2, or with
            // null, the level-up is taken and the run starts; at 0 the case below decides between
            // the box and the next run.
            case ContinueButton when fs is not { numberLevelx3: 0 }:
                TakeLevelUp();
                JustGo();
                break;
            case ContinueButton:
                if (PublicParam.GetFreeItem(false) != null) ShowBox();
                else GoOn();
                break;
            case BuyMoreButton or PowerInfoButton:
                ShowShop();
                break;
            case BackButton:
                PublicParam.SaveGame();
                ShowFinalScreen(false);
                cameraUiScript?.CheckArmorInformer();
                break;
            case ReplayButton:
                Engine.Scenes.Load(PlayScene);
                break;
            // The names cross over: the power button plays the result window, and the result
            // button plays the power window.
            case PowerButton:
                fs?.PlayResultWindow();
                break;
            case ResultButton:
                fs?.PlayPowerWindow();
                break;
            case GetBoxButton:
                vaskParams?.ShowRewardedVideo("stuff", 0);
                break;
            case GetBoxFirstButton:
                vaskParams?.ShowRewardedVideo("stuff_first", 0);
                break;
            case GetBoxFirstFreeButton:
                PublicParam.GetFreeItem(true);
                PublicParam.SaveGame();
                PublicParam.current_suit = PublicParam.free_part_suit_name;
                ShowShop();
                break;
            case SkipBoxButton:
                GoOn();
                break;
            case SkipBoxOneButton:
                // The level-up is taken here because this way leads to the shop and not through
                // GoOn. The flag is then down, so a later continue does not raise the level twice.
                TakeLevelUp();
                ShowShop();
                break;
            case ItemButton:
                // Needs the tapped object itself, so Press called with only a name does nothing
                // here. The same holds for the card and photo buttons.
                if (hitObject?.GetComponent<ShopItem>() is { shop_script: { } itemShop })
                    itemShop.ItemPress(hitObject);
                break;
            case GetMoneyButton:
                getCoinsPopup?.GetComponent<GetMoney>()?.ShowAD();
                break;
            case FreeCoinsButton:
                Controller<ShopScript>(shop)?.GetFreeContsBtn();
                break;
            case GetMoneyCloseButton:
                getCoinsPopup?.SetActive(false);
                break;
            case ShowCardsButton:
                ShowCards();
                break;
            case BackCardsButton:
                ShowFinalScreen(false);
                break;
            case GetCardsMoneyButton:
                CardReward(hitObject);
                break;
            case PhotoButtonName:
                hitObject?.GetComponent<PhotoButton>()?.TekePhoto();
                break;
        }
    }

    /// <summary>
    /// Lowering the flag makes this happen once per pending level-up; further calls return at once.
    /// </summary>
    private static void TakeLevelUp()
    {
        if (!PublicParam.upGameLevel) return;
        PublicParam.LevelUp();
        PublicParam.upGameLevel = false;
    }

    /// <summary>On to the next run, with the pending level-up if there is one.</summary>
    private void GoOn()
    {
        if (PublicParam.upGameLevel)
        {
            PublicParam.LevelUp();
            PublicParam.upGameLevel = false;
            JustGo();
        }
        else SaveAndGo();
    }

    private void CardReward(SceneObject? button)
    {
        // The card is looked for exactly one level up, so the button must be a direct child of the
        // object holding FullSuitItem.
        var card = button?.Transform.Parent?.SceneObject.GetComponent<FullSuitItem>();
        if (card == null) return;
        int price = card.coin_price;
        PublicParam.suits_full_rewarded.Add(card.suit_name);
        card.Set_Hide();
        // The invariant culture keeps the event name the same on every device: a price of 500
        // always ends it in "Suggested:500".
        Tessel.Instance.TrackDesignEvent("Rewarded:Coins:Suggested:" + price.ToString(CultureInfo.InvariantCulture), 0);
        vaskParams?.ShowRewardedVideo("coins", price);
    }
}
