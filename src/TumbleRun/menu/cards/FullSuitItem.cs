using TumbleRun.Platform;

namespace TumbleRun.Menu.Cards;

/// <summary>
/// One card of the cards screen: a complete suit offers its coin reward (active), an incomplete one
/// shows it greyed (inactive) and says why; a press on it says so again. A claimed one has lost
/// its button for good (hidden).
/// </summary>
public sealed class FullSuitItem : GameComponent
{
    public const string ButtonName = "Get_cards_money_btn";

    public int coin_price;
    public string suit_name = "";
    public Color label_inactive_color = new(0.55f, 0.55f, 0.6f, 1f);
    public Color coins_inactive_color = new(0.55f, 0.55f, 0.6f, 1f);
    public Color icon_inactive_color = new(0.7f, 0.7f, 0.75f, 1f);
    public Color label_active_color = Color.White;
    public Color coins_active_color = Color.White;
    public Color icon_active_color = Color.White;
    public TextMesh? label_txt;
    public TextMesh? coins_txt;
    public SpriteRenderer? coins_icon;
    public SpriteRenderer? ad_icon;
    public SpriteRenderer? bg_image;
    public SceneObject? button;
    [RuntimeState] private bool claimable;
    [RuntimeState] private int shownPrice = -1;

    public const string ClaimCaption = "CLAIM THE COINS", WhyNotCaption = "COLLECT ALL 11 PARTS";

    public void Set_Active() => Look(label_active_color, coins_active_color, icon_active_color, true);

    public void Set_inactive() => Look(label_inactive_color, coins_inactive_color, icon_inactive_color, false);

    public void Set_Hide()
    {
        SetButton(false);
        button?.SetActive(false);
    }

    /// <summary>Whether the card's button takes taps.</summary>
    public bool CanClaim => claimable && button is { ActiveSelf: true } && button.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>A press on the greyed claim: the reason pulses, and the pad or phone buzzes no.</summary>
    public void SayWhyNot()
    {
        Engine.Haptics.Failure();
        if (label_txt == null) return;
        var t = label_txt.Transform;
        Engine.Tweens.CancelAll(t);
        t.LocalScale = new System.Numerics.Vector3(1.25f);
        this.TweenScale(t, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }

    private void Look(Color label, Color coins, Color icons, bool tappable)
    {
        claimable = tappable;
        if (coins_txt != null)
        {
            // a card shown again keeps its text when its price has not changed
            if (coin_price != shownPrice) coins_txt.Text = NumberText.Of(coin_price);
            shownPrice = coin_price;
            coins_txt.Color = coins;
        }
        if (label_txt != null)
        {
            label_txt.Color = label;
            label_txt.Text = tappable ? ClaimCaption : WhyNotCaption;
        }
        if (coins_icon != null) coins_icon.Color = icons;
        if (ad_icon != null) ad_icon.Color = icons;
        if (bg_image != null) bg_image.Color = icons;
        // the greyed claim still takes the press, to say why it gives nothing
        button?.SetActive(true);
        SetButton(true);
    }

    private void SetButton(bool on)
    {
        if (button?.GetComponent<BoxCollider>() is { } c) c.Enabled = on;
    }
}
