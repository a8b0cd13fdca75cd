/*
 * Exercises the drawing side of the engine: particle bursts, tweens, lines, gradients, fog and
 * painted sprites. Tests that need running time spawn components into a TestWorld of their own and
 * advance it with Step or Run, because particles are born and age, and tweens progress, as frames
 * pass. The others build plain objects and read them back directly. Expected numbers follow from
 * the fixed frame of 1/60 s, so a change to that length or to the order of work within a frame
 * shows up here.
 */
namespace TumbleRun.Tests.Platform;

public class RenderEffectsTests
{
    [Fact]
    public void A_burst_started_and_then_moved_in_the_same_frame_appears_where_it_was_moved()
    {
        using var w = new TestWorld();
        var burst = w.Spawn<ParticleBurst>("Hit");
        burst.Stop(); // it armed itself when enabled
        burst.Preset = ParticlePreset.Debris;
        // With no radius the particles are born exactly at the burst's position, so the distance
        // checked below comes from movement alone.
        burst.Radius = 0;
        burst.Play();
        burst.Transform.Position = new Vector3(5, 2, 9);
        // Play only arms the burst; the particles are born in the next frame, which is why the
        // later move still counts.
        Assert.Equal(0, burst.AliveCount);
        Assert.True(burst.IsPlaying);
        w.Step();
        Assert.Equal(burst.Count, burst.AliveCount);
        // Each particle may already have flown for its birth frame, so the allowance is one frame
        // at top speed plus a small margin.
        foreach (var p in burst.AliveSpan)
            Assert.True(Vector3.Distance(p.Position, new Vector3(5, 2, 9)) < burst.SpeedMax / 60f + 0.01f, $"particle born at {p.Position}");
    }

    [Fact]
    public void Particles_live_their_lives_loops_repeat_and_disabling_clears()
    {
        using var w = new TestWorld();
        var burst = w.Spawn<ParticleBurst>();
        burst.Preset = ParticlePreset.Sparks; // plays when enabled
        w.Step();
        Assert.Equal(burst.Count, burst.AliveCount);
        var before = burst.AliveSpan[0].Position;
        w.Step();
        Assert.NotEqual(before, burst.AliveSpan[0].Position);
        w.Run(burst.LifeMax + 0.1f);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);

        burst.Loop = true;
        burst.Interval = 0.5f;
        burst.Play();
        // That is 63 frames, with bursts at about 0, 0.5 and 1 s. The last is still whole and the
        // middle one, some 0.55 s old, may have lost part of its particles, hence a range instead
        // of an exact count.
        w.Run(1.05f);
        // The start and two repeats, the oldest already gone (sparks live at most 0.6 s).
        Assert.InRange(burst.AliveCount, burst.Count, 2 * burst.Count);
        Assert.True(burst.IsPlaying);
        burst.SceneObject.SetActive(false);
        // No frame is stepped in between: disabling clears the particles at once, not on the next
        // update.
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Two_engines_of_one_seed_draw_the_same_particles()
    {
        // Each call builds and disposes its own engine, so equal results can't come from shared
        // state. The positions are copied to an array before the world goes, also because LINQ
        // can't run over a span.
        Vector3[] Burst()
        {
            using var w = new TestWorld();
            var burst = w.Spawn<ParticleBurst>("Sparks");
            burst.Preset = ParticlePreset.Sparks;
            w.Step(3);
            return burst.AliveSpan.ToArray().Select(p => p.Position).ToArray();
        }
        var first = Burst();
        // Without this check two empty arrays would compare equal and the test would prove
        // nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, Burst());
    }

    [Fact]
    public void Slow_motion_slows_particles()
    {
        using var w = new TestWorld();
        var burst = w.Spawn<ParticleBurst>();
        w.Step();
        w.Engine.Time.TimeScale = 0.25f;
        w.Step(60);
        // The first frame ran at full speed and already aged the newborn particle by 1/60 s; the
        // next 60 frames add 60 × 1/60 × 0.25 = 0.25 s, about 0.267 s together.
        Assert.Equal(0.25f + 1 / 60f, burst.AliveSpan[0].Age, 3);
    }

