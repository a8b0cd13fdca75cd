/*
 * Checks which touches cost the hero a hit and which sounds go with them. The Add methods build a
 * saw, a laser, a bar and a hammer, and the tests move bodies into them with HazardWorld.Put or
 * throw the hammer head. Hits add up in w.Hits over a whole test and are held back for a while
 * after each one, so CoolDown must run before a touch that is meant to count. Sounds are counted
 * by clip through w.Played, apart from the hits.
 */
using TumbleRun.Course;
using TumbleRun.Course.Pieces;
using TumbleRun.Hero;
using TumbleRun.State;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Course.Pieces;

public sealed class HazardDamageTests
{
    /// <summary>
    /// Two distinct short clips, so that the laser's sound and the bar's can be counted separately.
    /// </summary>
    private static readonly AudioClip Zap = ClipSynth.ToClip("zap", ClipSynth.Tone(Waveform.Square, 900, 0.05f));
    private static readonly AudioClip Thud = ClipSynth.ToClip("thud", ClipSynth.Tone(Waveform.Sine, 90, 0.05f));

    private static Saw AddSaw(HazardWorld w, Vector3 at)
    {
        var o = w.Spawn("Saw");
        o.Transform.Position = at;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 0.8f;
        trigger.IsTrigger = true;
        return o.AddComponent<Saw>();
    }

    private static Laser AddLaser(HazardWorld w, Vector3 at)
    {
        var o = w.Spawn("Laser");
        o.Transform.Position = at;
        var beam = o.AddComponent<BoxCollider>();
        beam.Size = new Vector3(9, 0.2f, 0.2f);
        beam.IsTrigger = true;
        o.AddComponent<AudioSource>();
        var laser = o.AddComponent<Laser>();
        laser.laser_sound = Zap;
        return laser;
    }

    /// <summary>
    /// The collider is left solid, unlike those of the saw and the laser, so this source has to
    /// work from a collision and not from a trigger.
    /// </summary>
    private static TriggerDamageSimple AddBar(HazardWorld w, Vector3 at)
    {
        var o = w.Spawn("Bar");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(9, 0.3f, 0.3f);
        var bar = o.AddComponent<TriggerDamageSimple>();
        bar.aSource = o.AddComponent<AudioSource>();
        bar.hit_sound = Thud;
        return bar;
    }

