/*
 * Builds the runner's sound effects in code. Each array entry gives ClipSynth.Later a clip name
 * and a recipe, and each recipe calls one of three private builders, which layer two synthesised
 * signals, shape them and normalise the mix. The name is written twice, once for Later and once
 * for the builder, so renaming a clip touches both.
 */
using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>The hero's own sound sets, hops, landings, hits: each synthesised once per process, when first played.</summary>
public static class RunnerSounds
{
    /// <summary>Springy boings, three pitches, so a run of hops does not repeat one sound.</summary>
    public static readonly AudioClip[] Jumps =
    [
        ClipSynth.Later("jump_0", () => Boing("jump_0", 240f, 560f)),
        ClipSynth.Later("jump_1", () => Boing("jump_1", 270f, 640f)),
        ClipSynth.Later("jump_2", () => Boing("jump_2", 210f, 500f)),
    ];

    /// <summary>Plastic thuds of a dummy landing.</summary>
    public static readonly AudioClip[] Grounds =
    [
        ClipSynth.Later("ground_0", () => Thud("ground_0", 120f, 3)),
        ClipSynth.Later("ground_1", () => Thud("ground_1", 95f, 5)),
        ClipSynth.Later("ground_2", () => Thud("ground_2", 140f, 9)),
    ];

    /// <summary>Cracks of a part coming off.</summary>
    public static readonly AudioClip[] Hits =
    [
        ClipSynth.Later("hit_0", () => Crack("hit_0", 11)),
        ClipSynth.Later("hit_1", () => Crack("hit_1", 13)),
    ];

    /// <summary>
    /// The square sweep runs an octave above the triangle one: for jump_0, 480 to 1120 over 240 to
    /// 560.
    /// </summary>
    private static AudioClip Boing(string name, float from, float to)
    {
        var s = ClipSynth.Sweep(Waveform.Triangle, from, to, 0.18f, 0.6f);
        var shimmer = ClipSynth.Sweep(Waveform.Square, from * 2f, to * 2f, 0.18f, 0.12f);
        s = ClipSynth.Mix(s, shimmer);
        // Neither result is kept, so both steps rely on changing s in place.
        ClipSynth.LowPass(s, 2600f);
        ClipSynth.Envelope(s, new Adsr(0.004f, 0.08f, 0.35f, 0.06f));
        return ClipSynth.ToClip(name, ClipSynth.Normalize(s, 0.6f));
    }

    /// <summary>
    /// The pitch drops from 1.8 times hz to hz, so 120 starts at 216. The seed varies the noise tap
    /// between clips.
    /// </summary>
    private static AudioClip Thud(string name, float hz, int seed)
    {
        var knock = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, hz * 1.8f, hz, 0.16f), 0.03f);
        var tap = ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(0.16f, 0.6f, seed), 1400f), 0.012f);
        var s = ClipSynth.Mix(knock, tap);
        return ClipSynth.ToClip(name, ClipSynth.Normalize(ClipSynth.Fade(s, 0.001f, 0.03f), 0.5f));
    }

    /// <summary>
    /// Normalised to 0.85, against 0.6 and 0.5 for the other builders, so hits peak highest.
    /// </summary>
    private static AudioClip Crack(string name, int seed)
    {
        var snap = ClipSynth.Decay(ClipSynth.HighPass(ClipSynth.Noise(0.3f, 1f, seed), 900f), 0.025f);
        var body = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 180f, 60f, 0.3f), 0.06f);
        var s = ClipSynth.Mix(snap, ClipSynth.Gain(body, 0.8f));
        return ClipSynth.ToClip(name, ClipSynth.Normalize(ClipSynth.Fade(s, 0.001f, 0.04f), 0.85f));
    }
}
