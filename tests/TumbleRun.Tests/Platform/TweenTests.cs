/*
 * Drives tweens on a live engine by stepping frames of fixed length and checks where the values
 * stand after each stretch. Every test starts with an owner component and a separate box to move;
 * tweens are started through the owner's extension methods or directly on engine.Tweens, and move
 * only when Frames runs the engine. Most expected numbers follow from frames times 0.1 s over the
 * duration, so changing the default step or a duration means working them out again.
 */
namespace TumbleRun.Tests.Platform;

public sealed class TweenTests : IDisposable
{
    private sealed class Owner : Component { }

    private readonly Engine engine = new();
    private readonly Owner owner;
    private readonly Transform box;

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Owner and box are separate objects, so a test can destroy or deactivate the owner while the
    /// box lives on to be inspected.
    /// </summary>
    public TweenTests()
    {
        owner = new SceneObject("owner", engine.ActiveScene).AddComponent<Owner>();
        box = new SceneObject("box", engine.ActiveScene).Transform;
    }

    /// <summary>
    /// Steps n frames of dt seconds each; with the default, 5 frames make half a second.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    /// <summary>
    /// Cancels a tween at once, restarts it later with a new end, and compares it frame by frame
    /// with a twin started at the same moment. The time it lay cancelled and its first end of (2,
    /// 0, 0) must leave no trace.
    /// </summary>
    [Fact]
    public void A_held_tween_restarted_runs_as_a_new_one_started_then()
    {
        var other = new SceneObject("other", engine.ActiveScene).Transform;
        var held = owner.TweenMove(box, new Vector3(2, 0, 0), 0.5f).SetEase(Ease.OutBack);
        held.Cancel();
        Frames(3);
        Assert.Equal(Vector3.Zero, box.Position);

        held.Restart(new Vector3(0, 4, 0));
        owner.TweenMove(other, new Vector3(0, 4, 0), 0.5f).SetEase(Ease.OutBack);
        // Seven frames go past the 0.5 s duration, so the landing and the rest after it are
        // compared too.
        for (int i = 0; i < 7; i++)
        {
            Frames(1);
            Assert.Equal(other.Position, box.Position);
        }
        Assert.True(held.IsComplete);
        held.Restart(); // once more, from where it ended, to the same end
        Frames(6);
        Assert.Equal(new Vector3(0, 4, 0), box.Position);
    }

