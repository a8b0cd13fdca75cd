/*
 * Checks the start screen by geometry alone. For a given window shape the test goes through three
 * interface sizes, turns the prompt's elements and the three runners into pixel boxes, and
 * requires that no element overlaps a runner or leaves the window. Elements are projected through
 * the interface camera and runners through the main camera, so both end up in the same screen
 * pixels.
 */
using TumbleRun.Run;
using TumbleRun.State;
using static TumbleRun.Tests.Run.ScreenBoxes;

namespace TumbleRun.Tests.Run;

/// <summary>The start screen's words and icons beside the runners standing at the start, at every window shape and interface size.</summary>
public sealed class StartScreenLayoutTests
{
    /// <summary>
    /// Object names searched for under tapToPlay; one that is renamed in the scene makes the lookup
    /// fail.
    /// </summary>
    private static readonly string[] Prompt = ["tap icon", "tap icon 2", "tap text", Hud.FirstStartHintName, "join 2", "join 3"];

    /// <summary>A runner's outline on the screen: the corners of its parts' bounds through the main camera.</summary>
    private static (Vector2 min, Vector2 max) OnScreen(Camera cam, SceneObject runner) =>
        Around(runner.GetComponentsInChildren<MeshRenderer>().SelectMany(r =>
        {
            var b = r.WorldBounds;
            return Enumerable.Range(0, 8).Select(i =>
            {
                // The three bits of i pick the side on each axis: i = 5 is binary 101 and gives
                // +1, -1, +1. The box around these corners is no smaller than the drawn runner, so
                // the check errs on the strict side.
                var p = cam.WorldToScreenPoint(b.Center + b.Extents * new Vector3((i & 1) * 2 - 1, (i >> 1 & 1) * 2 - 1, (i >> 2) * 2 - 1));
                return new Vector2(p.X, p.Y);
            });
        }));

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_prompt_and_the_join_lines_lie_clear_of_the_runners_at_every_interface_size(int width, int height)
    {
        using var play = new PlaySceneFixture();
        Assert.Equal(0, PublicParam.Of(play.Engine).GlobalLevel); // the first start: the hint line shows too
        play.Engine.Screen.Width = width;
        play.Engine.Screen.Height = height;
        var ui = play.Ui;
        var cam = ui.cameraFollowScript!.cam!.GetComponent<Camera>()!;
        var runners = new[] { ui.hero!, ui.bot1Script!.SceneObject, ui.bot2Script!.SceneObject };
        foreach (int size in new[] { 100, 125, 150 })
        {
            play.Engine.Settings.InterfaceSize = size;
            // The new size reaches the layout only as frames run, so measuring at once would give
            // the old boxes.
            play.Step(2);
            Assert.False(ui.RunStarted);
            var parts = Prompt.Select(n => (n, e: ui.tapToPlay!.Transform.FindDeep(n)!.SceneObject)).ToList();
            Assert.All(parts, p => Assert.True(p.e.ActiveInHierarchy, $"{p.n} is not shown"));
            // The class name is needed because the OnScreen above hides the statically imported
            // one.
            var shown = parts.Select(p => (p.n, box: ScreenBoxes.OnScreen(ui.thisUiCamera!, p.e.GetComponent<RectTransform>()!))).ToList();
            foreach (var runner in runners)
            {
                // Measured again at each size, since the frames stepped in between may have moved
                // the runner.
                var body = OnScreen(cam, runner);
                foreach (var (name, box) in shown)
                    Assert.False(Overlap(body, box), $"at {width}x{height}, {size} %: {name} {box} lies over the runner {runner.Name} {body}");
            }
            // and within the window
            foreach (var (name, box) in shown)
                Assert.True(box.min.X >= 0 && box.max.X <= width && box.min.Y >= 0 && box.max.Y <= height, $"at {width}x{height}, {size} %: {name} {box} leaves the window");
        }
    }
}
