using System.Globalization;

namespace TumbleRun.Tests.App;

/// <summary>The window's loading: what a scene draws is uploaded behind the loading bar, over several frames, and never in a frame of play.</summary>
public sealed class WindowLoadingTests : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly DisplayFixture display;
    private readonly string dir = Directory.CreateTempSubdirectory("tumble-window-loading-").FullName;

    public WindowLoadingTests(DisplayFixture display) => this.display = display;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed record Frame(int MeshUploads, int TextureUploads, string Scene);

    [Fact]
    public async Task The_loading_frames_upload_the_content_and_no_frame_of_play_uploads_anything()
    {
        Assert.True(display.Problem == null, display.Problem);
        var trace = Path.Combine(dir, "trace.txt");
        // the real courses, autoplayed into the run: taps, hops and the first hazards
        await display.RunApp(["--autoplay", "--frames", "600", "--seed", "3", "--data-dir", Path.Combine(dir, "data")],
            (TumbleRun.App.FrameLog.Variable, Path.Combine(dir, "frames.log")), (TumbleRun.App.FrameTrace.Variable, trace));

        var frames = File.ReadLines(trace).Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l => l.Split(' '))
            .Select(f => new Frame(int.Parse(f[6], CultureInfo.InvariantCulture), int.Parse(f[7], CultureInfo.InvariantCulture), f[14])).ToList();
        int firstPlay = frames.FindIndex(f => f.Scene == "Level");
        Assert.True(firstPlay > 0, "the play scene never came up");
        var loading = frames.Take(firstPlay).ToList();
        var play = frames.Skip(firstPlay).ToList();
        Assert.True(play.Count >= 30, $"only {play.Count} frames of play");

        // the run's course (courses are built on first use), the cars, suits and pictures go up
        // while the bar shows, a slice a frame: the pictures (readied on another core) before the
        // frame that builds the play scene, what that scene made in it
        Assert.True(loading.Sum(f => f.MeshUploads) > 50, $"{loading.Sum(f => f.MeshUploads)} meshes uploaded while loading");
        Assert.True(loading.Sum(f => f.TextureUploads) > 30, $"{loading.Sum(f => f.TextureUploads)} pictures uploaded while loading");
        Assert.True(loading.Count(f => f.MeshUploads + f.TextureUploads > 0) >= 2, "the content was not uploaded ahead of the frame that builds the play scene");
        var uploading = play.Select((f, i) => (f, at: firstPlay + i + 1)).Where(x => x.f.MeshUploads + x.f.TextureUploads > 0).Select(x => x.at).ToList();
        Assert.True(uploading.Count == 0, $"frames of play that uploaded: {string.Join(", ", uploading)}");
    }
}
