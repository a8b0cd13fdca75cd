/*
 * Puts real runner bodies into tubes, portals and rows of bonus lines and checks where they end up
 * and who controls them. HazardWorld supplies the hero, the bots and the hit counter; the Add
 * methods build each piece from plain objects with trigger boxes. A test places a body inside a
 * trigger with Put, lets frames pass, then reads position, velocity, IsKinematic and controled.
 * Tubes and portals are tried with a bot first and the hero second on the same pieces, so the
 * second pass also shows that they can be used again.
 */
using TumbleRun.Course;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course.Pieces;

/// <summary>Tubes, portals and bonus lines, with real runners.</summary>
public sealed class HazardCarryTests
{
    /// <summary>A tube of three sections climbing along +z; the last one's up axis points back and up.</summary>
    private static TubeMove[] AddTube(HazardWorld w, Vector3 lastUpEuler)
    {
        var sections = new TubeMove[3];
        var points = new[] { new Vector3(0, 1.2f, 10), new Vector3(0, 3f, 14), new Vector3(0, 4f, 18) };
        for (int i = 0; i < 3; i++)
        {
            var s = w.Spawn("Tube" + i);
            s.Transform.Position = points[i];
            var box = s.AddComponent<BoxCollider>();
            // Eight wide, so the box takes in the side lanes at x 2 and -2. Along z each box
            // reaches 1 to either side of its centre, so a body put at z 10 touches the first
            // section alone.
            box.Size = new Vector3(8, 2, 2);
            box.IsTrigger = true;
            var point = new SceneObject("Point");
            point.Transform.SetParent(s.Transform, false);
            sections[i] = s.AddComponent<TubeMove>();
            sections[i].pointTube = point;
        }
        // The last section gets no nextTube, and that is where the ride ends and the runner is
        // shot out.
        sections[0].nextTube = sections[1].SceneObject;
        sections[1].nextTube = sections[2].SceneObject;
        sections[2].Transform.EulerAngles = lastUpEuler;
        return sections;
    }

    /// <summary>
    /// Rounding can lift the dot product of unit vectors just above 1, where Acos gives NaN, hence
    /// the clamp. A zero vector still yields NaN, so a body that never got a velocity fails the
    /// "less than 15" checks.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Euler.Rad2Deg;

