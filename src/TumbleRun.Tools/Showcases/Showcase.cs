/*
 * Builds one fixed scene wholly in code, so that meshes, materials, cameras, particles, interface
 * and sound can be seen working together. Load registers Build under the scene's name and loads
 * it; Build lays out the world, makes the zoom texture, passes it to BuildOverlay and starts the
 * sound last. The helpers below create an object, place it and return the component the caller
 * goes on to adjust. From then on the nested components drive the motion, each working from fields
 * that Build or BuildOverlay filled in. Markers reports the same two points at which Build puts
 * the marker cubes.
 */
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Tools;

/// <summary>
/// The drawing test bed (<c>--showcase</c>): a course-like ground merged into one mesh, every
/// procedural shape with vertex colours, a spinning ring, a see-through pane, 3D text with rich
/// tags, a laser line with sparks, confetti and debris bursts, fog and a sky gradient, a second
/// camera drawing into a texture shown in an interface window, and an overlay with counters,
/// fills, the icon row and the suit emblems. Two marker cubes, magenta at +x and cyan at −x,
/// let the window test check handedness.
/// </summary>
internal sealed class Showcase
{
    public const string SceneName = "Showcase";

    /// <summary>
    /// The marker cubes are 0.9 on a side, so a centre at y = 0.45 stands them exactly on the
    /// ground, whose top is at y = 0.
    /// </summary>
    public static readonly Vector3 PlusXMarker = new(2.2f, 0.45f, 2.5f);
    public static readonly Vector3 MinusXMarker = new(-2.2f, 0.45f, 2.5f);

    /// <summary>
    /// Shared by the sky gradient and the fog, so change the look of the horizon here and both
    /// follow.
    /// </summary>
    public static readonly Color SkyTop = new(0.3f, 0.55f, 0.96f);
    public static readonly Color SkyBottom = new(0.99f, 0.86f, 0.74f);

    /// <summary>
    /// Registering must come first, because LoadNow finds the scene by its name. The registered
    /// callback is bound to the instance returned here.
    /// </summary>
    public static Showcase Load(Engine engine)
    {
        var s = new Showcase();
        engine.Scenes.Register(SceneName, s.Build);
        engine.Scenes.LoadNow(SceneName);
        return s;
    }

    /// <summary>Named world points whose place on the screen the screenshot test checks.</summary>
    public static IEnumerable<(string name, Vector3 point)> Markers()
    {
        // The points are the very fields Build uses for the cubes, so moving a marker moves the
        // expected point with it. The names are what a caller has to tell them apart.
        yield return ("plus_x", PlusXMarker);
        yield return ("minus_x", MinusXMarker);
    }

