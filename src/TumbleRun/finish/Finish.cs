using System.Globalization;
using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Finish;

/// <summary>
/// The finish line. It keeps the run clock, counts the runners across the line to fix the hero's
/// place, carries the hero to the spot beside the line for the robot arm, and, once the power is
/// chosen, drives the car into the barrier, throws the hero and reports the finished run. Two
/// seconds after the crash it turns the camera to the next car and hands the car points on.
/// The course runs along +z: a runner crosses when its z passes the z of this object.
/// </summary>
public sealed class Finish : GameComponent
{
    public const string ObjectName = "Finish";

    /// <summary>The car's local z at which it hits the barrier.</summary>
    public const float CrashZ = 40f;

    /// <summary>Velocity added to the car each frame at full power (per frame, not per second).</summary>
    public const float DrivePerFrame = 2.3f;

    /// <summary>How far beyond the flight's base point full power throws the hero.</summary>
    public const float FlightReach = 80f;

    /// <summary>Share of the remaining distance the hero covers in each physics step of its flight.</summary>
    public const float FlightShare = 0.03f;

    /// <summary>Degrees per second the pedestal under the next car turns.</summary>
    public const float PedestalTurn = 50f;

    public const string HandState = "play";

    public CameraUI? cameraUiScript;
    public CameraFollow? cameraFollowScript;
    public SceneObject? heroPlaceFinish;
    public Animator? handAnimator;
    public HeroController? heroControllerScript;
    public SceneObject? hero;
    public SceneObject? car;
    public SceneObject? particles;
    public bool startTimer;
    public SceneObject? bot1;
    public SceneObject? bot2;
    public SceneObject? WorldContainer;
    public SceneObject? confeti;
    public Transform? bonue1Pos;
    public SceneObject? nextCarContainer;
    public SceneObject? postoment;
    public SceneObject? redFrame;
    private bool active;
    private bool moveCar;
    private bool flyHero;
    public int place;
    private bool botFinish2;
    private bool botFinish1;
    public bool heroFinish;
    private float powerMove;
    private float levelTime;
    private RigidBody? heroRigidbody;
    private RigidBody? carRigidbody;
    private bool stopFinish;
    // made when the finish comes alive, so the crossing and the crash make nothing: the carry to the
    // spot, and the crash's analytics names for the level being played
    [RuntimeState] private Tween? carry;
    [RuntimeState] private Action? playHand;
    [RuntimeState] private int namedLevel = -1;
    [RuntimeState] private string durationEvent = "", levelEvent = "";
    public AudioSource? aSourse;
    public AudioClip? car_start_sound;
    public AudioClip? car_crash_sound;
    public AudioClip? confeti_sound;
    public AudioClip? win_sound;
    public SceneObject? carPointProgress;
    public SceneObject? carPointProgressLine;
    public TextMesh? carPointProgressTxt;
    public SceneObject? carPointProgressTxtObj;

    /// <summary>The race of several players on one screen, which decides the places and who plays the finish; none alone.</summary>
    public Couch.CouchRace? race;

    /// <summary>The robot arm, which takes whoever plays the finish.</summary>
    public RoboArm? arm;

    /// <summary>Seconds of the run so far (game time: slow motion slows it).</summary>
    public float LevelTime => levelTime;

    /// <summary>The launch power, 0.1 to 1, once the meter was tapped (0 before).</summary>
    public float PowerMove => powerMove;

    public bool CarMoving => moveCar;
    public bool HeroFlying => flyHero;

    /// <summary>The sequence is over: the camera shows the next car and the points are counting.</summary>
    public bool Done => stopFinish;

    /// <summary>Game seconds from the tap to the hero's crossing of the line (none before).</summary>
    public float? HeroCrossedAt { get; private set; }

    /// <summary>The run's duration as reported at the crash (null before): seconds from the tap, game time.</summary>
    public float? ReportedDuration { get; private set; }

    /// <summary>Car points this run earned, handed to the display at the end (null before).</summary>
    public int? CarPointsEarned { get; private set; }

    /// <summary>The car model placed in the car and the one on the pedestal.</summary>
    public SceneObject? CarModel { get; private set; }
    public SceneObject? NextCarModel { get; private set; }

    protected override void OnCreated()
    {
        heroRigidbody = hero?.GetComponent<RigidBody>();
        carRigidbody = car?.GetComponent<RigidBody>();

        if (car != null) CarModel = PlaceCar(PublicParam.car, car.Transform);
        if (nextCarContainer != null) NextCarModel = PlaceCar(PublicParam.car_next, nextCarContainer.Transform);

        int need = IndicatorCar.NeedOfNextCar(PublicParam);
        float p = PublicParam.car_points / (float)need * 100f;
        if (carPointProgressLine != null) carPointProgressLine.Transform.LocalScale = new Vector3(1f, p / 100f, 1f);
        if (carPointProgressTxtObj != null) carPointProgressTxtObj.Transform.LocalPosition = new Vector3(0f, p * IndicatorCar.BarHeight / 100f, IndicatorCar.LabelDepth);
        if (carPointProgressTxt != null) carPointProgressTxt.Text = IndicatorCar.Label(PublicParam.car_points, need);

        aSourse = GetComponent<AudioSource>();
        if (hero != null) MakeCarry(hero.Transform).Cancel();
        NameLevel();
    }

