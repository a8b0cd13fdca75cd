using System.Globalization;
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Finish;


/// <summary>
/// The finish object and everything that moves with it onto the course: the gate over the line,
/// the spot beside it, the robot arm, the car on its short road to the barrier, the landing field
/// below the drop with its point stripes, and the turning pedestal with the next car beside the
/// car-points bar. Local units are metres; the course reaches the gate from −z, and local y = 0 is
/// the course's ground at the finish mark. Everything the finish reaches is wired here; what lives
/// elsewhere in the scene (runners, cameras, run controller) is wired by <see cref="Wire"/>.
/// </summary>
public static class FinishArea
{
    /// <summary>Top of the finish's own ground, a hair under the course's so the two never flicker.</summary>
    public const float GroundTop = -0.02f;

    /// <summary>Where the car stands, waiting, and where the barrier's face is.</summary>
    public static readonly Vector3 CarStart = new(0f, GroundTop + Cars.ColliderSize.Y * 0.5f, 12f);

    public const float BarrierFace = Finish.CrashZ + 2.2f;

    /// <summary>The end of the finish ground: beyond it the drop to the landing field.</summary>
    public const float DropZ = 44f;

    public const float FieldTop = -7f;

    /// <summary>The finish ground's width, and where the gate's posts stand: wide of the follow camera's path.</summary>
    public const float GroundWidth = 14f, PostX = 6.6f;

    /// <summary>The spot beside the line where the hero is carried (the body's centre stands there).</summary>
    public static readonly Vector3 HeroSpot = new(0f, 1.12f, 4.2f);

    /// <summary>The flight's base point: full power throws the hero 80 m beyond it, one car point every 8 m.</summary>
    public static readonly Vector3 FlightBase = new(0f, FieldTop, DropZ);

    public static readonly Vector3 PedestalPlace = new(-7f, FieldTop, 100f);

    public const float PedestalRadius = 2.6f;

    /// <summary>The car-points display: 850 of its units are this many metres of bar.</summary>
    public const float BarMetres = 4.2f;

    /// <summary>What the rest of the scene wires to.</summary>
    public sealed class Parts
    {
        public required SceneObject Root { get; init; }
        public required Finish Finish { get; init; }
        public required RoboArm Arm { get; init; }
        public required Animator ArmAnimator { get; init; }
        public required SceneObject Car { get; init; }
        public required SceneObject HeroPlace { get; init; }
        public required IndicatorCar Points { get; init; }
        public required SceneObject CarConfetti { get; init; }
    }

