using System.Text.Json.Nodes;
using TumbleRun.App;
using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.Course;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

/// <summary>
/// The player's path, headless: a person's habits on the autoplayer, and taps and keys from an
/// input file through the window's input, checked against what the game did.
/// </summary>
[Collection("Serial")]
public sealed class PlayerPathTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-path-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string Data => Path.Combine(dir, "data");

    /// <summary>
    /// The course files with every first platform reaching 3 m behind the start, so the runners
    /// stand while a person looks at the start (the shipped courses get the same room).
    /// </summary>
    private string StandingCourses()
    {
        var to = Path.Combine(dir, "courses");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(CourseFolder.Find(null)!, "*.json"))
        {
            var course = JsonNode.Parse(File.ReadAllText(file))!;
            var first = course["pieces"]!.AsArray().First(p => (string?)p!["type"] == "platform")!;
            float z = (float)first["position"]![2]!, length = (float)first["size"]![2]!;
            float back = z - length / 2;
            if (back > -3f)
            {
                first["size"]![2] = length + back + 3f;
                first["position"]![2] = z - (back + 3f) / 2;
            }
            File.WriteAllText(Path.Combine(to, Path.GetFileName(file)), course.ToJsonString());
        }
        return to;
    }

    private string Script(string text)
    {
        var path = Path.Combine(dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static int Play(AppOptions options, Func<Engine, bool>? afterFrame = null, StringWriter? output = null, StringWriter? error = null)
    {
        if (options.Input != null) options = options with { InputScript = InputScript.Load(options.Input, out var why) ?? throw new InvalidOperationException(why) };
        return HeadlessHost.Run(options, output ?? new StringWriter(), error ?? new StringWriter(), afterFrame);
    }

    private static CameraUI? Ui(Engine e) => e.Find(CameraUI.ObjectName)?.GetComponent<CameraUI>();

    [Fact]
    public void Waiting_five_seconds_before_the_first_tap_still_finishes_with_both_bots_racing()
    {
        float bot1 = 0, bot2 = 0;
        bool started = false, startedLate = false, finished = false;
        Play(new AppOptions { Headless = true, Autoplay = true, Wait = 5f, Seed = 4, DataDir = Data, Courses = StandingCourses(), Frames = 60 * 120 },
            e =>
            {
                if (Ui(e) is not { } ui) return false;
                if (ui.RunStarted && !started)
                {
                    started = true;
                    startedLate = e.Time.ScaledTime >= 5f;
                }
                if (ui.bot1Script?.bodyHero is { } b1) bot1 = MathF.Max(bot1, b1.Position.Z);
                if (ui.bot2Script?.bodyHero is { } b2) bot2 = MathF.Max(bot2, b2.Position.Z);
                finished = ui.menu is { ActiveSelf: true } && ui.MenuScript?.finalScreen is { ActiveSelf: true };
                return finished;
            });
        Assert.True(startedLate, "the run started before the wait was over");
        Assert.True(finished, "the run did not reach the results");
        // both rivals raced: far from their start spots, not tipped over behind them
        Assert.True(bot1 > 15f, $"bot 1 got to z {bot1}");
        Assert.True(bot2 > 15f, $"bot 2 got to z {bot2}");
    }
}
