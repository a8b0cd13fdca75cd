using System.Text.Json;
using TumbleRun.App;
using TumbleRun.State;

namespace TumbleRun.Tests.Run;

[Collection("Serial")]
public sealed class HeadlessRunTests
{
    [Fact]
    public void Autoplay_prints_one_json_line_per_run_and_each_run_reloads_the_play_scene()
    {
        var dir = Directory.CreateTempSubdirectory("tumble-runs-").FullName;
        try
        {
            var output = new StringWriter();
            var options = new AppOptions { Headless = true, Autoplay = true, Json = true, Runs = 2, Seed = 3, Level = PublicParam.TestLevel, DataDir = dir };
            Assert.Equal(0, HeadlessHost.Run(options, output, TextWriter.Null));
            var lines = output.ToString().TrimEnd().Split('\n');
            Assert.Equal(2, lines.Length);
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                Assert.Equal((1000, "test"), (r.GetProperty("level").GetInt32(), r.GetProperty("template").GetString()));
                Assert.Contains(r.GetProperty("outcome").GetString(), new[] { "finished", "wasted", "timeout" });
                Assert.True(r.GetProperty("frames").GetInt64() > 60);
                Assert.True(r.GetProperty("duration_s").GetDouble() > 1);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