    private const float CarrySeconds = 0.5f;

    /// <summary>The carry of <paramref name="runner"/> to the spot, to be restarted towards it.</summary>
    private Tween MakeCarry(Transform runner) =>
        carry = this.TweenMove(runner, Vector3.Zero, CarrySeconds).SetEase(Ease.OutCubic).OnComplete(playHand ??= PlayHand);

    private void NameLevel()
    {
        int level = PublicParam.GlobalLevel;
        if (level == namedLevel) return;
        namedLevel = level;
        string g = level.ToString(CultureInfo.InvariantCulture);
        durationEvent = "Levels:Duration:" + g;
        levelEvent = "Level " + g;
    }

    /// <summary>A copy of the car template at <paramref name="index"/> under <paramref name="parent"/>, at its origin.</summary>
    private SceneObject? PlaceCar(int index, Transform parent)
    {
        var cars = PublicParam.carsStatic;
        if (cars == null || cars.Length == 0) return null;
        // a saved index from an older or damaged save must not stop the run
        var template = cars[(uint)index < (uint)cars.Length ? index : 0];
        var model = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        model.Transform.SetParent(parent);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalEulerAngles = Vector3.Zero;
        return model;
    }

    protected override void OnUpdate()
    {
        if (startTimer) levelTime += Time.DeltaTime;

        DriveAndCrash();

        float line = Transform.Position.Z;
        if (bot1 != null && bot1.Transform.Position.Z >= line && !botFinish1)
        {
            bot1.Transform.Parent?.SceneObject.GetComponent<Bot>()?.StopControll();
            botFinish1 = true;
            if (!heroFinish) place += 1;
            race?.BotCrossed();
        }
        if (bot2 != null && bot2.Transform.Position.Z >= line && !botFinish2)
        {
            bot2.Transform.Parent?.SceneObject.GetComponent<Bot>()?.StopControll();
            botFinish2 = true;
            if (!heroFinish) place += 1;
            race?.BotCrossed();
        }

        CheckHero();
    }

    private void DriveAndCrash()
    {
        if (car == null) return;
        float z = car.Transform.LocalPosition.Z;
        if (moveCar && z < CrashZ && carRigidbody != null)
        {
            var v = carRigidbody.Velocity;
            carRigidbody.Velocity = new Vector3(v.X, v.Y, v.Z + powerMove * DrivePerFrame);
        }
        if (z >= CrashZ && !flyHero) Crash();
    }

    private void Crash()
    {
        FlyHeroSet();
        if (PublicParam.fx_on) aSourse?.PlayOneShot(car_crash_sound);
        moveCar = false;
        hero?.SetActive(true);
        WorldContainer?.SetActive(false);
        if (hero != null)
        {
            hero.Transform.SetParent(null);
            hero.Transform.Position += new Vector3(0f, 1.5f, 0f);
        }
        if (carRigidbody != null) carRigidbody.IsKinematic = true;
        bot1?.SetActive(false);
        bot2?.SetActive(false);
        Engine.Haptics.Medium();

        ReportedDuration = levelTime;
        NameLevel();
        Tessel.TrackDesignEvent(durationEvent, levelTime);
        Tessel.TrackProgressionEvent(ProgressionStatus.Complete, levelEvent, 0);
    }

    /// <summary>The run begins again from the start (a recording or a replay rebuilt the course): its clock from 0.</summary>
    public void RestartClock() => levelTime = 0f;

    /// <summary>The hero's crossing: place, stop, carry to the spot beside the line.</summary>
    public void CheckHero()
    {
        // with several players the race counts the crossings and chooses who plays the finish
        if (race != null) return;
        if (hero == null || heroControllerScript == null) return;
        if (!(hero.Transform.Position.Z > Transform.Position.Z) || active) return;

        var h = heroControllerScript;
        if (!h.die)
        {
            Arrive(h);
            redFrame?.SetActive(false);
            if (PublicParam.fx_on) aSourse?.PlayOneShot(confeti_sound);
        }
        else if (h.secondLife)
        {
            // A hero that was continued after being wasted: still placed and carried, but the red
            // frame stays and no sound plays. Only one of the two blocks runs, so a place is
            // never counted twice.
            Arrive(h);
        }
    }

    private void Arrive(HeroController h)
    {
        CarryToSpot(h);
        place += 1;
        h.finalPlace = place;
        HeroCrossedAt = levelTime;
    }

