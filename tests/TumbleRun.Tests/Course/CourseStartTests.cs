using TumbleRun.App;
using TumbleRun.Course;
using TumbleRun.Course.Pieces;
using TumbleRun.State;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Course;

/// <summary>The start of a course holds the three runners until the first tap, and the check refuses one that cannot.</summary>
public sealed class CourseStartTests
{
    [Theory]
    [InlineData(0)]     // the first course
    [InlineData(16)]    // course 17, the narrowest start
    public void The_runners_still_stand_at_the_start_after_six_seconds_without_a_tap(int position)
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = position);
        play.Step(360);
        Assert.False(play.Ui.RunStarted);
        foreach (var runner in new[] { play.Loader.hero!, play.Loader.bot1!, play.Loader.bot2! })
        {
            var body = runner.Transform.FindDeep(runner == play.Loader.hero ? "HeroBody" : "BotBody")!;
            var at = body.Position;
            Assert.True(at.Y > 0.3f && MathF.Abs(at.Z) < 1.5f, $"{runner.Name} of course {play.Loader.PlacedTemplate} is at {at}");
        }
    }

    private const string Course = """
        { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.8, 0.9, 1], "finish": [0, 0, 60],
          "pieces": [ START, { "type": "platform", "position": [0, -0.5, 40], "size": [7, 1, 40] }, { "type": "restart", "position": [0, -10, 0] } ] }
        """;

    [Theory]
    [InlineData("""{ "type": "platform", "position": [0, -0.5, 10], "size": [7, 1, 26] }""", null)]
    // turned a quarter round, the same floor
    [InlineData("""{ "type": "platform", "position": [0, -0.5, 10], "size": [26, 1, 7], "rotation": [0, 90, 0] }""", null)]
    // the runners on the back edge tip over backwards
    [InlineData("""{ "type": "platform", "position": [0, -0.5, 13], "size": [7, 1, 26] }""", "the hero at x 0")]
    // the bots' lanes hang over the sides
    [InlineData("""{ "type": "platform", "position": [0, -0.5, 10], "size": [3, 1, 26] }""", "a bot at x -1.7")]
    // a step up: the runners stand inside it
    [InlineData("""{ "type": "platform", "position": [0, 0.5, 10], "size": [7, 1, 26] }""", "the hero at x 0")]
    public void The_check_refuses_a_start_that_does_not_hold_the_three_runners(string start, string? refused)
    {
        var dir = Directory.CreateTempSubdirectory("tumble-start-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "0.json"), Course.Replace("START", start));
            var error = new StringWriter();
            int code = CourseCheck.Run(dir, new StringWriter(), error);
            if (refused == null) Assert.True(code == 0, error.ToString());
            else
            {
                Assert.Equal(1, code);
                Assert.StartsWith($"0.json: field 'pieces': the start does not hold the runners: {refused}", error.ToString());
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
