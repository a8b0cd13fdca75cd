using TumbleRun.Creative;
using TumbleRun.Finish;
using TumbleRun.Menu;
using TumbleRun.Menu.Cards;
using TumbleRun.Menu.Shop;
using TumbleRun.Publisher;
using TumbleRun.Results;
using TumbleRun.Results.Box;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Results;

namespace TumbleRun.Tests.Menu;

/// <summary>
/// Walks every registered screen of the game: opened as a player gets there, each of its buttons
/// pressed once by the pointer, once by the keyboard and once by the pad, each in a fresh game,
/// and left by its way back. A button that changes nothing, a press that reaches beneath a modal
/// screen, a screen that cannot be left and a button of no registered screen all fail it.
/// </summary>
public sealed class ScreenWalkTests
{
    /// <summary>How a player gets to each screen from a fresh game that has no entrance on another screen.</summary>
    private static readonly Dictionary<string, Action<MenuLoop>> WaysIn = new()
    {
        [ResultsScreen.Name] = OnResults,
        // CONTINUE with a part waiting opens the box, as --screen box does
        [BoxMenuScreen.Name] = l => { OnResults(l); l.Menu.ShowBox(); l.StepSeconds(2f); },
        [ShopScreen.Name] = l => { OnResults(l); l.Tap(MenuScript.BuyMoreButton); l.StepSeconds(0.6f); },
        [CardsMenuScreen.Name] = l => { OnResults(l); l.Tap(MenuScript.ShowCardsButton); l.StepSeconds(0.5f); },
        [CoinPopupScreen.Name] = l =>
        {
            WayIn(ShopScreen.Name)(l);
            l.PublicParam.coins = 0;
            l.Tap(l.Menu.shop!.GetComponent<ShopScript>()!.itemsSuit[2]!);   // a part the player cannot afford
            l.StepSeconds(1.5f);
        },
        [DefeatScreen.Name] = l => { l.StartRun(); l.Ui.ShowWasted(); l.StepSeconds(1f); },
        // the level loader asks at the rating's level, over the start
        [LikeScreen.Name] = l => { Screens.Of(l.Engine).Open(LikeScreen.Name); l.Step(); },
        // the start screen's settings button (shown in consent regions)
        [HudSettingsScreen.Name] = l => { l.Tap(l.Ui.settings_btn!); l.Step(); },
        [CarOfferScreen.Name] = l =>
        {
            l.StartRun();
            l.PublicParam.car_points = 1000;
            var car = l.Ui.finishScript!.carPointProgress!.GetComponent<IndicatorCar>()!;
            car.SceneObject.SetActive(true);
            car.CheckResult();
            l.StepSeconds(IndicatorCar.SkipAfter + 0.5f);
        },
        [CreativeScreen.Name] = l => { l.Input.Key(Key.F2); l.StepSeconds(0.5f); },
    };

    private static void OnResults(MenuLoop l)
    {
        l.StartRun();
        l.Finish(1, 0, 11);
        l.StepSeconds(6f);
    }

    public static TheoryData<string> Names() => [.. GameScreens.All.Select(d => d.Name)];

    /// <summary>A fresh game on the screen: consent region (for the settings), the creative panel in.</summary>
    private static MenuLoop Open(string name)
    {
        var loop = new MenuLoop(settings: new GameSettings { Creative = new CreativeSettings() });
        Tessel.Start(loop.Engine, TesselSettings.Offline with { ConsentRegion = true }, RemoteConfigStore.FromJson("{}"));
        loop.Engine.Scenes.LoadNow(Game.PlaySceneName);
        loop.StepSeconds(0.5f);
        WayIn(name)(loop);
        Assert.Equal(name, Screens.Of(loop.Engine).Top?.Name);
        return loop;
    }

