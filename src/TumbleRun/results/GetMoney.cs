/*
 * Runs a pop-up that offers coins for watching a rewarded video. Enabling the object fades in the
 * backdrop, hides the pieces and schedules their staggered return, then works out the offer from
 * the player's global level, writes it out and reports it to analytics. ShowAD claims the offer
 * through PublicParam before it asks for the video, passing on the amount worked out at enabling,
 * and then hides the pop-up.
 */
using System.Globalization;
using System.Numerics;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.State;

namespace TumbleRun.Results;

/// <summary>The coin pop-up: offers coins for a rewarded video, more the further the player is.</summary>
public sealed class GetMoney : GameComponent
{
    public MenuScript? mSctipt;
    public SpriteRenderer? bg;
    public SceneObject? coins;
    public SceneObject? get_btn;
    public SceneObject? close_btn;
    public SceneObject? bg_popup;
    public TextMesh? coins_txt;
    public Color bg_on = new(0.05f, 0.06f, 0.12f, 0.6f);
    public Color bg_off = new(0.05f, 0.06f, 0.12f, 0f);
    /// <summary>
    /// Survives between showings, so a level below 0 repeats the last amount, or 0 if none was
    /// worked out yet.
    /// </summary>
    private int get_coins;

    public int Offered => get_coins;

    /// <summary>Coins offered at a global level; below 0 the previous offer stands.</summary>
    public static int? OfferAt(int globalLevel, int rewardedCoins) => globalLevel switch
    {
        < 0 => null,
        <= 10 => rewardedCoins + 100,
        <= 20 => rewardedCoins + 200,
        <= 30 => rewardedCoins + 300,
        <= 40 => rewardedCoins + 430,
        <= 50 => rewardedCoins + 500,
        _ => 550,
    };

    protected override void OnEnabled()
    {
        if (bg != null)
        {
            bg.Color = bg_off;
            this.TweenColor(bg, bg_on, 0.3f);
        }
        // The pieces start hidden because the delayed calls below reveal them: panel, GET button,
        // coins, and the close button last at 1.2 s.
        coins?.SetActive(false);
        get_btn?.SetActive(false);
        close_btn?.SetActive(false);
        bg_popup?.SetActive(false);
        Invoke(nameof(ShowBg), 0.1f);
        Invoke(nameof(ShowBtn), 0.3f);
        Invoke(nameof(ShowCoins), 0.5f);
        Invoke(nameof(ShowClose), 1.2f);

        // At level 15 with rewarded_coins at 50 this gives 250, shown as "+250"; from level 51 the
        // offer is a flat 550, whatever rewarded_coins holds.
        if (OfferAt(PublicParam.GlobalLevel, PublicParam.rewarded_coins) is { } offer) get_coins = offer;
        var amount = get_coins.ToString(CultureInfo.InvariantCulture);
        if (coins_txt != null) coins_txt.Text = "+" + amount;
        ShowOffer();
        Tessel.TrackDesignEvent("Rewarded:Coins:Suggested:" + amount, 0);
    }

    public void ShowBg() => Pop(bg_popup);
    public void ShowBtn() => Pop(get_btn);
    public void ShowCoins() => Pop(coins);
    public void ShowClose() => Pop(close_btn);

    private void Pop(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(true);
        // Starts at half size and grows to exactly 1, so any other scale set on the piece in the
        // scene is lost.
        o.Transform.LocalScale = new Vector3(0.5f);
        this.TweenScale(o.Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    public void ShowAD()
    {
        // taken once in this level: the pop-up stays, saying why
        if (!PublicParam.TakeOffer(CoinOffer.Popup))
        {
            Engine.Haptics.Failure();
            return;
        }
        mSctipt?.vaskParams?.ShowRewardedVideo("coins", get_coins);
        SceneObject.SetActive(false);
    }

    /// <summary>The GET button: its caption, or why the offer waits.</summary>
    private void ShowOffer()
    {
        bool ready = PublicParam.OfferReady(CoinOffer.Popup);
        // The caption is looked up by child name, so renaming that child leaves the button's text
        // unchanged without an error.
        if (get_btn?.Transform.Find("caption")?.SceneObject.GetComponent<TextMesh>() is { } caption)
            caption.Text = ready ? GetCaption : PublicParam.OfferClosedCaption;
        Menu.MenuLayer.Dim(get_btn, !ready);
    }

    public const string GetCaption = "GET";
}
