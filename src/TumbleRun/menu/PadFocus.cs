using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Menu;

/// <summary>A button the pad can focus: its object and where it shows on the screen (pixels, y up).</summary>
public readonly record struct PadTarget(SceneObject Button, Rect Screen);

/// <summary>
/// The pad's focus in the open screen: the buttons of the topmost open screen (the coin pop-up
/// over the menu's screens, the defeat screen, a reached car's offer, the like question, the
/// settings), found in the
/// scene each frame, in reading order. The ring shows only after a pad press; a mouse press
/// hides it again.
/// </summary>
public sealed class PadFocus
{
    /// <summary>Buttons that go back out of their screen, pressed by B.</summary>
    public static readonly string[] BackNames =
        [MenuScript.BackButton, MenuScript.BackCardsButton, MenuScript.GetMoneyCloseButton, "close_settings_btn", "skipCarBtn"];

    /// <summary>Where the focus starts on a screen that has one of these: the way on.</summary>
    private static readonly string[] StartNames =
        [MenuScript.ContinueButton, MenuScript.SkipBoxButton, MenuScript.SkipBoxOneButton, CameraUI.WastedRestartButton];

    /// <summary>The menu's ray buttons: the button table's names and the defeat screen's two.</summary>
    private static readonly HashSet<string> RayButtonNames =
    [
        MenuScript.BoxButton, MenuScript.ContinueButton, MenuScript.BuyMoreButton, MenuScript.PowerInfoButton,
        MenuScript.BackButton, MenuScript.ReplayButton, MenuScript.PowerButton, MenuScript.ResultButton,
        MenuScript.GetBoxButton, MenuScript.GetBoxFirstButton, MenuScript.GetBoxFirstFreeButton, MenuScript.SkipBoxButton,
        MenuScript.SkipBoxOneButton, MenuScript.ItemButton, MenuScript.GetMoneyButton, MenuScript.FreeCoinsButton,
        MenuScript.GetMoneyCloseButton, MenuScript.ShowCardsButton, MenuScript.BackCardsButton, MenuScript.GetCardsMoneyButton,
        MenuScript.PhotoButtonName, CameraUI.WastedMenuButton, CameraUI.WastedRestartButton,
    ];

    private readonly List<PadTarget> targets = new();
    private readonly List<Transform> walk = new();
    private readonly Vector3[] corners = new Vector3[4];
    private SceneObject? focused;
    private SceneObject? screen;
    private CameraUI? ui;
    private int uiLoad = -1;

    /// <summary>The open screen's buttons in reading order (top row first, left to right).</summary>
    public IReadOnlyList<PadTarget> Targets => targets;

    /// <summary>The open screen the buttons belong to, or null when none is open.</summary>
    public SceneObject? Screen => screen;

    public SceneObject? Focused => focused;

    /// <summary>Whether the ring is drawn: after a pad press, until the mouse is pressed.</summary>
    public bool RingVisible { get; set; }

    /// <summary>Where the ring is drawn (picture pixels, y up), or null when it is hidden.</summary>
    public Rect? Ring
    {
        get
        {
            if (!RingVisible) return null;
            int i = IndexOf(focused);
            return i < 0 ? null : targets[i].Screen;
        }
    }

    /// <summary>The open screen's back button, or null when it has none.</summary>
    public PadTarget? Back
    {
        get
        {
            foreach (var t in targets)
                if (Array.IndexOf(BackNames, t.Button.Name) >= 0) return t;
            return null;
        }
    }

    /// <summary>Finds the open screen and its buttons; false when no screen with buttons is open.</summary>
    public bool Refresh(Engine engine)
    {
        targets.Clear();
        screen = null;
        if (uiLoad != engine.Scenes.LoadCount || ui is { IsDestroyed: true })
        {
            ui = engine.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();
            uiLoad = engine.Scenes.LoadCount;
        }
        var cam = ui?.thisUiCamera;
        if (ui == null || cam == null) return false;
        screen = OpenScreen(ui);
        if (screen == null) return false;

        walk.Clear();
        walk.Add(screen.Transform);
        for (int k = 0; k < walk.Count; k++)
        {
            var t = walk[k];
            if (!t.SceneObject.ActiveInHierarchy) continue;
            for (int c = 0; c < t.ChildCount; c++) walk.Add(t.GetChild(c));
            var o = t.SceneObject;
            Rect? rect = null;
            if (RayButtonNames.Contains(o.Name) && o.GetComponent<BoxCollider>() is { Enabled: true } box)
                rect = ScreenRect(cam, t, box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f);
            else if (o.GetComponent<HudButton>() is { Enabled: true, onClick: not null } && o.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.Rect;
                rect = ScreenRect(cam, t, new Vector3(r.X, r.Y, 0), new Vector3(r.XMax, r.YMax, 0));
            }
            if (rect is not { } s) continue;
            var centre = s.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X > engine.Screen.Width || centre.Y > engine.Screen.Height) continue;
            targets.Add(new PadTarget(o, s));
        }
        targets.Sort(ReadingOrder);

