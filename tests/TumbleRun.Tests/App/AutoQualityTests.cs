using TumbleRun.App;

namespace TumbleRun.Tests.App;

public class AutoQualityTests
{
    private const double Budget = 1.0 / 60;

    // frame lengths exact in binary, so whole seconds add up exactly: one over budget, one within
    private const double Slow = 1.0 / 32, Quick = 1.0 / 64;

    private static void Run(AutoQuality q, double seconds, double frame)
    {
        for (int i = 0, n = (int)Math.Round(seconds / frame); i < n; i++) q.Frame(frame, Budget);
    }

    [Fact]
    public void Slow_frames_step_anti_aliasing_down_first_then_the_scale_and_room_steps_back_up()
    {
        var q = new AutoQuality();
        Assert.Equal((4, 100), q.Current);
        Run(q, 1, Slow); // one slow second: not yet
        Assert.Equal(0, q.Level);
        Run(q, 1, Slow);
        Assert.Equal((2, 100), q.Current);
        Run(q, 4, Slow);
        Assert.Equal((0, 85), q.Current); // 2x, none, then the scale
        Run(q, 7, Quick);
        Assert.Equal((0, 85), q.Current);
        Run(q, 1, Quick);
        Assert.Equal((0, 100), q.Current); // eight clean seconds: one step back up
        // a frame now and then over budget is no bad second, but it is no clean one either
        for (int s = 0; s < 10; s++)
        {
            q.Frame(0.04, Budget);
            Run(q, 1 - 0.04, Quick);
        }
        Assert.Equal((0, 100), q.Current);
    }

    [Fact]
    public void A_step_up_undone_soon_waits_twice_as_long_before_the_next_try()
    {
        var q = new AutoQuality();
        Run(q, 2, Slow);
        Assert.Equal(1, q.Level);
        Run(q, AutoQuality.FirstWait, Quick);
        Assert.Equal(0, q.Level);
        Run(q, 2, Slow); // the best level was too much after all
        Assert.Equal(1, q.Level);
        Run(q, AutoQuality.FirstWait, Quick);
        Assert.Equal(1, q.Level); // not yet: the wait doubled
        Run(q, AutoQuality.FirstWait, Quick);
        Assert.Equal(0, q.Level);
    }
}
