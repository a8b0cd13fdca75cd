/*
 * Drives a rating request on a headless engine with no store and checks that nothing is launched
 * and that the frames go on. The request is remembered as asked in the game state, which a save
 * and a second start-up on the same store must bring back.
 */
using TumbleRun.Publisher;
using TumbleRun.State;
using TumbleRun.Tests.State;

namespace TumbleRun.Tests.Publisher;

public sealed class RateAndReviewTests
{
    [Fact]
    public void A_failed_request_still_counts_as_asked_and_the_run_goes_on()
    {
        var store = new MemorySaveStore();
        using var engine = new Engine();
        var PublicParam = StateFixture.StartUp(TumbleRun.State.PublicParam.Of(engine), store);
        engine.Scenes.Register("Level", _ => { });
        engine.Scenes.LoadNow("Level");
        var container = new SceneObject("Level container", engine.ActiveScene);
        var review = container.AddComponent<RateAndReview>();
        var ticks = 0;
        // The counter yields a wait of zero, so it advances with the frames and shows that
        // routines still run after the request.
        engine.Scheduler.StartRoutine(review, "tick", Count());
        IEnumerator<float> Count() { while (true) { ticks++; yield return 0f; } }

        review.RateReview();
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);

        Assert.True(PublicParam.show_rate_popup);
        Assert.Equal(1, engine.Review.Requests);
        Assert.Equal(0, engine.Review.Launches);       // the desktop has no store: nothing to launch
        Assert.True(ticks >= 2);
        // the flag reaches the store with the next save and holds after a restart
        PublicParam.SaveGame();
        PublicParam = StateFixture.StartUp(store);
        Assert.True(PublicParam.show_rate_popup);
    }
}
