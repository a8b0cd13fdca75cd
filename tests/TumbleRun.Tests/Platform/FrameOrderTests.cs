/*
 * Runs one frame of a test world and compares the order in which two components' callbacks, a
 * routine and a tween write to a shared list. Follower is spawned first and Steering second, so
 * the order they were added in would give the opposite result.
 */
namespace TumbleRun.Tests.Platform;

/// <summary>The frame's phases come in their fixed order, and components of a phase in their types' execution order.</summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// Static so that both component types can reach it; the test locks and clears it before use.
    /// </summary>
    private static readonly List<string> log = new();

    [ExecutionOrder(-10)]
    private sealed class Steering : Component
    {
        protected override void OnUpdate() => log.Add("steering update");
        protected override void OnPhysicsStep() => log.Add("steering step");
    }

    private sealed class Follower : Component
    {
        protected override void OnStart()
        {
            this.TweenFloat(this, () => 0f, _ => log.Add("tween"), 1f, 1f);
            StartRoutine("tick", Tick());
        }

        protected override void OnUpdate() => log.Add("follower update");
        protected override void OnPhysicsStep() => log.Add("follower step");

        private static IEnumerator<float> Tick()
        {
            while (true)
            {
                log.Add("routine");
                yield return 0f;
            }
        }
    }

    [Fact]
    public void Phases_run_in_order_and_a_typed_order_beats_the_order_objects_were_added_in()
    {
        lock (log)
        {
            log.Clear();
            using var w = new TestWorld();
            w.Spawn<Follower>("added first");
            w.Spawn<Steering>("added second");
            w.Step(3); // the third 1/60 s frame holds a 0.02 s step
            // Drops what the start-up frames wrote, leaving a single frame to compare.
            log.Clear();
            // 0.021 s makes room for one 0.02 s physics step, so each callback appears once.
            w.Step(1, 0.021f);
            Assert.Equal(["steering step", "follower step", "steering update", "follower update", "routine", "tween"], log);
        }
    }
}
