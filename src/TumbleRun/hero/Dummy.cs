using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Hero;

/// <summary>
/// The runner prefabs: the hero (names and tags of the scene contract, the damage model's body
/// parts, attachment points and zoom bones) and the bots, built on the jointed frame of
/// <see cref="DummyFrame"/>. Builders return templates; place them with <see cref="Scene.Add"/> or
/// copy them with <c>Instantiate</c>.
/// </summary>
public static class Dummy
{
    // Push strengths, measured on flat ground: a full push from lying carries the dummy 2.3 to
    // 2.8 m forward and turns it over about once (see the hop test).
    public const float ForceUp = 300f;
    public const float ForceFront = 190f;
    public const float ForceTorque = 20f;

    /// <summary>Seconds between two bot push decisions.</summary>
    public static readonly Vector2 BotPushRange = new(0.7f, 1.5f);

    public static readonly Color BoneActive = new(0.95f, 0.25f, 0.2f, 1f);
    public static readonly Color BoneProtect = new(0.3f, 0.7f, 1f, 1f);

    /// <summary>Bones whose landing makes a thud (a few, so a whole body landing is not a din).</summary>
    private static bool Thuds(int slot) => slot is BodySlot.Pelvis or BodySlot.Head or BodySlot.LowerLegLeft or BodySlot.LowerLegRight;

    /// <summary>What a built runner is made of.</summary>
    public sealed class Runner
    {
        public required SceneObject Root { get; init; }
        public required DummyFrame.Frame Frame { get; init; }
        public required ControllerBones Bones { get; init; }

        /// <summary>Per slot: the visible body part (slot 0 is the torso, named "Dummy").</summary>
        public required SceneObject[] Parts { get; init; }

        public HeroController? Hero { get; init; }
        public Bot? Bot { get; init; }
        public SceneObject? BodyFix { get; init; }
    }

    /// <summary>The hero's root "Hero" at <paramref name="position"/>, its body "HeroBody" tagged "Hero", its bones tagged "HeroPart".</summary>
    public static Runner BuildHero(Vector3 position) => BuildHero("Hero", position, DummyLook.CrashTest);

    /// <summary>
    /// The runner of player 2 or 3 in place of bot <paramref name="player"/> − 1: a hero's body
    /// (hazards hurt it, it wears suits, it can be wasted) in that bot's look and lane, named "Player N".
    /// </summary>
    public static Runner BuildPlayer(int player, Vector3 position)
    {
        var runner = BuildHero(PlayerName(player), position, DummyLook.ForBot(player - 1));
        runner.Hero!.player = player;
        runner.Hero.laneX = position.X;
        return runner;
    }

    public static string PlayerName(int player) => "Player " + player.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Runner BuildHero(string rootName, Vector3 position, DummyLook.Palette look)
    {
        var frame = DummyFrame.Build(rootName, "HeroBody", "Hero", "HeroPart");
        var root = frame.Root;
        root.Transform.LocalPosition = position;
        var parts = BuildParts(frame);

        var hero = root.AddComponent<HeroController>();
        var bones = root.AddComponent<ControllerBones>();
        root.AddComponent<StandAtStart>().body = frame.BodyRigidBody;
        bones.bones = frame.Bones;
        var audio = root.AddComponent<AudioSource>();

        hero.bodyHero = frame.BodyRigidBody;
        hero.bodyHeroGa = frame.Body;
        hero.groundLayer = DummyFrame.GroundMask;
        hero.force_up = ForceUp;
        hero.force_front = ForceFront;
        hero.force_torque = ForceTorque;
        hero.suitPlaces = (SceneObject?[])frame.Places.Clone();
        hero.damagePlasticParts = [.. parts];
        hero.damageParts = (SceneObject?[])parts.Clone();
        hero.targetZoomBones = (SceneObject?[])frame.SlotBones.Clone();
        hero.boneActive = BoneActive;
        hero.boneProtect = BoneProtect;
        hero.aSourse = audio;
        hero.jump_sounds = RunnerSounds.Jumps;
        hero.ground_sounds = RunnerSounds.Grounds;
        hero.hit_sounds = RunnerSounds.Hits;

        var spine = new SceneObject("Spine");
        spine.Transform.SetParent(frame.Body.Transform, false);
        spine.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        hero.spinePosition = spine.Transform;
        var bodyFix = BuildBodyFix();
        hero.body_fix = bodyFix;

        hero.protectionBubble = BuildBubble(root);
        hero.damageParticles = BuildBurst(root);

        foreach (var bone in frame.Bones)
        {
            var sensor = bone.AddComponent<CheckGround>();
            sensor.heroControllerScript = hero;
            sensor.sound_ground = Thuds(SlotOf(frame, bone));
        }

        var runner = new Runner { Root = root, Frame = frame, Bones = bones, Parts = parts, Hero = hero, BodyFix = bodyFix };
        DummyLook.Dress(runner, look);
        return runner;
    }

