using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Scenes;

namespace TumbleRun.Finish;

/// <summary>
/// The robot arm beside the finish: a gantry whose boom reaches over the hero's lane, with a
/// two-joint arm and a claw hanging from it. Every joint turns about x, so the claw moves in the
/// lane's own plane (x = 0 of the finish) and the hero it carries never leaves its lane. The
/// "play" animation reaches down to the spot, takes the hero, swings over the car and lowers it
/// in, with the arm's three events on the way. Once the hero is in, the gantry turns on its column
/// till the boom runs beside the road and sinks through its floor plate, so the meter and the drive
/// look down an open road rather than through the arm. (The finish is built anew for every run, so
/// the arm never has to come back up.)
/// </summary>
public static class FinishArm
{
    public const float UpperArm = 3.1f, Forearm = 2.9f;

    /// <summary>Where the arm's root stands in the finish, and where its shoulder hangs from the boom.</summary>
    public static readonly Vector3 Place = new(-4.2f, FinishArea.GroundTop, 8f);
    public static readonly Vector3 ShoulderOffset = new(4.2f, 5.4f, 0f);

    public const float GetHeroAt = 0.72f, PutInCarAt = 2.32f, Length = Sunk;

    /// <summary>The turn on the column, from the first time to the second, then down into the floor by the third.</summary>
    private const float SwingOut = 2.6f, SwungOut = 3.2f, Sunk = 4f;

    /// <summary>How far the gantry sinks: its column's top and the arm hanging from it end below the floor.</summary>
    private const float SinkDepth = 7f;

    public sealed record Built(SceneObject Root, SceneObject Grip);

    /// <summary>The claw at rest, folded up above the boom, out of the camera's way to the car: (z, y).</summary>
    private static readonly Vector2 Rest = new(7.2f, 7.6f);

    /// <summary>The claw hanging from the boom swung beside the road, ready to sink: (z, y) before the turn.</summary>
    private static readonly Vector2 Parked = new(8.6f, 2.2f);

    /// <summary>Grip targets of the "play" animation, (time, y, z) in the finish's frame, and whether the claw is shut.</summary>
    private static readonly (float time, float y, float z, bool shut)[] Path =
    [
        (0f, Rest.Y, Rest.X, false),
        (0.45f, 2.6f, FinishArea.HeroSpot.Z + 0.2f, false),
        (GetHeroAt, FinishArea.HeroSpot.Y, FinishArea.HeroSpot.Z, false),
        (0.85f, FinishArea.HeroSpot.Y + 0.1f, FinishArea.HeroSpot.Z, true),
        (1.3f, 5.5f, 6f, true),
        (1.9f, 3.4f, FinishArea.CarStart.Z, true),
        (PutInCarAt, 1.6f, FinishArea.CarStart.Z, true),
        (2.5f, 1.8f, FinishArea.CarStart.Z, false),
        (2.75f, 3.6f, 11f, false),
        (SwungOut, Parked.Y, Parked.X, false),
    ];

    public static Built Build(Transform parent)
    {
        var root = new SceneObject("RoboArm");
        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = Place;
        var animator = root.AddComponent<Animator>();
        root.AddComponent<RoboArm>();
        var audio = root.AddComponent<AudioSource>();
        audio.Volume = 0.8f;

        root.AddComponent<MeshFilter>().Mesh = gantry.Value;
        root.AddComponent<MeshRenderer>();
        // the floor plate stays when the gantry sinks through it
        Shapes.Show("RoboArm plate", plate.Value, parent, Place);

        var shoulder = Part(root.Transform, "Shoulder", ShoulderOffset, upperArm.Value);
        var elbow = Part(shoulder.Transform, "Elbow", new Vector3(0f, -UpperArm, 0f), forearm.Value);
        var grip = Part(elbow.Transform, "Grip", new Vector3(0f, -Forearm, 0f), wrist.Value);
        // the claw's fingers close from the sides, so the camera behind sees the hero between them
        var fingerA = Part(grip.Transform, "FingerA", new Vector3(0.42f, 0.9f, 0f), fingerRight.Value);
        var fingerB = Part(grip.Transform, "FingerB", new Vector3(-0.42f, 0.9f, 0f), fingerLeft.Value);

        animator.AddState("idle");
        animator.AddState(Finish.HandState, play.Value);
        animator.DefaultState = "idle";

        // stand in the first pose of the animation
        var (u0, l0) = Reach(ShoulderAt, new Vector2(Path[0].z, Path[0].y));
        shoulder.Transform.LocalRotation = u0;
        elbow.Transform.LocalRotation = l0;
        fingerA.Transform.LocalRotation = Finger(28f);
        fingerB.Transform.LocalRotation = Finger(-28f);
        return new Built(root, grip);
    }

