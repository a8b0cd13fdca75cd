using System.Globalization;
using TumbleRun.Course;
using TumbleRun.Course.Pieces;
using TumbleRun.Finish;

namespace TumbleRun.Tests.Course;

/// <summary>What the shipped courses promise a player beyond a good file: framing changes, bonus lines where the hero lands, every piece in play.</summary>
public sealed class ShippedCourseTests
{
    private static readonly List<CourseFile> courses = CourseReader.ReadFolder(CourseFolder.Find(null)!);

    private static IEnumerable<CourseFile> Numbered(int from, int to) =>
        courses.Where(c => int.TryParse(c.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= from && n <= to);

    [Fact]
    public void Every_course_from_the_sixth_on_changes_the_camera_framing()
    {
        Assert.All(Numbered(5, 39), c => Assert.True(c.Pieces.Any(p => p is CameraMarkPiece or CameraZonePiece), $"course {c.Name} has no camera mark or zone"));
    }

    [Fact]
    public void Every_numbered_course_has_bonus_lines_over_the_finishs_landing_field()
    {
        Assert.All(Numbered(0, 39), c =>
        {
            var lines = Assert.Single(c.Pieces.OfType<BonusLinesPiece>());
            // the field lies beyond the finish's drop, 110 long, at the field's height below the finish
            float from = c.Finish.Z + FinishArea.DropZ, to = from + 110f;
            Assert.InRange(lines.Position.Z, from, to);
            Assert.InRange(lines.Position.Z + (lines.Count - 1) * lines.Spacing, from, to);
            Assert.InRange(lines.Position.Y - c.Finish.Y, FinishArea.FieldTop - 0.1f, FinishArea.FieldTop + 0.3f);
        });
    }

    [Fact]
    public void The_new_courses_use_every_piece_kind_and_the_harmful_moving_pieces()
    {
        var pieces = Numbered(20, 39).SelectMany(c => c.Pieces).ToList();
        Assert.Empty(CourseReader.PieceTypes.Except(pieces.Select(p => p.Type)));
        Assert.Contains(pieces, p => p is SweeperPiece { Harmful: true });
        Assert.Contains(pieces, p => p is PusherPiece { Harmful: true });
        Assert.True(pieces.OfType<PendulumPiece>().Count(p => p.Harmful) >= 2, "the harmful pendulum comes more than once");
        // guns in pairs: two guns on one stretch, from either side
        Assert.Contains(pieces.OfType<GunPiece>(), g => pieces.OfType<GunPiece>().Any(o => o != g && MathF.Abs(o.Position.Z - g.Position.Z) < 4f && MathF.Sign(o.Position.X) != MathF.Sign(g.Position.X)));
    }
}
