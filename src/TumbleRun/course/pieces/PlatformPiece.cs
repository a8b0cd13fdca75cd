using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>A solid box the runners land and push off from (tagged "Ground").</summary>
public sealed class PlatformPiece : CoursePiece
{
    public Vector3 Size { get; private set; }

    /// <summary>None: the course's own platform colour.</summary>
    public Color? Colour { get; private set; }

    protected internal override void Read(PieceFields f)
    {
        Size = f.Size("size");
        Colour = f.Has("color") ? f.Colour("color") : null;
    }
}
