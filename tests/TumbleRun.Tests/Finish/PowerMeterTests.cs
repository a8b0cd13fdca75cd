using TumbleRun.Finish;
using TumbleRun.State;

namespace TumbleRun.Tests.Finish;

using Finish = TumbleRun.Finish.Finish;

public sealed class PowerTableTests
{
    [Theory]
    [InlineData(0f, 0f, 0.1f)]          // the left end
    [InlineData(95f, 0f, 0.1f)]         // the right end
    [InlineData(4.6f, 5f, 5f / 47f)]
    [InlineData(47.4f, 48f, 1f)]        // 95 − 47.4 = 47.6 → 48, 48/47 clamped
    [InlineData(46.5f, 46f, 46f / 47f)] // a half rounds to even
    [InlineData(47.5f, 48f, 1f)]        // 47.5 from the right end rounds to even as well
    [InlineData(45.5f, 46f, 46f / 47f)]
    [InlineData(47f, 48f, 1f)]          // the middle counts from the right end
    public void The_arrow_position_gives_the_reading_and_the_launch_power(float arrowPos, float reading, float launch)
    {
        Assert.Equal(reading, HitLine.PowerOf(arrowPos));
        Assert.Equal(launch, Finish.ClampPower(HitLine.FinalPowerOf(reading)), 5);
    }

    [Theory]
    [InlineData(-3f, 0.1f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.0999f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(48f / 47f, 1f)]
    [InlineData(float.NaN, 0.1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void GarGo_keeps_the_power_between_a_tenth_and_one(float given, float used) =>
        Assert.Equal(used, Finish.ClampPower(given));

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.15f, 2)]  // 1.5 → 2
    [InlineData(0.25f, 2)]  // 2.5 → 2
    [InlineData(0.35f, 4)]  // 3.5 → 4
    [InlineData(0.5f, 5)]
    [InlineData(46f / 47f, 10)]
    [InlineData(1f, 10)]
    public void A_launch_earns_its_power_times_ten_in_car_points_rounded_halves_to_even(float power, int points) =>
        Assert.Equal(points, Finish.CarPointsOf(power));

    [Theory]
    [InlineData(1.4f, 1.4286f)]
    [InlineData(2f, 1f)]
    public void The_arrow_swings_end_to_end_and_back_once_a_period(float speed, float period)
    {
        Assert.Equal(period, 2f / speed, 3);
        period = 2f / speed;
        // at both ends at the start and after each period, in the middle a quarter and three quarters in
        for (int n = 0; n < 3; n++)
        {
            Assert.Equal(0f, HitLine.ArrowPosition(speed * n * period), 2);
            Assert.Equal(95f, HitLine.ArrowPosition(speed * (n + 0.5f) * period), 2);
            Assert.Equal(47.5f, HitLine.ArrowPosition(speed * (n + 0.25f) * period), 2);
        }
        // it slows at the ends: the first tenth of the time covers less than a tenth of the scale
        Assert.True(HitLine.ArrowPosition(speed * 0.05f * period) < 95f * 0.05f);
    }
}

public sealed class PowerMeterTests
{
    [Theory]
    [InlineData(0f, 1.4f)]
    [InlineData(2f, 2f)]
    public void The_swing_speed_comes_from_the_remote_value_with_1_4_for_none(float remote, float speed)
    {
        using var f = new FinishFixture(PublicParam => PublicParam.speed_car = remote);
        f.Ui.ShowHitLine();
        f.Step();
        Assert.Equal(speed, f.Hud.HitLine.Speed);
    }

