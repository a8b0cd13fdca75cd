/*
 * Turns a course entry into a spinning square platform: Read loads the size, speed and thickness,
 * and Make passes them to the static Build, which assembles the objects and the rotator. Make
 * therefore needs Read to have run first. The hub mesh comes from Turntable, which caches it by
 * radius and thickness.
 */
using System.Numerics;
using TumbleRun.Platform;
using static TumbleRun.Course.Pieces.PieceKit;
using static TumbleRun.Course.Pieces.PieceModels;

namespace TumbleRun.Course.Pieces;

public sealed class TurntablePiece : HazardPiece
{
    public float Size { get; private set; }
    public float Speed { get; private set; }
    public float Thickness { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        // The arguments after the name are the default, the minimum and the maximum.
        Size = f.Number("size", 5f, 1.5f, 12f);
        Speed = f.Number("speed", 1f, -6f, 6f);
        Thickness = f.Number("thickness", 0.5f, 0.1f, 2f);
    }

    public override SceneObject Make() => Build(Size, Speed, Thickness);

    // ---------------------------------------------------------------- the prefab: object tree, colliders, components

    /// <summary>A square platform turning about y, its top at the origin; runners can stand and push off it.</summary>
    public static SceneObject Build(float size, float speed, float thickness)
    {
        var root = Root("Turntable");
        var plate = Child(root, "Plate");
        plate.Tag = GroundTag;
        Kinematic(plate);
        // Lowering the box by half its thickness keeps its top at y 0 whatever the thickness; at
        // 0.5 it spans −0.5 to 0.
        Box(plate, new Vector3(size, thickness, size), new Vector3(0, -thickness / 2, 0));
        Draw(plate, PieceModels.MovingPlatform(new Vector3(size, thickness, size), PieceModels.Cream));
        Drawn(plate, "Hub", Turntable(size * 0.12f, 0.06f), new Vector3(0, 0.03f, 0));
        Drawn(root, "Column", PieceModels.SweeperPost(3f), new Vector3(0, -3f - thickness, 0));
        // The rotator sits on the root but turns only the plate, so the hub turns with it and the
        // column stands still.
        var spin = root.AddComponent<Rotator_o>();
        spin.object_rot = plate;
        spin.speed = speed;
        return root;
    }

    // ---------------------------------------------------------------- the model

    /// <summary>A round turning platform, its top at y 0.</summary>
    public static Mesh Turntable(float radius, float thickness) => Cached(Key("turntable", radius, thickness), () => Assemble("turntable", p =>
    {
        p.Cylinder(radius, thickness, Cream, new Vector3(0, -thickness / 2, 0), default, 32);
        // Each bar crosses the whole disc, so four bars at 0, 45, 90 and 135 degrees show as eight
        // spokes.
        for (int i = 0; i < 4; i++)
            p.Box(new Vector3(radius * 1.9f, 0.02f, 0.35f), i % 2 == 0 ? Sky : Mint, new Vector3(0, 0.01f, 0), new Vector3(0, i * 45f, 0));
        p.Cylinder(radius * 0.18f, 0.05f, Hazard, new Vector3(0, 0.03f, 0), default, 16);
    }));
}