        if (IndexOf(focused) < 0 || !RingVisible) focused = StartTarget();
        return targets.Count > 0;
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on in reading order, wrapping round.</summary>
    public void Move(int step)
    {
        if (targets.Count == 0) return;
        int i = Math.Max(0, IndexOf(focused));
        focused = targets[((i + step) % targets.Count + targets.Count) % targets.Count].Button;
    }

    /// <summary>The focused button, if it is on the open screen.</summary>
    public PadTarget? FocusedTarget
    {
        get
        {
            int i = IndexOf(focused);
            return i < 0 ? null : targets[i];
        }
    }

    private SceneObject? StartTarget()
    {
        foreach (var name in StartNames)
            foreach (var t in targets)
                if (t.Button.Name == name) return t.Button;
        return targets.Count > 0 ? targets[0].Button : null;
    }

    private int IndexOf(SceneObject? o)
    {
        if (o == null) return -1;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Button == o) return i;
        return -1;
    }

    /// <summary>The topmost open screen that holds buttons (the menu's screens are checked without a list, so a frame makes no garbage).</summary>
    private static SceneObject? OpenScreen(CameraUI ui)
    {
        if (ui.menu is { ActiveInHierarchy: true } && ui.MenuScript is { } ms)
        {
            if (ms.getCoinsPopup is { ActiveInHierarchy: true } popup) return popup;
            if (ms.box is { ActiveInHierarchy: true } box) return box;
            if (ms.shop is { ActiveInHierarchy: true } shop) return shop;
            if (ms.cards is { ActiveInHierarchy: true } cards) return cards;
            if (ms.finalScreen is { ActiveInHierarchy: true } results) return results;
        }
        if (ui.wasted_menu is { ActiveInHierarchy: true } wasted) return wasted;
        // the offer of a reached car: its take and skip buttons, on the finish's canvas
        if (ui.finishScript?.carPointProgress?.GetComponent<Finish.IndicatorCar>() is { } car
            && (car.getCarBtn is { ActiveInHierarchy: true } || car.skipCarBtn is { ActiveInHierarchy: true })
            && (car.skipCarBtn ?? car.getCarBtn)!.Transform.Parent is { } offer)
            return offer.SceneObject;
        if (ui.likePopup is { ActiveInHierarchy: true } like) return like;
        if (ui.SettingsScreen is { ActiveInHierarchy: true } settings) return settings;
        return null;
    }

    /// <summary>A local box of <paramref name="t"/> as it shows through the interface camera.</summary>
    private Rect ScreenRect(Platform.Camera cam, Transform t, Vector3 min, Vector3 max)
    {
        var m = t.LocalToWorldMatrix;
        corners[0] = new Vector3(min.X, min.Y, min.Z);
        corners[1] = new Vector3(max.X, min.Y, min.Z);
        corners[2] = new Vector3(min.X, max.Y, min.Z);
        corners[3] = new Vector3(max.X, max.Y, min.Z);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(c, m));
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        return Rect.FromMinMax(lo, hi);
    }

    /// <summary>Top row first (y up), then left to right; buttons whose middles are within half a button's height share a row.</summary>
    private static int ReadingOrder(PadTarget a, PadTarget b)
    {
        float dy = a.Screen.Center.Y - b.Screen.Center.Y;
        if (MathF.Abs(dy) > 0.5f * MathF.Min(a.Screen.Height, b.Screen.Height)) return dy > 0 ? -1 : 1;
        return a.Screen.Center.X.CompareTo(b.Screen.Center.X);
    }
}
