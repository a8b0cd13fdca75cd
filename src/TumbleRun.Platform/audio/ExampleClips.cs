namespace TumbleRun.Platform;

/// <summary>A few clips made with <see cref="ClipSynth"/>, showing how the blocks go together.</summary>
public static class ExampleClips
{
    /// <summary>A short rising blip.</summary>
    public static AudioClip Hop()
    {
        var s = ClipSynth.Sweep(Waveform.Square, 260f, 720f, 0.14f, 0.5f);
        ClipSynth.LowPass(s, 3000f);
        ClipSynth.Envelope(s, new Adsr(0.004f, 0.06f, 0.4f, 0.05f));
        return ClipSynth.ToClip("hop", ClipSynth.Normalize(s, 0.8f));
    }

    /// <summary>Two bright notes, the second ringing out.</summary>
    public static AudioClip Coin()
    {
        var s = ClipSynth.Silence(0.4f);
        ClipSynth.MixInto(s, ClipSynth.Envelope(ClipSynth.Tone(Waveform.Square, ClipSynth.NoteHz(83), 0.07f, 0.4f), new Adsr(0.002f, 0f, 1f, 0.01f)), 0f);
        ClipSynth.MixInto(s, ClipSynth.Decay(ClipSynth.Tone(Waveform.Square, ClipSynth.NoteHz(88), 0.33f, 0.4f), 0.08f), 0.07f);
        return ClipSynth.ToClip("coin", ClipSynth.Normalize(ClipSynth.Fade(s, 0f, 0.02f), 0.7f));
    }

    /// <summary>A dull thump: filtered noise over a falling low tone.</summary>
    public static AudioClip Hit()
    {
        var noise = ClipSynth.Decay(ClipSynth.LowPass(ClipSynth.Noise(0.25f, 1f, seed: 7), 900f), 0.03f);
        var thump = ClipSynth.Decay(ClipSynth.Sweep(Waveform.Sine, 140f, 45f, 0.25f), 0.05f);
        var s = ClipSynth.Mix(noise, thump);
        return ClipSynth.ToClip("hit", ClipSynth.Normalize(ClipSynth.Fade(s, 0.001f, 0.02f), 0.9f));
    }
}