    private static readonly Lazy<Mesh> gantry = new(Gantry), plate = new(Plate), upperArm = new(UpperArmMesh), forearm = new(ForearmMesh), wrist = new(WristMesh),
        fingerRight = new(() => FingerMesh(-1f)), fingerLeft = new(() => FingerMesh(1f));

    private static readonly Lazy<AnimationClip> play = new(PlayClip);

    /// <summary>The shoulder in the finish's frame, (z, y).</summary>
    private static Vector2 ShoulderAt => new(Place.Z + ShoulderOffset.Z, Place.Y + ShoulderOffset.Y);

    /// <summary>The "play" animation: the claw along <see cref="Path"/>, with the arm's events on the way.</summary>
    private static AnimationClip PlayClip()
    {
        var clip = new AnimationClip(Finish.HandState, Length, loop: false);
        var st = clip.Track("Shoulder");
        var et = clip.Track("Shoulder/Elbow");
        var fa = clip.Track("Shoulder/Elbow/Grip/FingerA");
        var fb = clip.Track("Shoulder/Elbow/Grip/FingerB");
        foreach (var (time, y, z, shut) in Path)
        {
            var (upper, lower) = Reach(ShoulderAt, new Vector2(z, y));
            st.Rotation(time, upper);
            et.Rotation(time, lower);
            float open = shut ? 0f : 28f;
            fa.Rotation(time, Finger(open));
            fb.Rotation(time, Finger(-open));
        }
        // the boom's end passes in front of the car, away from the camera behind it, and comes to lie
        // along the road beside it, over the finish's floor, which hides the gantry as it sinks
        var gantry = clip.Track();
        gantry.Rotation(SwingOut, Quaternion.Identity);
        gantry.Rotation(SwungOut, Slew(-90f));
        gantry.Position(SwungOut, Place);
        gantry.Position(Sunk, Place - new Vector3(0f, SinkDepth, 0f));

        clip.AddEvent(0.02f, nameof(RoboArm.PlaySound));
        clip.AddEvent(GetHeroAt, nameof(RoboArm.GetHero));
        clip.AddEvent(1f, nameof(RoboArm.PlaySound));
        clip.AddEvent(PutInCarAt, nameof(RoboArm.PutInCar));

        return clip;
    }

    /// <summary>
    /// The two joint rotations (about x) that put the claw at <paramref name="target"/>, both given
    /// as (z, y) in the finish's frame; the elbow bends towards −z. Out of reach, the arm stretches
    /// towards the target as far as it goes.
    /// </summary>
    public static (Quaternion shoulder, Quaternion elbow) Reach(Vector2 shoulder, Vector2 target)
    {
        var d = target - shoulder;
        float c = Math.Clamp(d.Length(), MathF.Abs(UpperArm - Forearm) + 1e-3f, UpperArm + Forearm - 1e-3f);
        float alpha = MathF.Acos(Math.Clamp((UpperArm * UpperArm + c * c - Forearm * Forearm) / (2f * UpperArm * c), -1f, 1f));
        float phi = MathF.Atan2(d.Y, d.X);
        var e1 = shoulder + UpperArm * new Vector2(MathF.Cos(phi + alpha), MathF.Sin(phi + alpha));
        var e2 = shoulder + UpperArm * new Vector2(MathF.Cos(phi - alpha), MathF.Sin(phi - alpha));
        var elbow = e1.X <= e2.X ? e1 : e2;
        var tip = elbow + Forearm * Vector2.Normalize(shoulder + Vector2.Normalize(d) * c - elbow);
        float up = Hang(elbow - shoulder);
        float fore = Hang(tip - elbow);
        return (Quaternion.CreateFromAxisAngle(Vector3.UnitX, up), Quaternion.CreateFromAxisAngle(Vector3.UnitX, fore - up));
    }

