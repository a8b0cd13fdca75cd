/*
 * Builds a blade that spins, runs across x and bobs up and down, with its sizes and paces read
 * from the course. Read has to fill the properties before Make passes them to Build. There a
 * running pose is nested in a bobbing one, so their offsets add up, and a separate kinematic blade
 * follows the inner pose. Each motion has its own clip and animator, so Slising can be given a
 * speed for each.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;

namespace TumbleRun.Course.Pieces;

public sealed class SlicerPiece : HazardPiece
{
    public float Radius { get; private set; }
    public float Travel { get; private set; }
    public float Bob { get; private set; }
    public float SpeedSpin { get; private set; }
    public float SpeedRun { get; private set; }
    public float SpeedBob { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Radius = f.Number("radius", 0.8f, 0.3f, 2.5f);
        Travel = f.Number("travel", 3f, 0f, 8f);
        Bob = f.Number("bob", 0.6f, 0f, 3f);
        SpeedSpin = f.Number("speed_o", 1f, 0.1f, 8f);
        SpeedRun = f.Number("speed_l", 1f, 0.1f, 8f);
        SpeedBob = f.Number("speed_updown", 0.5f, 0.1f, 8f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Radius, Travel, Bob, SpeedSpin, SpeedRun, SpeedBob, PhaseAt);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.BladeHit, PieceSounds.SawLoop];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A slicing blade half sunk in a slot (the origin): it spins, runs across x by
    /// <paramref name="travel"/> and bobs up by <paramref name="bob"/>, each motion at its own pace.
    /// </summary>
    public static SceneObject Build(float radius, float travel, float bob, float speedSpin, float speedRun, float speedBob, float phase)
    {
        var root = Root("Slicer");
        // The slot spans the run to both sides: travel 3 and radius 0.8 give 2 * (3 + 0.72) + 0.2
        // = 7.64.
        Drawn(root, "Slot", PieceModels.Slot(2f * (travel + radius * 0.9f) + 0.2f));
        var bobClip = BobClip(bob, phase);
        var runClip = RunClip(travel, phase);
        var bobbing = Child(root, "Bob", PieceClips.StartPose(bobClip, "").position);
        var animBob = Animate(bobbing, bobClip);
        var running = Child(bobbing, "Run", PieceClips.StartPose(runClip, "").position);
        var animRun = Animate(running, runClip);
        // The blade hangs from the root, so it starts at the sum of both pose offsets, which holds
        // only while the poses are neither turned nor scaled.
        var blade = Child(root, "Blade", bobbing.Transform.LocalPosition + running.Transform.LocalPosition);
        Kinematic(blade);
        blade.AddComponent<KinematicFollow>().target = running.Transform;
        Box(blade, new Vector3(1.6f * radius, 1.6f * radius, 0.12f));
        Harmful(blade, PieceSounds.BladeHit);
        // Spinning a child turns the disc alone and leaves the blade's box upright.
        var disc = Child(blade, "Disc");
        Draw(disc, PieceModels.Blade(radius));
        var animSpin = Animate(disc, SpinClip());
        var s = root.AddComponent<Slising>();
        s.speed_o = speedSpin;
        s.speed_l = speedRun;
        s.speed_updown = speedBob;
        s.animator_o = animSpin;
        s.animator_l = animRun;
        s.animator_updown = animBob;
        Ambient(blade, PieceSounds.SawLoop, 0.3f);
        return root;
    }

    // ---------------------------------------------------------------- the animation

    /// <summary>The slicer's three motions, each on its own pose object and animator: spin, sideways run, bob.</summary>
    public static AnimationClip SpinClip() =>
        Sample("slice spin", 0.5f, 0f, new Motion("", null, u => new Vector3(0, 0, -360f * u)));

    /// <summary>
    /// The sine swings to both sides of the slot's middle: +travel at u = 0.25, -travel at u =
    /// 0.75.
    /// </summary>
    public static AnimationClip RunClip(float travel, float phase) =>
        Sample("slice run", 2.4f, phase, new Motion("", u => new Vector3(travel * MathF.Sin(MathF.Tau * u), 0, 0), null));

    /// <summary>
    /// The cosine keeps the height between 0 and bob: with bob 0.6, u = 0.5 gives 0.6 * 0.5 * 2 =
    /// 0.6.
    /// </summary>
    public static AnimationClip BobClip(float bob, float phase) =>
        Sample("slice bob", 2f, phase, new Motion("", u => new Vector3(0, bob * 0.5f * (1f - MathF.Cos(MathF.Tau * u)), 0), null));
}
