/*
 * Runs the whole game without a window through HeadlessHost and checks its exit code, its JSON
 * output and its frame limit. The first test plays three runs and replays the bookkeeping beside
 * them, comparing its own level and coin totals with every line. The second counts callbacks to
 * check the frame limit. Both fix the seed and keep saves in a temporary directory that is deleted
 * even when an assertion fails.
 */
using System.Text.Json;
using TumbleRun.App;

namespace TumbleRun.Tests.Run;

public sealed class HeadlessRunTests
{
    [Fact]
    public void Autoplay_goes_through_the_menu_from_run_to_run_with_the_level_rising_and_the_progress_in_each_line()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-runs-").FullName;
        try
        {
            var output = new StringWriter();
            var options = new AppOptions { Headless = true, Autoplay = true, Json = true, Runs = 3, Seed = 3, DataDir = dir };
            Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
            var lines = output.ToString().TrimEnd().Split('\n');
            Assert.Equal(3, lines.Length);
            // Expected progress carried from line to line. If the first run finishes with a salary
            // of 74, its line must save level 1 and 74 coins; an unfinished run leaves both totals
            // unchanged.
            int expectLevel = 0, coins = 0;
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                var outcome = r.GetProperty("outcome").GetString();
                var saved = r.GetProperty("saved");
                // This is the level the run was played at, so it is compared before expectLevel
                // rises; the saved level further down is compared after.
                Assert.Equal(expectLevel, r.GetProperty("level").GetInt32());
                Assert.True(r.GetProperty("frames").GetInt64() > 60);
                if (outcome == "finished")
                {
                    int salary = r.GetProperty("salary").GetInt32();
                    Assert.InRange(salary, 70, 80);
                    coins += salary;
                    expectLevel++;
                }
                else Assert.Equal(JsonValueKind.Null, r.GetProperty("salary").ValueKind);
                Assert.Equal(expectLevel, saved.GetProperty("level").GetInt32());
                Assert.Equal(coins, saved.GetProperty("coins").GetInt32());
                Assert.Equal(coins, r.GetProperty("coins").GetInt32());
            }
            // Without this, three unfinished runs would satisfy the loop and the salary and level
            // steps would go untested.
            Assert.True(expectLevel > 0, "no run of three finished");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(150)]
    public void FramesWithoutRunsPlaysExactlyThatManyFrames(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("tumble-frames-").FullName;
        try
        {
            int played = 0;
            var options = new AppOptions { Headless = true, Frames = frames, Seed = 3, DataDir = dir };
            // The callback counts calls and returns false each time, so the frame limit is what
            // must end the play.
            Assert.Equal(0, HeadlessHost.Run(options, TextWriter.Null, TextWriter.Null, _ => { played++; return false; }));
            Assert.Equal(frames, played);
        }
        finally { Directory.Delete(dir, true); }
    }
}
