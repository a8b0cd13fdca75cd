/*
 * Checks how the finish gives the hero a place when runners cross the line, and what else the
 * crossing sets off. Tests move bodies directly to a z near the line and step a frame, so the
 * order of crossing is exactly the order of the moves. The first test plays small scripts of such
 * frames; the others look at bots arriving late, the celebration, and how die and secondLife
 * decide whether the hero is placed at all.
 */
using TumbleRun.Hero;

namespace TumbleRun.Tests.Finish;

public sealed class PlaceRuleTests
{
    private const float Line = FinishFixture.LineZ;

    /// <summary>Who stands where in each frame, in order: 'h' hero, '1' and '2' the bots, at z = the line + offset.</summary>
    public static TheoryData<string, string, int> Races => new()
    {
        { "hero first", "h+0.5", 1 },
        { "hero last", "1+0.5 | 2+0.5 | h+0.5", 3 },
        { "one bot before", "2+0.3 | h+0.3", 2 },
        { "a bot in the hero's frame counts first", "1+0.2 h+0.2", 2 },
        { "both bots in the hero's frame", "1+0.1 2+0.1 h+0.1", 3 },
        { "a bot exactly on the line is across", "1+0 | h+0.4", 2 },
        { "a hero exactly on the line is not yet", "h+0 1+0.5 | h+0.5", 2 },
        { "bots after the hero change nothing", "h+0.5 | 1+0.5 2+0.5", 1 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void The_heros_place_is_one_plus_the_bots_counted_before_or_in_its_frame(string name, string frames, int place)
    {
        using var f = new FinishFixture();
        f.StartRun();
        // Bodies named in the same part are moved before one shared step, so the finish sees them
        // cross together. "1+0.5 | 2+0.5 | h+0.5" takes three frames and gives place 3.
        foreach (var frame in frames.Split('|'))
        {
            foreach (var move in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The first character picks the body and the rest is the offset: "h+0.5" puts the
                // hero at 60.5. The invariant culture keeps the point as decimal sign on any
                // machine.
                var body = move[0] switch { 'h' => f.HeroBody, '1' => f.Bot1Body, _ => f.Bot2Body };
                FinishFixture.Put(body, Line + float.Parse(move[1..], System.Globalization.CultureInfo.InvariantCulture));
            }
            f.Step();
        }
        // Keeps going for 40 frames to show that the place holds once it has been given.
        f.Step(40);

        Assert.True(f.Finish.heroFinish, name);
        Assert.Equal(place, f.Hero.finalPlace);
        Assert.Equal(place, f.Finish.place);
        Assert.False(f.Hero.controled);
    }

    [Fact]
    public void A_bot_over_the_line_is_stopped_once_even_after_the_hero()
    {
        using var f = new FinishFixture();
        f.StartRun();
        // The Bot component is on the runner's root, the parent of the body that gets moved.
        var bot = f.Bot1Body.Transform.Parent!.SceneObject.GetComponent<Bot>()!;
        FinishFixture.Put(f.HeroBody, Line + 1f);
        f.Step();
        // The hero's finish alone does not stop a bot that is still short of the line.
        Assert.True(bot.controled);
        FinishFixture.Put(f.Bot1Body, Line + 1f);
        f.Step(3);
        Assert.False(bot.controled);
        Assert.Equal(1, f.Finish.place);
    }

    [Fact]
    public void The_finish_celebrates_and_carries_the_hero_to_the_spot()
    {
        using var f = new FinishFixture();
        f.StartRun();
        FinishFixture.Put(f.HeroBody, Line + 0.6f);
        f.Step();

        Assert.True(f.Finish.confeti!.ActiveSelf);
        Assert.False(f.RedFrame.ActiveSelf);
        Assert.Contains(HapticPulse.Success, f.Engine.Haptics.Pulses);
        Assert.Equal(1, f.Sound.CountPlayed("confetti"));
        // the tween reaches the spot in half a second, and then the arm starts
        Assert.True(f.RunUntil(() => f.Area.ArmAnimator.IsInState("play"), 0.6f));
        // The hero crossed in the first frame of the scene, so the scaled time is almost exactly
        // the length of the tween.
        Assert.InRange(f.Engine.Time.ScaledTime, 0.5, 0.56);
        Assert.True(Vector3.Distance(f.Area.HeroPlace.Transform.Position, f.HeroBody.Transform.Position) < 0.02f);
        // The body stays dynamic at the spot; it becomes kinematic when the claw takes it.
        Assert.False(f.HeroBody.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_continued_hero_is_placed_once_but_keeps_the_red_frame_and_plays_no_sound()
    {
        using var f = new FinishFixture();
        f.StartRun();
        // StartRun clears die, so it is set afterwards. Together with secondLife it describes a
        // hero who was wasted and then continued.
        f.Hero.die = true;
        f.Hero.secondLife = true;
        // The bot crosses a frame earlier, so the continued hero gets place 2, by the same count
        // as a hero who never fell.
        FinishFixture.Put(f.Bot2Body, Line + 0.5f);
        f.Step();
        FinishFixture.Put(f.HeroBody, Line + 0.5f);
        f.Step();

        Assert.True(f.Finish.heroFinish);
        Assert.Equal(2, f.Hero.finalPlace);
        Assert.True(f.Finish.confeti!.ActiveSelf);
        Assert.True(f.RedFrame.ActiveSelf);
        Assert.Equal(0, f.Sound.CountPlayed("confetti"));
        f.Run(0.6f);
        Assert.True(f.Area.ArmAnimator.IsInState("play"));
    }

    [Fact]
    public void A_hero_both_alive_and_revived_is_still_placed_only_once()
    {
        using var f = new FinishFixture();
        f.StartRun();
        // The hero is alive and also marked as revived, so both ways to be placed apply. Place 1
        // shows it was counted once, and the hidden red frame shows the living hero's finish ran.
        f.Hero.secondLife = true;
        FinishFixture.Put(f.HeroBody, Line + 0.5f);
        f.Step();
        Assert.Equal(1, f.Hero.finalPlace);
        Assert.False(f.RedFrame.ActiveSelf);
    }

    [Fact]
    public void A_wasted_hero_that_was_not_continued_is_never_placed()
    {
        using var f = new FinishFixture();
        f.StartRun();
        f.Hero.die = true;
        FinishFixture.Put(f.HeroBody, Line + 2f);
        f.Step(10);
        Assert.False(f.Finish.heroFinish);
        // 0 means no place was given.
        Assert.Equal(0, f.Hero.finalPlace);
        Assert.False(f.Finish.confeti!.ActiveSelf);
    }
}
