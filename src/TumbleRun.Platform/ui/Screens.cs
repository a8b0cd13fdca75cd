using System.Numerics;
using System.Runtime.CompilerServices;

namespace TumbleRun.Platform;

/// <summary>
/// The engine's screens: every menu screen, pop-up, card and overlay is registered by a
/// descriptor and opened on this one stack. Opening a screen replaces the screens below it,
/// opening a modal one puts it on top of them; what shows is what the stack holds. The top entry
/// takes the input: the pointer's hit tests ask <see cref="Takes"/>, and a press that lands on
/// nothing of the top entry is claimed, so the HUD, the tap zone, the world and the dimmed
/// screens beneath never see it. The keyboard and the pad move one focus ring between the top
/// entry's buttons by their place on the screen and press them as the pointer would, at their
/// middle (see <see cref="Route"/>).
/// </summary>
public sealed class Screens
{
    private static readonly ConditionalWeakTable<Engine, Screens> all = new();

    /// <summary>The left stick counts as a push past this and as let go below the second figure.</summary>
    public const float StickOn = 0.6f, StickOff = 0.3f;

    private readonly Engine engine;
    private readonly Dictionary<string, ScreenDescriptor> registered = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly Dictionary<string, SceneObject> roots = new(StringComparer.Ordinal);
    // the entrances other screens built onto a screen: its buttons beside its descriptor's
    private readonly Dictionary<string, List<ScreenButton>> entrances = new(StringComparer.Ordinal);
    private readonly List<ScreenEntry> entries = new();
    private readonly List<ScreenTarget> targets = new();
    private readonly List<Transform> walk = new();
    private ScreenEntry? targetsOf;
    private SceneObject? focusedObject;
    private string? focusedName;
    private ScreenEntry? focusIn;

    // a press the keyboard or the pad made, held at a button's middle until its key lets go
    private bool holding;
    private Vector2 heldAt;
    private Key heldKey;
    private PadButton? heldPad;

    // a press on a host's spot, run when it is let go over the same spot
    private string? spotPressed;
    private ScreenEntry? spotEntry;

    private bool stickPushed;
    private Vector2 lastPointer;
    private bool hostTook;

    private Screens(Engine engine) => this.engine = engine;

    /// <summary>The engine these screens belong to.</summary>
    public Engine Engine => engine;

    public static Screens Of(Engine engine) => all.GetValue(engine, e => new Screens(e));

    // ------------------------------------------------------------ registry

    /// <summary>Makes a screen known by its name (one line per screen); the same name again is a mistake.</summary>
    public void Register(ScreenDescriptor descriptor)
    {
        if (registered.TryGetValue(descriptor.Name, out var had))
        {
            if (ReferenceEquals(had, descriptor)) return;
            throw new InvalidOperationException($"two screens are named '{descriptor.Name}'");
        }
        registered[descriptor.Name] = descriptor;
        order.Add(descriptor.Name);
    }

    public void Register(IEnumerable<ScreenDescriptor> descriptors)
    {
        foreach (var d in descriptors) Register(d);
    }

    /// <summary>Every registered screen, in the order they were registered.</summary>
    public IEnumerable<ScreenDescriptor> Registered
    {
        get
        {
            foreach (var name in order) yield return registered[name];
        }
    }

    public ScreenDescriptor Descriptor(string name) =>
        registered.TryGetValue(name, out var d) ? d : throw new InvalidOperationException($"no screen is registered as '{name}'");

    /// <summary>Builds a registered screen under <paramref name="parent"/>, hidden, and binds it to its name.</summary>
    public SceneObject Build(string name, Transform parent, object? context = null)
    {
        var d = Descriptor(name);
        if (d.Build == null) throw new InvalidOperationException($"the screen '{name}' has no builder");
        var root = d.Build(new ScreenBuild(parent, context));
        root.SetActive(false);
        roots[name] = root;
        return root;
    }

    /// <summary>Binds a screen built by someone else (inside a bigger builder) to its name.</summary>
    public void Bind(string name, SceneObject root)
    {
        Descriptor(name);
        roots[name] = root;
    }

