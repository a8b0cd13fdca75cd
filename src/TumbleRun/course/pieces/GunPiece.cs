/*
 * Builds a turret that fires along +z, with two bullets made in advance, and synthesises its shot
 * and hit sounds. Make passes the values from Read to Build, which sets up the Gun component and
 * hands it the muzzle point, the shot sound and both bullets. The turret mesh, the muzzle point
 * and the bullets' starting place each state their position on their own, so they have to be moved
 * together.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class GunPiece : HazardPiece
{
    public float FireSpeed { get; private set; }
    public float FirePower { get; private set; }
    public float Height { get; private set; }
    public float Delay { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        FireSpeed = f.Number("fireSpeed", 1f, 0.2f, 10f);
        FirePower = f.Number("firePower", 25f, 1f, 300f);
        Height = f.Number("height", 1.1f, 0.3f, 4f);
        // The default is the whole of FireSpeed, so that must be read first.
        Delay = f.Number("delay", FireSpeed, 0f, 10f);
    }

    public override SceneObject Make() => Build(FireSpeed, FirePower, Height, Delay);

    public override IEnumerable<AudioClip> Sounds => [GunShot, BulletHit];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A turret standing on the floor (the origin), firing along +z at <paramref name="height"/>.</summary>
    public static SceneObject Build(float fireSpeed, float firePower, float height, float startDelay)
    {
        var root = Root("Gun");
        Draw(root, Turret(height));
        Source(root, 35f);
        var gun = root.AddComponent<Gun>();
        gun.fireSpeed = fireSpeed;
        gun.firePower = firePower;
        // Starts the timer part of the way along: fireSpeed 2 with a delay of 0.5 gives 1.5, and a
        // delay of fireSpeed or more gives 0. Math.Clamp throws if fireSpeed is negative; Read
        // keeps it at 0.2 or above.
        gun.timerFire = Math.Clamp(fireSpeed - startDelay, 0f, fireSpeed);
        gun.gun_sound = GunShot;
        gun.startpoint = Child(root, "Muzzle", new Vector3(0, height, 1.25f)).Transform;
        gun.bullet1 = AddBullet(root, "Bullet1", height);
        gun.bullet2 = AddBullet(root, "Bullet2", height);
        return root;
    }

    private static SceneObject AddBullet(SceneObject gun, string name, float height)
    {
        var b = Child(gun, name, new Vector3(0, height, 1.25f));
        var rb = b.AddComponent<RigidBody>();
        rb.Mass = 2.5f;
        // With neither gravity nor damping, the bullet keeps its height and speed until something
        // acts on it.
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.CanSleep = false;
        // Discrete checks look only at where a body is after each step, so a bullet moving more
        // than its 0.44 width per step could skip a thin body.
        rb.CollisionDetection = CollisionDetectionMode.Continuous;
        b.AddComponent<SphereCollider>().Radius = BulletRadius;
        Draw(b, Bullet());
        Harmful(b, BulletHit);
        return b;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A turret on a pedestal, its barrel along +z at <paramref name="height"/> above the floor (the origin).</summary>
    public static Mesh Turret(float height) => Cached(Key("turret", height), () => Assemble("turret", p =>
    {
        p.Cylinder(0.45f, 0.15f, DarkSteel, new Vector3(0, 0.075f, 0));
        p.Cylinder(0.16f, height, Steel, new Vector3(0, height / 2, 0), default, 10);
        // The housing is 0.55 tall and centred on the height, so the least height Read allows,
        // 0.3, leaves it 0.025 above the floor.
        p.Box(new Vector3(0.7f, 0.55f, 0.8f), Violet, new Vector3(0, height, -0.1f));
        p.Cylinder(0.14f, 0.9f, Ink, new Vector3(0, height, 0.55f), new Vector3(90, 0, 0), 12);
        p.Cylinder(0.18f, 0.12f, Hazard, new Vector3(0, height, 1f), new Vector3(90, 0, 0), 12);
    }));

    public const float BulletRadius = 0.22f;

    /// <summary>
    /// One fixed key is enough because the bullet has no dimensions that vary.
    /// </summary>
    public static Mesh Bullet() => Cached("bullet", () => Assemble("bullet", p =>
    {
        p.Sphere(BulletRadius, Ink, Vector3.Zero, 12);
        p.Cylinder(BulletRadius * 1.02f, 0.08f, Hazard, Vector3.Zero, new Vector3(90, 0, 0), 12);
    }));

    // ---------------------------------------------------------------- the sounds

    private static readonly Lazy<AudioClip> gunShot = new(() => ClipSynth.Later("gun_shot", MakeGunShot));

    public static AudioClip GunShot => gunShot.Value;

    private static AudioClip MakeGunShot()
    {
        var crack = ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.35f, 1f, seed: 11), 500f), 0.025f);
        var boom = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 180f, 40f, 0.35f), 0.07f);
        var s = ClipSynth.Mix(crack, ClipSynth.Gain(boom, 0.9f));
        // Normalize comes last because the fade and the soft clip both change the peak, which
        // should end at 0.85.
        return ClipSynth.ToClip("gun_shot", ClipSynth.Normalize(ClipSynth.SoftClip(ClipSynth.Fade(s, 0.0005f, 0.03f)), 0.85f));
    }

    private static readonly Lazy<AudioClip> bulletHit = new(() => ClipSynth.Later("bullet_hit", MakeBulletHit));

    public static AudioClip BulletHit => bulletHit.Value;

    private static AudioClip MakeBulletHit()
    {
        var smack = ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(0.2f, 1f, seed: 53), 2200f), 0.02f);
        var pop = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 420f, 120f, 0.2f), 0.03f);
        return ClipSynth.ToClip("bullet_hit", ClipSynth.Normalize(ClipSynth.Fade(ClipSynth.Mix(smack, pop), 0.0005f, 0.02f), 0.8f));
    }
}
