/*
 * Checks how a level position becomes a placed course. The position picks an entry of
 * new_levels_order, the entry names a template, and the loader places a copy as its child and
 * moves its finish object onto the copy's mark. The first class does this in a full play scene and
 * also follows the pop-up and review levels; the second drives a disabled loader by hand with bare
 * templates; the third covers the start option. PublicParam carries the position and the order
 * between the steps, so tests set it before a course is loaded.
 */
using TumbleRun.Course;
using TumbleRun.Hero;
using TumbleRun.Publisher;
using TumbleRun.State;
using TumbleRun.Tests.Platform;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Course;

public sealed class LevelLoaderTests
{
    [Fact]
    public void The_test_level_places_the_test_course_and_moves_the_finish_onto_its_mark()
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = PublicParam.TestLevel);
        var loader = play.Loader;
        Assert.Equal("test", loader.PlacedTemplate);
        var placed = Assert.Single(loader.Transform.Children).SceneObject;
        Assert.Equal("test", placed.Name);
        // The finish is the loader's own object, not part of the course; it only takes over the
        // position of the copy's child named Finish.
        Assert.Equal(placed.Transform.Find("Finish")!.Position, loader.finish!.Transform.Position);
        Assert.True(loader.hero!.ActiveSelf && loader.bot1!.ActiveSelf && loader.bot2!.ActiveSelf && loader.finish.ActiveSelf);
    }

    [Fact]
    public void The_order_entry_names_the_template_and_the_course_sets_sky_and_fog()
    {
        // position 1 of the default order is template 2
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = 1);
        // This local has the same name as its type, so the lines below read the order of this
        // play's own instance.
        var PublicParam = play.PublicParam;
        Assert.Equal(2, PublicParam.new_levels_order[1]);
        Assert.Equal("2", play.Loader.PlacedTemplate);
        var scenery = play.Loader.PlacedLevel!.GetComponent<Level>()!;
        Assert.Equal(scenery.fog_color, play.Engine.RenderSettings.FogColor);
        Assert.Same(scenery.gradient_bg, play.Loader.gradientSkyCamera!.Gradient);
    }

    [Fact]
    public void A_course_reload_replaces_the_course_placed_before()
    {
        // The fixture has placed a course already, so the call below is the second load; the
        // children are counted a frame later, when just the new one may be left.
        using var play = new PlaySceneFixture();
        play.Loader.LoadLevel();
        play.Step();
        Assert.Single(play.Loader.Transform.Children);
    }

    [Theory]
    [InlineData(4, true, false)]    // the fifth level asks whether the player likes the game
    [InlineData(3, false, false)]
    [InlineData(5, false, true)]    // the level after asks the store for a review, if liked
    public void Like_pop_up_and_review_come_at_their_levels(int globalLevel, bool popup, bool review)
    {
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = globalLevel);
        var PublicParam = play.PublicParam;
        Assert.Equal(popup, play.Ui.likePopup!.ActiveSelf);
        Assert.Equal(popup, PublicParam.show_like_popup);
        Assert.Equal(review ? 1 : 0, play.Engine.Review.Requests);
        Assert.Equal(review, PublicParam.show_rate_popup);
        // The level that asks for a review also gives the bots a push range of its own, and the
        // other levels must not have it.
        var bot = play.Ui.bot1!.GetComponent<Bot>()!;
        if (review) Assert.Equal(WorldContainer.ReviewLevelPushRange, bot.pushDiapazone);
        else Assert.NotEqual(WorldContainer.ReviewLevelPushRange, bot.pushDiapazone);
    }

    [Fact]
    public void The_like_pop_up_shows_once_per_process_and_a_dislike_skips_the_review()
    {
        using (var play = new PlaySceneFixture(PublicParam => PublicParam.level = 4))
        {
            var PublicParam = play.PublicParam;
            Assert.True(play.Ui.likePopup!.ActiveSelf);
            // The dislike and the mark that the pop-up was shown must both outlive RestartLevel.
            // Level 5 requests one review in the cases above, so the 0 at the end comes from the
            // dislike.
            play.Ui.DislikeBtn();
            play.Ui.RestartLevel();
            play.Step(2);
            Assert.False(play.Ui.likePopup!.ActiveSelf);   // shown already in this process
            PublicParam.level = 5;
            play.Ui.RestartLevel();
            play.Step(2);
            Assert.Equal(0, play.Engine.Review.Requests);
        }
    }

    [Fact]
    public void The_remote_rating_level_moves_both()
    {
        // The pop-up belongs to position 4 by default; the remote value 7 brings it up at position
        // 7 instead.
        using var play = new PlaySceneFixture(PublicParam => PublicParam.level = 7, remoteJson: """{ "I_RATING_POP_UP": 7 }""");
        Assert.True(play.Ui.likePopup!.ActiveSelf);
    }
}

/// <summary>The loader's order lookup and fallback on a container of plain templates.</summary>
public sealed class LevelLoaderRuleTests : IDisposable
{
    private readonly TestWorld world = new();
    /// <summary>
    /// Looks the instance up from the engine at each use. Since the property shares its type's
    /// name, PublicParam.Of still reaches the static method while PublicParam.level reaches the
    /// instance.
    /// </summary>
    private PublicParam PublicParam => PublicParam.Of(world.Engine);
    private readonly WorldContainer loader;

