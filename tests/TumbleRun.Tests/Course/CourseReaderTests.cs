/*
 * Feeds course text to CourseReader and checks either the values it returns or the message of the
 * CourseFormatException it throws. The constant Good is the base: one test reads it unchanged, and
 * all but two of the BadFiles rows break it by replacing a bit of its text. Those replacements
 * match exact text, so respacing Good or changing its numbers can leave a row unbroken, and that
 * row then fails because nothing is thrown. The last two tests read from disk, a path that does
 * not exist and the shipped folder.
 */
using TumbleRun.Course.Pieces;
using TumbleRun.Course;

namespace TumbleRun.Tests.Course;

public sealed class CourseReaderTests
{
    /// <summary>
    /// What is left out here matters as much as what is there: the bottom sky colour has no alpha,
    /// piece 0 no rotation or colour, the camera zone no framing and the block no "solid", so the
    /// first test can check those defaults. The order of the pieces counts too, since messages name
    /// a piece by its index from 0.
    /// </summary>
    private const string Good = """
        { "sky": { "top": [0.35, 0.6, 1, 1], "bottom": [1, 0.9, 0.8] },
          "fog": [0.8, 0.85, 0.95, 1],
          "finish": [0, 0.5, 96],
          "pieces": [
            { "type": "platform", "position": [0, -0.5, 10], "size": [6, 1, 20] },
            { "type": "platform", "id": "ramp", "position": [0, 0, 30], "rotation": [-10, 0, 0], "size": [6, 1, 10], "color": [1, 0.5, 0] },
            { "type": "camera", "position": [0, 0, 40], "angle": -20, "height": 3, "distance": 9 },
            { "type": "camera_zone", "position": [0, 2, 50], "size": [8, 4, 6] },
            { "type": "block", "position": [4, 1, 50], "size": [1, 2, 1], "color": [0.2, 0.2, 0.2, 1] }
          ] }
        """;

    [Fact]
    public void A_good_file_gives_sky_fog_finish_and_pieces_with_defaults()
    {
        var c = CourseReader.Read("7.json", "7", Good);
        Assert.Equal("7", c.Name);
        Assert.Equal(new Color(0.35f, 0.6f, 1, 1), c.SkyTop);
        Assert.Equal(new Color(1, 0.9f, 0.8f, 1), c.SkyBottom);        // alpha defaults to 1
        Assert.Equal(new Vector3(0, 0.5f, 96), c.Finish);
        Assert.Equal(CourseReader.DefaultGround, c.Ground);
        Assert.Equal(5, c.Pieces.Count);

        var floor = Assert.IsType<PlatformPiece>(c.Pieces[0]);
        // The cast makes the null a Color?, so that both tuples have the same type and can be
        // compared.
        Assert.Equal((Vector3.Zero, new Vector3(6, 1, 20), (Color?)null), (floor.Rotation, floor.Size, floor.Colour));
        var ramp = Assert.IsType<PlatformPiece>(c.Pieces[1]);
        Assert.Equal(("ramp", new Vector3(-10, 0, 0)), (ramp.Id, ramp.Rotation));

        var mark = Assert.IsType<CameraMarkPiece>(c.Pieces[2]);
        Assert.Equal((-20f, 3f, 9f), (mark.Angle, mark.Height, mark.Distance));
        var zone = Assert.IsType<CameraZonePiece>(c.Pieces[3]);
        Assert.Equal((-40f, 2.6f, 8f), (zone.Angle, zone.Height, zone.Distance));  // the run's framing
        Assert.False(Assert.IsType<BlockPiece>(c.Pieces[4]).Solid);
    }

