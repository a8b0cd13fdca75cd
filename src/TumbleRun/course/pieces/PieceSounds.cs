using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The sounds of the course pieces, made once per process: the zap of a laser, the crack of a gun,
/// the shatter of a pane, the thump of a hammer or bar, the whoosh of a pusher, and the ambient
/// loops of saws, lasers and rolling drums (loops are cut at a whole number of their cycles, so
/// they repeat without a click).
/// </summary>
public static class HazardsSounds
{
    private const int Rate = ClipSynth.SampleRate;

    private static readonly Lazy<AudioClip> laserZap = new(MakeLaserZap);
    private static readonly Lazy<AudioClip> gunShot = new(MakeGunShot);
    private static readonly Lazy<AudioClip> glassShatter = new(MakeGlassShatter);
    private static readonly Lazy<AudioClip> thump = new(MakeThump);
    private static readonly Lazy<AudioClip> bladeHit = new(MakeBladeHit);
    private static readonly Lazy<AudioClip> bulletHit = new(MakeBulletHit);
    private static readonly Lazy<AudioClip> pushBack = new(MakePushBack);
    private static readonly Lazy<AudioClip> spring = new(MakeSpring);
    private static readonly Lazy<AudioClip> sawLoop = new(MakeSawLoop);
    private static readonly Lazy<AudioClip> laserHum = new(MakeLaserHum);
    private static readonly Lazy<AudioClip> rumble = new(MakeRumble);

    public static AudioClip LaserZap => laserZap.Value;
    public static AudioClip GunShot => gunShot.Value;
    public static AudioClip GlassShatter => glassShatter.Value;

    /// <summary>A hammer head landing.</summary>
    public static AudioClip Thump => thump.Value;

    /// <summary>A blade or spike striking.</summary>
    public static AudioClip BladeHit => bladeHit.Value;

    public static AudioClip BulletHit => bulletHit.Value;

    /// <summary>A pusher shoving out.</summary>
    public static AudioClip PushBack => pushBack.Value;

    /// <summary>A launch plate snapping up.</summary>
    public static AudioClip Spring => spring.Value;

    public static AudioClip SawLoop => sawLoop.Value;
    public static AudioClip LaserHum => laserHum.Value;

    /// <summary>A rolling drum or a turning bar.</summary>
    public static AudioClip Rumble => rumble.Value;

    /// <summary>Every clip, for warming up at load time.</summary>
    public static IEnumerable<AudioClip> All =>
        [LaserZap, GunShot, GlassShatter, Thump, BladeHit, BulletHit, PushBack, Spring, SawLoop, LaserHum, Rumble];

    private static AudioClip MakeLaserZap()
    {
        var zap = ClipSynth.Sweep(Waveform.Square, 1800f, 220f, 0.22f, 0.6f);
        var buzz = ClipSynth.Sweep(Waveform.Saw, 95f, 60f, 0.22f, 0.5f);
        var s = ClipSynth.Mix(zap, buzz);
        ClipSynth.LowPass(s, 5000f);
        ClipSynth.Envelope(s, new Adsr(0.003f, 0.08f, 0.35f, 0.09f));
        return ClipSynth.ToClip("laser_zap", ClipSynth.Normalize(s, 0.8f));
    }

