using System.Globalization;
using System.Text;

namespace TumbleRun.Tests.App;

/// <summary>The real App in a window, played by an input file as a person would, and its screenshots looked at.</summary>
public sealed class WindowPlayTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-window-play-").FullName;

    public WindowPlayTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The menu's backdrop, fully faded in.</summary>
    private static readonly (int r, int g, int b) Backdrop = (26, 33, 71);

    private static int Off((byte r, byte g, byte b) c) =>
        Math.Max(Math.Abs(c.r - Backdrop.r), Math.Max(Math.Abs(c.g - Backdrop.g), Math.Abs(c.b - Backdrop.b)));

    [Fact]
    public async Task Alt_with_enter_and_F11_each_toggle_full_screen_from_the_start_screen()
    {
        Assert.True(display.Problem == null, display.Problem);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var input = Path.Combine(dir, "keys.txt");
        File.WriteAllText(input, $"""
            at 2.5s hold 0.3 key alt
            at 2.6s key enter
            at 3.5s shot {Shot("alt-enter")}
            at 4s key f11
            at 5s shot {Shot("f11")}
            at 5.5s key f11
            at 6.5s shot {Shot("f11-again")}
            at 7s quit
            """);
        await display.RunApp(["--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, "data")]);
        // the display is 1280 × 1024; the first window 540 × 960
        Assert.Equal((1280, 1024), Size(Shot("alt-enter")));
        Assert.Equal((540, 960), Size(Shot("f11")));
        Assert.Equal((1280, 1024), Size(Shot("f11-again")));
    }

    [Fact]
    public async Task The_frame_log_measures_ten_seconds_of_play_and_ends_no_game()
    {
        Assert.True(display.Problem == null, display.Problem);
        var log = Path.Combine(dir, "frames.txt");
        var shot = Path.Combine(dir, "late.png");
        var input = Path.Combine(dir, "late.txt");
        File.WriteAllText(input, $"at 2s tap 270 850\nat 15s shot {shot}\nat 15.5s quit\n");
        await display.RunApp(["--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, "data")], ("TUMBLE_RUN_FRAME_LOG", log));
        Assert.Contains("slow_frames ", File.ReadAllText(log));
        Assert.Single(File.ReadAllLines(log), l => l.StartsWith("slow_frames ", StringComparison.Ordinal));
        Assert.True(File.Exists(shot), "the game ended before the player quit");
    }

    [Fact]
    public async Task The_shop_s_balance_reads_the_menu_hero_keeps_off_CONTINUE_and_the_pause_hint_stands_under_its_title()
    {
        Assert.True(display.Problem == null, display.Problem);
        async Task<PngImage> Look(string name, string[] extra, string keys)
        {
            var shot = Path.Combine(dir, name + ".png");
            var input = Path.Combine(dir, name + ".txt");
            File.WriteAllText(input, $"{keys}at 3.5s shot {shot}\nat 4s quit\n");
            await display.RunApp([.. extra, "--input", input, "--seed", "3", "--data-dir", Path.Combine(dir, name + "-data")]);
            return PngImage.Read(shot);
        }
        static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte r, byte g, byte b), bool> which)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (which(image[x, y])) n++;
            return n;
        }
        static bool White((byte r, byte g, byte b) c) => Math.Min(c.r, Math.Min(c.g, c.b)) > 225;

        // the figures of the shop's balance, top left beside its coin: light letters, not dark on dark
        var shop = await Look("shop", ["--screen", "shop"], "");
        Assert.True(Count(shop, 55, 90, 22, 58, White) > 40, "the shop's balance is not drawn light");
        // the results: nothing of the hero's dark feet over the top of CONTINUE
        var results = await Look("results", ["--screen", "results"], "");
        Assert.Equal(0, Count(results, 300, 430, 814, 830, c => Math.Max(c.r, Math.Max(c.g, c.b)) < 45));
        // the pause over the start: its hint stands under its title, not down among the start screen's own hints
        var pause = await Look("pause", [], "at 2s key escape\n");
        Assert.True(Count(pause, 40, 500, 296, 320, c => Math.Min(c.r, Math.Min(c.g, c.b)) > 200) > 100, "the pause's hint is not under its title");
    }

    private static (int, int) Size(string png)
    {
        var image = PngImage.Read(png);
        return (image.Width, image.Height);
    }

    [Fact]
    public async Task A_short_run_played_with_the_pointer_reaches_the_results_with_nothing_of_the_world_behind_them()
    {
        Assert.True(display.Problem == null, display.Problem);
        // a course whose finish is a few hops away
        var courses = Path.Combine(dir, "courses");
        Directory.CreateDirectory(courses);
        File.WriteAllText(Path.Combine(courses, "0.json"), """
            { "sky": { "top": [0.35, 0.6, 1, 1], "bottom": [1, 0.9, 0.8, 1] }, "fog": [0.8, 0.85, 0.95, 1], "finish": [0, 0, 7],
              "pieces": [ { "type": "platform", "position": [0, -0.5, 6], "size": [7, 1, 20] },
                          { "type": "restart", "position": [0, -8, 0] } ] }
            """);
        var script = new StringBuilder();
        // the script's clock runs from the process start, through the loading scene, which takes
        // longer on a busy machine: the level must be up before the first shot and tap
        const double Lead = 1.0;
        script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 0.8:0.0}s shot {Path.Combine(dir, "start.png")}");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 1:0.0}s tap 270 850");
        // a hop every 0.6 s, and the power meter's tap among them
        for (int i = 0; i < 18; i++) script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 1.6 + 0.6 * i:0.0}s tap 270 800");
        for (int t = 24; t <= 44; t++) script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + t / 2.0:0.0}s shot {Path.Combine(dir, $"t{t:00}.png")}");
        // the photo button of the results (bottom right, above the replay button)
        script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 20:0.0}s tap 495 775");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 21.5:0.0}s shot {Path.Combine(dir, "saved.png")}");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {Lead + 22.5:0.0}s quit");
        var input = Path.Combine(dir, "play.txt");
        File.WriteAllText(input, script.ToString());

        // with --data-dir every file stays in that folder, the photos in its photos folder
        var photosFolder = Path.Combine(dir, "data", "photos");
        var log = await display.RunApp(["--input", input, "--courses", courses, "--seed", "3", "--data-dir", Path.Combine(dir, "data")],
            ("XDG_PICTURES_DIR", Path.Combine(dir, "pictures")));

        // before the tap: the course's sky over the runners, the hero's yellow among them
        var start = PngImage.Read(Path.Combine(dir, "start.png"));
        // below the HUD's top bar, whose level badge sits at the top of the middle
        var top = start[270, 150];
        Assert.True(top.b > top.r + 40, $"the top of the start is {top}, not the course's blue sky");
        int yellow = 0;
        for (int y = 400; y < 800; y += 2)
            for (int x = 0; x < 540; x += 2)
                if (start[x, y] is var c && c.r > 180 && c.g > 150 && c.b < 80) yellow++;
        Assert.True(yellow > 40, $"only {yellow} yellow pixels: the hero is not at the start");

        // the results: the backdrop covers the world; where it shows it is the backdrop alone
        var results = new List<(string name, double covered, double tinted)>();
        foreach (var file in Directory.GetFiles(dir, "t*.png").Order())
        {
            var img = PngImage.Read(file);
            int near = 0, tinted = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var c = img[x, y];
                    if (Off(c) > 40) continue;
                    near++;
                    // the world through the backdrop lightens every channel of it; the interface's own dark
                    // inks and outlines (below the backdrop in some channel) do not count
                    if (c.r >= Backdrop.r && c.g >= Backdrop.g && c.b >= Backdrop.b && Off(c) > 4) tinted++;
                }
            double covered = near / (img.Width * img.Height / 4.0);
            if (covered > 0.25) results.Add((Path.GetFileName(file), covered, tinted / (double)near));
        }
        Assert.True(results.Count >= 2, $"the results were not reached (or not for long):\n{log}");
        // the first may still be fading in
        foreach (var (name, _, tinted) in results.Skip(1))
            Assert.True(tinted < 0.03, $"{name}: {tinted:P1} of the backdrop is tinted by what lies behind it");

        // the photo: a picture of the game view in the photos folder, named on the console
        var photos = Directory.Exists(photosFolder) ? Directory.GetFiles(photosFolder, "*.png") : [];
        var taken = Assert.Single(photos);
        Assert.Contains("photo saved: " + taken, log);
        var photo = PngImage.Read(taken);
        Assert.Equal((540, 960), (photo.Width, photo.Height));
        // and said in the window: "SAVED" and the file's name, in green, above CONTINUE and in front of the hero
        var saved = PngImage.Read(Path.Combine(dir, "saved.png"));
        int green = 0;
        for (int y = 725; y < 795; y++)
            for (int x = 120; x < 420; x++)
                if (saved[x, y] is var c && c.g > 200 && c.r < 170 && c.b < 190) green++;
        Assert.True(green > 150, $"only {green} green pixels where the photo's name should show");
    }
}
