using System.Numerics;

namespace TumbleRun.Course.Pieces;

/// <summary>A trigger volume that sets the framing each time the hero's body enters it.</summary>
public sealed class CameraZonePiece : CoursePiece
{
    public Vector3 Size { get; private set; }
    public float Angle { get; private set; }
    public float Height { get; private set; }
    public float Distance { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size");
        Angle = f.Number("angle", -40f, -360, 360);
        Height = f.Number("height", 2.6f, -50, 50);
        Distance = f.Number("distance", 8f, 0.5f, 100);
    }
}