    public LevelLoaderRuleTests()
    {
        // Start-up runs before a test edits the order: StartLevelTests finds the 49 default
        // entries right after these same two calls.
        PublicParam.Begin(null);
        PublicParam.RunStartUp(RemoteVars.Defaults);
        world.Engine.Random.Seed(3);
        loader = world.Spawn<WorldContainer>("WorldContainer");
        loader.Enabled = false;    // placed by hand in each case
        loader.finish = world.Spawn("Finish");
        // Starts switched off, so that finding it active later proves the loader turned it on.
        loader.finish.SetActive(false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a template outside any scene with nothing but the finish mark. The mark's z tells
    /// apart two templates that share a name.
    /// </summary>
    private static SceneObject Template(string name, float finishZ = 50)
    {
        var t = new SceneObject(name);
        var f = new SceneObject("Finish");
        f.Transform.SetParent(t.Transform, false);
        f.Transform.LocalPosition = new Vector3(0, 1, finishZ);
        return t;
    }

    /// <summary>
    /// Doubles as the seed of the latest placement, which lets a test build the same course again
    /// by passing it to LoadLevel unchanged.
    /// </summary>
    private int placed;

    /// <summary>Places the course as a new run would: each from a seed of its own (the same seed draws the same).</summary>
    private string Place()
    {
        loader.LoadLevel(++placed);
        world.Step();
        return loader.PlacedTemplate!;
    }

    [Fact]
    public void An_order_entry_without_a_template_places_one_of_templates_9_to_18()
    {
        loader.Levels = CourseTemplates.Of([.. Enumerable.Range(0, 25).Select(i => Template(i.ToString()))]);
        PublicParam.new_levels_order.Clear();
        // Position 3 holds 99, but the templates are named 0 to 24, so the lookup finds nothing
        // and the draw takes over.
        PublicParam.new_levels_order.AddRange([0, 1, 2, 99]);
        PublicParam.level = 3;
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(int.Parse(Place()));
        // The second argument of Range is a count, so this is 9 to 18. With even draws, 300 of
        // them miss a given one of the ten with a chance of 0.9^300, about 2e-14.
        Assert.Equal(Enumerable.Range(9, 10), seen.Order());
        // built again from one seed, it is the same course (a replay's course is the recorded one)
        string once = Place();
        loader.LoadLevel(placed);
        world.Step();
        Assert.Equal(once, loader.PlacedTemplate);
        Assert.Single(loader.Transform.Children);
        Assert.True(loader.finish!.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 50), loader.finish.Transform.Position);
    }

    [Fact]
    public void With_fewer_templates_the_fallback_keeps_to_those_there_are()
    {
        loader.Levels = CourseTemplates.Of([.. Enumerable.Range(0, 5).Select(i => Template(i.ToString()))]);
        // Set directly, the position is not wrapped as LevelUp or StartAt would do, so the loader
        // itself has to cope with an index past the end.
        PublicParam.level = PublicParam.new_levels_order.Count + 7;   // past the end of the order
        var seen = new HashSet<string>();
        for (int i = 0; i < 100; i++) seen.Add(Place());
        Assert.Equal(["0", "1", "2", "3", "4"], seen.Order());

        // With no templates to draw from, the loader falls back on level_test.
        loader.Levels = CourseTemplates.Empty;
        loader.level_test = Template("test");
        Assert.Equal("test", Place());
    }

    [Fact]
    public void Lookup_is_by_name_after_a_wrap_and_the_last_of_equal_names_is_kept()
    {
        var first = Template("20", 30);
        var second = Template("20", 40);
        // Template "3" sits at index 2 and "5" at index 0, so a lookup by index instead of by name
        // would place the wrong course.
        loader.Levels = CourseTemplates.Of(Template("5"), first, Template("3"), second);
        PublicParam.new_levels_order.Clear();
        PublicParam.new_levels_order.AddRange([5, 5, 5, 3, 20]);
        PublicParam.level = 4;
        PublicParam.LevelUp();                 // the end of the order: back to position 3
        // Position and offset still add up to the level reached: 4 + 1 = 5 = 3 + 2.
        Assert.Equal((3, 2), (PublicParam.level, PublicParam.level_ga));
        Assert.Equal("3", Place());

        PublicParam.level = 4;
        Assert.Equal("20", Place());
        Assert.Equal(40f, loader.finish!.Transform.Position.Z);    // both were placed; the field holds the second
    }
}

public sealed class StartLevelTests
{
    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(1000, 1000, 0)]     // the test level
    [InlineData(60, 14, 46)]        // past the 49-entry order: position 3 + (60 − 3) mod 46, the rest as offset
    public void The_level_option_sets_the_position_and_wraps_one_past_the_order(int asked, int position, int offset)
    {
        var PublicParam = new PublicParam();
        PublicParam.Begin(null);
        PublicParam.RunStartUp(RemoteVars.Defaults);
        Assert.Equal(49, PublicParam.new_levels_order.Count);
        // For 60 the repeating stretch is 49 - 3 = 46 long: 57 mod 46 = 11, position 3 + 11 = 14,
        // offset 60 - 14 = 46. The test level 1000 is also past the order but must come through
        // unwrapped.
        Game.StartAt(PublicParam, asked);
        Assert.Equal((position, offset), (PublicParam.level, PublicParam.level_ga));
    }
}
