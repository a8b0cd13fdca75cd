using System.Globalization;
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// One part slot of the shop: the spinning part, its price and power, and one of three looks:
/// for sale, worn, or owned but not worn. The tapped object (named "item") carries this component.
/// </summary>
public sealed class ShopItem : GameComponent
{
    public static readonly Color ShortFlash = new(1f, 0f, 0f, 1f);

    public int item_number;
    public ShopScript? shop_script;
    public SceneObject? part_container;
    public SceneObject? coin_icon;
    public TextMesh? coins_txt;
    public SceneObject? price;
    public SceneObject? use;
    public SceneObject? wearLabel;
    public SceneObject? shop_ok;
    public SceneObject? protection;
    public TextMesh? protect_txt;
    public SpriteRenderer? bg;
    public Color byeColor = new(0.55f, 0.9f, 0.55f, 1f);
    [RuntimeState] private float speed_rotation;
    [RuntimeState] private CameraUI? cameraUi;

    protected override void OnStart()
    {
        speed_rotation = Engine.Random.Range(3f, 5f);
        cameraUi = Engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
    }

    protected override void OnUpdate()
    {
        part_container?.Transform.Rotate(new Vector3(0f, Time.DeltaTime * 30f * speed_rotation, 0f));
    }

    /// <summary>Shows the price, the power and the part of the current suit in this slot.</summary>
    public void ShowPart(int cost, int power)
    {
        if (coins_txt != null)
        {
            coins_txt.Enabled = true;
            coins_txt.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
        coin_icon?.SetActive(true);
        protection?.SetActive(true);
        if (protect_txt != null) protect_txt.Text = power.ToString(CultureInfo.InvariantCulture);
    }

    public void SetBuy()
    {
        price?.SetActive(true);
        use?.SetActive(false);
        wearLabel?.SetActive(false);
        shop_ok?.SetActive(false);
        if (bg != null) bg.Color = Color.White;
    }

    public void SetWear()
    {
        bool worn = Worn(item_number) == PublicParam.current_suit;
        price?.SetActive(false);
        use?.SetActive(worn);
        wearLabel?.SetActive(!worn);
        shop_ok?.SetActive(false);
        if (bg != null) bg.Color = worn ? byeColor : Color.White;
    }

    /// <summary>Puts an owned part on, or takes it off when it is the one worn. Saved with the next save.</summary>
    public void ItemPress()
    {
        var wear = PublicParam.suits_wear;
        if (item_number < 0 || item_number >= wear.Count) return;
        wear[item_number] = wear[item_number] == PublicParam.current_suit ? "" : PublicParam.current_suit;
        SetWear();
    }

    /// <summary>Buys the part with coins and wears it at once; too few coins flash the slot and offer coins.</summary>
    public void BuyItem()
    {
        var prices = PublicParam.current_suit_price;
        if (prices == null || item_number < 0 || item_number >= prices.Count) return;
        int cost = prices[item_number];
        if (PublicParam.coins < cost)
        {
            if (bg != null)
            {
                bg.Color = ShortFlash;
                this.TweenColor(bg, bg.GetColor, bg.SetColor, Color.White, 0.5f);
            }
            shop_script?.ShowGetCoinPopup();
            return;
        }
        if (cameraUi != null) cameraUi.DecreaseCoins(cost);
        else PublicParam.coins = Math.Min(CoinMath.Subtract(PublicParam.coins, cost), CameraUI.MaxCoins);

        var list = PublicParam.suits_list;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] != PublicParam.current_suit) continue;
            var own = PublicParam.GetSuitPrice(list[i]);
            if (own != null && item_number < own.Count) own[item_number] = 0;
        }
        if (item_number < PublicParam.suits_wear.Count) PublicParam.suits_wear[item_number] = PublicParam.current_suit;
        SetWear();
        // the coins were saved as spent: the part they bought is saved with them
        PublicParam.SaveGame();
    }

    private string Worn(int slot) => slot >= 0 && slot < PublicParam.suits_wear.Count ? PublicParam.suits_wear[slot] : "";
}
