using TumbleRun.Platform;

namespace TumbleRun.Course.Pieces;

/// <summary>
/// The sounds several kinds of course piece share, made once per process: the thump of a hammer or
/// bar, the strike of a blade or spikes, and the ambient loops of saws and rolling drums (loops are cut
/// at a whole number of their cycles, so they repeat without a click). A kind's own sounds are in its
/// piece file, and each kind names all it plays in its <see cref="CoursePiece.Sounds"/>.
/// </summary>
public static class PieceSounds
{
    internal const int Rate = ClipSynth.SampleRate;

    private static readonly Lazy<AudioClip> thump = new(() => ClipSynth.Later("hammer_thump", MakeThump));
    private static readonly Lazy<AudioClip> bladeHit = new(() => ClipSynth.Later("blade_hit", MakeBladeHit));
    private static readonly Lazy<AudioClip> sawLoop = new(() => ClipSynth.Later("saw_loop", MakeSawLoop));
    private static readonly Lazy<AudioClip> rumble = new(() => ClipSynth.Later("rumble", MakeRumble));

    /// <summary>A hammer head landing.</summary>
    public static AudioClip Thump => thump.Value;

    /// <summary>A blade or spike striking.</summary>
    public static AudioClip BladeHit => bladeHit.Value;

    public static AudioClip SawLoop => sawLoop.Value;

    /// <summary>A rolling drum or a turning bar.</summary>
    public static AudioClip Rumble => rumble.Value;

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
