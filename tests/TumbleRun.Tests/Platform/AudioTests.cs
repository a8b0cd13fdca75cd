/*
 * Plays sounds through an engine whose backend records what it was asked to do, then checks clip
 * conversion and the synthesis helpers by themselves. xUnit builds the class anew for every test,
 * so the engine, recorder and source are not shared between tests. Playback tests start sounds,
 * step the clock with Frames and read the result from the source, from engine.Audio.VoiceCount and
 * from the recorder. rec.Played keeps an entry after its voice has stopped, while rec.Playing
 * holds those still sounding. The synthesis tests compare sample arrays directly and need no
 * frames.
 */
namespace TumbleRun.Tests.Platform;

public sealed class AudioTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly RecordingAudioBackend rec = new();
    private readonly AudioSource source;

    public void Dispose() => engine.Dispose();

    // 0.5 s and 2 s of quiet tone at a low rate keep the fixtures small.
    private static readonly AudioClip Blip = new("blip", new float[4000], 8000);
    private static readonly AudioClip Music = new("music", new float[16000], 8000);

    public AudioTests()
    {
        // Set before any sound starts: a backend that arrives later takes over the loops but not
        // the one-shots already under way, so those would be missing from the recorder.
        engine.Audio.Backend = rec;
        source = new SceneObject("speaker", engine.ActiveScene).AddComponent<AudioSource>();
    }

    /// <summary>
    /// At the default step five frames make 0.5 s, exactly the length of Blip; the frame counts in
    /// the tests rest on this.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) engine.Frame(dt);
    }

    [Fact]
    public void One_shots_overlap_at_the_sources_volume_and_end_after_their_length_on_real_time()
    {
        source.Volume = 0.8f;
        engine.Time.TimeScale = 0.1f; // slow motion does not stretch sound
        // The call's scale multiplies the source's volume: 0.8 × 0.5 = 0.4. Without a scale the
        // next call keeps the full 0.8.
        source.PlayOneShot(Blip, 0.5f);
        source.PlayOneShot(Blip);
        source.PlayOneShot(null); // an empty clip slot plays nothing

        Assert.Equal(2, rec.Played.Count);
        Assert.All(rec.Played, p => Assert.Equal(("blip", false), (p.ClipName, p.Loop)));
        Assert.Equal(new[] { 0.4f, 0.8f }, rec.Played.Select(p => p.Volume));
        Assert.False(source.IsPlaying); // one-shots are not the main clip

        // After 0.4 s both 0.5 s voices still live; the fifth frame ends them. On scaled time only
        // 0.05 s would have passed by then and both would still be counted.
        Frames(4);
        Assert.Equal(2, engine.Audio.VoiceCount);
        Frames(1);
        Assert.Equal(0, engine.Audio.VoiceCount);
        Assert.All(rec.Played, p => Assert.True(p.Stopped));
    }

    [Fact]
    public void Looping_music_plays_until_stopped_and_a_new_clip_replaces_it()
    {
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        // Puts a second voice on the same source, so the music entry has to be picked out by name
        // below.
        source.PlayOneShot(Blip);
        Frames(50); // 5 s: well past the 2 s clip
        Assert.True(source.IsPlaying);
        Assert.True(rec.IsPlaying("music"));
        Assert.True(rec.Played.Single(p => p.ClipName == "music").Loop);

        var other = new AudioClip("music2", new float[8000], 8000);
        source.Clip = other;
        // Playing again stops the voice of the previous main clip first; one source does not carry
        // two main clips.
        source.Play();
        Assert.False(rec.IsPlaying("music"));
        Assert.True(rec.IsPlaying("music2"));

        // Started just before Stop, so the empty list below shows that Stop ends one-shots as well
        // as the main clip.
        source.PlayOneShot(Blip);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(rec.Playing);
        Assert.Equal(0, engine.Audio.VoiceCount);
    }

    [Fact]
    public void A_main_clip_that_does_not_loop_ends_and_reports_so()
    {
        source.Clip = Blip;
        source.Play();
        Assert.True(source.IsPlaying);
        // 0.5 s is the whole of Blip, so the voice ends by itself, without a call to Stop.
        Frames(5);
        Assert.False(source.IsPlaying);
        Assert.True(rec.Played.Single().Stopped);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("scene load")]
    public void A_source_that_is_gone_or_off_stops_and_plays_nothing_more(string how)
    {
        engine.Scenes.Register("next", _ => { });
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Blip);
        // One frame here and one after the switch make 0.2 s, less than Blip's 0.5 s. If the
        // one-shot is gone by the checks, the switch ended it and not its own length.
        Frames(1);

        switch (how)
        {
            case "destroy": engine.Destroy(source.SceneObject); break;
            case "deactivate": source.SceneObject.SetActive(false); break;
            case "disable": source.Enabled = false; break;
            default: engine.Scenes.Load("next"); break;
        }
        // The checks come a frame after the change, so the test does not require the sounds to
        // stop inside the call itself.
        Frames(1);
        Assert.Empty(rec.Playing);
        Assert.Equal(0, engine.Audio.VoiceCount);

        // The other two cases leave no source to play from; a deactivated or disabled one can
        // still be called and must ignore it.
        if (how is "deactivate" or "disable")
        {
            source.PlayOneShot(Blip);
            source.Play();
            // The two entries are the loop and the one-shot from before the switch, so neither of
            // the calls above reached the backend.
            Assert.Equal(2, rec.Played.Count);
        }
    }

    [Fact]
    public void Play_on_enable_starts_a_scene_source_and_a_kept_source_survives_a_scene_load()
    {
        // The template is made without a scene, so PlayOnEnable does not start it; its copy starts
        // as soon as Instantiate places it.
        var template = new SceneObject("ambience");
        var amb = template.AddComponent<AudioSource>();
        amb.Clip = Music;
        amb.Loop = true;
        amb.PlayOnEnable = true;
        var copy = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(amb.IsPlaying);

        // Has to come before the load, which stops sources that are not kept, as the scene load
        // case above shows.
        engine.KeepAcrossLoads(copy);
        engine.Scenes.Register("next", _ => { });
        engine.Scenes.Load("next");
        Frames(2);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
        // A single playing entry means the load neither stopped the kept loop nor started it a
        // second time.
        Assert.Single(rec.Playing);
    }

    [Fact]
    public void Volume_mute_and_master_mute_reach_the_backend()
    {
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        var voice = rec.Played.Single();
        source.Volume = 0.25f;
        Assert.Equal(0.25f, voice.CurrentVolume);
        // Mute leaves Volume alone, so unmuting brings back 0.25 without setting it again.
        source.Mute = true;
        Assert.Equal(0f, voice.CurrentVolume);
        source.Mute = false;
        Assert.Equal(0.25f, voice.CurrentVolume);
        // A volume that is not a number reaches the backend as silence instead of being passed on
        // as NaN.
        source.Volume = float.NaN;
        Assert.Equal(0f, voice.CurrentVolume);

        engine.Audio.Muted = true;
        Assert.True(rec.MasterMuted);
        engine.Audio.Paused = true;
        Assert.True(rec.Paused);
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_from_the_listener_as_it_moves()
    {
        var ear = new SceneObject("ear", engine.ActiveScene).AddComponent<AudioListener>();
        source.Spatial = true;
        source.MinDistance = 2f;
        source.MaxDistance = 12f;
        // The levels in this test fit a straight fade, (MaxDistance - distance) / (MaxDistance -
        // MinDistance), held between 0 and 1. With the listener at the origin that is (12 - 7) /
        // (12 - 2) = 0.5.
        source.Transform.Position = new Vector3(0, 0, 7);
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        var voice = rec.Played.Single();
        Assert.Equal(0.5f, voice.Volume, 3);

        // The distance is now 1, inside MinDistance, so the level stops at 1 and does not rise
        // above it. The frame that follows carries the move to the voice and to the backend's
        // listener.
        ear.Transform.Position = new Vector3(0, 0, 6);
        Frames(1);
        Assert.Equal(new Vector3(0, 0, 6), rec.ListenerPosition);
        Assert.Equal(1f, voice.CurrentVolume, 3);
        // The distance is 27, past MaxDistance, so the level is held at 0 and does not go
        // negative.
        ear.Transform.Position = new Vector3(0, 0, -20);
        Frames(1);
        Assert.Equal(0f, voice.CurrentVolume, 3);

        // Without a listener the system's own point is used.
        ear.Enabled = false;
        // The distance is 5, giving (12 - 5) / 10 = 0.7. The switched-off ear at -20 would still
        // give 0.
        engine.Audio.ListenerPosition = new Vector3(0, 0, 2);
        Frames(1);
        Assert.Equal(0.7f, voice.CurrentVolume, 3);
    }

    [Fact]
    public void Without_a_device_the_game_runs_the_same_and_a_new_backend_takes_over_the_loops()
    {
        // Uses its own engine because the shared one already has a backend; here none is assigned,
        // yet voices are started and counted as usual.
        var fresh = new Engine();
        var s = new SceneObject("s", fresh.ActiveScene).AddComponent<AudioSource>();
        Assert.False(fresh.Audio.HasDevice);
        s.Clip = Music;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(Blip);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, fresh.Audio.VoiceCount);

        var later = new RecordingAudioBackend();
        // Set while no backend is there, so the check below shows that the mute state is handed
        // over when one arrives.
        fresh.Audio.Muted = true;
        fresh.Audio.Backend = later;
        // Single also proves that the one-shot, though still counted as a voice, is not started on
        // the new backend.
        Assert.Equal("music", later.Played.Single().ClipName);
        Assert.True(later.MasterMuted);
        for (int i = 0; i < 6; i++) fresh.Frame(0.1f);
        Assert.Equal(1, fresh.Audio.VoiceCount); // the one-shot ran out unheard
        // Disposed by hand rather than by a using, so the next line can see that disposing the
        // engine stops its voices on the backend.
        fresh.Dispose();
        Assert.Empty(later.Playing);
    }

    // ---------------------------------------------------------------- clips and synthesis

    [Fact]
    public void Clips_convert_to_16_bit_and_wav_and_report_their_length()
    {
        var clip = new AudioClip("c", new[] { 0f, 0.5f, -1f, 2f, float.NaN, 1f }, 22050);
        // Samples are scaled by 32767 and rounded, so 0.5 gives 16383.5 and then 16384. The 2 is
        // clamped to full scale and NaN becomes 0.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 0, 32767 }, clip.Pcm16.ToArray());
        Assert.Equal(6 / 22050f, clip.Length);
        var wav = clip.ToWav();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then six samples of two bytes. The rate sits at byte 24 and the second
        // sample at 44 + 2 = 46, which the next checks read.
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16384, BitConverter.ToInt16(wav, 46));

        var back = AudioClip.FromPcm16("p", new short[] { -32768, 16384 }, 8000);
        // Reading divides by 32768, not 32767, so -32768 lands exactly on -1 and 16384 on 0.5. A
        // full-scale 32767 therefore comes back slightly under 1.
        Assert.Equal(new[] { -1f, 0.5f }, back.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[1], 0));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_hold_their_pitch_and_amplitude_and_sweeps_glide(Waveform shape)
    {
        var tone = ClipSynth.Tone(shape, 220f, 1f, 0.5f);
        Assert.Equal(44100, tone.Length);
        // One second at 220 Hz has about 220 rising crossings; the margin of two allows for the
        // cycles cut at either end.
        Assert.InRange(RisingCrossings(tone, 0, tone.Length), 218, 222);
        Assert.InRange(tone.Max(), 0.45f, 0.5001f);
        Assert.InRange(tone.Min(), -0.5001f, -0.45f);

        var sweep = ClipSynth.Sweep(shape, 100f, 400f, 1f);
        // Each window is 4410 samples, 0.1 s, where 100 Hz gives 10 crossings and 400 Hz gives 40.
        // The glide lifts the first count a little and lowers the last, hence the lopsided ranges.
        int first = RisingCrossings(sweep, 0, 4410), last = RisingCrossings(sweep, sweep.Length - 4410, sweep.Length);
        Assert.InRange(first, 9, 12);  // ~100 Hz over the first tenth
        Assert.InRange(last, 37, 41);  // ~400 Hz over the last
    }

    /// <summary>
    /// Counts one crossing per cycle. A sample of exactly zero counts as risen but not as below, so
    /// a wave resting on zero is not counted twice; the index starts at 1 or later because the
    /// previous sample is read.
    /// </summary>
    private static int RisingCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(from, 1); i < to; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]   // half way up the attack
    [InlineData(0.1f, 1f)]      // the peak
    [InlineData(0.2f, 0.75f)]   // half way down the decay
    [InlineData(0.5f, 0.5f)]    // sustain
    [InlineData(0.9f, 0.25f)]   // half way through the release
    [InlineData(1f, 0f)]
    public void The_envelope_rises_decays_sustains_and_releases(float t, float level)
    {
        // Attack 0.1 s, decay 0.2 s, sustain level 0.5, release 0.2 s. The release is counted back
        // from the 1 s length passed to At, so it runs from 0.8 to 1, and 0.9 gives half of 0.5.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(level, env.At(t, 1f), 3);
    }

    [Fact]
    public void Mixing_normalising_and_noise_behave()
    {
        var a = new[] { 0.1f, 0.2f, 0.3f };
        var b = new[] { 0.1f };
        Assert.Equal(new[] { 0.2f, 0.2f, 0.3f }, ClipSynth.Mix(a, b));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.1f }, ClipSynth.Concat(a, b));
        var into = new float[4];
        // The offset of 0.5 s at rate 4 is sample 2, and the gain halves the ones. The third would
        // land on index 4, past the end, and is dropped.
        ClipSynth.MixInto(into, new[] { 1f, 1f, 1f }, 2f / 4, 0.5f, rate: 4);
        Assert.Equal(new[] { 0f, 0f, 0.5f, 0.5f }, into);
        // The peak 0.3 is brought to 0.9, so everything is multiplied by 3 and signs are kept.
        // Silence has no peak to divide by and stays zero, as the next line checks.
        Assert.Equal(new[] { 0.3f, -0.9f }, ClipSynth.Normalize(new[] { 0.1f, -0.3f }), new FloatComparer());
        Assert.Equal(new[] { 0f, 0f }, ClipSynth.Normalize(new float[2]));

        var n1 = ClipSynth.Noise(0.1f, seed: 3);
        Assert.Equal(n1, ClipSynth.Noise(0.1f, seed: 3));
        Assert.NotEqual(n1, ClipSynth.Noise(0.1f, seed: 4));
        Assert.InRange(n1.Average(), -0.05f, 0.05f);
        Assert.All(n1, v => Assert.InRange(v, -1f, 1f));

        // A low-pass takes the edge off noise: neighbouring samples move less.
        float Roughness(float[] s) => s.Zip(s.Skip(1), (x, y) => MathF.Abs(y - x)).Average();
        // Filters a clone, so n1 is still the raw noise on the right-hand side even if LowPass
        // works in place.
        Assert.True(Roughness(ClipSynth.LowPass((float[])n1.Clone(), 500f)) < Roughness(n1) / 4);
        Assert.Equal(440f, ClipSynth.NoteHz(69));
        // Twelve notes up is an octave, so the frequency doubles.
        Assert.Equal(880f, ClipSynth.NoteHz(81), 2);
    }

    [Fact]
    public void A_later_clip_is_synthesised_once_at_its_first_play()
    {
        int made = 0;
        var clip = ClipSynth.Later("hop", () => { made++; return ExampleClips.Hop(); });
        Assert.Equal(("hop", false, 0), (clip.Name, clip.IsMade, made));

        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        // The factory ran at the first play and the second reused its samples.
        Assert.Equal(1, made);
        Assert.Equal(ExampleClips.Hop().Samples.ToArray(), clip.Samples.ToArray());
        Assert.Same(clip, rec.Played[1].Clip);
    }

    // A first hit mid-run would otherwise synthesise its crack inside the frame, with nothing to hear it.
    [Fact]
    public void Without_a_device_a_later_clip_played_is_not_made_and_its_one_shot_ends()
    {
        int made = 0;
        var clip = ClipSynth.Later("hop", () => { made++; return ExampleClips.Hop(); });
        engine.Audio.Backend = new SilentAudioBackend();

        source.PlayOneShot(clip);
        Assert.Equal(1, engine.Audio.VoiceCount);
        // One 0.1 s frame ends the voice while made stays 0, so its end does not depend on
        // synthesising the clip to learn its length.
        Frames(1);
        Assert.Equal((0, false, 0), (made, clip.IsMade, engine.Audio.VoiceCount));
    }

    [Fact]
    public void The_example_clips_are_audible_and_in_range()
    {
        foreach (var clip in new[] { ExampleClips.Hop(), ExampleClips.Coin(), ExampleClips.Hit() })
        {
            Assert.InRange(clip.Length, 0.05f, 1f);
            float peak = 0;
            foreach (var v in clip.Samples) peak = Math.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.5f, 1f);
            Assert.Equal(0f, clip.Samples[^1], 2); // faded out: no click at the end
        }
    }
    [Fact]
    public void The_players_volumes_reach_playing_voices_at_once_and_zero_silences_only_its_channel()
    {
        var music = new SceneObject("music", engine.ActiveScene).AddComponent<AudioSource>();
        music.Music = true;
        music.Clip = Music;
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        source.Clip = Music;
        source.Loop = true;
        source.Play();
        // Entries stand in the order of the Play calls: the music source first, then the effect.
        var tune = rec.Played[0];
        var effect = rec.Played[1];

        // Settings are in percent. No frame is stepped before the checks, so a change has to reach
        // playing voices from the setter itself.
        engine.Settings.MusicVolume = 0;
        Assert.Equal((0f, 1f), (tune.CurrentVolume, effect.CurrentVolume));
        engine.Settings.MasterVolume = 50;
        engine.Settings.MusicVolume = 60;
        engine.Settings.EffectsVolume = 40;
        // Source volume × channel × master: 0.5 × 0.6 × 0.5 = 0.15. The effect's own volume is 1,
        // so it gets 0.4 × 0.5 = 0.2.
        Assert.Equal(0.5f * 0.6f * 0.5f, tune.CurrentVolume, 4);
        Assert.Equal(0.5f * 0.4f, effect.CurrentVolume, 4);
        // a one-shot started now is heard at the channel's volume too
        source.PlayOneShot(Blip);
        Assert.Equal(0.2f, rec.Played[^1].Volume, 4);
        engine.Settings.MasterVolume = 0;
        Assert.All(rec.Playing, p => Assert.Equal(0f, p.CurrentVolume));
    }

}

/// <summary>
/// Compares floats within 0.00001, for results such as 0.1 × 3 that rounding keeps from being
/// exact.
/// </summary>
internal sealed class FloatComparer : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
    /// <summary>
    /// Values that count as equal must share a hash code, and close floats have different bits, so
    /// one constant serves for all.
    /// </summary>
    public int GetHashCode(float v) => 0;
}
