using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class AutoQualityTests
{
    private const double Budget = 1.0 / 60;

    // frame lengths exact in binary, so whole seconds add up exactly: one over budget, one within
    private const double Slow = 1.0 / 32, Quick = 1.0 / 64, VerySlow = 1.0 / 16;

    private static AutoQuality Portrait()
    {
        var q = new AutoQuality();
        q.Fit(540, 960);
        return q;
    }

    private static void Run(AutoQuality q, double seconds, double frame)
    {
        for (int i = 0, n = (int)Math.Round(seconds / frame); i < n; i++) q.Frame(frame, Budget);
    }

    /// <summary>Seconds where about one frame in five is late: bad seconds, but no overload.</summary>
    private static void Stutter(AutoQuality q, int seconds)
    {
        for (int s = 0; s < seconds; s++)
            for (int i = 0; i < 54; i++) q.Frame(i % 5 == 0 && i < 50 ? Slow : Quick, Budget); // 10 × 1/32 + 44 × 1/64 = 1 s
    }

    [Theory]
    [InlineData(540, 960, 4, 100, 0, 50)]
    [InlineData(1366, 768, 0, 100, 0, 42)]
    [InlineData(1920, 1080, 0, 100, 0, 35)]
    [InlineData(2560, 1080, 0, 85, 0, 35)]
    public void A_window_starts_at_the_samples_its_pixels_can_carry_and_only_big_windows_go_below_half_scale(int w, int h, int startSamples, int startScale, int lowSamples, int lowScale)
    {
        var q = new AutoQuality();
        q.Fit(w, h);
        Assert.Equal((startSamples, startScale), q.Current);
        Run(q, 60, Slow); // a minute of late frames: down to the floor, and no further
        Assert.Equal((lowSamples, lowScale), q.Current);
        q.Fit(540, 960); // the window shrinks to the portrait shape: its floor is half scale
        Assert.Equal((0, 50), q.Current);
    }

    [Fact]
    public void Late_frames_step_anti_aliasing_down_first_then_the_scale_faster_when_most_are_late_and_room_steps_back_up()
    {
        var q = Portrait();
        Stutter(q, 1); // one bad second: not yet
        Assert.Equal(0, q.Level);
        Stutter(q, 1);
        Assert.Equal((2, 100), q.Current);
        Stutter(q, 4);
        Assert.Equal((0, 85), q.Current); // 2x, none, then the scale
        Run(q, 1, Slow); // every frame late: one second is enough
        Assert.Equal((0, 70), q.Current);
        Run(q, 7, Quick);
        Assert.Equal((0, 70), q.Current);
        Run(q, 1, Quick);
        Assert.Equal((0, 85), q.Current); // eight clean seconds: one step back up
        Run(q, 1, VerySlow); // frames at a quarter of the speed: two levels at once
        Assert.Equal((0, 50), q.Current);
        Run(q, 2 * AutoQuality.FirstWait - 1, Quick); // that undid the step up: the wait has doubled
        Assert.Equal((0, 50), q.Current);
        Run(q, 1, Quick);
        Assert.Equal((0, 70), q.Current);
        // a frame now and then over budget is no bad second, but it is no clean one either
        for (int s = 0; s < 30; s++)
        {
            q.Frame(0.04, Budget);
            Run(q, 1 - 0.04, Quick);
        }
        Assert.Equal((0, 70), q.Current);
    }

    [Fact]
    public void On_a_machine_at_its_edge_a_failed_step_up_costs_one_second_and_the_tries_grow_rare()
    {
        // this machine draws 2x anti-aliasing late and everything cheaper in time
        var q = Portrait();
        int ups = 0, lateSeconds = 0, last = q.Level;
        for (int s = 0; s < 600; s++)
        {
            bool late = q.Level <= 1;
            if (late) lateSeconds++;
            Run(q, 1, late ? Slow : Quick);
            if (q.Level < last) ups++;
            last = q.Level;
        }
        Assert.Equal((0, 100), q.Current);
        // tries after 8, 16, 32, 64, 128 s, then every 128 s: a try undone after one late second
        Assert.InRange(ups, 5, 7);
        Assert.True(lateSeconds <= ups + 2, $"{lateSeconds} late seconds for {ups} tries");
    }
}
