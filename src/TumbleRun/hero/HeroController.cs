using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Hero;

/// <summary>
/// The player's runner: a jointed dummy thrown forward by a push on every tap in the lower part of
/// the screen. This file is the movement side (pushes, ground sensing, lane hold, sounds); the
/// damage side and the wearing of suit parts are in the other two parts of the class.
/// </summary>
public sealed partial class HeroController : GameComponent, IRunner
{
    /// <summary>Viewport height above which a press does not push (the top 30 % is for buttons).</summary>
    public const float TapZoneTop = 0.7f;

    public Camera? cameraUiCamera;
    public CameraUI? cameraUIScript;
    public SceneObject? сameraFollowObject;
    public CameraFollow? _сameraFollow;
    public bool controled;
    public float force_up;
    public float force_front;
    public float force_torque;
    public float damage_waiting = 0.5f;
    public int damagePower = 10;
    public TextMesh? defense_game_txt;
    public SceneObject? red_frame_damage;
    public bool secondLife;
    public SceneObject? bodyHeroGa;
    public RigidBody? bodyHero;
    public bool grounded = true;
    public int groundLayer;
    public ControllerBones? bonesTrigger;
    public float timerZoom;
    public SceneObject?[] suitPlaces = new SceneObject?[BodySlot.Count];
    public List<SceneObject?> suitLoaded = [];
    public List<SceneObject?> damagePlasticParts = [];
    public SceneObject?[] damageParts = new SceneObject?[BodySlot.Count];
    public SceneObject? body_fix;
    public Transform? spinePosition;
    public DamageInformer? damageInformer;
    public SceneObject?[] targetZoomBones = new SceneObject?[BodySlot.Count];
    [RuntimeState] public List<SceneObject?> wearedSuitParts = [];
    public Color boneActive;
    public Color boneProtect;
    public int damage_count;
    public int damage_max;
    public SceneObject? damageParticles;
    public int finalPlace;
    public bool die = true;
    public SceneObject? protectionBubble;
    public int armor;
    public DefenseAnimation? defenseAnim;
    public SceneObject? inportPart;
    public float damageTimer;
    public bool damageOk = true;
    public int damageCurrent;
    public bool boubleJump;
    public bool protectedEnable;
    public float checkBugJump;
    public AudioSource? aSourse;
    public AudioClip[] jump_sounds = [];
    public AudioClip[] ground_sounds = [];
    public AudioClip[] hit_sounds = [];
    public bool soundGround;
    public SceneObject? audio_listener;
    [RuntimeState] public List<SuitsPartsOrder> suitPartsOrder = [];
    [RuntimeState] public List<PlasticPartsOrder> plasticPartsOrder = [];

    /// <summary>The developer's test key (Q: one hit) works; off for players.</summary>
    public bool developerKeys;

    /// <summary>Who runs this runner: 1 the hero of the saved progress, 2 or 3 a player who joined on the same screen.</summary>
    public int player = 1;

    /// <summary>The x the runner keeps to (the hero's lane is 0; a joined player keeps the bot's lane).</summary>
    public float laneX;

    /// <summary>A joined player's controls (their pad and key).</summary>
    public Couch.Party? party;

    /// <summary>A joined player's worn suit per slot ("" for the bare body); the hero wears the saved list.</summary>
    public IReadOnlyList<string>? guestWear;

    public bool IsGuest => player > 1;

    protected override void OnCreated()
    {
        Invoke(nameof(StopKinamatic), 1.5f);
        PrepareInvoke(nameof(StartCheckBones));
    }

    protected override void OnEnabled() => SetHitPower();

    protected override void OnStart()
    {
        if (!IsGuest) PublicParam.SettCurrentSuit();
        bonesTrigger = GetComponent<ControllerBones>();
        WearSuit();
        PrepareThrowOffs();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        HoldLane(dt);
        if (!controled) return;

        if (IsGuest ? party != null && party.Pushed(Input, player)
            : Input.PointerDown && !Input.PointerClaimed && cameraUiCamera != null
              && cameraUiCamera.ScreenToViewportPoint(new Vector3(Input.PointerPosition, 0f)).Y < TapZoneTop)
        {
            PushHero();
            grounded = false;
        }

        if (checkBugJump < 1f) checkBugJump += dt;
        else
        {
            checkBugJump = 0f;
            CheckFuckinBug();
        }

        if (developerKeys && !Input.KeyboardClaimed && Input.GetKeyUp(Key.Q)) SetDamage();

        timerZoom += 0.5f * dt;
        if (timerZoom > 1f && bodyHero != null && bodyHero.Velocity.Length() >= 50f)
        {
            timerZoom = 0f;
            SetDamage();
        }

        if (damageTimer < damage_waiting)
        {
            damageTimer += dt;
            damageOk = false;
        }
        else damageOk = true;

        if (grounded) boubleJump = false;

        if (protectedEnable && protectionBubble != null && bodyHero != null)
        {
            var t = protectionBubble.Transform;
            t.Position = bodyHero.Position;
            if (сameraFollowObject != null) t.LookAt(сameraFollowObject.Transform.Position, -Vector3.UnitY);
        }

        RayDown();

        if (audio_listener != null && bodyHeroGa != null) audio_listener.Transform.Position = bodyHeroGa.Transform.Position;
    }