    [Fact]
    public void Presets_set_their_own_look()
    {
        // No world is needed: the Preset setter fills in the look immediately, and a later preset
        // replaces what the earlier one set.
        var b = new ParticleBurst { Preset = ParticlePreset.Confetti };
        Assert.NotEmpty(b.Palette);
        Assert.False(b.Additive);
        b.Preset = ParticlePreset.Sparks;
        Assert.Empty(b.Palette);
        Assert.True(b.LifeMax < 1f);
        b.Preset = ParticlePreset.Debris;
        Assert.True(b.Gravity > 9f);

        // A start colour set by the game wins over a preset's palette.
        b.Preset = ParticlePreset.Confetti;
        b.StartColor = Color.Yellow;
        Assert.Empty(b.Palette);
    }

    [Fact]
    public void Field_of_view_and_colours_tween_through_their_getters_and_setters()
    {
        using var w = new TestWorld();
        var cam = w.Spawn<Camera>();
        var img = w.Spawn<Image>();
        var mat = new Material();
        var owner = w.Spawn<MeshRenderer>();
        owner.TweenFieldOfView(cam, 45f, 0.3f);
        owner.TweenColor(img, Color.Red, 0.3f);
        owner.TweenColor(mat, "_HColor", Color.Blue, 0.3f);
        owner.TweenAlpha(img, 0f, 0.6f);
        w.Run(0.15f);
        // Halfway through the 0.3 s tween the value must have left its start and not yet reached
        // 45.
        Assert.InRange(cam.FieldOfView, 45.5f, 59.5f);
        w.Run(0.5f);
        Assert.Equal(45f, cam.FieldOfView, 3);
        // Two tweens share this image. The colour one ends at 0.3 s and the alpha one at 0.6 s, so
        // after 0.65 s the red stays and the longer tween decides the alpha.
        Assert.Equal(Color.Red with { A = 0 }, img.Color);
        Assert.Equal(Color.Blue, mat.GetColor("_HColor"));
    }