    public static Parts Build()
    {
        var root = new SceneObject(Finish.ObjectName);
        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.9f;
        var finish = root.AddComponent<Finish>();
        var t = root.Transform;

        Shapes.Show("gate", gateMesh.Value, t);
        var banner = Node(t, "banner text", new Vector3(0f, 4.9f, -0.32f));
        var bannerText = banner.AddComponent<TextMesh>();
        bannerText.Text = "FINISH";
        bannerText.CharacterSize = 0.8f;
        bannerText.Color = Color.White;
        bannerText.Outline = 0.1f;
        bannerText.OutlineColor = new Color(0.1f, 0.1f, 0.15f, 0.9f);

        var ground = Shapes.Show("finish ground", groundMesh.Value, t);
        ground.Tag = "Ground";
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(GroundWidth, 8f, DropZ + 1f);
        groundBox.Center = new Vector3(0f, GroundTop - 4f, (DropZ - 1f) * 0.5f);

        var field = Shapes.Show("landing field", fieldMesh.Value, t);
        field.Tag = "Ground";
        var fieldBox = field.AddComponent<BoxCollider>();
        fieldBox.Size = new Vector3(44f, 1f, 110f);
        fieldBox.Center = new Vector3(0f, FieldTop - 0.5f, DropZ + 55f);
        FieldNumbers(t);

        var place = Node(t, "heroPlaceFinish", HeroSpot);

        // ---- the robot arm ----
        var arm = FinishArm.Build(t);
        var armScript = arm.Root.GetComponent<RoboArm>()!;
        armScript.heroPlace = arm.Grip;
        armScript.roboArm_sound = Sounds.Get("robot_arm");

        // ---- the car ----
        var car = new SceneObject("Car");
        car.Transform.SetParent(t, false);
        car.Transform.LocalPosition = CarStart;
        // The car rolls on the road without touching it: no gravity and a collider that meets
        // nothing, so only the drive moves it (the same gain every frame, no drift, no friction)
        // and the dip as it takes the hero's weight is the tween's alone.
        var carBody = car.AddComponent<RigidBody>();
        carBody.Mass = 900f;
        carBody.UseGravity = false;
        carBody.LinearDamping = 0f;
        carBody.AngularDamping = 0f;
        carBody.CanSleep = false;
        var carBox = car.AddComponent<BoxCollider>();
        carBox.Size = Cars.ColliderSize;
        carBox.IsTrigger = true;

        Shapes.Show("barrier", barrierMesh.Value, t, new Vector3(0f, GroundTop, BarrierFace));

        // ---- effects ----
        var confetti = Node(t, "confeti", Vector3.Zero);
        Burst(confetti.Transform, "confetti left", new Vector3(-3f, 5.2f, 0.6f), ParticlePreset.Confetti, 80, new Vector3(0.2f, 1f, 0.5f));
        Burst(confetti.Transform, "confetti right", new Vector3(3f, 5.2f, 0.6f), ParticlePreset.Confetti, 80, new Vector3(-0.2f, 1f, 0.5f));
        confetti.SetActive(false);

        var crash = Node(t, "particles", new Vector3(0f, 0.8f, BarrierFace - 0.3f));
        Burst(crash.Transform, "sparks", Vector3.Zero, ParticlePreset.Sparks, 70, new Vector3(0f, 0.6f, -1f));
        Burst(crash.Transform, "debris", Vector3.Zero, ParticlePreset.Debris, 40, new Vector3(0f, 1f, 0.4f));
        crash.SetActive(false);

        var flightBase = Node(t, "bonue1Pos", FlightBase);

        // ---- the pedestal and the car-points display ----
        var pedestalBase = Shapes.Show("pedestal base", pedestalBaseMesh.Value, t, PedestalPlace);
        var pedestal = Shapes.Show("postoment", pedestalTopMesh.Value, pedestalBase.Transform, new Vector3(0f, 0.55f, 0f));
        var nextCar = Node(pedestal.Transform, "nextCarContainer", new Vector3(0f, 0.12f + Cars.ColliderSize.Y * 0.5f, 0f));
        var sign = Node(t, "next car sign", PedestalPlace + new Vector3(-3.5f, 5.4f, 0f));
        sign.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        var signText = sign.AddComponent<TextMesh>();
        signText.Text = "NEXT CAR";
        signText.CharacterSize = 1f;
        signText.Color = new Color(1f, 0.85f, 0.2f, 1f);
        signText.Outline = 0.1f;
        signText.OutlineColor = new Color(0.1f, 0.1f, 0.2f, 0.9f);

        var points = PointsDisplay(t, out var label, out var labelText);

        var carConfetti = Node(t, "car confetti", PedestalPlace);
        var cb = carConfetti.AddComponent<ParticleBurst>();
        cb.Preset = ParticlePreset.Confetti;
        cb.Count = 160;
        cb.SpeedMax = 10f;
        cb.PlayOnEnable = false;

        var indicator = points.AddComponent<IndicatorCar>();
        points.AddComponent<AudioSource>();
        indicator.textObj = label;
        indicator.display = points.Transform.Parent?.SceneObject;
        indicator.sign = sign;
        indicator.textTxt = labelText;
        indicator.confeti = carConfetti;
        indicator.carContainer = nextCar;
        indicator.confeti_sound = Sounds.Get("confetti");

        // ---- the finish's own references ----
        finish.heroPlaceFinish = place;
        finish.handAnimator = arm.Root.GetComponent<Animator>();
        finish.car = car;
        finish.particles = crash;
        finish.confeti = confetti;
        finish.bonue1Pos = flightBase.Transform;
        finish.nextCarContainer = nextCar;
        finish.postoment = pedestal;
        finish.car_start_sound = Sounds.Get("car_start");
        finish.car_crash_sound = Sounds.Get("crash");
        finish.confeti_sound = Sounds.Get("confetti");
        finish.win_sound = Sounds.Get("win");
        finish.carPointProgress = points;
        finish.carPointProgressLine = points;
        finish.carPointProgressTxt = labelText;
        finish.carPointProgressTxtObj = label;

        armScript.car = car;
        armScript.finishScript = finish;

        return new Parts
        {
            Root = root, Finish = finish, Arm = armScript, ArmAnimator = finish.handAnimator!, Car = car,
            HeroPlace = place, Points = indicator, CarConfetti = carConfetti,
        };
    }

