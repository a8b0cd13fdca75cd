using System.Numerics;
using TumbleRun.Finish;
using TumbleRun.Menu;
using TumbleRun.Menu.Shop;
using TumbleRun.Platform;

namespace TumbleRun.Run;

/// <summary>
/// Plays by itself through the pointer, as a player would: answers the like pop-up, presses tap
/// to start, then taps the lower part of the screen 0.3 to 0.8 s (game time) after each landing
/// of the hero. At the finish it taps the power meter at a random moment of its swing and, when
/// a car is reached, presses the skip button once it shows. After the run it goes on through the
/// menu: retry after a defeat, continue on the results, take a free part or skip the box, back out
/// of the shop (or, when it <see cref="Shops"/>, buy armour there first). It stands in front of another input source (the window's), whose input goes on.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    public const float TapDelayMin = 0.3f, TapDelayMax = 0.8f;

    /// <summary>How long the power meter swings before the tap: anything within a swing and a bit.</summary>
    public const float MeterWaitMin = 0.3f, MeterWaitMax = 1.9f;

    private readonly IInputSource? inner;
    private readonly RandomSource random;
    private bool holding;
    private Vector2 heldAt;
    private double tapAt = -1;
    private double lastTap = double.NegativeInfinity;
    private double meterTapAt = -1;

    /// <summary>Right after a tap the hero may still read as grounded: a landing counts only after this.</summary>
    public const float AirborneAtLeast = 0.25f;
    private int sceneLoads = -1;

    /// <summary>How long the results stay up before continuing (game seconds): the salary counts up meanwhile.</summary>
    public const float ResultsDwell = 1.2f;
    private double resultsSince = -1;
    private CameraUI? cachedUi;

    public Autoplayer(IInputSource? inner, RandomSource random)
    {
        this.inner = inner;
        this.random = random;
    }

    /// <summary>Seconds (game time) the start is looked at before the tap that starts each run, as a person would.</summary>
    public float WaitBeforeStart { get; init; }

    /// <summary>Takes the box, the car and the coin offers instead of skipping them.</summary>
    public bool TakeOffers { get; init; }

    /// <summary>
    /// Spends its coins as a thrifty player does after each finished run: from the results to the
    /// shop, where it buys and wears the part that adds the most armour per coin
    /// (<see cref="ArmourShopping"/>) until none is left that it can pay for, then back.
    /// </summary>
    public bool Shops { get; init; }

    private bool shopped;
    private State.PublicParam? state;

    /// <summary>Parts bought or put on in one scene at most: more means a press that changes nothing, so it stops.</summary>
    private const int MostShopPresses = 2 * Hero.BodySlot.Count;
    private int shopPresses;
    private double sceneSince = -1;

    /// <summary>Taps made during the current run (after the start).</summary>
    public int RunTaps { get; private set; }

    /// <summary>Players 2 and 3, when they race: each taps its pad's A by the same rule as the hero's taps.</summary>
    private sealed class GuestTaps
    {
        public double TapAt = -1, LastTap = double.NegativeInfinity;
        public bool Held;
    }

    private readonly GuestTaps[] guests = [new(), new()];

    private void PlayGuests(InputState input, Engine engine, CameraUI? ui)
    {
        if (ui == null || ui.guests.Count == 0) return;
        double now = engine.Time.ScaledTime;
        foreach (var g in ui.guests)
        {
            var t = guests[g.player - 2];
            var pad = input.OtherPad(g.player);
            if (t.Held)
            {
                pad.Release(PadButton.A);
                t.Held = false;
                continue;
            }
            if (!ui.RunStarted || !g.controled) continue;
            if (t.TapAt < 0)
            {
                if (g.grounded && now - t.LastTap >= AirborneAtLeast) t.TapAt = now + random.Range(TapDelayMin, TapDelayMax);
                continue;
            }
            if (now < t.TapAt) continue;
            t.TapAt = -1;
            t.LastTap = now;
            pad.Press(PadButton.A);
            t.Held = true;
        }
    }

    public void Poll(InputState input, Engine engine)
    {
        inner?.Poll(input, engine);
        PlayGuests(input, engine, cachedUi is { IsDestroyed: false } ? cachedUi : null);
        if (sceneLoads != engine.Scenes.LoadCount)
        {
            // a new scene: a new run
            sceneLoads = engine.Scenes.LoadCount;
            tapAt = -1;
            lastTap = double.NegativeInfinity;
            meterTapAt = -1;
            RunTaps = 0;
            resultsSince = -1;
            shopped = false;
            shopPresses = 0;
            cachedUi = null;
            foreach (var g in guests)
            {
                g.TapAt = -1;
                g.LastTap = double.NegativeInfinity;
            }
            sceneSince = engine.Time.ScaledTime;
        }
        if (holding)
        {
            input.ReleasePointer(heldAt);
            holding = false;
            return;
        }

        // Looked up once a scene (a search by name every frame shows in profiles of long runs).
        if (cachedUi == null || cachedUi.IsDestroyed) cachedUi = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
        var ui = cachedUi;
        if (ui == null) return;

        if (ui.likePopup is { ActiveSelf: true })
        {
            Press(input, ui, ui.likePopup.Transform.FindDeep("like_btn")?.SceneObject);
            return;
        }
        if (AfterRun(input, ui, engine)) return;
        if (!ui.RunStarted)
        {
            if (engine.Time.ScaledTime - sceneSince < WaitBeforeStart) return;
            // the start button's own icon: a press there is the tap-to-start zone's, not a button's above it
            if (ui.tapToPlay is { ActiveInHierarchy: true } tap) Press(input, ui, tap.Transform.Find("tap icon")?.SceneObject ?? tap);
            return;
        }

        if (AtTheFinish(input, engine, ui)) return;

        var hero = ui.heroScript;
        if (hero == null || !hero.controled) return;
        if (!ShouldTap(hero.grounded, engine.Time.ScaledTime)) return;
        RunTaps++;
        // the middle of the lower part of the screen, where taps push the hero
        Press(input, new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.3f));
    }

    /// <summary>
    /// The tap rule, asked once a frame while the hero is under control: a landing (the hero
    /// grounded, at least a moment after the last tap) books a tap 0.3 to 0.8 s later.
    /// </summary>
    internal bool ShouldTap(bool grounded, double now)
    {
        if (tapAt < 0)
        {
            if (grounded && now - lastTap >= AirborneAtLeast) tapAt = now + random.Range(TapDelayMin, TapDelayMax);
            return false;
        }
        if (now < tapAt) return false;
        tapAt = -1;
        lastTap = now;
        return true;
    }

    /// <summary>The power meter and the car offer; true while they take the pointer.</summary>
    private bool AtTheFinish(InputState input, Engine engine, CameraUI ui)
    {
        var meter = ui.HitLine?.GetComponent<HitLine>();
        if (meter != null && ui.HitLine!.ActiveInHierarchy && !meter.Tapped)
        {
            double now = engine.Time.ScaledTime;
            if (meterTapAt < 0) meterTapAt = now + random.Range(MeterWaitMin, MeterWaitMax);
            else if (now >= meterTapAt)
            {
                meterTapAt = -1;
                Press(input, new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height * 0.5f));
            }
            return true;
        }
        var car = ui.finishScript?.carPointProgress?.GetComponent<IndicatorCar>();
        if (TakeOffers && car?.getCarBtn is { ActiveInHierarchy: true } take)
        {
            Press(input, ui, take);
            return true;
        }
        if (car?.skipCarBtn is { ActiveInHierarchy: true } skip)
        {
            Press(input, ui, skip);
            return true;
        }
        return false;
    }

    /// <summary>The steps after a run; true when one of them took the pointer this frame.</summary>
    private bool AfterRun(InputState input, CameraUI ui, Engine engine)
    {
        if (ui.wasted_menu is { ActiveInHierarchy: true } wasted)
            return PressShown(input, ui, wasted, CameraUI.WastedRestartButton);

        // before the menu opens, the finish's meter and car offer are played by AtTheFinish
        if (ui.menu is not { ActiveInHierarchy: true } menu) return false;

        var ms = menu.GetComponent<MenuScript>();
        if (ms == null) return true;
        if (ms.getCoinsPopup is { ActiveInHierarchy: true } coins)
        {
            _ = (TakeOffers && PressShown(input, ui, coins, MenuScript.GetMoneyButton))
                || PressShown(input, ui, coins, MenuScript.GetMoneyCloseButton);
            return true;
        }
        if (ms.box is { ActiveInHierarchy: true } box)
        {
            _ = PressShown(input, ui, box, MenuScript.GetBoxFirstFreeButton)
                || (TakeOffers && (PressShown(input, ui, box, MenuScript.GetBoxFirstButton) || PressShown(input, ui, box, MenuScript.GetBoxButton)))
                || PressShown(input, ui, box, MenuScript.SkipBoxButton)
                || PressShown(input, ui, box, MenuScript.SkipBoxOneButton);
            return true;
        }
        if (ms.shop is { ActiveInHierarchy: true } shop)
        {
            var state = this.state ??= State.PublicParam.Of(engine);
            // one part a frame, through the slot's own button row, as a tap on it would
            if (Shops && shopPresses < MostShopPresses && shop.GetComponent<ShopScript>() is { } script && ArmourShopping.Best(state, state.coins) is var (suit, slot)
                && slot < script.itemsSuit.Length && script.itemsSuit[slot] is { } item)
            {
                if (script.SelectedSuitIndex != suit || state.current_suit != state.suits_list[suit]) script.SetSutsId(suit);
                ms.Press(MenuScript.ItemButton, item);
                shopPresses++;
                return true;
            }
            PressShown(input, ui, shop, MenuScript.BackButton);
            return true;
        }
        if (ms.cards is { ActiveInHierarchy: true } cards)
        {
            PressShown(input, ui, cards, MenuScript.BackCardsButton);
            return true;
        }
        if (ms.finalScreen is { ActiveInHierarchy: true } results)
        {
            double now = engine.Time.ScaledTime;
            if (resultsSince < 0) resultsSince = now;
            if (now - resultsSince < ResultsDwell) return true;
            if (Shops && !shopped)
            {
                // the salary is in: to the shop once a run, and back here
                shopped = true;
                if (PressShown(input, ui, results, MenuScript.BuyMoreButton)) resultsSince = -1;
                return true;
            }
            if (PressShown(input, ui, results, MenuScript.ContinueButton)) resultsSince = -1;
            return true;
        }
        return true;
    }

    /// <summary>Presses the button of that name under <paramref name="screen"/> if it shows.</summary>
    private bool PressShown(InputState input, CameraUI ui, SceneObject screen, string name)
    {
        if (screen.Transform.FindDeep(name)?.SceneObject is not { ActiveInHierarchy: true } button) return false;
        Press(input, ui, button);
        return true;
    }

    private void Press(InputState input, CameraUI ui, SceneObject? target)
    {
        if (target == null || ui.thisUiCamera == null) return;
        var screen = ui.thisUiCamera.WorldToScreenPoint(target.Transform.Position);
        Press(input, new Vector2(screen.X, screen.Y));
    }

    private void Press(InputState input, Vector2 at)
    {
        input.PressPointer(at);
        heldAt = at;
        holding = true;
    }
}