    [Fact]
    public void Line_positions_read_in_world_space_either_way()
    {
        using var w = new TestWorld();
        var line = w.Spawn<LineRenderer>("Laser");
        line.SetPosition(0, new Vector3(-1, 0, 0));
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.Transform.Position = new Vector3(0, 2, 0);
        // In world space the stored point is returned as it is, although the line's own object has
        // moved up by 2.
        Assert.Equal(new Vector3(1, 0, 0), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // The same stored point now counts as local: (1, 0, 0) plus the object's (0, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), line.GetWorldPosition(1));
        line.Color = Color.Green;
        Assert.Equal(Color.Green, line.EndColor);
        Assert.Single(w.Engine.RenderWorld.Lines);
    }

    [Fact]
    public void Gradient_evaluates_between_keys_and_the_sky_runs_bottom_to_top()
    {
        // The first colour is the top, at time 1, and the second the bottom, at time 0.
        var sky = Gradient.Vertical(Color.Blue, Color.White);
        Assert.Equal(Color.White, sky.Evaluate(0));
        Assert.Equal(Color.Blue, sky.Evaluate(1));
        Assert.Equal(new Color(0.5f, 0.5f, 1f), sky.Evaluate(0.5f));

        var g = new Gradient();
        g.SetKeys([new(Color.Red, 0.8f), new(Color.Green, 0.2f)], [new(0f, 0f), new(1f, 1f)]);
        Assert.Equal(Color.Green, g.GetColorKey(0).Color); // sorted by time
        // Colour and alpha have separate keys. Time 0.1 lies before the first colour key at 0.2,
        // so the colour holds at green while alpha is interpolated to 0.1.
        Assert.Equal(new Color(0, 1, 0, 0.1f), g.Evaluate(0.1f));
        Assert.Equal(Color.Red with { A = 0.9f }, g.Evaluate(0.9f));
        // An alpha key alone is not enough; at least one colour key is required.
        Assert.Throws<ArgumentException>(() => g.SetKeys([], [new(1, 0)]));
    }

    [Fact]
    public void Fog_factor_is_linear_between_start_and_end()
    {
        var rs = new RenderSettings { FogStart = 10, FogEnd = 30 };
        Assert.Equal(0f, rs.FogFactor(5));
        // (20 − 10) / (30 − 10) = 0.5; distances outside the two ends are clamped to 0 or 1.
        Assert.Equal(0.5f, rs.FogFactor(20));
        Assert.Equal(1f, rs.FogFactor(99));
        rs.Fog = false;
        Assert.Equal(0f, rs.FogFactor(99));
        Assert.Equal(1f, rs.LightDirection.Length(), 5);
        using var w = new TestWorld();
        Assert.Same(w.Engine.RenderSettings, w.Engine.RenderSettings);
    }

    [Fact]
    public void A_painted_sprite_is_painted_once_when_first_needed()
    {
        int painted = 0;
        // The counter is raised atomically because the painter may be called from the parallel
        // loop's threads below.
        Sprite Make() => Sprite.Create("dot", 16, 16, p => { Interlocked.Increment(ref painted); p.Circle(new Vector2(8, 8), 5, Color.Red); });

        // made but never drawn or read (a headless run): no painting
        var idle = Make();
        // Reading the name, the size or IsPainted itself must not set off the painting.
        Assert.Equal(("dot", 16, 16, false), (idle.Name, idle.Width, idle.Height, idle.IsPainted));
        Assert.Equal(0, painted);

        // whatever asks first (the uploader reads the version, a test a pixel) gets the painted picture
        foreach (var ask in new Func<Sprite, object>[] { s => s.Version, s => s.Pixels[8 * 16 * 4 + 8 * 4 + 3], s => s.GetPixel(8, 8) })
        {
            painted = 0;
            var s = Make();
            _ = ask(s);
            Assert.True(s.IsPainted);
            // Four bytes per pixel, row by row: (8 × 16 + 8) × 4 + 3 = 547 is the alpha byte at
            // the disc's middle.
            Assert.Equal(255, s.Pixels[(8 * 16 + 8) * 4 + 3]);
            int v = s.Version;
            _ = s.Pixels;
            // Reading the pixels again neither repaints nor raises the version.
            Assert.Equal(v, s.Version);
            Assert.Equal(1, painted);
        }

        // several threads asking at once still paint it once
        painted = 0;
        var shared = Make();
        Parallel.For(0, 8, _ => Assert.Equal(255, shared.Pixels[(8 * 16 + 8) * 4 + 3]));
        Assert.Equal(1, painted);
    }

    [Fact]
    public void Painted_sprites_have_soft_edges_and_holes()
    {
        // A disc of radius 9.7 with a hole of radius 4. Pixel (16, 8) is 8 from the centre and so
        // in the solid ring; on row 16 the rim falls near x = 6.3 and 25.7, inside a pixel, which
        // gives partial cover.
        var s = Sprite.Create("dot", 32, 32, p => p.Circle(new Vector2(16, 16), 9.7f, Color.Red).CutCircle(new Vector2(16, 16), 4));
        Assert.Equal(255, s.GetPixel(16, 8).A * 255, 0);
        Assert.Equal(0f, s.GetPixel(16, 16).A);
        Assert.Equal(0f, s.GetPixel(1, 1).A);
        // Some pixel on the rim is partly covered.
        bool soft = false;
        for (int x = 0; x < 32; x++)
        {
            float a = s.GetPixel(x, 16).A;
            if (a > 0.05f && a < 0.95f) soft = true;
        }
        Assert.True(soft);
        Assert.Equal(new Color(1, 0, 0), s.GetPixel(16, 8) with { A = 1 });
        // A 2 × 2 picture takes 2 × 2 × 4 = 16 bytes, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => new Sprite("bad", 2, 2, new byte[3]));
    }
}