    [Fact]
    public void The_first_tap_takes_the_arrow_a_moment_later_and_later_taps_change_nothing()
    {
        using var f = new FinishFixture();
        f.Ui.ShowHitLine();
        f.Step(20);
        var meter = f.Hud.HitLine;
        var arrow = meter.arrow!.Transform;
        Assert.Equal(meter.ArrowPos - 47f, SignedZ(arrow), 2);

        f.Tap();
        f.Step(2);
        Assert.True(meter.Tapped);
        Assert.True(meter.run);
        Assert.False(f.Finish.CarMoving);
        // the arrow goes on swinging for 0.07 s, then stops where the power is read
        f.Step(4);
        Assert.False(meter.run);
        Assert.True(f.Finish.CarMoving);
        float stopped = meter.ArrowPos;
        Assert.Equal(HitLine.PowerOf(stopped), meter.Power);
        Assert.Equal(Finish.ClampPower(meter.Power / 47f), f.Finish.PowerMove, 5);
        Assert.Equal(1, f.Sound.CountPlayed("car_start"));

        f.Tap();
        f.Step(10);
        Assert.Equal(stopped, meter.ArrowPos);
        Assert.Equal(Finish.ClampPower(meter.Power / 47f), f.Finish.PowerMove, 5);
        Assert.Equal(1, f.Sound.CountPlayed("car_start"));
        // and the meter shrinks away
        f.Step(30);
        Assert.False(f.Hud.Meter.ActiveSelf);
    }

    [Fact]
    public void A_meter_given_a_recorded_moment_swings_as_it_did_and_stops_itself_there_whatever_is_tapped()
    {
        // recorded: the meter comes up 7 frames into the scene and a tap stops it
        var swing = new List<float>();
        MeterMoment recorded;
        float power;
        using (var f = new FinishFixture())
        {
            f.Step(7);
            f.Ui.ShowHitLine();
            for (int i = 0; i < 40; i++) { f.Step(); swing.Add(f.Hud.HitLine.ArrowPos); }
            f.Tap();
            f.Step(10);
            var meter = f.Hud.HitLine;
            recorded = meter.Moment!.Value;
            Assert.Equal(meter.ArrowPos, recorded.Arrow);
            Assert.Equal(meter.Power, recorded.Reading);
            power = f.Finish.PowerMove;
        }

        // played back in a scene where the meter comes up 24 frames later (the same steps a frame):
        // the arrow swings as it did, a tap changes nothing, and the stop is the recorded one
        using var g = new FinishFixture();
        g.Hud.HitLine.PlayBack(recorded);
        g.Step(31);
        g.Ui.ShowHitLine();
        g.Tap();
        for (int i = 0; i < 40; i++)
        {
            g.Step();
            Assert.Equal(swing[i], g.Hud.HitLine.ArrowPos, 2);
        }
        Assert.False(g.Hud.HitLine.Tapped);
        g.Step(10);
        Assert.True(g.Finish.CarMoving);
        var played = g.Hud.HitLine.Moment!.Value;
        Assert.Equal(recorded.TapAfter, played.TapAfter, 3);
        Assert.Equal(recorded.StartPhase, played.StartPhase, 3);
        Assert.Equal(recorded.Arrow, played.Arrow);
        Assert.Equal(power, g.Finish.PowerMove);
        Assert.Equal(1, g.Sound.CountPlayed("car_start"));
    }

    [Theory]
    [InlineData(new[] { 0.5f, 1.2f, 30f, 30f }, true)]
    [InlineData(new[] { 0.5f, 1.2f, 30f }, false)]         // too short
    [InlineData(new[] { -1f, 1.2f, 30f, 30f }, false)]     // a tap before the meter came up
    [InlineData(new[] { 0.5f, float.NaN, 30f, 30f }, false)]
    [InlineData(new[] { 0.5f, 1.2f, 200f, 30f }, false)]   // off the scale
    public void A_saved_meter_moment_is_read_only_when_every_value_is_in_range(float[] saved, bool read)
    {
        var moment = MeterMoment.FromList(saved);
        Assert.Equal(read, moment != null);
        if (moment is { } m) Assert.Equal(saved, m.ToList());
    }

    private static float SignedZ(Transform t)
    {
        float z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
