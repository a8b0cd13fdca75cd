namespace TumbleRun.Platform;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>
/// Attack, decay and release in seconds and the sustain level (0…1). The release ends the sound:
/// it starts <see cref="Release"/> seconds before the end.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: quick attack, then down to nothing.</summary>
    public static Adsr Pluck(float decay) => new(0.005f, decay, 0f, 0.01f);

    /// <summary>The level at <paramref name="t"/> seconds of a sound <paramref name="length"/> seconds long.</summary>
    public float At(float t, float length)
    {
        if (Release > 0f && t > length - Release)
        {
            // Release from wherever the envelope was when it began.
            float start = length - Release;
            float from = start > 0f ? Base(start) : Base(t);
            return Math.Clamp(from * (length - t) / Release, 0f, 1f);
        }
        return Base(t);
    }

    private float Base(float t)
    {
        if (Attack > 0f && t < Attack) return t / Attack;
        if (Decay > 0f && t < Attack + Decay) return 1f - (1f - Sustain) * ((t - Attack) / Decay);
        return Math.Clamp(Sustain, 0f, 1f);
    }
}

/// <summary>
/// Building blocks for making sounds in code: oscillators with fixed or swept pitch, noise,
/// envelopes, filters, mixing and normalising. Buffers are float samples at
/// <see cref="SampleRate"/> unless a rate is given; most operations work in place and return their
/// buffer, so they chain: <c>Normalize(Envelope(Sweep(...), env))</c>.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    public static int FramesOf(float seconds, int rate = SampleRate) =>
        float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * rate) : 0;

    /// <summary>The frequency of a MIDI note number (69 is A at 440 Hz).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static float[] Silence(float seconds, int rate = SampleRate) => new float[FramesOf(seconds, rate)];

    /// <summary>A steady tone.</summary>
    public static float[] Tone(Waveform shape, float hz, float seconds, float amplitude = 1f, int rate = SampleRate) =>
        Sweep(shape, hz, hz, seconds, amplitude, exponential: false, rate);

    /// <summary>
    /// A tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>; exponential glides
    /// sound even (each octave takes the same time), linear ones speed up towards high notes.
    /// </summary>
    public static float[] Sweep(Waveform shape, float fromHz, float toHz, float seconds, float amplitude = 1f,
        bool exponential = true, int rate = SampleRate)
    {
        var s = new float[FramesOf(seconds, rate)];
        if (s.Length == 0) return s;
        fromHz = Math.Max(fromHz, 0.01f);
        toHz = Math.Max(toHz, 0.01f);
        double phase = 0, ratio = toHz / (double)fromHz;
        for (int i = 0; i < s.Length; i++)
        {
            double u = s.Length > 1 ? i / (double)(s.Length - 1) : 0;
            double hz = exponential ? fromHz * Math.Pow(ratio, u) : fromHz + (toHz - fromHz) * u;
            s[i] = amplitude * Wave(shape, phase);
            phase += hz / rate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>One cycle of a waveform at phase 0…1, from −1 to 1.</summary>
    public static float Wave(Waveform shape, double phase)
    {
        phase -= Math.Floor(phase);
        return shape switch
        {
            Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
            Waveform.Square => phase < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2 * phase - 1),
            _ => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        };
    }

    /// <summary>White noise, the same for the same seed.</summary>
    public static float[] Noise(float seconds, float amplitude = 1f, int seed = 1, int rate = SampleRate)
    {
        var s = new float[FramesOf(seconds, rate)];
        uint x = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = amplitude * (x / (float)uint.MaxValue * 2f - 1f);
        }
        return s;
    }

    /// <summary>Shapes the buffer's loudness with an envelope over its whole length.</summary>
    public static float[] Envelope(float[] s, Adsr env, int rate = SampleRate)
    {
        float length = s.Length / (float)rate;
        for (int i = 0; i < s.Length; i++) s[i] *= env.At(i / (float)rate, length);
        return s;
    }

    /// <summary>An exponential fade: the level halves every <paramref name="halfLife"/> seconds.</summary>
    public static float[] Decay(float[] s, float halfLife, int rate = SampleRate)
    {
        if (!(halfLife > 0f)) return s;
        double k = Math.Pow(0.5, 1.0 / (halfLife * rate)), g = 1;
        for (int i = 0; i < s.Length; i++, g *= k) s[i] *= (float)g;
        return s;
    }

    /// <summary>Fades in over the first and out over the last seconds given (to avoid clicks).</summary>
    public static float[] Fade(float[] s, float inSeconds, float outSeconds, int rate = SampleRate)
    {
        int a = Math.Min(FramesOf(inSeconds, rate), s.Length), b = Math.Min(FramesOf(outSeconds, rate), s.Length);
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }

    public static float[] Gain(float[] s, float gain)
    {
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
        return s;
    }

    /// <summary>A one-pole low-pass: keeps what is below <paramref name="cutoffHz"/>, softens what is above.</summary>
    public static float[] LowPass(float[] s, float cutoffHz, int rate = SampleRate)
    {
        float a = OnePole(cutoffHz, rate), y = 0f;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
        return s;
    }

    /// <summary>A one-pole high-pass: thins out what is below <paramref name="cutoffHz"/>.</summary>
    public static float[] HighPass(float[] s, float cutoffHz, int rate = SampleRate)
    {
        float a = OnePole(cutoffHz, rate), low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            low += a * (s[i] - low);
            s[i] -= low;
        }
        return s;
    }

    private static float OnePole(float cutoffHz, int rate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, rate / 2f) / rate);

    /// <summary>The sum of the parts, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> from <paramref name="atSeconds"/> on; what overhangs the end is cut.</summary>
    public static float[] MixInto(float[] into, float[] part, float atSeconds, float gain = 1f, int rate = SampleRate)
    {
        int start = FramesOf(atSeconds, rate);
        int n = Math.Min(part.Length, into.Length - start);
        for (int i = 0; i < n; i++) into[start + i] += part[i] * gain;
        return into;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var s = new float[n];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, MathF.Abs(s[i]));
        return max > 1e-9f ? Gain(s, peak / max) : s;
    }

    /// <summary>Rounds off peaks past full scale instead of clipping them hard.</summary>
    public static float[] SoftClip(float[] s)
    {
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i]);
        return s;
    }

    public static AudioClip ToClip(string name, float[] samples, int rate = SampleRate) => new(name, samples, rate);

    /// <summary>A clip <paramref name="make"/> synthesises when its samples are first needed (played or read), not before.</summary>
    public static AudioClip Later(string name, Func<AudioClip> make, int rate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(make);
        return AudioClip.Deferred(name, () => make().SampleArray, rate);
    }
}