    /// <summary>A screen's way in: its entrance on another screen, tapped, or else the line of <see cref="WaysIn"/>.</summary>
    private static Action<MenuLoop> WayIn(string name)
    {
        var d = GameScreens.All.First(d => d.Name == name);
        if (d.OpenedFrom is { } door)
            return l =>
            {
                WayIn(door.Screen)(l);
                l.Tap(Screens.Of(l.Engine).Targets.First(t => t.Name == door.Button).Button!);
                l.StepSeconds(0.5f);
            };
        Assert.True(WaysIn.TryGetValue(name, out var way), $"no way in is known for the screen '{name}'");
        return way!;
    }

    /// <summary>What a press can change: the open screens, the scene, the saves, the analytics, what shows on the top screen, a photo, a page or the host's settings asked for, a buzz (a press answered with a no).</summary>
    private static string Seen(MenuLoop l, bool shownToo = true)
    {
        var screens = Screens.Of(l.Engine);
        var shown = new System.Text.StringBuilder();
        if (screens.Top?.Root is { } root)
            foreach (var t in Tree(root.Transform, includeInactive: false)) shown.Append(t.SceneObject.Name).Append(',');
        return string.Join(" | ", string.Join(">", screens.Entries.Select(e => e.Name)), l.Engine.Scenes.LoadCount,
            StateDump.ToJson(l.Store, indented: false), Tessel.Of(l.Engine).Analytics.Events.Count, l.Engine.Photos.Pending, l.Engine.SettingsRequested,
            Tessel.Of(l.Engine).ConsentScreenOpen, l.Engine.Haptics.Pulses.Count, shownToo ? shown.ToString() : "");
    }

    /// <summary>What a press can change, leaving out what shows when the screen changes it by itself.</summary>
    private static Func<string> Watch(MenuLoop l)
    {
        var a = Seen(l);
        l.StepSeconds(0.5f);
        bool still = a == Seen(l);
        return () => Seen(l, still);
    }

