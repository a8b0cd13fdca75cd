using System.Buffers.Binary;

namespace TumbleRun.Platform;

/// <summary>A mono sound held in memory: float samples (−1…1) at a sample rate.</summary>
public sealed class AudioClip
{
    private float[]? made;
    private Func<float[]>? make;
    private short[]? pcm16;

    // A deferred clip makes its samples when first played or read: a run without sound makes none.
    private float[] samples
    {
        get
        {
            if (made != null) return made;
            var m = make!();
            ArgumentNullException.ThrowIfNull(m);
            Interlocked.CompareExchange(ref made, m, null);
            make = null;
            return made!;
        }
    }

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': a sample rate is 1000…192000 Hz");
        Name = name;
        made = samples;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, Func<float[]> make, int sampleRate)
    {
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': a sample rate is 1000…192000 Hz");
        Name = name;
        this.make = make;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose samples <paramref name="make"/> produces when they are first needed.</summary>
    public static AudioClip Deferred(string name, Func<float[]> make, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, make, sampleRate);
    }

    /// <summary>Whether the samples exist yet (a deferred clip not yet needed has none).</summary>
    public bool IsMade => made != null;

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var f = new float[samples.Length];
        for (int i = 0; i < f.Length; i++) f[i] = samples[i] / 32768f;
        var clip = new AudioClip(name, f, sampleRate);
        clip.pcm16 = (short[])samples.Clone();
        return clip;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Frames => samples.Length;

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] SampleArray => samples;

    /// <summary>The samples as signed 16-bit values, clipped to full scale (made once, then kept).</summary>
    public ReadOnlySpan<short> Pcm16
    {
        get
        {
            if (pcm16 == null)
            {
                var p = new short[samples.Length];
                for (int i = 0; i < p.Length; i++)
                {
                    float s = samples[i];
                    if (!float.IsFinite(s)) s = 0f;
                    p[i] = (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
                }
                pcm16 = p;
            }
            return pcm16;
        }
    }

    /// <summary>The clip as a 16-bit mono WAV file, for players that load sound from file data.</summary>
    public byte[] ToWav()
    {
        var pcm = Pcm16;
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        return b;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###}s)";
}
