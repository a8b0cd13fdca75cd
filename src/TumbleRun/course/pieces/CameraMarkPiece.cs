namespace TumbleRun.Course.Pieces;

/// <summary>A framing change when the hero passes the marker's z (fires once per run).</summary>
public sealed class CameraMarkPiece : CoursePiece
{
    public float Angle { get; private set; }
    public float Height { get; private set; }
    public float Distance { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Angle = f.Number("angle", -360, 360);
        Height = f.Number("height", -50, 50);
        Distance = f.Number("distance", 0.5f, 100);
    }
}