    /// <summary>
    /// The order matters in places: the ring must exist before the zoom camera can orbit it, and
    /// the zoom texture before the overlay can show it.
    /// </summary>
    private void Build(Scene scene)
    {
        var engine = scene.Engine;
        var rs = engine.RenderSettings;
        rs.Fog = true;
        // Fog takes the sky's lower colour so that distant ground melts into the horizon instead
        // of ending in a visible edge. The ground stops at z = 64, which is 72.5 in front of the
        // camera at z = -8.5 and so beyond FogEnd.
        rs.FogColor = SkyBottom;
        rs.FogStart = 14f;
        rs.FogEnd = 58f;
        rs.AmbientLight = new Color(0.5f, 0.52f, 0.6f);
        rs.LightColor = new Color(1f, 0.96f, 0.88f);
        rs.LightIntensity = 0.72f;
        rs.LightDirection = new Vector3(-0.45f, -1f, 0.6f);

        // One material serves the ground, shapes, ring and posts. It sets no colour of its own,
        // because their colours are stored in the mesh vertices.
        var lit = new Material("Showcase");

        // Main camera with the sky.
        var camObj = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 200f;
        cam.ClearFlags = CameraClear.Sky;
        camObj.AddComponent<SkyGradient>().SetColors(SkyTop, SkyBottom);
        camObj.Transform.Position = new Vector3(0, 5.2f, -8.5f);
        camObj.Transform.LookAt(new Vector3(0, 0.9f, 6f));

        // Ground: alternating tiles merged into one mesh, with kerbs along the sides.
        var ground = new MeshBuilder();
        // Tiles are 2 units wide and centred at x * 2 + 1, so x from -3 to 2 covers -6 to 6
        // across, and z from -4 to 31 covers -8 to 64 along the view.
        for (int x = -3; x < 3; x++)
            for (int z = -4; z < 32; z++)
            {
                // The lowest bit gives the chequer pattern for negative sums too: -3 + -4 = -7 has
                // bit 1, whereas -7 % 2 would give -1.
                var c = ((x + z) & 1) == 0 ? new Color(0.86f, 0.88f, 0.83f) : new Color(0.72f, 0.78f, 0.7f);
                ground.Box(new Vector3(2f, 0.4f, 2f), c, new Vector3(x * 2f + 1f, -0.2f, z * 2f + 1f));
            }
        for (int z = -4; z < 32; z++)
        {
            var k = (z & 1) == 0 ? new Color(0.9f, 0.25f, 0.22f) : new Color(0.97f, 0.97f, 0.97f);
            // Kerbs run from 6 to 6.4 on either side, meeting the tile edge without overlap. Their
            // top is at -0.15 + 0.25 = 0.1, slightly proud of the ground, and their underside is
            // level with that of the tiles at -0.4.
            ground.Box(new Vector3(0.4f, 0.5f, 2f), k, new Vector3(-6.2f, -0.15f, z * 2f + 1f));
            ground.Box(new Vector3(0.4f, 0.5f, 2f), k, new Vector3(6.2f, -0.15f, z * 2f + 1f));
        }
        // Placed at the origin because the tile and kerb positions are already part of the mesh.
        Renderer(scene, "Ground", ground.Build("Ground"), lit, Vector3.Zero);

        // Every shape, coloured from bottom to top.
        var shapes = new (string name, Mesh mesh, Color bottom, Color top)[]
        {
            ("Box", MeshBuilder.CreateBox(new Vector3(0.8f, 0.8f, 0.8f)), new(0.95f, 0.45f, 0.1f), new(1f, 0.75f, 0.3f)),
            ("Sphere", MeshBuilder.CreateSphere(0.45f, segments: 20, rings: 12), new(0.15f, 0.35f, 0.9f), new(0.5f, 0.75f, 1f)),
            ("Capsule", MeshBuilder.CreateCapsule(0.3f, 1.1f), new(0.95f, 0.75f, 0.05f), new(1f, 0.95f, 0.4f)),
            ("Cylinder", MeshBuilder.CreateCylinder(0.38f, 0.9f, segments: 18), new(0.1f, 0.6f, 0.3f), new(0.45f, 0.9f, 0.5f)),
            ("Cone", MeshBuilder.CreateCone(0.45f, 1f, segments: 18, smooth: false), new(0.8f, 0.1f, 0.2f), new(1f, 0.45f, 0.5f)),
            ("Wedge", MeshBuilder.CreateWedge(new Vector3(0.9f, 0.6f, 1.1f)), new(0.45f, 0.2f, 0.75f), new(0.75f, 0.55f, 1f)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            // The six shapes are spaced 1.36 apart from x = -3.4, which puts the last at -3.4 + 5
            // * 1.36 = 3.4 and keeps the row centred. Adding a shape calls for a new start or
            // spacing.
            var (name, mesh, bottom, top) = shapes[i];
            ColorByHeight(mesh, bottom, top);
            float x = -3.4f + i * 1.36f;
            // Half the mesh height lifts a shape centred on its own origin onto the ground, and
            // 0.02 more keeps its base from flickering against the tiles. The box of height 0.8
            // ends up at y = 0.42.
            var r = Renderer(scene, name, mesh, lit, new Vector3(x, mesh.Bounds.Extents.Y + 0.02f, 6.5f));
            r.Transform.Rotate(new Vector3(0, 25f, 0));
            // Chosen by the name in the table above, so renaming that entry would stop the box
            // from turning.
            if (name == "Box") r.SceneObject.AddComponent<Spinner>().Speed = new Vector3(0, 45f, 0);
        }

        // The spinning ring with its label above.
        var ringMesh = MeshBuilder.CreateRing(1.1f, 0.75f, 0.28f, segments: 32);
        ColorByHeight(ringMesh, new Color(0.95f, 0.45f, 0.08f), new Color(1f, 0.82f, 0.3f));
        var ring = Renderer(scene, "Ring", ringMesh, lit, new Vector3(0, 1.4f, 10.5f));
        ring.SceneObject.AddComponent<Spinner>().Speed = new Vector3(0, 70f, 0);
        var label = new SceneObject("Points", scene);
        label.Transform.Position = new Vector3(0, 3.05f, 10.5f);
        var labelText = label.AddComponent<TextMesh>();
        labelText.Text = "125<size=40%><alpha=#88>\n/300</size>";
        labelText.CharacterSize = 0.62f;
        labelText.Color = new Color(0.1f, 0.12f, 0.22f);

        var title = new SceneObject("Title", scene);
        title.Transform.Position = new Vector3(0, 4.2f, 19f);
        var titleText = title.AddComponent<TextMesh>();
        titleText.Text = "TUMBLE <size=60%><color=#FF5A3C>RUN</color></size>";
        titleText.CharacterSize = 1.25f;
        titleText.Color = Color.White;
        titleText.Outline = 0.05f;
        titleText.OutlineColor = new Color(0.1f, 0.15f, 0.35f, 0.9f);

        // Handedness markers.
        var magenta = new Material("Marker +x", Material.UnlitShader) { Color = new Color(1f, 0f, 1f) };
        var cyan = new Material("Marker -x", Material.UnlitShader) { Color = new Color(0f, 1f, 1f) };
        var cube = MeshBuilder.CreateBox(new Vector3(0.9f, 0.9f, 0.9f));
        Renderer(scene, "Marker +x", cube, magenta, PlusXMarker);
        Renderer(scene, "Marker -x", cube, cyan, MinusXMarker);

        // A see-through pane.
        var glass = new Material("Glass") { Color = new Color(0.6f, 0.85f, 1f, 0.35f) };
        Renderer(scene, "Glass", MeshBuilder.CreateBox(new Vector3(3f, 2f, 0.08f)), glass, new Vector3(-1.6f, 1f, 14f));

        // Laser between two posts, sparking where it ends.
        var postMesh = MeshBuilder.CreateCylinder(0.12f, 1.4f, new Color(0.25f, 0.27f, 0.32f), 12);
        Renderer(scene, "Post L", postMesh, lit, new Vector3(-3.2f, 0.7f, 8.5f));
        Renderer(scene, "Post R", postMesh, lit, new Vector3(3.2f, 0.7f, 8.5f));
        var laser = new SceneObject("Laser", scene).AddComponent<LineRenderer>();
        // The beam ends at 3.1 either side, just inside the posts, whose inner faces are at 3.2 -
        // 0.12 = 3.08, so no gap shows.
        laser.SetPosition(0, new Vector3(-3.1f, 1.15f, 8.5f));
        laser.SetPosition(1, new Vector3(3.1f, 1.15f, 8.5f));
        laser.Width = 0.09f;
        laser.Color = new Color(1f, 0.12f, 0.1f);
        // Sparks start at x = 3.05, just clear of the right post's face at 3.08, and fly back
        // along the beam and upwards.
        var sparks = Burst(scene, "Sparks", ParticlePreset.Sparks, new Vector3(3.05f, 1.15f, 8.5f), 0.35f);
        sparks.Direction = new Vector3(-1, 0.6f, 0);
        sparks.Focus = 0.4f;

        Burst(scene, "Confetti", ParticlePreset.Confetti, new Vector3(0.8f, 0.3f, 12.5f), 2.4f);
        Burst(scene, "Debris", ParticlePreset.Debris, new Vector3(-2.6f, 0.2f, 9.5f), 1.7f);

        // A sign in the world.
        var sign = new SceneObject("Sign", scene);
        sign.Transform.Position = new Vector3(2.9f, 1.75f, 12f);
        sign.Transform.LocalScale = new Vector3(1.3f);
        sign.AddComponent<SpriteRenderer>().Sprite = Icons.Skull;
        // The post stands 0.05 behind the sign as the main camera sees it, so it does not cut
        // through the picture.
        Renderer(scene, "Sign post", MeshBuilder.CreateCylinder(0.06f, 1.2f, new Color(0.4f, 0.3f, 0.2f), 8), lit, new Vector3(2.9f, 0.6f, 12.05f));

        // A second camera draws the ring into a texture shown in a window of the overlay.
        var zoomTexture = new RenderTexture(264, 264, "Zoom");
        var zoomObj = new SceneObject("Zoom Camera", scene);
        var zoom = zoomObj.AddComponent<Camera>();
        zoom.TargetTexture = zoomTexture;
        zoom.FieldOfView = 40f;
        zoomObj.AddComponent<Orbit>().Set(ring.Transform, 4.2f, 1.2f, 35f);
        // Its background comes the way a gradient component builds one: a camera of lower depth
        // that sees only an unlit vertex-coloured quad on its own layer, then this camera clears
        // depth only and draws over it.
        const int gradientLayer = 7;
        zoom.ClearFlags = CameraClear.DepthOnly;
        // Clears bit 7 (1 << 7 = 128) from this camera and the main one, leaving the gradient quad
        // to the camera made for it below.
        zoom.CullingMask &= ~(1 << gradientLayer);
        cam.CullingMask &= ~(1 << gradientLayer);
        var skyObj = new SceneObject("Gradient Cam", scene);
        skyObj.Transform.Position = new Vector3(0, -50, 0);
        var skyCam = skyObj.AddComponent<Camera>();
        skyCam.TargetTexture = zoomTexture;
        // Set relative to the zoom camera, so the gradient is still drawn first if that camera's
        // depth changes. Drawn later, it would cover the ring.
        skyCam.Depth = zoom.Depth - 1;
        skyCam.CullingMask = 1 << gradientLayer;
        skyCam.ClearFlags = CameraClear.SolidColor;
        var plane = new SceneObject("Gradient Plane") { Layer = gradientLayer };
        plane.Transform.SetParent(skyObj.Transform, false);
        var skyTop = new Color(0.1f, 0.12f, 0.35f);
        var skyBottom = new Color(0.45f, 0.3f, 0.55f);
        // 0.577 is the tangent of 30 degrees, so at distance 1 the quad exactly fills a vertical
        // view of 60 degrees. The width of 200 covers any likely aspect ratio. The upper two
        // vertices carry one colour and the lower two the other, which blends them down the
        // picture.
        plane.AddComponent<MeshFilter>().Mesh = new Mesh("Gradient")
        {
            Vertices = [new(-100, 0.577f, 1), new(100, 0.577f, 1), new(-100, -0.577f, 1), new(100, -0.577f, 1)],
            Colors = [skyTop, skyTop, skyBottom, skyBottom],
            Triangles = [0, 1, 2, 1, 3, 2],
        };
        plane.AddComponent<MeshRenderer>().SharedMaterial = new Material("Gradient", "Custom/VertexColorCamera");

        BuildOverlay(scene, zoomTexture);

        // Sound: a music track and the effects in turn (made now, not on first play).
        Sounds.WarmUp();
        var speaker = new SceneObject("Speaker", scene);
        var music = speaker.AddComponent<AudioSource>();
        music.Clip = Sounds.Get("music_bounce");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        // The reel gets a second source of its own, so its one-shots stay apart from the looping
        // music and that source's volume of 0.5.
        speaker.AddComponent<EffectsReel>().Source = speaker.AddComponent<AudioSource>();
    }

    /// <summary>
    /// Lays out the interface in canvas units, with offsets counted from the anchor and upwards
    /// positive. From the top, the bar takes 36 to 186, the progress track 220 to 266 and the
    /// skulls 300 to 380, with the zoom window starting at 400. From the bottom, the suits take 60
    /// to 220, the symbols 250 to 380, the note 410 to 610 and the prompt 640 to 730. Resizing one
    /// means shifting its neighbours.
    /// </summary>
    private static void BuildOverlay(Scene scene, RenderTexture zoomTexture)
    {
        var canvasObj = new SceneObject("Canvas", scene) { Layer = 5 };
        canvasObj.AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);
        var panel = new Color(0.08f, 0.1f, 0.2f, 0.55f);

        // Counters along the top.
        var bar = Element(canvasObj, "Top bar", top, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(1000, 150));
        Img(bar, Icons.Panel, panel).Type = ImageType.Sliced;
        var coin = Element(bar.SceneObject, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(110, 110));
        Img(coin, Icons.Coin, Color.White);
        var coins = Element(bar.SceneObject, "Coins", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(340, 120));
        var coinText = Txt(coins, "1 250", 76, TextAnchor.MiddleLeft);
        coinText.ShadowOffset = new Vector2(4, -4);
        var shield = Element(bar.SceneObject, "Shield", new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(104, 104));
        Img(shield, Icons.Shield, Color.White);
        var armour = Element(bar.SceneObject, "Armour", new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(160, 120));
        Txt(armour, "11", 76, TextAnchor.MiddleLeft).Outline = 4;
        var settings = Element(bar.SceneObject, "Settings", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(104, 104));
        Img(settings, Icons.Settings, Color.White);

        // Race progress: a track and a horizontal fill.
        var track = Element(canvasObj, "Progress", top, new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(860, 46));
        Img(track, Icons.Bar, new Color(0.1f, 0.12f, 0.25f, 0.6f)).Type = ImageType.Sliced;
        // Smaller than the track by 16 each way, which leaves a rim of 8 around the fill.
        var fill = Element(track.SceneObject, "Fill", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(844, 30));
        var fillImage = Img(fill, Icons.Bar, new Color(1f, 0.8f, 0.15f));
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;

        // Level badge: four skulls, the last two dimmed.
        for (int i = 0; i < 4; i++)
        {
            // Offsets of -135, -45, 45 and 135 centre the four skulls under the anchor.
            var sk = Element(canvasObj, "Skull " + i, top, new Vector2(0.5f, 1f), new Vector2(-135 + i * 90, -300), new Vector2(80, 80));
            Img(sk, Icons.Skull, i < 2 ? Color.White : new Color(1, 1, 1, 0.3f));
        }

        // The zoom window.
        var frame = Element(canvasObj, "Zoom window", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -400), new Vector2(290, 290));
        Img(frame, Icons.Panel, new Color(1f, 1f, 1f, 0.95f)).Type = ImageType.Sliced;
        // Centred in a frame of 290, which leaves a border of 13 around the picture.
        var view = Element(frame.SceneObject, "View", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(264, 264));
        view.SceneObject.AddComponent<RawImage>().Texture = zoomTexture;

