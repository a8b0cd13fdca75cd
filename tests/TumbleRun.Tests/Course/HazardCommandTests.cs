/*
 * Drives the command line and the course checker inside the test process. Options go through
 * Cli.Run with a callback in place of the game, so a test sees either the parsed options or an
 * exit code with an error text. The checker runs on the shipped course folder and on a temporary
 * one whose files break one rule each, and its messages are compared as text.
 */
using TumbleRun.App;
using TumbleRun.Course;

namespace TumbleRun.Tests.Course;

/// <summary>The course commands: --courses, --course, --check-courses.</summary>
public sealed class HazardCommandTests
{
    /// <summary>
    /// The callback stores the options and returns 0, so a null seen means the line was refused
    /// before the game would have started.
    /// </summary>
    private static (int code, string error, AppOptions? seen) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var err = new StringWriter();
        var code = TumbleRun.App.Cli.Run(args, o => { seen = o; return 0; }, err);
        return (code, err.ToString(), seen);
    }

    [Theory]
    [InlineData("--courses", "/no/such/folder")]
    [InlineData("--course", "12b")]
    [InlineData("--course", "3", "--level", "2")]
    public void A_bad_course_option_prints_one_line_and_exits_2(params string[] args)
    {
        var (code, error, seen) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(seen);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void Course_options_reach_the_game()
    {
        // The temp folder is used because it exists; a missing folder is refused, as the first bad
        // case above shows.
        var dir = Path.GetTempPath();
        Assert.Equal(new AppOptions { Courses = dir, CheckCourses = true }, Parse("--check-courses", "--courses", dir).seen);
        Assert.Equal("test", Parse("--course", "test").seen!.Course);
    }

    [Fact]
    public void Every_shipped_course_passes_the_check()
    {
        var folder = CourseFolder.Find(null);
        Assert.NotNull(folder);
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(CourseCheck.Run(folder, output, error) == 0, error.ToString());
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet();
        for (int i = 0; i < 40; i++) Assert.Contains(i.ToString(), names);
        Assert.Contains("test", names);
    }

    [Fact]
    public void Shipped_courses_are_60_to_200_units_long_and_each_has_its_own_sky()
    {
        var courses = CourseReader.ReadFolder(CourseFolder.Find(null)!);
        Assert.All(courses, c => Assert.InRange(c.Finish.Z, 60f, 200f));
        // Sky colours are compared as a pair, so two courses may share a top colour as long as
        // their bottoms differ.
        Assert.Equal(courses.Count, courses.Select(c => (c.SkyTop, c.SkyBottom)).Distinct().Count());
        Assert.Equal(courses.Count, courses.Select(c => c.Fog).Distinct().Count());
    }

    [Fact]
    public void The_check_stops_at_the_first_bad_file_with_its_message_and_exits_1()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-courses-").FullName;
        try
        {
            const string good = """
                { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.8, 0.9, 1], "finish": [0, 0, 60],
                  "pieces": [ { "type": "platform", "position": [0, -0.5, 30], "size": [7, 1, 70] }, { "type": "restart", "position": [0, -10, 0] } ] }
                """;
            File.WriteAllText(Path.Combine(dir, "0.json"), good);
            // File 1 swaps piece 1 for a portal whose exit names no piece. File 2 lifts the
            // restart plane to -0.5, only 0.5 below the platform's top at -0.5 + 1/2 = 0.
            File.WriteAllText(Path.Combine(dir, "1.json"), good.Replace("\"restart\", \"position\": [0, -10, 0]", "\"portal\", \"position\": [0, 0, 20], \"exit\": \"nowhere\""));
            File.WriteAllText(Path.Combine(dir, "2.json"), good.Replace("-10, 0", "-0.5, 0"));
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(1, CourseCheck.Run(dir, output, error));
            Assert.Equal("1.json: piece 1 (portal): field 'exit': \"nowhere\" is the id of no piece", error.ToString().Trim());

            // Removing the reported file lets the next run get as far as 2.json. The error writer
            // is emptied because it would otherwise still begin with the earlier message.
            File.Delete(Path.Combine(dir, "1.json"));
            error.GetStringBuilder().Clear();
            Assert.Equal(1, CourseCheck.Run(dir, output, error));
            Assert.StartsWith("2.json: piece 1 (restart): field 'position': the restart plane at y -0.5 must lie at least 1 below the top of the lowest platform", error.ToString());

            File.Delete(Path.Combine(dir, "2.json"));
            error.GetStringBuilder().Clear();
            Assert.Equal(0, CourseCheck.Run(dir, output, error));
            Assert.Contains("the course file in", output.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }
}