    /// <summary>
    /// The expected values can be worked out by hand: OutQuad at 0.25 is 1 - 0.75² = 0.4375,
    /// OutCubic at 0.5 is 1 - 0.5³ = 0.875. OutBack goes above 1 on its way and still ends at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.6f, 1.09936f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(expected, Eases.Evaluate(ease, t), 3);
    }

    /// <summary>
    /// These names select the cases of the switch below. "value" has no label and runs as the
    /// default, as would any unknown name, so a new kind needs both an entry here and a case there.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "move", "local move", "move y", "local move x", "rotate", "scale", "colour", "float", "value" };

    /// <summary>Every kind of tween, linear over 1 s: the value halfway after 0.5 s, exactly the end after 1 s.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_passes_its_midpoint_and_lands_on_its_end(string kind)
    {
        // A moved and scaled parent tells world moves from local ones.
        var parent = new SceneObject("parent", engine.ActiveScene).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2);
        box.SetParent(parent, false);
        box.LocalPosition = Vector3.Zero;
        var colour = Color.Black;
        float fov = 40f, value = 0f;

        // read is called after the frames have run. mid and end must be boxed as the very type it
        // returns: AssertNear unboxes by cast, and the final Equal would not take an int 60 for a
        // float 60.
        Func<object> read;
        object mid, end;
        Tween t;
        switch (kind)
        {
            case "move":
                t = engine.Tweens.Move(owner, box, new Vector3(20, 4, 0), 1f);
                // The box starts at the parent's world position (10, 0, 0), so halfway to x = 20
                // is 15.
                read = () => box.Position; mid = new Vector3(15, 2, 0); end = new Vector3(20, 4, 0);
                break;
            case "local move":
                t = owner.TweenLocalMove(box, new Vector3(2, 0, 4), 1f);
                read = () => box.LocalPosition; mid = new Vector3(1, 0, 2); end = new Vector3(2, 0, 4);
                break;
            case "move y":
                // Local (1, 0, 1) under a scale of 2 and an offset of 10 is world (12, 0, 2); only
                // y may change from there.
                box.LocalPosition = new Vector3(1, 0, 1);
                t = owner.TweenMoveAxis(box, Axis.Y, 6f, 1f);
                read = () => box.Position; mid = new Vector3(12, 3, 2); end = new Vector3(12, 6, 2);
                break;
            case "local move x":
                box.LocalPosition = new Vector3(0, 1, 1);
                t = owner.TweenLocalMoveAxis(box, Axis.X, 4f, 1f);
                read = () => box.LocalPosition; mid = new Vector3(2, 1, 1); end = new Vector3(4, 1, 1);
                break;
            case "rotate":
                t = owner.TweenLocalRotate(box, new Vector3(0, 90, 0), 1f);
                read = () => box.LocalEulerAngles; mid = new Vector3(0, 45, 0); end = new Vector3(0, 90, 0);
                break;
            case "scale":
                t = owner.TweenScale(box, 3f, 1f);
                read = () => box.LocalScale; mid = new Vector3(2); end = new Vector3(3);
                break;
            case "colour":
                t = owner.TweenColor(box, () => colour, c => colour = c, Color.White, 1f);
                read = () => colour; mid = new Color(0.5f, 0.5f, 0.5f); end = Color.White;
                break;
            case "float":
                t = owner.TweenFloat(box, () => fov, v => fov = v, 60f, 1f);
                read = () => fov; mid = 50f; end = 60f;
                break;
            default:
                // Has no target and no getter: the start value 2 is passed in instead of being
                // read.
                t = owner.TweenValue(2f, 4f, 1f, v => value = v);
                read = () => value; mid = 3f; end = 4f;
                break;
        }
        // The midpoints hold for linear easing only; OutQuad would already be 0.75 of the way at
        // half time. It must be set before the first frame.
        t.SetEase(Ease.Linear);

        Frames(5);
        AssertNear(mid, read());
        Assert.True(t.IsRunning);
        Frames(5);
        // Compared without tolerance: a finished tween has to stand on its end value, not merely
        // close to it.
        Assert.Equal(end, read());
        Assert.False(t.IsRunning);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Allows an error of 0.001 for vectors and for colours across all four channels, and compares
    /// anything else as floats to three decimals.
    /// </summary>
    private static void AssertNear(object expected, object actual)
    {
        switch (expected)
        {
            case Vector3 e: Assert.True(Vector3.Distance(e, (Vector3)actual) < 1e-3f, $"{actual} is not {e}"); break;
            case Color e: Assert.True((e.ToVector4() - ((Color)actual).ToVector4()).Length() < 1e-3f, $"{actual} is not {e}"); break;
            default: Assert.Equal((float)expected, (float)actual, 3); break;
        }
    }

    [Fact]
    public void Out_back_overshoots_and_rotation_takes_the_short_way()
    {
        owner.TweenScale(box, 2f, 1f).SetEase(Ease.OutBack);
        // Set before the rotation tween is made, so that it starts from 350°. The short way to 10°
        // is 20° forward, and 0.7 of that gives 364°, which reads as 4°.
        box.LocalEulerAngles = new Vector3(0, 350, 0);
        owner.TweenLocalRotate(box, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Frames(7);
        // OutBack at 0.7 is about 1.08, so a scale going from 1 to 2 stands near 2.08 here.
        Assert.True(box.LocalScale.X > 2.05f, $"scale {box.LocalScale.X} does not overshoot");
        Assert.Equal(4f, box.LocalEulerAngles.Y, 2); // 350 → 360/0 → 10, not back through 180
        Frames(3);
        Assert.Equal(new Vector3(2), box.LocalScale);
    }

    [Fact]
    public void Completion_is_called_once_at_the_end_after_the_delay_from_the_value_at_that_time()
    {
        int done = 0;
        var t = owner.TweenMove(box, new Vector3(0, 0, 10), 0.5f).SetEase(Ease.Linear).SetDelay(0.3f).OnComplete(() => done++);
        Frames(2);
        Assert.Equal(Vector3.Zero, box.Position);
        box.Position = new Vector3(0, 0, 5); // moved during the delay: the tween starts from here
        // This frame uses up the rest of the 0.3 s delay. The next two cover 0.2 of 0.5 s, so z is
        // 5 + 0.4 × 5 = 7; a start value taken at creation would give 4.
        Frames(1);
        Frames(2);
        Assert.Equal(new Vector3(0, 0, 7), box.Position, new Vector3Comparer());
        Assert.Equal(0, done);
        Frames(3);
        Assert.Equal(new Vector3(0, 0, 10), box.Position);
        // Frames well past the end show that the callback does not come again.
        Frames(5);
        Assert.Equal(1, done);
        Assert.False(t.IsRunning);

        // Started inside a frame, a tween moves from the next frame on: 3 frames of 0.1 s make 0.3 s.
        engine.Tweens.Value(owner, 0f, 1f, 0.3f, _ => { }).OnComplete(() =>
            owner.TweenValue(0f, 1f, 0.3f, _ => { }).SetEase(Ease.Linear).OnComplete(() => done++));
        // The first tween ends on the last of these frames and starts the second from its
        // callback. Only the second one counts in done.
        Frames(3);
        Assert.Equal(1, done);
        Frames(2);
        Assert.Equal(1, done);
        Frames(1);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Starts tweens with different pairings of owner and target, destroys both objects in
    /// mid-flight, and checks that the tweens stop, are no longer counted and never report
    /// completion.
    /// </summary>
    [Fact]
    public void Destroying_the_owner_or_the_target_ends_its_tweens_without_completion()
    {
        int done = 0;
        var other = new SceneObject("other", engine.ActiveScene).Transform;
        var byOwner = owner.TweenMove(box, Vector3.One, 0.5f).OnComplete(() => done++);
        var onTarget = engine.Tweens.Scale(other.SceneObject.AddComponent<Owner>(), other, 2f, 0.5f);
        var ofDoomed = engine.Tweens.Scale(owner, other, 2f, 0.5f).OnComplete(() => done++);
        Frames(2);
        // Taken before the destruction: the box survives its tween's owner, so any later write to
        // it would show as a change from this position.
        var at = box.Position;

        engine.Destroy(owner.SceneObject);
        engine.Destroy(other.SceneObject);
        Frames(1);
        Assert.False(byOwner.IsRunning);
        Assert.False(onTarget.IsRunning);
        Assert.False(ofDoomed.IsRunning);
        // A full second, twice the tweens' duration, so a completion still pending would have
        // fired by now.
        Frames(10);
        Assert.Equal(at, box.Position);
        Assert.Equal(0, done);
        Assert.Equal(0, engine.Tweens.RunningCount);
        // Starting a tween with a destroyed owner is refused with an exception, even though the
        // box is alive.
        Assert.Throws<InvalidOperationException>(() => engine.Tweens.Move(owner, box, Vector3.Zero, 1f));
    }

    [Fact]
    public void Deactivating_the_owner_does_not_stop_its_tweens()
    {
        owner.TweenMove(box, new Vector3(1, 0, 0), 0.2f);
        owner.SceneObject.SetActive(false);
        Frames(3);
        Assert.Equal(new Vector3(1, 0, 0), box.Position);
    }

    /// <summary>
    /// Each row expects 5 × 0.1 s × time scale of a one-second move to x = 1. Scale 0.5 gives 0.25,
    /// and an unscaled tween reaches 0.5 even while time stands still.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(0.5f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    public void Scaled_time_moves_tweens_unless_unscaled(float timeScale, bool unscaled, float expected)
    {
        engine.Time.TimeScale = timeScale;
        owner.TweenMoveAxis(box, Axis.X, 1f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        Frames(5);
        Assert.Equal(expected, box.Position.X, 3);
    }

    [Fact]
    public void Tweens_of_one_target_run_together_until_cancelled_by_target_or_owner()
    {
        var x = owner.TweenMoveAxis(box, Axis.X, 1f, 1f).SetEase(Ease.Linear);
        var y = owner.TweenMoveAxis(box, Axis.Y, 1f, 1f).SetEase(Ease.Linear);
        float colour = 0f;
        // The target is the test object itself, which keeps this tween out of the cancellation by
        // box below.
        var c = owner.TweenFloat(this, () => colour, v => colour = v, 1f, 1f);
        Frames(5);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), box.Position, new Vector3Comparer());
        Assert.True(engine.Tweens.IsTweening(box));

        // Cancelling by scene object reaches tweens that target its Transform, and returns how
        // many were stopped.
        Assert.Equal(2, engine.Tweens.CancelAll(box.SceneObject));
        Assert.False(x.IsRunning || y.IsRunning);
        Assert.True(c.IsRunning);
        Frames(2);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), box.Position, new Vector3Comparer());

        // Only the colour tween is left to count; the two cancelled before are not counted again.
        Assert.Equal(1, engine.Tweens.CancelOwned(owner));
        var held = colour;
        Frames(5);
        Assert.Equal(held, colour);
        Assert.False(x.IsComplete || c.IsComplete);
    }

    /// <summary>
    /// The second Complete and the frames after it must do nothing: the scale is already at its end
    /// and the callback has been used.
    /// </summary>
    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        int done = 0;
        var t = owner.TweenScale(box, 5f, 2f).OnComplete(() => done++);
        t.Complete();
        t.Complete();
        Frames(3);
        Assert.Equal(new Vector3(5), box.LocalScale);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Measures the bytes this thread allocates while 150 tweens run. Their 100 s duration keeps
    /// any from ending during the roughly three seconds of frames, so only steady running is
    /// measured.
    /// </summary>
    [Fact]
    public void The_steady_frame_with_running_tweens_allocates_nothing()
    {
        float sink = 0;
        for (int i = 0; i < 50; i++)
        {
            var t = new SceneObject("t" + i, engine.ActiveScene).Transform;
            owner.TweenMove(t, new Vector3(i, 1, 2), 100f);
            owner.TweenLocalRotate(t, new Vector3(0, i, 0), 100f).SetEase(Ease.OutBack);
            owner.TweenValue(0f, 1f, 100f, v => sink = v);
        }
        // Warm-up frames, so that one-time costs of the first frames, such as compiling methods,
        // fall outside the windows.
        Frames(5, 1 / 60f);
        // a busy parallel test run can charge a one-off runtime allocation to a window (code
        // recompiled on the way); an allocation of the frame itself shows in every window
        long least = long.MaxValue;
        // Keeps the smallest window and stops at the first one that reads zero.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60, 1 / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Shows that the tweens really ran, since idle frames would pass the allocation check as
        // well.
        Assert.True(sink > 0);
    }
}

internal sealed class Vector3Comparer(float tolerance = 1e-3f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash; a constant is the one
    /// simple value that guarantees it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