    /// <summary>
    /// The finish sequence for the player who crossed first (the race waited for the others): the
    /// arm, the meter, the car and the flight take that player's runner.
    /// </summary>
    public void PlayFor(HeroController h)
    {
        if (active || h.bodyHeroGa is not { } body) return;
        hero = body;
        heroControllerScript = h;
        heroRigidbody = body.GetComponent<RigidBody>();
        if (arm != null)
        {
            arm.hero = body;
            arm.heroControllerScript = h;
        }
        if (cameraUiScript?.HitLine?.GetComponent<HitLine>() is { } meter)
        {
            meter.player = h.player;
            meter.party = h.party;
        }
        if (cameraFollowScript != null) cameraFollowScript.target = body;
        // the spot beside the line is on the hero's lane
        h.laneX = 0f;
        CarryToSpot(h);
        redFrame?.SetActive(false);
        if (PublicParam.fx_on) aSourse?.PlayOneShot(confeti_sound);
    }

    /// <summary>The runner of the finish stops and is carried to the spot beside the line; the sequence is on.</summary>
    private void CarryToSpot(HeroController h)
    {
        if (heroPlaceFinish != null && hero != null)
        {
            // the race's winner is another runner than the one the carry was made for
            var move = carry?.Target == hero.Transform ? carry : MakeCarry(hero.Transform);
            move.Restart(heroPlaceFinish.Transform.Position);
        }
        h.StopControll();
        confeti?.SetActive(true);
        active = true;
        heroFinish = true;
        Engine.Haptics.Success();
    }

    /// <summary>The hero reached the spot: the arm starts.</summary>
    public void PlayHand()
    {
        handAnimator?.Play(HandState);
        if (heroRigidbody != null) heroRigidbody.IsKinematic = false;
    }

    /// <summary>The hero is in the car: the power meter comes up.</summary>
    public void MoveCar() => cameraUiScript?.ShowHitLine();

    /// <summary>The power is chosen: the car starts towards the barrier.</summary>
    public void GarGo(float powerGo)
    {
        powerMove = ClampPower(powerGo);
        moveCar = true;
        cameraUiScript?.HideHitLine();
        if (PublicParam.fx_on) aSourse?.PlayOneShot(car_start_sound);
    }

    /// <summary>The launch power from the meter's figure: at least 0.1, at most 1.</summary>
    public static float ClampPower(float powerGo) =>
        !(powerGo >= 0.1f) ? 0.1f : Math.Min(powerGo, 1f);

    /// <summary>The car hit the barrier: the hero comes out and flies.</summary>
    public void FlyHeroSet()
    {
        flyHero = true;
        particles?.SetActive(true);
        if (cameraFollowScript != null) cameraFollowScript.target = hero;
        if (hero != null) hero.Transform.LocalScale = new Vector3(1.2f);
        if (heroRigidbody != null)
        {
            heroRigidbody.CollisionDetection = CollisionDetectionMode.Discrete;
            heroRigidbody.IsKinematic = false;
        }
        if (heroControllerScript != null)
        {
            heroControllerScript.ShowMesh();
            heroControllerScript.bonesTrigger?.ColliderOn();
        }
        Invoke(nameof(GoMenuScreen), 2f);
    }

    protected override void OnPhysicsStep()
    {
        if (flyHero && !stopFinish && hero != null && heroRigidbody != null && bonue1Pos != null)
        {
            float target = bonue1Pos.Position.Z + FlightReach * powerMove;
            float step = Time.FixedDeltaTime;
            if (step > 0f)
            {
                var v = heroRigidbody.Velocity;
                heroRigidbody.Velocity = new Vector3(v.X, v.Y, (target - hero.Transform.Position.Z) * FlightShare / step);
            }
        }
        postoment?.Transform.Rotate(new Vector3(0f, PedestalTurn * Time.DeltaTime, 0f));
    }

    /// <summary>Two seconds after the crash: the next car, the points, the end of the sequence.</summary>
    public void GoMenuScreen()
    {
        if (cameraFollowScript != null)
        {
            cameraFollowScript.target = nextCarContainer;
            cameraFollowScript.angle = -90f;
            cameraFollowScript.height = 3f;
            cameraFollowScript.distance = 16f;
        }
        cameraUiScript?.indicator_walk?.SetActive(false);
        cameraUiScript?.damageInformer?.SetActive(false);
        if (PublicParam.fx_on) aSourse?.PlayOneShot(win_sound);

        // a joined player's launch is shown, not counted towards the saved hero's car
        int points = race is { GuestLaunches: true } ? 0 : CarPointsOf(powerMove);
        CarPointsEarned = points;
        carPointProgress?.GetComponent<IndicatorCar>()?.AddCarPoints(points);
        stopFinish = true;
    }

    /// <summary>Car points of a launch: the power × 10 to the nearest whole number, halves to even.</summary>
    public static int CarPointsOf(float power) => (int)MathF.Round(power * 10f, MidpointRounding.ToEven);
}
