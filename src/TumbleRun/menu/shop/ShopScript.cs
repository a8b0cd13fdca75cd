using System.Globalization;
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Results;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// The shop: the eleven part slots of the selected suit, to buy with coins and to put on or take
/// off; the lock of a suit not yet open (its opening level, or a countdown to its opening day);
/// the free-coins offer. The carousel above the slots picks the suit through <see cref="SetSutsId"/>.
/// </summary>
public sealed class ShopScript : GameComponent
{
    public const int SlotCount = SuitCatalogue.SlotCount;

    public MenuScript? menuScript;
    public SceneObject?[] items = [];
    public SceneObject?[] itemsSuit = new SceneObject?[SlotCount];
    public SpriteRenderer? bg;
    public Color bg_on = Color.White;
    public Color bg_off = Color.White;
    [RuntimeState] private int currentShowItem;
    [RuntimeState] private string? curSuit;
    [RuntimeState] private List<int>? curPrice;
    [RuntimeState] private List<int>? curPower;
    [RuntimeState] private int curSiutId;
    public HeroInMenu? HeroInMenu;
    public SceneObject? open_popup;
    public SceneObject? timer_popup;
    public TextMesh? ree_coins_txt;
    [RuntimeState] private int freeCoins;
    [RuntimeState] private Vector3[]? fullScales;

    /// <summary>The armour figure beside the shop's hero.</summary>
    public TextMesh? defense_txt_informer;

    public int FreeCoinOffer => freeCoins;
    public int SelectedSuitIndex => curSiutId;