    /// <summary>An object and everything under it (what shows only, or all of it).</summary>
    private static IEnumerable<Transform> Tree(Transform t, bool includeInactive)
    {
        if (!includeInactive && !t.SceneObject.ActiveInHierarchy) yield break;
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in Tree(t.GetChild(i), includeInactive)) yield return c;
    }

    /// <summary>The distinct buttons that show on the top screen, by name (the shop's slots count once).</summary>
    private static List<string> ShownButtons(MenuLoop l) =>
        [.. Screens.Of(l.Engine).Targets.Select(t => t.Name).Distinct()];

    private static ScreenTarget Target(MenuLoop l, string button) => Screens.Of(l.Engine).Targets.First(t => t.Name == button);

    public enum Way { Mouse, Keys, Pad }

    public static TheoryData<string, Way> Presses()
    {
        var data = new TheoryData<string, Way>();
        foreach (var d in GameScreens.All)
            foreach (var way in Enum.GetValues<Way>()) data.Add(d.Name, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_button_of_a_screen_does_something_pressed_by_pointer_keys_or_pad(string name, Way way)
    {
        List<string> buttons;
        using (var first = Open(name)) buttons = ShownButtons(first);
        Assert.NotEmpty(buttons);
        // the creative panel's own widgets are tested with it; here its named buttons
        if (name == CreativeScreen.Name) buttons = [.. buttons.Where(b => GameScreens.All.First(d => d.Name == name).Button(b) != null)];
        foreach (var button in buttons)
        {
            using var loop = Open(name);
            var seen = Watch(loop);
            var before = seen();
            Press(loop, button, way);
            loop.StepSeconds(0.5f);
            Assert.True(before != seen(), $"{name}: {button} pressed by {way} changed nothing");
        }
    }

    private static void Press(MenuLoop loop, string button, Way way)
    {
        var screens = Screens.Of(loop.Engine);
        switch (way)
        {
            case Way.Mouse:
                loop.Input.Tap(Target(loop, button).Screen.Center);
                loop.Step(2);
                break;
            case Way.Keys:
                // Tab walks the buttons in reading order; the first press shows the ring
                for (int i = 0; i <= screens.Targets.Count + 1 && !(screens.RingVisible && screens.Focused == button); i++)
                {
                    loop.Input.Key(Key.Tab);
                    loop.Step(2);
                }
                Assert.True(screens.Focused == button, $"Tab never reached {button}");
                loop.Input.Key(Key.Enter);
                loop.Step(3);
                break;
            case Way.Pad:
                foreach (var step in PadPath(screens, button))
                {
                    loop.Input.Pad(step);
                    loop.Step(2);
                }
                Assert.True(screens.Focused == button, $"the D-pad never reached {button}");
                loop.Input.Pad(PadButton.A);
                loop.Step(3);
                break;
        }
    }

    private static readonly (PadButton button, Vector2 way)[] Pads =
        [(PadButton.DpadUp, Vector2.UnitY), (PadButton.DpadDown, -Vector2.UnitY), (PadButton.DpadLeft, -Vector2.UnitX), (PadButton.DpadRight, Vector2.UnitX)];

    /// <summary>The D-pad presses from where focus starts to <paramref name="button"/> (the first only shows the ring), found by trying each way from each button.</summary>
    private static List<PadButton> PadPath(Screens screens, string button)
    {
        var start = screens.Focused!;
        var from = new Dictionary<string, (string prev, PadButton by)> { [start] = (start, PadButton.A) };
        var queue = new Queue<string>([start]);
        while (queue.Count > 0 && !from.ContainsKey(button))
        {
            var at = queue.Dequeue();
            foreach (var (pad, way) in Pads)
            {
                screens.FocusOn(at);
                screens.Move(way);
                var to = screens.Focused!;
                if (from.TryAdd(to, (at, pad))) queue.Enqueue(to);
            }
        }
        screens.FocusOn(start);
        Assert.True(from.ContainsKey(button), $"no way of the D-pad leads from {start} to {button}");
        var path = new List<PadButton>();
        for (var n = button; n != start; n = from[n].prev) path.Insert(0, from[n].by);
        // the first press only shows the ring
        if (!screens.RingVisible) path.Insert(0, PadButton.DpadUp);
        return path;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void No_press_on_the_buttons_beneath_a_modal_screen_reaches_them(string name)
    {
        if (!GameScreens.All.First(d => d.Name == name).Modal) return;
        using var loop = Open(name);
        var screens = Screens.Of(loop.Engine);
        var own = screens.Targets.Select(t => t.Screen).ToList();
        var top = screens.Top!.Root!;
        var beneath = new List<Vector2>();
        foreach (var d in GameScreens.All)
        {
            if (screens.RootOf(d.Name) is not { ActiveInHierarchy: true } root || root == top) continue;
            foreach (var t in Tree(root.Transform, includeInactive: false))
                if (t.SceneObject.GetComponent<BoxCollider>() is { Enabled: true } or null && screens.ButtonsOf(d).Any(b => b.Name == t.SceneObject.Name))
                    beneath.Add(loop.ScreenOf(t.SceneObject));
        }
        // the HUD beneath too: its pause button, and the tap zone low in the middle
        if (loop.Ui.canvas is { ActiveInHierarchy: true } hud && hud.Transform.FindDeep("pause_btn") is { } pause) beneath.Add(loop.ScreenOf(pause.SceneObject));
        beneath.Add(new Vector2(loop.Engine.Screen.Width * 0.5f, loop.Engine.Screen.Height * 0.2f));
        beneath.RemoveAll(p => own.Any(r => r.Contains(p)));
        var seen = Watch(loop);
        var before = seen();
        foreach (var p in beneath)
        {
            loop.Input.Tap(p);
            loop.Step(2);
        }
        loop.StepSeconds(0.3f);
        Assert.False(loop.Engine.PauseRequested);
        Assert.Equal(before, seen());
    }

    [Theory]
    [InlineData(Way.Keys)]
    [InlineData(Way.Pad)]
    public void The_menu_loop_is_played_with_the_keyboard_alone_or_the_pad_alone(Way way)
    {
        using var loop = new MenuLoop(PublicParam => PublicParam.coins = 1000);
        var PublicParam = loop.PublicParam;
        // the pad in front of the game, as the window has it
        loop.Engine.InputSource = new PadControls(loop.Input);
        var screens = Screens.Of(loop.Engine);
        void Back()
        {
            if (way == Way.Keys) loop.Input.Key(Key.Escape);
            else loop.Input.Pad(PadButton.B);
            loop.StepSeconds(0.6f);
        }
        void On(string button, string opens)
        {
            Press(loop, button, way);
            loop.StepSeconds(0.6f);
            Assert.Equal(opens, screens.Top?.Name);
        }
        // a run is started with Space or A, as the tap
        if (way == Way.Keys) loop.Input.Key(Key.Space);
        else loop.Input.Pad(PadButton.A);
        loop.Step(3);
        Assert.True(loop.Ui.RunStarted);
        loop.Finish(1, 0, 11);
        loop.StepSeconds(6f);
        Assert.Equal(ResultsScreen.Name, screens.Top?.Name);

        On(MenuScript.ShowCardsButton, CardsMenuScreen.Name);
        Back();
        Assert.Equal(ResultsScreen.Name, screens.Top?.Name);
        On(MenuScript.BuyMoreButton, ShopScreen.Name);
        var worn = string.Join(",", PublicParam.suits_wear);
        Press(loop, MenuScript.ItemButton, way);             // the nearest slot, bought and worn
        loop.StepSeconds(0.6f);
        Assert.NotEqual(worn, string.Join(",", PublicParam.suits_wear));
        Back();
        Assert.Equal(ResultsScreen.Name, screens.Top?.Name);

        // on: the box when a part waits (skipped), then the next run
        int loads = loop.Engine.Scenes.LoadCount;
        Press(loop, MenuScript.ContinueButton, way);
        loop.StepSeconds(2f);
        if (screens.Top?.Name == BoxMenuScreen.Name)
        {
            Press(loop, screens.Focused!, way);
            loop.StepSeconds(1f);
        }
        Assert.True(loop.Engine.Scenes.LoadCount > loads, "the loop did not go on to the next run");

        // a lost run: the defeat screen's retry is where focus starts
        loop.StepSeconds(0.5f);
        loop.StartRun();
        loop.Ui.ShowWasted();
        loop.StepSeconds(1f);
        Assert.Equal(DefeatScreen.Name, screens.Top?.Name);
        loads = loop.Engine.Scenes.LoadCount;
        Press(loop, screens.Focused!, way);
        loop.StepSeconds(1f);
        Assert.True(loop.Engine.Scenes.LoadCount > loads, "retry did not start the level again");
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Every_screen_is_left_by_its_way_back_or_else_by_its_first_focus(Key back)
    {
        foreach (var d in GameScreens.All)
        {
            using var loop = Open(d.Name);
            int loads = loop.Engine.Scenes.LoadCount;
            loop.Input.Key(WayBackShows(loop, d) ? back : Key.Enter);
            loop.StepSeconds(0.5f);
            bool left = loop.Engine.Scenes.LoadCount != loads || Screens.Of(loop.Engine).Top?.Name != d.Name;
            Assert.True(left, $"the screen '{d.Name}' could not be left");
        }
    }

    [Fact]
    public void The_creative_panels_ring_reaches_only_the_widgets_that_show_in_its_list()
    {
        using var loop = Open(CreativeScreen.Name);
        var screens = Screens.Of(loop.Engine);
        var view = screens.Top!.Root!.GetComponentInChildren<ScrollView>()!;
        // scrolled a little: the first rows slide under the sheet's title, out of the list's window
        view.content!.AnchoredPosition += new Vector2(0, 120);
        loop.Step();
        int inList = 0, below = 0;
        foreach (var w in view.content!.SceneObject.GetComponentsInChildren<Widget>())
        {
            if (screens.Targets.Any(t => t.Button == w.SceneObject))
            {
                inList++;
                Assert.True(view.viewport!.ContainsScreenPoint(screens.Targets.First(t => t.Button == w.SceneObject).Screen.Center), w.SceneObject.Name);
            }
            else if (w.Interactable) below++;
        }
        Assert.True(inList > 5, $"{inList} widgets of the list take the focus");
        Assert.True(below > 0, "the list fits its window: nothing to leave out");
        // every target shows: none of them under the title
        Assert.All(screens.Targets, t => Assert.True(t.Name == CreativeScreen.CloseButton || view.viewport!.ContainsScreenPoint(t.Screen.Center), t.Name));
    }

    [Fact]
    public void Esc_on_the_box_is_its_no_thanks_once_that_shows()
    {
        using var loop = new MenuLoop(PublicParam => { PublicParam.first_item_rv = true; PublicParam.skip_one_time = true; });
        OnResults(loop);
        loop.Menu.ShowBox();
        loop.StepSeconds(1f);
        loop.Input.Key(Key.Escape);                      // before "no, thanks" shows: nothing
        loop.StepSeconds(0.5f);
        Assert.Equal(BoxMenuScreen.Name, Screens.Of(loop.Engine).Top?.Name);
        loop.StepSeconds(2f);
        int loads = loop.Engine.Scenes.LoadCount;
        loop.Input.Key(Key.Escape);
        loop.StepSeconds(0.5f);
        Assert.True(loop.Engine.Scenes.LoadCount > loads, "Esc did not go on without the box");
    }

    [Fact]
    public void B_on_the_pad_is_the_way_back_of_every_screen_that_has_one()
    {
        foreach (var d in GameScreens.All.Where(d => d.HasWayBack))
        {
            using var loop = Open(d.Name);
            if (!WayBackShows(loop, d)) continue;
            loop.Input.Pad(PadButton.B);
            loop.StepSeconds(0.5f);
            Assert.True(Screens.Of(loop.Engine).Top?.Name != d.Name, $"B did not leave '{d.Name}'");
        }
    }

    /// <summary>Whether the screen's way back is there to take (the first box offer shows no "no, thanks").</summary>
    private static bool WayBackShows(MenuLoop loop, ScreenDescriptor d) =>
        d.OnBack != null || Screens.Of(loop.Engine).Targets.Any(t => d.Back.Contains(t.Name));

    /// <summary>Colliders the screens' own strips take drags on, not buttons.</summary>
    private static readonly string[] Strips = [Suits_carousel.StripName, Suits_carousel.ItemName, CardsScreen.StripName, CardsScreen.CardName];

    [Fact]
    public void Every_button_of_the_menu_and_the_HUDs_pop_ups_belongs_to_a_registered_screen()
    {
        using var loop = new MenuLoop();
        var screens = Screens.Of(loop.Engine);
        var ui = loop.Ui;
        var stray = new List<string>();
        foreach (var layer in new[] { ui.menu!, ui.wasted_menu!, ui.canvas! })
            foreach (var t in Tree(layer.Transform, includeInactive: true))
            {
                var o = t.SceneObject;
                bool button = o.GetComponent<BoxCollider>() != null || o.GetComponent<HudButton>() != null;
                if (!button || Strips.Contains(o.Name)) continue;
                var owner = GameScreens.All.FirstOrDefault(d => screens.RootOf(d.Name) is { } r && t.IsChildOf(r.Transform));
                // the HUD's own buttons (pause, restart, the start) are play's, with no screen open
                if (owner == null && layer == ui.canvas && !IsPopup(ui, t)) continue;
                if (owner == null || screens.ButtonOf(owner, o.Name) == null) stray.Add($"{o.Name} ({owner?.Name ?? "no screen"})");
            }
        Assert.Empty(stray);
    }

    /// <summary>A full-window panel of the HUD with a shade of its own: a pop-up, which must be a screen.</summary>
    private static bool IsPopup(CameraUI ui, Transform t)
    {
        for (var p = t; p != null && p != ui.canvas!.Transform; p = p.Parent)
            if (p.Find("dim") != null) return true;
        return false;
    }
}
