/*
 * Makes a motionless plate of spikes from one size, which sets both the drawn mesh and the box
 * that hurts. Read checks the size, then Make builds a single object carrying the tag, mesh,
 * collider and damage. The mesh is cached by size, so anything else that comes to shape it must
 * join the key.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class SpikesPiece : HazardPiece
{
    public Vector3 Size { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size", new Vector3(6f, 0.4f, 1f));
        if (Size.Y > 1.5f) throw f.Error("size", "spikes are at most 1.5 tall");
    }

    public override SceneObject Make() => Build(Size);

    public override IEnumerable<AudioClip> Sounds => [PieceSounds.BladeHit];

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A plate of spikes on the floor (the origin); landing on it hurts.</summary>
    public static SceneObject Build(Vector3 size)
    {
        var root = Root("Spikes");
        root.Tag = StuffTag;
        Draw(root, Spikes(size));
        // The box stops short of the tips: a height of 0.4 gives 0.36, while the cones reach 0.48.
        Box(root, new Vector3(size.X, 0.08f + size.Y * 0.7f, size.Z), new Vector3(0, (0.08f + size.Y * 0.7f) / 2, 0));
        Harmful(root, PieceSounds.BladeHit);
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A plate of spikes on the floor (the origin), <paramref name="size"/> across.</summary>
    public static Mesh Spikes(Vector3 size) => Cached(Key("spikes", size.X, size.Y, size.Z), () => Assemble("spikes", p =>
    {
        p.Box(new Vector3(size.X, 0.08f, size.Z), DarkSteel, new Vector3(0, 0.04f, 0));
        // At least one spike stands each way, however narrow the plate; 6 by 1 gives 13 by 2.
        int nx = Math.Max(1, (int)(size.X / 0.45f)), nz = Math.Max(1, (int)(size.Z / 0.45f));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var at = new Vector3(-size.X / 2 + size.X * (i + 0.5f) / nx, 0.08f + size.Y / 2, -size.Z / 2 + size.Z * (j + 0.5f) / nz);
                p.Cone(0.16f, size.Y, (i + j) % 2 == 0 ? Steel : Cream, at, default, 6);
            }
    }));
}