    protected override void OnEnabled()
    {
        // each element pops from half its own size to its size; sizes are taken once, so a shop
        // closed before every element came in opens next time with none of them shrunk
        if (fullScales == null || fullScales.Length != items.Length)
        {
            fullScales = new Vector3[items.Length];
            for (int i = 0; i < items.Length; i++) fullScales[i] = items[i]?.Transform.LocalScale ?? Vector3.One;
        }
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            if (it == null) continue;
            Engine.Tweens.CancelAll(it.Transform);
            it.SetActive(false);
            it.Transform.LocalScale = fullScales[i] * 0.5f;
        }
        if (bg != null)
        {
            bg.Color = bg_off;
            this.TweenColor(bg, bg.GetColor, bg.SetColor, bg_on, 0.4f);
        }
        currentShowItem = 0;
        StartRoutine(nameof(ShowItems), ShowItems());
        HeroInMenu?.Wear();
        ShowPower();
        CheckEnabled();
        freeCoins = FreeCoinsFor(PublicParam.GlobalLevel, PublicParam.rewarded_coins, freeCoins);
        ShowFreeCoinOffer();
    }

    /// <summary>The free-coin button: its coins, or, once taken in this level, why it waits.</summary>
    private void ShowFreeCoinOffer()
    {
        bool ready = PublicParam.OfferReady(CoinOffer.Shop);
        if (ree_coins_txt != null) ree_coins_txt.Text = ready ? "+" + freeCoins.ToString(CultureInfo.InvariantCulture) : PublicParam.OfferClosedCaption;
        MenuLayer.Dim(ree_coins_txt?.Transform.Parent?.SceneObject, !ready);
    }

    protected override void OnDisabled() => StopRoutine(nameof(ShowItems));

    protected override void OnStart() => UpdateItems();

    /// <summary>The coins offered for one rewarded video at a global level; below 0 the offer stays.</summary>
    public static int FreeCoinsFor(int globalLevel, int rewardedCoins, int unchanged) => globalLevel switch
    {
        < 0 => unchanged,
        <= 10 => 100 + rewardedCoins,
        <= 20 => 200 + rewardedCoins,
        <= 30 => 300 + rewardedCoins,
        <= 40 => 430 + rewardedCoins,
        <= 50 => 500 + rewardedCoins,
        _ => 550,
    };

    // one element of the page every 0.03 s, in order
    private IEnumerator<float> ShowItems()
    {
        while (true)
        {
            yield return 0.03f;
            if (currentShowItem >= items.Length) yield break;
            var it = items[currentShowItem];
            if (it != null)
            {
                it.SetActive(true);
                this.TweenScale(it.Transform, fullScales![currentShowItem], 0.2f).SetEase(Ease.OutBack);
            }
            currentShowItem++;
        }
    }

    public void SetSutsId(int id)
    {
        if (id < 0 || id >= PublicParam.suits_list.Count) return;
        PublicParam.current_suit = PublicParam.suits_list[id];
        PublicParam.SettCurrentSuit();
        curSiutId = id;
        UpdateItems();
    }

    /// <summary>Lays the slots out for the current suit (models only when the suit changed) and saves.</summary>
    public void UpdateItems()
    {
        open_popup?.SetActive(false);
        timer_popup?.SetActive(false);
        var ui = RunController;
        if (ui?.coinsTxt != null) ui.coinsTxt.Text = PublicParam.coins.ToString(CultureInfo.InvariantCulture);

        if (PublicParam.current_suit_price == null) PublicParam.SettCurrentSuit();
        var prices = PublicParam.current_suit_price;
        if (PublicParam.current_suit != curSuit && prices != null)
        {
            curSuit = PublicParam.current_suit;
            curPrice = prices;
            curPower = PublicParam.current_suit_power;
            var parts = PublicParam.currentSuitMeasure?.GetComponent<ISuitParts>()?.Parts;
            for (int i = 0; i < SlotCount; i++)
            {
                var item = Slot(i);
                if (item == null) continue;
                SetSlotCollider(i, true);
                item.ShowPart(curPrice[i], curPower != null && i < curPower.Count ? curPower[i] : 0);
                item.SetBuy();
                var holder = item.part_container;
                if (holder == null) continue;
                HeroInMenu.ShowInHolder(Engine, parts != null && i < parts.Length ? parts[i] : null, holder.Transform);
            }
        }
        if (prices != null)
        {
            for (int i = 0; i < SlotCount; i++)
            {
                var item = Slot(i);
                if (item == null) continue;
                if (prices[i] != 0) item.SetBuy();
                else item.SetWear();
            }
        }
        CheckEnabled();
        PublicParam.SaveGame();
    }

    /// <summary>The lock of the selected suit: a countdown, or the opening level with the slots off.</summary>
    private void CheckEnabled()
    {
        var opens = PublicParam.suitsOpenLevel;
        int open = curSiutId < opens.Count ? opens[curSiutId] : 0;
        if (TimerPopup.OpensByDate(open))
        {
            // its own start decides the lock
            timer_popup?.SetActive(true);
            return;
        }
        if (PublicParam.GlobalLevel + 1 >= open) return;
        if (open_popup != null)
        {
            open_popup.SetActive(true);
            open_popup.Transform.LocalScale = new Vector3(0.5f);
            this.TweenScale(open_popup.Transform, 1.6f, 0.3f).SetEase(Ease.OutBack);
            if (open_popup.Transform.ChildCount > 0
                && open_popup.Transform.GetChild(0).SceneObject.GetComponent<TextMesh>() is { } label)
                label.Text = open.ToString(CultureInfo.InvariantCulture);
        }
        Engine.Haptics.Failure();
        SetSlotsEnabled(false);
    }

    /// <summary>The menu's "item" button: buys the part for sale, or puts the owned part on or off.</summary>
    public void ItemPress(SceneObject item)
    {
        var slot = item.GetComponent<ShopItem>();
        if (slot == null) return;
        if (slot.price is { ActiveSelf: true }) slot.BuyItem();
        else slot.ItemPress();
        HeroInMenu?.Wear();
        ShowPower();
    }

    /// <summary>The menu's "free_coins_btn": a rewarded video for the free-coin offer.</summary>
    public void GetFreeContsBtn()
    {
        if (!PublicParam.TakeOffer(CoinOffer.Shop))
        {
            Engine.Haptics.Failure();
            return;
        }
        (menuScript?.vaskParams ?? Bridge)?.ShowRewardedVideo("coins", freeCoins);
        ShowFreeCoinOffer();
    }

    /// <summary>Switches the taps on the eleven slots on or off.</summary>
    public void SetSlotsEnabled(bool on)
    {
        for (int i = 0; i < SlotCount; i++) SetSlotCollider(i, on);
    }

    /// <summary>The coin pop-up over the shop, when coins are short.</summary>
    public void ShowGetCoinPopup() => menuScript?.ShowGetCoinPopup();

    private void SetSlotCollider(int i, bool on)
    {
        var c = i < itemsSuit.Length ? itemsSuit[i]?.GetComponent<BoxCollider>() : null;
        if (c != null) c.Enabled = on;
    }

    private ShopItem? Slot(int i) => i < itemsSuit.Length ? itemsSuit[i]?.GetComponent<ShopItem>() : null;

    // the armour figure: on the results screen (shown again on the way back) and beside the shop's hero
    private void ShowPower()
    {
        var power = PublicParam.current_power.ToString(CultureInfo.InvariantCulture);
        if (menuScript?.finalScreen?.GetComponent<FinalScreen>()?.defense_txt_informer is { } results) results.Text = power;
        if (defense_txt_informer != null) defense_txt_informer.Text = power;
    }

    [RuntimeState] private CameraUI? runController;
    [RuntimeState] private VaskParams? bridge;

    private CameraUI? RunController =>
        runController is { IsDestroyed: false } ? runController
        : runController = menuScript?.cameraUiScript ?? Engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();

    private VaskParams? Bridge =>
        bridge is { IsDestroyed: false } ? bridge
        : bridge = VaskParams.Of(Engine);
}
