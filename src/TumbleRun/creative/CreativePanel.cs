/*
 * Assembles the creative panel's object tree in code and hands a Customization component
 * everything it operates on. Build creates that component first, so that buttons can bind to its
 * methods, then lays out the controls through the nested Rows class and the private control
 * helpers, storing in the component's fields those it must read or change later. After the
 * controls come the references to the hero, bots, camera and sky. Only then is the tree added to
 * the scene and, if asked, opened. ShowWhenOff supports the switches, and CreativeSettings carries
 * the start options.
 */
using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Scenes;
using TumbleRun.State;

namespace TumbleRun.Creative;

using Finish = TumbleRun.Finish.Finish;

/// <summary>
/// Builds the creative panel into the play scene: an overlay canvas above the HUD with a small
/// panel button in the top left corner, the recording dot, and the panel itself, a scroll view of
/// every control bound to its <see cref="Customization"/> operation. Positions are reference
/// pixels of the 1080 × 1920 canvas.
/// </summary>
public static class CreativePanel
{
    public const string ObjectName = "Customization";
    public const string PanelButtonName = "creative panel button";
    public const int SortOrder = 50;

    /// <summary>Width of a row of controls and the scroll view's content.</summary>
    private const float RowWidth = 980f;
    /// <summary>
    /// The text size shared by most controls. It has to stay a constant because TextButton uses it
    /// as the default value of a parameter.
    /// </summary>
    private const float Font = 42f;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.12f, 0.55f);
    private static readonly Color Sheet = new(0.11f, 0.12f, 0.2f, 0.94f);
    private static readonly Color Field = new(0.97f, 0.97f, 1f, 1f);
    private static readonly Color Ink = new(0.1f, 0.1f, 0.16f, 1f);
    private static readonly Color Light = new(0.95f, 0.96f, 1f, 1f);
    private static readonly Color Muted = new(0.7f, 0.74f, 0.86f, 1f);
    private static readonly Color Track = new(0.3f, 0.33f, 0.46f, 1f);

    /// <summary>What the panel reaches in the play scene.</summary>
    public sealed class Scene
    {
        /// <summary>
        /// The required members make the compiler reject a caller that leaves out a reference, so
        /// Build reads them without null checks. The members after them are optional: a null slot
        /// means none was given, and the panel stays closed unless Open is set.
        /// </summary>
        public required CameraUI Ui { get; init; }
        public required SceneObject Hero { get; init; }
        public required HeroController HeroScript { get; init; }
        public required SceneObject HeroBody { get; init; }
        public required Dummy.Runner Bot1 { get; init; }
        public required Dummy.Runner Bot2 { get; init; }
        public required CameraFollow Follow { get; init; }
        public required Camera MainCamera { get; init; }
        public required SkyGradient Sky { get; init; }
        public required WorldContainer Container { get; init; }
        public required Finish Finish { get; init; }
        public DataFolder? Data { get; init; }
        public bool Open { get; init; }
        public bool ApplyResolution { get; init; } = true;
        public int? RecordSlot { get; init; }
        public int? ReplaySlot { get; init; }
    }

    /// <summary>
    /// Creates the whole panel and returns its component, already wired and in the scene. The order
    /// matters: the component exists before the buttons that call it, the rows are finished before
    /// their total height is read, and the references are set before the panel can be opened.
    /// </summary>
    public static Customization Build(Platform.Scene scene, Scene s)
    {
        // The root stays outside the scene until the end of the method, so the tree is put
        // together first and added in one step.
        var root = new SceneObject(ObjectName) { Layer = UiKit.UiLayer };
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Overlay;
        canvas.SortOrder = SortOrder;
        var c = root.AddComponent<Customization>();
        var style = new WidgetStyle { Panel = HudArt.Shared.Panel, FontSize = Font, OptionHeight = 84f, Layer = UiKit.UiLayer };

        // ---- always there: the panel button and the recording dot ----
        var button = TextButton(root.Transform, PanelButtonName, new Vector2(-540 + 70, 960 - 290), new Vector2(110, 110), new Color(0.2f, 0.22f, 0.34f, 0.9f), "", c.CustomOnOff);
        // Draws three slider bars as the button's icon, since its caption is empty. The bars lie
        // at y 24, 0 and −24, with knobs at x −14, 14 and −14, which gives the zigzag look.
        for (int i = 0; i < 3; i++)
        {
            float y = 24 - i * 24;
            UiKit.Picture(button.Transform, "bar " + i, new Vector2(0, y), new Vector2(60, 8), null, Light);
            UiKit.Picture(button.Transform, "knob " + i, new Vector2(i == 1 ? 14 : -14, y), new Vector2(18, 18), HudArt.Shared.Disc, UiKit.Accent);
        }
        var dot = UiKit.Picture(root.Transform, "recDot", new Vector2(-540 + 70, 960 - 400), new Vector2(46, 46), HudArt.Shared.Disc, new Color(0.95f, 0.15f, 0.15f, 1f)).SceneObject;
        UiKit.Label(dot.Transform, "rec", "REC", new Vector2(70, 0), new Vector2(100, 46), 34f, new Color(0.95f, 0.15f, 0.15f, 1f), TextAnchor.MiddleLeft, 3f);
        // The dot starts hidden. The REC label is its child, so switching the dot on or off takes
        // the label along.
        dot.SetActive(false);

        // ---- the panel: a dim backdrop that takes presses, a sheet, a title and a scroll view ----
        var backdrop = UiKit.Backdrop(root.Transform, "bg", Backdrop);
        // Only the image is disabled here, while the content object is deactivated as a whole near
        // the end. Both have to start hidden for the panel to start closed, and the component
        // receives both so that it can show them.
        backdrop.Enabled = false;
        var content = UiKit.Fill(root.Transform, "content");
        content.AddComponent<PressBlocker>();
        // On a canvas reaching from −960 to 960, the sheet's centre at −20 and height of 1820 make
        // it span −930 to 890, so it stays on the screen at both ends.
        var sheet = UiKit.Picture(content.Transform, "sheet", new Vector2(0, -20), new Vector2(1040, 1820), HudArt.Shared.Panel, Sheet, sliced: true);
        UiKit.Label(sheet.Transform, "title", "CREATIVE PANEL", new Vector2(-120, 850), new Vector2(700, 90), 56f, UiKit.Accent, TextAnchor.MiddleLeft, 3f);
        TextButton(sheet.Transform, "close", new Vector2(420, 850), new Vector2(130, 90), new Color(0.8f, 0.25f, 0.25f, 1f), "X", c.CustomOnOff);

        // Measured from the sheet's centre, the view spans −890 to 790. The title above it starts
        // at 805, so the scrolling rows stay clear of the title and the close button.
        var viewObj = UiKit.Element(sheet.Transform, "scroll view", new Vector2(0, -50), new Vector2(1020, 1680));
        var view = viewObj.AddComponent<ScrollView>();
        var viewport = UiKit.Fill(viewObj.Transform, "viewport");
        viewport.AddComponent<RectMask>();
        // The height of 100 is only a starting value; the real length is known after the last row
        // and goes to the view as contentHeight.
        var list = UiKit.Element(viewport.Transform, "list", Vector2.Zero, new Vector2(0, 100));
        var track = UiKit.Element(viewObj.Transform, "bar", Vector2.Zero, new Vector2(14, 0));
        var trackRt = track.GetComponent<RectTransform>()!;
        // Anchoring both ends to the right edge makes the bar follow the view's height. With
        // stretched anchors the size is a difference, so −20 leaves the bar 20 shorter than the
        // view: 1660 for a view of 1680.
        trackRt.AnchorMin = new Vector2(1, 0);
        trackRt.AnchorMax = new Vector2(1, 1);
        trackRt.Pivot = new Vector2(1, 0.5f);
        trackRt.SizeDelta = new Vector2(14, -20);
        trackRt.AnchoredPosition = new Vector2(-2, 0);
        track.AddComponent<Image>().Color = new Color(1, 1, 1, 0.12f);
        var thumb = UiKit.Element(track.Transform, "thumb", Vector2.Zero, Vector2.Zero);
        thumb.AddComponent<Image>().Color = new Color(1, 1, 1, 0.55f);
        // The scroll view works on these four rectangles, so the clipped viewport, the moving
        // list, the bar and its thumb must all be handed over.
        view.viewport = viewport.GetComponent<RectTransform>();
        view.content = list.GetComponent<RectTransform>();
        view.barTrack = trackRt;
        view.barThumb = thumb.GetComponent<RectTransform>();

        var rows = new Rows(list.Transform);

        // level, coins, data
        rows.Heading("LEVEL");
        // The variable r is reused for each row, and controls go into whichever row it holds at
        // that moment. Calling Next also moves the stacking position down, so the order of these
        // calls is the order on the screen.
        var r = rows.Next(100);
        UiKit.Label(r, "label", "Level position", new Vector2(-330, 0), new Vector2(320, 90), Font, Light, TextAnchor.MiddleLeft);
        c.levelField = Input(r, "levelField", new Vector2(40, 0), new Vector2(300, 90), InputContent.IntegerNumber, "0");
        TextButton(r, "load", new Vector2(350, 0), new Vector2(260, 90), UiKit.Good, "LOAD", c.LoadLevel);
        r = rows.Next(100);
        TextButton(r, "add coins", new Vector2(-245, 0), new Vector2(470, 90), UiKit.Calm, "+100 COINS", c.AddCoins);
        TextButton(r, "clear progress", new Vector2(245, 0), new Vector2(470, 90), new Color(0.85f, 0.25f, 0.25f, 1f), "CLEAR PROGRESS", c.ClearProgress);

        // switches
        rows.Heading("SCENE");
        // the switches start as their saved defaults show them
        c.enemiesToggle = rows.Toggle("enemiesToggle", "Bots");
        c.zoomCamera = rows.Toggle("zoomCamera", "Large damage zoom", on: false);
        // The handler is attached after the switch has its starting state, so building the panel
        // does not trigger the operation. The same order holds for the switches and sliders below.
        // The new state is discarded here because the operation takes no argument.
        c.zoomCamera.onValueChanged = _ => c.ZoomCameraOn();
        c.zoomWindow = rows.Toggle("zoomWindow", "Narrow camera (45°)", on: false);
        c.zoomWindow.onValueChanged = _ => c.ZoomWindowOn();
        c.damageUi = rows.Toggle("damageUi", "Damage zoom window", on: false);
        c.damageUi.onValueChanged = _ => c.HideUiDamage();
        c.enableBgObjects = rows.Toggle("enableBgObjects", "Background objects");
        c.enableBgObjects.onValueChanged = _ => c.SetBgObjectsEnable();

        r = rows.Next(100);
        UiKit.Label(r, "label", "Hero damage per hit", new Vector2(-250, 0), new Vector2(480, 90), Font, Light, TextAnchor.MiddleLeft);
        c.damageField = Input(r, "damageField", new Vector2(150, 0), new Vector2(220, 90), InputContent.IntegerNumber, "10");
        // Replaces the empty text with the hero's present damage, so the field shows the value in
        // force. The invariant culture keeps the digits and sign the same on every system.
        c.damageField.Text = s.HeroScript.damagePower.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TextButton(r, "set damage", new Vector2(385, 0), new Vector2(190, 90), UiKit.Good, "SET", c.SetHeroDamage);

        // bot colours
        rows.Heading("BOT COLOUR");
        r = rows.Next(110);
        // Six buttons 150 wide are placed 164 apart, at x −410, −246, −82, 82, 246 and 410. That
        // leaves gaps of 14 and fills the row of 980; a seventh colour would run past its right
        // edge.
        for (int i = 0; i < BotColors.Names.Length; i++)
        {
            // The click handler needs this copy made inside the loop. A handler that used i itself
            // would share one variable with the others and find it at 6, past the end of the
            // names, by the time a button is pressed.
            var name = BotColors.Names[i];
            TextButton(r, "bot " + name, new Vector2(-410 + i * 164, 0), new Vector2(150, 96), BotColors.Swatch(name), name.ToUpperInvariant()[..1] + name[1..], () => c.SettHeroColor(name), 30f);
        }

        // camera and slow motion
        rows.Heading("CAMERA");
        (c.mainCameraSlider, c.zoomText) = rows.Slider("mainCameraSlider", "Field of view", 20f, 100f, 60f, 0);
        // whole degrees and twentieths of a second: values that read well and type back in
        c.mainCameraSlider.wholeNumbers = true;
        c.mainCameraSlider.onValueChanged = _ => c.MainZoom();
        (c.slowTime, c.slowText) = rows.Slider("slowTime", "Slow motion (s)", 0f, 3f, 0.9f, 2);
        // The starting value of 0.9 is eighteen steps of 0.05, so it already lies on a step. Keep
        // the default a multiple of the step if either one changes.
        c.slowTime.step = 0.05f;
        c.slowTime.onValueChanged = _ => c.SettSlowTime();

        // colours
        rows.Heading("BACKGROUND OBJECTS");
        // The height of 430 is chosen for the colour pickers, whose cells are 420 high. Two cells
        // 480 wide at x −250 and 250 span −490 to −10 and 10 to 490, which just fits the row.
        r = rows.Next(430);
        // The three pickers share one operation, and the callback does not say which picker
        // changed or to what colour. They are stored in fields so that the component can reach
        // their values.
        c.bgObjColor1 = Picker(r, "bgObjColor1", "Main", -250, c.SettBgObjectsColor);
        c.bgObjColor2 = Picker(r, "bgObjColor2", "Light", 250, c.SettBgObjectsColor);
        r = rows.Next(430);
        c.bgObjColor3 = Picker(r, "bgObjColor3", "Shadow", -250, c.SettBgObjectsColor);
        TextButton(r, "bg default", new Vector2(250, 0), new Vector2(400, 90), UiKit.Calm, "DEFAULT COLOURS", c.SettBgObjectsColorDefault, 36f);

        rows.Heading("SKY AND FOG");
        r = rows.Next(430);
        c.skyColor1 = Picker(r, "skyColor1", "Sky bottom", -250, c.SettGradientSky);
        c.skyColor2 = Picker(r, "skyColor2", "Sky top", 250, c.SettGradientSky);
        r = rows.Next(430);
        c.fogColorPic = Picker(r, "fogColorPic", "Fog", -250, c.SetFogColor);
        // The fog picker takes the left half of the row, and the two default buttons share the
        // right half, 60 above and 60 below its centre. At a height of 90 each, they have a gap of
        // 30 between them.
        TextButton(r, "sky default", new Vector2(250, 60), new Vector2(400, 90), UiKit.Calm, "DEFAULT SKY", c.SettGradientSkyDefault, 36f);
        TextButton(r, "fog default", new Vector2(250, -60), new Vector2(400, 90), UiKit.Calm, "DEFAULT FOG", c.SetFogColorDefault, 36f);

        // resolution
        rows.Heading("RESOLUTION");
        r = rows.Next(100);
        c.resX = Input(r, "resX", new Vector2(-310, 0), new Vector2(260, 90), InputContent.IntegerNumber, "800");
        UiKit.Label(r, "x", "×", new Vector2(-140, 0), new Vector2(60, 90), Font, Light);
        c.resY = Input(r, "resY", new Vector2(30, 0), new Vector2(260, 90), InputContent.IntegerNumber, "1000");
        TextButton(r, "set resolution", new Vector2(350, 0), new Vector2(260, 90), UiKit.Good, "SET", c.SettResolution);

        // recording
        rows.Heading("RECORDING");
        r = rows.Next(100);
        c.recDrop = DropdownBox(r, "recDrop", new Vector2(-300, 0), new Vector2(360, 90), style);
        var rec = TextButton(r, "rec", new Vector2(90, 0), new Vector2(380, 90), new Color(0.85f, 0.25f, 0.25f, 1f), Customization.StartRecCaption, () => c.StartRecBtn(true));
        // The lookup relies on TextButton naming its label "caption" and making one only for a
        // non-empty text. Renaming that child, or giving this button an empty caption, would make
        // the lookup fail while the panel is being built.
        c.recText = rec.Transform.Find("caption")!.SceneObject.GetComponent<UIText>();
        TextButton(r, "play", new Vector2(380, 0), new Vector2(180, 90), UiKit.Good, "PLAY", () => c.PlayRecBtn(true));
        rows.Note("R starts and stops a recording, P replays the slot, F2 opens and closes this panel.");

        // Must come after the last row, because each row raises Height. A row added below this
        // line would not be counted in the scroll range. The extra 30 leaves a margin under the
        // note.
        view.contentHeight = rows.Height + 30f;

        // ---- wiring ----
        c.cameraUiScript = s.Ui;
        c.hero = s.Hero;
        c.heroScript = s.HeroScript;
        c.heroBody = s.HeroBody;
        c.cameraScript = s.Follow;
        c.content = content;
        c.bg = backdrop;
        // One camera serves both fields, so a change made through either of them acts on the same
        // view.
        c.mainCamera = s.MainCamera;
        c.heroCamera = s.MainCamera;
        c.gradientSkyCamera = s.Sky;
        c.worldContainerScript = s.Container;
        c.finishScript = s.Finish;
        c.bot1 = s.Bot1.Root;
        c.bot2 = s.Bot2.Root;
        c.bot1Script = s.Bot1.Bot;
        c.bot2Script = s.Bot2.Bot;
        c.bot1Body = s.Bot1.Frame.Body;
        c.bot2Body = s.Bot2.Frame.Body;
        // These arrays are indexed by body slot, the order that BotColors.Dress expects when it
        // gives each part its mesh and material.
        c.bot1Renderers = Renderers(s.Bot1);
        c.bot2Renderers = Renderers(s.Bot2);
        c.bot1MeshRenderer = s.Bot1.Parts[BodySlot.Torso].GetComponent<SkinnedMeshRenderer>();
        c.bot2MeshRenderer = s.Bot2.Parts[BodySlot.Torso].GetComponent<SkinnedMeshRenderer>();
        // The names must be keys that BotColors knows, so that a material and its palette belong
        // to the same colour. Each call makes a new material, and both bots draw on this one set.
        c.bot_blue_color = BotColors.NewMaterial("blue");
        c.bot_green_color = BotColors.NewMaterial("green");
        c.bot_red_color = BotColors.NewMaterial("red");
        c.bot_orange_color = BotColors.NewMaterial("orange");
        c.bot_yellow_color = BotColors.NewMaterial("yellow");
        c.bot_violet_color = BotColors.NewMaterial("violet");
        c.recDot = dot;
        c.panelButton = button;
        c.dataFolder = s.Data;
        c.applyResolution = s.ApplyResolution;
        c.recordSlotAtTap = s.RecordSlot;
        c.replaySlotAtStart = s.ReplaySlot;
        // The three markers are empty objects under the panel's root, with nothing to draw; only
        // their references are passed on.
        c.heroAutoplaySphere = Marker(root, "heroAutoplaySphere");
        c.bot1AutoplaySphere = Marker(root, "bot1AutoplaySphere");
        c.bot2AutoplaySphere = Marker(root, "bot2AutoplaySphere");

        // The content is hidden before the tree enters the scene, and the opening call comes last.
        // The panel button and the close button use the same call, which switches between open and
        // closed, so it has to start from the closed state set here.
        content.SetActive(false);
        scene.Add(root);
        if (s.Open) c.CustomOnOff();
        return c;
    }

    /// <summary>
    /// Collects a bot's renderers with one entry per body slot. A part without a mesh renderer
    /// leaves null in its place instead of shortening the list, so the indices still match the
    /// slots; BotColors.Dress skips such entries.
    /// </summary>
    private static Renderer?[] Renderers(Dummy.Runner runner)
    {
        var list = new Renderer?[BodySlot.Count];
        for (int i = 0; i < BodySlot.Count; i++) list[i] = runner.Parts[i].GetComponent<MeshRenderer>();
        return list;
    }

    private static SceneObject Marker(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    // ---------------------------------------------------------------- rows

    /// <summary>Stacks rows from the top of the scroll view's content down.</summary>
    private sealed class Rows(Transform list)
    {
        /// <summary>
        /// The distance from the top of the list to where the next row begins, starting with a
        /// margin of 20. For example, the first heading adds 10 and is placed at 30, then takes 64
        /// plus a gap of 16, so the row after it starts at 110.
        /// </summary>
        public float Height { get; private set; } = 20f;

        /// <summary>
        /// Adds a row of the given height below the earlier ones and returns the transform to put
        /// its controls in. Controls placed there count their positions from the row's centre, not
        /// from its top.
        /// </summary>
        public Transform Next(float height)
        {
            var o = new SceneObject("row") { Layer = UiKit.UiLayer };
            o.Transform.SetParent(list, false);
            var rt = o.AddComponent<RectTransform>();
            // Anchor and pivot both sit at the top centre, so the row hangs down from its position
            // and Height can be used directly as a negative y. The shift of −10 in x leaves more
            // room on the right, where the scroll bar is.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(RowWidth, height);
            rt.AnchoredPosition = new Vector2(-10, -Height);
            Height += height + 16f;
            // the row's children are placed from its centre
            var inner = UiKit.Element(o.Transform, "cells", new Vector2(0, -height / 2 + height / 2), new Vector2(RowWidth, height));
            var irt = inner.GetComponent<RectTransform>()!;
            irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 0.5f);
            return inner.Transform;
        }

        public void Heading(string text)
        {
            // The extra 10 goes in before the row is taken, which sets a heading further from the
            // section above than from its own controls.
            Height += 10f;
            var r = Next(64);
            UiKit.Label(r, "heading", text, new Vector2(0, 0), new Vector2(RowWidth, 64), 40f, UiKit.Accent, TextAnchor.MiddleLeft, 2f);
            // The heading row reaches 32 below its centre, so the line at −34 lies in the gap of
            // 16 before the next row and does not touch that row's controls.
            UiKit.Picture(r, "line", new Vector2(0, -34), new Vector2(RowWidth, 3), null, new Color(1, 1, 1, 0.18f));
        }

        public void Note(string text)
        {
            var r = Next(110);
            var t = UiKit.Label(r, "note", text, Vector2.Zero, new Vector2(RowWidth, 110), 32f, Muted, TextAnchor.MiddleLeft);
            t.WordWrap = true;
        }

        /// <summary>
        /// Builds a labelled switch from a pill and two knobs, one at each end, of which one shows
        /// at a time. The component shows the right knob through checkmark, and ShowWhenOff handles
        /// the left one.
        /// </summary>
        public Toggle Toggle(string name, string caption, bool on = true)
        {
            var r = Next(96);
            UiKit.Label(r, "label", caption, new Vector2(-150, 0), new Vector2(680, 90), Font, Light, TextAnchor.MiddleLeft);
            var pill = UiKit.Picture(r, name, new Vector2(400, 0), new Vector2(150, 76), HudArt.Shared.Panel, Track, sliced: true);
            var knob = UiKit.Picture(pill.Transform, "knob on", new Vector2(36, 0), new Vector2(62, 62), HudArt.Shared.Disc, Color.White);
            var off = UiKit.Picture(pill.Transform, "knob off", new Vector2(-36, 0), new Vector2(62, 62), HudArt.Shared.Disc, new Color(1, 1, 1, 0.85f));
            var t = pill.SceneObject.AddComponent<Platform.Toggle>();
            t.background = pill;
            t.checkmark = knob.SceneObject;
            t.onColor = UiKit.Good;
            t.offColor = Track;
            // the off knob shows while the on knob is hidden
            off.SceneObject.AddComponent<ShowWhenOff>().toggle = t;
            // Sets the state without a notification, and comes after the graphics are assigned so
            // that the component has them when its state is set.
            t.SetIsOnWithoutNotify(on);
            return t;
        }

        /// <summary>
        /// Returns the slider together with its value label, because the caller stores both. Whole
        /// numbers, step and handler are set by the caller afterwards.
        /// </summary>
        public (Slider, UIText) Slider(string name, string caption, float min, float max, float value, int decimals)
        {
            var r = Next(110);
            UiKit.Label(r, "label", caption, new Vector2(-330, 0), new Vector2(320, 90), Font, Light, TextAnchor.MiddleLeft);
            // This image is fully transparent and carries the slider component. At 90 high it
            // gives a much taller area to press than the visible track of 16.
            var trackImg = UiKit.Picture(r, name, new Vector2(130, 0), new Vector2(520, 90), null, new Color(0, 0, 0, 0));
            var bar = UiKit.Picture(trackImg.Transform, "track", Vector2.Zero, new Vector2(520, 16), HudArt.Shared.Panel, Track, sliced: true);
            var fill = UiKit.Picture(trackImg.Transform, "fill", Vector2.Zero, new Vector2(0, 16), HudArt.Shared.Panel, UiKit.Accent, sliced: true);
            var frt = fill.RectTransform!;
            // Both anchors sit at the left middle, so the fill has a width of its own, starting at
            // 0, instead of stretching with the track.
            frt.AnchorMin = new Vector2(0, 0.5f);
            frt.AnchorMax = new Vector2(0, 0.5f);
            frt.SizeDelta = new Vector2(0, 16);
            var handle = UiKit.Picture(trackImg.Transform, "handle", Vector2.Zero, new Vector2(56, 56), HudArt.Shared.Disc, Color.White);
            _ = bar;
            var text = UiKit.Label(r, "value", "", new Vector2(440, 0), new Vector2(100, 90), Font, Light, TextAnchor.MiddleRight);
            var s = trackImg.SceneObject.AddComponent<Platform.Slider>();
            s.minValue = min;
            s.maxValue = max;
            s.fillRect = frt;
            s.handleRect = handle.RectTransform;
            s.decimals = decimals;
            s.SetValueWithoutNotify(value);
            // The label is written by hand because the value was set without a notification and no
            // handler is attached yet. Otherwise it would stay empty until the first change.
            text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return (s, text);
        }
    }

    // ---------------------------------------------------------------- controls

    private static SceneObject TextButton(Transform parent, string name, Vector2 at, Vector2 size, Color colour, string caption, Action click, float fontSize = Font)
    {
        var img = UiKit.Picture(parent, name, at, size, HudArt.Shared.Panel, colour, sliced: true);
        // An empty caption creates no label at all, which the panel button uses to make room for
        // its drawn icon. The label is 16 narrower and 8 lower than the button, so the text keeps
        // off the edges.
        if (caption.Length > 0) UiKit.Label(img.Transform, "caption", caption, Vector2.Zero, size - new Vector2(16, 8), fontSize, Color.White, outline: 3f);
        var b = img.SceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.onClick = click;
        return img.SceneObject;
    }

    private static InputField Input(Transform parent, string name, Vector2 at, Vector2 size, InputContent type, string placeholder)
    {
        var img = UiKit.Picture(parent, name, at, size, HudArt.Shared.Panel, Field, sliced: true);
        var textObj = UiKit.Element(img.Transform, "text", Vector2.Zero, size - new Vector2(36, 10));
        var text = textObj.AddComponent<UIText>();
        text.FontSize = Font;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // Rich text is off so that typed characters appear as they are and are not read as markup.
        text.RichText = false;
        var hint = UiKit.Label(img.Transform, "placeholder", placeholder, Vector2.Zero, size - new Vector2(36, 10), Font, new Color(0.55f, 0.57f, 0.65f, 1f), TextAnchor.MiddleLeft);
        hint.RichText = false;
        var caret = textObj.AddComponent<Caret>();
        caret.text = text;
        caret.Color = UiKit.Accent;
        // The caret starts disabled, so a field that is not being edited shows none; the input
        // field holds the reference to it.
        caret.Enabled = false;
        var f = img.SceneObject.AddComponent<InputField>();
        f.contentType = type;
        f.textComponent = text;
        f.placeholder = hint;
        f.caret = caret;
        f.background = img;
        f.idleColor = Field;
        // Seven characters hold a colour such as #RRGGBB. The other fields stop at nine, so the
        // largest entry, 999999999, still fits in an int.
        f.characterLimit = type == InputContent.Hex ? 7 : 9;
        return f;
    }

    private static Dropdown DropdownBox(Transform parent, string name, Vector2 at, Vector2 size, WidgetStyle style)
    {
        var img = UiKit.Picture(parent, name, at, size, HudArt.Shared.Panel, Field, sliced: true);
        var caption = UiKit.Label(img.Transform, "caption", "0", new Vector2(-30, 0), size - new Vector2(90, 10), Font, Ink, TextAnchor.MiddleLeft);
        caption.RichText = false;
        UiKit.Label(img.Transform, "arrow", "v", new Vector2(size.X / 2 - 40, 0), new Vector2(50, size.Y), Font, Ink);
        var d = img.SceneObject.AddComponent<Dropdown>();
        d.captionText = caption;
        d.style = style;
        // Adds one option per recording slot, so the number of entries follows SlotCount. All
        // start as "0", the same text as the caption.
        for (int i = 0; i < Customization.SlotCount; i++) d.options.Add("0");
        return d;
    }

    private static ColorPicker Picker(Transform row, string name, string caption, float x, Action changed)
    {
        var cell = UiKit.Element(row, name, new Vector2(x, 0), new Vector2(480, 420));
        UiKit.Label(cell.Transform, "label", caption, new Vector2(0, 180), new Vector2(480, 56), 38f, Light, TextAnchor.MiddleLeft);
        var sq = UiKit.Element(cell.Transform, "square", new Vector2(-80, -10), new Vector2(300, 280));
        var quad = sq.AddComponent<GradientQuad>();
        var sk = UiKit.Picture(sq.Transform, "knob", Vector2.Zero, new Vector2(34, 34), HudArt.Shared.Disc, Color.White);
        UiKit.Picture(sk.Transform, "hole", Vector2.Zero, new Vector2(20, 20), HudArt.Shared.Disc, Ink);
        var hue = UiKit.Element(cell.Transform, "hue", new Vector2(110, -10), new Vector2(50, 280));
        var strip = hue.AddComponent<HueStrip>();
        var hk = UiKit.Picture(hue.Transform, "knob", Vector2.Zero, new Vector2(64, 14), null, Color.White);
        var swatch = UiKit.Picture(cell.Transform, "swatch", new Vector2(195, 80), new Vector2(80, 80), HudArt.Shared.Panel, Color.White, sliced: true);
        // The field's lower edge is at −230, which is 15 below the edge of a row 430 high. The gap
        // of 16 after each row takes this up, so a smaller gap would let the field touch what
        // follows.
        var hex = Input(cell.Transform, "hex", new Vector2(-20, -195), new Vector2(420, 70), InputContent.Hex, "#RRGGBB");
        hex.textComponent!.FontSize = 36f;
        var p = cell.AddComponent<ColorPicker>();
        p.square = quad;
        p.hueStrip = strip;
        p.squareKnob = sk.RectTransform;
        p.hueKnob = hk.RectTransform;
        p.swatch = swatch;
        p.hexField = hex;
        // The picker's colour is dropped here, since one operation serves several pickers and
        // takes no argument.
        p.onColorChanged = _ => changed();
        return p;
    }
}

/// <summary>Shows its object while a toggle is off (the knob on the left of a switch).</summary>
public sealed class ShowWhenOff : GameComponent
{
    public Platform.Toggle? toggle;
    [RuntimeState] private Image? image;

    protected override void OnUpdate()
    {
        // Looks the image up on the first update and keeps it. The state is read on each update,
        // so the switch needs no notification to keep this knob right, even when it is set
        // silently. Only the image is disabled; the object stays active so that its updates go on.
        image ??= GetComponent<Image>();
        if (image != null && toggle != null) image.Enabled = !toggle.IsOn;
    }
}

/// <summary>
/// The command line's part in the creative panel: with it the panel is in the play scene. The
/// slot to record or replay and the opening at start apply to the first play scene only.
/// </summary>
public sealed class CreativeSettings
{
    /// <summary>
    /// These three can be changed after creation, which lets them be cleared once the first play
    /// scene has used them. ApplyResolution is fixed at creation and holds for later scenes too.
    /// </summary>
    public int? RecordSlot { get; set; }
    public int? ReplaySlot { get; set; }
    public bool OpenAtStart { get; set; }

    /// <summary>False when the window size was given on the command line, which then wins over the saved resolution.</summary>
    public bool ApplyResolution { get; init; } = true;
}
