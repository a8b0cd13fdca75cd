using System.Text.Json;
using System.Text.Json.Nodes;
using TumbleRun.App;
using TumbleRun.Course;

namespace TumbleRun.Tests.Course;

/// <summary>
/// A seeded mutator over the shipped courses: hostile numbers (beyond float range, huge, tiny),
/// wrong types, missing fields, far too many pieces. Each mutation is either refused with a
/// message that names its file and its piece or field, or it builds; a few that build are played
/// headless for a bounded number of frames.
/// </summary>
public sealed class CourseFuzzTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tumble-fuzz-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static readonly double[] HostileNumbers = [1e39, -1e39, 3.4e38, 1e300, 1e7, -1e7, 10001, 0, -1, 1e-45, 2147483648, 720];

    private static string CoursesFolder => CourseFolder.Find(null) ?? throw new InvalidOperationException("no course folder");

    private static JsonNode Hostile(Random random) => random.Next(5) switch
    {
        0 => JsonValue.Create("ten")!,
        1 => new JsonObject(),
        2 => JsonValue.Create(true)!,
        _ => JsonValue.Create(HostileNumbers[random.Next(HostileNumbers.Length)])!,
    };

    /// <summary>One to three changes to one course.</summary>
    private static void Mutate(JsonObject course, Random random)
    {
        var pieces = course["pieces"]!.AsArray();
        for (int n = random.Next(1, 4); n > 0; n--)
        {
            if (random.Next(40) == 0)
            {
                // far too many pieces: 10,000 saws took gigabytes
                var saw = pieces.First(p => p!["type"]!.GetValue<string>() == "platform")!;
                while (pieces.Count <= CourseReader.MaxPieces) pieces.Add(saw.DeepClone());
                continue;
            }
            if (random.Next(10) == 0)
            {
                course["finish"]![random.Next(3)] = Hostile(random);
                continue;
            }
            var piece = pieces[random.Next(pieces.Count)]!.AsObject();
            var fields = piece.Select(p => p.Key).Where(k => k != "type").ToList();
            if (fields.Count == 0) continue;
            var field = fields[random.Next(fields.Count)];
            var value = piece[field];
            switch (random.Next(4))
            {
                case 0:
                    piece.Remove(field);
                    break;
                case 1 when value is JsonArray list && list.Count > 0:
                    list[random.Next(list.Count)] = Hostile(random);
                    break;
                default:
                    piece[field] = value is JsonArray a
                        ? new JsonArray([.. a.Select(_ => (JsonNode?)JsonValue.Create(HostileNumbers[random.Next(HostileNumbers.Length)]))])
                        : Hostile(random);
                    break;
            }
        }
    }

    [Fact]
    public void Mutated_courses_are_refused_naming_file_and_piece_or_build_and_play_without_a_crash()
    {
        var random = new Random(18);
        var files = Directory.GetFiles(CoursesFolder, "*.json").Order(StringComparer.Ordinal).ToArray();
        var built = new List<string>();
        int refused = 0;
        for (int i = 0; i < 300; i++)
        {
            var file = files[random.Next(files.Length)];
            var course = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            Mutate(course, random);
            var text = course.ToJsonString();
            var shown = $"mutant-{i}.json";
            try
            {
                CourseLoad.CheckAndBuild(CourseReader.Read(shown, "0", text));
                built.Add(text);
            }
            catch (CourseFormatException e)
            {
                refused++;
                Assert.StartsWith(shown, e.Message);
                Assert.True(e.Piece != null || e.Field != null, $"the message names no piece or field: {e.Message}");
            }
        }
        Assert.True(refused > 100, $"only {refused} of 300 mutations were refused");
        Assert.NotEmpty(built);

        // play a few that were accepted, through the game's own loading
        foreach (var text in built.Take(4))
        {
            var dir = Directory.CreateDirectory(Path.Combine(root, $"courses-{Guid.NewGuid():N}")).FullName;
            File.WriteAllText(Path.Combine(dir, "0.json"), text);
            var output = new StringWriter();
            var options = new AppOptions { Headless = true, Autoplay = true, Json = true, Runs = 1, Frames = 2400, Seed = 1, Courses = dir, Course = "0", DataDir = Path.Combine(dir, "data") };
            Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
        }
    }

    [Fact]
    public void A_level_that_only_restarts_is_reported_stuck_and_ends_the_headless_run()
    {
        // a start that holds the runners (it passes the course check) and a gap right after it that
        // no hop clears: the hero never lands on the course again, run after run
        var dir = Directory.CreateDirectory(Path.Combine(root, "stuck")).FullName;
        File.WriteAllText(Path.Combine(dir, "0.json"), """
            { "sky": { "top": [0.4, 0.6, 1, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.85, 0.95, 1], "finish": [0, 0, 80],
              "pieces": [ { "type": "platform", "position": [0, -0.5, -0.25], "size": [6, 1, 3.5] },
                          { "type": "platform", "position": [0, -0.5, 70], "size": [6, 1, 20] },
                          { "type": "restart", "position": [0, -6, 0] } ] }
            """);
        CourseLoad.ReadAndBuild(Path.Combine(dir, "0.json")); // the course itself is sound

        var output = new StringWriter();
        // bounded: a level that restarts for ever would otherwise never give its line
        var options = new AppOptions { Headless = true, Autoplay = true, Json = true, Runs = 3, Frames = 20_000, Seed = 1, Courses = dir, Course = "0", DataDir = Path.Combine(dir, "data") };
        using (Log.Capture()) Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
        var line = Assert.Single(output.ToString().TrimEnd().Split('\n'));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("stuck", doc.RootElement.GetProperty("outcome").GetString());
    }
}