    [Fact]
    public void A_tube_carries_a_bot_like_the_hero_and_shoots_both_out_along_the_last_sections_up_axis()
    {
        using var w = new HazardWorld();
        var tube = AddTube(w, new Vector3(-120, 0, 0)); // up leans back down the course
        // A turn of 120 degrees gives the up axis a y part of cos 120° = -0.5. The exit direction
        // is thus far from both world up and the direction of travel, and neither can pass for it.
        var exitUp = tube[2].Transform.Up;
        var bot = w.AddBot(lane: 2f);
        var botRb = bot.Bot!.bodyHero!;
        // Both flags start at the opposite of their state in the tube, so the checks after entry
        // see a real change.
        botRb.IsKinematic = false;
        bot.Bot.controled = true;

        // The bot in its own lane: carried at x 2, through all three points, out after 3 × 0.4 s.
        w.Put(bot.Frame.Body, new Vector3(2, 1.2f, 10), frames: 1);
        Assert.False(bot.Bot.controled);
        Assert.True(botRb.IsKinematic);
        // 1.0 s is two full legs of 0.4 s and half of the third, so the bot must be between the
        // second point at z 14 and the third at z 18, still in its lane.
        w.Run(0.4f + 0.4f + 0.2f);
        var mid = bot.Frame.Body.Transform.Position;
        Assert.Equal(2f, mid.X, 2);
        Assert.InRange(mid.Z, 14f, 18f);
        Assert.False(tube[1].GetComponent<BoxCollider>()!.Enabled);
        Assert.False(tube[2].GetComponent<BoxCollider>()!.Enabled);
        Assert.True(w.World.Engine.Tweens.RunningCount > 0);
        // 0.2 s of the ride is left; the limit of 0.4 s gives slack without hiding a ride that
        // takes much longer.
        Assert.True(RunUntil(w, () => bot.Bot.controled, 0.4f));
        w.Step();
        Assert.False(botRb.IsKinematic);
        Assert.True(AngleBetween(botRb.Velocity, exitUp) < 15f, $"bot leaves along {botRb.Velocity}, up is {exitUp}");

        // The hero after it: the first section still takes it, the switched-off ones play no part.
        var heroRb = w.HeroBody.GetComponent<RigidBody>()!;
        heroRb.IsKinematic = false;
        w.Put(w.HeroBody, new Vector3(0, 1.2f, 10), frames: 1);
        Assert.False(w.Hero.controled);
        Assert.True(heroRb.IsKinematic);
        Assert.True(RunUntil(w, () => w.Hero.controled, 1.4f));
        w.Step();
        Assert.True(AngleBetween(heroRb.Velocity, exitUp) < 15f, $"hero leaves along {heroRb.Velocity}, up is {exitUp}");
        Assert.Equal(0, w.Hits);
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last. The cast cuts the frame
    /// count down, and the added one makes up for a quotient that lands just below a whole number.
    /// </summary>
    private static bool RunUntil(HazardWorld w, Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / TestWorld.Frame) + 1; i++)
        {
            if (done()) return true;
            w.Step();
        }
        return done();
    }

    /// <summary>
    /// The exit is left unset for the test to wire. PlayOnEnable is off, so a playing burst can
    /// only have been started by the portal.
    /// </summary>
    private static Portal AddPortal(HazardWorld w, string name, Vector3 at)
    {
        var o = w.Spawn(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(8, 2.5f, 1);
        box.IsTrigger = true;
        var p = o.AddComponent<Portal>();
        var fx = new SceneObject(name + " burst");
        p.particles = fx.AddComponent<ParticleBurst>();
        p.particles.PlayOnEnable = false;
        fx.Transform.SetParent(o.Transform, false);
        return p;
    }

    [Fact]
    public void A_portal_puts_either_runner_at_its_exit_in_its_own_lane_and_flashes_both_ends()
    {
        using var w = new HazardWorld();
        var a = AddPortal(w, "A", new Vector3(0, 1.2f, 10));
        var b = AddPortal(w, "B", new Vector3(0, 5f, 30));
        a.exitPoint = b.SceneObject;
        var bot = w.AddBot(lane: -2f);
        w.Step();

        w.Put(bot.Frame.Body, new Vector3(-2, 1.2f, 10), frames: 1);
        var p = bot.Frame.Body.Transform.Position;
        // The lane x -2 is the runner's own; y and z are those of the exit.
        Assert.Equal(new Vector3(-2, 5, 30), p);
        Assert.True(bot.Bot!.controled);
        Assert.False(bot.Bot.bodyHero!.IsKinematic);
        // Both bursts take the runner's x and the exit's height of 5, while each keeps its own
        // portal's z.
        Assert.Equal(new Vector3(-2, 5, 10), a.particles!.Transform.Position);
        Assert.Equal(new Vector3(-2, 5, 30), b.particles!.Transform.Position);
        Assert.True(a.particles.IsPlaying && b.particles.IsPlaying);

        // Unlike in a tube, the hero is free to fall at once, so y is checked as a range and z
        // only to one decimal.
        w.HeroBody.GetComponent<RigidBody>()!.IsKinematic = false;
        w.Put(w.HeroBody, new Vector3(0, 1.2f, 10), frames: 1);
        var h = w.HeroBody.Transform.Position;
        Assert.Equal(0f, h.X, 3);
        Assert.InRange(h.Y, 4.5f, 5f); // falling from the exit
        Assert.Equal(30f, h.Z, 1);
        Assert.True(w.Hero.controled);
        Assert.Equal(0, w.Hits);
    }

    [Fact]
    public void A_portal_without_exit_does_nothing_even_for_the_hero()
    {
        using var w = new HazardWorld();
        var a = AddPortal(w, "A", new Vector3(0, 1.2f, 10));
        w.Step();
        w.Put(w.HeroBody, new Vector3(0, 1.2f, 10), frames: 3);
        // An exact match is possible because this test leaves the hero body as HazardWorld made
        // it, without switching IsKinematic off.
        Assert.Equal(new Vector3(0, 1.2f, 10), w.HeroBody.Transform.Position);
        Assert.True(w.Hero.controled);
        Assert.False(a.particles!.IsPlaying);
    }

    [Fact]
    public void Bonus_lines_read_their_place_in_the_row_and_light_once_four_units_ahead()
    {
        using var w = new HazardWorld();
        var dark = new Material("Stripe") { Color = Color.Gray };
        var row = w.Spawn("Bonus lines");
        var lines = new List<BonusLine>();
        for (int i = 0; i < 3; i++)
        {
            var line = new SceneObject("Line" + i);
            line.Transform.SetParent(row.Transform, false);
            line.Transform.LocalPosition = new Vector3(0, 0, 40 + 5 * i);
            var stripe = new SceneObject("Stripe");
            stripe.Transform.SetParent(line.Transform, false);
            var r = stripe.AddComponent<MeshRenderer>();
            // One material fills both slots of all the lines. Lighting a line must therefore give
            // it a material of its own: recolouring the shared one would light the whole row,
            // which the check on dark.Color rules out.
            r.SharedMaterials = [dark, dark];
            var label = new SceneObject("Label");
            // Added after the stripe on purpose: Lit reads the renderer from child 0.
            label.Transform.SetParent(line.Transform, false);
            var bl = line.AddComponent<BonusLine>();
            bl.text = label.AddComponent<TextMesh>();
            bl.activeColor = Color.Yellow;
            lines.Add(bl);
        }
        w.Step();
        Assert.Equal(["x0", "x1", "x2"], lines.Select(l => l.text!.Text));

        Color Lit(BonusLine l) => l.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.GetSharedMaterial(1)!.Color;
        // The lines stand at z 40, 45 and 50. At z 40.8 the second is 4.2 ahead and stays dark; at
        // z 41 it is exactly 4 ahead and lights, so the limit itself counts.
        w.Put(w.HeroBody, new Vector3(0, 1, 40 + 5 - 4.2f));
        Assert.Equal([true, false, false], lines.Select(l => l.active));
        w.Put(w.HeroBody, new Vector3(0, 1, 40 + 5 - 4f));
        Assert.Equal([true, true, false], lines.Select(l => l.active));
        Assert.Equal(Color.Yellow, Lit(lines[1]));
        Assert.Equal(Color.Gray, Lit(lines[2]));
        Assert.Equal(Color.Gray, dark.Color);

        // Once lit, a line stays lit whatever the hero does.
        w.Put(w.HeroBody, new Vector3(0, 1, 0));
        Assert.Equal(Color.Yellow, Lit(lines[0]));
    }
}
