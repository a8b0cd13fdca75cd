/*
 * Checks how a pointer press is given out among overlapping targets and the code listening beneath
 * them. Pads offer rectangles with a layer and a distance, and count a press only when the input
 * names them as its target, while a Zone counts presses nobody claimed. Scripted input drives a
 * TestWorld frame by frame, and the tests then read the counts and the claim.
 */
namespace TumbleRun.Tests.Platform;

public sealed class PointerRoutingTests
{
    /// <summary>A square target on a layer at a distance, that notes the presses it was given.</summary>
    private sealed class Pad : Component, IPointerTarget
    {
        public float layer, distance;
        public Vector2 min, max;
        public int presses;

        /// <summary>
        /// Fills hit even on a miss, so only the return value tells whether the point is inside;
        /// points on the edges count as inside.
        /// </summary>
        public bool HitPointer(Vector2 screen, out PointerHit hit)
        {
            hit = new PointerHit(layer, distance);
            return screen.X >= min.X && screen.Y >= min.Y && screen.X <= max.X && screen.Y <= max.Y;
        }

        protected override void OnUpdate()
        {
            if (Input.PointerDown && Input.PressTarget == this) presses++;
        }
    }

    /// <summary>What sits under every button: it acts on presses no button claimed.</summary>
    private sealed class Zone : Component
    {
        public int presses;

        protected override void OnUpdate()
        {
            if (Input.PointerDown && !Input.PointerClaimed) presses++;
        }
    }

    private static Pad Add(TestWorld w, string name, float layer, float distance, float x0, float x1)
    {
        var p = w.Spawn<Pad>(name);
        (p.layer, p.distance, p.min, p.max) = (layer, distance, new Vector2(x0, 0), new Vector2(x1, 100));
        return p;
    }

    [Theory]
    [InlineData(50f, "near")]        // both under it: the nearer one
    [InlineData(20f, "far")]         // only the far one there
    [InlineData(95f, "overlay")]     // a higher layer wins over any distance
    public void A_press_goes_to_the_topmost_target_under_it_alone(float x, string winner)
    {
        using var w = new TestWorld();
        var far = Add(w, "far", 0, 10, 0, 60);
        var near = Add(w, "near", 0, 5, 40, 100);
        var overlay = Add(w, "overlay", PointerHit.OverlayLayer, 50, 90, 100);
        var zone = w.Spawn<Zone>("zone");
        // At x = 95 both near (distance 5) and overlay (distance 50) contain the point, so an
        // overlay win shows that layer is compared before distance.
        var input = new ScriptedInput().Tap(new Vector2(x, 50));
        w.Engine.InputSource = input;
        w.Step(3);
        var pads = new[] { far, near, overlay };
        Assert.Equal(winner, Assert.Single(pads, p => p.presses > 0).SceneObject.Name);
        Assert.All(pads, p => Assert.True(p.presses <= 1));
        Assert.Equal(0, zone.presses);
    }

    [Fact]
    public void A_claim_lasts_from_the_press_through_the_frame_of_its_release_and_no_longer()
    {
        using var w = new TestWorld();
        Add(w, "button", 0, 1, 0, 100);
        var zone = w.Spawn<Zone>("zone");
        var claimed = new List<bool>();
        var input = new ScriptedInput()
            .Then(i => i.PressPointer(new Vector2(50, 50)))
            .Then(_ => { })
            .Then(i => i.ReleasePointer(new Vector2(50, 50)))
            .Then(_ => { })
            .Then(i => i.PressPointer(new Vector2(500, 50)));      // a press beside the button
        w.Engine.InputSource = input;
        // Each frame plays one scripted step: press, hold, release, idle, press. The claim is
        // sampled after the step, so the release frame still reads true; the last press, at x =
        // 500, misses the pad's 0 to 100 and is the zone's only count.
        for (int f = 0; f < 5; f++)
        {
            w.Step();
            claimed.Add(w.Engine.Input.PointerClaimed);
        }
        Assert.Equal([true, true, true, false, false], claimed);
        Assert.Equal(1, zone.presses);
    }
}