    /// <summary>
    /// Builds every registered screen's entrance onto the screen it names (once that is built):
    /// a button there that opens it, one more of that screen's buttons.
    /// </summary>
    public void BuildEntrances(object? context = null)
    {
        foreach (var name in order)
        {
            var d = registered[name];
            if (d.OpenedFrom is not { } door || RootOf(door.Screen) is not { } host) continue;
            door.Build(new ScreenBuild(host.Transform, context));
            var list = entrances.TryGetValue(door.Screen, out var l) ? l : entrances[door.Screen] = new List<ScreenButton>();
            list.RemoveAll(b => b.Name == door.Button);
            list.Add(new ScreenButton(door.Button, p => Open(d.Name)));
        }
    }

    /// <summary>A button of a screen by name: its descriptor's, or an entrance another screen built onto it.</summary>
    public ScreenButton? ButtonOf(ScreenDescriptor d, string name)
    {
        if (d.Button(name) is { } b) return b;
        if (entrances.TryGetValue(d.Name, out var list))
            foreach (var e in list)
                if (e.Name == name) return e;
        return null;
    }

    /// <summary>Every button of a screen: its descriptor's and the entrances onto it.</summary>
    public IEnumerable<ScreenButton> ButtonsOf(ScreenDescriptor d) =>
        entrances.TryGetValue(d.Name, out var list) ? d.Buttons.Concat(list) : d.Buttons;

    /// <summary>The screen's object in the current scene, or null when it is not built.</summary>
    public SceneObject? RootOf(string name) =>
        roots.TryGetValue(name, out var r) && !r.IsDestroyed ? r : null;

    // ------------------------------------------------------------ the stack

    /// <summary>The open entries, bottom first.</summary>
    public IReadOnlyList<ScreenEntry> Entries
    {
        get
        {
            DropGone();
            return entries;
        }
    }

    public ScreenEntry? Top
    {
        get
        {
            DropGone();
            return entries.Count > 0 ? entries[^1] : null;
        }
    }

    public bool IsOpen(string name) => Find(name) != null;

    public bool IsTop(string name) => Top?.Name == name;

    /// <summary>
    /// Opens a built screen: a modal one goes on top of what is open; any other replaces every
    /// screen of the scene (they are hidden), under the host's own screens. Opening one that is
    /// open closes what stands above it. Null when the scene has no such screen built (a test
    /// scene of a few parts).
    /// </summary>
    public ScreenEntry? Open(string name)
    {
        if (RootOf(name) is not { } root) return null;
        return Open(Descriptor(name), root, null);
    }

    /// <summary>Opens a screen a host draws itself; <paramref name="spots"/> says where its buttons are, each frame.</summary>
    public ScreenEntry OpenDrawn(ScreenDescriptor descriptor, Func<IReadOnlyList<ScreenTarget>> spots)
    {
        // a host's screen is its host's: a new host of the same engine brings its own
        if (!registered.ContainsKey(descriptor.Name)) order.Add(descriptor.Name);
        registered[descriptor.Name] = descriptor;
        return Open(descriptor, null, spots);
    }