    /// <summary>The references to the rest of the scene, as an editor would set them.</summary>
    public static void Wire(Parts parts, Run.CameraUI ui, Cameras.CameraFollow follow, Hero.HeroController hero, SceneObject heroBody,
        SceneObject? bot1Body, SceneObject? bot2Body, SceneObject? worldContainer, SceneObject? redFrame)
    {
        var f = parts.Finish;
        f.cameraUiScript = ui;
        f.cameraFollowScript = follow;
        f.heroControllerScript = hero;
        f.hero = heroBody;
        f.bot1 = bot1Body;
        f.bot2 = bot2Body;
        f.WorldContainer = worldContainer;
        f.redFrame = redFrame;

        var arm = parts.Arm;
        f.arm = arm;
        arm.heroControllerScript = hero;
        arm.hero = heroBody;
        arm.cameraFollow = follow;

        parts.Points.cameraUiScript = ui;
        ui.finishScript = f;
    }

    // ------------------------------------------------------------------ pieces

    // made once per process: every run's rebuild of the scene shares them
    private static readonly Lazy<Mesh> gateMesh = new(Gate), groundMesh = new(GroundMesh), fieldMesh = new(FieldMesh),
        barrierMesh = new(Barrier), pedestalBaseMesh = new(PedestalBase), pedestalTopMesh = new(PedestalTop),
        barFrameMesh = new(BarFrame), barMesh = new(BarFill);

    private static Mesh BarFrame()
    {
        float h = IndicatorCar.BarHeight;
        var frame = new Shapes();
        frame.Box(new(150f, h + 40f, 30f), new Color(0.12f, 0.14f, 0.24f, 1f), new(0, h * 0.5f, 40f));
        frame.Box(new(180f, 30f, 40f), Palette.Hazard, new(0, -15f, 40f));
        return frame.Build("car points frame");
    }

    private static Mesh BarFill()
    {
        float h = IndicatorCar.BarHeight;
        var fill = new Shapes();
        fill.Box(new(110f, h, 30f), new Color(0.3f, 0.85f, 0.45f, 1f), new(0, h * 0.5f, 20f));
        fill.Box(new(110f, 12f, 32f), new Color(0.75f, 1f, 0.7f, 1f), new(0, h - 6f, 20f));
        return fill.Build("car points bar");
    }

    private static SceneObject Node(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static void Burst(Transform parent, string name, Vector3 at, ParticlePreset preset, int count, Vector3 direction)
    {
        var b = Node(parent, name, at).AddComponent<ParticleBurst>();
        b.Preset = preset;
        b.Count = count;
        b.Direction = direction;
    }

    private static Mesh Gate()
    {
        var s = new Shapes();
        var post = new Color(0.95f, 0.3f, 0.22f, 1f);
        foreach (float x in new[] { -PostX, PostX })
        {
            s.Box(new(0.9f, 0.3f, 0.9f), Palette.Steel, new(x, 0.15f, 0));
            for (int i = 0; i < 9; i++)
                s.Box(new(0.5f, 0.55f, 0.5f), i % 2 == 0 ? post : Palette.White, new(x, 0.3f + 0.275f + i * 0.55f, 0));
            s.Sphere(0.42f, Palette.Hazard, new(x, 5.6f, 0));
        }
        // the chequered banner between the posts, and the strip on the ground under it
        const int cols = 16, rows = 3;
        float span = 2f * PostX - 0.5f, w = span / cols, h = 1.2f / rows;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
                s.Box(new(w, h, 0.3f), (c + r) % 2 == 0 ? Palette.White : Palette.Black, new(-span * 0.5f + w * (c + 0.5f), 4.3f + h * (r + 0.5f), 0));
        s.Box(new(span + 0.2f, 0.14f, 0.36f), Palette.Steel, new(0, 4.25f, 0));
        s.Box(new(span + 0.2f, 0.14f, 0.36f), Palette.Steel, new(0, 5.55f, 0));
        const int cells = 16;
        float cell = (GroundWidth - 2f) / cells;
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < 2; z++)
                s.Box(new(cell, 0.03f, cell), (x + z) % 2 == 0 ? Palette.White : Palette.Black, new(-(GroundWidth - 2f) * 0.5f + cell * (x + 0.5f), 0.015f, cell * (z - 0.5f)));
        return s.Build("finish gate");
    }