    [Fact]
    public void Each_damage_source_hits_the_hero_but_never_a_bot()
    {
        using var w = new HazardWorld();
        AddSaw(w, new Vector3(0, 1, 10));
        AddLaser(w, new Vector3(0, 1.1f, 20));
        AddBar(w, new Vector3(0, 1.1f, 30));
        // The bot runs in the hero's own lane, so its missing hits cannot be put down to passing
        // beside the hazards.
        var bot = w.AddBot(lane: 0f);
        w.CoolDown();

        foreach (var z in new[] { 10f, 20f, 30f })
        {
            w.Put(bot.Frame.Body, new Vector3(0, 1.1f, z), frames: 4);
            w.Put(bot.Frame.Body, new Vector3(0, 1.1f, -40));
        }
        Assert.Equal(0, w.Hits);

        int expected = 0;
        foreach (var z in new[] { 10f, 20f, 30f })
        {
            w.Put(w.HeroBody, new Vector3(0, 1.1f, z), frames: 4);
            // Hits are never reset: the count has to read 1, 2 and 3 after the three hazards.
            Assert.Equal(++expected, w.Hits);
            w.Put(w.HeroBody, new Vector3(0, 1.1f, -20));
            // Without this pause the next hazard would fall into the cooldown and its hit would be
            // lost.
            w.CoolDown();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saw_blade_meeting_only_the_legs_hits_the_hero_lying_or_standing_over_it(bool lying)
    {
        using var w = new HazardWorld();
        // lying face down on a floor along the course with the legs across the blade and the torso
        // past it; standing, a low blade reaches the shins only
        var floor = w.Spawn("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 60);
        var saw = SawPiece.Build(lying ? 0.9f : 0.5f, 1f, 0f, 0f);
        // Build returns an object outside the scene; until it is added the saw would not take part
        // in the frames.
        w.World.Scene.Add(saw);
        saw.Transform.Position = new Vector3(0, 0, 10);
        float y = lying ? DummyFrame.TorsoSize.Y / 2 : DummyFrame.TorsoCentre.Y;
        w.HeroBody.Transform.Rotation = lying ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) : Quaternion.Identity;
        // The hero waits 20 units before the saw while the cooldown runs out, so the one hit
        // counted at the end belongs to the move onto the blade.
        w.Put(w.HeroBody, new Vector3(0, y, -10));
        w.CoolDown();

        w.Put(w.HeroBody, new Vector3(0, y, lying ? 10.8f : 10f), frames: 3);

        Assert.Equal(1, w.Hits);
    }

    [Fact]
    public void Two_hazards_within_the_cooldown_cost_one_hit_while_both_sounds_play()
    {
        using var w = new HazardWorld();
        AddLaser(w, new Vector3(0, 1.1f, 20));
        AddBar(w, new Vector3(0, 1.1f, 22));
        w.CoolDown();

        // No CoolDown between the two moves: three frames in the laser and three at the bar lie
        // well inside one cooldown, yet each piece must still sound.
        w.Put(w.HeroBody, new Vector3(0, 1.1f, 20), frames: 3);
        w.Put(w.HeroBody, new Vector3(0, 1.1f, 22), frames: 3);

        Assert.Equal(1, w.Hits);
        Assert.Equal(1, w.Played(Zap));
        // Only a lower bound, as this test does not fix how often a solid contact sounds within
        // three frames.
        Assert.True(w.Played(Thud) >= 1);
    }

    [Fact]
    public void With_sound_effects_off_no_piece_plays_anything()
    {
        using var w = new HazardWorld();
        var PublicParam = w.PublicParam;
        AddLaser(w, new Vector3(0, 1.1f, 20));
        AddBar(w, new Vector3(0, 1.1f, 22));
        var ambient = w.Spawn("Hum").AddComponent<AudioSource>();
        ambient.Clip = Zap;
        ambient.Loop = true;
        ambient.Play();
        w.Spawn("Hum").AddComponent<FxAutoplay>()._audioSource = ambient;
        // Switched off after the loop has started, so FxAutoplay has to silence a source that is
        // already playing, not just refuse to start one.
        PublicParam.fx_on = false;
        w.CoolDown();

        w.Put(w.HeroBody, new Vector3(0, 1.1f, 20), frames: 3);
        w.Put(w.HeroBody, new Vector3(0, 1.1f, 22), frames: 3);

        // Damage does not depend on the sound setting.
        Assert.Equal(1, w.Hits);
        Assert.Empty(w.Sound.Playing);
        Assert.Equal(0, w.Played(Thud));
    }

    [Fact]
    public void An_ambient_loop_plays_round_and_round_with_sound_on()
    {
        using var w = new HazardWorld();
        var source = w.Spawn("Hum").AddComponent<AudioSource>();
        source.Clip = Zap;
        // The test itself neither calls Play nor sets Loop; the component has to do both by the
        // first frame.
        source.SceneObject.AddComponent<FxAutoplay>()._audioSource = source;
        w.Step();
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
    }

    /// <summary>A hammer head with its damage source, and the hammer that arms it.</summary>
    private static (Molot hammer, RigidBody head) AddHammer(HazardWorld w)
    {
        var root = w.Spawn("Hammer");
        var hammer = root.AddComponent<Molot>();
        var head = w.Spawn("Head");
        // Parked far from the hero, and without gravity it stays there until Strike moves it.
        head.Transform.Position = new Vector3(0, 10, -30);
        var rb = head.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 20f;
        head.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.6f, 0.6f);
        hammer.molot_trigger = head.AddComponent<MolotTrigger>();
        return (hammer, rb);
    }

    /// <summary>Throws the head at the (held) hero's body from the front, then takes it away.</summary>
    private static void Strike(HazardWorld w, RigidBody head)
    {
        // The gap of 1.2 at speed 12 takes 0.1 s. Eight frames are about 0.13 s, long enough to
        // reach the body and short enough to stay within the 0.2 s in which the hammer hurts.
        head.Position = w.HeroBody.Transform.Position + new Vector3(0, 0, 1.2f);
        head.Velocity = new Vector3(0, 0, -12f);
        w.Step(8);
        head.Position = new Vector3(0, 10, -30);
        head.Velocity = Vector3.Zero;
        w.Step(2);
    }

    [Fact]
    public void The_hammer_hurts_only_in_the_02_seconds_after_a_strike()
    {
        using var w = new HazardWorld();
        var (hammer, head) = AddHammer(w);
        w.CoolDown();

        // Armed for 0.2 s from the start of the scene, then harmless until the next strike.
        Assert.False(hammer.molot_trigger!.Enabled);
        hammer.Pow();
        float armed = 0f;
        // The second condition keeps the loop going through frames in which the trigger is not yet
        // on after Pow; the break ends it if the trigger stays on.
        while (hammer.molot_trigger.Enabled || armed == 0f)
        {
            w.Step();
            if (hammer.molot_trigger.Enabled) armed += TestWorld.Frame;
            if (armed > 1f) break;
        }
        // The slack of 0.02 s is a little more than one frame either way.
        Assert.InRange(armed, 0.18f, 0.22f);

        // The same throw is made twice, first unarmed and then armed, so the difference in hits
        // comes from Pow alone.
        Strike(w, head);
        Assert.Equal(0, w.Hits);

        hammer.Pow();
        w.Step();
        Strike(w, head);
        Assert.Equal(1, w.Hits);
    }
}