    private ScreenEntry Open(ScreenDescriptor d, SceneObject? root, Func<IReadOnlyList<ScreenTarget>>? spots)
    {
        DropGone();
        if (Find(d.Name) is { } open)
        {
            CloseAbove(open);
            root?.SetActive(true);
            return open;
        }
        var entry = new ScreenEntry(d, root, spots);
        if (d.Modal || root == null) entries.Add(entry);
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
                if (!entries[i].Drawn) Hide(i);
            // the host's screens stay above the scene's
            entries.Insert(0, entry);
        }
        root?.SetActive(true);
        return entry;
    }

    /// <summary>Closes an open screen and whatever stands above it; false when it was not open.</summary>
    public bool Close(string name)
    {
        DropGone();
        var e = Find(name);
        if (e == null) return false;
        CloseAbove(e);
        Hide(entries.IndexOf(e));
        return true;
    }

    private void CloseAbove(ScreenEntry e)
    {
        int at = entries.IndexOf(e);
        for (int i = entries.Count - 1; i > at; i--) Hide(i);
    }

    private void Hide(int i)
    {
        var e = entries[i];
        entries.RemoveAt(i);
        if (e.Root is { IsDestroyed: false } r) r.SetActive(false);
        if (spotEntry == e) spotPressed = null;
    }

    private ScreenEntry? Find(string name)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Name == name) return entries[i];
        return null;
    }

    /// <summary>
    /// A screen hidden by its own code (a pop-up that closed itself) or gone with its scene leaves
    /// the stack; a modal one shown by its own code goes on top, so that it blocks what lies
    /// beneath it all the same.
    /// </summary>
    private void DropGone()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Gone) entries.RemoveAt(i);
        foreach (var (name, root) in roots)
            if (root is { IsDestroyed: false, ActiveInHierarchy: true } && registered[name].Modal && Find(name) == null)
                entries.Add(new ScreenEntry(registered[name], root, null));
    }

    // ------------------------------------------------------------ who takes a press

    /// <summary>
    /// Whether a press on <paramref name="o"/> may act: with no screen open, anything; else only
    /// what lies under the top entry (its buttons, its strips), or the router above it that
    /// asks again for the button it hit.
    /// </summary>
    public bool Takes(SceneObject o)
    {
        var top = Top;
        if (top == null) return true;
        if (top.Root is not { } root) return false;
        return o.Transform.IsChildOf(root.Transform) || root.Transform.IsChildOf(o.Transform);
    }

    /// <summary>Whether <paramref name="button"/> is one of the top entry's buttons (for routers that hit-test by name).</summary>
    public bool TakesButton(SceneObject button) =>
        Top is { Root: { } root } top && button.Transform.IsChildOf(root.Transform) && ButtonOf(top.Descriptor, button.Name) != null;

    /// <summary>Runs the top entry's button <paramref name="name"/> (pressed on <paramref name="button"/>); false when the top entry has no such action.</summary>
    public bool Run(string name, SceneObject? button = null)
    {
        if (Top is not { } top || ButtonOf(top.Descriptor, name)?.Run is not { } run) return false;
        run(new ScreenPress(engine, top, button));
        return true;
    }

    /// <summary>With a screen open, Space and Enter press its focused button rather than tap where the mouse is.</summary>
    public bool TakesKeys => Top != null;

    /// <summary>The host used this frame's keys and press itself (its pause opened or closed): the stack lets them be.</summary>
    public void HostTook() => hostTook = true;

    // ------------------------------------------------------------ focus

    /// <summary>Whether the ring shows: from a key or pad press on a screen until the mouse moves.</summary>
    public bool RingVisible { get; set; }

    /// <summary>The top entry's buttons as they show, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<ScreenTarget> Targets
    {
        get
        {
            Refresh();
            return targets;
        }
    }

    /// <summary>The focused button's name on the top entry, or null.</summary>
    public string? Focused
    {
        get
        {
            Refresh();
            return FocusIndex() is int i and >= 0 ? targets[i].Name : null;
        }
    }

    public ScreenTarget? FocusedTarget
    {
        get
        {
            Refresh();
            return FocusIndex() is int i and >= 0 ? targets[i] : null;
        }
    }

    /// <summary>Where the ring is drawn (picture pixels, y up), or null when it is hidden.</summary>
    public Rect? Ring => RingVisible && FocusedTarget is { } t ? t.Screen : null;

    /// <summary>Puts the focus on a button of the top entry by name (false when it does not show).</summary>
    public bool FocusOn(string name)
    {
        Refresh();
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Name == name) { SetFocus(i); return true; }
        return false;
    }

    private void Refresh()
    {
        DropGone();
        targets.Clear();
        var top = entries.Count > 0 ? entries[^1] : null;
        targetsOf = top;
        if (top == null) return;
        if (top.Spots != null) targets.AddRange(top.Spots());
        else if (top.Root is { } root) Collect(top.Descriptor, root);
        targets.Sort(readingOrder);
        if (focusIn != top || FocusIndex() < 0)
        {
            focusIn = top;
            SetFocus(StartIndex(top.Descriptor));
        }
    }

    private void Collect(ScreenDescriptor d, SceneObject root)
    {
        walk.Clear();
        walk.Add(root.Transform);
        for (int k = 0; k < walk.Count; k++)
        {
            var t = walk[k];
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            for (int c = 0; c < t.ChildCount; c++) walk.Add(t.GetChild(c));
            bool named = ButtonOf(d, o.Name) != null;
            bool widget = d.Widgets && o.GetComponent<Widget>() is { IsLive: true, Interactable: true } and not PressBlocker;
            if (!named && !widget) continue;
            if (ScreenRect(o) is not { } s) continue;
            var centre = s.Center;
            if (centre.X < 0 || centre.Y < 0 || centre.X > engine.Screen.Width || centre.Y > engine.Screen.Height) continue;
            // a widget scrolled out of its list's window can be neither seen nor pressed
            if (o.GetComponent<RectTransform>() is { } rt && !UiEvents.InsideMasks(rt, centre)) continue;
            targets.Add(new ScreenTarget(o.Name, s, o));
        }
        walk.Clear();
    }

    /// <summary>A button's box as it shows: an element's rectangle, or a collider's box through the camera of its canvas.</summary>
    private Rect? ScreenRect(SceneObject o)
    {
        if (o.GetComponent<RectTransform>() is { } rt && o.GetComponent<BoxCollider>() is not { Enabled: true })
        {
            var canvas = rt.Canvas;
            if (canvas == null) return null;
            var r = rt.Rect;
            if (canvas.Mode == CanvasMode.Overlay)
            {
                Span<Vector2> c = stackalloc Vector2[4];
                rt.GetCanvasCorners(c);
                var lo = new Vector2(float.MaxValue);
                var hi = new Vector2(float.MinValue);
                foreach (var p in c)
                {
                    var s = canvas.CanvasToScreen(p);
                    lo = Vector2.Min(lo, s);
                    hi = Vector2.Max(hi, s);
                }
                return Rect.FromMinMax(lo, hi);
            }
            return canvas.Camera is { } cam ? Project(cam, o.Transform, new Vector3(r.X, r.Y, 0), new Vector3(r.XMax, r.YMax, 0)) : null;
        }
        if (o.GetComponent<BoxCollider>() is { Enabled: true } box)
        {
            var cam = CameraOf(o) ?? Camera.Main(engine);
            return cam == null ? null : Project(cam, o.Transform, box.Center - box.Size * 0.5f, box.Center + box.Size * 0.5f);
        }
        return null;
    }

    private static Camera? CameraOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Camera: { } cam }) return cam;
        return null;
    }

    private static Rect Project(Camera cam, Transform t, Vector3 min, Vector3 max)
    {
        var m = t.LocalToWorldMatrix;
        Span<Vector3> corners = [new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z)];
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

    private int StartIndex(ScreenDescriptor d)
    {
        foreach (var name in d.Focus)
            for (int i = 0; i < targets.Count; i++)
                if (targets[i].Name == name) return i;
        return targets.Count > 0 ? 0 : -1;
    }

    private int FocusIndex()
    {
        if (focusedName == null) return -1;
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Name == focusedName && targets[i].Button == focusedObject) return i;
        return -1;
    }

    private void SetFocus(int i)
    {
        focusedName = i >= 0 ? targets[i].Name : null;
        focusedObject = i >= 0 ? targets[i].Button : null;
    }

    /// <summary>Moves the focus to the nearest button in a direction (picture pixels, y up); it stays put when none lies that way.</summary>
    public void Move(Vector2 direction)
    {
        Refresh();
        int from = FocusIndex();
        if (from < 0) { SetFocus(StartIndex(targetsOf!.Descriptor)); return; }
        var c = targets[from].Screen.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            if (i == from) continue;
            var d = targets[i].Screen.Center - c;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // that way means within about 60 degrees of it
            if (along <= 1f || across > 2f * along) continue;
            // straight ahead beats nearer but off to the side
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) SetFocus(best);
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on in reading order, wrapping round (Tab, Shift+Tab).</summary>
    public void Step(int step)
    {
        Refresh();
        if (targets.Count == 0) return;
        int i = Math.Max(0, FocusIndex());
        SetFocus(((i + step) % targets.Count + targets.Count) % targets.Count);
    }

    private static readonly Comparison<ScreenTarget> readingOrder = ReadingOrder;

    /// <summary>Top row first (y up), then left to right; buttons whose middles are within half a button's height share a row.</summary>
    private static int ReadingOrder(ScreenTarget a, ScreenTarget b)
    {
        float dy = a.Screen.Center.Y - b.Screen.Center.Y;
        if (MathF.Abs(dy) > 0.5f * MathF.Min(a.Screen.Height, b.Screen.Height)) return dy > 0 ? -1 : 1;
        return a.Screen.Center.X.CompareTo(b.Screen.Center.X);
    }

    // ------------------------------------------------------------ input

    /// <summary>
    /// Once a frame, right after input is read (also while the game is paused): a key or pad
    /// press held since last frame is let go where it was made when its key lets go; the arrows,
    /// Tab, the D-pad and the stick move the focus, Enter, Space and A press the focused button,
    /// Esc, Backspace and B the way back; a host's spots take their own presses; and with a
    /// modal entry on top any other press is claimed.
    /// </summary>
    internal void Route(InputState input)
    {
        bool took = hostTook;
        hostTook = false;
        var top = Top;
        var pointer = input.PointerPosition;
        if (pointer != lastPointer && !holding) RingVisible = false; // the mouse moved: it leads
        lastPointer = pointer;
        if (holding)
        {
            input.SetPointerPosition(heldAt);
            bool still = heldPad is { } pb ? input.GetPadButton(pb) : input.GetKey(heldKey);
            if (!still || !input.PointerHeld)
            {
                input.ReleasePointer(heldAt);
                holding = false;
            }
        }
        else if (input.PointerDown) RingVisible = false;
        // the host's press reaches nothing, also when it closed the last screen (the click that
        // closed the controls card would start the run beneath it)
        if (took && (input.PointerDown || input.PointerHeld)) input.ClaimPointer();
        if (top == null)
        {
            stickPushed = false;
            return;
        }
        if (took) spotPressed = null;
        else
        {
            if (!holding && !input.KeyboardClaimed) Keys(input, top);
            Spots(input, top);
        }
        if (top.Modal && top.Root == null && (input.PointerDown || input.PointerHeld || input.PointerUp)) input.ClaimPointer();
    }

    private void Keys(InputState input, ScreenEntry top)
    {
        var dir = Direction(input);
        bool tab = input.GetKeyDown(Key.Tab);
        if (dir != Vector2.Zero || tab)
        {
            if (RingVisible)
            {
                if (tab) Step(input.GetKey(Key.LeftShift) ? -1 : 1);
                else Move(dir);
            }
            RingVisible = true;
            return;
        }
        if (Pressed(input, out var key, out var pad, Key.Enter, Key.Space, PadButton.A))
        {
            RingVisible = true;
            if (FocusedTarget is { } t) PressAt(input, t.Screen.Center, key, pad);
            return;
        }
        if (Pressed(input, out key, out pad, Key.Escape, Key.Backspace, PadButton.B))
        {
            var d = top.Descriptor;
            if (BackTarget(d) is { } back) PressAt(input, back.Screen.Center, key, pad);
            else d.OnBack?.Invoke(new ScreenPress(engine, top, null));
        }
    }

    /// <summary>The first of the screen's back buttons that shows.</summary>
    private ScreenTarget? BackTarget(ScreenDescriptor d)
    {
        Refresh();
        foreach (var name in d.Back)
            foreach (var t in targets)
                if (t.Name == name) return t;
        return null;
    }

    private static bool Pressed(InputState input, out Key key, out PadButton? pad, Key a, Key b, PadButton p)
    {
        key = input.GetKeyDown(a) ? a : input.GetKeyDown(b) ? b : Key.None;
        pad = key == Key.None && input.GetPadButtonDown(p) ? p : null;
        return key != Key.None || pad != null;
    }

    /// <summary>A press at a button's middle, through the same path as the mouse's, held until its key lets go.</summary>
    private void PressAt(InputState input, Vector2 at, Key key, PadButton? pad)
    {
        if (input.PointerHeld) return; // the mouse holds a press already
        input.PressPointer(at);
        holding = true;
        heldAt = at;
        heldKey = key;
        heldPad = pad;
        lastPointer = input.PointerPosition;
    }

    /// <summary>A host's screen: a press and release over the same spot runs its button.</summary>
    private void Spots(InputState input, ScreenEntry top)
    {
        if (top.Spots == null) return;
        Refresh();
        var at = input.PointerPosition;
        if (input.PointerDown)
        {
            spotPressed = SpotAt(at);
            spotEntry = top;
        }
        if (!input.PointerUp || spotPressed == null) return;
        var name = spotPressed;
        spotPressed = null;
        if (spotEntry != top || SpotAt(at) != name) return;
        ButtonOf(top.Descriptor, name)?.Run?.Invoke(new ScreenPress(engine, top, null));
    }

    private string? SpotAt(Vector2 at)
    {
        foreach (var t in targets)
            if (t.Screen.Contains(at)) return t.Name;
        return null;
    }

    /// <summary>The way the arrows, the D-pad or the stick point (y up), or zero; the stick counts once per push.</summary>
    private Vector2 Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) return -Vector2.UnitY;
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) return Vector2.UnitX;
        var s = input.PadLeftStick;
        float big = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (stickPushed)
        {
            if (big < StickOff) stickPushed = false;
            return Vector2.Zero;
        }
        if (big < StickOn) return Vector2.Zero;
        stickPushed = true;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new Vector2(MathF.Sign(s.X), 0) : new Vector2(0, MathF.Sign(s.Y));
    }
}
