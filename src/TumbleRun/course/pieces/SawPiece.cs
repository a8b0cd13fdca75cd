using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceClips;
using static TumbleRun.Course.Pieces.PieceKit;

namespace TumbleRun.Course.Pieces;

public sealed class SawPiece : HazardPiece
{
    public float Radius { get; private set; }
    public float Speed { get; private set; }
    public float Travel { get; private set; }
    public float PhaseAt { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Radius = f.Number("radius", 0.9f, 0.3f, 2.5f);
        Speed = f.Number("speed", 1f, 0.1f, 6f);
        Travel = f.Number("travel", 0f, 0f, 8f);
        PhaseAt = Phase(f);
    }

    public override SceneObject Make() => Build(Radius, Speed, Travel, PhaseAt);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.SawLoop];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>
    /// A blade half sunk in a slot in the floor (the origin), spinning and running to and fro
    /// across x by <paramref name="travel"/>. Only the part above the floor hurts; a solid rim shoves.
    /// </summary>
    public static SceneObject Build(float radius, float speed, float travel, float phase)
    {
        var root = Root("Saw");
        var clip = Clip(travel, phase);
        var animator = Animate(root, clip);
        Drawn(root, "Slot", PieceModels.Slot(2f * (travel + radius * 0.9f) + 0.2f));
        var pose = PoseAt(root, clip);
        var blade = Follower(root, "Blade", pose);
        Box(blade, new Vector3(1.7f * radius, 0.95f * radius, 0.25f), new Vector3(0, 0.475f * radius, 0), trigger: true);
        // A solid rim inside the cutting volume: the blade shoves runners as the other moving
        // pieces do, and the hero's body still meets the cutting edge before the rim.
        Box(Child(blade, "Rim"), new Vector3(1.5f * radius, 0.85f * radius, 0.1f), new Vector3(0, 0.425f * radius, 0));
        var saw = blade.AddComponent<Saw>();
        saw.animator = animator;
        saw.speed = speed;
        Drawn(blade, "Disc", PieceModels.Blade(radius));
        Ambient(blade, PieceSounds.SawLoop, 0.35f);
        return root;
    }

    // ---------------------------------------------------------------- the animation

    public const string SawDisc = "Blade/Disc";

    /// <summary>A saw: the blade runs to and fro along x by <paramref name="travel"/> each way, spinning.</summary>
    public static AnimationClip Clip(float travel, float phase)
    {
        float length = travel > 0f ? 1.6f + travel * 0.35f : 1f;
        float turns = MathF.Round(length * 3f);
        return Sample("saw", length, phase,
            new Motion(Pose, u => new Vector3(travel * MathF.Sin(MathF.Tau * u), 0, 0), null),
            new Motion(SawDisc, null, u => new Vector3(0, 0, -360f * turns * u)));
    }
}
