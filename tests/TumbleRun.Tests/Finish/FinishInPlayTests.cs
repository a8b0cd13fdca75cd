using TumbleRun.Finish;
using TumbleRun.Run;
using TumbleRun.State;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Finish;

/// <summary>The finish in the real play scene, played by the autoplayer from the line to the results.</summary>
[Collection("Serial")]
public sealed class FinishInPlayTests
{
    private static void CarryPastTheLine(PlaySceneFixture play)
    {
        var shift = new Vector3(0, 0, play.Ui.finishScript!.Transform.Position.Z + 1f - play.Ui.heroScript!.bodyHero!.Position.Z);
        foreach (var body in play.Ui.hero!.GetComponentsInChildren<RigidBody>()) body.Position += shift;
    }

    [Fact]
    public void The_autoplayer_taps_the_meter_once_and_presses_skip_on_a_reached_car()
    {
        using var play = new PlaySceneFixture(() => { PublicParam.car_points = 49; PublicParam.car_next = 3; }); // car 3 needs 50
        var auto = new Autoplayer(play.Input, new RandomSource(9));
        play.Engine.InputSource = auto;
        play.Step(4);
        Assert.True(play.Ui.RunStarted);
        CarryPastTheLine(play);

        var meter = play.Ui.HitLine!.GetComponent<HitLine>()!;
        var points = play.Ui.finishScript!.carPointProgress!.GetComponent<IndicatorCar>()!;
        var watcher = new RunWatcher(play.Engine);
        RunReport? report = null;
        bool offered = false;
        for (int i = 0; i < 60 * 25 && report == null; i++)
        {
            play.Step();
            offered |= points.getCarBtn!.ActiveSelf;
            report = watcher.AfterFrame();
        }

        Assert.True(meter.Tapped);
        Assert.False(meter.run);
        Assert.InRange(play.Ui.finishScript.PowerMove, 0.1f, 1f);
        Assert.True(offered, "a reached car is offered");
        Assert.NotNull(report);
        Assert.Equal(RunOutcome.Finished, report!.Outcome);
        Assert.Equal(TumbleRun.Finish.Finish.CarPointsOf(play.Ui.finishScript.PowerMove), report.CarPoints);
        Assert.Equal((4, 0), (PublicParam.car_next, PublicParam.car_points)); // skipped: collecting for the following car
        Assert.Equal(0, PublicParam.car);
        Assert.Equal(0, play.Store.LoadInt("car_points", -1));
    }
}