    /// <summary>A bot at <paramref name="position"/> (its lane is that x); its component stays off until the run starts.</summary>
    public static Runner BuildBot(int id, Vector3 position)
    {
        var frame = DummyFrame.Build("Bot" + id, "BotBody", SceneObject.Untagged, SceneObject.Untagged);
        var root = frame.Root;
        root.Transform.LocalPosition = position;
        var parts = BuildParts(frame);

        var bot = root.AddComponent<Bot>();
        var bones = root.AddComponent<ControllerBones>();
        root.AddComponent<StandAtStart>().body = frame.BodyRigidBody;
        bones.bones = frame.Bones;
        bot.bonesTrigger = bones;
        bot.id = id;
        bot.bodyHero = frame.BodyRigidBody;
        bot.mesh = frame.Body;
        bot.groundLayer = DummyFrame.GroundMask;
        bot.force_up = ForceUp;
        bot.force_front = ForceFront;
        bot.force_torque = ForceTorque;
        bot.pushDiapazone = BotPushRange;
        bot.Enabled = false;

        foreach (var bone in frame.Bones) bone.AddComponent<CheckGround>().botScript = bot;

        var runner = new Runner { Root = root, Frame = frame, Bones = bones, Parts = parts, Bot = bot };
        DummyLook.Dress(runner, DummyLook.ForBot(id));
        return runner;
    }

    private static int SlotOf(DummyFrame.Frame frame, SceneObject bone) => Array.IndexOf(frame.SlotBones, bone);

    /// <summary>
    /// The body parts: one per slot, on the slot's bone, each with a collider (off) that fits it,
    /// switched on when the part is knocked off so it bounces on the course.
    /// </summary>
    private static SceneObject[] BuildParts(DummyFrame.Frame frame)
    {
        var parts = new SceneObject[BodySlot.Count];
        for (int slot = 0; slot < BodySlot.Count; slot++)
        {
            var part = new SceneObject(slot == BodySlot.Torso ? "Dummy" : "Part" + BodySlot.Name(slot));
            part.Transform.SetParent(frame.SlotBones[slot].Transform, false);
            if (slot != BodySlot.Torso) part.Transform.LocalPosition = frame.Places[slot].Transform.LocalPosition;
            AddLooseCollider(part, slot);
            if (slot == BodySlot.Torso) part.AddComponent<SkinnedMeshRenderer>();
            parts[slot] = part;
        }
        return parts;
    }

    /// <summary>A collider of the slot's bone shape, switched off.</summary>
    internal static void AddLooseCollider(SceneObject piece, int slot, float grow = 1f)
    {
        Collider c;
        if (slot == BodySlot.Torso)
        {
            var box = piece.AddComponent<BoxCollider>();
            box.Size = DummyFrame.TorsoSize * grow;
            c = box;
        }
        else
        {
            var def = DummyFrame.DefOf(slot);
            switch (def.Shape)
            {
                case DummyFrame.Shape.Box:
                    var box = piece.AddComponent<BoxCollider>();
                    box.Size = def.Size * grow;
                    c = box;
                    break;
                case DummyFrame.Shape.Sphere:
                    var sphere = piece.AddComponent<SphereCollider>();
                    sphere.Radius = def.Size.X * grow;
                    c = sphere;
                    break;
                default:
                    var cap = piece.AddComponent<CapsuleCollider>();
                    cap.Radius = def.Size.X * grow;
                    cap.Height = def.Size.Y * grow;
                    c = cap;
                    break;
            }
        }
        c.Enabled = false;
    }

    private static readonly Material bubbleMaterial = new("Bubble") { Color = new Color(0.55f, 0.85f, 1f, 0.3f), Transparent = true };
    private static readonly Lazy<Mesh> bubbleMesh = new(BubbleMesh);

    /// <summary>The see-through bubble around a protected hero, with a bright rim facing the camera.</summary>
    private static SceneObject BuildBubble(SceneObject root)
    {
        var bubble = new SceneObject("ProtectionBubble");
        bubble.Transform.SetParent(root.Transform, false);
        var r = bubble.AddComponent<MeshRenderer>();
        r.Mesh = bubbleMesh.Value;
        r.SharedMaterial = bubbleMaterial;
        bubble.SetActive(false);
        return bubble;
    }

    private static Mesh BubbleMesh()
    {
        var k = new ModelKit();
        k.Sphere(0.95f, Vector3.Zero, Color.White);
        // A shine near the top of the side that faces the camera (the bubble's up is world down).
        k.Ellipsoid(new Vector3(0.35f, 0.18f, 0.05f), new Vector3(-0.35f, -0.55f, 0.82f), new Color(1.6f, 1.6f, 1.6f, 1f), new Vector3(0, 0, 30));
        return k.Build("Bubble");
    }

    /// <summary>The burst of bits where a part comes off.</summary>
    private static SceneObject BuildBurst(SceneObject root)
    {
        var o = new SceneObject("DamageParticles");
        o.Transform.SetParent(root.Transform, false);
        var b = o.AddComponent<ParticleBurst>();
        b.Preset = ParticlePreset.Debris;
        b.Palette = [];
        b.StartColor = new Color(0.85f, 0.92f, 1f);
        b.PlayOnEnable = false;
        b.Loop = false;
        return o;
    }

    /// <summary>The rigid torso piece that flies when the torso part comes off.</summary>
    private static SceneObject BuildBodyFix()
    {
        var piece = new SceneObject("body_fix");
        AddLooseCollider(piece, BodySlot.Torso);
        return piece;
    }
}
