/*
 * Checks how car points are shown, counted, saved and spent once a launch has earned them.
 * AddCarPoints raises the total in PublicParam at once, while the bar and label catch up point by
 * point. Four seconds later the run either opens the results or, when the total reaches the next
 * car's need, offers that car with a take button and, three seconds on, a skip button. Changes
 * stay in memory until ReleaseRunEnd, so several tests compare the PublicParam values with what
 * the MemorySaveStore holds before and after that call.
 */
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.Finish;
using TumbleRun.State;

namespace TumbleRun.Tests.Finish;

public sealed class CarPointsTests
{
    /// <summary>
    /// Sits between the points and the need in the label: 12 of 30 becomes a full-size "12", then a
    /// smaller, fainter "/30" on the next line.
    /// </summary>
    private const string Small = "<size=40%><alpha=#88>\n/";

    /// <summary>
    /// The bar is the points divided by the need, and the remote extra is added to the need: 12 /
    /// 30 = 0.4, and 7 / (30 + 5) = 0.2. The label's number stops at the need even where the bar
    /// goes past 1.
    /// </summary>
    public static TheoryData<int, int, int, float, string> Displays => new()
    {
        // points, next car, remote extra → bar, label
        { 0, 1, 0, 0f, "0" + Small + "30</size>" },
        { 12, 1, 0, 0.4f, "12" + Small + "30</size>" },
        { 30, 1, 0, 1f, "30" + Small + "30</size>" },
        { 45, 1, 0, 1.5f, "45" + Small + "30</size>" },   // not clamped at the start
        { 7, 1, 5, 0.2f, "7" + Small + "35</size>" },
        { 11, 4, 0, 0.2f, "11" + Small + "55</size>" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void The_display_shows_the_points_towards_the_next_car_at_scene_start(int points, int next, int extra, float bar, string label)
    {
        // The state is set in this callback, before the fixture builds the scene, because the
        // display takes its first values from it.
        using var f = new FinishFixture(PublicParam =>
        {
            PublicParam.car_points = points;
            PublicParam.car_next = next;
            PublicParam.transport_unlock = extra;
        });
        f.Step();
        var display = f.Finish.carPointProgress!.Transform;
        Assert.Equal(bar, display.LocalScale.Y, 4);
        // The label rides on the end of the bar, 850 units at full length, so a bar of 0.4 puts it
        // at 340.
        Assert.Equal(new Vector3(0f, bar * 850f, 2.22f), f.Finish.carPointProgressTxtObj!.Transform.LocalPosition);
        Assert.Equal(label, f.Finish.carPointProgressTxt!.Text);
        // the car models: the player's own in the car, the next one on the pedestal
        Assert.Equal(TumbleRun.Finish.Cars.Templates[next].Name, f.Finish.NextCarModel!.Name);
        Assert.Equal(TumbleRun.Finish.Cars.Templates[0].Name, f.Finish.CarModel!.Name);
        Assert.Same(f.Area.Car.Transform, f.Finish.CarModel.Transform.Parent);
    }

    [Fact]
    public void Saved_car_indices_outside_the_list_still_give_a_car_and_a_need()
    {
        // Both indices lie outside the list, and an extra of -100 would take a need of 30 down to
        // -70.
        using var f = new FinishFixture(PublicParam => { PublicParam.car = 17; PublicParam.car_next = -3; PublicParam.transport_unlock = -100; });
        f.Step();
        Assert.NotNull(f.Finish.CarModel);
        Assert.NotNull(f.Finish.NextCarModel);
        // The need is held at 1 or more, which keeps the division for the bar finite.
        Assert.Equal(1, IndicatorCar.NeedOfNextCar(f.PublicParam));
        Assert.True(float.IsFinite(f.Finish.carPointProgress!.Transform.LocalScale.Y));
    }

    [Fact]
    public void Points_count_up_one_by_one_and_the_label_stops_at_the_need()
    {
        using var f = new FinishFixture(PublicParam => PublicParam.car_points = 25);
        var PublicParam = f.PublicParam;
        f.Step();
        var points = f.Area.Points;
        var seen = new List<string>();
        points.AddCarPoints(8);
        // The whole sum is in the state at once; the loop below watches the display alone catch
        // up.
        Assert.Equal(33, PublicParam.car_points);
        for (int i = 0; i < 120; i++)
        {
            string text = f.Finish.carPointProgressTxt!.Text;
            // Keeps a label when it differs from the last one seen, which turns 120 frames into
            // the sequence of distinct texts.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            Assert.InRange(points.Transform.LocalScale.Y, 0f, 1f);
            Assert.InRange(f.Finish.carPointProgressTxtObj!.Transform.LocalPosition.Y, 0f, 850f);
            f.Step();
        }
        // Counting runs from 26 to 33, but the label stays at 30 from the need on. Counted still
        // reaches 8, so the count itself is not cut short.
        Assert.Equal(["26", "27", "28", "29", "30"], seen.Select(s => s[..s.IndexOf('<')]));
        Assert.Equal(8, points.Counted);
        Assert.Equal(33, PublicParam.car_points);
        // the bar has grown most of the way to full in those two seconds
        Assert.True(points.Transform.LocalScale.Y > 0.95f);
    }

    [Fact]
    public void The_count_takes_0_15_s_a_point()
    {
        using var f = new FinishFixture(PublicParam => PublicParam.car_points = 0);
        f.Step();
        f.Area.Points.AddCarPoints(10);
        Assert.Equal(1, f.Area.Points.Counted); // the first point shows at once
        // Point n shows (n - 1) * 0.15 s after the start. At 1.3 s eight intervals have passed,
        // giving 9 points, and the tenth is due at 1.35 s.
        f.Run(1.3f);
        Assert.Equal(9, f.Area.Points.Counted);
        f.Run(0.1f);
        Assert.Equal(10, f.Area.Points.Counted); // the last one 1.35 s after the start
    }

    [Fact]
    public void Short_of_the_need_the_results_open_four_seconds_after_the_points_and_the_points_are_saved()
    {
        var store = new MemorySaveStore();
        using var f = new FinishFixture(PublicParam => PublicParam.car_points = 5, store);
        var PublicParam = f.PublicParam;
        f.Step();
        // Taken after the first step as the baseline; -1 would mean that nothing had been saved
        // under this key.
        int stored = store.LoadInt("car_points", -1);
        using var log = Log.Capture();
        f.Area.Points.AddCarPoints(3);
        // Stops at 3.95 s and then goes on to 4.05 s, which brackets the four-second wait.
        f.Run(3.95f);
        Assert.False(f.AtResults);
        f.Run(0.1f);
        Assert.True(f.AtResults);
        Assert.False(f.Area.Points.SceneObject.ActiveSelf);
        Assert.False(f.Hud.GetCarButton.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Contains("sssshow"));
        // the points wait for the results, so they commit with the salary and the level-up
        Assert.Equal(stored, store.LoadInt("car_points", -1));
        // This call writes the held values, here 5 + 3 = 8.
        PublicParam.ReleaseRunEnd();
        Assert.Equal(8, store.LoadInt("car_points", -1));
    }

    [Theory]
    [InlineData(27, 3)]  // exactly the need offers the car
    [InlineData(28, 9)]  // more than the need as well
    public void A_reached_car_is_offered_with_take_at_once_and_skip_three_seconds_later(int before, int add)
    {
        // The next car needs 30: 27 + 3 meets it exactly and 28 + 9 = 37 passes it.
        using var f = new FinishFixture(PublicParam => PublicParam.car_points = before);
        var PublicParam = f.PublicParam;
        f.Step();
        f.Area.Points.AddCarPoints(add);
        f.Run(4.05f);
        Assert.True(f.Hud.GetCarButton.ActiveSelf);
        Assert.False(f.Hud.SkipCarButton.ActiveSelf);
        Assert.False(f.Area.Points.IsFollowing);
        Assert.False(f.AtResults);
        Assert.Equal(f.Finish.nextCarContainer!.Transform.Position, f.Area.CarConfetti.Transform.Position);
        Assert.True(f.Area.CarConfetti.GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.Equal(1, f.Sound.CountPlayed("confetti"));
        // 4.05 s plus 2.9 s is 6.95 s and the next step makes it 7.1 s, so the skip button has to
        // appear around the seventh second.
        f.Run(2.9f);
        Assert.False(f.Hud.SkipCarButton.ActiveSelf);
        f.Run(0.15f);
        Assert.True(f.Hud.SkipCarButton.ActiveSelf);
        f.Run(20f);
        Assert.False(f.AtResults); // only a button leaves the offer
        Assert.Equal(before + add, PublicParam.car_points);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    [InlineData(5, 0)] // skipping the last car collects for the first one, even the player's own
    public void Skipping_a_reached_car_collects_for_the_following_one(int next, int following)
    {
        var store = new MemorySaveStore();
        // The player's own car is 0, so the last case shows that the choice wraps to the first car
        // even when it is already owned. 70 points plus 5 are enough for an offer in each case.
        using var f = new FinishFixture(PublicParam => { PublicParam.car_next = next; PublicParam.car = 0; PublicParam.car_points = 70; }, store);
        var PublicParam = f.PublicParam;
        f.Step();
        var stored = (store.LoadInt("car_next", -1), store.LoadInt("car_points", -1));
        f.Area.Points.AddCarPoints(5);
        // The skip button appears seven seconds after the points, so the wait has to go past that
        // before the click.
        f.Run(7.1f);
        f.Hud.SkipCarButton.GetComponent<HudButton>()!.Click();
        Assert.Equal(following, PublicParam.car_next);
        Assert.Equal(0, PublicParam.car);
        Assert.Equal(0, PublicParam.car_points);
        Assert.True(f.AtResults);
        // The click changes the state but not the store; the new car and the zero are saved
        // together by ReleaseRunEnd.
        Assert.Equal(stored, (store.LoadInt("car_next", -1), store.LoadInt("car_points", -1)));
        PublicParam.ReleaseRunEnd();
        Assert.Equal((following, 0), (store.LoadInt("car_next", -1), store.LoadInt("car_points", -1)));
        Assert.False(f.Hud.GetCarButton.ActiveSelf);
        Assert.False(f.Hud.SkipCarButton.ActiveSelf);
    }

    [Fact]
    public void The_take_button_clears_the_points_and_gives_the_reached_car_at_once()
    {
        using var f = new FinishFixture(PublicParam => PublicParam.car_points = 29);
        var PublicParam = f.PublicParam;
        new SceneObject("bridge", f.Engine.ActiveScene).AddComponent<VaskParams>();
        f.Step();
        f.Area.Points.AddCarPoints(6);
        f.Run(4.1f);
        // Read before the press, because taking the car moves car_next on by one.
        int reached = PublicParam.car_next;
        f.Area.Points.GetCarPress();
        // the desktop grants the video at once: the car is the player's and the results open
        Assert.Equal(0, PublicParam.car_points);
        Assert.Equal(reached, PublicParam.car);
        Assert.Equal(reached + 1, PublicParam.car_next);
        Assert.True(f.AtResults);
    }
}
