using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// Every kind of course piece, by the "type" a course file gives it. The reader makes pieces from
/// this table and the loading makes each kind's sounds from it (<see cref="CoursePiece.Sounds"/>);
/// a test holds it to the piece classes, so a new kind is one row here.
/// </summary>
public static class PieceKinds
{
    public sealed record Kind(string Type, Func<CoursePiece> New);

    public static readonly IReadOnlyList<Kind> All =
    [
        new("platform", () => new PlatformPiece()),
        new("block", () => new BlockPiece()),
        new("restart", () => new RestartPiece()),
        new("camera", () => new CameraMarkPiece()),
        new("camera_zone", () => new CameraZonePiece()),
        new("bonus_lines", () => new BonusLinesPiece()),
        new("saw", () => new SawPiece()),
        new("laser", () => new LaserPiece()),
        new("hammer", () => new HammerPiece()),
        new("gun", () => new GunPiece()),
        new("glass", () => new GlassPiece()),
        new("sweeper", () => new SweeperPiece()),
        new("turntable", () => new TurntablePiece()),
        new("drum", () => new DrumPiece()),
        new("elevator", () => new ElevatorPiece()),
        new("pushup", () => new LaunchPlatePiece()),
        new("pusher", () => new PusherPiece()),
        new("slicer", () => new SlicerPiece()),
        new("pendulum", () => new PendulumPiece()),
        new("door", () => new DoorPiece()),
        new("spikes", () => new SpikesPiece()),
        new("tube", () => new TubePiece()),
        new("portal", () => new PortalPiece()),
    ];

    /// <summary>Every kind's sounds, each once: made while the game loads, so no piece makes one in play.</summary>
    public static IEnumerable<AudioClip> Sounds() => All.SelectMany(k => k.New().Sounds).Distinct();
}
