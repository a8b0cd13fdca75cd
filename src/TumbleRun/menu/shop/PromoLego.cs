using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Menu.Shop;

/// <summary>
/// The promotion button of the date-opened suit: a countdown before its day, an invitation once
/// the day has come, gone once the suit was unlocked in the shop. A press opens the shop on it.
/// </summary>
public sealed class PromoLego : GameComponent
{
    public const string Suit = SuitCatalogue.DateOpenedSuit;
    public const string SoonLabel = "New\nsuit\nsoon!";
    public const string ReadyLabel = "Get\nnew\nsuit!";
    public const string ReadyTimer = "Open";

    public CameraUI? cameraUiScript;
    public UIText? timer;
    public UIText? label;
    /// <summary>The menu's shop, told the suit when the button is pressed.</summary>
    public ShopScript? shopScript;
    [RuntimeState] private DateTime endTime;
    [RuntimeState] private bool updateTimer;
    [RuntimeState] private long shownSecond = long.MinValue;

    protected override void OnEnabled()
    {
        endTime = TimerPopup.OpenMoment(PublicParam, TimerPopup.LastIndexOf(PublicParam, Suit));
        shownSecond = long.MinValue;
        if (TimerPopup.HasTimeLeft(endTime - Engine.WallClock.Now))
        {
            if (label != null) label.Text = SoonLabel;
            updateTimer = true;
            WriteTimer();
        }
        else if (PublicParam.legoOpen)
        {
            updateTimer = false;
            SceneObject.SetActive(false);
        }
        else
        {
            updateTimer = false;
            if (label != null) label.Text = ReadyLabel;
            if (timer != null) timer.Text = ReadyTimer;
        }
    }

    protected override void OnUpdate()
    {
        if (updateTimer) WriteTimer();
    }

    private void WriteTimer()
    {
        if (timer == null) return;
        var left = endTime - Engine.WallClock.Now;
        long second = (long)Math.Floor(left.TotalSeconds);
        if (second == shownSecond) return;
        shownSecond = second;
        timer.Text = TimerPopup.CountdownText(left);
    }

    /// <summary>Opens the shop on the date-opened suit, countdown or not.</summary>
    public void LegoPromoBtnPress()
    {
        PublicParam.current_suit = Suit;
        cameraUiScript?.ShowMenuBtn();
        shopScript?.SetSutsId(TimerPopup.LastIndexOf(PublicParam, Suit));
    }
}