    /// <summary>
    /// Some rows also pin which problem is reported first. Renaming "fog" to "fgo" leaves an
    /// unknown field and a missing one, and the course level must name the unknown 'fgo'. Renaming
    /// "size" to "sise" in piece 0 does the same to a piece, yet there the missing 'size' must be
    /// named. In the duplicate id row the later piece, 2, takes the blame and the message points
    /// back to piece 1.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // the broken text → what the message must say (file, piece, field, problem)
        { "{ \"sky\": ", "course.json", "not valid JSON (line 1" },
        { "[1, 2]", "course.json", "one JSON object" },
        { Good.Replace("\"fog\"", "\"fgo\""), "field 'fgo'", "not a field of a course" },
        { Good.Replace("\"fog\": [0.8, 0.85, 0.95, 1],", ""), "field 'fog'", "is missing" },
        { Good.Replace("\"bottom\": [1, 0.9, 0.8]", "\"bottom\": [1, 0.9]"), "sky: field 'bottom'", "got 2 values" },
        { Good.Replace("\"top\": [0.35, 0.6, 1, 1]", "\"top\": [0.35, 0.6, 255, 1]"), "sky: field 'top'", "colour channels are 0 to 1" },
        { Good.Replace("[0, 0.5, 96]", "[0, 0.5, -3]"), "field 'finish'", "ahead of the start" },
        { Good.Replace("[0, 0.5, 96]", "[0, \"up\", 96]"), "field 'finish'", "value 2 is \"up\"" },
        { Good.Replace("\"type\": \"block\"", "\"type\": \"bloc\""), "piece 4: field 'type'", "unknown piece type \"bloc\"" },
        { Good.Replace("\"size\": [6, 1, 20]", "\"size\": [6, 0, 20]"), "piece 0 (platform): field 'size'", "above 0" },
        { Good.Replace("\"size\": [6, 1, 20] ", "\"sise\": [6, 1, 20] "), "piece 0 (platform): field 'size'", "is missing" },
        { Good.Replace("\"distance\": 9", "\"distance\": 9, \"side\": 1"), "piece 2 (camera): field 'side'", "not a field of this piece" },
        { Good.Replace("\"angle\": -20", "\"angle\": \"left\""), "piece 2 (camera): field 'angle'", "expected a number, got \"left\"" },
        { Good.Replace("\"height\": 3,", "\"height\": 300,"), "piece 2 (camera): field 'height'", "out of range" },
        { Good.Replace("\"type\": \"camera\",", "\"type\": \"camera\", \"id\": \"ramp\","), "piece 2 (camera 'ramp'): field 'id'", "already the id of piece 1 (platform 'ramp')" },
        { Good.Replace("\"solid\"", "x").Replace("\"color\": [0.2, 0.2, 0.2, 1] }", "\"color\": [0.2, 0.2, 0.2, 1], \"solid\": 1 }"), "piece 4 (block): field 'solid'", "true or false" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_the_piece_and_the_field(string json, string where, string problem)
    {
        var e = Assert.Throws<CourseFormatException>(() => CourseReader.Read("course.json", "course", json));
        Assert.StartsWith("course.json", e.Message);
        // Place and problem are looked for separately, so the wording between them may change
        // without breaking the rows.
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_message()
    {
        // The fresh GUID makes sure that no such file exists, whatever earlier runs left in the
        // temporary folder.
        var path = Path.Combine(Path.GetTempPath(), $"no-such-course-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<CourseFormatException>(() => CourseReader.ReadFile(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void Shipped_courses_all_read_and_are_60_to_200_units_long()
    {
        var folder = CourseFolder.Find(null);
        Assert.NotNull(folder);
        var courses = CourseReader.ReadFolder(folder!);
        var names = courses.Select(c => c.Name).ToList();
        // Demands numeric order: sorted as text, a folder that holds course 10 would begin 0, 1,
        // 10. The "test" course is taken out first, so its place in the order does not matter.
        Assert.Equal(["0", "1", "2", "3", "4"], names.Where(n => n != "test").Take(5));
        Assert.Contains("test", names);
        // For the finish, some platform without tilt about X must reach it along z and have its
        // top within 0.01 of the finish height. A platform at y -0.5 that is 1 thick has its top
        // at 0, so it suits a finish at y 0.
        foreach (var c in courses)
        {
            Assert.InRange(c.Finish.Z, 60f, 200f);
            Assert.NotEqual(c.SkyTop, c.SkyBottom);
            // the finish mark stands on a platform
            Assert.Contains(c.Pieces.OfType<PlatformPiece>(), p =>
                MathF.Abs(p.Rotation.X) < 1e-3f && MathF.Abs(c.Finish.Z - p.Position.Z) <= p.Size.Z / 2
                && MathF.Abs(c.Finish.Y - (p.Position.Y + p.Size.Y / 2)) < 0.01f);
        }
    }
}