        // A wrapped note with rich tags.
        var note = Element(canvasObj, "Note", Vector2.Zero, Vector2.Zero, new Vector2(40, 410), new Vector2(660, 200));
        Img(note, Icons.Panel, panel).Type = ImageType.Sliced;
        var noteText = Element(note.SceneObject, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        noteText.Stretch(26);
        var t = Txt(noteText, "Tap to <color=#FFD23C>hop</color> and dodge the saws.\n<size=75%><alpha=#BB>Armour soaks up hits; lose every part and you are out.</size>", 42, TextAnchor.UpperLeft);
        t.WordWrap = true;

        // Radial cooldown over a clock.
        var clock = Element(canvasObj, "Clock", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-90, 430), new Vector2(160, 160));
        Img(clock, Icons.Clock, Color.White);
        var dial = Element(clock.SceneObject, "Dial", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        var dialImage = Img(dial, Icons.Disc, new Color(0.1f, 0.15f, 0.35f, 0.55f));
        dialImage.Type = ImageType.Filled;
        dialImage.FillMethod = FillMethod.Radial360;
        dialImage.FillOrigin = 2;

        var tap = Element(canvasObj, "Tap", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(520, 90));
        var tapText = Txt(tap, "TAP TO START", 58, TextAnchor.MiddleCenter);
        tapText.Outline = 5;
        tapText.OutlineColor = new Color(0.1f, 0.1f, 0.25f, 0.9f);

        // The icon row and the suit row along the bottom.
        var symbols = Icons.SymbolNames;
        var row = Element(canvasObj, "Symbols", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(1040, 130));
        Img(row, Icons.Panel, panel).Type = ImageType.Sliced;
        for (int i = 0; i < symbols.Length; i++)
        {
            // A step of 92.5 leaves 6.5 between icons 86 wide. Eleven end at 16 + 10 * 92.5 + 86 =
            // 1027, inside the row's 1040; a twelfth would run past it.
            var e = Element(row.SceneObject, symbols[i], new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16 + i * 92.5f, 0), new Vector2(86, 86));
            Img(e, Icons.Get(symbols[i]), Color.White);
        }
        var suits = Element(canvasObj, "Suits", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1040, 160));
        Img(suits, Icons.Panel, panel).Type = ImageType.Sliced;
        for (int i = 0; i < Icons.SuitNames.Length; i++)
        {
            // Nine emblems end at 18 + 8 * 113 + 106 = 1028, within the panel's 1040. A tenth
            // needs a smaller step or a wider panel.
            var e = Element(suits.SceneObject, Icons.SuitNames[i], new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18 + i * 113, 0), new Vector2(106, 106));
            Img(e, Icons.Get(Icons.SuitNames[i]), Color.White);
        }

        // Handed over last, once the elements it animates exist.
        var motion = canvasObj.AddComponent<OverlayMotion>();
        motion.Fill = fillImage;
        motion.Dial = dialImage;
        motion.Coins = coinText;
        motion.Tap = tap.Transform;
    }

    // ---------------------------------------------------------------- helpers

    private static MeshRenderer Renderer(Scene scene, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static ParticleBurst Burst(Scene scene, string name, ParticlePreset preset, Vector3 at, float interval)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = at;
        var b = o.AddComponent<ParticleBurst>();
        b.Preset = preset;
        b.Loop = true;
        b.Interval = interval;
        // Derived from the name's length, so a burst has the same seed in every run: "Confetti"
        // gives 8 * 7919 = 63352. Names of equal length, such as "Sparks" and "Debris", share a
        // seed.
        b.Seed = name.Length * 7919;
        return b;
    }

    /// <summary>
    /// Replaces the mesh's vertex colours with a blend by height. It changes the mesh itself, so
    /// whatever else draws that mesh changes too.
    /// </summary>
    private static void ColorByHeight(Mesh mesh, Color bottom, Color top)
    {
        var b = mesh.Bounds;
        var v = mesh.Vertices;
        var c = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Maps the lowest vertex to 0 and the highest to 1. For a box from -0.4 to 0.4, y = 0
            // gives 0.4 / 0.8 = 0.5. A flat mesh has no height to divide by and takes the middle
            // colour.
            float t = b.Extents.Y > 1e-6f ? (v[i].Y - b.Min.Y) / (2f * b.Extents.Y) : 0.5f;
            c[i] = Color.Lerp(bottom, top, t);
        }
        mesh.Colors = c;
    }

    /// <summary>
    /// Creates an interface object under a parent. It is made without a scene and joins the tree
    /// through that parent, so the parent must already exist. The layer matches the canvas.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = 5 };
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    private static Image Img(RectTransform rt, Sprite sprite, Color color)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        // A sprite without a border keeps its proportions, as icons should; one with a border is
        // meant to stretch to the rectangle, as the sliced panels do.
        img.PreserveAspect = sprite.Border == Vector4.Zero;
        return img;
    }

    /// <summary>
    /// Text starts out white and plain; callers add outline, shadow or wrapping to the returned
    /// component.
    /// </summary>
    private static UIText Txt(RectTransform rt, string text, float size, TextAnchor align)
    {
        var t = rt.SceneObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = Color.White;
        return t;
    }

    /// <summary>Turns its object at a steady rate (degrees per second about each axis).</summary>
    internal sealed class Spinner : Component
    {
        public Vector3 Speed;
        /// <summary>
        /// Scaling by the frame time keeps the rate independent of the frame rate: 70 degrees per
        /// second is a full turn in about 5.1 s.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(Speed * Time.DeltaTime);
    }

    /// <summary>Circles a target, looking at it.</summary>
    internal sealed class Orbit : Component
    {
        public Transform? Target;
        public float Radius = 4f, Height = 1f, DegreesPerSecond = 30f;
        /// <summary>
        /// In degrees. At -90 the cosine is 0 and the sine -1, so the circle starts on the target's
        /// -z side, the side the main camera looks from.
        /// </summary>
        private float angle = -90f;

        public void Set(Transform target, float radius, float height, float speed)
        {
            Target = target;
            Radius = radius;
            Height = height;
            DegreesPerSecond = speed;
            // Placed at once, so the camera is already in position before its first update.
            Place();
        }

        protected override void OnUpdate()
        {
            angle += DegreesPerSecond * Time.DeltaTime;
            Place();
        }

        private void Place()
        {
            // Until Set has given a target, the object stays where it is.
            if (Target == null) return;
            float a = angle * Euler.Deg2Rad;
            var c = Target.Position;
            // The position is set before turning, since the direction to the target depends on it.
            // With the ring at (0, 1.4, 10.5), radius 4.2 and height 1.2, the first position is
            // (0, 2.6, 6.3).
            Transform.Position = c + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
            Transform.LookAt(c);
        }
    }

    /// <summary>Plays every effect of the bank in turn, one a second.</summary>
    internal sealed class EffectsReel : Component
    {
        public AudioSource? Source;
        private int next;
        /// <summary>
        /// Starts at a full second, so the first effect is not played on the opening frame.
        /// </summary>
        private float wait = 1f;

        protected override void OnUpdate()
        {
            wait -= Time.DeltaTime;
            // Without a source the countdown keeps running, so the first effect plays on the next
            // update after one is assigned.
            if (wait > 0 || Source == null) return;
            // Restarted from a full second instead of carrying over the overshoot, so after a long
            // frame the effects do not bunch up.
            wait = 1f;
            // The remainder wraps the running index back to the first name after the last.
            Source.PlayOneShot(Sounds.Get(Sounds.EffectNames[next++ % Sounds.EffectNames.Length]), 0.8f);
        }
    }

    /// <summary>Moves the overlay: fills cycle, the coin count runs up, the start prompt pulses.</summary>
    internal sealed class OverlayMotion : Component
    {
        public Image? Fill, Dial;
        public UIText? Coins;
        public Transform? Tap;
        /// <summary>
        /// The last count written to the text. No count reaches -1, as they start at 1250, so the
        /// first update writes the text.
        /// </summary>
        private int shown = -1;

        protected override void OnUpdate()
        {
            float t = Time.TimeSinceStart;
            // The cosine term swings from 0 to 1, so the fill runs from 0.15 to 1 and back in 2π /
            // 0.8, about 7.9 s, starting at its lowest.
            if (Fill != null) Fill.FillAmount = 0.15f + 0.85f * (0.5f - 0.5f * MathF.Cos(t * 0.8f));
            // Empties once every 4 s and then jumps back to full. At t = 2 the remainder is 0.5
            // and the fill 0.5005; the factor 0.999 keeps it just above 0 at the end of a cycle.
            if (Dial != null) Dial.FillAmount = 1f - (t * 0.25f % 1f) * 0.999f;
            // Twelve coins a second, so at most frame rates many frames leave the number unchanged
            // and the check below spares them a new string.
            int coins = 1250 + (int)(t * 12f);
            if (Coins != null && coins != shown)
            {
                shown = coins;
                // The invariant culture groups thousands with a comma on every machine, which is
                // then swapped for a space: 1250 becomes "1,250" and then "1 250", the form the
                // text was built with.
                Coins.Text = coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' ');
            }
            // Scales between 0.95 and 1.05 with a period of 2π / 4, about 1.6 s.
            if (Tap != null) Tap.LocalScale = new Vector3(1f + 0.05f * MathF.Sin(t * 4f));
        }
    }
}
