/*
 * Builds runners as simple scene objects: a root carrying the controller component, with one
 * physical box body as its child. BuildHero and BuildBot each place the root, add HeroController
 * or Bot, and call Body for the child that holds the rigid body, collider and mesh. They hand back
 * a Runner with Root set and either Hero or Bot filled to match. A hero begins with die true and
 * controled false, and ActivateHero flips both.
 */
using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Run;

// STAND-IN, NOT PART OF THE GAME: the runners are being written on their own branch. These hold
// only the members the play scene uses, with the same names, so that the scene compiles
// meanwhile; this file is deleted when the real runners are merged in.
namespace TumbleRun.Hero
{
    public static class BodySlot
    {
        /// <summary>
        /// Sizes per-slot arrays such as damageImages. Slot numbers run from 0 to 10 without gaps,
        /// so a new slot must raise this count too.
        /// </summary>
        public const int Count = 11;
        public const int Torso = 0, Pelvis = 1, UpperArmLeft = 2, LowerArmLeft = 3, UpperArmRight = 4, LowerArmRight = 5;
        public const int UpperLegLeft = 6, LowerLegLeft = 7, UpperLegRight = 8, LowerLegRight = 9, Head = 10;
    }

    public sealed class HeroController : Component
    {
        public Platform.Camera? cameraUiCamera;
        public CameraUI? cameraUIScript;
        public SceneObject? сameraFollowObject;
        public CameraFollow? _сameraFollow;
        public bool controled;
        public int damagePower = 10;
        public TextMesh? defense_game_txt;
        public SceneObject? red_frame_damage;
        public bool secondLife;
        public SceneObject? bodyHeroGa;
        public RigidBody? bodyHero;
        public bool grounded = true;
        public DamageInformer? damageInformer;
        public int damage_count;
        public int damage_max;
        public int finalPlace;
        public bool die = true;
        public bool developerKeys;
        public SceneObject? audio_listener;
        public DefenseAnimation? defenseAnim;

        /// <summary>
        /// Overwrites damagePower when the component is enabled: 1 on the test level, 10 on any
        /// other, so a value assigned earlier is lost.
        /// </summary>
        protected override void OnEnabled() => damagePower = State.PublicParam.level == State.PublicParam.TestLevel ? 1 : 10;

        public void ActivateHero()
        {
            die = false;
            controled = true;
        }

        public void StopControll() => controled = false;
    }

    public sealed class Bot : Component
    {
        public bool controled = true;
        public Vector2 pushDiapazone = new(0.7f, 1.5f);
        public void ActivateHero() { }
        public void StopControll() => controled = false;
    }

    public sealed class DefenseAnimation : Component
    {
        public SceneObject? start_point;
        public SceneObject? end_point;
        public SceneObject? shield;
    }

    public sealed class DamageInformer : Component
    {
        public Image?[] damageImages = new Image?[BodySlot.Count];
    }
}

namespace TumbleRun.Content
{
    public static class Dummy
    {
        public sealed class Runner
        {
            public required SceneObject Root { get; init; }
            public HeroController? Hero { get; init; }
            public Bot? Bot { get; init; }
        }

        public static Runner BuildHero(Vector3 position)
        {
            var root = new SceneObject("Hero");
            root.Transform.Position = position;
            var hero = root.AddComponent<HeroController>();
            var body = Body(root, "HeroBody", new Color(1f, 0.85f, 0.1f, 1f));
            body.Tag = "Hero";
            // Body adds the RigidBody before it returns, so this lookup finds it; the hero's rigid
            // body sits on the child, not on the root.
            hero.bodyHero = body.GetComponent<RigidBody>();
            hero.bodyHeroGa = body;
            return new Runner { Root = root, Hero = hero };
        }

        public static Runner BuildBot(int id, Vector3 position)
        {
            var root = new SceneObject($"Bot {id}");
            root.Transform.Position = position;
            var bot = root.AddComponent<Bot>();
            // The component is left disabled, so a bot does not take part until a caller enables
            // it.
            bot.Enabled = false;
            Body(root, "BotBody", id == 1 ? new Color(0.3f, 0.6f, 1f, 1f) : new Color(0.95f, 0.35f, 0.45f, 1f));
            return new Runner { Root = root, Bot = bot };
        }

        private static SceneObject Body(SceneObject root, string name, Color colour)
        {
            var body = new SceneObject(name);
            body.Transform.SetParent(root.Transform, false);
            // Half of the 1.8 height, which puts the box's underside at the root's origin: 0.9 -
            // 1.8 / 2 = 0. The collider and mesh sizes below must stay equal for the visible box
            // to match the physical one.
            body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            body.AddComponent<RigidBody>().Mass = 30f;
            body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.4f);
            body.AddComponent<MeshFilter>().Mesh = MeshBuilder.CreateBox(new Vector3(0.6f, 1.8f, 0.4f), colour);
            body.AddComponent<MeshRenderer>();
            return body;
        }
    }
}
