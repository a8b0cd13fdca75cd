namespace TumbleRun.State;

/// <summary>The coin offers a rewarded video would pay for, each held to one taking per level played.</summary>
public enum CoinOffer { Shop, Popup }

public sealed partial class PublicParam
{
    // A rewarded video is granted at once on the desktop, with no video to set the pace: without
    // a limit the shop's free coins paid again and again. Each coin offer may be taken once per
    // level played (a run begun), about as often as a player would sit through a video for it.

    /// <summary>Runs begun, ever, counted from 1 (the first level is being played): the count the coin offers' limits go by.</summary>
    public int levels_played = 1;

    /// <summary>The <see cref="levels_played"/> at which the shop's free coins were last taken; 0: never.</summary>
    public int free_coins_taken_at;

    /// <summary>The <see cref="levels_played"/> at which the coin pop-up's coins were last taken; 0: never.</summary>
    public int coin_popup_taken_at;

    /// <summary>The offer may be taken now: not yet since the last level began.</summary>
    public bool OfferReady(CoinOffer offer) => TakenAt(offer) < levels_played;

    /// <summary>Takes the offer if it is open, closing it until the next level is played (saved with the coins it pays); false, changing nothing, while it waits.</summary>
    public bool TakeOffer(CoinOffer offer)
    {
        if (!OfferReady(offer)) return false;
        if (offer == CoinOffer.Shop) free_coins_taken_at = levels_played;
        else coin_popup_taken_at = levels_played;
        SaveGame();
        return true;
    }

    /// <summary>A run begins: every coin offer opens again.</summary>
    public void LevelPlayed()
    {
        levels_played++;
        SaveOne(nameof(levels_played));
    }

    /// <summary>What a closed offer says on its button.</summary>
    public const string OfferClosedCaption = "NEXT LEVEL";

    private int TakenAt(CoinOffer offer) => offer == CoinOffer.Shop ? free_coins_taken_at : coin_popup_taken_at;
}
