/*
 * Gives the finish the runners, follow camera and play-screen camera it acts on. StopControll
 * halts a runner, and the hero's StopCollider goes through its ControllerBones to switch the bone
 * colliders off. CameraFollow only carries settings, which RoboArm.PutInCar writes. CameraUI shows
 * and hides the hit line by scaling it, and GoCar passes the power on to the finish.
 */
using System.Numerics;
using TumbleRun.Platform;

// STAND-INS, NOT PART OF THE GAME: the runners, the run controller and the follow camera are built
// on their own branches. These hold only the members the finish reaches, with the same names and
// effects, so the finish compiles and its tests run; the real files replace this one at the merge.

namespace TumbleRun.Hero
{
    public sealed class ControllerBones : Component
    {
        public SceneObject?[] bones = [];

        public void ColliderOff() => SetColliders(false);
        public void ColliderOn() => SetColliders(true);
        public void ZeroVelocity() { }

        private void SetColliders(bool on)
        {
            // An empty entry or a bone with no collider is passed over, so the others still
            // switch.
            foreach (var b in bones)
            {
                var c = b?.GetComponent<Collider>();
                if (c != null) c.Enabled = on;
            }
        }
    }

    public sealed class HeroController : Component
    {
        public bool controled;
        public bool secondLife;
        public SceneObject? bodyHeroGa;
        public RigidBody? bodyHero;
        public ControllerBones? bonesTrigger;
        public int finalPlace;
        public bool die = true;

        protected override void OnStart() => bonesTrigger = GetComponent<ControllerBones>();

        public void HideMesh() => bodyHeroGa?.SetActive(false);
        public void ShowMesh() => bodyHeroGa?.SetActive(true);

        public void StopControll()
        {
            controled = false;
            if (bodyHero != null)
            {
                bodyHero.Velocity = Vector3.Zero;
                bodyHero.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
                // Once kinematic, the body no longer answers to forces or gravity, so RoboArm can
                // hang the hero from its grip without physics pulling it away.
                bodyHero.IsKinematic = true;
            }
        }

        public void StopCollider() => bonesTrigger?.ColliderOff();
    }

    public sealed class Bot : Component
    {
        public bool controled = true;
        public RigidBody? bodyHero;

        public void StopControll()
        {
            // A repeated call ends here, so the velocity is cleared only on the change from
            // controlled to stopped.
            if (!controled) return;
            controled = false;
            if (bodyHero != null) bodyHero.Velocity = Vector3.Zero;
        }
    }
}

namespace TumbleRun.Cameras
{
    public sealed class CameraFollow : Component
    {
        public const string ObjectName = "Camera Hero";
        public SceneObject? cam;
        public SceneObject? target;
        public float angle;
        public float side;
        public float height;
        public float distance;
    }
}

namespace TumbleRun.Run
{
    public sealed class CameraUI : Component
    {
        public const string ObjectName = "Camera UI";

        public TumbleRun.Finish.Finish? finishScript;
        public SceneObject? HitLine;
        public SceneObject? indicator_walk;
        public SceneObject? damageInformer;

        /// <summary>Calls of <see cref="ShowMenu"/>, in order.</summary>
        public readonly List<bool> StandInMenuCalls = new();

        public void ShowHitLine()
        {
            if (HitLine == null) return;
            HitLine.SetActive(true);
            // Starting at half size gives each showing the same growth to 1, whatever scale the
            // last hide left (0.2 when it ran to its end).
            HitLine.Transform.LocalScale = new Vector3(0.5f);
            this.TweenScale(HitLine.Transform, 1f, 0.3f).SetEase(Ease.OutBack);
        }

        public void HideHitLine()
        {
            if (HitLine == null) return;
            // The object is switched off from OnComplete, because doing it here would hide the 0.3
            // s shrink.
            this.TweenScale(HitLine.Transform, 0.2f, 0.3f).SetEase(Ease.InCubic).OnComplete(HideHitLine2);
        }

        public void HideHitLine2() => HitLine?.SetActive(false);

        public void GoCar(float power) => finishScript?.GarGo(power);

        public void ShowMenu(bool calculate) => StandInMenuCalls.Add(calculate);
    }
}