    private static AudioClip MakeGunShot()
    {
        var crack = ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.35f, 1f, seed: 11), 500f), 0.025f);
        var boom = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 180f, 40f, 0.35f), 0.07f);
        var s = ClipSynth.Mix(crack, ClipSynth.Gain(boom, 0.9f));
        return ClipSynth.ToClip("gun_shot", ClipSynth.Normalize(ClipSynth.SoftClip(ClipSynth.Fade(s, 0.0005f, 0.03f)), 0.85f));
    }

    private static AudioClip MakeGlassShatter()
    {
        var s = ClipSynth.Silence(0.9f);
        ClipSynth.MixInto(s, ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.6f, 1f, seed: 23), 2500f), 0.09f), 0f);
        // Bright tinkles of falling pieces, each a short high ring.
        int[] notes = [96, 101, 99, 104, 98, 103, 100, 106];
        for (int i = 0; i < notes.Length; i++)
        {
            var ring = ClipSynth.Decay(ClipSynth.Tone(Waveform.Sine, ClipSynth.NoteHz(notes[i]), 0.25f, 0.5f), 0.04f);
            ClipSynth.MixInto(s, ring, 0.04f + i * 0.07f + (i % 3) * 0.013f, 0.6f);
        }
        return ClipSynth.ToClip("glass_shatter", ClipSynth.Normalize(ClipSynth.Fade(s, 0.0005f, 0.1f), 0.8f));
    }

    private static AudioClip MakeThump()
    {
        var low = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 110f, 38f, 0.45f), 0.09f);
        var knock = ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(0.45f, 1f, seed: 31), 700f), 0.03f);
        var s = ClipSynth.Mix(low, ClipSynth.Gain(knock, 0.8f));
        return ClipSynth.ToClip("hammer_thump", ClipSynth.Normalize(ClipSynth.SoftClip(ClipSynth.Fade(s, 0.0005f, 0.04f)), 0.9f));
    }

    private static AudioClip MakeBladeHit()
    {
        var clang = ClipSynth.Mix(
            ClipSynth.Decay(ClipSynth.Tone(Waveform.Triangle, 820f, 0.4f, 0.6f), 0.08f),
            ClipSynth.Decay(ClipSynth.Tone(Waveform.Sine, 1310f, 0.4f, 0.4f), 0.05f),
            ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.4f, 1f, seed: 41), 1500f), 0.015f));
        return ClipSynth.ToClip("blade_hit", ClipSynth.Normalize(ClipSynth.Fade(clang, 0.0005f, 0.05f), 0.75f));
    }

    private static AudioClip MakeBulletHit()
    {
        var smack = ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(0.2f, 1f, seed: 53), 2200f), 0.02f);
        var pop = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 420f, 120f, 0.2f), 0.03f);
        return ClipSynth.ToClip("bullet_hit", ClipSynth.Normalize(ClipSynth.Fade(ClipSynth.Mix(smack, pop), 0.0005f, 0.02f), 0.8f));
    }

    private static AudioClip MakePushBack()
    {
        var air = ClipSynth.LowPass(ClipSynth.Noise(0.35f, 1f, seed: 61), 1400f);
        ClipSynth.Envelope(air, new Adsr(0.08f, 0.1f, 0.4f, 0.15f));
        var thud = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 150f, 60f, 0.35f), 0.06f);
        var s = ClipSynth.Silence(0.45f);
        ClipSynth.MixInto(s, air, 0f, 0.8f);
        ClipSynth.MixInto(s, thud, 0.1f);
        return ClipSynth.ToClip("push_back", ClipSynth.Normalize(ClipSynth.Fade(s, 0.001f, 0.03f), 0.8f));
    }

    private static AudioClip MakeSpring()
    {
        var boing = ClipSynth.Sweep(Waveform.Sine, 180f, 520f, 0.3f, 0.8f);
        var wobble = new float[boing.Length];
        for (int i = 0; i < wobble.Length; i++) wobble[i] = boing[i] * (0.75f + 0.25f * MathF.Sin(i * MathF.Tau * 18f / Rate));
        ClipSynth.Envelope(wobble, new Adsr(0.004f, 0.1f, 0.5f, 0.12f));
        return ClipSynth.ToClip("spring", ClipSynth.Normalize(wobble, 0.7f));
    }

    /// <summary>A whining blade: a saw wave and its rough edge, 0.5 s of whole cycles.</summary>
    private static AudioClip MakeSawLoop()
    {
        const float seconds = 0.5f;
        var whine = ClipSynth.Tone(Waveform.Saw, 220f, seconds, 0.35f);
        var grind = ClipSynth.Tone(Waveform.Square, 440f, seconds, 0.12f);
        var hiss = ClipSynth.LowPass(ClipSynth.Noise(seconds, 0.15f, seed: 71), 3000f);
        var s = ClipSynth.Mix(whine, grind, hiss);
        ClipSynth.LowPass(s, 2600f);
        return ClipSynth.ToClip("saw_loop", ClipSynth.Normalize(s, 0.45f));
    }

    private static AudioClip MakeLaserHum()
    {
        const float seconds = 0.5f;
        var hum = ClipSynth.Mix(ClipSynth.Tone(Waveform.Sine, 120f, seconds, 0.5f), ClipSynth.Tone(Waveform.Sine, 240f, seconds, 0.2f),
            ClipSynth.Tone(Waveform.Triangle, 960f, seconds, 0.05f));
        return ClipSynth.ToClip("laser_hum", ClipSynth.Normalize(hum, 0.35f));
    }

    private static AudioClip MakeRumble()
    {
        const float seconds = 1f;
        var s = ClipSynth.LowPass(ClipSynth.Noise(seconds, 1f, seed: 83), 180f);
        var tone = ClipSynth.Tone(Waveform.Sine, 50f, seconds, 0.4f);
        var mix = ClipSynth.Mix(s, tone);
        // Fold the ends together so the noise loops without a seam.
        int n = ClipSynth.FramesOf(0.05f);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            mix[i] = mix[i] * k + mix[mix.Length - n + i] * (1 - k);
        }
        Array.Resize(ref mix, mix.Length - n);
        return ClipSynth.ToClip("rumble", ClipSynth.Normalize(mix, 0.4f));
    }
}