    /// <summary>Pulls the body's x to the lane (x = 0 for the hero) in every state.</summary>
    private void HoldLane(float dt)
    {
        if (bodyHero == null) return;
        float r = Transform.Position.X;
        float x = r + (laneX - r) * Math.Clamp(10f * dt, 0f, 1f);
        HoldLane(bodyHero, x);
    }

    internal const float LaneTolerance = 1e-4f;

    /// <summary>
    /// Puts a runner's body at lane x, keeping its y and z. Its sideways speed goes too: the body
    /// held at x while still drifting would leave its limbs flying on sideways, pulled off their
    /// joints. Moving a body drops its resting contacts, so a body already in its lane is left alone.
    /// </summary>
    internal static void HoldLane(RigidBody body, float x)
    {
        var p = body.Position;
        if (MathF.Abs(p.X - x) <= LaneTolerance) return;
        var at = new Vector3(x, p.Y, p.Z);
        var v = body.Velocity;
        if (!body.IsKinematic && v.X != 0f) body.Teleport(at, v with { X = 0f });
        else body.Position = at;
    }

    public void StopKinamatic()
    {
        if (bodyHero != null) bodyHero.IsKinematic = true;
    }

    /// <summary>The run starts: the body is handed to physics and gets its first push.</summary>
    public void ActivateHero()
    {
        if (bodyHero != null) bodyHero.IsKinematic = false;
        CancelInvoke(nameof(StopKinamatic));
        die = false;
        controled = true;
        PushHero();
    }

    /// <summary>
    /// A full push when grounded; otherwise one weaker push in the air, then nothing more until the
    /// runner touches ground again. Every push switches ground sensing off for half a second, so
    /// the take-off's own contacts do not count as a landing.
    /// </summary>
    public void PushHero()
    {
        soundGround = false;
        if (grounded)
        {
            Impulse(1f, 1f);
            Engine.Haptics.Light();
            PlaySound("jump");
            SenseGroundLater();
            return;
        }
        if (!boubleJump)
        {
            boubleJump = true;
            Impulse(1f / 2.5f, 0.5f);
            Engine.Haptics.Light();
            PlaySound("jump");
        }
        SenseGroundLater();
    }

    private void Impulse(float share, float spinShare)
    {
        if (bodyHero == null) return;
        bodyHero.AddImpulse(new Vector3(0f, force_up * share, force_front * share));
        bodyHero.AddAngularImpulse(new Vector3(force_torque * spinShare, 0f, 0f));
    }

    private void SenseGroundLater()
    {
        bonesTrigger?.StopCheckGround();
        // A later push restarts the half second rather than letting an earlier one end it.
        CancelInvoke(nameof(StartCheckBones));
        Invoke(nameof(StartCheckBones), 0.5f);
    }

    public void StartCheckBones() => bonesTrigger?.StartCheckGround();

    /// <summary>How far below the ray's start (0.2 above the body) the hero's ground counts.</summary>
    private const float GroundReach = 0.45f;

    /// <summary>Grounded when a ground layer lies just under the body.</summary>
    public void RayDown()
    {
        if (bodyHero == null) return;
        var origin = bodyHero.Position + new Vector3(0f, 0.2f, 0f);
        // only ground this close counts, so the ray goes no further (the nearest hit is the same)
        if (Engine.Physics.Raycast(origin, -Vector3.UnitY, GroundReach, groundLayer, out var hit) && hit.Distance > 0f)
            grounded = true;
    }

    /// <summary>A hero that hangs or lies still (vertical and sideways speed within ±0.5) may push again.</summary>
    public void CheckFuckinBug()
    {
        if (bodyHero == null) return;
        var v = bodyHero.Velocity;
        if (MathF.Round(v.Y, MidpointRounding.ToEven) == 0f && MathF.Round(v.X, MidpointRounding.ToEven) == 0f)
            grounded = true;
    }

    public void HideMesh() => bodyHeroGa?.SetActive(false);

    public void ShowMesh() => bodyHeroGa?.SetActive(true);

    /// <summary>A tube, portal or the finish takes the body over.</summary>
    public void StopControll()
    {
        controled = false;
        if (bodyHero != null)
        {
            bodyHero.Velocity = Vector3.Zero;
            bodyHero.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            bodyHero.IsKinematic = true;
        }
        bonesTrigger?.ZeroVelocity();
    }

    public void ReturnControll()
    {
        controled = true;
        if (bodyHero != null)
        {
            bodyHero.CollisionDetection = CollisionDetectionMode.Continuous;
            bodyHero.IsKinematic = false;
        }
    }

    RigidBody? IRunner.Body => bodyHero;

    void IRunner.TakeControlAway() => StopControll();

    void IRunner.GiveControlBack() => ReturnControll();

    public void StopCollider() => bonesTrigger?.ColliderOff();

    public void StartCollider() => bonesTrigger?.ColliderOn();

    /// <summary>Plays one random clip of the named set ("jump", "ground", "hit") while sound effects are on.</summary>
    public void PlaySound(string sound_name)
    {
        if (!PublicParam.fx_on || aSourse == null) return;
        var set = sound_name switch
        {
            "jump" => jump_sounds,
            "ground" => ground_sounds,
            "hit" => hit_sounds,
            _ => null,
        };
        if (set == null || set.Length == 0) return;
        aSourse.PlayOneShot(set[Engine.Random.Range(0, set.Length)]);
    }
}
