using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>Scenery: a coloured box beside or above the path. It has no collider unless "solid".</summary>
public sealed class BlockPiece : CoursePiece
{
    public Vector3 Size { get; private set; }
    public Color Colour { get; private set; }
    public bool Solid { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size");
        Colour = f.Colour("color");
        Solid = f.Flag("solid", false);
    }
}