    private static Quaternion Slew(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.Deg2Rad);

    /// <summary>A finger opened by <paramref name="degrees"/> about z (positive swings its tip towards +x).</summary>
    private static Quaternion Finger(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Euler.Deg2Rad);

    /// <summary>The turn about x that swings a part hanging along −y to point along (z, y).</summary>
    private static float Hang(Vector2 zy) => MathF.Atan2(-zy.X, -zy.Y);

    private static SceneObject Part(Transform parent, string name, Vector3 at, Mesh mesh)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>();
        return o;
    }

    private static Mesh Gantry()
    {
        float top = ShoulderOffset.Y, reach = ShoulderOffset.X - 0.45f;
        var s = new Shapes();
        s.Box(new(0.75f, top + 0.3f, 0.75f), Palette.ArmOrange, new(0, (top + 0.3f) * 0.5f, 0));
        // hazard bands on the column and along the boom
        for (int i = 0; i < 4; i++)
            s.Box(new(0.8f, 0.18f, 0.8f), i % 2 == 0 ? Palette.Black : Palette.Hazard, new(0, 0.5f + i * 0.18f, 0));
        s.Box(new(reach + 0.4f, 0.6f, 0.75f), Palette.ArmOrange, new((reach - 0.4f) * 0.5f, top, 0));
        for (int i = 0; i < 8; i++)
            s.Box(new(0.3f, 0.62f, 0.77f), i % 2 == 0 ? Palette.Black : Palette.Hazard, new(0.6f + i * 0.3f, top, 0));
        s.Box(new(0.6f, 1.1f, 1.1f), Palette.Steel, new(reach - 0.3f, top, 0));
        s.Cylinder(0.2f, 0.3f, Palette.Red, new(reach - 0.3f, top + 0.7f, 0));
        return s.Build("arm gantry");
    }

    private static Mesh Plate()
    {
        var s = new Shapes();
        s.Box(new(1.8f, 0.3f, 1.8f), Palette.Steel, new(0, 0.15f, 0));
        return s.Build("arm plate");
    }

    private static Mesh UpperArmMesh()
    {
        var s = new Shapes();
        s.Cylinder(0.36f, 0.9f, Palette.Steel, Vector3.Zero, new(0, 0, 90), 18);
        s.Box(new(0.46f, UpperArm - 0.3f, 0.46f), Palette.ArmOrange, new(0, -UpperArm * 0.5f, 0));
        s.Box(new(0.5f, 0.2f, 0.5f), Palette.Black, new(0, -UpperArm * 0.5f, 0));
        return s.Build("arm upper");
    }

    private static Mesh ForearmMesh()
    {
        // ends a little over a metre above the grip, where the wrist sits above the hero's head
        float length = Forearm - 1.16f;
        var s = new Shapes();
        s.Cylinder(0.3f, 0.8f, Palette.Steel, Vector3.Zero, new(0, 0, 90), 16);
        s.Box(new(0.38f, length, 0.38f), Palette.ArmOrange, new(0, -length * 0.5f - 0.1f, 0));
        return s.Build("arm fore");
    }

    private static Mesh WristMesh()
    {
        var s = new Shapes();
        s.Box(new(1f, 0.22f, 0.56f), Palette.Steel, new(0, 0.95f, 0));
        s.Cylinder(0.16f, 0.2f, Palette.Black, new(0, 1.1f, 0));
        return s.Build("arm wrist");
    }

    private static Mesh FingerMesh(float inward)
    {
        var s = new Shapes();
        s.Box(new(0.1f, 1f, 0.4f), Palette.Black, new(0, -0.5f, 0));
        s.Box(new(0.22f, 0.1f, 0.4f), Palette.Hazard, new(inward * 0.08f, -0.97f, 0));
        return s.Build("arm finger");
    }
}
