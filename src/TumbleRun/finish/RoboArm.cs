using System.Numerics;
using TumbleRun.Cameras;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Finish;

/// <summary>
/// The robot arm beside the finish. Its three operations are called by the events of its "play"
/// animation: the whirr, taking the hero into the grip, and dropping it into the car (which dips
/// and squashes as it takes the weight); half a second later the power meter comes up.
/// </summary>
public sealed class RoboArm : GameComponent
{
    public const float MeterDelay = 0.5f;

    public HeroController? heroControllerScript;
    public SceneObject? hero;
    public SceneObject? heroPlace;
    public SceneObject? car;
    public CameraFollow? cameraFollow;
    public Finish? finishScript;
    public AudioClip? roboArm_sound;

    /// <summary>The hero is in the car (set by <see cref="PutInCar"/>).</summary>
    public bool Loaded { get; private set; }

    public void PlaySound()
    {
        if (PublicParam.fx_on) GetComponent<AudioSource>()?.PlayOneShot(roboArm_sound);
    }

    public void GetHero()
    {
        // The camera rises to the car's framing while the claw carries the hero, so it passes over
        // the gate's banner and looks down past the arm instead of through it.
        if (cameraFollow != null)
        {
            cameraFollow.angle = -8f;
            cameraFollow.side = 0f;
            cameraFollow.height = 7f;
            cameraFollow.distance = 10f;
        }
        if (heroControllerScript != null)
        {
            heroControllerScript.StopControll();
            heroControllerScript.StopCollider();
        }
        if (hero == null || heroPlace == null) return;
        hero.Transform.SetParent(heroPlace.Transform);
        hero.Transform.LocalPosition = Vector3.Zero;
        hero.Transform.LocalScale = Vector3.One;
    }

    public void PutInCar()
    {
        if (car != null)
        {
            var t = car.Transform;
            float y = t.Position.Y;
            t.Position += new Vector3(0f, -0.2f, 0f);
            this.TweenMoveAxis(t, Axis.Y, y, 2f).SetEase(Ease.OutBack);

            var scale = t.LocalScale;
            t.LocalScale = new Vector3(1.5f, 0.9f, 1.1f);
            this.TweenScale(t, scale, 1.5f).SetEase(Ease.OutBack);
        }

        if (cameraFollow != null) cameraFollow.target = car;

        if (hero != null && car != null)
        {
            hero.Transform.SetParent(car.Transform);
            heroControllerScript?.HideMesh();
            hero.Transform.LocalScale = new Vector3(1.2f);
            hero.Transform.LocalPosition = Vector3.Zero;
        }
        Loaded = true;
        Invoke(nameof(MoveCar), MeterDelay);
    }

    public void MoveCar() => finishScript?.MoveCar();
}