    private static Mesh GroundMesh()
    {
        var s = new Shapes();
        float len = DropZ + 1f, mid = (DropZ - 1f) * 0.5f;
        s.Box(new(GroundWidth, 8f, len), new Color(0.78f, 0.79f, 0.82f, 1f), new(0, GroundTop - 4f, mid));
        // the road from the spot to the drop, with its edge lines and a start box for the car
        float top = GroundTop + 0.006f;
        s.Box(new(3.4f, 0.012f, DropZ - 4f), Palette.Asphalt, new(0, top, 4f + (DropZ - 4f) * 0.5f));
        foreach (float x in new[] { -1.55f, 1.55f })
            s.Box(new(0.12f, 0.014f, DropZ - 4.4f), Palette.White, new(x, top + 0.001f, 4.2f + (DropZ - 4.4f) * 0.5f));
        for (float z = CarStart.Z + 3f; z < BarrierFace - 1f; z += 3f)
            s.Box(new(0.14f, 0.014f, 1.4f), Palette.Hazard, new(0, top + 0.001f, z));
        // the hero's spot: a yellow pad ringed with black
        s.Cylinder(1.05f, 0.02f, Palette.Black, new(HeroSpot.X, GroundTop + 0.012f, HeroSpot.Z), default, 28);
        s.Cylinder(0.85f, 0.03f, Palette.Hazard, new(HeroSpot.X, GroundTop + 0.016f, HeroSpot.Z), default, 28);
        // the cliff's lip, striped like a kerb
        for (int i = 0; i < (int)GroundWidth; i++)
            s.Box(new(1f, 0.16f, 0.4f), i % 2 == 0 ? Palette.Red : Palette.White, new(-GroundWidth * 0.5f + 0.5f + i, GroundTop + 0.08f, DropZ - 0.2f));
        return s.Build("finish ground");
    }

    private static Mesh FieldMesh()
    {
        var s = new Shapes();
        s.Box(new(44f, 1f, 110f), Palette.GrassDark, new(0, FieldTop - 0.5f, DropZ + 55f));
        // one band per car point: the hero lands on the band of the points the launch earns
        for (int k = 0; k < 10; k++)
        {
            float z0 = FlightBase.Z + 8f * k;
            s.Box(new(20f, 0.02f, 8f), k % 2 == 0 ? Palette.Grass : new Color(0.55f, 0.84f, 0.45f, 1f), new(0, FieldTop + 0.01f, z0 + 4f));
            s.Box(new(20f, 0.03f, 0.25f), Palette.White, new(0, FieldTop + 0.02f, z0 + 8f));
        }
        foreach (float x in new[] { -10f, 10f })
            s.Box(new(0.3f, 0.03f, 80f), Palette.White, new(x, FieldTop + 0.02f, FlightBase.Z + 40f));
        return s.Build("landing field");
    }

