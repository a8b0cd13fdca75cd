/*
 * Starts the app in a window through DisplayFixture and judges it by the pixels of a screenshot.
 * Each test writes an input script that takes the shot and then quits, awaits RunApp, and reads
 * the PNG from its temporary folder. Player tags are found by counting pixels near a known colour,
 * for which both tests use Near.
 */
using TumbleRun.Tests.App;

namespace TumbleRun.Tests.Couch;

/// <summary>The real App at 1280 × 720 with two players, played by a script with player 2 on pad 2, and its screenshot looked at.</summary>
public sealed class SplitViewWindowTests : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// One fixture serves the whole class, while the folder below is new for each test.
    /// </summary>
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-split-").FullName;

    public SplitViewWindowTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file in it is still open, does not fail
        // the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each channel may be off by up to 23: for (255, 204, 20) that allows red from 232, green 181
    /// to 227 and blue up to 43.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) c, (int r, int g, int b) want) =>
        Math.Abs(c.r - want.r) < 24 && Math.Abs(c.g - want.g) < 24 && Math.Abs(c.b - want.b) < 24;

    [Fact]
    public async Task Two_players_get_two_views_that_follow_their_own_runners_each_with_its_tag()
    {
        // Problem is null when the display can be used; otherwise its text becomes the failure
        // message.
        Assert.True(display.Problem == null, display.Problem);
        var shot = Path.Combine(dir, "split.png");
        var input = Path.Combine(dir, "race.txt");
        var lines = new List<string> { "at 2.5s tap 270 850" };
        // Even steps press pad 2 at 3.0, 4.6, 6.2 and 7.8 s, odd ones tap for player 1 at 3.8,
        // 5.4, 7.0 and 8.6 s, so both runners have moved before the shot at 10 s.
        for (int i = 0; i < 8; i++) lines.Add($"at {3 + i * 0.8:0.0}s {(i % 2 == 0 ? "pad 2 a" : "tap 270 850")}");
        lines.Add($"at 10s shot {shot}");
        lines.Add("at 10.5s quit");
        File.WriteAllLines(input, lines);
        await display.RunApp(["--window", "1280x720", "--players", "2", "--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, "data")]);

        var image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        int half = image.Width / 2;
        // the halves are two pictures of the course, not one picture twice
        long diff = 0;
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < half; x += 4)
            {
                var a = image[x, y];
                var b = image[x + half, y];
                diff += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
            }
        // Sampling every fourth pixel gives 180 rows of 160, or 28,800 samples. The mean is the
        // sum of three channel differences, so it can reach 765.
        double mean = diff / (double)(image.Height / 4 * (half / 4));
        Assert.True(mean > 20, $"the two views differ by {mean:0.0} a pixel on average");

        // each view's tag, in its player's colour, in the band under the race bar
        int Marks(int from, (int, int, int) colour)
        {
            int n = 0;
            // At a height of 720 the band is rows 72 to 179; from is 0 for the left view and 640
            // for the right.
            for (int y = image.Height / 10; y < image.Height / 4; y++)
                for (int x = from; x < from + half; x++)
                    if (Near(image[x, y], colour)) n++;
            return n;
        }
        Assert.True(Marks(0, (255, 204, 20)) > 200, "no player 1 tag on the left");
        Assert.True(Marks(half, (255, 107, 92)) > 200, "no player 2 tag on the right");
    }

    [Fact]
    public async Task Three_players_in_a_narrow_window_see_player_1_s_tag_beside_the_pause_button()
    {
        Assert.True(display.Problem == null, display.Problem);
        var shot = Path.Combine(dir, "three.png");
        var input = Path.Combine(dir, "look.txt");
        File.WriteAllLines(input, [$"at 2s shot {shot}", "at 2.5s quit"]);
        await display.RunApp(["--window", "540x960", "--players", "3", "--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, "data")]);

        // the tags' band under the race bar, over the first view: player 1's yellow mark shows there
        var image = PngImage.Read(shot);
        int yellow = 0;
        // The region is 50 rows by 180 columns, the left third of the 540 pixels, so 200 of its
        // 9,000 pixels must be exceeded.
        for (int y = 125; y < 175; y++)
            for (int x = 0; x < image.Width / 3; x++)
                if (Near(image[x, y], (255, 204, 20))) yellow++;
        Assert.True(yellow > 200, $"player 1's mark shows {yellow} pixels: it lies under the pause button");
    }
}