    private static void FieldNumbers(Transform parent)
    {
        for (int k = 1; k <= 10; k++)
        {
            foreach (float x in new[] { -6.5f, 6.5f })
            {
                var o = Node(parent, "band " + k, new Vector3(x, FieldTop + 0.05f, FlightBase.Z + 8f * k - 4f));
                o.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
                var text = o.AddComponent<TextMesh>();
                text.Text = k.ToString(CultureInfo.InvariantCulture);
                text.CharacterSize = 4f;
                text.Color = new Color(1f, 1f, 1f, 0.85f);
            }
        }
    }

    private static Mesh Barrier()
    {
        var s = new Shapes();
        for (int i = 0; i < 6; i++)
            s.Box(new(0.8f, 0.85f, 1f), i % 2 == 0 ? Palette.Red : Palette.White, new(-2f + i * 0.8f, 0.425f, 0.5f));
        s.Box(new(4.9f, 0.12f, 1.1f), Palette.Steel, new(0, 0.91f, 0.5f));
        foreach (float x in new[] { -2.6f, 2.6f })
            s.Cylinder(0.18f, 1.6f, Palette.Hazard, new(x, 0.8f, 0.5f));
        return s.Build("barrier");
    }

    private static Mesh PedestalBase()
    {
        var s = new Shapes();
        s.Cylinder(PedestalRadius, 0.5f, new Color(0.2f, 0.22f, 0.3f, 1f), new(0, 0.25f, 0), default, 32);
        s.Cylinder(PedestalRadius + 0.06f, 0.08f, Palette.Hazard, new(0, 0.5f, 0), default, 32);
        return s.Build("pedestal base");
    }

    private static Mesh PedestalTop()
    {
        var s = new Shapes();
        s.Cylinder(PedestalRadius - 0.25f, 0.22f, new Color(0.92f, 0.93f, 0.97f, 1f), Vector3.Zero, default, 32);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (PedestalRadius - 0.5f) + new Vector3(0f, 0.12f, 0f);
            s.Box(new(0.24f, 0.04f, 0.24f), i % 2 == 0 ? new Color(0.4f, 0.9f, 1f, 1f) : new Color(1f, 0.55f, 0.85f, 1f), at, new(0, -a * Euler.Rad2Deg, 0));
        }
        return s.Build("pedestal top");
    }

    /// <summary>
    /// The car-points bar beside the pedestal, facing the camera that looks at the pedestal from
    /// +x. Its units: the bar is 850 tall; the label rides just in front of it.
    /// </summary>
    private static SceneObject PointsDisplay(Transform parent, out SceneObject label, out TextMesh labelText)
    {
        var display = Node(parent, "car points display", PedestalPlace + new Vector3(0f, 0.5f, -PedestalRadius - 0.6f));
        display.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        display.Transform.LocalScale = new Vector3(BarMetres / IndicatorCar.BarHeight);
        var d = display.Transform;
        float h = IndicatorCar.BarHeight;

        Shapes.Show("car points frame", barFrameMesh.Value, d);
        var bar = Node(d, "carPointProgress", Vector3.Zero);
        bar.AddComponent<MeshFilter>().Mesh = barMesh.Value;
        bar.AddComponent<MeshRenderer>();

        label = Node(d, "car points label", new Vector3(0f, 0f, IndicatorCar.LabelDepth));
        labelText = label.AddComponent<TextMesh>();
        // big enough that the "/30" under the points reads at 540 × 960
        labelText.CharacterSize = 170f;
        labelText.Anchor = TextAnchor.LowerCenter;
        labelText.Color = Color.White;
        labelText.Outline = 0.1f;
        labelText.OutlineColor = new Color(0.05f, 0.08f, 0.15f, 0.95f);

        // starts past the bar's edge and reads inwards: centred on the bar it ran off the screen's
        // edge, and at the bar's edge the HUD's pause button covered its first letter
        var caption = Node(d, "car points caption", new Vector3(40f, h + 260f, 0f));
        var captionText = caption.AddComponent<TextMesh>();
        captionText.Text = "CAR POINTS";
        captionText.Anchor = TextAnchor.LowerLeft;
        captionText.CharacterSize = 100f;
        captionText.Color = new Color(1f, 0.85f, 0.2f, 1f);
        captionText.Outline = 0.1f;
        captionText.OutlineColor = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        return bar;
    }
}
